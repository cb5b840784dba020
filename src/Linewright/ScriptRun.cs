using Linewright.Game.Bot;
using Linewright.Game.Flow;

namespace Linewright;

/// <summary>
/// <c>--script FILE</c>: starts the game headless as a player does (the loading screen, then home) and runs
/// the file's checks. 0 when every expectation held, 1 at the first that did not, 2 for a fault of the script.
/// </summary>
public static class ScriptRun
{
    /// <param name="output">the result line: "script: every expectation held …" or "line K: TEXT -- found: …"</param>
    /// <param name="errors">a fault of the script itself</param>
    public static int Run(CommandLine cmd, TextWriter output, TextWriter errors)
    {
        Script script;
        try { script = Script.Load(cmd.scriptFile); }
        catch (ScriptProblem p)
        {
            errors.WriteLine(p.ToString());
            return 2;
        }
        // a fresh temporary data folder unless one is given, as for the bot runs: a check never touches a save by surprise
        using var session = GameSession.Start(cmd.dataDir, options: ScriptDriver.Options(script, cmd.ApplyTo(new MainSceneOptions())));
        ScriptDriver.Started(session);
        var outcome = new ScriptDriver(session).Run(script);
        output.WriteLine(outcome.Message);
        return outcome.ExitCode;
    }
}
