/*
 * Runs the skin shop: browsing pages, wearing skins, buying a random locked skin and earning coins
 * from advertisements. SetUp opens it on the page of the worn skin, and Turn then swaps two
 * SkinPage objects, filling the hidden one before it slides in. A purchase goes from
 * OnClickBtnRandom to UnLockRandom, which stores the result and starts the highlight, and
 * RandomSkinCompleted frees the buttons when the highlight ends. Two flags hold this together:
 * isRandomSkin blocks paging, buying and advertisements during a highlight, and isClicked blocks
 * the advertisement and home buttons while one of them is being handled.
 */
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Tweens;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.UI;

/// <summary>
/// The skin shop: the catalogue six skins a page (paging wraps), the selected skin turning in the
/// preview, a tap on an unlocked skin wears it, and a random unlock among the locked skins of the page
/// for a price that grows by 100 each time. The unlock is decided and stored before the highlight
/// runs, so leaving the game during the run loses neither the coins nor the skin.
/// </summary>
public class PanelShopSkin : PanelAbstract
{
    public const string AllUnlocked = "You unlocked all skins!", PageUnlocked = "You unlocked all skins in this page!";
    public const int AdCoins = 100, AdCoinsHigh = 300;

    /// <summary>Registered when the panel manager initialises it; absent before.</summary>
    public static PanelShopSkin Instance => GameWorld.CurrentServices.TryGet<PanelShopSkin>();

    public SkinPreviewStage containerUI3D;
    public UiRect randomTrans;
    public UiRect btnAdsTrans;
    public UiText tmp_Coin;
    public UiRect coinIcon;
    public UiText tmp_AdCoinReward;
    public UiButton btn_Random;
    public UiText tmp_RandomPrice;
    public AudioSoundIdentify sound_Spin = GameSounds.Spin, sound_Prize = GameSounds.Prize;
    /// <summary>
    /// Page of the catalogue, counted from 0; not to be mixed up with currentPageIndex.
    /// </summary>
    public int currentPage;
    /// <summary>
    /// Stays 0 until the first SetUp counts the pages, and Turn does nothing while it is 0.
    /// </summary>
    public int totalPage;
    /// <summary>
    /// Which of the two entries of skinPages is on screen, 0 or 1; it flips with each turn,
    /// whatever the catalogue page.
    /// </summary>
    public int currentPageIndex;
    public Sprite currentPageSprite = UiPicture.Named("page_on"), otherPageSprite = UiPicture.Named("page_off");
    /// <summary>
    /// Build adds a single dot, and SetUp adds the rest once the number of pages is known.
    /// </summary>
    public List<UiImage> listPageIcon = new();
    public SkinPage[] skinPages = new SkinPage[2];
    /// <summary>
    /// Set by the advertisement and home buttons. It stays set after the panel closes through home,
    /// so SetUp has to clear it.
    /// </summary>
    public bool isClicked;
    /// <summary>
    /// True from the moment a purchase is decided until its highlight has ended.
    /// </summary>
    public bool isRandomSkin;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    SkinPage PageOnScreen => skinPages[currentPageIndex];
    static RemoteServicesManager Analytics => GameWorld.CurrentServices.TryGet<RemoteServicesManager>();

    /// <summary>The skin the car wears: the stored selection, or skin 0 when that is outside the catalogue.</summary>
    public static int WornSkin => SkinManager.Instance.GetSelectedSkinData()?.id ?? 0;

    /// <summary>Coins one advertisement pays by the remote variant; a variant this build does not know pays the first.</summary>
    public static int AdReward(int variant) => variant == 1 ? AdCoinsHigh : AdCoins;

