/*
 * Plays through the game's panels by named clicks and back presses, and checks which panel is
 * shown afterwards, what was stored and which analytics events went out. PanelTests covers the
 * back button, the HUD, the sky and the rewarded offers; EndScreenTests covers the end screen when
 * an advertisement fails, the player is offline or the level is lost. Panels are reached through
 * their static Instance, so a TestGame has to exist before one is touched. Back presses depend on
 * time: a panel that has just opened does not serve them, which is why tests settle first.
 */
using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests.UI;

public class PanelTests
{
    /// <summary>
    /// The names recorded by the analytics double, in the order sent.
    /// </summary>
    static List<string> Events => ServiceDoubles.Analytics.Sent;

    /// <summary>
    /// Starts level 1 by way of home. The final Settle lets the waiting time after a panel opens
    /// run out, so the caller's first Back is served. The caller disposes the game.
    /// </summary>
    static TestGame InLevel()
    {
        var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        g.Settle();
        return g;
    }

    [Fact]
    public void BackOnTheHudGoesHome()
    {
        using var g = InLevel();
        g.Back();
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(PanelGame.Instance.isShown);
        Assert.DoesNotContain("CLICK_HOME_0", Events); // no event on the back path
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("settings")]
    [InlineData("message")]
    public void BackClosesAPopUpAndOnlyIt(string which)
    {
        using var g = InLevel();
        PanelAbstract popup = which switch
        {
            "pause" => PanelPause.Instance,
            "settings" => PanelSetting.Instance,
            _ => PanelMessage.Instance,
        };
        // SetUp is what opens each pop-up, and the message panel also needs its text.
        if (popup is PanelPause p) p.SetUp();
        else if (popup is PanelSetting s) s.SetUp();
        else PanelMessage.Instance.SetUp("hello");
        g.Settle();
        g.Back();
        Assert.False(popup.isShown);
        Assert.True(PanelGame.Instance.isShown);
        Assert.Equal(1, g.Game.currentLevel);
        // A second press is served only after a pause, as OneKeyPressNeverClosesTwoScreens shows.
        g.Settle();
        g.Back(); // the next one reaches the HUD
        Assert.True(PanelHome.Instance.isShown);
    }

    [Fact]
    public void BackOnTheEndScreenGoesHome()
    {
        using var g = InLevel();
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        g.Settle();
        g.Back();
        Assert.True(PanelHome.Instance.isShown);
        // From the end screen the back press does send the home event, unlike the same press on
        // the HUD.
        Assert.Contains("CLICK_HOME_1", Events);
        // Going home also clears the decision.
        Assert.False(g.Game.isLevelDone);
    }

