using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;

namespace Linewright.Game.Tests.Rewards;

/// <summary>The garage through the home screen and the pointer: buying levels with coins and advertisements, the strip, the stored state.</summary>
public class GarageTests
{
    static PanelGarage Panel => PanelGarage.Instance;
    static GarageController Garage => GarageController.Instance;

    static TestGame Home(string dir = null, MainSceneOptions options = null)
    {
        var g = new TestGame(dir, options);
        g.WaitForHome();
        return g;
    }

    /// <summary>Opens the garage on an item by tapping its decoration on the home screen, and waits out the slide.</summary>
    static void Open(TestGame g, int id)
    {
        Assert.True(g.Click("HomeItem" + id));
        g.Seconds(0.8f);
        Assert.True(Panel.isShown);
        Assert.Equal(id, Panel.selectedId);
    }

    /// <summary>Drags the strip by <paramref name="dx"/> screen pixels, starting on its middle (on a cell).</summary>
    static void DragStrip(TestGame g, float dx)
    {
        var at = UiPointer.CenterOf(g.World, "Strip", "PanelGarage").Value;
        g.Input.Press(at); g.Frames(1);
        for (int i = 1; i <= 12; i++) { g.Input.MoveTo(at + new Vector2(dx * i / 12f, 0)); g.Frames(1); }
        g.Input.Release(); g.Frames(1);
    }

    /// <summary>Brings a level's cell into view (the strip shows three cells at either end) and presses its button.</summary>
    static void PressBuy(TestGame g, int level)
    {
        if (level >= 3) DragStrip(g, -3000);
        else if (level <= 1) DragStrip(g, 3000);
        Assert.True(g.Click("BtnBuy", "GarageCell" + level), "the button of level " + level + " is shown");
    }

    static string HomePicture(int id) => PanelHome.Instance.listItem[id].itemImage.sprite?.path;
    static bool HomeGlows(int id) => PanelHome.Instance.listItem[id].effectObj.activeSelfFlag;

    [Fact]
    public void AFreshInstallOwnsLevelZeroOfEveryItemAndShowsItOnHome()
    {
        using var g = Home();
        Assert.True(Garage.listGarageItem.Count >= 5);
        foreach (var item in Garage.listGarageItem)
        {
            Assert.True(item.LevelCount >= 5);
            Assert.Equal(new[] { 0 }, item.levelUpgrade);
            Assert.Equal(0, item.selectedLevelUpgrade);
            Assert.Equal("0", PrefInfo.GetGarageOwned(item.id));
            Assert.EndsWith("0.png", HomePicture(item.id));
            Assert.False(HomeGlows(item.id));
        }
        Assert.Equal(0, Garage.GetTotalBoughtItemCount());
        Assert.Empty(Garage.problems);
    }

    /// <summary>Every level of every item has a picture file of its own.</summary>
    [Fact]
    public void EveryLevelHasItsOwnPicture()
    {
        using var g = Home();
        var files = Garage.listGarageItem.SelectMany(i => i.listSprite).Select(s => Runtime.UI.UiPicture.FullPath(s)).ToList();
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.Equal(files.Count, files.Select(f => Convert.ToBase64String(File.ReadAllBytes(f))).Distinct().Count());
    }

    /// <summary>Item, level (priced in coins), coins held → bought (coins taken, stored, shown on home) or nothing at all.</summary>
    [Theory]
    [InlineData(2, 3, 5000, true)]
    [InlineData(2, 3, 900, true)]   // exactly the price
    [InlineData(2, 3, 899, false)]  // one short
    [InlineData(0, 1, 300, true)]
    [InlineData(0, 4, 2499, false)]
    public void BuyingALevelWithCoinsTakesThePriceAndStoresItOnce(int id, int level, int coins, bool bought)
    {
        using var g = Home();
        PrefInfo.SetCoin(coins);
        int price = Garage.GetItemData(id).PriceOf(level).value;
        Open(g, id);
        PressBuy(g, level);
        g.Frames(2);
        Assert.Equal(bought ? coins - price : coins, PrefInfo.GetCoin());
        Assert.Equal(bought ? "0," + level : "0", PrefInfo.GetGarageOwned(id));
        Assert.Equal(bought ? level : 0, PrefInfo.GetGarageSelected(id));
        Assert.EndsWith((bought ? level : 0) + ".png", HomePicture(id));
        Assert.Equal(bought ? 1 : 0, g.LogCount($"GARA_BUY_{id}_{level}"));
        Assert.Equal(bought, ServiceDoubles.Analytics.Sent.Contains("GARA_BUY"));
        Assert.Equal(bought ? 1 : 0, Garage.GetTotalBoughtItemCount());
        Assert.Equal(coins - (bought ? price : 0), int.Parse(Panel.tmp_Coin.text));
    }