    public void SetUp()
    {
        isClicked = false;
        // SetCoin takes a change and not a new balance, as the purchase shows by passing -price;
        // in test mode each opening therefore adds 99999 coins.
        if (Controller.Instance.isTest) PrefInfo.SetCoin(99999);
        if (tmp_AdCoinReward != null) tmp_AdCoinReward.text = ConfigurableVariable.string_plus + AdReward(PrefInfo.GetRemoteRewardShopskin());
        // The previews must exist before ShowSkin3D picks one at the end.
        containerUI3D?.EnsurePreviews();
        ReLoadUI();
        Show();
        // Opening starts again with the first page object in the centre and the second outside,
        // whichever was on screen when the shop was last left.
        currentPageIndex = 0;
        // the page of the skin the car wears: a stored selection outside the catalogue wears skin 0
        currentPage = WornSkin / SkinPage.PageSize;
        // Setup takes the first skin of the page: with six a page, worn skin 13 gives page 2,
        // which starts at skin 12.
        skinPages[0].Setup(currentPage * SkinPage.PageSize);
        skinPages[0].SetCenter();
        skinPages[1].SetOutside();
        if (totalPage == 0)
        {
            int n = SkinManager.Instance.totalSkinCount;
            // Rounds up, so a last page that is not full still counts: 20 skins at six a page make
            // 3 + 1 = 4 pages, 18 make 3.
            totalPage = n / SkinPage.PageSize + (n % SkinPage.PageSize > 0 ? 1 : 0);
        }
        while (listPageIcon.Count < totalPage && listPageIcon.Count > 0) listPageIcon.Add(PageDot(listPageIcon[0].transform.parent, listPageIcon.Count));
        // Dots beyond the page count are switched off. The others are centred 56 units apart: four
        // pages put them at -84, -28, 28 and 84.
        for (int i = 0; i < listPageIcon.Count; i++)
        {
            listPageIcon[i].sceneObject.SetActive(i < totalPage);
            listPageIcon[i].transform.localPosition = new Vector3((i - (totalPage - 1) * 0.5f) * 56f, 0, 0);
        }
        UpdatePageIcons();
        ShowSkin3D(WornSkin);
    }

    /// <summary>
    /// Brings the page on screen, the coins and the price up to date with what is stored; called
    /// after anything that changes them.
    /// </summary>
    public void ReLoadUI()
    {
        PageOnScreen?.UpdateStatus();
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
        if (tmp_RandomPrice != null) tmp_RandomPrice.text = PrefInfo.GetRandomPrice().ToString();
    }

    public void ShowSkin3D(int index) => containerUI3D?.Show(index);
    public void HideSkin3D() => containerUI3D?.Hide();

    void UpdatePageIcons()
    {
        for (int i = 0; i < listPageIcon.Count; i++) listPageIcon[i].sprite = i == currentPage ? currentPageSprite : otherPageSprite;
    }

    public void NextPage() => Turn(+1);
    public void PreviousPage() => Turn(-1);

    void Turn(int direction)
    {
        // During a highlight the page must stay, since the run is playing on its cells.
        if (isRandomSkin || totalPage == 0) return;
        // The remainder in C# keeps the sign, so the page count is added before the second one:
        // from page 0 of 4 backwards, -1 becomes 3.
        currentPage = ((currentPage + direction) % totalPage + totalPage) % totalPage;
        var leaving = PageOnScreen;
        var coming = skinPages[(currentPageIndex + 1) % 2];
        // Filled while still off screen, so the player does not see its skins change.
        coming.Setup(currentPage * SkinPage.PageSize);
        // Both pages move the same way: forward, the old one leaves to the left and the new one
        // follows from the right.
        if (direction > 0) leaving.CenterToLeft(); else leaving.CenterToRight();
        currentPageIndex = (currentPageIndex + 1) % 2;
        if (direction > 0) coming.RightToCenter(); else coming.LeftToCenter();
        UpdatePageIcons();
        AudioManager.PlayClickSound();
    }

