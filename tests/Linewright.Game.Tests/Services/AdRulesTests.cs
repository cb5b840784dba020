/*
 * Runs the real game against a scripted advertisement network to check when each kind of
 * advertisement may show and what happens to time, sound, analytics and saved settings around it.
 * A test usually gets the game and its network from FakeAdNetwork.Start, puts the player's
 * progress and the game count in place, asks through MasterControl or a click, then compares the
 * answer with what the network counted. Two kinds of time are in play: Advance moves the fake
 * clock without frames, while Seconds and Frames run the game. The last class checks the
 * command-line option that turns advertisements on in automated runs.
 */
using Linewright;
using Linewright.Game.Audio;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Linewright.Game.Tests.Services;

/// <summary>
/// The count of games is a static field of MasterAdsController, so it is not tied to one game.
/// Tests that need a given count assign it after starting their own game and just before the
/// request.
/// </summary>
public class AdRulesTests
{
    /// <summary>
    /// Looked up at every use, so a test reaches the controller of the game it has just started and
    /// not one kept from before.
    /// </summary>
    static MasterAdsController Rules => MasterAdsController.Instance;

    /// <summary>
    /// Builds the remote document by hand and leaves out a key whose argument is null: Doc("2,15")
    /// gives {"AdSetting_level": "2,15"}. Values are not escaped, so they must not contain quotes
    /// or backslashes.
    /// </summary>
    static string Doc(string levels = null, string play = null) =>
        "{" + string.Join(",", new[] { ("AdSetting_level", levels), ("AdSetting_play", play) }
            .Where(p => p.Item2 != null).Select(p => $"\"{p.Item1}\": \"{p.Item2}\"")) + "}";

    /// <summary>Opens the levels up to <paramref name="level"/>, so it is the highest the player can play.</summary>
    static void ReachLevel(int level)
    {
        // Opens every level on the way, not just the last. It writes through the static PrefInfo,
        // so the test's game has to be started first.
        for (int n = 1; n <= level; n++) PrefInfo.OpenLevel(n, GameMode.DrawBridge);
    }

