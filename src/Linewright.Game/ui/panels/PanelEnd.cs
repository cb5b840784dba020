/*
 * Takes the player from a finished level to the next destination. ShowWin and ShowLose choose a
 * face and go through SetUp, which resets didClick, prepares amounts and captions and shows the
 * panel; a win then starts ActiveIE, which holds Next back while it pays the coins. The rewarded
 * offer runs beside that sequence and pays the rest of the multiplied sum through AddCoin. The
 * navigation handlers share didClick, so the first one taken shuts out the others until SetUp runs
 * again, and each ends in Close, which also stops a win sequence still running.
 */
using System.Collections;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>
/// The end-of-level screen: pays the level's coins with flying coins, offers a rewarded multiplier
/// and leads on (next, home, try again, close). The first navigation is final.
/// </summary>
public class PanelEnd : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelEnd Instance => GameWorld.CurrentServices.TryGet<PanelEnd>();

    public const string STRING_X3 = "x3", STRING_GET_X3 = "GET X3", STRING_X5 = "x5", STRING_GET_X5 = "GET X5";
    public const string ComingSoonText = "More level is coming soon!";
    /// <summary>Canvas orders standing in for the plane distances 20 (in front of the level) and 100.</summary>
    public const int FrontOrder = 150, RestOrder = -50;

    public SceneObject panelLose, panelWin, adCoinMultiplyObject;
    public UiText tmpLevel, tmp_Coin, tmp_CoinAdd, tmp_Ads, tmp_AdsMultiply;
    public UiRect coinStartTrans, coinDesTrans, buttonAdRect, buttonNextRect;
    public UiButton btn_Next, btn_Ads;
    public UiImage adMultiplyImage, adNormalImage;
    /// <summary>
    /// Resize gives the ad button and Next the same one of these sizes, so the pair stays matched
    /// in either layout.
    /// </summary>
    public Vector2 rectNormal = new(427, 150), rectNewArt = new(513, 150);
    /// <summary>
    /// Set by the first navigation and cleared only in SetUp; while it is true, further navigation
    /// and new ad requests return at once.
    /// </summary>
    bool didClick;
    /// <summary>
    /// The win sequence while it runs, otherwise null: ActiveIE clears it at its own end, Close
    /// after stopping it.
    /// </summary>
    Routine activeIE;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void Awake() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    static GameController Game => GameController.Instance;
    /// <summary>
    /// A missing game, level manager or map counts as not being a bonus level.
    /// </summary>
    static bool IsBonus => Game?.levelManager?.selectedLevelMap?.isLevelBonus ?? false;
    static int CurrentLevel => LevelManager.Instance?.currentLevel ?? Game?.currentLevel ?? 0;
    /// <summary>
    /// Worked out on every read, so the captions in SetUp and the payment in AddCoin follow one
    /// rule: a bonus level gives 5 whatever the remote setting, an ordinary one gives 5 for setting
    /// 1 and 3 for any other value.
    /// </summary>
    int Multiplier => IsBonus || ConfigurableVariable.remote_reward_endgame == 1 ? 5 : 3;
    int Earned => Game?.currentEarnCoin ?? 0;

    /// <summary>
    /// Ends by showing the panel, so callers need no Show of their own. The remote art setting
    /// picks the layout; with a value other than 0 or 1 the faces, the offer's caption and the
    /// sizes stay as they last were.
    /// </summary>
    public void SetUp()
    {
        didClick = false;
        bool bonus = IsBonus;
        // Must come before Earned is read below. An ordinary level earns a flat 30, while a bonus
        // level keeps the amount already in currentEarnCoin.
        if (!bonus && Game != null) Game.currentEarnCoin = 30;
        int e = Earned, m = Multiplier, reward = ConfigurableVariable.remote_reward_endgame;
        switch (ConfigurableVariable.remote_art_reward_endgame)
        {
            case 0:
                adCoinMultiplyObject?.SetActive(false);
                adNormalImage?.sceneObject.SetActive(true);
                adMultiplyImage?.sceneObject.SetActive(false);
                if (btn_Ads != null) { btn_Ads.targetGraphic = adNormalImage; SetLip(Palette.GoldLip); }
                // This face names only the factor. On an ordinary level a reward setting other
                // than 0 or 1 leaves the previous caption standing.
                if (bonus) SetAds(STRING_GET_X5);
                else if (reward == 0) SetAds(STRING_GET_X3);
                else if (reward == 1) SetAds(STRING_GET_X5);
                Resize(rectNormal);
                break;
            case 1:
                adCoinMultiplyObject?.SetActive(true);
                adNormalImage?.sceneObject.SetActive(false);
                adMultiplyImage?.sceneObject.SetActive(true);
                if (btn_Ads != null) { btn_Ads.targetGraphic = adMultiplyImage; SetLip(Palette.PurpleLip); }
                Resize(rectNewArt);
                if (bonus || reward == 0 || reward == 1)
                {
                    // This face shows the whole multiplied sum: 30 coins read as 90 at x3 and as
                    // 150 at x5, with the factor itself on the badge.
                    SetAds(ConfigurableVariable.string_plus + (m * e));
                    if (tmp_AdsMultiply != null) tmp_AdsMultiply.text = m == 5 ? STRING_X5 : STRING_X3;
                }
                break;
        }
        if (tmp_CoinAdd != null) tmp_CoinAdd.text = "+" + e + " <sprite=0>";
        if (btn_Ads != null) btn_Ads.interactable = true;
        ReloadUI();
        Show();
    }

    /// <summary>
    /// Colours the image on the button's own object, whichever face is targetGraphic. Callers check
    /// btn_Ads for null first, because this method does not.
    /// </summary>
    void SetLip(Color lip) { var img = btn_Ads.GetComponent<UiImage>(); if (img != null) img.color = lip; }

    void SetAds(string caption) { if (tmp_Ads != null) tmp_Ads.text = caption; }

    void Resize(Vector2 size)
    {
        if (buttonAdRect != null) buttonAdRect.sizeDelta = size;
        if (buttonNextRect != null) buttonNextRect.sizeDelta = size;
    }

    public void ReloadUI()
    {
        if (tmpLevel != null) tmpLevel.text = "Level " + CurrentLevel;
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
    }

    UiCanvas Canvas => GetComponentInParent<UiCanvas>();

    /// <summary>
    /// Closing the HUD also closes the sky, since PanelGame.Close does both; a route back into play
    /// therefore has to call PanelGame.SetUp to bring them back.
    /// </summary>
    public override void Show()
    {
        if (Canvas != null) Canvas.order = FrontOrder;
        PanelGame.Instance?.Close();
        base.Show();
    }

    /// <summary>
    /// The canvas order is put back here and not in Close, so the screen keeps its place in front
    /// until it is really switched off.
    /// </summary>
    public override void Deactive()
    {
        if (Canvas != null) Canvas.order = RestOrder;
        base.Deactive();
    }

    public override void Close()
    {
        Hide();
        // only the win sequence: the base's pending switch-off must go on
        if (activeIE != null) { StopRoutine(activeIE); activeIE = null; }
        // The flying coins belong to CoinAddEffectUI, not to this panel, so hiding the panel alone
        // would not clear them.
        CoinAddEffectUI.Instance?.HideAll();
    }

    public virtual void ShowWin()
    {
        Log.Info("PANEL END: SHOW WIN " + CurrentLevel);
        SetUp();
        var rs = RemoteServicesManager.Instance;
        rs?.LogEvent("ENDGAME_SHOW_3");
        rs?.LogEvent(IsBonus ? "ENDGAME_SHOW_2" : "ENDGAME_SHOW_1");
        // ActiveIE gives Next back at its end, so that button cannot lead on before the coins are
        // paid.
        if (btn_Next != null) btn_Next.interactable = false;
        if (Game != null) Game.canTap = false;
        panelWin?.SetActive(true);
        panelLose?.SetActive(false);
        activeIE = StartRoutine(ActiveIE());
    }

    /// <summary>
    /// A loss starts no ActiveIE, so the coin payment and the ticket step of a win do not follow.
    /// </summary>
    public void ShowLose()
    {
        if (Game != null) Game.canTap = false;
        panelLose?.SetActive(true);
        panelWin?.SetActive(false);
        SetUp();
    }

    /// <summary>
    /// The win sequence: a short pause, the connection check on one configured level, the coin
    /// payment, then the gift panel if one is due. Each step waits for the one before, so an
    /// offline player is paid only after the connection panel has gone.
    /// </summary>
    IEnumerator ActiveIE()
    {
        yield return new WaitForSeconds(0.55f);
        if (PrefInfo.IsCheckInternetOn())
        {
            int l = PrefInfo.GetCheckInternetLevel();
            int max = LevelManager.Instance?.GetMaxLevelCanPlay(GameMode.DrawBridge) ?? 0;
            // Limits the check to the configured level, and to players who have hardly gone past
            // it: with l = 10 it runs on level 10 while the highest playable level is 11 or less,
            // and replaying level 10 with 12 open skips it.
            if (max <= l + 1 && CurrentLevel == l)
            {
                bool online = MasterControl.Instance.isConnected;
                if (online)
                {
                    RemoteServicesManager.Instance.LogEvent("Endgame_Level10_0");
                    PrefInfo.SetInternetLogged(offline: false);
                }
                else
                {
                    var check = PanelCheckInternet.Instance;
                    // The loop below looks once a frame until this panel's object is inactive. The
                    // panel ignores back requests and closes itself only when a check finds a
                    // connection, so that is what lets the sequence go on.
                    check?.Show();
                    RemoteServicesManager.Instance.LogEvent("Endgame_Level10_1");
                    PrefInfo.SetInternetLogged(offline: true);
                    while (check != null && check.sceneObject.activeSelfFlag) yield return null;
                }
            }
        }
        var ticket = TicketProgress.Instance;
        ticket?.uiComponent?.UpdateProgressIE(ticket.GetProgress(), 0.6f);
        CoinAddEffectUI.Instance?.Show(CoinAddEffectUI.PositionOf(coinStartTrans), CoinAddEffectUI.PositionOf(coinDesTrans));
        // The counter's text is not touched yet; ReloadUI at the end of the sequence shows the new
        // total once the coins have had time to fly.
        PrefInfo.SetCoin(Earned);
        // A full ticket opens the gift panel only while some skin is still locked. That path takes
        // 1.95 + 0.3 = 2.25 seconds before Next is given back, the plain one 0.65.
        if (ticket != null && ticket.IsProgressComplete() && SkinManager.Instance.GetListIdSkinLock().Count > 0)
        {
            yield return new WaitForSeconds(1.95f);
            PanelGiftSkin.Instance?.Show();
            yield return new WaitForSeconds(0.3f);
        }
        else yield return new WaitForSeconds(0.65f);
        if (btn_Next != null) btn_Next.interactable = true;
        ReloadUI();
        activeIE = null;
    }

    public void OnClickBtnAds()
    {
        if (didClick) return;
        if (btn_Ads != null) btn_Ads.interactable = false; // one request at a time; given back on failure
        MasterControl.ShowRewardedAd(ok =>
        {
            // After a navigation the button stays off even if the ad failed, because the offer
            // belongs to a screen already being left.
            if (!ok) { if (btn_Ads != null && !didClick) btn_Ads.interactable = true; return; }
            var rs = RemoteServicesManager.Instance;
            rs?.LogEvent("Ads_reward");
            rs?.LogEvent("ADS_REWARDED");
            rs?.LogEvent("ad_reward_doublecoins");
            rs?.LogEvent(IsBonus ? "ad_reward_doublecoins_2" : "ad_reward_doublecoins_1");
            AudioManager.PlayClickSound();
            AddCoin();
        });
    }

    /// <summary>
    /// Pays the multiplied part of the offer and leaves the ad button off, so the offer is taken at
    /// most once per SetUp.
    /// </summary>
    public void AddCoin()
    {
        int m = Multiplier, e = Earned;
        if (tmp_CoinAdd != null) tmp_CoinAdd.text = "+" + (m * e) + " <sprite=0>";
        // The coins start from the first child beside the caption, which is the ad icon as Build
        // lays it out.
        var from = tmp_Ads?.transform.parent?.Children.FirstOrDefault()?.sceneObject.GetComponent<UiRect>();
        CoinAddEffectUI.Instance?.Show(CoinAddEffectUI.PositionOf(from), CoinAddEffectUI.PositionOf(coinDesTrans));
        // ActiveIE hands over e by itself, so only the other m - 1 shares go here: at x3 with 30
        // coins that is 60, which with the 30 makes the 90 shown above.
        PrefInfo.SetCoin((m - 1) * e);
        ReloadUI();
        if (btn_Ads != null) btn_Ads.interactable = false;
    }

    public void OnClickBtnContinue()
    {
        if (didClick) return;
        didClick = true;
        RemoteServicesManager.Instance.LogEvent("CLICK_NEXTLEVEL");
        // Both conditions are needed for the "coming soon" message. The branch clears the
        // max-level flag, so until it is set again Next goes through NextLevel instead.
        if (Game != null && Game.IsNoMoreLevel() && PrefInfo.IsPlayMaxLevel())
        {
            PanelMessage.Instance?.SetUp(ComingSoonText);
            PrefInfo.SetPlayMaxLevel(false);
            PrefInfo.SetComingSoon(true);
        }
        else
        {
            Game?.NextLevel();
            PanelGame.Instance?.SetUp();
        }
        AudioManager.PlayClickSound();
        if (btn_Next != null) btn_Next.interactable = false;
        Close();
    }

    public void OnClickBtnHome()
    {
        if (didClick) return;
        didClick = true;
        // The ad is asked for only when the setting allows it, and the event is logged only when
        // the call reports true.
        if (PrefInfo.IsInterHomeOn() && MasterControl.ShowInterstitialAd()) RemoteServicesManager.Instance.LogEvent("INTER_HOME");
        RemoteServicesManager.Instance.LogEvent("CLICK_HOME_1");
        PanelHome.Instance?.SetUp();
        AudioManager.PlayClickSound();
        PanelGame.Instance?.Deactive();
        Game?.Clear();
        Close();
    }

    /// <summary>
    /// Back counts as a tap on home, with the same didClick guard, ad and events.
    /// </summary>
    public override void OnBack() => OnClickBtnHome();

    public void OnClicklBtnTryAgain()
    {
        if (didClick) return;
        didClick = true;
        Game?.Retry();
        AudioManager.PlayClickSound();
        // the HUD was closed when this screen opened; the retried level needs it back
        PanelGame.Instance?.SetUp();
        Close();
    }

    /// <summary>
    /// Goes home like OnClickBtnHome, but without the interstitial, the logged events or clearing
    /// the level.
    /// </summary>
    public void OnClickBtnClose()
    {
        if (didClick) return;
        didClick = true;
        PanelHome.Instance?.SetUp();
        AudioManager.PlayClickSound();
        PanelGame.Instance?.Deactive();
        Close();
    }

    public static PanelEnd Build(UiCanvas canvas)
    {
        var (p, card, title) = UiLook.Popup<PanelEnd>(canvas, "PanelEnd", new Vector2(900, 1180), "Level 1", new Vector2(0, -40), 700);
        p.tmpLevel = title;

        // the coin total, where the coins fly to
        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out var coinIcon);
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(70, -60), new Vector2(330, 110));
        p.coinDesTrans = coinIcon;

        var win = Ui.Rect(card, "Win");
        p.panelWin = win.sceneObject;
        var great = Ui.Text(win, "Title", "Awesome!", 110, Palette.Ribbon);
        great.shadowColor = Color.Hex("#ff7a4540");
        great.Rect(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(800, 150));
        Ui.Text(win, "Sub", "Level complete", 52, Palette.Grey).Rect(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(800, 80));
        var earnedBack = Ui.Image(win, "EarnedBack", Palette.Soft, 60, raycast: false).Rect(new Vector2(0.5f, 1), new Vector2(0, -390), new Vector2(520, 150));
        // A placeholder amount: SetUp writes the real one before each showing.
        p.tmp_CoinAdd = Ui.Text(earnedBack, "Earned", "+30 <sprite=0>", 90, Palette.Ink);
        p.coinStartTrans = earnedBack.RectOf();

        var lose = Ui.Rect(card, "Lose");
        p.panelLose = lose.sceneObject;
        Ui.Text(lose, "Title", "Oh no!", 110, Palette.Red).Rect(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(800, 150));
        var tryBig = UiLook.Button(lose, "BtnTryAgainBig", Palette.Blue, Palette.BlueLip, new Vector2(500, 160), "Try again", UiPicture.Named("icon_retry"));
        tryBig.Rect(new Vector2(0.5f), new Vector2(0, 60), new Vector2(500, 160));
        // The large button on the losing face and the small round one on the card share this
        // handler, and so its didClick guard.
        tryBig.onClick += p.OnClicklBtnTryAgain;
        p.panelLose.SetActive(false);

        // the multiplier offer: a plain "GET X3" face, or the new-art face with the amount and a badge
        p.btn_Ads = UiLook.Button(card, "BtnAds", Palette.Gold, Palette.GoldLip, p.rectNormal, null, null);
        p.btn_Ads.Rect(new Vector2(0.5f, 0), new Vector2(0, 330), p.rectNormal);
        p.btn_Ads.onClick += p.OnClickBtnAds;
        p.buttonAdRect = p.btn_Ads.RectOf();
        // Taken now, while targetGraphic is still the plain face; SetUp later points targetGraphic
        // at one face or the other and needs both references.
        p.adNormalImage = p.btn_Ads.targetGraphic as UiImage;
        p.adMultiplyImage = Ui.Image(p.btn_Ads, "FaceNewArt", Palette.Purple, 60, raycast: false).Fill(0, 14, 0, 0);
        p.adMultiplyImage.sceneObject.SetActive(false);
        // one caption over whichever face the layout shows
        var content = Ui.Rect(p.btn_Ads, "Content").Fill(0, 14, 0, 0);
        // Must be added before the label: AddCoin takes the first child of the label's parent as
        // the place the coins fly from.
        var adIcon = Ui.Image(content, "Icon", Color.White, sprite: UiPicture.Named("ad"), raycast: false).Rect(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(80, 80));
        adIcon.preserveAspect = true;
        p.tmp_Ads = Ui.Text(content, "Label", STRING_GET_X3, 60, Color.White);
        p.tmp_Ads.shadowColor = Palette.TextShadow;
        p.tmp_Ads.Fill(120, 8, 24, 8);
        var badge = Ui.Image(p.btn_Ads, "Multiply", Palette.Red, 40, raycast: false).Rect(new Vector2(1, 1), new Vector2(30, 40), new Vector2(120, 80));
        p.tmp_AdsMultiply = Ui.Text(badge, "Text", STRING_X3, 48, Color.White);
        p.adCoinMultiplyObject = badge.sceneObject;
        // Built hidden, like the new-art face, to match the plain layout; SetUp turns both on for
        // art setting 1.
        p.adCoinMultiplyObject.SetActive(false);

        p.btn_Next = UiLook.Button(card, "BtnNext", Palette.Green, Palette.GreenLip, p.rectNormal, "Next", UiPicture.Named("icon_play"), 64);
        p.btn_Next.Rect(new Vector2(0.5f, 0), new Vector2(0, 150), p.rectNormal);
        p.btn_Next.onClick += p.OnClickBtnContinue;
        p.buttonNextRect = p.btn_Next.RectOf();

        var home = UiLook.RoundButton(card, "BtnHome", UiPicture.Named("icon_home"), Palette.Blue, 130).Rect(new Vector2(0, 0), new Vector2(50, 50), new Vector2(130, 130));
        home.onClick += p.OnClickBtnHome;
        var again = UiLook.RoundButton(card, "BtnTryAgain", UiPicture.Named("icon_retry"), Palette.Green, 130).Rect(new Vector2(1, 0), new Vector2(-50, 50), new Vector2(130, 130));
        again.onClick += p.OnClicklBtnTryAgain;
        var close = UiLook.CloseButton(card);
        close.onClick += p.OnClickBtnClose;
        return p;
    }
}