    /// <summary>
    /// Checks in order: any locked skin at all, then enough coins, then a locked skin on this page.
    /// A player short of coins thus sees the price shake before hearing that the page is complete.
    /// </summary>
    public void OnClickBtnRandom()
    {
        if (!isShown || isRandomSkin) return;
        AudioManager.PlayClickSound();
        if (SkinManager.Instance.GetListIdSkinLock().Count == 0)
        {
            PanelMessage.Instance?.SetUp(AllUnlocked);
            return;
        }
        int price = PrefInfo.GetRandomPrice();
        if (PrefInfo.GetCoin() < price)
        {
            tmp_RandomPrice?.transform.PunchPosition(new Vector3(14, 0, 0), 0.35f);
            return;
        }
        UnLockRandom(price);
    }

    void UnLockRandom(int price)
    {
        var page = PageOnScreen;
        if (!page.CanRandom())
        {
            PanelMessage.Instance?.SetUp(PageUnlocked);
            return;
        }
        // Repeats the caller's check right before paying, so the method cannot take coins that are
        // not there.
        if (PrefInfo.GetCoin() < price) return;
        if (btn_Random != null) btn_Random.interactable = false;
        isRandomSkin = true;
        // listLock holds positions of cells on the page, not skin ids; the id is read from the
        // cell in the next step, and DoRandom gets the position.
        int cell = page.listLock[GameRandom.Of(world).Next(page.listLock.Count)];
        int id = page.listSkinItem[cell].id;
        var skins = SkinManager.Instance;
        // the whole purchase is one write; the highlight below only shows what is already kept
        Prefs.Batch(() =>
        {
            // At a price of 1500 the balance drops by 1500 and the next price is stored as 1600;
            // the skin is opened before it is selected.
            PrefInfo.SetCoin(-price);
            skins.OpenSkin(id);
            PrefInfo.SetRandomPrice(price + PrefInfo.RandomPriceStep);
            skins.SelectSkin(id);
        });
        Log.Info($"SHOP: random unlock of skin {id} for {price}");
        // Only the coins are refreshed now; the new price and the page's cells follow in
        // RandomSkinCompleted, so the display does not give away the result early.
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
        Analytics?.LogEvent("SKIN_BUY");
        page.DoRandom(cell, RandomSkinCompleted);
    }

    void RandomSkinCompleted()
    {
        // A home press during the highlight has left this set; without clearing it, the home and
        // advertisement buttons would stay dead.
        isClicked = false;
        isRandomSkin = false;
        if (btn_Random != null) btn_Random.interactable = true;
        PageOnScreen.UpdateStatus();
        Analytics?.LogEvent("SKIN_GET_" + SkinManager.Instance.GetTotalSkinUnlockedCount().ToString("00"));
        // Paging was refused during the run, so currentPage is still the page of the purchase. It
        // counts from 0, so the first page logs SKIN_BUY_00.
        Analytics?.LogEvent("SKIN_BUY_" + currentPage.ToString("00"));
        ReLoadUI();
    }

    public void OnClickBtnAds()
    {
        if (!isShown || isRandomSkin || isClicked) return;
        // Held until the advertisement reports back, which keeps a second request and the home
        // button out in the meantime.
        isClicked = true;
        MasterControl.ShowRewardedAd(ok =>
        {
            if (ok)
            {
                var rs = Analytics;
                rs?.LogEvent("Ads_reward");
                rs?.LogEvent("ADS_REWARDED");
                rs?.LogEvent("SKIN_AD_COIN");
                AudioManager.PlayClickSound();
                CoinAddEffectUI.Instance?.Show(CoinAddEffectUI.PositionOf(btnAdsTrans), CoinAddEffectUI.PositionOf(coinIcon));
                // The variant is read again at payment, with the same AdReward rule that wrote the
                // amount on the button.
                PrefInfo.SetCoin(AdReward(PrefInfo.GetRemoteRewardShopskin()));
                ReLoadUI();
            }
            // Cleared for a failed or skipped advertisement as well, so the player can try again.
            isClicked = false;
        });
    }

