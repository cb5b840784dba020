using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Input;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Bot;

/// <summary>A fault of the script itself (an unknown command, a bad number, an unreadable file): not a failed check.</summary>
public sealed class ScriptProblem : Exception
{
    /// <summary>The line's number from 1; 0 for the file as a whole.</summary>
    public int Line { get; }
    public string Text { get; }

    public ScriptProblem(int line, string text, string message) : base(message) { Line = line; Text = text; }

    public override string ToString() => Line > 0 ? $"line {Line}: {Text} -- {Message}" : Message;
}

/// <summary>One command of a script, checked when the script is read.</summary>
public sealed record ScriptCommand(int Line, string Text, Func<ScriptDriver, string> Run);

/// <summary>
/// A check script: one command a line, <c>#</c> starts a comment line. The switches (<c>ads</c>, <c>rewards</c>)
/// may only open the file, since they are settled as the game starts. Every line is checked before the
/// game starts, so a typo near the end does not cost a run.
/// </summary>
public sealed class Script
{
    public readonly List<ScriptCommand> Commands = new();
    /// <summary><c>rewards on</c>: the daily gift and the review dialog may open.</summary>
    public bool RewardsOn { get; private set; }

    public static Script Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptProblem(0, null, $"cannot read the script '{path}': {e.Message}");
        }
        return Parse(lines);
    }

    public static Script Parse(IReadOnlyList<string> lines)
    {
        var script = new Script();
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var line = new Line(i + 1, text);
            switch (line.Command)
            {
                case "ads" or "rewards":
                    if (script.Commands.Count > 0) throw line.Problem($"'{line.Command}' must come before the first command: it is settled as the game starts");
                    script.Switch(line);
                    break;
                default:
                    script.Commands.Add(new ScriptCommand(line.Number, text, ScriptDriver.Compile(line)));
                    break;
            }
        }
        return script;
    }

    void Switch(Line line)
    {
        string value = line.Words(1, 1)[0];
        if (line.Command == "rewards")
        {
            RewardsOn = value switch
            {
                "on" => true,
                "off" => false,
                _ => throw line.Problem("rewards takes 'on' or 'off'"),
            };
            return;
        }
        if (value == "off") return;
        if (value.StartsWith("fill=", StringComparison.Ordinal))
            throw line.Problem("advertisements cannot fill: this build has no advertisement network ('ads off' is the only setting)");
        throw line.Problem("ads takes 'off' (advertisements never fill)");
    }

    /// <summary>A script line split into its command and words.</summary>
    internal sealed class Line
    {
        public readonly int Number;
        public readonly string Text, Command;
        readonly string[] words;

        public Line(int number, string text)
        {
            Number = number; Text = text;
            words = text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            Command = words[0];
        }

        /// <summary>The words after the command, between <paramref name="min"/> and <paramref name="max"/> of them.</summary>
        public string[] Words(int min, int max, string form = null)
        {
            int n = words.Length - 1;
            if (n < min || n > max) throw Problem($"{Command} takes {Describe(min, max)}" + (form != null ? $": {Command} {form}" : ""));
            return words[1..];
        }

        /// <summary>The line after the command and the given number of words, as written (spaces kept).</summary>
        public string RestAfter(int skipWords)
        {
            string rest = Text;
            for (int i = 0; i <= skipWords; i++)
            {
                rest = rest.TrimStart();
                int space = rest.IndexOfAny(new[] { ' ', '\t' });
                rest = space < 0 ? "" : rest[(space + 1)..];
            }
            return rest;
        }

        static string Describe(int min, int max) =>
            min == max ? (min == 0 ? "nothing more" : $"{min} value{(min == 1 ? "" : "s")}") : max == int.MaxValue ? $"at least {min} values" : $"{min} to {max} values";

        public ScriptProblem Problem(string message) => new(Number, Text, message);
    }
}

/// <summary>How a script run ended: 0 every expectation held, 1 one failed (the message says which and what was found).</summary>
public readonly record struct ScriptOutcome(int ExitCode, string Message);

/// <summary>
/// Runs a check script against a running game, through the same pointer, keys and frame loop a player
/// uses. Stops at the first failed expectation.
/// </summary>
public sealed class ScriptDriver
{
    /// <summary>The analytics events of a game, one JSON object a line with a "name", in its data folder.</summary>
    public const string AnalyticsFile = "analytics.jsonl";

    readonly GameSession session;
    readonly ScriptedInput input;
    readonly AdjustableClock clock;

    public ScriptDriver(GameSession session)
    {
        this.session = session;
        input = session.ScriptedInput ?? throw new InvalidOperationException("a script needs scripted input");
        clock = session.World.Services.TryGet<TimeProvider>() as AdjustableClock;
    }