    [Fact]
    public void BackOnHomeChangesNothingAndTheConnectivityPanelIgnoresIt()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Settle();
        g.Back();
        Assert.True(PanelHome.Instance.isShown);
        PanelCheckInternet.Instance.Show();
        g.Settle();
        g.Back();
        Assert.True(PanelCheckInternet.Instance.isShown);
    }

    [Fact]
    public void OneKeyPressNeverClosesTwoScreens()
    {
        using var g = InLevel();
        PanelPause.Instance.SetUp();
        g.Frames(2);
        g.Back(); // within a second of opening: not served
        Assert.True(PanelPause.Instance.isShown);
        g.Settle();
        g.Back();
        // Comes straight after the press that closed the card and is not served; otherwise the HUD
        // would have gone home too.
        g.Back();
        Assert.False(PanelPause.Instance.isShown);
        Assert.True(PanelGame.Instance.isShown);
    }

    [Fact]
    public void BackStackClosesInReverseAndKeepsAPanelClosedUnderAnother()
    {
        using var g = InLevel();
        var back = BackButtonController.Instance;
        // Empties the stack of what the level's own panels registered, so the counts below concern
        // only the two pop-ups.
        back.UnRegisterAll();
        PanelPause.Instance.Show();
        PanelSetting.Instance.Show();
        PanelPause.Instance.Close(); // not on top: stays registered
        Assert.Equal(2, back.stack.Count);
        // Takes settings off the top, which leaves the entry of the pause panel that was closed
        // beneath it.
        back.Back();
        Assert.False(PanelSetting.Instance.isShown);
        back.Back(); // reaches the closed pause panel again
        Assert.Empty(back.stack);
        back.Back(); // empty: nothing
    }

    [Fact]
    public void ManualBackReleaseWaitsForSetBack()
    {
        using var g = InLevel();
        var back = BackButtonController.Instance;
        // The flag holds for one opening: Show uses it up and leaves canBack false until someone
        // calls SetBack.
        PanelPause.Instance.overrideBack = true;
        PanelPause.Instance.Show();
        // Twice the usual second of waiting, so a release by timer would have shown by now.
        g.Seconds(2f);
        Assert.False(back.canBack);
        Assert.False(PanelPause.Instance.overrideBack);
        back.SetBack();
        Assert.True(back.canBack);
    }

    [Fact]
    public void SessionCountStopsAtEleven()
    {
        using var dir = new TestGame.DataFolder();
        // Each game is disposed before the next opens the same folder, so these are twelve
        // sessions in a row. The thirteenth, below, still reads 11.
        for (int i = 0; i < 12; i++) { using var g = new TestGame(dir.Path); }
        using (var g = new TestGame(dir.Path)) Assert.Equal(11, Prefs.GetInt("Count_Session", 0));
    }

    [Fact]
    public void HudButtonsCatchThePointerButTheSkyDoesNot()
    {
        using var g = InLevel();
        var hit = g.World.UiHitTest;
        Assert.True(hit.IsOverUi(UiPointer.CenterOf(g.World, "BtnRetry").Value));
        Assert.False(hit.IsOverUi(new Vector2(270, 480))); // mid screen: only the sky picture
        // The sky panel is up, so the miss in the middle of the screen is not due to its absence.
        Assert.True(PanelBackGround.Instance.isShown);
    }

    [Theory]
    [InlineData(9, "sky0")]
    [InlineData(10, "sky1")]
    [InlineData(35, "sky3")]
    [InlineData(45, "sky4")]
    [InlineData(274, "sky27")]
    [InlineData(285, "sky0")] // 28 is not below 29 - 1: the picture stays
    public void BackgroundPicksOneSkyPerTenLevels(int level, string expected)
    {
        using var g = new TestGame();
        // Set directly, with no level loaded, because the choice needs only the number: 45 / 10 in
        // whole numbers is 4, so sky4.
        LevelManager.Instance.currentLevel = level;
        PanelBackGround.Instance.SetUpBG();
        var sprite = PanelBackGround.Instance.imageBG.activeSprite;
        Assert.EndsWith(expected + ".png", sprite.path);
    }

    [Fact]
    public void HintCountOrAd()
    {
        using var g = InLevel();
        // With no hints in store the label offers an advertisement in place of a number.
        Assert.Equal("AD", PanelGame.Instance.tmpHintCount.text);
        PrefInfo.AddHint(3);
        PanelGame.Instance.ReloadUI();
        Assert.Equal("3", PanelGame.Instance.tmpHintCount.text);
        // Using a hint takes one from the store, 3 - 1 = 2, and the label follows without another
        // ReloadUI.
        g.Click("BtnHint");
        Assert.Equal("2", PanelGame.Instance.tmpHintCount.text);
        Assert.Equal(2, PrefInfo.GetHint());
    }

    [Fact]
    public void WithoutAnAdNetworkTheRewardIsRefusedAndThePlayerTold()
    {
        using var g = InLevel();
        g.Click("BtnSkip");
        // The refusal does not come at once: ten frames after the click there is no message yet,
        // and half a second later there is.
        g.Frames(10);
        Assert.False(PanelMessage.Instance.isShown);
        g.Seconds(0.5f);
        Assert.True(PanelMessage.Instance.isShown);
        Assert.Equal(MasterControl.NoAdMessage, PanelMessage.Instance.tmp_Content.text);
        Assert.Equal(1, g.Game.currentLevel);
        Assert.DoesNotContain("ADS_REWARDED", Events);
    }

    [Fact]
    public void WithTheTestSwitchSkipIsGrantedAtOnce()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, isTest = true });
        g.WaitForHome();
        g.Click("LevelField");
        g.Type("7");
        g.Click("BtnCustomStart");
        g.Click("BtnSkip");
        Assert.Equal(8, g.Game.currentLevel);
        // Takes the first Ads_reward and the two events right after it, so both order and
        // adjacency are checked. The last one carries the level that was left, 7, padded to three
        // digits.
        var tail = Events.SkipWhile(e => e != "Ads_reward").Take(3).ToArray();
        Assert.Equal(new[] { "Ads_reward", "ADS_REWARDED", "AD_SKIP_007" }, tail);
    }

    [Theory]
    [InlineData(0, 0, "GET X3", 90)]
    [InlineData(1, 1, "+150", 150)]
    public void MultiplierOfferPaysTheMultipliedTotal(int reward, int art, string caption, int total)
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, isTest = true });
        // Written before the level is won, so the end screen finds them when it makes up its
        // offer.
        Prefs.SetInt("reward_endgame", reward); // the keys remote configuration stores under
        Prefs.SetInt("art_reward_endgame", art);
        g.WaitForHome();
        g.Click("BtnStart");
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        Assert.Equal(caption, PanelEnd.Instance.tmp_Ads.text);
        Assert.Equal(art == 1, PanelEnd.Instance.adCoinMultiplyObject.activeSelfFlag);
        Assert.True(g.Click("BtnAds"));
        // A win pays 30. The first variant makes that 30 x 3 = 90; the second brings the total to
        // 150, five times the payout.
        Assert.Equal(total, PrefInfo.GetCoin());
        Assert.Equal("+" + total + " <sprite=0>", PanelEnd.Instance.tmp_CoinAdd.text);
        Assert.False(PanelEnd.Instance.btn_Ads.interactable);
        g.Click("BtnAds");
        Assert.Equal(total, PrefInfo.GetCoin()); // one multiplication per win
    }
}

