/*
 * Plays the skin shop through simulated clicks and checks what the panel, the stored preferences
 * and the service doubles hold afterwards. A case starts a game with a catalogue of the wanted
 * size, writes its preconditions straight into the preferences, then opens the shop from home and
 * presses buttons. Panels and skin manager are reached through static instances, so the game has
 * to be built first. A check right after a click sees the state before any animation has run,
 * because the tests move the game on by asking for frames or seconds. One case restarts on the
 * same data folder, and another runs a script and reads the database it left.
 */
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests.Rewards;

/// <summary>The skin shop, opened from the home screen and used through the pointer.</summary>
public class SkinShopTests
{
    static PanelShopSkin Shop => PanelShopSkin.Instance;
    static SkinManager Skins => SkinManager.Instance;
    /// <summary>
    /// currentPageIndex picks one of two page objects that take turns on the screen, while
    /// currentPage is the page of the catalogue. With 13 skins currentPage reaches 2, but the index
    /// stays 0 or 1.
    /// </summary>
    static SkinPage OnScreen => Shop.skinPages[Shop.currentPageIndex];

    /// <summary>A game whose catalogue holds <paramref name="skins"/> skins (6 ship), at home.</summary>
    static TestGame Game(int skins = 6, string dir = null)
    {
        // The catalogue belongs to the skin manager of the running game, so it can be resized only
        // after this line, and it is done before home appears.
        var g = new TestGame(dir);
        // a catalogue of the size the case asks: the shipped skins cut down, or extras added
        if (Skins.totalSkinCount > skins) Skins.listSkinData.RemoveRange(skins, Skins.totalSkinCount - skins);
        // Ids continue from the list length, so an id stays equal to its list index. For 13 skins
        // this adds ids 6 to 12, and i % 12 gives id 12 the picture of skin 0 again.
        for (int i = Skins.totalSkinCount; i < skins; i++)
            Skins.listSkinData.Add(new SkinData { id = i, skinName = "Extra" + i, skinSprite = new Sprite($"skins/skin{i % 12}.png") });
        g.WaitForHome();
        return g;
    }

    /// <summary>
    /// Needs the home screen showing. It returns once the change of panels has settled, so callers
    /// can click inside the shop at once.
    /// </summary>
    static void OpenShop(TestGame g)
    {
        Assert.True(g.Click("BtnShop"), "the home screen has a shop button");
        g.Settle();
        Assert.True(Shop.isShown, "the shop opens");
        Assert.False(PanelHome.Instance.isShown);
    }

    static void Unlock(params int[] ids) { foreach (int id in ids) PrefInfo.UnlockSkin(id); }

    /// <summary>
    /// The cell number is a position on the visible page, 0 to 5, and equals the skin id only on
    /// page 0. The page's object name limits the click to the page on the screen.
    /// </summary>
    static bool ClickCell(TestGame g, int cell) => g.Click("Cell" + cell, OnScreen.sceneObject.name);

