/*
 * Plays the game without a player and follows the ticket meter from its stored value, through a
 * win, to the bar on the end screen and the gift panel. A test seeds Prefs or the list of gains,
 * wins levels through WinFromHome or WinAndGoOn, and then compares the stored numbers, the bar's
 * text and fill, and the state of PanelGiftSkin. Prefs and the singletons are static and serve the
 * running game, so a TestGame has to be started before they are touched. Tests about a restart run
 * two games in turn on one data folder.
 */
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests.Rewards;

/// <summary>The ticket meter filled by wins on the end screen, and the gift skin it offers when full.</summary>
public class TicketMeterTests
{
    /// <summary>
    /// Prefix of the meter's keys in the save; the suffixes come from BaseProgressComponent, so
    /// each stored number is found under prefix plus suffix.
    /// </summary>
    const string Meter = "TICKET";
    /// <summary>
    /// Looked up again at each use, as are the two below, so a test that starts a second game is
    /// not left holding an object of the first.
    /// </summary>
    static TicketProgress Ticket => TicketProgress.Instance;
    static PanelGiftSkin Gift => PanelGiftSkin.Instance;
    static UIProgressComponent Bar => Ticket.uiComponent;

    static float Value => Prefs.GetFloat(Meter + BaseProgressComponent.Value);
    static int Level => Prefs.GetInt(Meter + BaseProgressComponent.Level);

    /// <summary>Plays level 1 from home by its hint line and waits out the end screen, the meter's fill included.</summary>
    static void WinFromHome(TestGame g)
    {
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.True(g.PlayHint(), "level 1 is won with its hint");
        g.WaitForEndScreen();
        g.Seconds(1f);
    }

    /// <summary>Wins the level in play at once, waits out the end screen, and leaves it by Next (or Try again: a replay).</summary>
    static void WinAndGoOn(TestGame g, bool replay = false)
    {
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        g.Seconds(1f);
        // A gift panel covers the end screen, so neither button is pressed and the level is not
        // left. The caller has to answer the gift and click on by itself before the next win.
        if (Gift.isShown) return;
        Assert.True(g.Click(replay ? "BtnTryAgain" : "BtnNext"));
        g.Seconds(1f);
    }

    /// <summary>What a save holds (a missing entry: nothing stored) → the stored value after one first-time win and the bar's text.</summary>
    public static TheoryData<float?, float?, int?, float, string> StoredMeters => new()
    {
        { null, null, null, 25f, "25%" },
        { 40f, null, null, 65f, "65%" },
        { 40f, 30f, null, 65f, "95%" },
        { -40f, null, null, 25f, "25%" },               // a negative value counts from 0
        { float.PositiveInfinity, null, null, 25f, "25%" },   // not a finite number: nothing earned
        { float.NegativeInfinity, null, null, 25f, "25%" },
        { 10f, float.PositiveInfinity, null, 35f, "35%" },
        { null, null, 1, 20f, "20%" },
        { null, null, 9, 10f, "10%" },                  // a level beyond the gains: the last gain
        { null, null, -2, 25f, "25%" },
    };

    /// <summary>
    /// Row { 40, 30, null } traced: no stored level means the first gain, 25, so the stored value
    /// becomes 40 + 25 = 65, while the text adds the extra part, 65 + 30 = 95%. The extra is kept
    /// under its own key and must not leak into the value.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredMeters))]
    public void AWinAddsTheGainOfTheStoredLevelToASaneValue(float? value, float? extra, int? level, float after, string text)
    {
        using var dir = new TestGame.DataFolder();
        // The first game just writes the save and is closed before the second opens it, so the odd
        // numbers pass through the file and the meter's own loading.
        using (new TestGame(dir.Path))
        {
            // A null leaves the key out altogether, which is a different case from a stored 0.
            if (value is float v) Prefs.SetFloat(Meter + BaseProgressComponent.Value, v);
            if (extra is float e) Prefs.SetFloat(Meter + BaseProgressComponent.ValueExtra, e);
            if (level is int l) Prefs.SetInt(Meter + BaseProgressComponent.Level, l);
        }
        using var g = new TestGame(dir.Path);
        WinFromHome(g);
        Assert.Equal(after, Value, 3);
        Assert.Equal(text, Bar.progressText.text);
        // The fill must match the text, value and extra together, not the stored value alone:
        // "95%" goes with 0.95.
        Assert.Equal(float.Parse(text.TrimEnd('%')) / 100f, Bar.progressFillImg.fillAmount, 3);
        Assert.False(Gift.isShown);
    }

    [Fact]
    public void AMeterWithNoGainsFillsByNothingAndOpensNoGift()
    {
        using var g = new TestGame();
        // The gains are emptied and fetched again before the win, so the win finds no gain to add
        // for its level.
        Ticket.listGain.Clear();
        Ticket.FetchData();
        WinFromHome(g);
        Assert.Equal(0f, Value);
        Assert.Equal("0%", Bar.progressText.text);
        Assert.False(Gift.isShown);
    }

