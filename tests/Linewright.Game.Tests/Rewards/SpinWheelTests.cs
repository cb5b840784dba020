/*
 * Plays the lucky wheel under a fake clock and checks the draw, the motion, the countdown and the
 * payment. Two times run side by side: frames and seconds move the game, while Advance moves the
 * clock that the free spin depends on. A typical case opens the wheel, rigs one cell to win,
 * presses spin, runs the wheel to its stop, waits out the offer delay and answers the gift panel.
 * A prize not yet handed over is kept as a pending cell in the preferences, with -1 for none, so
 * restarts can show that it is paid once. The draw and the prize list check need no game.
 */
using System.Globalization;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Linewright.Game.Tests.Rewards;

/// <summary>The lucky wheel under a fake clock, played through the pointer and the keys.</summary>
public class SpinWheelTests
{
    static PanelSpin Wheel => PanelSpin.Instance;
    static PanelGiftSpin Gift => PanelGiftSpin.Instance;
    static SpinRewardController Rules => SpinRewardController.Instance;

    /// <summary>
    /// Ties one game to its own clock. Two runs on the same folder stand for a restart, and the
    /// first must be disposed before the second begins.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly TestGame g;
        public readonly FakeTimeProvider clock;
        public Run(string dir, string at, int seed = 7)
        {
            // The added Z makes the text UTC; without it Parse would take the time zone of the
            // machine running the tests.
            clock = new FakeTimeProvider(DateTimeOffset.Parse(at + "Z", CultureInfo.InvariantCulture));
            // Local time equals the text given to the constructor, so stored times and countdowns
            // can be compared with fixed strings.
            clock.SetLocalTimeZone(TimeZoneInfo.Utc);
            g = new TestGame(dir, new MainSceneOptions { automated = true, clock = clock, seed = seed });
        }
        public void Dispose() => g.Dispose();
    }

    /// <summary>Home, then the wheel button.</summary>
    static void OpenWheel(TestGame g)
    {
        g.WaitForHome();
        Assert.True(g.Click("BtnWheel"), "the home screen has the wheel button");
        g.Settle();
        Assert.True(Wheel.isShown);
    }

    /// <summary>Only cell <paramref name="cell"/> can win; answers its prize.</summary>
    static RewardData Rig(int cell)
    {
        // Changes the prizes of the running game in place, so it has to be called after the wheel
        // is open and before the press that spins. With weight 1 against seven zeros, any draw
        // lands on the cell.
        var list = Rules.GetListRewardData();
        for (int i = 0; i < list.Count; i++) list[i].ratio = i == cell ? 1 : 0;
        return list[cell];
    }

    /// <summary>Only cell <paramref name="cell"/> can win, with this prize (for this run only).</summary>
    static void Rig(int cell, RewardType type, int value)
    {
        // The changed type and value are gone after a restart. Cases that restart use the other
        // overload and read the shipped value instead.
        var prize = Rig(cell);
        prize.type = type;
        prize.value = value;
    }

    /// <summary>
    /// The shortest signed turn in degrees, from -180 up to but not including 180. In C# the
    /// remainder keeps its sign, hence the 540: from 350 to 10 gives -340 + 540 = 200, less 180 is
    /// 20, and from 10 to 350 gives -20.
    /// </summary>
    static float Delta(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    /// <summary>Runs the spin frame by frame; answers the largest move in one frame.</summary>
    static float SpinToTheEnd(TestGame g)
    {
        float largest = 0f, last = Wheel.wheelAngle;
        // The limit is 1200 frames, or 20 s at 60 frames a second, so a wheel that never stops
        // fails the test instead of hanging it.
        for (int f = 0; f < 60 * 20 && Wheel._isSpinning; f++)
        {
            // A button passes when it is hidden or not interactable; only one that is both visible
            // and usable would let a second spin start.
            Assert.False(Wheel.btn_Spin.interactable && Wheel.btn_Spin.sceneObject.activeSelfFlag, "the free button is unclickable while the wheel turns");
            Assert.False(Wheel.btn_SpinAds.interactable && Wheel.btn_SpinAds.sceneObject.activeSelfFlag, "the advertisement button is unclickable while the wheel turns");
            g.Frames(1);
            // Measured with Delta, so that passing from 359 to 1 counts as 2 degrees and not as
            // 358.
            largest = MathF.Max(largest, MathF.Abs(Delta(last, Wheel.wheelAngle)));
            last = Wheel.wheelAngle;
        }
        // Tells a real stop from a loop that merely ran into its frame limit.
        Assert.False(Wheel._isSpinning, "the spin ends");
        return largest;
    }

    [Theory]
    [InlineData(new[] { 10, 0, 10, 0, 10, 0, 10, 0 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 5 })]
    [InlineData(new[] { 16, 4, 14, 12, 8, 20, 4, 6 })]
    public void EachCellWinsWithItsWeightOverTheTotal(int[] weights)
    {
        var list = weights.Select(w => new RewardData(RewardType.COIN, 1, w)).ToList();
        // A fixed seed gives the same draws on each run, so the tolerance below cannot fail by
        // chance now and then.
        var random = new Random(12345);
        const int draws = 40_000;
        var wins = new int[weights.Length];
        for (int i = 0; i < draws; i++) wins[SpinRewardController.Choose(list, random)]++;
        double total = weights.Sum();
        for (int i = 0; i < weights.Length; i++)
        {
            // A zero weight must never win, not even once. The others may differ by 0.01 from
            // their share: a weight of 20 in a total of 84 should win about 0.238 of the draws.
            // With 40,000 draws the standard error is at most 0.0025, a quarter of that margin.
            if (weights[i] == 0) Assert.Equal(0, wins[i]);
            else Assert.InRange(wins[i] / (double)draws, weights[i] / total - 0.01, weights[i] / total + 0.01);
        }
    }

    [Fact]
    public void WithNoWeightAtAllTheFirstCellWins()
    {
        var list = Enumerable.Range(0, 8).Select(_ => new RewardData(RewardType.COIN, 1, 0)).ToList();
        // Without any weight there is nothing to draw from, and index 0 is the agreed answer. The
        // empty list gives 0 as well and does not throw.
        Assert.Equal(0, SpinRewardController.Choose(list, new Random(1)));
        Assert.Equal(0, SpinRewardController.Choose(new List<RewardData>(), new Random(1)));
    }

    /// <summary>
    /// The text is the reason expected inside the log line, so it has to match the wording of the
    /// check exactly. The negative weight sits at index 3 among valid ones.
    /// </summary>
    public static TheoryData<string, List<RewardData>> BadPrizeLists => new()
    {
        { "7 prizes instead of 8", Enumerable.Range(0, 7).Select(_ => new RewardData(RewardType.COIN, 5)).ToList() },
        { "9 prizes instead of 8", Enumerable.Range(0, 9).Select(_ => new RewardData(RewardType.COIN, 5)).ToList() },
        { "a negative weight", Enumerable.Range(0, 8).Select(i => new RewardData(RewardType.COIN, 5, i == 3 ? -2 : 1)).ToList() },
        { "no prize list", null },
    };

    [Theory]
    [MemberData(nameof(BadPrizeLists))]
    public void APrizeListTheWheelCannotUseIsRefusedWithALogLine(string why, List<RewardData> list)
    {
        var lines = new List<string>();
        List<RewardData> used;
        // The capture ends with this statement, so only lines logged by the check are collected.
        // The lock keeps the list whole if a line arrives from another thread.
        using (Linewright.Runtime.Diagnostics.Log.Capture((_, l) => { lock (lines) lines.Add(l); }))
            used = SpinRewardController.CheckedPrizes(list);
        // A refused list is replaced and not merely reported: even for null the caller gets a full
        // set of eight prizes without negative weights.
        Assert.Equal(SpinRewardController.Cells, used.Count);
        Assert.All(used, r => Assert.True(r.ratio >= 0));
        Assert.Contains(lines, l => l.Contains("prize list refused (" + why + ")"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(2024)]
    public void TheWheelNeverJumpsAndStopsExactlyOnTheChosenCell(int seed)
    {
        using var r = new Run(null, "2025-03-01T12:00", seed);
        var g = r.g;
        OpenWheel(g);
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        Assert.True(Wheel._isSpinning);
        float largest = SpinToTheEnd(g);
        // The speed is in degrees per second and a frame lasts 1/60 s, so a top speed of 720 would
        // allow 12 degrees a frame. The lower bound of half that shows that the wheel really
        // gathered speed.
        float oneFrame = Wheel._maxSpinVelocity / 60f;
        Assert.InRange(largest, oneFrame * 0.5f, oneFrame + 1e-3f);
        int cell = Rules.SpinRewardIndex;
        // Compared as a turn, so that angles a full circle apart count as equal. The stop must
        // match the chosen cell to three decimals.
        Assert.Equal(0f, Delta(Wheel.GetItemAngle(cell), Wheel.wheelAngle), 3);
        // the prize comes a quarter second after the wheel stopped
        Assert.False(Gift.isShown);
        g.Seconds(PanelSpin.OfferDelay + 0.05f);
        Assert.True(Gift.isShown);
        Assert.True(g.LogHas("SPIN: REWARD "));
    }

    [Theory]
    [InlineData(0f, 720f, 360f)]
    [InlineData(720f, -5f, 720f)]
    [InlineData(float.NaN, 720f, 0f)]
    public void SpeedsThatCouldNeverStopTheWheelAreRefused(float top, float up, float down)
    {
        using var r = new Run(null, "2025-03-01T12:00");
        var g = r.g;
        OpenWheel(g);
        // The speeds are spoiled after the panel has opened and before the press, so the check has
        // to happen when a spin starts.
        Wheel._maxSpinVelocity = top;
        Wheel._accelerationVelocity = up;
        Wheel._deaccelerationVelocity = down;
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        // The returned step is not needed here; the frame limit inside is what catches a wheel
        // that would turn for ever.
        SpinToTheEnd(g);
        Assert.Equal(0f, Delta(Wheel.GetItemAngle(Rules.SpinRewardIndex), Wheel.wheelAngle), 3);
        Assert.True(g.LogHas("refused, using"));
    }

    [Fact]
    public void OnTheFirstStartTheFreeSpinIsThereAndAfterItTheCountdownAndTheAdvertisementButton()
    {
        using var r = new Run(null, "2025-03-01T12:00");
        var g = r.g;
        OpenWheel(g);
        Assert.True(Wheel.btn_Spin.sceneObject.activeSelfFlag);
        Assert.False(Wheel.btn_SpinAds.sceneObject.activeSelfFlag);
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        // The free spin is used up at the press, before the wheel has stopped, so leaving early
        // does not give it back.
        Assert.Equal(0, Prefs.GetInt(PrefInfo.Keys.SpinFree));
        SpinToTheEnd(g);
        g.Seconds(0.5f);
        Assert.True(Gift.isShown);
        // The gift panel accepts a refusal only after this delay; an earlier back key would not
        // take the plain prize.
        g.Seconds(PanelGiftSpin.NoThanksDelay);
        g.Back();
        g.Seconds(1.6f);
        Assert.False(Gift.isShown);
        Assert.False(Wheel.btn_Spin.sceneObject.activeSelfFlag);
        Assert.True(Wheel.btn_SpinAds.sceneObject.activeSelfFlag && Wheel.btn_SpinAds.interactable);
        // Several seconds of game time have passed, yet the full day is still shown, because the
        // fake clock has not been advanced.
        Assert.Equal("Free spin in 24:00:00", Wheel._freeSpin_TMP.text);
        r.clock.Advance(TimeSpan.FromSeconds(1));
        g.Frames(1);
        Assert.Equal("Free spin in 23:59:59", Wheel._freeSpin_TMP.text);
    }

    /// <summary>The last free spin stored this many hours from the start (NaN: unreadable), then hours on the clock → the free spin there at start and after them.</summary>
    [Theory]
    [InlineData(-23.0, false, 1.01, true)]
    [InlineData(-24.0, true, 0.0, true)]
    [InlineData(-0.2, false, 23.5, false)]
    [InlineData(8760.0, false, 24.01, true)]   // a year ahead: the clock was set back
    [InlineData(1.0, false, 24.01, true)]
    [InlineData(double.NaN, true, 0.0, true)]
    public void TheFreeSpinComesBackADayAfterTheLastOneAndNeverLater(double lastHours, bool freeAtStart, double hoursLater, bool freeThen)
    {
        using var dir = new TestGame.DataFolder();
        var start = new DateTime(2025, 3, 1, 12, 0, 0);
        // The first run only creates the stored state. The second starts at the same instant, so
        // the hours in the rows count from its start.
        using (var first = new Run(dir.Path, "2025-03-01T12:00"))
        {
            first.g.WaitForHome();
            // An unreadable time counts as no earlier spin, which makes the free one available at
            // once.
            Prefs.SetString(PrefInfo.Keys.SpinLastTime, double.IsNaN(lastHours) ? "31-13-2025 99" : Converter.DateToString(start.AddHours(lastHours)));
            Prefs.SetInt(PrefInfo.Keys.SpinFree, 0);
        }
        using var r = new Run(dir.Path, "2025-03-01T12:00");
        var g = r.g;
        OpenWheel(g);
        Assert.Equal(freeAtStart, SpinRewardController.HasFreeSpin());
        // A stored time in the future must not lengthen the wait. One hour ahead would mean 25
        // hours, but the wait is held to 24, so 24.01 hours on the clock bring the spin back.
        Assert.True(Rules.GetTimeLeft() <= 24 * 3600, "never more than a day to wait");
        // For a spin 23 hours ago one hour is left, so 1.01 hours are enough. For one 0.2 hours
        // ago 23.8 are left, so 23.5 are not.
        r.clock.Advance(TimeSpan.FromHours(hoursLater));
        g.Frames(2);
        Assert.Equal(freeThen, SpinRewardController.HasFreeSpin());
        Assert.Equal(freeThen, Wheel.btn_Spin.sceneObject.activeSelfFlag);
    }

    [Fact]
    public void TheCountdownAndTheHomeBadgeFollowTheClockEvenWithTheGamePaused()
    {
        using var dir = new TestGame.DataFolder();
        using (var first = new Run(dir.Path, "2025-03-01T12:00")) first.g.WaitForHome(); // the first home showing leaves the badge alone
        using var r = new Run(dir.Path, "2025-03-01T12:05");
        var g = r.g;
        g.WaitForHome();
        var badge = PanelHome.Instance.freeSpinNotiObj;
        Assert.True(badge.activeSelfFlag, "a free spin is waiting");
        Assert.True(g.Click("BtnWheel"));
        g.Settle();
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        SpinToTheEnd(g);
        // Covers the wait before the gift opens and the one before its refusal button works, with
        // a little to spare.
        g.Seconds(PanelSpin.OfferDelay + PanelGiftSpin.NoThanksDelay + 0.2f);
        Assert.True(g.Click("BtnNoThanks", "PanelGiftSpin"));
        g.Seconds(1.6f);
        // Stops game time while the clock goes on. The countdown still falls by five hours to
        // 19:00:00, so it is read from the clock and not added up from frames.
        g.World.Time.timeScale = 0f;
        r.clock.Advance(TimeSpan.FromHours(5));
        g.Frames(2);
        Assert.Equal("Free spin in 19:00:00", Wheel._freeSpin_TMP.text);
        g.World.Time.timeScale = 1f;
        Assert.True(g.Click("BtnBack", "PanelSpin"));
        g.Settle();
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(badge.activeSelfFlag);
        // 5 + 19 hours complete the day exactly. Home is already open, so the badge has to notice
        // this by itself within two frames.
        r.clock.Advance(TimeSpan.FromHours(19));
        g.Frames(2);
        Assert.True(badge.activeSelfFlag, "the badge comes back while home stays open");
    }

    [Fact]
    public void OnTheFirstHomeScreenTheBadgeIsLeftAlone()
    {
        using var r = new Run(null, "2025-03-01T12:00");
        r.g.WaitForHome();
        r.g.Seconds(1f);
        // A free spin is available at this point, so the hidden badge comes from the first showing
        // of home and not from a missing spin.
        Assert.True(SpinRewardController.HasFreeSpin());
        Assert.False(PanelHome.Instance.freeSpinNotiObj.activeSelfFlag);
    }

    [Fact]
    public void EscWhileTheWheelTurnsDoesNothingAndThePrizeComesAsUsual()
    {
        using var r = new Run(null, "2025-03-01T12:00");
        var g = r.g;
        OpenWheel(g);
        Rig(3, RewardType.COIN, 200);
        int coins = PrefInfo.GetCoin();
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        g.Seconds(0.5f);
        g.Back();
        g.Frames(3);
        g.Back();
        Assert.True(Wheel.isShown && Wheel._isSpinning, "the wheel keeps turning");
        SpinToTheEnd(g);
        g.Back();   // handing the prize over: still nothing
        Assert.True(Wheel.isShown);
        g.Seconds(PanelSpin.OfferDelay + 0.05f);
        Assert.True(Gift.isShown);
        // With the gift on the screen nothing has been paid yet; the coins arrive only with the
        // player's answer.
        Assert.Equal(coins, PrefInfo.GetCoin());
        g.Seconds(1.1f);
        g.Back();   // takes the plain prize
        g.Seconds(1.6f);
        Assert.Equal(coins + 200, PrefInfo.GetCoin());
        Assert.False(Wheel.isLock);
        g.Back();   // the refused requests kept the wheel on the back stack: Esc still leaves it for home
        g.Seconds(0.6f);
        Assert.False(Wheel.isShown);
        Assert.True(PanelHome.Instance.isShown);
    }

    /// <summary>
    /// The first three endings stay in the same game, which must pay at once. The two Quit endings
    /// dispose the game with the prize still pending, and the next start pays it.
    /// </summary>
    public enum Leave { ClosePanelMidSpin, ClosePanelWhileHandingOver, CloseGiftUnanswered, QuitMidSpin, QuitOverTheGift }

    [Theory]
    [InlineData(Leave.ClosePanelMidSpin)]
    [InlineData(Leave.ClosePanelWhileHandingOver)]
    [InlineData(Leave.CloseGiftUnanswered)]
    [InlineData(Leave.QuitMidSpin)]
    [InlineData(Leave.QuitOverTheGift)]
    public void LeavingBeforeThePrizeIsTakenPaysItOnceAndLeavesTheButtonsUsable(Leave leave)
    {
        using var dir = new TestGame.DataFolder();
        int coins, prize;
        using (var r = new Run(dir.Path, "2025-03-01T12:00"))
        {
            var g = r.g;
            OpenWheel(g);
            prize = Rig(3).value;   // the stored cell is paid from the shipped prizes after a restart
            coins = PrefInfo.GetCoin();
            Assert.True(g.Click("BtnSpin", "PanelSpin"));
            g.Seconds(1f);
            // QuitMidSpin needs no case here: the run just goes on until the end of the block
            // disposes the game.
            switch (leave)
            {
                case Leave.ClosePanelMidSpin: Wheel.Close(); break;
                // Three frames are 0.05 s, well inside the quarter second between the stop of the
                // wheel and the opening of the gift.
                case Leave.ClosePanelWhileHandingOver: SpinToTheEnd(g); g.Frames(3); Wheel.Close(); break;
                case Leave.CloseGiftUnanswered: SpinToTheEnd(g); g.Seconds(0.5f); Assert.True(Gift.isShown); Gift.Hide(); break;
                case Leave.QuitOverTheGift: SpinToTheEnd(g); g.Seconds(0.5f); Assert.True(Gift.isShown); break;
            }
            g.Seconds(2f);
            if (leave is Leave.QuitMidSpin or Leave.QuitOverTheGift) Assert.Equal(coins, PrefInfo.GetCoin());
            else
            {
                Assert.Equal(coins + prize, PrefInfo.GetCoin());
                Assert.False(Gift.isShown);
                // Opened again directly, to show that the early exit left neither the lock nor a
                // disabled button behind.
                Wheel.Show();
                g.Settle();
                Assert.False(Wheel.isLock);
                Assert.True(Wheel.btn_SpinAds.sceneObject.activeSelfFlag && Wheel.btn_SpinAds.interactable, "the buttons work again");
            }
        }
        // Two restarts, because the first may pay a pending prize and clear it to -1, and the
        // second must then find nothing more to pay.
        for (int restart = 0; restart < 2; restart++)
        {
            using var r = new Run(dir.Path, "2025-03-01T12:30");
            r.g.WaitForHome();
            Assert.Equal(coins + prize, PrefInfo.GetCoin());
            Assert.Equal(-1, PrefInfo.GetSpinPending());
        }
    }

    public enum Answer { Plain, Back, Ad, FailedAdThenPlain }

    [Theory]
    [InlineData(RewardType.COIN, Answer.Plain, 200)]
    [InlineData(RewardType.COIN, Answer.Back, 200)]
    [InlineData(RewardType.COIN, Answer.Ad, 400)]
    [InlineData(RewardType.COIN, Answer.FailedAdThenPlain, 200)]
    [InlineData(RewardType.HINT, Answer.Ad, 4)]
    [InlineData(RewardType.HINT, Answer.Plain, 2)]
    public void ACoinOrHintPrizeIsPaidOnceOrDoubledForAnAdvertisement(RewardType type, Answer answer, int paid)
    {
        using var r = new Run(null, "2025-03-01T12:00");
        var g = r.g;
        OpenWheel(g);
        // The amounts 200 and 2 are the plain prizes; the watched video doubles them to the 400
        // and 4 in the rows.
        Rig(2, type, type == RewardType.COIN ? 200 : 2);
        int coins = PrefInfo.GetCoin(), hints = PrefInfo.GetHint();
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        SpinToTheEnd(g);
        g.Seconds(PanelSpin.OfferDelay + PanelGiftSpin.NoThanksDelay + 0.2f);
        Assert.Equal(type == RewardType.COIN ? "+200" : "x2", Gift.tmpValue.text);
        switch (answer)
        {
            case Answer.Plain: Assert.True(g.Click("BtnNoThanks", "PanelGiftSpin")); break;
            case Answer.Back: g.Back(); break;
            case Answer.Ad:
                Assert.True(g.Click("BtnClaimX2", "PanelGiftSpin"));
                // If the back key were obeyed here, it would take the plain prize and the video
                // would then pay on top of it.
                g.Back();   // waits for the answer
                ServiceDoubles.Ads.OnRewarded();
                break;
            case Answer.FailedAdThenPlain:
                Assert.True(g.Click("BtnClaimX2", "PanelGiftSpin"));
                // Closing the video without a reward keeps the offer open, so the plain prize can
                // still be taken afterwards.
                ServiceDoubles.Ads.OnRewardedClosed();
                g.Seconds(0.3f);
                Assert.True(g.Click("BtnNoThanks", "PanelGiftSpin"));
                break;
        }
        g.Frames(2);
        // The prize is settled by now. Another back key and a late second reward must change
        // nothing, which the sums below would reveal.
        g.Back();
        ServiceDoubles.Ads.OnRewarded();
        g.Seconds(2f);
        g.Back();
        Assert.False(Gift.isShown);
        // Both purses are checked in each row, so a prize paid in the wrong currency fails as
        // well.
        Assert.Equal(coins + (type == RewardType.COIN ? paid : 0), PrefInfo.GetCoin());
        Assert.Equal(hints + (type == RewardType.HINT ? paid : 0), PrefInfo.GetHint());
        Assert.Equal(-1, PrefInfo.GetSpinPending());
        if (answer == Answer.Ad) Assert.Contains("SPIN_DOUBLEREWARD_2", ServiceDoubles.Analytics.Sent);
    }

    [Fact]
    public void AnAdvertisementSpinTurnsTheWheelOnlyWhenTheVideoWasWatched()
    {
        using var r = new Run(null, "2025-03-01T12:00");
        var g = r.g;
        // Removes the free spin before the wheel opens. The stored time is one hour before the
        // start of the clock, so none is due and the advertisement button appears.
        Prefs.SetInt(PrefInfo.Keys.SpinFree, 0);
        Prefs.SetString(PrefInfo.Keys.SpinLastTime, "01032025 110000");
        OpenWheel(g);
        Assert.True(g.Click("BtnSpinAds", "PanelSpin"));
        ServiceDoubles.Ads.OnRewardedClosed();
        g.Frames(2);
        Assert.False(Wheel._isSpinning);
        // A video closed early must give the button back, or the second attempt could not be made.
        Assert.True(Wheel.btn_SpinAds.interactable);
        Assert.True(g.Click("BtnSpinAds", "PanelSpin"));
        ServiceDoubles.Ads.OnRewarded();
        g.Frames(2);
        Assert.True(Wheel._isSpinning);
        Assert.Contains("SPIN_ADS", ServiceDoubles.Analytics.Sent);
    }

    [Fact]
    public void WinningTheSkinCellWithOneLockedSkinLeftUnlocksItAndTurnsTheCellIntoCoins()
    {
        using var r = new Run(null, "2025-03-01T12:00");
        var g = r.g;
        var skins = SkinManager.Instance;
        // Leaves only the highest id locked, so the skin that will be won is known in advance.
        for (int i = 0; i < skins.totalSkinCount - 1; i++) PrefInfo.UnlockSkin(i);
        int last = skins.totalSkinCount - 1;
        OpenWheel(g);
        Rig(SpinRewardController.SkinCell, RewardType.SKIN, 1);
        Assert.True(g.Click("BtnSpin", "PanelSpin"));
        SpinToTheEnd(g);
        g.Seconds(PanelSpin.OfferDelay + 0.1f);
        Assert.True(Gift.isShown);
        Assert.Equal(last, Gift.skinGiven);
        // Unlike coins, the skin is unlocked and selected before OK is pressed, and the pending
        // cell is already cleared.
        Assert.True(PrefInfo.IsSkinUnlocked(last));
        Assert.Equal(last, PrefInfo.GetSelectedSkin());
        Assert.Equal(last, Gift.UI3DCar.shown);
        Assert.Equal(-1, PrefInfo.GetSpinPending());
        Assert.True(g.Click("BtnOK", "PanelGiftSpin"));
        g.Seconds(1f);
        var cell = Rules.GetListRewardData()[SpinRewardController.SkinCell];
        // No locked skin is left to win, so the cell now holds coins. The type and the value are
        // compared together as one tuple, and the label below has to follow them.
        Assert.Equal((RewardType.COIN, SpinRewardController.SkinCellCoins), (cell.type, cell.value));
        Assert.False(Gift.isShown);
        Assert.Equal("+1500", Wheel._uISpinRewardItems[SpinRewardController.SkinCell].descrciption.text);
    }

    [Fact]
    public void TheReviewDialogAndTheDailyGiftNeverOpenOverEachOther()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2025-03-01T12:00Z", CultureInfo.InvariantCulture));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        using var g = new TestGame(null, new MainSceneOptions { automated = true, clock = clock });
        // The daily gift has to be allowed in this case; the switch is static and is cleared
        // before home appears.
        DailyRewardController.suppressed = false;
        g.WaitForHome();
        PanelReview.Instance.Show();
        g.Frames(2);
        // Asks for the gift while the review dialog is already open, so it has to wait its turn.
        DailyRewardController.Instance.ShowReward(DailyRewardController.GetRewardedCount());
        // Looks at each of 120 frames, about two seconds, because an overlap of a single frame
        // would escape a check made only at the end.
        for (int f = 0; f < 120; f++)
        {
            g.Frames(1);
            Assert.False(PanelReview.Instance.isShown && GiftDailyPopUp.Instance.isShown, "both open at frame " + f);
        }
        Assert.True(PanelReview.Instance.isShown);
        Assert.True(g.Click("BtnNotNow", "PanelReview"));
        Assert.True(g.Session.RunUntil(() => GiftDailyPopUp.Instance.isShown, 2f), "the gift comes once the dialog closed");
        Assert.False(PanelReview.Instance.isShown);
    }

    [Fact]
    public void TheWheelScriptsSpinADayApartAndSurviveAClockSetBackAYear()
    {
        // The three scripts share one folder, so each goes on from the preferences that the one
        // before it left, and their order matters.
        using var dir = new TestGame.DataFolder();
        var runs = new[]
        {
            ("1-free-spin.txt", "2025-03-01T12:00:00"), ("2-a-day-later.txt", "2025-03-02T12:01:00"), ("3-clock-back.txt", "2024-03-02T12:00:00"),
        };
        foreach (var (file, clock) in runs)
        {
            string script = Path.Combine(RepositoryRoot(), "docs", "scripts", "wheel", file);
            // The script takes its clock from the command line. The third run starts exactly a
            // year before noon of the second day, and the fixed seed makes the draws repeatable.
            var cmd = CommandLine.Parse(new[] { "--script", script, "--clock", clock, "--data-dir", dir.Path, "--seed", "3" });
            Assert.Null(cmd.error);
            var output = new StringWriter();
            int code = ScriptRun.Run(cmd, output, new StringWriter());
            Assert.True(code == 0, file + ": " + output);
        }
        using var store = new PreferenceStore(Path.Combine(dir.Path, "progress.db"));
        Assert.Equal(1, store.GetInt(PrefInfo.Keys.SpinFree));
        // The second argument is the answer for a missing key, so a pending cell that was never
        // written passes just like one cleared to -1.
        Assert.Equal(-1, store.GetInt(PrefInfo.Keys.SpinPending, -1));
    }

    static string RepositoryRoot()
    {
        // The scripts are read from the source tree and not from the build output, so the search
        // climbs from the binaries' folder to the one that holds the solution file, and throws if
        // there is none.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Linewright.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }
}
