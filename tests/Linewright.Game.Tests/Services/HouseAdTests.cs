/*
 * Checks the house advertisement network from its option text up to what the player sees and
 * hears. Most tests build a windowless game through Game(), reach the live parts with Adapter()
 * and Overlay(), and then move simulated time on by frames or seconds. Requests go in through the
 * adapter, answers come back through the static MasterAdsController, and retry times are read out
 * of the game's log. The rules, mixer and analytics doubles are static, so a game has to exist
 * before a test reads them. The last class runs the real executable as a separate process and
 * checks the same retry waits in its error output.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Game.UI.Ads;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Tests.Services;

public class HouseAdTests
{
    /// <summary>
    /// Parses the option text first, so a misspelt setting fails the test here instead of silently
    /// changing what it measures. It returns only once the home screen is up and the network has
    /// initialised, so callers can use the adapter at once. The caller owns the game and must
    /// dispose it.
    /// </summary>
    static TestGame Game(string ads = "fill=1,load=0", TimeProvider clock = null, bool waitForReady = true)
    {
        var settings = HouseAdSettings.Parse(ads, out var error);
        Assert.Null(error);
        var g = new TestGame(options: new MainSceneOptions { automated = true, ads = settings, clock = clock });
        g.WaitForHome();
        if (waitForReady) Assert.True(g.Session.RunUntil(() => Adapter(g).Network.initialised, 2f), "the house network starts");
        return g;
    }

    /// <summary>
    /// Searches the world on each call and takes the first adapter; a world without one throws
    /// here.
    /// </summary>
    static MaxAdController Adapter(TestGame g) => g.World.FindComponents<MaxAdController>()[0];
    static AdOverlay Overlay(TestGame g) => Adapter(g).Network.Overlay;

    /// <summary>
    /// Needs a network that fills interstitials: with that kind set to fail, the wait runs out
    /// after 5 s and the assertion ends the test. The two frames at the end let the overlay come up
    /// before the caller looks at it.
    /// </summary>
    static void ShowInterstitial(TestGame g)
    {
        var ads = Adapter(g);
        ads.LoadInterstitial();
        Assert.True(g.Session.RunUntil(ads.IsInterstitialReady, 5f), "an interstitial loads");
        Assert.True(ads.ShowInterstitial());
        g.Frames(2);
    }

    static float MasterDb(TestGame g)
    {
        Assert.True(AudioManager.Instance.Mixer.GetFloat(AudioManager.MasterVolume, out var db));
        return db;
    }

    /// <summary>
    /// Collects the times from log lines such as "LOAD REWARDED at 6.03 s", in log order, here
    /// 6.03. The text in what goes into the pattern unescaped, so it is read as a regular
    /// expression. ToList runs the query while the lock is still held; a lazy result would read the
    /// log after its release.
    /// </summary>
    static List<double> Times(TestGame g, string what)
    {
        var re = new Regex(what + @" at ([0-9.]+) s");
        lock (g.LogLines)
            return g.LogLines.Select(l => re.Match(l)).Where(m => m.Success).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
    }

    [Fact]
    public void TwelveLevelsWithTheHouseNetworkShowTheInterstitialsTheRulesAllow()
    {
        // every second set-up from level 2 on may show one (games 2, no time gate at this level): 2, 4, ... 12
        using var g = new TestGame(options: new MainSceneOptions { automated = true, ads = HouseAdSettings.Parse("fill=1,load=0.5,watch=auto", out _) });
        var results = new Bot.LevelBot(g.Session).PlayRange(1, 12, drawHint: true);
        Assert.All(results, r => Assert.True(r.won, r.ToString()));
        // The analytics log holds one JSON object per line. A line that does not parse, or has no
        // name, throws and so fails the test too.
        var names = File.ReadAllLines(Path.Combine(g.Session.DataDir, AnalyticsLog.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // Levels 2, 4, 6, 8, 10 and 12 make six, and each one shown must also report its revenue
        // once.
        Assert.Equal(6, names.Count(n => n == "ADS_INTERSTITIAL"));
        Assert.Equal(6, names.Count(n => n == "ADS_REVENUE_INTER"));
        Assert.DoesNotContain(names, n => n.StartsWith("INTER_", StringComparison.Ordinal));
    }

    /// <summary>
    /// The wait is two to the power of the failure count, capped at 64 s: 5 failures give 32, 6
    /// give 64, and 7 would give 128 but stay at 64. The row with 30 checks that a long run of
    /// failures still lands on the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2)] [InlineData(2, 4)] [InlineData(3, 8)] [InlineData(4, 16)] [InlineData(5, 32)] [InlineData(6, 64)] [InlineData(7, 64)] [InlineData(30, 64)]
    public void TheBackOffDoublesUpToAMinute(int failures, float seconds) => Assert.Equal(seconds, MaxAdController.BackOffSeconds(failures));

    [Theory]
    [InlineData("interstitial", "LOAD INTERSTITIAL")]
    [InlineData("rewarded", "LOAD REWARDED")]
    public void AFailingKindIsAskedAgainAfterTwoFourEightUpToSixtyFourSeconds(string kind, string line)
    {
        // Requests fall at about 0, 2, 6, 14, 30, 62, 126 and 190 s, so 200 s hold eight requests
        // and the seven gaps compared below; the next would come only at 254 s.
        using var g = Game("fill=1,load=0,fail=" + kind);
        g.Seconds(200);
        var at = Times(g, line);
        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).Take(7).ToArray();
        var expected = new double[] { 2, 4, 8, 16, 32, 64, 64 };
        // Checked before the loop, which would otherwise index past the end if too few requests
        // were logged.
        Assert.Equal(expected.Length, gaps.Length);
        // a refusal and its report take a frame each
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.06);
    }

    [Fact]
    public void OneLoadThatFillsStartsTheBackOffAgain()
    {
        using var g = Game("fill=1,load=0,fail=interstitial");
        g.Seconds(20); // failures after 0, 2, 6 and 14 s: the next wait is 16 s
        Assert.Equal(4, Adapter(g).interstitialRetryAttempt);
        // The pending wait is not cut short by this change. The next request still comes at about
        // 30 s, which the following 20 s, ending at about 40 s, take in.
        Adapter(g).Network.Settings.failKinds = AdKind.None;
        g.Seconds(20);
        Assert.Equal(0, Adapter(g).interstitialRetryAttempt);
        Assert.Same(Adapter(g), MasterAdsController.Instance.currentLoadedInterstitialCtr);
        ShowInterstitial(g);
        // Set after the show, which needs a load that fills, and before the close, which sends the
        // request that has to fail.
        Adapter(g).Network.Settings.failKinds = AdKind.Interstitial;
        int closed = Times(g, "LOAD INTERSTITIAL").Count;
        Overlay(g).Close();
        // the close asks for the next one, which fails: the first wait is 2 s again
        Assert.True(g.Session.RunUntil(() => Times(g, "LOAD INTERSTITIAL").Count > closed, 1f));
        // RunUntil stopped on the frame that logged the request, so the wait is measured from
        // here: nothing new after 1.9 s, exactly one more request by 2.1 s.
        int before = Times(g, "LOAD INTERSTITIAL").Count;
        g.Seconds(1.9f);
        Assert.Equal(before, Times(g, "LOAD INTERSTITIAL").Count);
        g.Seconds(0.2f);
        Assert.Equal(before + 1, Times(g, "LOAD INTERSTITIAL").Count);
    }

    /// <summary>
    /// The rows stand on both sides of the limit: 239 minutes still shows, while exactly 240
    /// already counts as expired.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    [InlineData(9 * 60, false)]
    public void AnAppOpenAdvertisementLastsFourHours(int minutes, bool shown)
    {
        // Age is measured on this clock and not on frame time, so hours can pass without running a
        // single frame.
        var clock = new AdjustableClock();
        using var g = Game(clock: clock);
        var ads = Adapter(g);
        Assert.True(g.Session.RunUntil(ads.IsOpenReady, 2f), "an app-open advertisement loads");
        clock.Advance(TimeSpan.FromMinutes(minutes));
        // An expired advertisement is not put on screen: the call logs the expiry and a new load
        // follows, which the last assertion waits for.
        ads.ShowOpen();
        g.Frames(2);
        Assert.Equal(shown, Overlay(g).Showing == AdKind.Open);
        Assert.Equal(!shown, g.LogHas("APP-OPEN EXPIRED"));
        if (!shown) Assert.True(g.Session.RunUntil(ads.IsOpenReady, 2f), "a fresh one is loaded in its place");
    }

    [Fact]
    public void TheNetworkAnswersOnALaterFrameNeverInsideTheRequest()
    {
        using var g = Game();
        var ads = Adapter(g);
        var rules = MasterAdsController.Instance;
        // Cleared so that a value seen later can only come from a new report by the network.
        rules.currentLoadedInterstitialCtr = null;
        ads.Network.Settings.loadSeconds = 0;
        g.Session.RunUntil(() => rules.currentLoadedInterstitialCtr != null, 1f);
        // a shown one is taken: the next load is announced only after frames have passed
        ShowInterstitial(g);
        Overlay(g).Close();
        rules.currentLoadedInterstitialCtr = null;
        ads.LoadInterstitial();
        // No frame has run since the request, so an answer given inside the call would already
        // show here, even with a load time of zero.
        Assert.Null(rules.currentLoadedInterstitialCtr);
        g.Session.RunUntil(() => !Overlay(g).FullScreenShowing, 1f);
        Assert.True(g.Session.RunUntil(() => rules.currentLoadedInterstitialCtr != null, 1f));
    }

    /// <summary>
    /// The refusal is the false return value. The two frames give a show that came late the time to
    /// appear on the overlay or in the log.
    /// </summary>
    [Fact]
    public void WithNothingLoadedAnInterstitialIsNotShownAndSaysSo()
    {
        using var g = Game("fill=1,load=0,fail=interstitial");
        Assert.False(Adapter(g).ShowInterstitial());
        g.Frames(2);
        Assert.False(Overlay(g).FullScreenShowing);
        Assert.False(g.LogHas("INTERSTITIAL DISPLAYED"));
    }

    /// <summary>How a rewarded video ends: "watch=auto" sees it through, "watch=close" closes it after a second, "press@S" closes it with the pointer after S seconds.</summary>
    [Theory]
    [InlineData("watch=auto", "true")]
    [InlineData("watch=close", "false")]
    [InlineData("press@4", "false")]
    [InlineData("press@16", "true")]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEnd(string how, string expected)
    {
        // Only the watch= rows go into the option text. The press@ rows keep the default, where
        // the player has to close the video.
        using var g = Game("fill=1,load=0" + (how.StartsWith("watch") ? "," + how : ""));
        Assert.True(g.Session.RunUntil(() => MasterAdsController.Instance.currentLoadedRewardCtr != null, 2f));
        var answers = new List<string>();
        MasterControl.ShowRewardedAd(ok => answers.Add(ok ? "true" : "false"));
        // The callback must not run inside the request; the answer comes only once the video has
        // ended.
        Assert.Empty(answers);
        g.Frames(2);
        Assert.Equal(AdKind.Rewarded, Overlay(g).Showing);
        if (how.StartsWith("press@"))
        {
            // Skips the six characters of "press@", so "press@16" waits 16 s. At 4 s the close
            // button already works but the reward is not yet earned; at 16 s it is.
            g.Seconds(float.Parse(how[6..], CultureInfo.InvariantCulture));
            Assert.True(g.Click("BtnAdClose"));
        }
        g.Seconds(20);
        Assert.False(Overlay(g).FullScreenShowing);
        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal(new[] { expected }, answers);
    }

    [Theory]
    [InlineData("BtnHint", "watch=auto", true)]
    [InlineData("BtnHint", "watch=close", false)]
    [InlineData("BtnSkip", "watch=auto", true)]
    [InlineData("BtnSkip", "watch=close", false)]
    public void TheHudsRewardsComeFromAHouseVideoWatchedToTheEnd(string button, string watch, bool paid)
    {
        using var g = Game("fill=1,load=0," + watch);
        g.StartLevel(3);
        // Takes away every hint held, leaving zero, so the hint button has to offer a video
        // instead of spending one.
        PrefInfo.AddHint(-PrefInfo.GetHint());
        Assert.True(g.Session.RunUntil(() => MasterAdsController.Instance.currentLoadedRewardCtr != null, 2f));
        Assert.True(g.Click(button));
        g.Frames(2);
        Assert.Equal(AdKind.Rewarded, Overlay(g).Showing);
        // The two seconds beyond the full length leave time for the video to close by itself and
        // for the reward to be handled.
        g.Seconds(AdOverlay.RewardedLength + 2);
        Assert.False(Overlay(g).FullScreenShowing);
        string reward = button == "BtnHint" ? "AD_SHOWHINT_" : "AD_SKIP_";
        Assert.Equal(paid, ServiceDoubles.Analytics.Sent.Any(e => e.StartsWith(reward, StringComparison.Ordinal)));
        // A paid skip moves from level 3 to 4; a video closed early leaves the player on 3.
        if (button == "BtnSkip") Assert.Equal(paid ? 4 : 3, g.Game.currentLevel);
    }

    /// <summary>
    /// The advertisement's hold on time is separate from the player's pause. Closing it must give
    /// back only its own hold: time runs again if the game was running, and stays at 0 if it was
    /// paused before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFullScreenAdvertisementHoldsTheClockAndSilencesTheMix(bool pausedBefore)
    {
        using var g = Game();
        g.StartLevel(1);
        if (pausedBefore) g.Game.PauseGame();
        ShowInterstitial(g);
        Assert.Equal(0f, g.World.Time.timeScale);
        Assert.Equal(AudioManager.SilentDb, MasterDb(g));
        // the window loses and regains the focus under the advertisement
        g.World.NotifyFocus(false); g.Frames(1);
        g.World.NotifyFocus(true); g.Frames(1);
        Assert.Equal(0f, g.World.Time.timeScale);
        // Frames go on for two seconds, yet scaled time must not move at all.
        double before = g.World.Time.time;
        g.Seconds(2);
        Assert.Equal(before, g.World.Time.time);
        // The close button is not offered at once, so the test waits for it, for 6 s at most.
        Assert.True(g.Session.RunUntil(() => Overlay(g).CloseOffered, 6f));
        Assert.True(g.Click("BtnAdClose"));
        g.Seconds(1);
        Assert.False(Overlay(g).FullScreenShowing);
        Assert.Equal(0f, MasterDb(g));
        Assert.Equal(pausedBefore ? 0f : 1f, g.World.Time.timeScale);
        Assert.Equal(pausedBefore, g.World.Time.IsHeld(TimeHolds.Pause));
    }

    [Fact]
    public void EscDuringAnAdvertisementDoesNotReachThePanelBelow()
    {
        using var g = Game();
        Assert.True(g.Click("BtnSetting"));
        g.Settle();
        Assert.True(PanelSetting.Instance.isShown);
        ShowInterstitial(g);
        // Several presses, because one that slipped through would close the settings panel on any
        // of them.
        for (int i = 0; i < 3; i++) { g.Back(); g.Settle(); }
        Assert.True(PanelSetting.Instance.isShown);
        Assert.True(Overlay(g).FullScreenShowing);
        Assert.True(g.Session.RunUntil(() => Overlay(g).CloseOffered, 6f));
        Assert.True(g.Click("BtnAdClose"));
        g.Settle();
        // The same key closes the panel once the advertisement is gone, which shows that the
        // earlier presses were held back and not merely without effect.
        g.Back();
        g.Settle();
        Assert.False(PanelSetting.Instance.isShown);
    }

    [Fact]
    public void APressOnTheAdvertisementDoesNotReachTheButtonBelow()
    {
        using var g = Game();
        // Measured before the advertisement covers the button, so the press below lands exactly
        // where the button lies.
        var start = UiPointer.CenterOf(g.World, "BtnStart");
        Assert.NotNull(start);
        ShowInterstitial(g);
        g.Input.Press(start.Value); g.Frames(2);
        g.Input.Release(start.Value); g.Frames(2);
        g.Settle();
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(PanelGame.Instance.isShown);
    }

    [Fact]
    public void TheBannerLiftsTheScreensByItsHeight()
    {
        using var g = Game();
        var ads = Adapter(g);
        var before = UiPointer.CenterOf(g.World, "BtnStart").Value;
        Assert.True(g.Session.RunUntil(() => ads.Network.IsReady(AdKind.Banner), 2f));
        Assert.True(ads.ShowBanner());
        g.Frames(2);
        var after = UiPointer.CenterOf(g.World, "BtnStart").Value;
        // The banner height is in canvas units and the pointer positions are in pixels; this scale
        // converts one into the other.
        float scale = g.World.FindComponents<Linewright.Runtime.UI.UiCanvas>().First(c => c.sceneObject.name == "ScreenCanvas").CurrentFrame.scale;
        // the home screen is that much shorter: its centred button rises by half the banner
        Assert.Equal(before.Y + AdOverlay.BannerHeight * scale / 2, after.Y, 1);
        Assert.Equal(AdOverlay.BannerHeight, Overlay(g).RoomMade);
        ads.HideBanner();
        g.Frames(2);
        Assert.Equal(before.Y, UiPointer.CenterOf(g.World, "BtnStart").Value.Y, 1);
    }

    /// <summary>
    /// The reverse order of the test above: the banner is up first, and a screen that has not
    /// started yet must still make room for it.
    /// </summary>
    [Fact]
    public void AScreenOpenedUnderABannerKeepsItsButtonsAboveIt()
    {
        using var g = Game();
        var ads = Adapter(g);
        Assert.True(g.Session.RunUntil(() => ads.Network.IsReady(AdKind.Banner), 2f));
        Assert.True(ads.ShowBanner());
        g.Frames(2);
        // the shop starts (and sets its safe area) only now, under the banner
        Assert.True(g.Click("BtnShop"));
        g.Seconds(1);
        float scale = g.World.FindComponents<Linewright.Runtime.UI.UiCanvas>().First(c => c.sceneObject.name == "ScreenCanvas").CurrentFrame.scale;
        // the button is 200 units tall: its bottom edge, half of it below its centre, stays above the banner
        float bottom = UiPointer.CenterOf(g.World, "BtnRandom").Value.Y - 100 * scale;
        // One pixel of tolerance covers rounding.
        Assert.True(bottom >= AdOverlay.BannerHeight * scale - 1, $"the random button reaches down to {bottom} px, into the banner");
    }

    [Fact]
    public void ABannerThatFailedIsAskedForAgainWhenItIsNextWanted()
    {
        using var g = Game("fill=1,load=0,fail=banner");
        var ads = Adapter(g);
        g.Seconds(1);
        Assert.False(ads.ShowBanner());
        g.Frames(2);
        // A failed banner is not retried on a timer. The second that follows brings nothing
        // although loads would now fill; the next ShowBanner still returns false but starts a
        // load, and the one after it succeeds.
        ads.Network.Settings.failKinds = AdKind.None;
        g.Seconds(1);
        Assert.False(Overlay(g).BannerShowing);
        Assert.False(ads.ShowBanner());
        g.Frames(3);
        Assert.True(ads.ShowBanner());
        Assert.True(Overlay(g).BannerShowing);
    }

    /// <summary>
    /// Settings left out keep their defaults, seen in the second row: fill 1, a load time of 1.5 s
    /// and the player closing. The keys may come in any order, and each text that parses marks the
    /// advertisements as explicitly enabled.
    /// </summary>
    [Theory]
    [InlineData("fill=1,load=0.5,watch=auto", 1f, 0.5f, AdKind.None, AdWatch.Auto)]
    [InlineData("fail=rewarded,interstitial", 1f, 1.5f, AdKind.Rewarded | AdKind.Interstitial, AdWatch.Player)]
    [InlineData("watch=close,fail=open,fill=0.25", 0.25f, 1.5f, AdKind.Open, AdWatch.Close)]
    public void TheAdsOptionReadsEverySetting(string text, float fill, float load, AdKind fail, AdWatch watch)
    {
        var s = HouseAdSettings.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal((fill, load, fail, watch, true), (s.fill, s.loadSeconds, s.failKinds, s.watch, s.explicitlyEnabled));
    }

    /// <summary>
    /// Each row breaks the format its own way: empty text, a fill outside 0 to 1, a load time that
    /// is no number, an unknown kind, watch word or key, and a word without a value. Parse must
    /// return null with a message, not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fill=2")]
    [InlineData("fill=-0.1")]
    [InlineData("load=abc")]
    [InlineData("fail=everything")]
    [InlineData("watch=maybe")]
    [InlineData("colour=red")]
    [InlineData("auto")]
    public void ABadAdsOptionIsRefusedWithAMessage(string text)
    {
        Assert.Null(HouseAdSettings.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

/// <summary>The executable with a network that refuses every interstitial and rewarded video.</summary>
public class HouseAdRunTests
{
    /// <summary>
    /// The 3600 frames make up the minute. Requests fall at about 0, 2, 6, 14 and 30 s, and the
    /// sixth would be due at 62 s, after the run has ended.
    /// </summary>
    [Fact]
    public void AMinuteOfRefusalsEndsWellAndWaitsTwoFourEightSixteenThenThirtyTwoSeconds()
    {
        using var dir = new TestGame.DataFolder();
        var exe = Path.Combine(Path.GetDirectoryName(typeof(CommandLine).Assembly.Location)!, "Linewright.dll");
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(exe);
        foreach (var a in new[] { "--headless", "--data-dir", Path.Combine(dir.Path, "data"), "--bench-frames", "3600", "--ads", "fail=rewarded,interstitial" }) psi.ArgumentList.Add(a);
        // The child inherits this process's environment; without these two removals, settings on
        // the developer's machine would reach the run.
        psi.Environment.Remove(CommandLine.RemoteConfigVariable);
        psi.Environment.Remove(CommandLine.AnalyticsUrlVariable);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read in the background while standard output is drained below. Reading the two streams
        // one after the other could block for good once the child fills the pipe nobody is
        // reading.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the run ends");
        Assert.Equal(0, p.ExitCode);
        foreach (var kind in new[] { "INTERSTITIAL", "REWARDED" })
        {
            // five refusals in the minute, each waiting twice as long as the one before
            var waits = Regex.Matches(stderr.Result, kind + @" LOAD FAILED \(told to fail\), attempt \d+, retry in (\d+) s").Select(m => m.Groups[1].Value);
            Assert.Equal(new[] { "2", "4", "8", "16", "32" }, waits);
            var at = Regex.Matches(stderr.Result, "LOAD " + kind + @" at ([0-9.]+) s").Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            var gaps = at.Zip(at.Skip(1), (a, b) => b - a).ToArray();
            // One fewer than the waits above: the 32 s wait is announced, but the run ends before
            // its request is sent.
            var expected = new double[] { 2, 4, 8, 16 };
            Assert.Equal(expected.Length, gaps.Length);
            for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.06);
        }
    }
}