    /// <summary>
    /// Value and extra are summed, so 60 + 40 is full. The tolerance lies between the first two
    /// rows: 0.0005 short of 100 still counts, 0.01 short does not. An infinite part counts as
    /// nothing instead of as more than enough.
    /// </summary>
    [Theory]
    [InlineData(99.9995f, 0f, true)]
    [InlineData(99.99f, 0f, false)]
    [InlineData(60f, 40f, true)]
    [InlineData(300f, 0f, true)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    [InlineData(0f, float.NegativeInfinity, false)]
    public void TheMeterCountsAsFullWithinItsTolerance(float value, float extra, bool full)
    {
        using var g = new TestGame();
        Prefs.SetFloat(Meter + BaseProgressComponent.Value, value);
        Prefs.SetFloat(Meter + BaseProgressComponent.ValueExtra, extra);
        Assert.Equal(full, Ticket.IsProgressComplete());
        // The cap shows in the 300 row: the meter is full, yet the progress reported stays at 100.
        Assert.True(Ticket.GetProgress() <= 100f);
    }

    /// <summary>
    /// The text is cut to whole percents and not rounded: 99.9 reads "99%" while the fill stands at
    /// 0.999, so the bar does not claim 100% too early.
    /// </summary>
    [Theory]
    [InlineData(150f, "100%", 1f)]
    [InlineData(-5f, "0%", 0f)]
    [InlineData(25f, "25%", 0.25f)]
    [InlineData(99.9f, "99%", 0.999f)]
    [InlineData(float.NaN, "0%", 0f)]
    public void TheBarShowsAClampedPercent(float percent, string text, float fill)
    {
        using var g = new TestGame();
        Bar.SetProgressFill(percent);
        Assert.Equal(text, Bar.progressText.text);
        Assert.Equal(fill, Bar.progressFillImg.fillAmount, 4);
    }

    [Fact]
    public void WinsFillTheMeterLevelByLevelAndTheLastGainStays()
    {
        using var g = new TestGame();
        // Two gains make two levels: five wins of 20 fill level 0, then each win adds 10 at level
        // 1.
        Ticket.listGain = new List<float> { 20f, 10f };
        Ticket.FetchData();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        // The fifth call returns early because the gift has opened, which is why Next is clicked
        // by hand further down.
        for (int win = 1; win <= 5; win++) WinAndGoOn(g);
        Assert.True(Gift.isShown, "five wins of 20 fill the first meter");
        Assert.Equal(0f, Value);
        Assert.Equal(1, Level);
        Assert.True(g.Click("BtnLoseIt"));
        // Time for the gift panel to close, so that the end screen's Next can be reached.
        g.Seconds(0.6f);
        Assert.True(g.Click("BtnNext"));
        g.Seconds(1f);
        for (int win = 1; win <= 9; win++) WinAndGoOn(g);
        Assert.Equal(90f, Value, 3);
        WinAndGoOn(g);
        Assert.True(Gift.isShown, "ten wins of 10 fill the second");
        // The level stays at 1, the index of the last of the two gains, although a second meter
        // was filled.
        Assert.Equal(1, Level);
    }

    [Fact]
    public void ReplaysAddTheirExtraGain()
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        // The first win of level 1 earns the full 25. Try again keeps the same level in play, so
        // the three wins after it are replays and earn 2 each: 3 x 2 = 6, stored as extra, and 25
        // + 6 gives "31%".
        WinAndGoOn(g, replay: true);
        for (int i = 0; i < 3; i++) WinAndGoOn(g, replay: true);
        Assert.Equal(25f, Value);
        Assert.Equal(6f, Prefs.GetFloat(Meter + BaseProgressComponent.ValueExtra));
        Assert.Equal("31%", Bar.progressText.text);
    }

    /// <summary>
    /// The ways to leave the gift panel that are tried here; Claim is the one expected to unlock
    /// and select the skin.
    /// </summary>
    public enum Answer { LoseIt, Close, Back, Claim }

    [Theory]
    [InlineData(Answer.LoseIt)]
    [InlineData(Answer.Close)]
    [InlineData(Answer.Back)]
    [InlineData(Answer.Claim)]
    public void AFullMeterOffersALockedSkinAndIsEmptiedWhateverTheAnswer(Answer answer)
    {
        using var g = new TestGame();
        // One win is enough from here: 90 + 25 passes 100. The surplus of 15 is not carried over,
        // as the value is 0 afterwards.
        Prefs.SetFloat(Meter + BaseProgressComponent.Value, 90f);
        WinFromHome(g);
        Assert.True(Gift.isShown);
        int offered = Gift.id;
        Assert.False(SkinManager.Instance.IsSkinUnLocked(offered));
        Assert.Equal(offered, Gift.preview.shown);
        // The id is padded to two digits, so skin 7 would be sent as ENDGAME_SHOW_SKIN_07.
        Assert.Contains("ENDGAME_SHOW_SKIN_" + offered.ToString("00"), ServiceDoubles.Analytics.Sent);
        // The meter is emptied and its level raised when the gift is offered, before any answer.
        Assert.Equal(0f, Value);
        Assert.Equal(1, Level);
        Assert.Equal("0%", Bar.progressText.text);
        g.Settle();

        switch (answer)
        {
            case Answer.LoseIt: Assert.True(g.Click("BtnLoseIt")); break;
            // The panel's name narrows the search, because the end screen beneath has a BtnHome
            // too.
            case Answer.Close: Assert.True(g.Click("BtnHome", "PanelGiftSkin")); break;
            case Answer.Back: g.Back(); break;
            case Answer.Claim:
                // With advertisements off, the claim is granted at once instead of waiting for an
                // answer from the network.
                MasterControl.Instance.turnOffAdsForTest = true;
                Assert.True(g.Click("BtnClaim"));
                break;
        }
        g.Seconds(0.6f);
        Assert.False(Gift.isShown);
        Assert.True(PanelEnd.Instance.isShown, "the gift panel only closes itself");
        Assert.Equal(answer == Answer.Claim, SkinManager.Instance.IsSkinUnLocked(offered));
        Assert.Equal(answer == Answer.Claim ? offered : 0, PrefInfo.GetSelectedSkin());
        Assert.False(Ticket.HasPendingGift());
        Assert.Equal(0f, Value);
    }