    /// <summary>
    /// The options a script run starts the game with: the loading screen first, as a player sees it;
    /// advertisements never fill; the daily gift and the review stay off unless the script switches
    /// them on; the wall clock (the given one, or the system's) made movable.
    /// </summary>
    public static MainSceneOptions Options(Script script, MainSceneOptions options = null)
    {
        options ??= new MainSceneOptions();
        options.automated = !script.RewardsOn;
        options.withStartScene = true;
        options.clock = new AdjustableClock(options.clock);
        return options;
    }

    /// <summary>Settles what <see cref="Options"/> could not (with the rewards on, the scene leaves the ad switch alone): call right after the game started.</summary>
    public static void Started(GameSession session)
    {
        session.World.MakeCurrent();
        Services.MasterAdsController.noFill = true;
    }

    public ScriptOutcome Run(Script script)
    {
        foreach (var c in script.Commands)
        {
            string found = c.Run(this);
            if (found != null) return new ScriptOutcome(1, $"line {c.Line}: {c.Text} -- found: {found}");
        }
        return new ScriptOutcome(0, $"script: every expectation held ({script.Commands.Count} commands)");
    }

    // ---- the commands; each answers null, or what it found instead of what it expected

    internal static Func<ScriptDriver, string> Compile(Script.Line line)
    {
        switch (line.Command)
        {
            case "frames":
            {
                int n = Count(line, line.Words(1, 1, "N")[0], "frames");
                return d => { d.session.Frames(n); return null; };
            }
            case "seconds":
            {
                int n = FramesOf(line, line.Words(1, 1, "S")[0]);
                return d => { d.session.Frames(n); return null; };
            }
            case "click":
            {
                var w = line.Words(1, 2, "NAME [UNDER]");
                string name = w[0], under = w.Length > 1 ? w[1] : null;
                return d => d.Click(name, under);
            }
            case "key":
            {
                var key = KeyOf(line, line.Words(1, 1, "NAME")[0]);
                return d => { d.input.PressKey(key); d.session.Frame(); return null; };
            }
            case "type":
            {
                string text = line.RestAfter(0);
                if (text.Length == 0) throw line.Problem("type needs the text to type");
                return d => { d.input.Type(text); d.session.Frame(); return null; };
            }
            case "draw":
            {
                var path = line.Words(2, int.MaxValue, "x,y x,y ...").Select(p => PointOf(line, p)).ToList();
                return d => d.Draw(path);
            }
            case "until-shown":
            {
                var w = line.Words(2, 2, "NAME S");
                string name = w[0];
                int frames = FramesOf(line, w[1]);
                return d => d.WaitUntilSeen(name, frames) ? null : $"not shown after {w[1]} s{d.ShownPanels()}";
            }
            case "clock":
            {
                var move = ClockMove(line, line.Words(1, 1, "ISO-8601|+Nd|+Nh|+Nm")[0]);
                return d => d.MoveClock(move);
            }
            case "coins":
            {
                string text = line.Words(1, 1, "+N")[0];
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    throw line.Problem($"'{text}' is not a whole number of coins (like +100 or -20)");
                return d => { PrefInfo.SetCoin(n); return null; };
            }
            case "expect-shown":
            {
                var w = line.Words(1, 2, "NAME [UNDER]");
                string name = w[0], under = w.Length > 1 ? w[1] : null;
                return d => d.Seen(name, under) ? null : $"not shown{d.ShownPanels()}";
            }
            case "expect-hidden":
            {
                var w = line.Words(1, 2, "NAME [UNDER]");
                string name = w[0], under = w.Length > 1 ? w[1] : null;
                return d => d.Seen(name, under) ? "shown" : null;
            }
            case "expect-pref":
            {
                string key = line.Words(2, int.MaxValue, "KEY VALUE")[0];
                string value = line.RestAfter(1);
                return d => d.ExpectPref(key, value);
            }
            case "expect-event":
            {
                string name = line.Words(1, 1, "NAME")[0];
                return d => d.ExpectEvent(name);
            }
            default:
                throw line.Problem($"unknown command '{line.Command}'");
        }
    }

    bool Seen(string name, string under) => UiPointer.FindSeen(session.World, name, under) != null;