    public void OnClickBtnHome()
    {
        if (!isShown || isClicked) return;
        isClicked = true;
        // during the highlight the press is swallowed; the end of the run frees the button
        if (isRandomSkin) return;
        // The advertisement is only asked for when the preference allows it, and the event is
        // logged only when one was really shown.
        if (PrefInfo.IsInterHomeOn() && MasterControl.ShowInterstitialAd()) Analytics?.LogEvent("INTER_HOME");
        Analytics?.LogEvent("CLICK_HOME_3");
        // isClicked is left set on purpose of the next opening: SetUp clears it, and until then
        // further presses are ignored.
        Close();
        PanelHome.Instance?.SetUp();
        AudioManager.PlayClickSound();
    }

    public override void OnBack() => OnClickBtnHome();

    public override void Deactive()
    {
        // switched off from outside during a highlight: the purchase is stored, so it is simply shown as done
        foreach (var page in skinPages) page?.FinishRandom();
        // The preview is hidden along with the panel; SetUp shows the worn skin again at the next
        // opening.
        HideSkin3D();
        base.Deactive();
    }

    /// <summary>
    /// Takes the parent as a Transform because SetUp only has the first dot to find the row from;
    /// the position given here is replaced there.
    /// </summary>
    static UiImage PageDot(Transform parent, int i)
    {
        var dot = Ui.Image(parent.sceneObject.GetComponent<UiRect>(), "Page" + i, Color.White, sprite: UiPicture.Named("page_off"), raycast: false)
            .Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        dot.preserveAspect = true;
        return dot;
    }

