/*
 * Plays the daily gift through a running game whose clock the test chooses. Start builds a game at
 * a given local time, ReachGift wins a level and presses Next to bring the pop-up, and TakePlain
 * takes the gift without the advertisement. The tests then compare the pop-up with the stored
 * preferences. Those are reached through statics, so they are read while the game concerned is
 * still alive. Tests over several days give successive games one data folder and dispose each
 * before starting the next.
 */
using System.Globalization;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Tests.UI;
using Linewright.Runtime.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Linewright.Game.Tests.Rewards;

/// <summary>The daily gift under a fake clock: when it comes, what it pays, and that it pays once.</summary>
public class DailyGiftTests
{
    static GiftDailyPopUp Gift => GiftDailyPopUp.Instance;

    static TestGame Start(string dir, string at)
    {
        // The appended "Z" reads the text as UTC, and with the local zone also set to UTC the
        // game's local time is exactly the text, whatever the machine's zone. So
        // "2025-03-01T23:59" is one minute before the game's midnight.
        var clock = new FakeTimeProvider(DateTimeOffset.Parse(at + "Z", CultureInfo.InvariantCulture));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var g = new TestGame(dir, new MainSceneOptions { automated = true, clock = clock });
        // The flag is static and outlives a game, so it is cleared for each start, before
        // ReachGift drives the game to the gift.
        DailyRewardController.suppressed = false;
        return g;
    }

    /// <summary>Level 1 from home, won, then Next: where the gift of the day comes up.</summary>
    static bool ReachGift(TestGame g)
    {
        // The clicks on the way are asserted, so a false result means that no gift came, not that
        // the route to it broke.
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Seconds(1f);
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        g.Seconds(3f);
        Assert.True(g.Click("BtnNext"));
        g.Seconds(1.5f);
        return Gift.isShown;
    }

    static void TakePlain(TestGame g)
    {
        // The plain button is pressed only after its delay has run out, with 0.2 seconds to spare;
        // the later 1.6 seconds let the pop-up close.
        g.Seconds(GiftDailyPopUp.NoThanksDelay + 0.2f);
        Assert.True(g.Click("BtnNoThanks"));
        g.Seconds(1.6f);
        Assert.False(Gift.isShown);
    }

    /// <summary>Starts at these local times, one data folder → the gift offered at each ("-": none).</summary>
    [Theory]
    [InlineData("2025-03-01T10:00", "0")]
    [InlineData("2025-03-01T23:59 2025-03-02T00:01", "0 1")]
    [InlineData("2025-03-01T08:00 2025-03-01T22:00", "0 -")]
    [InlineData("2025-03-01T12:00 2025-03-03T12:00 2025-03-02T12:00 2025-03-03T18:00", "0 1 - -")]
    [InlineData("2025-03-01T23:59 2025-03-02T00:01 2025-03-01T12:00 2025-03-02T00:05", "0 1 - -")]
    [InlineData("2025-03-02T12:00 2025-03-01T12:00 2025-03-03T12:00", "0 - 1")]
    [InlineData("2025-03-01T12:00 2025-03-09T12:00 2025-03-10T12:00", "0 1 2")]
    public void AGiftComesOnlyOnADayLaterThanAnyCountedBefore(string starts, string offered)
    {
        // One folder serves all the starts, so the last counted day carries over. In the fourth
        // row 3 March gives gift 1; 2 March is then earlier and 18:00 on 3 March is the same day,
        // so neither gives any. In the last row eight days pass and the gift is still 1: gifts are
        // counted, not days.
        using var dir = new TestGame.DataFolder();
        var times = starts.Split(' ');
        var expected = offered.Split(' ');
        for (int i = 0; i < times.Length; i++)
        {
            // Disposed at the end of each pass, also on continue, so the next start finds the
            // folder released.
            using var g = Start(dir.Path, times[i]);
            bool shown = ReachGift(g);
            Assert.True(shown == (expected[i] != "-"), $"start {i} at {times[i]}: shown {shown}");
            if (!shown) continue;
            Assert.Equal(int.Parse(expected[i]), Gift.day);
            TakePlain(g);
        }
    }

    /// <summary>
    /// Only the answers in which the advertisement is rewarded pay twice the gift; a failed one
    /// leaves the plain amount to be taken.
    /// </summary>
    public enum Answer { Plain, Back, Ad, BackAndPlainDuringAd, FailedAdThenPlain, FailedAdThenBack }