    bool WaitUntilSeen(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Seen(name, null)) return true;
            session.Frame();
        }
        return Seen(name, null);
    }

    /// <summary>The panels a player sees now, to say where the script went astray.</summary>
    string ShownPanels()
    {
        var shown = session.World.FindComponents<PanelAbstract>(false).Where(p => p.isShown).Select(p => p.sceneObject.name).ToList();
        return shown.Count == 0 ? " (no panel is shown)" : $" (shown: {string.Join(", ", shown)})";
    }

    /// <summary>A press frame and a release frame on the centre of the element, as a player taps it.</summary>
    string Click(string name, string under)
    {
        var seen = UiPointer.FindSeen(session.World, name, under);
        if (seen == null || UiPointer.CenterOf(seen) is not { } at)
            return $"no {name} shown{(under != null ? " inside " + under : "")}{ShownPanels()}";
        input.Press(at);
        session.Frame();
        input.Release(at);
        session.Frame();
        return null;
    }

    string Draw(List<Vector3> path)
    {
        if (session.World.MainCamera == null) return "no camera to draw with (the game is still loading)";
        new LevelBot(session).Draw(input, path);
        return null;
    }

    string MoveClock(Action<AdjustableClock> move)
    {
        if (clock == null) return "the game's wall clock cannot be moved (the run was not started for a script)";
        move(clock);
        return null;
    }

    string ExpectPref(string key, string expected)
    {
        var store = session.Store;
        switch (store.KindOf(key))
        {
            case null:
                return "not stored";
            case PreferenceStore.Kind.Int:
            {
                int stored = store.GetInt(key);
                bool parsed = int.TryParse(expected, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int want);
                return parsed && want == stored ? null : $"int {stored}" + (parsed ? "" : $" ('{expected}' is not an integer)");
            }
            case PreferenceStore.Kind.Float:
            {
                float stored = store.GetFloat(key);
                bool parsed = float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float want);
                bool same = parsed && MathF.Abs(want - stored) <= 1e-6f * MathF.Max(1f, MathF.Abs(stored));
                return same ? null : $"float {stored.ToString("R", CultureInfo.InvariantCulture)}" + (parsed ? "" : $" ('{expected}' is not a number)");
            }
            default:
            {
                string stored = store.GetString(key);
                return stored == expected ? null : $"string \"{stored}\"";
            }
        }
    }

    string ExpectEvent(string name)
    {
        string file = Path.Combine(session.DataDir, AnalyticsFile);
        var names = EventNames(file);
        if (names == null) return $"no {AnalyticsFile} in {session.DataDir}";
        if (names.Contains(name)) return null;
        return names.Count == 0 ? $"no events in {AnalyticsFile}" : $"{names.Count} events, not this one (the last: {names[^1]})";
    }

    /// <summary>
    /// The event names in an analytics file, in order; null when there is no file. The game may be
    /// writing its last line right now: a line that is not a whole JSON object is passed over.
    /// </summary>
    public static List<string> EventNames(string file)
    {
        string text;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new List<string>(); }
        var names = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                    names.Add(n.GetString());
            }
            catch (JsonException) { }
        }
        return names;
    }

    // ---- the words of the commands

    static int Count(Script.Line line, string text, string what)
    {
        if (text.All(char.IsAsciiDigit) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
        throw line.Problem($"'{text}' is not a whole number of {what}");
    }

    /// <summary>Seconds of game time as frames of 1/60 s, rounded up.</summary>
    static int FramesOf(Script.Line line, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
            throw line.Problem($"'{text}' is not a number of seconds");
        double frames = Math.Ceiling(s / GameSession.FrameTime - 1e-9);
        if (frames > int.MaxValue) throw line.Problem($"{text} s is too long a wait");
        return (int)frames;
    }

    static Vector3 PointOf(Script.Line line, string text)
    {
        var xy = text.Split(',');
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;
        if (xy.Length == 2
            && float.TryParse(xy[0], style, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
            && float.TryParse(xy[1], style, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y))
            return new Vector3(x, y, 0);
        throw line.Problem($"'{text}' is not a point x,y (like -2.5,1)");
    }

    static Key KeyOf(Script.Line line, string text)
    {
        if (text.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (text.Equals("Return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        foreach (var k in Enum.GetValues<Key>())
            if (k.ToString().Equals(text, StringComparison.OrdinalIgnoreCase)) return k;
        throw line.Problem($"unknown key '{text}' (the keys: {string.Join(", ", Enum.GetNames<Key>())})");
    }

    static readonly Regex Jump = new(@"^\+(\d{1,9})([dhm])$", RegexOptions.CultureInvariant);
    /// <summary>Ten thousand years: beyond that a jump leaves the calendar.</summary>
    static readonly TimeSpan LongestJump = TimeSpan.FromDays(3_652_500);

    static Action<AdjustableClock> ClockMove(Script.Line line, string text)
    {
        if (ClockMoment.TryParse(text, out var moment)) return c => c.SetNow(moment);
        var m = Jump.Match(text);
        if (!m.Success) throw line.Problem($"'{text}' is neither a moment YYYY-MM-DDTHH:MM[:SS][ZONE] nor a jump +Nd, +Nh or +Nm");
        long n = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        long minutes = n * m.Groups[2].Value switch { "d" => 24 * 60, "h" => 60, _ => 1 };
        if (minutes > LongestJump.TotalMinutes) throw line.Problem($"{text} is too far a jump (at most ten thousand years)");
        var by = TimeSpan.FromMinutes(minutes);
        return c => c.Advance(by);
    }
}
