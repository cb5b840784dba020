/*
 * Checks how a remote settings document reaches the stored preferences, from a file, over HTTP and
 * through the real executable. RemoteLaunch.WithDocument starts a game on a data folder with the
 * document as its source, and the tests then read Prefs, ConfigurableVariable and the log. Many
 * tests launch twice on one folder: the first run stores known values, the second shows whether
 * they were kept or replaced. A file is already applied when the helper returns, while a URL is
 * fetched in the background and needs AwaitFetch. The later classes cover options and environment
 * variables, then a whole run in a child process.
 */
using System.Text;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests;

/// <summary>Launches of a game on one data folder, each reading a remote document the test writes.</summary>
public static class RemoteLaunch
{
    /// <summary>Starts a game whose remote source is <paramref name="document"/>, written into the folder, and runs its first frames.</summary>
    public static TestGame WithDocument(TestGame.DataFolder dir, string document, RemoteServiceSettings settings = null, bool automated = true, bool isTest = false)
    {
        settings ??= new RemoteServiceSettings();
        if (document != null)
        {
            // A random name gives each launch on the same folder its own document file.
            var path = Path.Combine(dir.Path, "remote-" + Guid.NewGuid().ToString("N")[..8] + ".json");
            File.WriteAllText(path, document);
            // A source the caller has already set wins over the file just written. The caller's
            // settings object is changed here, so use a new one for each launch.
            settings.configSource ??= path;
        }
        var g = new TestGame(dir.Path, new MainSceneOptions { automated = automated, isTest = isTest, remote = settings });
        return g;
    }

    /// <summary>A launch with the shipped default document, as a previous run of the game left the store.</summary>
    public static void WithDefaults(TestGame.DataFolder dir)
    {
        // Starting the game is enough to store the defaults, and disposing it at once frees the
        // folder for the next launch.
        using var g = new TestGame(dir.Path);
    }

    /// <summary>
    /// Gives null for an absent key, so that a missing value can't pass for a stored 0. The value
    /// of like is not used, only its type, which picks the getter.
    /// </summary>
    public static object Stored(string key, object like) =>
        !Prefs.HasKey(key) ? null : like is int ? Prefs.GetInt(key, 0) : Prefs.GetString(key, null);
}