    /// <summary>
    /// Most rows come in pairs on either side of a limit. A null list leaves the default 2, 15, 35,
    /// 60, 100, so level 14 falls in the first tier (two games or 120 s) and level 20 in the second
    /// (two games or 55 s).
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Tiers => new()
    {
        // level list, highest playable level, games since the last interstitial, seconds since it, shown
        { null, 1, 99, 1_000_000, false },   // level 1 never
        { null, 20, 2, 10, true },           // enough games
        { null, 20, 1, 54, false },
        { null, 20, 1, 55, true },           // or enough time: 55 s from level 15 on
        { null, 14, 1, 119, false },
        { null, 14, 1, 120, true },
        { "2,5,10,15", 20, 0, 47, false },   // four entries: the last tier from its fourth entry on
        { "2,5,10,15", 20, 0, 48, true },
        { "2,15", 14, 2, 0, true },          // two entries serve the first tier only
        { "2,15", 15, 2, 1_000_000, false },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void AnInterstitialShowsOnlyWhenItsTierAllowsIt(string levels, int level, int games, int seconds, bool shown)
    {
        var clock = FakeAdNetwork.Clock();
        var (g, net) = FakeAdNetwork.Start(clock, remoteDoc: levels == null ? null : Doc(levels));
        using var _ = g;
        ReachLevel(level);
        // The wait passes on the fake clock alone, so even 1,000,000 seconds, more than eleven
        // days, runs no frames.
        clock.Advance(TimeSpan.FromSeconds(seconds));
        MasterAdsController.countGame = games;
        // The answer and the network's own count are both checked, so a yes with nothing on screen
        // fails, and so does a show that was answered with no.
        Assert.Equal(shown, MasterControl.ShowInterstitialAd());
        Assert.Equal(shown ? 1 : 0, net.InterstitialsShown);
    }

    /// <summary>
    /// Level 20 normally needs 55 s between interstitials. After a rewarded video the limit is 85
    /// s, 30 s more, and the rows stand one second either side of it.
    /// </summary>
    [Theory]
    [InlineData(84, false)]
    [InlineData(85, true)]
    public void ARewardedVideoPushesTheNextInterstitialBack(int seconds, bool shown)
    {
        var clock = FakeAdNetwork.Clock();
        var (g, net) = FakeAdNetwork.Start(clock);
        using var _ = g;
        ReachLevel(20);
        // Null means no answer yet, which keeps a callback that has not run apart from one that
        // said no.
        bool? answer = null;
        MasterControl.ShowRewardedAd(ok => answer = ok);
        Assert.True(g.Session.RunUntil(() => answer != null, 5f));
        Assert.True(answer);
        Assert.Equal(1, net.RewardedShown);
        // Zeroed after the video so that the games rule cannot allow the interstitial and the time
        // alone decides.
        MasterAdsController.countGame = 0;
        clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(shown, MasterControl.ShowInterstitialAd());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void HomeCountsAnInterstitialOnlyWhenOneReallyShows(bool loaded, bool counted)
    {
        var clock = FakeAdNetwork.Clock();
        // A load of 1000 seconds cannot finish during the test, so the click on Home finds nothing
        // ready.
        var (g, net) = FakeAdNetwork.Start(clock, n => n.loadSeconds = loaded ? 0 : 1000);
        using var _ = g;
        g.Session.Store.SetInt(PrefInfo.Keys.InterHome, 1);
        ReachLevel(5);
        g.WaitForHome();
        g.StartLevel(5);
        g.Settle();
        // Two games satisfy the rule at level 5, which leaves the loaded advertisement as the only
        // difference between the rows.
        MasterAdsController.countGame = 2;
        // Taken just before the click, so the later comparison sees only loads requested from then
        // on.
        int loads = net.InterstitialLoads;
        Assert.True(g.Click("BtnHome"));
        Assert.Equal(counted, ServiceDoubles.Analytics.Sent.Contains("INTER_HOME"));
        Assert.Equal(counted ? 1 : 0, net.InterstitialsShown);
        if (!loaded) Assert.True(net.InterstitialLoads > loads, "a load is asked for");
        // Gives the advertisement time to run its course, so an event sent late or sent twice
        // would be in the count.
        g.Seconds(2);
        Assert.Equal(counted ? 1 : 0, ServiceDoubles.Analytics.Sent.Count(e => e == "ADS_INTERSTITIAL"));
    }

    [Fact]
    public void AFailingBannerIsRetriedFourSixEightThenEveryTenSeconds()
    {
        var (g, net) = FakeAdNetwork.Start(FakeAdNetwork.Clock(), n => n.failing = AdKind.Banner);
        using var _ = g;
        // Five gaps need six attempts, and 4 + 6 + 8 + 10 + 10 is 38 seconds, so 50 leaves room
        // for them.
        g.Seconds(50);
        // Pairs each attempt with the one after it: attempts at 0, 4 and 10 give gaps of 4 and 6.
        // Rounding to a tenth absorbs the fraction of a frame by which an attempt may come late.
        var gaps = net.BannerAttempts.Zip(net.BannerAttempts.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray();
        Assert.Equal(new[] { 4.0, 6, 8, 10, 10 }, gaps.Take(5));
    }

    [Fact]
    public void ALoadedBannerShowsAtTheFirstAttemptAndIsNotAskedAgain()
    {
        var (g, net) = FakeAdNetwork.Start(FakeAdNetwork.Clock());
        using var _ = g;
        // Long enough for several retries at the failing banner's pace, so a count that stays at
        // two shows that asking has stopped.
        g.Seconds(30);
        Assert.Equal(2, net.BannerAttempts.Count); // the load as the rules start, the show 4 s later
        Assert.False(Rules.showBanner);
    }

    [Theory]
    [InlineData(false, 60, "minimise", false)] // first launch: never
    [InlineData(true, 9, "minimise", false)]
    [InlineData(true, 10, "minimise", true)]
    [InlineData(true, 9, "unfocus", false)]
    [InlineData(true, 10, "unfocus", true)]
    public void ComingBackAfterTenSecondsAwayBringsAnAppOpenAdvertisement(bool relaunch, int seconds, string how, bool shown)
    {
        // Declared before the game, so it is disposed after it and the folder outlasts the session
        // that uses it.
        using var folder = new TestGame.DataFolder();
        var clock = FakeAdNetwork.Clock();
        // A complete earlier run on the same folder makes the next start a relaunch. Without the
        // shared folder it would count as a first launch again.
        if (relaunch) { var (first, _) = FakeAdNetwork.Start(clock, dataDir: folder.Path); first.Dispose(); }
        var (g, net) = FakeAdNetwork.Start(clock, n => n.LoadOpen(), dataDir: folder.Path);
        using var __ = g;
        g.Seconds(3); // a launch after the first may open with one; it closes by itself
        // The launch itself may have shown one, so only the difference from here on is judged.
        int before = net.OpenShown;
        Leave(g, how, true);
        clock.Advance(TimeSpan.FromSeconds(seconds));
        Leave(g, how, false);
        g.Frames(3);
        Assert.Equal(shown ? 1 : 0, net.OpenShown - before);
        Assert.Equal(shown ? 0f : 1f, g.World.Time.timeScale);
        g.Seconds(2);
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    /// <summary>
    /// Minimising sends both a pause and a focus change, unfocusing only the focus change. The
    /// frame afterwards lets the game react before the caller moves the clock.
    /// </summary>
    static void Leave(TestGame g, string how, bool away)
    {
        if (how == "minimise") { g.World.NotifyPause(away); g.World.NotifyFocus(!away); }
        else g.World.NotifyFocus(!away);
        g.Frames(1);
    }

    /// <summary>Shows a full-screen advertisement of the kind through the game's own requests.</summary>
    static void ShowOne(TestGame g, FakeAdNetwork net, string kind)
    {
        if (kind == "interstitial")
        {
            // Meets the games rule at once; the caller must already have reached a level where
            // interstitials are allowed.
            MasterAdsController.countGame = 2;
            Assert.True(MasterControl.ShowInterstitialAd());
        }
        else
        {
            MasterControl.ShowRewardedAd(_ => { });
            // The rewarded video is given two frames to appear, whereas the interstitial is
            // checked straight after its request.
            g.Frames(2);
            Assert.Equal(1, net.RewardedShown);
        }
        Assert.NotEqual(AdKind.None, net.OnScreen);
    }

    /// <summary>
    /// Reads the volume from the mixer itself. The assertion guards against a missing parameter,
    /// whose output value would mean nothing.
    /// </summary>
    static float MasterDb(TestGame g)
    {
        Assert.True(g.World.Services.Get<AudioManager>().Mixer.GetFloat(AudioManager.MasterVolume, out float db));
        return db;
    }

    [Theory]
    [InlineData("interstitial", false, false)]
    [InlineData("interstitial", true, false)]
    [InlineData("interstitial", false, true)]
    [InlineData("rewarded", false, false)]
    [InlineData("rewarded", true, true)]
    public void AFullScreenAdvertisementStopsTheLevelAndSilencesTheMixUntilItCloses(string kind, bool pausedBefore, bool focusChange)
    {
        // The advertisement lasts 3 seconds: the checks after about 1 second find it still up, and
        // those after another 2.5 find it closed.
        var (g, net) = FakeAdNetwork.Start(FakeAdNetwork.Clock(), n => n.showSeconds = 3);
        using var _ = g;
        ReachLevel(5);
        g.WaitForHome();
        g.StartLevel(5);
        g.Settle();
        if (pausedBefore) Assert.True(g.Click("BtnPause"));
        ShowOne(g, net, kind);
        // Taken before the next frame, so even one frame of level time passing under the
        // advertisement would fail the later comparison.
        double levelClock = g.World.Time.time;
        g.Frames(1);
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Equal(AudioManager.SilentDb, MasterDb(g));
        // Coming back to the window while the advertisement is still up must not set the level
        // going again.
        if (focusChange) { Leave(g, "minimise", true); Leave(g, "minimise", false); }
        g.Seconds(1);
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Equal(levelClock, g.World.Time.time);
        Assert.True(MasterControl.IsShowingAds);
        g.Seconds(2.5f);
        Assert.Equal(AdKind.None, net.OnScreen);
        Assert.Equal(0f, MasterDb(g));
        Assert.False(MasterControl.IsShowingAds);
        // a pause that was on before stays on after
        Assert.Equal(pausedBefore ? 0f : 1f, g.World.Time.timeScale);
        Assert.Equal(pausedBefore, g.World.Time.IsHeld(TimeHolds.Pause));
    }

    /// <summary>
    /// The stored lists hold, in turn, a word, nothing, a negative number, a missing entry and a
    /// number too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("2,x,35,60,100")]
    [InlineData("")]
    [InlineData("2,-15,35,60,100")]
    [InlineData("2,,35")]
    [InlineData("99999999999")]
    public void ABadStoredListFallsBackToItsDefaultAndRemoteConfigurationStillRuns(string stored)
    {
        // The remote document carries only the play list. The level list therefore has to come
        // from the fallback, while the 3s prove that the remote values were still applied.
        var (g, _) = FakeAdNetwork.Start(FakeAdNetwork.Clock(), remoteDoc: Doc(play: "3,3,3,3,3"),
            beforeFirstFrame: t => t.Session.Store.SetString(PrefInfo.Remote.AdSetting_level, stored));
        using var __ = g;
        Assert.True(g.Session.RunUntil(() => g.World.Services.Get<RemoteServicesManager>().isFetchedCompleted, 2f));
        Assert.Equal(new[] { 2, 15, 35, 60, 100 }, Rules.adSetting_level_list);
        Assert.True(g.LogHas("AdSetting_level"), "the fallback is logged");
        Assert.Equal(new[] { 3, 3, 3, 3, 3 }, Rules.adSetting_play_list1);
    }

    [Fact]
    public void WithNoNetworkEveryRequestAnswersNo()
    {
        using var g = new TestGame();
        ReachLevel(20);
        // Level 20 and nine games would satisfy the rules, so the refusal can only come from
        // having no network.
        MasterAdsController.countGame = 9;
        Assert.Empty(Rules.adsControllers);
        Assert.False(MasterControl.ShowInterstitialAd());
        Assert.False(Rules.ShowBanner());
        bool? answer = null;
        MasterControl.ShowRewardedAd(ok => answer = ok);
        g.Seconds(0.6f);
        // This assertion also fails on null, so it proves that the callback ran and said no.
        Assert.False(answer);
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    /// <summary>
    /// The chosen adapter moves to the head and the others keep their order: C turns A B C into C A
    /// B. A name that matches nothing changes nothing.
    /// </summary>
    [Theory]
    [InlineData("C", "C A B")]
    [InlineData("B", "B A C")]
    [InlineData("A", "A B C")]
    [InlineData("FakeAdNetwork", "A B C")] // the type's name matches the first
    [InlineData("Z", "A B C")]
    public void SetOnTopMovesOneAdapterToTheHeadAndRelinksTheChain(string name, string order)
    {
        // The adapter that came with the start becomes A, and B and C join it under the controller
        // before the first frame.
        var (g, _) = FakeAdNetwork.Start(FakeAdNetwork.Clock(), beforeFirstFrame: t =>
        {
            t.World.Find("FakeNetwork").name = "A";
            foreach (var n in new[] { "B", "C" })
                t.World.CreateObject(n, MasterAdsController.Instance.transform).AddComponent<FakeAdNetwork>();
        });
        using var _ = g;
        Rules.SetOnTop(name);
        var chain = Rules.adsControllers.Cast<FakeAdNetwork>().ToList();
        Assert.Equal(order, string.Join(" ", chain.Select(c => c.name)));
        // Checks the links as well as the list: for C A B, C leads to A, A to B, and B to null.
        for (int i = 0; i < chain.Count; i++) Assert.Same(i + 1 < chain.Count ? chain[i + 1] : null, chain[i].Next);
    }

    /// <summary>
    /// A null expectation means the text cannot be read. The slashed date is month first, and 12:00
    /// at +02:00 is 10:00 UTC.
    /// </summary>
    public static TheoryData<string, string> StoredDates => new()
    {
        { "2025-03-01T10:00:00.0000000Z", "2025-03-01T10:00:00Z" },  // as written now
        { "03/01/2025 10:00:00", "2025-03-01T10:00:00Z" },           // an older save's local text
        { "2025-03-01T12:00:00+02:00", "2025-03-01T10:00:00Z" },
        { "not a date", null },
    };

    [Theory]
    [MemberData(nameof(StoredDates))]
    public void AdvertisementDatesAreReadLenientlyAndWrittenAsUtc(string stored, string expected)
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, clock = FakeAdNetwork.Clock() });
        g.Session.Store.SetString(PrefInfo.Keys.TimeQuit, stored);
        var read = PrefInfo.GetTimeQuit();
        // The quoted Z is plain text and converts nothing, so the hours match only if the value
        // read is already in UTC. An unreadable date stays null.
        Assert.Equal(expected, read?.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
        // the launch wrote its own start in ISO 8601 UTC
        Assert.Equal("2025-03-01T12:00:00.0000000Z", g.Session.Store.GetString(PrefInfo.Keys.TimeToShowAds, null));
    }

    /// <summary>
    /// Levels 1 to 12 played by the bot with a network that fills every request half a second after it is
    /// asked: level 1 never has an interstitial; every later win asks, and the default rules (two games
    /// or two minutes) allow one on every second win, as the count restarts when one closes: levels 2, 4,
    /// 6, 8, 10 and 12.
    /// </summary>
    [Fact]
    public void TwelveLevelsByTheBotShowSixInterstitialsAndCountEachOnce()
    {
        var (g, net) = FakeAdNetwork.Start(FakeAdNetwork.Clock(), n => { n.loadSeconds = 0.5f; n.showSeconds = 2; });
        using var _ = g;
        var results = new LevelBot(g.Session).PlayRange(1, 12, drawHint: true);
        // The last interstitial stays up for 2 seconds, so this lets it close before the log is
        // read.
        g.Seconds(3);
        Assert.All(results, r => Assert.True(r.won, r.ToString()));
        Assert.Equal(6, net.InterstitialsShown);
        var lines = File.ReadAllLines(Path.Combine(g.Session.DataDir, AnalyticsLog.FileName));
        Assert.Equal(6, lines.Count(l => l.Contains("\"ADS_INTERSTITIAL\"")));
        // The opening quote ties the match to the start of a name, so this rules out events such
        // as INTER_HOME.
        Assert.DoesNotContain(lines, l => l.Contains("\"INTER_"));
    }
}

public class AdsOptionTests
{
    /// <summary>
    /// A null error marks a value that must be accepted. Otherwise it is a piece of text the
    /// message must contain: the key for a bad setting, or the unknown kind itself. The second row
    /// shows that a comma can also continue a list of kinds.
    /// </summary>
    [Theory]
    [InlineData("fill=1,load=0.5,watch=auto", null)]
    [InlineData("fail=rewarded,interstitial", null)]
    [InlineData("fill=2", "fill")]
    [InlineData("watch=maybe", "watch")]
    [InlineData("fail=everything", "everything")]
    public void TheAdsOptionTurnsAdvertisementsOnForAutomatedRuns(string value, string error)
    {
        var c = CommandLine.Parse(new[] { "--ads", value });
        if (error != null) { Assert.Contains(error, c.error); return; }
        Assert.Null(c.error);
        var options = c.ApplyTo(new MainSceneOptions { automated = true });
        Assert.True(options.ads.explicitlyEnabled);
        using var g = new TestGame(options: options);
        // Read only after the game has started with the parsed options, since that start is what
        // has to bring the setting into effect.
        Assert.False(MasterAdsController.noFill);
    }
}