    /// <summary>Gift number (0: 50 coins, 1: one hint) and the answer → times the gift is paid.</summary>
    [Theory]
    [InlineData(0, Answer.Plain, 1)]
    [InlineData(0, Answer.Back, 1)]
    [InlineData(0, Answer.Ad, 2)]
    [InlineData(0, Answer.BackAndPlainDuringAd, 2)]
    [InlineData(0, Answer.FailedAdThenPlain, 1)]
    [InlineData(1, Answer.Plain, 1)]
    [InlineData(1, Answer.Ad, 2)]
    [InlineData(1, Answer.BackAndPlainDuringAd, 2)]
    [InlineData(1, Answer.FailedAdThenBack, 1)]
    public void TheGiftIsPaidExactlyOnceWhateverThePlayerPresses(int count, Answer answer, int times)
    {
        using var g = Start(null, "2025-03-01T12:00");
        PrefInfo.SetCountGetReward(count);
        Assert.True(ReachGift(g));
        // Read once the gift is up, so whatever winning the level paid is not counted as part of
        // it.
        int coins = PrefInfo.GetCoin(), hints = PrefInfo.GetHint();
        var gift = Gift.currentData;
        Assert.Equal(count == 0 ? RewardType.COIN : RewardType.HINT, gift.type);
        Assert.Equal(count == 0 ? "50" : "x1", Gift.tmpValue.text);
        Assert.Equal(count == 0 ? "+100" : "x2", Gift.tmpValueAds.text);
        g.Seconds(GiftDailyPopUp.NoThanksDelay + 0.2f);
        switch (answer)
        {
            case Answer.Plain: Assert.True(g.Click("BtnNoThanks")); break;
            case Answer.Back: g.Back(); break;
            case Answer.Ad:
                Assert.True(g.Click("BtnClaimX2"));
                ServiceDoubles.Ads.OnRewarded();
                break;
            case Answer.BackAndPlainDuringAd:
                Assert.True(g.Click("BtnClaimX2"));   // no network here: the answer is still out
                // Neither press may close or pay while the request is out. Had one paid, the
                // reward that follows would bring the total to three gifts instead of two.
                g.Back();
                Assert.True(g.Click("BtnNoThanks"));
                Assert.True(Gift.isShown, "the pop-up waits for the advertisement's answer");
                ServiceDoubles.Ads.OnRewarded();
                break;
            case Answer.FailedAdThenPlain or Answer.FailedAdThenBack:
                Assert.True(g.Click("BtnClaimX2"));
                // Closed without a reward: the pop-up must stay open and still accept a plain
                // answer, which pays once.
                ServiceDoubles.Ads.OnRewardedClosed();
                g.Seconds(0.3f);
                Assert.True(Gift.isShown);
                if (answer == Answer.FailedAdThenPlain) Assert.True(g.Click("BtnNoThanks"));
                else g.Back();
                break;
        }
        g.Frames(2);
        // late presses and a late answer change nothing
        g.Back();
        // The result is not asserted, because the button may already be gone; only the balances
        // below matter.
        g.Click("BtnNoThanks");
        ServiceDoubles.Ads.OnRewarded();
        g.Seconds(2f);
        Assert.False(Gift.isShown);
        Assert.True(PanelGameShown(), "the HUD comes back when the gift closes");
        // With the advertisement, gift 0 pays 50 * 2 = 100 coins and gift 1 pays 1 * 2 = 2 hints.
        // The balance of the other kind must not move.
        int paid = gift.value * times;
        Assert.Equal(coins + (gift.type == RewardType.COIN ? paid : 0), PrefInfo.GetCoin());
        Assert.Equal(hints + (gift.type == RewardType.HINT ? paid : 0), PrefInfo.GetHint());
        Assert.Equal(-1, PrefInfo.GetDailyPendingGift());
        // The count goes up by one per gift, even when the amount is doubled.
        Assert.Equal(count + 1, PrefInfo.GetCountGetReward());
    }

    /// <summary>
    /// Written in full because a bare UI would resolve to Linewright.Game.Tests.UI in this
    /// namespace.
    /// </summary>
    static bool PanelGameShown() => Linewright.Game.UI.PanelGame.Instance.isShown;

    [Fact]
    public void AGiftShownButNotPaidWhenTheGameClosesIsOfferedAgainAndPaidOnce()
    {
        using var dir = new TestGame.DataFolder();
        // This game is disposed with the pop-up open and unanswered, so the gift is left pending
        // in the folder.
        using (var g = Start(dir.Path, "2025-03-01T12:00"))
        {
            Assert.True(ReachGift(g));
            Assert.Equal(0, Gift.day);
        }
        using (var g = Start(dir.Path, "2025-03-01T13:00"))
        {
            Assert.True(ReachGift(g), "the unpaid gift comes back");
            Assert.Equal(0, Gift.day);
            int coins = PrefInfo.GetCoin();
            TakePlain(g);
            Assert.Equal(coins + 50, PrefInfo.GetCoin());
        }
        // Once paid, the same day offers nothing more.
        using (var g = Start(dir.Path, "2025-03-01T14:00"))
            Assert.False(ReachGift(g));
    }