public class RemoteConfigTests
{
    /// <summary>
    /// The value is a switch of 0 or 1, then a level. A missing level keeps the stored one ("1"
    /// gives 1 and 7) and a third part is ignored. A bad part refuses the whole value: "1,x" and
    /// "1,0" leave the switch at 0 too. An empty string changes nothing and is not logged as
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("1,15", 1, 15, false)]
    [InlineData("1", 1, 7, false)]
    [InlineData(" 1 , 20 ", 1, 20, false)]
    [InlineData("1,15,99", 1, 15, false)]
    [InlineData("", 0, 7, false)]
    [InlineData("x", 0, 7, true)]
    [InlineData("1,x", 0, 7, true)]
    [InlineData("2,15", 0, 7, true)]
    [InlineData("1,0", 0, 7, true)]
    public void InternetRequireSetsTheSwitchAndItsLevel(string value, int check, int level, bool refused)
    {
        using var dir = new TestGame.DataFolder();
        // Stores 0 and 7 first. The shipped level is 10, so a 7 at the end can only mean that the
        // earlier value was kept.
        using (RemoteLaunch.WithDocument(dir, "{\"InternetRequire\": \"0,7\"}")) { }
        using var g = RemoteLaunch.WithDocument(dir, $"{{\"InternetRequire\": \"{value}\"}}");
        Assert.Equal(check, Prefs.GetInt(PrefInfo.Remote.CHECKINTERNET, -1));
        Assert.Equal(level, Prefs.GetInt(PrefInfo.Remote.CHECKINTERNET_LV, -1));
        Assert.Equal(refused, g.LogHas("REMOTE: 'InternetRequire'"));
    }

    /// <summary>
    /// The JSON value is raw text, so rows can also pass numbers, booleans, arrays and null. Level
    /// lists must rise ("15,2" is refused), but time lists need not ("90,40" is stored without its
    /// spaces). Empty and null leave the old value without a refusal. Whole numbers may come as a
    /// number or as a string, with a plus sign but without fraction, exponent or non-ASCII digits.
    /// Some stored keys differ from the remote ones, as reward_end_game and reward_endgame do.
    /// </summary>
    public static TheoryData<string, string, string, object, bool> Values => new()
    {
        // remote key, JSON value, stored key, stored afterwards (the shipped default where refused), refused
        { "AdSetting_level", "\"3,20,40,70,120\"", "AdSetting_level", "3,20,40,70,120", false },
        { "AdSetting_level", "\"2,,35\"", "AdSetting_level", "2,15,35,60,100", true },
        { "AdSetting_level", "\"2,x\"", "AdSetting_level", "2,15,35,60,100", true },
        { "AdSetting_level", "\"-1,15\"", "AdSetting_level", "2,15,35,60,100", true },
        { "AdSetting_level", "\"15,2\"", "AdSetting_level", "2,15,35,60,100", true },
        { "AdSetting_level", "\"\"", "AdSetting_level", "2,15,35,60,100", false },
        { "AdSetting_level", "null", "AdSetting_level", "2,15,35,60,100", false },
        { "AdSetting_time_normal", "\" 90 , 40 \"", "AdSetting_time_normal", "90,40", false },
        { "AdSetting_time_normal", "\"1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33\"", "AdSetting_time_normal", "120,55,50,48,45", true },
        { "AdSetting_play", "\"2.5\"", "AdSetting_play", "2,2,2,2,2", true },
        { "AdSetting_play", "[2, 2]", "AdSetting_play", "2,2,2,2,2", true },
        { "AdSetting_time_reward", "30", "AdSetting_time_reward", 30, false },
        { "AdSetting_time_reward", "\"1e3\"", "AdSetting_time_reward", 15, true },
        { "AdSetting_time_reward", "\"99999999999\"", "AdSetting_time_reward", 15, true },
        { "level_show_rate", "\"+8\"", "level_show_rate", 8, false },
        { "level_show_rate", "\"\u0668\"", "level_show_rate", 5, true },
        { "InterHome", "1", "InterHome", 1, false },
        { "InterHome", "\"2\"", "InterHome", 0, true },
        { "InterShop", "true", "InterShop", 0, true },
        { "reward_end_game", "1.5", "reward_endgame", 0, true },
        { "reward_shop_skin", "\"3\"", "reward_shopskin", 3, false },
        { "art_ad_end_game", "\"1\"", "art_reward_endgame", 1, false },
        { "NewGame", "\"any text\"", "NewGame", "any text", false },
        { "AdSetting_play_gateplay", "\"" + new string('9', 300) + "\"", "AdSetting_play_gateplay", null, true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueIsCheckedBeforeItReplacesTheStoredOne(string remote, string json, string key, object expected, bool refused)
    {
        using var dir = new TestGame.DataFolder();
        RemoteLaunch.WithDefaults(dir);
        using var g = RemoteLaunch.WithDocument(dir, $"{{\"{remote}\": {json}}}");
        // A null expectation means the key must be absent; the empty string only stands in to
        // select the string getter.
        Assert.Equal(expected, RemoteLaunch.Stored(key, expected ?? ""));
        Assert.Equal(refused, g.LogHas($"REMOTE: '{remote}'") && g.LogHas("refused"));
    }

    [Fact]
    public void TheShippedDocumentStoresTheDefaultsWithoutAWord()
    {
        using var g = new TestGame();
        // The quote after the colon limits this to messages about a single key; other REMOTE lines
        // may appear.
        Assert.False(g.LogHas("REMOTE: '"));
        Assert.True(g.World.Services.Get<RemoteServicesManager>().isFetchedCompleted);
        // These repeat the values of the shipped document. When a default changes there, change it
        // here and in the refused rows of Values.
        var expected = new (string key, object value)[]
        {
            ("AdSetting_time_reward", 15), ("AdSetting_time_normal", "120,55,50,48,45"), ("AdSetting_play", "2,2,2,2,2"),
            ("AdSetting_level", "2,15,35,60,100"), ("level_show_rate", 5), ("InterShop", 0), ("InterHome", 0), ("InterSetting", 0),
            ("CHECKINTERNET", 0), ("CHECKINTERNET_LV", 10), ("reward_endgame", 0), ("reward_shopskin", 0), ("art_reward_endgame", 0),
        };
        foreach (var (key, value) in expected) Assert.Equal(value, RemoteLaunch.Stored(key, value));
    }

    /// <summary>
    /// An empty string writes an empty file, while null writes none. The row with trailing text
    /// starts with a valid object, whose zeros must not be applied either.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("\"InterHome\"")]
    [InlineData("")]
    [InlineData("{\"InterHome\": \"0\", \"reward_end_game\": \"0\"} trailing")]
    [InlineData(null)] // the file is missing
    [InlineData("big")] // larger than the cap
    public void ADocumentThatDoesNotParseKeepsEveryValue(string document)
    {
        using var dir = new TestGame.DataFolder();
        // Stores ones, because the bad documents that carry these keys carry zeros: a partly
        // applied document would show.
        using (RemoteLaunch.WithDocument(dir, "{\"InterHome\": \"1\", \"reward_end_game\": \"1\"}")) { }
        var settings = new RemoteServiceSettings();
        if (document == null) settings.configSource = Path.Combine(dir.Path, "nothing-here.json");
        // Built here because the cap is known only at run time. The filler alone is as long as the
        // cap and the JSON around it goes over, so the document is valid and fails by size only.
        if (document == "big") document = "{\"InterHome\": \"0\", \"NewGame\": \"" + new string('a', settings.maxDocumentBytes) + "\"}";
        using var g = RemoteLaunch.WithDocument(dir, document, settings);
        Assert.Equal(1, Prefs.GetInt(PrefInfo.Remote.InterHome, 0));
        Assert.Equal(1, ConfigurableVariable.remote_reward_endgame);
        Assert.True(g.LogHas("REMOTE: FETCH FAILED"));
        Assert.False(g.World.Services.Get<RemoteServicesManager>().isFetchedCompleted);
    }

    [Fact]
    public void AKeyTheNextDocumentLeavesOutKeepsItsValue()
    {
        using var dir = new TestGame.DataFolder();
        using (RemoteLaunch.WithDocument(dir, "{\"InterHome\": \"1\"}")) { }
        // InterHome is left out of this document. It must stay 1 and not fall back to the shipped
        // 0.
        using var g = RemoteLaunch.WithDocument(dir, "{\"InterShop\": \"1\"}");
        Assert.Equal(1, Prefs.GetInt(PrefInfo.Remote.InterHome, 0));
        Assert.Equal(1, Prefs.GetInt(PrefInfo.Remote.InterShop, 0));
    }

    [Fact]
    public void TheVariantEventIsSentOncePerInstallationAfterTheFirstAcceptedFetch()
    {
        using var dir = new TestGame.DataFolder();
        // A failed fetch must neither send the event nor use up its one chance.
        using (RemoteLaunch.WithDocument(dir, "{ not json")) { }
        Assert.DoesNotContain(AnalyticsTests.Events(dir.Path), e => e.name.StartsWith("USER_AB_18_"));
        // The first accepted fetch stores LOG_AB_18 and names the event after both variants, end
        // game 1 and shop skin 2. The game is closed before the next launch on the folder.
        using (var g = RemoteLaunch.WithDocument(dir, "{\"reward_end_game\": \"1\", \"reward_shop_skin\": \"2\"}"))
            Assert.Equal(1, Prefs.GetInt(PrefInfo.Remote.LOG_AB_18, 0));
        using (RemoteLaunch.WithDocument(dir, "{\"reward_end_game\": \"0\", \"reward_shop_skin\": \"0\"}")) { }
        var variants = AnalyticsTests.Events(dir.Path).Where(e => e.name.StartsWith("USER_AB_18_")).Select(e => e.name);
        // Had the third launch reported as well, USER_AB_18_0_0 would be in the list.
        Assert.Equal(new[] { "USER_AB_18_1_2" }, variants);
    }

    [Fact]
    public void RemoteRewardVariantsReachTheEndScreen()
    {
        using var dir = new TestGame.DataFolder();
        using var g = RemoteLaunch.WithDocument(dir, "{\"reward_end_game\": \"1\", \"art_ad_end_game\": \"1\"}", isTest: true);
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        Assert.Equal("+150", PanelEnd.Instance.tmp_Ads.text);
        Assert.True(g.Click("BtnAds"));
        // The folder was new and the balance started at 0, so 150 is just what the button
        // promised.
        Assert.Equal(150, PrefInfo.GetCoin());
    }

    // ---- over HTTP, from a server on this machine

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The task covers only the download; its result is applied in a frame, hence the one run at
    /// the end. Wait rethrows the exception of a faulted task, so a failed fetch has to end as a
    /// normally completed task. The time limit turns a hang into a failed test.
    /// </summary>
    static void AwaitFetch(TestGame g)
    {
        var task = g.World.Services.Get<RemoteServicesManager>().pendingFetch;
        Assert.NotNull(task);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the fetch ends");
        g.Frames(1);
    }

    [Fact]
    public void AUrlIsFetchedInTheBackgroundAndAppliedOnTheFrameLoop()
    {
        using var server = new LocalHttpServer((_, _, _) => (200, Utf8("{\"InterHome\": \"1\", \"InternetRequire\": \"1,15\", \"reward_end_game\": 1}")));
        // Closed before the launch; otherwise the answer could arrive before the old values are
        // checked.
        server.Answer.Reset();
        using var dir = new TestGame.DataFolder();
        RemoteLaunch.WithDefaults(dir);
        using var g = RemoteLaunch.WithDocument(dir, null, new RemoteServiceSettings { configSource = server.Url + "config.json" });
        // Shows that the fetch really is under way, so the old value read below is not merely one
        // from before the request.
        Assert.True(server.WaitForRequests(1));
        // the game plays on while the server has not answered; the old values hold
        g.WaitForHome();
        // WithDefaults stored this 0; the default of -1 would reveal a missing key.
        Assert.Equal(0, Prefs.GetInt(PrefInfo.Remote.InterHome, -1));
        server.Answer.Set();
        AwaitFetch(g);
        Assert.Equal(1, Prefs.GetInt(PrefInfo.Remote.InterHome, -1));
        Assert.Equal(15, Prefs.GetInt(PrefInfo.Remote.CHECKINTERNET_LV, -1));
        Assert.Equal(1, ConfigurableVariable.remote_reward_endgame);
        // Single also fails if the game asked more than once.
        Assert.Equal("GET", server.Received.Single().method);
    }

    public enum Trouble { ServerError, TooLarge, NoAnswer, NotJson }

    [Theory]
    [InlineData(Trouble.ServerError)]
    [InlineData(Trouble.TooLarge)]
    [InlineData(Trouble.NoAnswer)]
    [InlineData(Trouble.NotJson)]
    public void AFailedUrlFetchKeepsEveryValue(Trouble trouble)
    {
        // only the silent server is waited out; the others answer within the usual timeout
        var settings = new RemoteServiceSettings();
        if (trouble == Trouble.NoAnswer) settings.fetchTimeout = TimeSpan.FromMilliseconds(300);
        // The bodies that are valid JSON set InterHome to 0, so a 0 at the end would mean that a
        // reply was used in spite of its status, size or lateness.
        using var server = new LocalHttpServer((_, _, _) => trouble switch
        {
            Trouble.ServerError => (500, Utf8("{\"InterHome\": \"0\"}")),
            Trouble.TooLarge => (200, Utf8("{\"InterHome\": \"0\", \"NewGame\": \"" + new string('a', settings.maxDocumentBytes) + "\"}")),
            Trouble.NotJson => (200, Utf8("<html>InterHome</html>")),
            _ => (200, Utf8("{\"InterHome\": \"0\"}")),
        });
        if (trouble == Trouble.NoAnswer) server.Answer.Reset();
        settings.configSource = server.Url;
        using var dir = new TestGame.DataFolder();
        // Runs from a file with settings of its own, so the 1 is stored without touching the
        // failing server.
        using (RemoteLaunch.WithDocument(dir, "{\"InterHome\": \"1\"}")) { }
        using var g = RemoteLaunch.WithDocument(dir, null, settings);
        AwaitFetch(g);
        Assert.Equal(1, Prefs.GetInt(PrefInfo.Remote.InterHome, 0));
        Assert.True(g.LogHas("REMOTE: FETCH FAILED"));
        // A failed fetch must not stop play: the home screen still comes up and a level starts.
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.True(g.Game.isPlaying);
    }
}

public class RemoteCommandLineTests
{
    /// <summary>
    /// The configuration may come from a file path or an http or https URL, but analytics needs a
    /// URL: a bare file name and a file URL are both refused.
    /// </summary>
    [Theory]
    [InlineData("--remote-config", "")]
    [InlineData("--remote-config", "ftp://127.0.0.1/config.json")]
    [InlineData("--analytics-url", "")]
    [InlineData("--analytics-url", "events.jsonl")]
    [InlineData("--analytics-url", "file:///tmp/x")]
    public void BadSourcesAreRefused(string option, string value)
    {
        var c = CommandLine.Parse(new[] { option, value });
        // Parse reports a bad value through error and does not throw.
        Assert.False(string.IsNullOrEmpty(c.error), $"{option} '{value}' was accepted");
    }

    [Fact]
    public void AFileIsResolvedAtOnceAndAUrlKeptAsItIs()
    {
        var c = CommandLine.Parse(new[] { "--remote-config", "some/config.json", "--analytics-url", "http://127.0.0.1:9/e" });
        Assert.Null(c.error);
        // Made absolute during parsing, so a later change of the working directory can't point it
        // at another file.
        Assert.True(Path.IsPathRooted(c.remoteConfig));
        Assert.Equal("http://127.0.0.1:9/e", c.RemoteSettings().analyticsUrl);
        c = CommandLine.Parse(new[] { "--remote-config", "https://127.0.0.1/c.json" });
        Assert.Equal("https://127.0.0.1/c.json", c.RemoteSettings().configSource);
    }

    /// <summary>
    /// The command line wins over the environment. An empty variable counts as unset and gives no
    /// error, unlike an empty option, which is refused.
    /// </summary>
    [Theory]
    [InlineData(null, "http://127.0.0.1:1/env.json", "http://127.0.0.1:1/env.json")]
    [InlineData("http://127.0.0.1:1/cli.json", "http://127.0.0.1:1/env.json", "http://127.0.0.1:1/cli.json")]
    [InlineData(null, "", null)]
    public void TheEnvironmentFillsWhatTheCommandLineLeavesOpen(string option, string variable, string expected)
    {
        var c = CommandLine.Parse(option == null ? Array.Empty<string>() : new[] { "--remote-config", option });
        // The lookup is passed in, so the test need not change the variables of its own process,
        // which tests running in parallel share.
        c.UseEnvironment(name => name == CommandLine.RemoteConfigVariable ? variable : null);
        Assert.Null(c.error);
        Assert.Equal(expected, c.RemoteSettings().configSource);
    }

    [Fact]
    public void ABadEnvironmentValueIsAnError()
    {
        var c = CommandLine.Parse(Array.Empty<string>());
        c.UseEnvironment(name => name == CommandLine.AnalyticsUrlVariable ? "not a url" : null);
        // The message has to name the variable, since the user typed no option that could be at
        // fault.
        Assert.Contains(CommandLine.AnalyticsUrlVariable, c.error);
    }
}

/// <summary>The executable, run as a player would from a terminal.</summary>
public class HeadlessRemoteRunTests
{
    static (int exit, string stderr) RunGame(params string[] args)
    {
        // The game's assembly is started through the dotnet host: the one named by
        // DOTNET_HOST_PATH if set, else the one found on the path.
        var exe = Path.Combine(Path.GetDirectoryName(typeof(CommandLine).Assembly.Location)!, "Linewright.dll");
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment. Variables set on the machine would
        // otherwise supply a source or an analytics address the test did not choose.
        psi.Environment.Remove(CommandLine.RemoteConfigVariable);
        psi.Environment.Remove(CommandLine.AnalyticsUrlVariable);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read in the background while standard output is drained below. Reading one stream to its
        // end before the other could block both processes once the unread pipe is full.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the run ends");
        return (p.ExitCode, stderr.Result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeadlessRunStoresTheDocumentsValuesAndLogsItsFirstLevel(bool overHttp)
    {
        // One good pair, one bad list and one good number: the bad value must not keep its
        // neighbours from being stored.
        const string document = "{\"InternetRequire\": \"1,15\", \"AdSetting_level\": \"2,x\", \"reward_shop_skin\": \"2\"}";
        using var dir = new TestGame.DataFolder();
        using var server = new LocalHttpServer((_, _, _) => (200, Encoding.UTF8.GetBytes(document)));
        string source = overHttp ? server.Url + "remote.json" : Path.Combine(dir.Path, "remote.json");
        if (!overHttp) File.WriteAllText(source, document);
        var data = Path.Combine(dir.Path, "data");

        var (exit, stderr) = RunGame("--headless", "--data-dir", data, "--remote-config", source, "--bench-frames", "1");

        Assert.Equal(0, exit);
        Assert.Contains("'AdSetting_level' = '2,x' refused", stderr);
        using (var store = PreferenceStore.ReadOnly(Path.Combine(data, "progress.db"), "read by the test"))
        {
            Assert.Equal(1, store.GetInt(PrefInfo.Remote.CHECKINTERNET, -1));
            Assert.Equal(15, store.GetInt(PrefInfo.Remote.CHECKINTERNET_LV, -1));
            Assert.Equal(2, store.GetInt(PrefInfo.Remote.reward_shopskin, -1));
            // This folder had no earlier run, so there is no older list to keep, and a refused
            // value leaves the key absent; the shipped default is not written in its place.
            Assert.False(store.HasKey(PrefInfo.Remote.AdSetting_level));
        }
        var names = AnalyticsTests.Events(data).Select(e => e.name).ToList();
        // The order counts as well. The document has no reward_end_game, so the first variant is 0
        // and the event ends in 0_2.
        Assert.Equal(new[] { "USER_AB_18_0_2", "LEVEL_001" }, names);
        // The server runs in both cases, so the file case also proves that it was not contacted.
        Assert.Equal(overHttp ? 1 : 0, server.Requests);
    }
}