    public static PanelShopSkin Build(UiCanvas canvas)
    {
        var p = UiLook.PanelRoot<PanelShopSkin>(canvas, "PanelShopSkin");
        UiLook.FadeClips(p, 0.25f);
        p.sceneObject.AddComponent<SafeAreaHandler>();
        var sky = Ui.Image(p, "Sky", Color.White, sprite: UiPicture.Named("sky2"));
        sky.coverWindow = true;

        var home = UiLook.RoundButton(p, "BtnHome", UiPicture.Named("icon_home"), Palette.Blue).Rect(new Vector2(0, 1), new Vector2(40, -50), new Vector2(140, 140));
        home.onClick += p.OnClickBtnHome;
        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out p.coinIcon);
        // CoinCounter returns the amount's text, so its parent is the counter that has to be
        // placed.
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-40, -65), new Vector2(330, 110));
        var title = Ui.Text(p, "Title", "Skins", 110, Color.White);
        title.shadowColor = Color.Hex("#2d314266");
        title.shadowOffset = 8;
        title.Rect(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(800, 140));

        // the stage: a soft disc under the turning car
        var stage = Ui.Rect(p, "Stage").Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 440));
        Ui.Image(stage, "Glow", Color.Hex("#ffffff40"), 220, raycast: false).Rect(new Vector2(0.5f), new Vector2(0, 10), new Vector2(480, 420));
        Ui.Image(stage, "Podium", Color.Hex("#ffffff66"), 50, raycast: false).Rect(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(460, 90));
        p.containerUI3D = SkinPreviewStage.Build(stage, "Preview", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 440));

        // the pages, clipped to their area; two pages take turns
        const float cell = 250, gap = 34;
        // the lower half hangs from the bottom with the buttons, the upper from the top, so a banner that
        // shortens the screen closes the gap between them instead of pushing one into the other
        var pages = Ui.Rect(p, "Pages").Place(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(3 * cell + 2 * gap + 40, 2 * cell + gap + 40));
        // The mask hides the page waiting outside and the parts that stick out during a slide. The
        // area is 3 * 250 + 2 * 34 + 40 = 858 wide and 2 * 250 + 34 + 40 = 574 high.
        pages.sceneObject.AddComponent<UiMask>();
        p.skinPages[0] = SkinPage.Build(pages, "SkinPage0", cell, gap);
        p.skinPages[1] = SkinPage.Build(pages, "SkinPage1", cell, gap);
        p.randomTrans = Ui.Image(pages, "RandomHighlight", Palette.Gold, sprite: UiPicture.Named("frame"), raycast: false)
            .Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(cell + 34, cell + 34)).RectOf();
        // The frame is 284 wide around a cell of 250, which is 17 more on each side, half the gap;
        // it starts hidden.
        p.randomTrans.sceneObject.SetActive(false);

        // Height 547 centres the arrow on the pages: 547 + 60 equals 320 + 574 / 2 = 607. The next
        // arrow mirrors it.
        var prev = UiLook.RoundButton(p, "BtnPreviousPage", UiPicture.Named("icon_left"), Palette.Ribbon, 120).Rect(new Vector2(0, 0), new Vector2(10, 547), new Vector2(120, 120));
        prev.onClick += p.PreviousPage;
        var next = UiLook.RoundButton(p, "BtnNextPage", UiPicture.Named("icon_right"), Palette.Ribbon, 120).Rect(new Vector2(1, 0), new Vector2(-10, 547), new Vector2(120, 120));
        next.onClick += p.NextPage;
        var dots = Ui.Rect(p, "PageDots").Place(new Vector2(0.5f, 0), new Vector2(0, 255), new Vector2(600, 50));
        p.listPageIcon.Add(PageDot(dots.transform, 0));

        // random unlock for coins, and coins for an advertisement
        p.btn_Random = UiLook.Button(p, "BtnRandom", Palette.Green, Palette.GreenLip, new Vector2(440, 200), null);
        // The button was made without a caption, because its face gets two rows of its own: the
        // word on top and the price with a coin below.
        p.btn_Random.Rect(new Vector2(0.5f, 0), new Vector2(-240, 40), new Vector2(440, 200));
        p.btn_Random.onClick += p.OnClickBtnRandom;
        var randomFace = p.btn_Random.targetGraphic;
        var randomCaption = Ui.Text(randomFace, "Label", "RANDOM", 56, Color.White);
        randomCaption.shadowColor = Palette.TextShadow;
        randomCaption.Rect(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(400, 80));
        var priceRow = Ui.Rect(randomFace, "Price").Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(400, 80));
        // The amount is a placeholder until ReLoadUI writes the stored price. It is right aligned
        // and ends at 250, so the coin at 262 stays 12 units behind it however long the number is.
        p.tmp_RandomPrice = Ui.Text(priceRow, "Amount", "1500", 60, Color.White, TextAlign.Right);
        p.tmp_RandomPrice.shadowColor = Palette.TextShadow;
        p.tmp_RandomPrice.Rect(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(250, 80));
        Ui.Image(priceRow, "Coin", Color.White, sprite: UiPicture.Named("coin"), raycast: false).Rect(new Vector2(0, 0.5f), new Vector2(262, 0), new Vector2(72, 72));

        var ads = UiLook.Button(p, "BtnAds", Palette.Purple, Palette.PurpleLip, new Vector2(440, 200), null);
        ads.Rect(new Vector2(0.5f, 0), new Vector2(240, 40), new Vector2(440, 200));
        ads.onClick += p.OnClickBtnAds;
        // Kept as the starting point of the flying coins when an advertisement pays.
        p.btnAdsTrans = ads.RectOf();
        var adsFace = ads.targetGraphic;
        Ui.Image(adsFace, "Ad", Color.White, sprite: UiPicture.Named("ad"), raycast: false).Rect(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(100, 100)).preserveAspect = true;
        // Also a placeholder; SetUp writes the amount of the current remote variant.
        p.tmp_AdCoinReward = Ui.Text(adsFace, "Reward", "+100", 64, Color.White, TextAlign.Right);
        p.tmp_AdCoinReward.shadowColor = Palette.TextShadow;
        p.tmp_AdCoinReward.Rect(new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(180, 90));
        Ui.Image(adsFace, "Coin", Color.White, sprite: UiPicture.Named("coin"), raycast: false).Rect(new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(76, 76));
        return p;
    }
}