    [Fact]
    public void AGiftLeftOpenWhenTheGameClosedIsOfferedAgainAfterTheNextWin()
    {
        using var dir = new TestGame.DataFolder();
        // Declared outside both games, to compare the skin offered before the restart with the one
        // offered after it.
        int offered;
        using (var g = new TestGame(dir.Path))
        {
            Prefs.SetFloat(Meter + BaseProgressComponent.Value, 90f);
            WinFromHome(g);
            Assert.True(Gift.isShown);
            offered = Gift.id;
        }
        using (var g = new TestGame(dir.Path))
        {
            Assert.Equal(offered, Ticket.PendingGift);
            Assert.Equal(0f, Value);
            WinFromHome(g);   // level 2, at the second level's gain
            Assert.True(Gift.isShown, "the gift nobody answered comes back");
            Assert.Equal(offered, Gift.id);
            // the meter is not emptied a second time: the win's gain stays, the level is not raised again
            Assert.Equal(1, Level);
            // The stored level is 1, so this win earns the second gain. Emptying the meter again
            // for the returning gift would leave 0 here.
            Assert.Equal(TicketProgress.DefaultGains[1], Value);
            g.Settle();
            Assert.True(g.Click("BtnLoseIt"));
            Assert.False(Ticket.HasPendingGift());
        }
    }

    [Fact]
    public void AnAdvertisementsAnswerAfterLoseItChangesNothing()
    {
        using var g = new TestGame();
        Prefs.SetFloat(Meter + BaseProgressComponent.Value, 90f);
        WinFromHome(g);
        g.Settle();
        int offered = Gift.id;
        Assert.True(g.Click("BtnClaim"));   // no network: the answer is out
        Assert.True(g.Click("BtnLoseIt"));
        g.Seconds(0.6f);
        Assert.False(Gift.isShown);
        // The reward is reported by hand after the panel has closed; it must not unlock, select or
        // log the skin that was declined.
        ServiceDoubles.Ads.OnRewarded();
        g.Seconds(1f);
        Assert.False(SkinManager.Instance.IsSkinUnLocked(offered));
        Assert.DoesNotContain("ENDGAME_REWARD_SKIN_" + offered.ToString("00"), ServiceDoubles.Analytics.Sent);
        Assert.Equal(0, PrefInfo.GetSelectedSkin());
    }

    [Fact]
    public void AFailedAdvertisementLeavesTheGiftOpenForAnotherTry()
    {
        using var g = new TestGame();
        Prefs.SetFloat(Meter + BaseProgressComponent.Value, 90f);
        WinFromHome(g);
        g.Settle();
        int offered = Gift.id;
        Assert.True(g.Click("BtnClaim"));
        // The advertisement closes with no reward reported before it, so the panel has to stay
        // open and accept a second claim.
        ServiceDoubles.Ads.OnRewardedClosed();
        g.Seconds(0.5f);
        Assert.True(Gift.isShown);
        MasterControl.Instance.turnOffAdsForTest = true;
        Assert.True(g.Click("BtnClaim"));
        Assert.True(SkinManager.Instance.IsSkinUnLocked(offered));
        Assert.Contains("ENDGAME_REWARD_SKIN_" + offered.ToString("00"), ServiceDoubles.Analytics.Sent);
    }

    [Fact]
    public void WithEverySkinUnlockedAFullMeterOpensNoGiftAndStaysFull()
    {
        using var g = new TestGame();
        // With no locked skin left there is nothing to offer, so the full meter is neither emptied
        // nor raised a level.
        for (int i = 0; i < SkinManager.Instance.totalSkinCount; i++) PrefInfo.UnlockSkin(i);
        Prefs.SetFloat(Meter + BaseProgressComponent.Value, 90f);
        WinFromHome(g);
        // A longer wait, so that a panel opening late would still be caught.
        g.Seconds(3f);
        Assert.False(Gift.isShown);
        Assert.True(Ticket.IsProgressComplete());
        Assert.Equal("100%", Bar.progressText.text);
        Assert.Equal(0, Level);
    }
}