/// <summary>
/// These games run without the test switch, so a click on an advertisement ends in a refusal and
/// not a reward.
/// </summary>
public class EndScreenTests
{
    [Fact]
    public void AFailedMultiplierAdLeavesTheOfferAndTheCoins()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        Assert.True(g.Click("BtnAds"));
        Assert.False(PanelEnd.Instance.btn_Ads.interactable); // waiting for the network
        g.Seconds(0.6f);
        Assert.True(PanelMessage.Instance.isShown);
        // The refusal gives the button back, so the player can try again; the win's own 30 coins
        // stay as they were.
        Assert.True(PanelEnd.Instance.btn_Ads.interactable);
        Assert.Equal(30, PrefInfo.GetCoin());
        Assert.Equal("+30 <sprite=0>", PanelEnd.Instance.tmp_CoinAdd.text);
    }

    [Fact]
    public void AnOfflinePlayerAtTheCheckLevelIsHeldBeforeThePayout()
    {
        using var g = new TestGame();
        // Turns the connectivity check on from level 1 and takes the player offline, all before
        // the level is won.
        Prefs.SetInt("CHECKINTERNET", 1);
        Prefs.SetInt("CHECKINTERNET_LV", 1);
        MasterControl.Instance.isConnected = false;
        g.WaitForHome();
        g.Click("BtnStart");
        g.Game.FinishLevel(0.25f);
        Assert.True(g.Session.RunUntil(() => PanelCheckInternet.Instance.isShown, 5f));
        // Leaves time for a payout that did not wait for the panel to show up in the coins.
        g.Seconds(2f);
        Assert.Equal(0, PrefInfo.GetCoin());
        Assert.Contains("Endgame_Level10_1", ServiceDoubles.Analytics.Sent);
        Assert.Equal(1, Prefs.GetInt("LOGINTERNET_VAL", 0));
        // the default check sends nothing anywhere and finds the game online
        Assert.True(g.Click("BtnCheckInternet"));
        // Time for the panel to close, after which its object is switched off.
        g.Seconds(0.6f);
        Assert.False(PanelCheckInternet.Instance.sceneObject.activeSelfFlag);
        // The payout that was held back now goes on without another click.
        Assert.True(g.Session.RunUntil(() => PrefInfo.GetCoin() == 30, 2f));
    }

    [Fact]
    public void TheLoseVariantShowsOnlyItsContent()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        // Called directly, since a loss in play retries the level by itself.
        PanelEnd.Instance.ShowLose();
        g.Frames(2);
        Assert.True(PanelEnd.Instance.panelLose.activeSelfFlag);
        Assert.False(PanelEnd.Instance.panelWin.activeSelfFlag);
        Assert.False(g.Game.canTap);
        int plays = g.Game.playCount;
        Assert.True(g.Click("BtnTryAgainBig"));
        Assert.Equal(plays + 1, g.Game.playCount);
        Assert.True(PanelGame.Instance.isShown); // the retried level has its HUD back
    }
}