    /// <summary>The cycle's length and the stored count → the entry offered.</summary>
    [Theory]
    [InlineData(7, 9, 2)]
    [InlineData(3, 9, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(7, -4, 0)]
    [InlineData(1, 5, 0)]
    public void TheCycleNeverIndexesOutsideTheList(int length, int stored, int entry)
    {
        using var g = Start(null, "2025-03-01T12:00");
        var daily = DailyRewardController.Instance;
        // Each value is 10 plus its index, so the value shown tells which entry was picked. A
        // count of 9 over 3 entries gives 9 % 3 = 0, hence 10; a negative count is taken as 0.
        daily.listRewardData = Enumerable.Range(0, length).Select(i => new RewardData(RewardType.COIN, 10 + i)).ToList();
        PrefInfo.SetCountGetReward(stored);
        Assert.True(ReachGift(g));
        Assert.Equal(10 + entry, Gift.currentData.value);
        Assert.Equal(Math.Min(length, GiftDailyPopUp.DaysShown), Gift.cells.Count(c => c.root.sceneObject.activeSelfFlag));
        Assert.Equal(Palette(g, entry), Linewright.Game.UI.Palette.Gold);
        // The log carries the stored count, not the wrapped entry: 9 is logged as "09" even where
        // entry 0 is offered, and -4 as "00".
        int id = Math.Max(0, stored);
        Assert.True(g.LogHas("DAILY_REWARD_" + id.ToString("00")));
    }

    static Linewright.Runtime.Rendering.Color Palette(TestGame g, int entry) => Gift.cells[entry].face.color;

    [Theory]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("en-US")]
    public void StoredDatesAreWrittenInTheInvariantCultureWhateverTheMachinesCulture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // Thai and Persian cultures default to calendars of their own, so a date formatted with
        // the current culture would carry another year (2568 for 2025 in Thai). The finally block
        // restores the culture for later tests.
        CultureInfo.CurrentCulture = CultureOrLookAlike(culture);
        try
        {
            using var g = Start(null, "2025-03-01T23:59:07");
            Assert.Equal("01032025 235907", Prefs.GetString(PrefInfo.Keys.LastTimePlay));
            // The day is stored with its time cut to midnight, unlike the last play time above.
            Assert.Equal("01032025 000000", Prefs.GetString(PrefInfo.Keys.DailyLastDay));
            Assert.Equal(new DateTime(2025, 3, 1, 23, 59, 7), Converter.StringToDate(" 01032025  235907 "));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>The named culture, or where this machine has no culture data, one that writes dates its own odd way.</summary>
    static CultureInfo CultureOrLookAlike(string name)
    {
        try { return new CultureInfo(name); }
        catch (CultureNotFoundException)
        {
            // The invariant culture is read-only, so a clone is changed. Its separators replace
            // ":" and "/" in custom date formats, which exposes any formatting that follows the
            // current culture.
            var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            c.DateTimeFormat.TimeSeparator = ".";
            c.DateTimeFormat.DateSeparator = "-";
            return c;
        }
    }

    /// <summary>
    /// 3725 is 1 * 3600 + 2 * 60 + 5, so "01:02:05"; negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(610, "00:10:10")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void SecondsReadAsAClock(double seconds, string text) => Assert.Equal(text, Converter.SecondToTimeString(seconds));

    /// <summary>
    /// The last text has the right shape but an impossible day, month and hour; it must give the
    /// minimum value too, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("32132025 250000")]
    public void AnUnreadableDateIsTheEarliestOne(string text) => Assert.Equal(DateTime.MinValue, Converter.StringToDate(text));

    [Fact]
    public void TheFourScriptsOverOneDataFolderGiveTwoGiftsOnTwoDays()
    {
        using var dir = new TestGame.DataFolder();
        // The order matters: two starts on either side of midnight earn a gift each, then the
        // clock goes back, then it returns to a day already counted.
        var runs = new[]
        {
            ("1-take-gift.txt", "2025-03-01T23:59:00"), ("2-next-day.txt", "2025-03-02T00:01:00"),
            ("3-clock-back.txt", "2025-03-01T12:00:00"), ("4-same-day-again.txt", "2025-03-02T00:05:00"),
        };
        foreach (var (file, clock) in runs)
        {
            string script = Path.Combine(RepositoryRoot(), "docs", "scripts", "daily", file);
            var cmd = CommandLine.Parse(new[] { "--script", script, "--clock", clock, "--data-dir", dir.Path });
            Assert.Null(cmd.error);
            var output = new StringWriter();
            int code = ScriptRun.Run(cmd, output, new StringWriter());
            Assert.True(code == 0, file + ": " + output);
        }
        // Opened after the runs to read what they left on disk: two gifts counted, and one hint,
        // which is what the second gift pays.
        using var store = new PreferenceStore(Path.Combine(dir.Path, "progress.db"));
        Assert.Equal(2, store.GetInt(PrefInfo.Keys.CountGetReward));
        Assert.Equal(1, store.GetInt(PrefInfo.Keys.HintCount));
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file, so the scripts
    /// are found whatever the build output's depth.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Linewright.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }
}