    [Fact]
    public void ALevelPricedAtTwoAdvertisementsCountsThemAndIsBoughtByTheSecond()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = Home(dir.Path))
        {
            Open(g, 0);                       // house level 3: two advertisements
            DragStrip(g, -3000);
            var cell = Panel.listItem[3];
            Assert.Equal("<sprite=1> 0/2", cell.btnText.text);
            Assert.True(g.Click("BtnBuy", "GarageCell3"));
            ServiceDoubles.Ads.OnRewarded();
            g.Frames(2);
            Assert.Equal("<sprite=1> 1/2", cell.btnText.text);
            Assert.Equal("0", PrefInfo.GetGarageOwned(0));
            Assert.Contains("Ads_reward_Gara_0", ServiceDoubles.Analytics.Sent);
        }
        using (var g = Home(dir.Path))
        {
            // the count waits across visits
            Open(g, 0);
            DragStrip(g, -3000);
            Assert.Equal("<sprite=1> 1/2", Panel.listItem[3].btnText.text);
            Assert.True(g.Click("BtnBuy", "GarageCell3"));
            ServiceDoubles.Ads.OnRewarded();
            g.Frames(2);
            Assert.Equal("0,3", PrefInfo.GetGarageOwned(0));
            Assert.Equal(3, PrefInfo.GetGarageSelected(0));
            Assert.EndsWith("house3.png", HomePicture(0));
            Assert.Equal(1, g.LogCount("GARA_BUY_0_3"));
        }
    }

    public enum AdPlay { PressTwiceOneAnswer, SwitchItemDuringAd, NoFillThenAgain }

    /// <summary>The advertisement button: one request at a time, credited to the item and level it was asked for.</summary>
    [Theory]
    [InlineData(AdPlay.PressTwiceOneAnswer)]
    [InlineData(AdPlay.SwitchItemDuringAd)]
    [InlineData(AdPlay.NoFillThenAgain)]
    public void AnAdvertisementIsCreditedOnceToTheLevelItWasAskedFor(AdPlay play)
    {
        using var g = Home();
        Open(g, 0);
        DragStrip(g, -3000);
        Assert.True(g.Click("BtnBuy", "GarageCell3"));
        switch (play)
        {
            case AdPlay.PressTwiceOneAnswer:
                Assert.True(g.Click("BtnBuy", "GarageCell3"));
                ServiceDoubles.Ads.OnRewarded();
                ServiceDoubles.Ads.OnRewarded();
                break;
            case AdPlay.SwitchItemDuringAd:
                Assert.True(g.Click("HomeItem1"));   // the tree's level 3 is priced in coins; the answer still belongs to the house
                ServiceDoubles.Ads.OnRewarded();
                g.Seconds(0.6f);
                break;
            case AdPlay.NoFillThenAgain:
                g.Seconds(MasterControl.NoFillDelay + 0.5f);   // nothing fills here: the answer is no
                Assert.Equal(0, PrefInfo.GetGarageAdsWatched(0, 3));
                PanelMessage.Instance?.Close();
                g.Seconds(0.6f);
                Assert.True(g.Click("BtnBuy", "GarageCell3"));  // and the button asks again
                ServiceDoubles.Ads.OnRewarded();
                break;
        }
        g.Frames(2);
        Assert.Equal(1, PrefInfo.GetGarageAdsWatched(0, 3));
        Assert.Equal(0, PrefInfo.GetGarageAdsWatched(1, 3));
        Assert.Equal("0", PrefInfo.GetGarageOwned(0));
        Assert.Equal(play == AdPlay.SwitchItemDuringAd ? 1 : 0, Panel.selectedId);
    }

    [Theory]
    [InlineData("watch=auto", true)]
    [InlineData("watch=close", false)]
    public void AHouseVideoWatchedToTheEndBuysALevelOfOneAdvertisement(string watch, bool bought)
    {
        var settings = HouseAdSettings.Parse("fill=1,load=0," + watch, out var error);
        Assert.Null(error);
        using var g = Home(options: new MainSceneOptions { automated = true, ads = settings });
        Assert.True(g.Session.RunUntil(() => MasterAdsController.Instance.currentLoadedRewardCtr != null, 3f), "a rewarded video loads");
        Open(g, 1);                           // tree level 1: one advertisement
        Assert.True(g.Click("BtnBuy", "GarageCell1"));
        g.Seconds(Linewright.Game.UI.Ads.AdOverlay.RewardedLength + 2);
        Assert.Equal(bought ? "0,1" : "0", PrefInfo.GetGarageOwned(1));
        Assert.Equal(bought ? 1 : 0, PrefInfo.GetGarageSelected(1));
        Assert.Equal(bought, HomePicture(1).EndsWith("tree1.png"));
    }

    [Fact]
    public void SwitchingBackToAnOwnedLevelIsFreeAndPreviewShowsTheGlowOfTheTopLevel()
    {
        using var g = Home();
        PrefInfo.SetCoin(10000);
        Open(g, 3);                           // flowers: levels 1 and 2 for coins
        PressBuy(g, 1);
        Assert.True(g.Click("BtnBuy", "GarageCell2"));
        int coins = PrefInfo.GetCoin();
        Assert.Equal(2, PrefInfo.GetGarageSelected(3));
        Assert.Equal(GarageItem.UseText, Panel.listItem[1].btnText.text);
        Assert.True(g.Click("BtnBuy", "GarageCell1"));   // "USE"
        Assert.Equal(1, PrefInfo.GetGarageSelected(3));
        Assert.Equal(coins, PrefInfo.GetCoin());
        Assert.Equal(1, g.LogCount("GARA_BUY_3_1"));
        Assert.Equal("0,1,2", PrefInfo.GetGarageOwned(3));
        Assert.Equal(2, Garage.GetTotalBoughtItemCount());

        // a tap on the locked top level's picture previews it on home, with the glow; nothing is bought
        DragStrip(g, -3000);
        Assert.True(g.Click("Face", "GarageCell4"));
        Assert.EndsWith("flowers4.png", HomePicture(3));
        Assert.True(HomeGlows(3));
        Assert.Equal(1, PrefInfo.GetGarageSelected(3));
        Assert.True(g.Click("BtnBack", "PanelGarage"));
        g.Seconds(0.8f);
        Assert.False(Panel.isShown);
        Assert.EndsWith("flowers1.png", HomePicture(3));
        Assert.False(HomeGlows(3));
        Assert.True(Panel.canActive);
    }

    [Fact]
    public void TheGarageButtonOpensItemZeroWithBadgesAndBackClosesIt()
    {
        using var g = Home();
        Assert.True(g.Click("BtnGarage"));
        g.Seconds(0.8f);
        Assert.True(Panel.isShown);
        Assert.Equal(0, Panel.selectedId);
        Assert.True(g.LogHas("GARA_CLICK"));
        Assert.All(PanelHome.Instance.listItem, i => Assert.True(i.buttonUpgrageObj.activeSelfFlag));
        Assert.True(g.Click("HomeItem4"));    // another decoration while open: its levels
        g.Seconds(0.6f);
        Assert.Equal(4, Panel.selectedId);
        g.Back();
        g.Seconds(0.8f);
        Assert.False(Panel.isShown);
        Assert.True(PanelHome.Instance.isShown);
        Assert.True(g.LogHas("Back GARA"));
        Assert.All(PanelHome.Instance.listItem, i => Assert.False(i.buttonUpgrageObj.activeSelfFlag));
        Assert.True(g.Click("BtnGarage"));    // and it opens again
        g.Seconds(0.8f);
        Assert.True(Panel.isShown);
    }

    /// <summary>A drag far past either end leaves the strip at its end: never off screen.</summary>
    [Theory]
    [InlineData(-4000f)]
    [InlineData(4000f)]
    [InlineData(-150f)]
    public void TheStripScrollsWithADragAndStaysWithinItsEnds(float dx)
    {
        using var g = Home();
        Open(g, 2);
        var scroll = Panel.scollRect;
        float max = Panel.contentTrans.sizeDelta.X - Panel.scrollView.sizeDelta.X;
        Assert.True(max > 0);
        Assert.Equal(max, scroll.maxHorizontalOffset, 2);
        DragStrip(g, dx);
        float unitsPerPixel = 1f / Panel.GetComponentInParent<Runtime.UI.UiCanvas>().CurrentFrame.scale;
        float expected = Math.Clamp(-dx * unitsPerPixel, 0, max);
        Assert.Equal(expected, scroll.horizontalOffset, 1);
        Assert.False(PanelHome.Instance.listItem[2].isPreviewingLevel);   // the drag began on a cell, and was no tap
    }

    /// <summary>The level in use is slid into view when the item opens, and the slide stops at the strip's end.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void OpeningAnItemSlidesTheLevelInUseIntoView(int level)
    {
        using var dir = new TestGame.DataFolder();
        using (var g = Home(dir.Path))
        {
            var item = Garage.GetItemData(1);
            for (int lv = 1; lv <= level; lv++) item.Own(lv);
            item.selectedLevelUpgrade = level;
            item.SaveData();
        }
        using (var g = Home(dir.Path))
        {
            Open(g, 1);
            float view = Panel.scrollView.sizeDelta.X;
            float x = PanelGarage.CellGap + level * PanelGarage.CellPitch - Panel.scollRect.horizontalOffset;
            Assert.InRange(x, 0, view - PanelGarage.CellWidth);
            Assert.InRange(Panel.scollRect.horizontalOffset, 0, Panel.scollRect.maxHorizontalOffset);
            Assert.True(Panel.scollRect.horizontal, "scrolling is back on after the slide");
        }
    }

    /// <summary>Stored owned levels and level in use → what loads: a level in use that is not owned or has no picture is reset, never granted.</summary>
    [Theory]
    [InlineData("0", 3, "0", 0)]
    [InlineData("0,2", 2, "0,2", 2)]
    [InlineData("0,9", 9, "0,9", 0)]       // owned, but no such picture
    [InlineData("0,x,2", 2, "0,2", 2)]     // a piece that is no number is dropped
    [InlineData("0,2,2,3", 3, "0,2,3", 3)] // each level once
    [InlineData("2", 2, "0,2", 2)]         // level 0 is always owned
    [InlineData("0", -1, "0", 0)]
    public void AStoredSelectionThatIsNotOwnedOrHasNoPictureIsReset(string owned, int selected, string loaded, int inUse)
    {
        using var dir = new TestGame.DataFolder();
        using (var g = Home(dir.Path))
        {
            PrefInfo.SetGarageOwned(2, owned);
            PrefInfo.SetGarageSelected(2, selected);
        }
        using (var g = Home(dir.Path))
        {
            var item = Garage.GetItemData(2);
            Assert.Equal(loaded, string.Join(",", item.levelUpgrade));
            Assert.Equal(inUse, item.selectedLevelUpgrade);
            Assert.Equal(inUse, PrefInfo.GetGarageSelected(2));
            Assert.EndsWith("lamp" + inUse + ".png", HomePicture(2));
            if (!loaded.Split(',').Contains(selected.ToString())) Assert.DoesNotContain(selected.ToString(), PrefInfo.GetGarageOwned(2).Split(','));
            // opening the garage and closing it writes nothing that was not owned
            Open(g, 2);
            g.Back();
            g.Seconds(0.8f);
            Assert.Equal(owned, PrefInfo.GetGarageOwned(2));
        }
    }

    /// <summary>Owned levels per item → the count the daily gift reads: levels 1 up to the last picture, each once.</summary>
    [Theory]
    [InlineData("0", "0", 0)]
    [InlineData("0,1,2,3,4", "0,4", 5)]
    [InlineData("0,2,2,2", "0", 1)]
    [InlineData("0,5,9,-1", "0,1", 1)]
    public void OwnedLevelsAreCountedOncePerLevelWithAPicture(string first, string second, int count)
    {
        using var dir = new TestGame.DataFolder();
        using (var g = Home(dir.Path))
        {
            PrefInfo.SetGarageOwned(0, first);
            PrefInfo.SetGarageOwned(1, second);
        }
        using (var g = Home(dir.Path)) Assert.Equal(count, Garage.GetTotalBoughtItemCount());
    }

    /// <summary>A catalogue level with a negative price is reported when checked and cannot be bought: it would pay the player.</summary>
    [Theory]
    [InlineData(PriceDataType.Coin)]
    [InlineData(PriceDataType.Ads)]
    public void ALevelWithANegativePriceIsReportedAndNotForSale(PriceDataType type)
    {
        using var g = Home();
        PrefInfo.SetCoin(100);
        Garage.GetItemData(0).listPrice[1] = new PriceData(type, -500);
        Garage.Validate();
        Assert.Contains(Garage.problems, p => p.Contains("item 0 level 1") && p.Contains("negative"));
        Open(g, 0);
        Assert.Equal(GarageItem.NotForSaleText, Panel.listItem[1].btnText.text);
        Assert.True(g.Click("BtnBuy", "GarageCell1"));
        ServiceDoubles.Ads.OnRewarded();
        g.Frames(2);
        Assert.Equal(100, PrefInfo.GetCoin());
        Assert.Equal("0", PrefInfo.GetGarageOwned(0));
        Assert.Equal(0, PrefInfo.GetGarageAdsWatched(0, 1));
    }
}
