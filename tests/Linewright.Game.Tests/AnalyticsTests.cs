/*
 * Checks that analytics events reach a file in the game's data folder as JSON lines, and that the
 * same lines are posted over HTTP when an address is set. Each test starts a TestGame, causes
 * events by clicks or direct calls, and reads them back with Events, which parses each line
 * through Read and so checks its shape too. The posting tests use a LocalHttpServer and compare
 * raw file lines with the bodies it received. They read the file after the game is disposed,
 * because disposal may still send what is waiting.
 */
using System.Text;
using System.Text.Json;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;

namespace Linewright.Game.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Keeps the raw line beside the parsed fields, so the posting tests can compare exact text.
    /// The parameters field is raw JSON, not a parsed value.
    /// </summary>
    public sealed record Event(string time, string session, long seq, string name, string parameters, string line);

    static Event Read(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        // The names are compared in order, so a property that is added, missing, renamed or moved
        // fails every test that reads a line.
        Assert.Equal(new[] { "time", "session", "seq", "name", "params" }, r.EnumerateObject().Select(p => p.Name));
        return new Event(r.GetProperty("time").GetString(), r.GetProperty("session").GetString(), r.GetProperty("seq").GetInt64(),
            r.GetProperty("name").GetString(), r.GetProperty("params").GetRawText(), line);
    }

    /// <summary>The events in a data folder's analytics file, read while the game may still be writing it.</summary>
    public static List<Event> Events(string dataDir)
    {
        var file = Path.Combine(dataDir, AnalyticsLog.FileName);
        // No file counts as no events, so a test that expects some must assert that itself.
        if (!File.Exists(file)) return new List<Event>();
        // The game may hold the file open for writing. Without these share flags the open could be
        // refused on Windows.
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(f, Encoding.UTF8);
        var text = reader.ReadToEnd();
        // Checked before the split, which would hide a half-written last line by returning it like
        // a whole one.
        Assert.True(text.Length == 0 || text.EndsWith('\n'), "every line is complete");
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Read).ToList();
    }

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void OneFrameOfPlayPutsTheLevelEventInTheFile()
    {
        using var g = new TestGame(warmUp: false);
        // The clock stands at 20:00:00.123 with an offset of +02:00, so the expected 18:00:00.123Z
        // proves that the time is converted to UTC and keeps its milliseconds.
        g.World.Services.Set<TimeProvider>(new FixedClock(new DateTimeOffset(2026, 12, 23, 20, 0, 0, 123, TimeSpan.FromHours(2))));
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        // read while the game runs: nothing waits in a buffer
        var events = Events(g.Session.DataDir);
        var level = events.Last();
        Assert.Equal("LEVEL_001", level.name);
        Assert.Equal("{}", level.parameters);
        Assert.Equal("2026-12-23T18:00:00.123Z", level.time);
        Assert.Single(events.Select(e => e.session).Distinct());
        // Numbers start at 1 and have no gaps: three events must carry 1, 2, 3 in file order.
        Assert.Equal(Enumerable.Range(1, events.Count).Select(i => (long)i), events.Select(e => e.seq));
    }

    [Fact]
    public void EventsWhileTheTimeScaleIsZeroAreWrittenAtOnce()
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Seconds(0.5f);
        // as while a full-screen advertisement is up
        g.World.Time.timeScale = 0f;
        // Game time stands still here, so an event held back for a scaled timer would not be in
        // the file when it is read.
        Assert.True(g.Click("BtnHome", "PanelGame"));
        Assert.Contains(Events(g.Session.DataDir), e => e.name == "CLICK_HOME_0");
    }

    /// <summary>
    /// A number after a name is padded to three digits: "AD_SKIP_" and 12 give "AD_SKIP_012".
    /// LogLevel(7, 0) puts its second argument before the padded level. Parameters are compared as
    /// raw JSON, so a quote must be written as a backslash and a quote, not as a Unicode escape.
    /// </summary>
    public static TheoryData<Action<RemoteServicesManager>, string, string> Calls => new()
    {
        { r => r.LogEvent("SHOP"), "SHOP", "{}" },
        { r => r.LogEvent("AD_SKIP_", 12), "AD_SKIP_012", "{}" },
        { r => r.LogLevel(7, 0), "LEVEL_0_007", "{}" },
        { r => r.LogLevel(150), "Level_150", "{}" },
        { r => r.LogParam("GARA_BUY", new AnalyticsParam("pLEVEL", 23)), "GARA_BUY", "{\"pLEVEL\":23}" },
        { r => r.LogParam("GIFT_", 3, new AnalyticsParam("skin", "Berry \"2\"")), "GIFT_003", "{\"skin\":\"Berry \\\"2\\\"\"}" },
        { r => r.LogEvent("Ünïcode + <b>"), "Ünïcode + <b>", "{}" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallWritesItsNameAndParameters(Action<RemoteServicesManager> call, string name, string parameters)
    {
        using var g = new TestGame();
        call(RemoteServicesManager.Instance);
        // Only the last event is looked at, so whatever the game logged while starting does not
        // matter.
        var last = Events(g.Session.DataDir).Last();
        Assert.Equal(name, last.name);
        Assert.Equal(parameters, last.parameters);
        Assert.Equal(name, ServiceDoubles.Analytics.Sent.Last());
    }

    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(9, "009")]
    [InlineData(10, "010")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(123, "123")]
    [InlineData(1000, "1000")]
    public void LevelNumbersArePaddedToThreeDigits(int level, string text)
    {
        // Three digits is a minimum width, not a limit: 7 gives "007" and 1000 stays "1000".
        Assert.Equal(text, RemoteServicesManager.GetLevel(level));
    }

    [Fact]
    public void AnUnwritableFileLeavesTheGamePlaying()
    {
        using var dir = new TestGame.DataFolder();
        // A folder with the log file's own name makes it impossible to open the file, without
        // depending on file permissions.
        Directory.CreateDirectory(Path.Combine(dir.Path, AnalyticsLog.FileName));
        using var g = new TestGame(dir.Path);
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.True(g.Click("BtnHome", "PanelGame"));
        Assert.True(g.Game.isPlaying || PanelHome.Instance.isShown);
        // The two clicks log more than one event, yet the failure is reported once, not once per
        // event.
        Assert.Equal(1, g.LogCount("ANALYTICS: cannot write"));
        Assert.True(g.LogHas("ANALYTICS: CLICK_HOME_0"));
    }

    [Fact]
    public void TwoRunsOnOneFolderAppendWithTheirOwnSessions()
    {
        using var dir = new TestGame.DataFolder();
        // This run only starts and ends, but two sessions are expected below, so starting a game
        // must itself write at least one event.
        using (new TestGame(dir.Path)) { }
        using (var g = new TestGame(dir.Path)) g.Game.InitStart();
        var events = Events(dir.Path);
        var sessions = events.Select(e => e.session).Distinct().ToList();
        Assert.Equal(2, sessions.Count);
        Assert.Equal("LEVEL_001", events.Last().name);
        // The sequence restarts at 1 in each session instead of carrying on from the lines already
        // in the file.
        foreach (var s in sessions)
            Assert.Equal(1, events.First(e => e.session == s).seq);
    }

    // ---- posting to a server on this machine

    static List<string> PostedLines(LocalHttpServer server, Func<int, bool> accepted) =>
        server.Received.Where((r, i) => accepted(i)).SelectMany(r =>
        {
            // Runs only for the requests that the index filter lets through; the index is the
            // order of arrival, from 0.
            Assert.Equal("POST", r.method);
            return Encoding.UTF8.GetString(r.body).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }).ToList();

    [Fact]
    public void EventsLoggedJustBeforeExitArePostedAtExit()
    {
        using var server = new LocalHttpServer((_, _, _) => (204, null));
        // With an hour between uploads no timed post falls within the test, so the last lines can
        // only arrive through the post made at exit.
        var settings = new RemoteServiceSettings { analyticsUrl = server.Url + "events", uploadInterval = TimeSpan.FromHours(1) };
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path, new MainSceneOptions { automated = true, remote = settings }))
        {
            g.WaitForHome();
            Assert.True(g.Click("BtnStart"));
            RemoteServicesManager.Instance.LogEvent("LAST_WORDS");
        }
        var file = Events(dir.Path).Select(e => e.line).ToList();
        Assert.Equal("LAST_WORDS", Events(dir.Path).Last().name);
        // Compares two ordered lists, so a lost, repeated or reordered line fails.
        Assert.Equal(file, PostedLines(server, _ => true));
    }

    [Fact]
    public void ARefusedPostIsRetriedInOrderWithNothingTwice()
    {
        // the first post is refused; every later one is taken
        using var server = new LocalHttpServer((i, _, _) => (i == 0 ? 503 : 200, null));
        var settings = new RemoteServiceSettings { analyticsUrl = server.Url, uploadInterval = TimeSpan.FromMilliseconds(20) };
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path, new MainSceneOptions { automated = true, remote = settings }))
        {
            RemoteServicesManager.Instance.LogEvent("FIRST");
            // SECOND is logged only after the first request has arrived, so it cannot be in the
            // refused body, and the refused lines must be sent again ahead of it.
            Assert.True(server.WaitForRequests(1));
            RemoteServicesManager.Instance.LogEvent("SECOND");
            g.Frames(2);
        }
        var file = Events(dir.Path).Select(e => e.line).ToList();
        Assert.Contains(file, l => l.Contains("\"SECOND\""));
        // Leaves out request 0, the refused one. The accepted bodies joined together must equal
        // the file.
        Assert.Equal(file, PostedLines(server, i => i > 0));
    }

    [Fact]
    public void WithoutAnAddressNothingIsPosted()
    {
        using var g = new TestGame();
        g.Game.InitStart();
        // Without an address no uploader is made at all, while the file is still written.
        Assert.Null(g.World.Services.Get<AnalyticsLog>().Uploader);
        Assert.NotEmpty(Events(g.Session.DataDir));
    }
}