    /// <summary>
    /// Moves the game on by 0.6 s before it looks, because the shop is still closing right after
    /// the press on home. A shop that closed without home coming back also counts as not left.
    /// </summary>
    static bool ShopLeft(TestGame g)
    {
        g.Seconds(0.6f);
        return !Shop.isShown && PanelHome.Instance.isShown;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheShopButtonLogsItsClickAndAsksForAnInterstitialWhenSwitchedOn(int interShop, bool asks)
    {
        using var g = Game();
        // Written after the game has started and before the shop is opened, since the press on the
        // shop button is what consults the switch.
        Prefs.SetInt(PrefInfo.Keys.InterShop, interShop);
        // The counter is compared as a difference, so interstitials counted before this point do
        // not disturb the result.
        int before = ServiceDoubles.Ads.Interstitials;
        OpenShop(g);
        Assert.Contains("SKIN_CLICK", ServiceDoubles.Analytics.Sent);
        Assert.Equal(asks ? 1 : 0, ServiceDoubles.Ads.Interstitials - before);
        // no network: no interstitial was shown, so none is reported
        Assert.DoesNotContain("INTER_SHOP", ServiceDoubles.Analytics.Sent);
    }

    /// <summary>Catalogue size, the stored selection → the page the shop opens on and the cells it shows.</summary>
    [Theory]
    [InlineData(6, 0, 0, 6)]
    [InlineData(6, 5, 0, 6)]
    [InlineData(12, 7, 1, 6)]
    [InlineData(13, 7, 1, 6)]
    [InlineData(13, 12, 2, 1)]
    [InlineData(12, 40, 0, 6)]  // a selection outside the catalogue: the car wears skin 0
    [InlineData(12, -3, 0, 6)]
    public void TheShopOpensOnThePageOfTheWornSkin(int catalogue, int selected, int page, int cells)
    {
        using var g = Game(catalogue);
        // The ids 40 and -3 lie outside a catalogue of 12 and have no skin to unlock, so they are
        // only stored as the selection.
        if (selected >= 0 && selected < catalogue) Unlock(selected);
        Prefs.SetInt(PrefInfo.Keys.SkinSelected, selected);
        // The game started with another selection, so the skin manager has to take in the value
        // just written before the shop asks which skin is worn.
        Skins.CheckSkin();
        OpenShop(g);

        Assert.Equal(page, Shop.currentPage);
        // Six cells make a page, so skin 7 is found on page 1, which starts at id 6. Of 13 skins,
        // skin 12 sits alone on page 2, which starts at id 12 and shows one cell.
        Assert.Equal(page * 6, OnScreen.startId);
        Assert.Equal(cells, OnScreen.listSkinItem.Count(c => c.sceneObject.activeSelfFlag));
        int worn = selected >= 0 && selected < catalogue ? selected : 0;
        var marked = OnScreen.listSkinItem.Where(c => c.selectedObj.activeSelfFlag).Select(c => c.id).ToList();
        // Comparing the whole list proves that the worn skin is marked and that no second cell is.
        Assert.Equal(new[] { worn }, marked);
        Assert.Equal(worn, Shop.containerUI3D.shown);
        // Adding 5 rounds the division up to whole pages: 6 skins give 11 / 6 = 1 icon, 12 give 17
        // / 6 = 2 and 13 give 18 / 6 = 3.
        Assert.Equal((catalogue + 5) / 6, Shop.listPageIcon.Count(i => i.sceneObject.activeSelfFlag));
    }

    /// <summary>
    /// Each number in the array is the page expected after one more press, starting from page 0.
    /// With 13 skins the previous button leads from 0 to 2, 1, 0 and 2 again.
    /// </summary>
    [Theory]
    [InlineData(6, "BtnNextPage", new[] { 0, 0 })]
    [InlineData(12, "BtnNextPage", new[] { 1, 0, 1 })]
    [InlineData(13, "BtnNextPage", new[] { 1, 2, 0 })]
    [InlineData(13, "BtnPreviousPage", new[] { 2, 1, 0, 2 })]
    [InlineData(12, "BtnPreviousPage", new[] { 1, 0 })]
    public void PagingWrapsAroundBothWays(int catalogue, string button, int[] pages)
    {
        using var g = Game(catalogue);
        OpenShop(g);
        foreach (int expected in pages)
        {
            Assert.True(g.Click(button));
            // Half a second lets the slide finish; the position checks below would otherwise read
            // a page in mid-move.
            g.Seconds(0.5f);
            Assert.Equal(expected, Shop.currentPage);
            Assert.Equal(expected * 6, OnScreen.startId);
            Assert.Equal(0f, OnScreen.transform.localPosition.X, 1);
            // With two page objects, index + 1 modulo 2 is the one not in use. It may have left to
            // either side, hence the absolute value.
            var other = Shop.skinPages[(Shop.currentPageIndex + 1) % 2];
            Assert.True(MathF.Abs(other.transform.localPosition.X) >= SkinPage.SlideDistance - 1, "the other page has left the screen");
            // Only the icons of existing pages are compared, and exactly the current one may carry
            // the lit picture.
            Assert.Equal(Enumerable.Range(0, (catalogue + 5) / 6).Select(i => i == expected ? "page_on" : "page_off"),
                Shop.listPageIcon.Take((catalogue + 5) / 6).Select(i => Path.GetFileNameWithoutExtension(i.sprite.path)));
        }
    }

    [Fact]
    public void TappingALockedSkinPreviewsItAndTappingAnUnlockedOneWearsIt()
    {
        using var g = Game();
        Unlock(4);
        OpenShop(g);
        Assert.True(ClickCell(g, 2));
        // A locked skin changes the 3D display only. The skin in use and the stored selection both
        // stay at 0.
        Assert.Equal(2, Shop.containerUI3D.shown);
        Assert.Equal(0, SkinManager.currentSkinID);
        Assert.Equal(0, PrefInfo.GetSelectedSkin());

        Assert.True(ClickCell(g, 4));
        Assert.Equal(4, SkinManager.currentSkinID);
        Assert.Equal(4, PrefInfo.GetSelectedSkin());
        Assert.True(OnScreen.listSkinItem[4].selectedObj.activeSelfFlag);
        Assert.False(OnScreen.listSkinItem[0].selectedObj.activeSelfFlag);
        Assert.Equal(4, Shop.containerUI3D.shown);
    }

    /// <summary>
    /// Unlocked skins, coins, the stored price (null: none) → coins and price after a press on Random,
    /// and the message shown (null: none). A refused press takes nothing.
    /// </summary>
    public static TheoryData<int[], int, int?, int, int, string> RandomCases => new()
    {
        { new[] { 0 }, 1500, null, 0, 1600, null },
        { new[] { 0 }, 1499, null, 1499, 1500, null },                 // short by one
        { new[] { 0 }, 1500, 0, 0, 1600, null },                       // a price below the first reads as the first
        { new[] { 0 }, 1500, -5000, 0, 1600, null },                   // a negative price would pay out
        { new[] { 0 }, 1500, 1499, 0, 1600, null },
        { new[] { 0 }, 2300, 2000, 300, 2100, null },
        { new[] { 0 }, 1999, 2000, 1999, 2000, null },
        { new[] { 0, 1, 2, 3, 4, 5 }, 5000, null, 5000, 1500, PanelShopSkin.AllUnlocked },
    };

    [Theory]
    [MemberData(nameof(RandomCases))]
    public void ARandomUnlockCostsTheStoredPriceAndRaisesIt(int[] unlocked, int coins, int? price, int coinsAfter, int priceAfter, string message)
    {
        using var g = Game();
        Unlock(unlocked);
        PrefInfo.SetCoin(coins);
        // For null the key stays unwritten, so the price comes from the default. A stored 0 or
        // -5000 is written as it is, to show that reading it still gives 1500.
        if (price is int p) Prefs.SetInt(PrefInfo.Keys.RandomPrice, p);
        OpenShop(g);
        // The label has to show the price that will really be charged, not the raw stored number.
        Assert.Equal(PrefInfo.GetRandomPrice().ToString(), Shop.tmp_RandomPrice.text);
        int lockedBefore = Skins.GetListIdSkinLock().Count;

        Assert.True(g.Click("BtnRandom"));
        // Eight seconds outlast the highlight over five locked cells, so the labels are read after
        // everything has come to rest.
        g.Seconds(8f);
        Assert.Equal(coinsAfter, PrefInfo.GetCoin());
        // A purchase adds 100 to the price that was paid: 2300 coins at 2000 leave 300, and the
        // next price is 2100. A refused press leaves the price alone.
        Assert.Equal(priceAfter, PrefInfo.GetRandomPrice());
        // A purchase costs at least 1500, so changed coins are a sure sign that one took place in
        // these rows.
        bool bought = coinsAfter != coins;
        Assert.Equal(lockedBefore - (bought ? 1 : 0), Skins.GetListIdSkinLock().Count);
        Assert.Equal(bought, ServiceDoubles.Analytics.Sent.Contains("SKIN_BUY"));
        Assert.Equal(message != null, PanelMessage.Instance.isShown);
        if (message != null) Assert.Equal(message, PanelMessage.Instance.tmp_Content.text);
        Assert.Equal(coinsAfter.ToString(), Shop.tmp_Coin.text);
        Assert.Equal(priceAfter.ToString(), Shop.tmp_RandomPrice.text);
    }

    [Fact]
    public void RandomOnAPageWhoseSkinsAreAllUnlockedIsRefusedWithItsMessage()
    {
        using var g = Game(12);
        // Page 0 is full while the six skins of page 1 stay locked, so the refusal concerns the
        // page and not the whole catalogue.
        Unlock(0, 1, 2, 3, 4, 5);
        PrefInfo.SetCoin(5000);
        OpenShop(g);
        Assert.Equal(0, Shop.currentPage);
        Assert.True(g.Click("BtnRandom"));
        g.Seconds(0.5f);
        Assert.True(PanelMessage.Instance.isShown);
        Assert.Equal(PanelShopSkin.PageUnlocked, PanelMessage.Instance.tmp_Content.text);
        Assert.Equal(5000, PrefInfo.GetCoin());
        Assert.Equal(PrefInfo.RandomPriceStart, PrefInfo.GetRandomPrice());
        Assert.Equal(6, Skins.GetListIdSkinLock().Count);
    }

    [Fact]
    public void TheLastLockedSkinOfAPageIsUnlockedAtOnceAndWorn()
    {
        using var g = Game(12);
        // Skin 3 is the only locked one on page 0. Page 1 still has six locked skins, so getting 3
        // also shows that the draw stays on the visible page.
        Unlock(0, 1, 2, 4, 5);
        PrefInfo.SetCoin(1500);
        OpenShop(g);
        Assert.True(g.Click("BtnRandom"));
        // No frame has run since the click, so with a single candidate the purchase is complete
        // without any highlight.
        Assert.False(Shop.isRandomSkin);
        Assert.True(Skins.IsSkinUnLocked(3));
        Assert.Equal(3, SkinManager.currentSkinID);
        Assert.True(OnScreen.listSkinItem[3].selectedObj.activeSelfFlag);
        Assert.False(OnScreen.listSkinItem[3].lockedObj.activeSelfFlag);
        Assert.Equal(3, Shop.containerUI3D.shown);
        Assert.Contains("SKIN_GET_06", ServiceDoubles.Analytics.Sent);
        Assert.Contains("SKIN_BUY_00", ServiceDoubles.Analytics.Sent);
    }

    [Fact]
    public void TheHighlightRunsToTheSkinAlreadyStoredWhileHomeWaitsForIt()
    {
        using var g = Game();
        Unlock(1);   // four locked cells: at least 4 s of highlight
        PrefInfo.SetCoin(1500);
        OpenShop(g);
        Assert.True(g.Click("BtnRandom"));

        // the purchase is in the store before the highlight starts
        var chosen = Skins.listSkinData.Select(s => s.id).Where(id => id > 1 && Skins.IsSkinUnLocked(id)).ToList();
        // Skins 0 and 1 were unlocked before the press and are filtered out by id > 1, so exactly
        // one id may remain: the bought one.
        Assert.Single(chosen);
        Assert.Equal(chosen[0], PrefInfo.GetSelectedSkin());
        Assert.Equal(0, PrefInfo.GetCoin());
        Assert.Equal(1600, Prefs.GetInt(PrefInfo.Keys.RandomPrice));
        Assert.True(Shop.isRandomSkin);
        Assert.True(Shop.randomTrans.sceneObject.activeSelfFlag);
        // the cell shows its unlock only when the highlight lands
        Assert.True(OnScreen.listSkinItem[chosen[0]].lockedObj.activeSelfFlag);

        // The click reaches the button and reports true, yet neither it nor the back key may close
        // the shop while isRandomSkin is set.
        Assert.True(g.Click("BtnHome", "PanelShopSkin"));
        g.Back();
        // Stays below the 4 s minimum, so the highlight must still be running at the checks that
        // follow.
        g.Seconds(3.5f);
        Assert.True(Shop.isShown, "home and back wait for the highlight");
        Assert.True(Shop.isRandomSkin, "four locked cells take at least 4 s");

        Assert.True(g.Session.RunUntil(() => !Shop.isRandomSkin, 6f));
        Assert.False(Shop.randomTrans.sceneObject.activeSelfFlag);
        // The highlight has to rest exactly on the cell of the skin chosen at the press, which
        // ties the animation to the stored result.
        Assert.Equal(Shop.randomTrans.transform.localPosition, OnScreen.listSkinItem[chosen[0]].transform.localPosition);
        Assert.True(OnScreen.listSkinItem[chosen[0]].selectedObj.activeSelfFlag);
        Assert.Equal(chosen[0], Shop.containerUI3D.shown);
        Assert.True(g.Click("BtnHome", "PanelShopSkin"));
        Assert.True(ShopLeft(g));
    }

    [Fact]
    public void AShopSwitchedOffDuringTheHighlightOpensAgainReadyToUse()
    {
        using var g = Game();
        // Pays for two presses: 1500 for the first and 1600 for the second, which leaves the 0
        // checked below.
        PrefInfo.SetCoin(3100);
        OpenShop(g);
        Assert.True(g.Click("BtnRandom"));
        g.Seconds(1f);
        // Takes the shop off the screen from outside, past the lock that holds back home and the
        // back key.
        UIManager.Instance.ShowPlayScreen();
        g.Frames(2);
        Assert.False(Shop.isRandomSkin);
        Assert.False(Shop.randomTrans.sceneObject.activeSelfFlag);
        UIManager.Instance.ShowPlayScreen();
        PanelHome.Instance.SetUp();
        g.Settle();
        OpenShop(g);
        // The button was blocked by the interrupted highlight; a shop that only cleared its flag
        // would open with a dead button.
        Assert.True(Shop.btn_Random.interactable);
        Assert.True(g.Click("BtnRandom"));
        Assert.Equal(0, PrefInfo.GetCoin());
        Assert.True(g.Session.RunUntil(() => !Shop.isRandomSkin, 8f));
        Assert.True(g.Click("BtnHome", "PanelShopSkin"));
        Assert.True(ShopLeft(g));
    }

    [Fact]
    public void AGameClosedDuringTheHighlightKeepsBothTheSpendAndTheUnlock()
    {
        using var dir = new TestGame.DataFolder();
        int chosen;
        // The inner scope ends the first game before the second opens the same folder, while the
        // folder itself outlives both.
        using (var g = Game(dir: dir.Path))
        {
            PrefInfo.SetCoin(1700);
            OpenShop(g);
            Assert.True(g.Click("BtnRandom"));
            g.Seconds(1f);
            // Makes sure that the game really closes in the middle of the highlight; otherwise the
            // case would prove nothing.
            Assert.True(Shop.isRandomSkin);
            chosen = PrefInfo.GetSelectedSkin();
        }
        using (var g = Game(dir: dir.Path))
        {
            // 1700 coins less the first price of 1500, read back by the second game.
            Assert.Equal(200, PrefInfo.GetCoin());
            Assert.True(chosen > 0);
            Assert.True(Skins.IsSkinUnLocked(chosen));
            Assert.Equal(2, Skins.GetTotalSkinUnlockedCount());
            Assert.Equal(chosen, SkinManager.currentSkinID);
            Assert.Equal(1600, PrefInfo.GetRandomPrice());
        }
    }

    [Fact]
    public void TheSkinWornInTheShopIsTheCarOfTheNextLevel()
    {
        using var g = Game();
        Unlock(3);
        OpenShop(g);
        Assert.True(ClickCell(g, 3));
        Assert.True(g.Click("BtnHome", "PanelShopSkin"));
        Assert.True(ShopLeft(g));
        g.Seconds(0.6f);
        Assert.True(g.Click("BtnStart"));
        // A few frames let the level appear before its car is looked up in the map.
        g.Frames(3);
        var car = g.Map.content.GetComponentInChildren<Linewright.Game.Vehicle.CarManager>().MainCar;
        Assert.Equal("Car 3", car.sceneObject.name);
    }

    [Fact]
    public void TheTestSwitchFillsThePurseWhenTheShopOpens()
    {
        using var g = Game();
        // Has to be set before the shop opens, because opening is the moment that fills the purse.
        Controller.Instance.isTest = true;
        OpenShop(g);
        Assert.Equal(99999, PrefInfo.GetCoin());
        Assert.Equal("99999", Shop.tmp_Coin.text);
    }

    /// <summary>How an advertisement ends → coins it pays.</summary>
    public enum AdEnd { Dismissed, NoFill, Rewarded }

    [Theory]
    [InlineData(AdEnd.Dismissed, false)]
    [InlineData(AdEnd.Dismissed, true)]
    [InlineData(AdEnd.NoFill, false)]
    [InlineData(AdEnd.NoFill, true)]
    [InlineData(AdEnd.Rewarded, false)]
    [InlineData(AdEnd.Rewarded, true)]
    public void HomeAndBackWaitForTheAdvertisementsAnswerAndThenLeave(AdEnd end, bool byBack)
    {
        using var g = Game();
        OpenShop(g);
        Assert.True(g.Click("BtnAds"));
        // while the answer is out, leaving is held back
        Assert.True(g.Click("BtnHome", "PanelShopSkin"));
        Assert.True(Shop.isShown);
        switch (end)
        {
            case AdEnd.Dismissed: ServiceDoubles.Ads.OnRewardedClosed(); break;
            case AdEnd.Rewarded: ServiceDoubles.Ads.OnRewarded(); break;
            case AdEnd.NoFill: break;   // the ad rules answer on their own after half a second
        }
        // isClicked stays set while an answer is awaited. Two seconds also cover the half second
        // after which a missing advertisement is answered.
        Assert.True(g.Session.RunUntil(() => !Shop.isClicked, 2f), "the hub answers");
        Assert.Equal(end == AdEnd.Rewarded ? 100 : 0, PrefInfo.GetCoin());
        if (end == AdEnd.NoFill) { g.Seconds(1.1f); g.Back(); g.Seconds(0.6f); }   // the no-ad message closes first
        else g.Seconds(0.2f);
        // The same lock guards both ways out, so each ending is tried with the button and with the
        // back key.
        if (byBack) g.Back(); else Assert.True(g.Click("BtnHome", "PanelShopSkin"));
        Assert.True(ShopLeft(g));
    }

    [Theory]
    [InlineData(0, 100, "+100")]
    [InlineData(1, 300, "+300")]
    [InlineData(2, 100, "+100")]   // a variant this build does not know pays the first amount
    [InlineData(-1, 100, "+100")]
    public void AnAdvertisementPaysByTheRemoteVariant(int variant, int coins, string label)
    {
        using var g = Game();
        Prefs.SetInt(PrefInfo.Keys.RemoteRewardShopskin, variant);
        // With advertisements switched off the reward comes within the click itself, so the coins
        // are checked with no callback and no frame in between.
        MasterControl.Instance.turnOffAdsForTest = true;
        OpenShop(g);
        Assert.Equal(label, Shop.tmp_AdCoinReward.text);
        Assert.True(g.Click("BtnAds"));
        Assert.Equal(coins, PrefInfo.GetCoin());
        Assert.Equal(coins.ToString(), Shop.tmp_Coin.text);
        var sent = ServiceDoubles.Analytics.Sent;
        int first = sent.IndexOf("Ads_reward");
        // Checks three neighbouring events in order. If the first were missing, IndexOf gives -1,
        // Skip then drops nothing and the comparison fails.
        Assert.Equal(new[] { "Ads_reward", "ADS_REWARDED", "SKIN_AD_COIN" }, sent.Skip(first).Take(3));
    }

    [Fact]
    public void TheRandomUnlockScriptHoldsAndLeavesTwoSkinsAndTheNewSelection()
    {
        using var dir = new TestGame.DataFolder();
        string script = Path.Combine(RepositoryRoot(), "docs", "scripts", "shop-random-unlock.txt");
        var cmd = CommandLine.Parse(new[] { "--script", script, "--data-dir", dir.Path });
        Assert.Null(cmd.error);
        var output = new StringWriter();
        int code = ScriptRun.Run(cmd, output, new StringWriter());
        // The script's own output becomes the failure message, so a failed step can be read in the
        // test report.
        Assert.True(code == 0, output.ToString());

        // Opened only after the run has returned, and read without a game, so the checks see what
        // was really written to disk.
        using var store = new PreferenceStore(Path.Combine(dir.Path, "progress.db"));
        // The ids come out in ascending order, so unlocked[1] is the higher of the two and must be
        // the newly selected skin.
        var unlocked = Enumerable.Range(0, 6).Where(i => store.GetInt(PrefInfo.Keys.SkinState(i)) == 1).ToList();
        Assert.Equal(2, unlocked.Count);
        Assert.Equal(unlocked[1], store.GetInt(PrefInfo.Keys.SkinSelected));
        Assert.Equal(1600, store.GetInt(PrefInfo.Keys.RandomPrice));
        Assert.Equal(0, store.GetInt(PrefInfo.Keys.TotalCoin));
    }

    static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until the solution file is found. At the
        // drive root Parent is null, the loop ends and the throw names the starting folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Linewright.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }
}
