/*
 * Feeds check scripts to the game the way the command line does and compares the exit code and the
 * two text streams. Run goes through CommandLine.Parse and ScriptRun.Run: code 0 means that every
 * expectation held, 1 that one failed, with the finding in the output, and 2 that the script
 * itself is faulty, with the message in the errors. RunInGame goes one layer lower and hands back
 * the live game, for checks on its clock and log. Home and WinLevel1 are pieces of script that
 * tests join with their own lines, and Home takes two lines, which shifts the line numbers in
 * messages.
 */
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Tests;

/// <summary>Check scripts run through the executable's entry and the real game, from the loading screen on.</summary>
public class ScriptDriverTests
{
    /// <summary>Writes the script into a fresh folder and runs it as <c>--script FILE</c> with the extra arguments.</summary>
    static (int code, string output, string errors) Run(string script, params string[] args)
    {
        // This folder holds the script and nothing else is asked of it; a test that cares about
        // the save passes its own --data-dir among the extra arguments.
        using var dir = new TestGame.DataFolder();
        string file = Path.Combine(dir.Path, "check.txt");
        File.WriteAllText(file, script);
        var cmd = CommandLine.Parse(new[] { "--script", file }.Concat(args).ToArray());
        // A rejected command line stops the test here, so that it cannot be taken for a result of
        // the script.
        Assert.Null(cmd.error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ScriptRun.Run(cmd, output, errors);
        // Trimmed, so that a silent run compares equal to an empty string.
        return (code, output.ToString().Trim(), errors.ToString().Trim());
    }

    /// <summary>Home, up to the end of its fade and the second in which it takes no back request.</summary>
    const string Home = "until-shown PanelHome 10\nseconds 1.1\n";
    /// <summary>Level 1's own hint line, in world coordinates.</summary>
    const string WinLevel1 = "draw -2.3,-2.05 -2.1,-1.9 2.3,-1.95\n";

    /// <summary>
    /// The script covers a whole visit: loading, settings opened and closed, coins, a won level.
    /// The coins come to 50 - 8 = 42, and after the win level 1 is stored as 2, passed, and level 2
    /// as 1, open.
    /// </summary>
    [Fact]
    public void APlayersRoundHoldsEveryExpectation()
    {
        var (code, output, errors) = Run(@"
# the loading screen comes first
expect-shown Loading
expect-hidden PanelHome
until-shown PanelHome 10
seconds 1.1
expect-hidden Loading
click BtnSetting
until-shown PanelSetting 2
seconds 1.1
key Escape
# closing counts as hidden at once
expect-hidden PanelSetting
expect-hidden BtnClose PanelSetting
seconds 0.6
coins +50
coins -8
expect-pref TotalCoin 42
click BtnStart
expect-shown PanelGame
expect-shown BtnPause PanelGame
seconds 1
" + WinLevel1 + @"
until-shown PanelEnd 15
seconds 1
expect-pref LOCK_1_DrawBridge 2
expect-pref LOCK_2_DrawBridge 1
");
        Assert.Equal("", errors);
        // The output is passed as the failure text, so a broken expectation shows up with its
        // script line.
        Assert.True(code == 0, output);
        Assert.StartsWith("script: every expectation held", output);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one has docs/scripts below it. Each script
    /// found there becomes a case of its own, so a new example is checked without a change here.
    /// </summary>
    public static TheoryData<string> ExampleScripts()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "docs", "scripts"))) dir = dir.Parent;
        // At the root of the drive the parent is null, which means that no folder on the way up
        // held the examples.
        Assert.NotNull(dir);
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(dir.FullName, "docs", "scripts"), "*.txt")) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(ExampleScripts))]
    public void TheDocumentedExamplesHold(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Runs the file where it lies instead of a copy, just as a reader of the documentation
        // would.
        int code = ScriptRun.Run(CommandLine.Parse(new[] { "--script", file }), output, errors);
        Assert.True(code == 0, output + errors.ToString());
    }

    [Theory]
    [InlineData("expect-shown PanelEnd", "line 3: expect-shown PanelEnd -- found: not shown (shown: PanelHome)")]
    [InlineData("expect-hidden PanelHome", "line 3: expect-hidden PanelHome -- found: shown")]
    [InlineData("click BtnPause", "line 3: click BtnPause -- found: no BtnPause shown")]
    [InlineData("click BtnClose PanelSetting", "line 3: click BtnClose PanelSetting -- found: no BtnClose shown inside PanelSetting")]
    [InlineData("until-shown PanelPause 0.5", "line 3: until-shown PanelPause 0.5 -- found: not shown after 0.5 s")]
    [InlineData("expect-pref TotalCoin 0", "line 3: expect-pref TotalCoin 0 -- found: not stored")]
    [InlineData("coins +3\nexpect-pref TotalCoin 30", "line 4: expect-pref TotalCoin 30 -- found: int 3")]
    [InlineData("coins +3\nexpect-pref TotalCoin three", "found: int 3 ('three' is not an integer)")]
    [InlineData("expect-event LEVEL_001", "line 3: expect-event LEVEL_001 -- found: 1 events, not this one (the last: USER_AB_18_0_0)")]
    // the first failure ends the run: the later one is never reached
    [InlineData("expect-shown BtnNext\nexpect-shown PanelEnd", "line 3: expect-shown BtnNext -- found: not shown")]
    public void AFailedExpectationNamesItsLineAndWhatWasFound(string lines, string message)
    {
        var (code, output, _) = Run(Home + lines);
        // A failed expectation is a result of the check and not a fault of the script: code 1,
        // with the text in the output.
        Assert.True(code == 1 && output.Contains(message), output);
    }

    /// <summary>
    /// Faults found by reading alone: unknown words, wrong counts of values, and numbers that are
    /// malformed or out of range. Decimals take a point, so "1,5" is refused. A relative clock jump
    /// cannot go back, hence "-1d" is a fault. The switches ads and rewards must stand before the
    /// first command, because they decide how the game is started.
    /// </summary>
    [Theory]
    [InlineData("frames 1\njump 3", "line 2: jump 3 -- unknown command 'jump'")]
    [InlineData("frames 1\nframes ten", "'ten' is not a whole number of frames")]
    [InlineData("frames 1\nframes -1", "'-1' is not a whole number of frames")]
    [InlineData("frames 1\nframes 1 2", "frames takes 1 value")]
    [InlineData("frames 1\nseconds 1,5", "'1,5' is not a number of seconds")]
    [InlineData("frames 1\nseconds NaN", "not a number of seconds")]
    [InlineData("frames 1\nseconds 1e40", "not a number of seconds")]
    [InlineData("frames 1\nseconds 99999999999", "too long a wait")]
    [InlineData("frames 1\nuntil-shown PanelHome", "until-shown takes 2 values: until-shown NAME S")]
    [InlineData("frames 1\nclick", "click takes 1 to 2 values")]
    [InlineData("frames 1\nclick A B C", "click takes 1 to 2 values")]
    [InlineData("frames 1\nkey Tab", "unknown key 'Tab'")]
    [InlineData("frames 1\nkey 0", "unknown key '0'")]
    [InlineData("frames 1\ntype", "type needs the text")]
    [InlineData("frames 1\ndraw 1,2", "draw takes at least 2 values")]
    [InlineData("frames 1\ndraw 1,2 3;4", "'3;4' is not a point x,y")]
    [InlineData("frames 1\ndraw 1,2 3,Infinity", "is not a point")]
    [InlineData("frames 1\nclock tomorrow", "'tomorrow' is neither a moment")]
    [InlineData("frames 1\nclock +3w", "neither a moment")]
    [InlineData("frames 1\nclock -1d", "neither a moment")]
    [InlineData("frames 1\nclock 2025-02-30T00:00", "neither a moment")]
    [InlineData("frames 1\nclock +999999999d", "too far a jump")]
    [InlineData("frames 1\ncoins many", "'many' is not a whole number of coins")]
    [InlineData("frames 1\ncoins +99999999999", "is not a whole number of coins")]
    [InlineData("frames 1\nexpect-pref TotalCoin", "expect-pref takes at least 2 values")]
    [InlineData("frames 1\nexpect-event", "expect-event takes 1 value")]
    [InlineData("ads fill=1.0", "this build has no advertisement network")]
    [InlineData("ads on", "ads takes 'off'")]
    [InlineData("rewards maybe", "rewards takes 'on' or 'off'")]
    [InlineData("frames 1\nrewards on", "line 2: rewards on -- 'rewards' must come before the first command")]
    [InlineData("frames 1\nads off", "'ads' must come before the first command")]
    public void AFaultOfTheScriptIsExitTwoBeforeTheGameStarts(string script, string message)
    {
        // A folder of its own, so that the missing progress.db at the end proves that no game was
        // opened on it.
        using var data = new TestGame.DataFolder();
        // a faulty line after a good one: every line is read before anything runs
        var (code, output, errors) = Run(script, "--data-dir", data.Path);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        // The mark of a stack trace line: the writer of a script gets a message, not an exception
        // dump.
        Assert.DoesNotContain("   at ", errors);
        Assert.Equal("", output);
        Assert.False(File.Exists(Path.Combine(data.Path, "progress.db")), "the game never started");
    }

    [Fact]
    public void AMissingScriptFileIsExitTwoWithItsName()
    {
        // The random folder name makes sure that the path does not exist.
        var cmd = CommandLine.Parse(new[] { "--script", Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"), "check.txt") });
        var errors = new StringWriter();
        Assert.Equal(2, ScriptRun.Run(cmd, new StringWriter(), errors));
        Assert.Contains("cannot read the script", errors.ToString());
        Assert.Contains("check.txt", errors.ToString());
    }

    [Fact]
    public void TheSwitchesMayOpenTheFileAmongComments()
    {
        var script = Script.Parse(new[] { "# settle the services", "", "ads off", "  rewards on  ", "# now the checks", "frames 2" });
        Assert.True(script.RewardsOn);
        // Switches, comments and blank lines are not commands, so "frames 2" is the single one
        // left.
        Assert.Single(script.Commands);
        // Skipped lines still count, so the number matches what an editor shows.
        Assert.Equal(6, script.Commands[0].Line);
        // When a switch is given twice, the later one holds.
        Assert.False(Script.Parse(new[] { "rewards on", "rewards off" }).RewardsOn);
    }

    /// <summary>
    /// The type in the store decides how the text is compared. A float is compared as a number, so
    /// .2500 equals 0.25. An int accepts +4 but not 4.0. A string must match exactly, with its case
    /// and both spaces of "Ann  Lee", so the rest of the line is not split into words.
    /// </summary>
    [Theory]
    [InlineData("expect-pref Probe 0.25", true)]
    [InlineData("expect-pref Probe .2500", true)]
    [InlineData("expect-pref Probe 0.3", false, "found: float 0.25")]
    [InlineData("expect-pref Probe quarter", false, "('quarter' is not a number)")]
    [InlineData("expect-pref PlayerName Ann  Lee", true)]
    [InlineData("expect-pref PlayerName Ann Lee", false, "found: string \"Ann  Lee\"")]
    [InlineData("expect-pref PlayerName ann  lee", false)]
    [InlineData("expect-pref ProbeCount 4", true)]
    [InlineData("expect-pref ProbeCount +4", true)]
    [InlineData("expect-pref ProbeCount 4.0", false, "found: int 4 ('4.0' is not an integer)")]
    public void APrefIsComparedAsTheStoreKeepsIt(string line, bool holds, string found = null)
    {
        using var data = new TestGame.DataFolder();
        // Filled without a game and closed before the script's game opens the same file.
        using (var store = new PreferenceStore(Path.Combine(data.Path, "progress.db")))
        {
            store.SetFloat("Probe", 0.25f);
            store.SetString(PrefInfo.Keys.PlayerName, "Ann  Lee");
            store.SetInt("ProbeCount", 4);
        }
        var (code, output, _) = Run(Home + line, "--data-dir", data.Path);
        // A mismatch must end in 1: even "quarter" against a float is a failed expectation, not a
        // faulty script.
        Assert.True(holds ? code == 0 : code == 1, output);
        if (found != null) Assert.Contains(found, output);
    }

    [Theory]
    [InlineData("LEVEL_001", true)]
    [InlineData("CLICK_HOME_0", true)]
    [InlineData("LEVEL_002", false)]
    // being written as the game stops: not yet an event
    [InlineData("ENDGAME_SHOW_1", false)]
    // a name that is not a string, and text that is not JSON, are passed over
    [InlineData("42", false)]
    [InlineData("garbage", false)]
    public void AnEventIsFoundInTheAnalyticsFileAndAPartLineIsPassedOver(string name, bool found)
    {
        using var data = new TestGame.DataFolder();
        // Of these six lines two count as events. Garbage, the blank line and the name 42 are
        // passed over, and the last line has no line end, so it is taken as half written. Both
        // kinds of line end are accepted.
        File.WriteAllText(Path.Combine(data.Path, ScriptDriver.AnalyticsFile),
            "{\"name\":\"LEVEL_001\",\"time\":\"2025-03-01T10:00:00Z\"}\n" +
            "garbage\n\r\n" +
            "{\"name\":42}\n" +
            "{\"name\":\"CLICK_HOME_0\",\"params\":{\"level\":1}}\r\n" +
            "{\"name\":\"ENDGAME_SH");
        // One frame is enough here. After Home the game has sent an event of its own, and the
        // count of 2 in the message would no longer hold.
        var (code, output, _) = Run("frames 1\nexpect-event " + name, "--data-dir", data.Path);
        Assert.Equal(found ? 0 : 1, code);
        if (!found) Assert.Contains("found: 2 events, not this one (the last: CLICK_HOME_0)", output);
    }

    /// <summary>
    /// 99999 is refused: the hint appears and the game stays at home. Three Backspaces leave 99,
    /// which clears the hint, and Enter then starts the level just as the button would.
    /// </summary>
    [Fact]
    public void TheLevelFieldTakesTypedTextAndKeys()
    {
        var (code, output, _) = Run(Home + @"
click LevelField
type 99999
click BtnCustomStart
expect-shown LevelHint
expect-shown PanelHome
click LevelField
key Backspace
key Backspace
key Backspace
expect-hidden LevelHint
key Enter
until-shown PanelGame 2
expect-hidden PanelHome
");
        Assert.True(code == 0, output);
    }

    /// <summary>A script run inside a test's own game, to look at what the script left behind.</summary>
    static (TestGame game, ScriptOutcome outcome) RunInGame(string text, MainSceneOptions options = null)
    {
        // The script is parsed first because its switches go into the options the game is started
        // with. The run is over when this returns, but the game is still open, and the caller has
        // to dispose of it.
        var script = Script.Parse(text.Split('\n'));
        var g = new TestGame(options: ScriptDriver.Options(script, options), warmUp: false);
        ScriptDriver.Started(g.Session);
        return (g, new ScriptDriver(g.Session).Run(script));
    }

    [Fact]
    public void TheClockMovesTheGamesWallClockFromWhereverItRuns()
    {
        // One minute before midnight, so the jumps also cross into another day: one day and 2.5
        // hours later it is 02:29 on 3 March.
        var start = new DateTimeOffset(2025, 3, 1, 23, 59, 0, TimeSpan.Zero);
        var (g, outcome) = RunInGame("frames 1\nclock +1d\nclock +2h\nclock +30m", new MainSceneOptions { clock = new ScaledClock(start) });
        using (g)
        {
            Assert.Equal(0, outcome.ExitCode);
            var now = WallClock.Of(g.World).GetUtcNow();
            var expected = start + TimeSpan.FromDays(1) + TimeSpan.FromHours(2.5);
            // The clock keeps running while the script does, so up to a minute more is allowed.
            Assert.InRange(now, expected, expected + TimeSpan.FromMinutes(1));
        }
        // An absolute moment may lie in the past, unlike a relative jump: 2030 is followed by
        // 2020. A date without a time means midnight in local time, which is why local time is
        // read below.
        var (g2, outcome2) = RunInGame("clock 2030-06-15T08:00Z\nclock +1d\nclock 2020-01-01");
        using (g2)
        {
            Assert.Equal(0, outcome2.ExitCode);
            var now = WallClock.Of(g2.World).GetLocalNow();
            Assert.Equal(new DateTime(2020, 1, 1), now.DateTime.Date);
            Assert.True(now.TimeOfDay < TimeSpan.FromMinutes(1), now.ToString("O"));
        }
    }

    [Fact]
    public void AJumpBeyondTheCalendarStopsAtItsEnd()
    {
        // About ten thousand years from the last days of 9999. The script is accepted, and the
        // clock is held at the last moment a DateTimeOffset can express instead of throwing.
        var (g, outcome) = RunInGame("clock 9999-12-30T00:00Z\nclock +3650000d");
        using (g)
        {
            Assert.Equal(0, outcome.ExitCode);
            // Equal to the tick: at the end of the calendar the clock no longer moves on.
            Assert.Equal(DateTimeOffset.MaxValue.UtcTicks, WallClock.Of(g.World).GetUtcNow().UtcTicks);
        }
    }

    /// <summary>
    /// The switches are put in front of Home, since they have to precede the first command. Leaving
    /// rewards out must give the same as "rewards off".
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("ads off\nrewards off\n", false)]
    [InlineData("rewards on\n", true)]
    public void TheDailyGiftAndReviewStayOffUnlessTheScriptSwitchesThemOn(string switches, bool offered)
    {
        // level 1 won, then Next: the game checks for the daily gift on its way to level 2
        var (g, outcome) = RunInGame(switches + Home + "click BtnStart\nseconds 1\n" + WinLevel1 + "until-shown BtnNext 15\nseconds 3\nclick BtnNext\nseconds 1\nexpect-shown PanelGame");
        using (g)
        {
            Assert.True(outcome.ExitCode == 0, outcome.Message);
            // The log line tells whether the check for the daily gift was made at all; the script
            // passes in either case.
            Assert.Equal(offered, g.LogHas("DAILY: CHECK"));
            // Holds in all three rows: switching the rewards on does not bring advertisements with
            // it.
            Assert.True(Linewright.Game.Services.MasterAdsController.noFill);
        }
    }
}
