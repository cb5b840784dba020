/*
 * Runs the pop-up that shows one wheel prize and hands it over. Build assembles it, and SetUp
 * fills it for a prize and starts the timer that reveals the plain button. A click, the back
 * action or the advertisement's callback then leads to Pay, which credits through
 * SpinRewardController, refreshes the counters and starts the delayed close. A skin skips that
 * path: SetUp gives it at once and OK just dismisses it. The paths share isClicked, claiming and
 * offer, which decide who may still pay, and Deactive settles a prize left unanswered.
 */
using System.Collections;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Rewards;

/// <summary>
/// The wheel's prize: coins or hints taken plainly or doubled for an advertisement, or a skin given at
/// once and shown turning. It pays once; while the doubling advertisement is on its way nothing else
/// pays, and a panel closed before the player answered pays the plain prize.
/// </summary>
public class PanelGiftSpin : GiftPanel
{

    /// <summary>Registered when the panel manager initialises it; absent before.</summary>
    public static PanelGiftSpin Instance => GameWorld.CurrentServices.TryGet<PanelGiftSpin>();

    public UiButton btn_NoThanks;
    public SkinPreviewStage UI3DCar;
    public SceneObject labelBoard, buttonsNormal, skinButtons;
    public UiButton btnAds, btnContinue, btnOK;
    public AudioSoundIdentify sound_Prize = GameSounds.Prize;
    public RewardData currentData;
    public int day = -1;
    /// <summary>Set once the prize is paid: nothing pays again.</summary>
    public bool isClicked;
    /// <summary>The doubling advertisement is on its way.</summary>
    public bool claiming;
    /// <summary>The skin given by a skin prize.</summary>
    public int skinGiven = -1;
    /// <summary>
    /// Goes up with each SetUp and each payout, so an advertisement's callback can tell whether its
    /// prize is still open. Asked at 4, a panel then closed unanswered moves it to 5, and the late
    /// callback sees 4 against 5 and does nothing.
    /// </summary>
    int offer;
    Routine noThanksLater;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    static RemoteServicesManager Analytics => GameWorld.CurrentServices.TryGet<RemoteServicesManager>();

    /// <summary>
    /// The flags, groups and preview are reset before the switch because the skin case changes them
    /// again: it hides the board and sets isClicked, which a later reset would undo. Here data must
    /// not be null.
    /// </summary>
    public void SetUp(RewardData data, int index)
    {
        isClicked = false;
        claiming = false;
        offer++;
        skinGiven = -1;
        SetButtons(true);
        btn_NoThanks?.sceneObject.SetActive(false);
        // A timer left from the previous prize could otherwise reveal the plain button before this
        // prize's own delay is over.
        StopRoutine(noThanksLater);
        // a copy: the wheel's skin cell may turn into coins while this prize is on show
        currentData = new RewardData(data.type, data.value, data.ratio) { icon = data.icon };
        labelBoard?.SetActive(true);
        buttonsNormal?.SetActive(true);
        skinButtons?.SetActive(false);
        UI3DCar?.Hide();
        ReLoadUI();
        day = index;
        switch (currentData.type)
        {
            case RewardType.SKIN: ShowGiftSpinCar(); break;
            case RewardType.HINT:
                // 2L makes the doubling a long, so it cannot overflow: 1500000000 reads
                // x3000000000, where int arithmetic would go negative.
                Texts("x" + data.value, "x" + 2L * data.value);
                Pictures(sprt_GiftHint, sprt_IconHint);
                break;
            default:
                Texts(ConfigurableVariable.string_plus + data.value, ConfigurableVariable.string_plus + 2L * data.value);
                Pictures(sprt_GiftCoin, sprt_IconCoin);
                break;
        }
        var spin = PanelSpin.Instance;
        if (spin != null) spin.isLock = false;
        Show();
        // Starts for a skin too, with no visible effect: the button sits inside buttonsNormal,
        // which is inactive for that kind.
        noThanksLater = StartRoutine(NoThanksLater());
        Analytics?.LogEvent("SPIN_REWARD");
    }

    void SetButtons(bool clickable)
    {
        if (btnAds != null) btnAds.interactable = clickable;
        if (btnContinue != null) btnContinue.interactable = clickable;
    }

    IEnumerator NoThanksLater()
    {
        yield return new WaitForSeconds(NoThanksDelay);
        noThanksLater = null;
        btn_NoThanks?.sceneObject.SetActive(true);
    }

    /// <summary>A skin prize is given the moment it is shown.</summary>
    public void ShowGiftSpinCar()
    {
        labelBoard?.SetActive(false);
        buttonsNormal?.SetActive(false);
        skinButtons?.SetActive(true);
        ReLoadUI();
        AudioLightweightManager.Play(sound_Prize);
        GetRandomSkin();
        // Marks the prize as settled, so no answer and no closing adds a payout on top of the
        // skin.
        isClicked = true;
    }

    public void GetRandomSkin()
    {
        skinGiven = SpinRewardController.Instance.GiveSkin();
        // The stage compares this id with its child positions, so an id without a preview, such as
        // -1, leaves nothing shown.
        UI3DCar?.Show(skinGiven);
        PanelShopSkin.Instance?.ShowSkin3D(skinGiven);
    }

    public void ReLoadUI()
    {
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
    }

    /// <summary>
    /// Gate for both answers. A pending advertisement blocks the plain claim and a second request
    /// alike, until its callback clears claiming or SetUp starts a new prize.
    /// </summary>
    bool CanAnswer => !isClicked && !claiming && isShown && currentData != null;

    public void OnClickBtnNoThanks()
    {
        AudioManager.PlayClickSound();
        if (!CanAnswer) return;
        if (btnContinue != null) btnContinue.interactable = false;
        Reward();
    }

    public void OnClickBtnOK()
    {
        // With no prize set, the null type differs from SKIN and the click is ignored. isClicked
        // is not tested, since a skin prize has it set from the start.
        if (currentData?.type != RewardType.SKIN || !isShown) return;
        AudioManager.PlayClickSound();
        Close();
    }

    /// <summary>Back takes the plain prize (or dismisses a skin); while the advertisement is on its way it waits.</summary>
    public override void OnBack()
    {
        if (currentData?.type == RewardType.SKIN) OnClickBtnOK();
        else OnClickBtnNoThanks();
    }

    public void OnClickBtnAds()
    {
        AudioManager.PlayClickSound();
        if (!CanAnswer) return;
        claiming = true;
        int asked = offer;
        MasterControl.ShowRewardedAd(ok =>
        {
            // A stale callback leaves claiming alone, because by now the flag may belong to a
            // newer prize's advertisement.
            if (asked != offer || !isShown) return;
            claiming = false;
            // After a failed advertisement claiming is already false again, so the player can
            // retry or take the plain prize.
            if (!ok) return;
            SetButtons(false);
            var rs = Analytics;
            rs?.LogEvent("Ads_reward");
            rs?.LogEvent("ADS_REWARDED");
            rs?.LogEvent("SPIN_DOUBLEREWARD_" + day);
            rs?.LogEvent("SPIN_DOUBLEREWARD");
            DoubleReward();
            CloseMessage();
        });
    }

    public void Reward() => Pay(1);

    /// <summary>
    /// The message is closed at once and again 0.1 seconds later, which also catches one that opens
    /// in between.
    /// </summary>
    public void DoubleReward()
    {
        Pay(2);
        CloseMessage();
        StartRoutine(CloseMessageLater());
    }

    static void CloseMessage()
    {
        var message = PanelMessage.Instance;
        if (message != null && message.isShown) message.Close();
    }

    IEnumerator CloseMessageLater()
    {
        yield return new WaitForSeconds(0.1f);
        CloseMessage();
    }

    void Pay(int times)
    {
        // Skins are refused here because SetUp has already given them, and a settled prize falls
        // through without effect.
        if (isClicked || currentData == null || currentData.type == RewardType.SKIN) return;
        // Settled before anything is credited, so a repeated click or a late callback finds
        // nothing left to pay.
        isClicked = true;
        offer++;
        var data = currentData;
        int amount = SpinRewardController.Pay(data, times);
        // Shows the amount SpinRewardController.Pay returned, not one worked out here; the
        // counters are reread after the payment for the same reason.
        ShowPaid(data.type, amount);
        ReLoadUI();
        PanelSpin.Instance?.ReLoadUI();
        StartRoutine(CloseLater());
    }

    public override void Close()
    {
        var spin = PanelSpin.Instance;
        spin?.CheckSkin();
        spin?.UpdateUI();
        Hide();
    }

    public override void Deactive()
    {
        // Read before base.Deactive, so the test below sees the earlier state: deactivating a
        // panel that was already inactive pays nothing.
        bool wasActive = sceneObject.activeSelfFlag;
        UI3DCar?.Hide();
        base.Deactive();
        // closed before the player answered: the plain prize is theirs
        if (wasActive && !isClicked && currentData != null && currentData.type != RewardType.SKIN)
        {
            Log.Info("SPIN: gift closed unanswered, paying it plainly");
            // Same order as in Pay, settled first and credited after, but without flying pictures
            // or a delayed close, as the panel is already going down.
            isClicked = true;
            offer++;
            SpinRewardController.Pay(currentData, 1);
            PanelSpin.Instance?.ReLoadUI();
        }
    }

    /// <summary>
    /// The "+0" texts and coin pictures set here are placeholders that SetUp replaces for a coin or
    /// hint prize.
    /// </summary>
    public static PanelGiftSpin Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelGiftSpin>(canvas, "PanelGiftSpin", new Vector2(900, 1100), "You won!", new Vector2(0, -40), 640);
        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out var coinIcon);
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(70, -60), new Vector2(330, 110));
        p.coinDesTrans = coinIcon;

        var stage = Ui.Rect(card, "Gift").Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(760, 500));
        Ui.Image(stage, "Glow", Color.Hex("#ffe9a8"), 220, raycast: false).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(440, 440));
        var board = Ui.Rect(stage, "LabelBoard").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(760, 500));
        p.labelBoard = board.sceneObject;
        p.img_Gift = Ui.Image(board, "ImgGift", Color.White, sprite: p.sprt_GiftCoin, raycast: false);
        p.img_Gift.preserveAspect = true;
        p.img_Gift.Rect(new Vector2(0.5f), new Vector2(0, 50), new Vector2(240, 240));
        p.tmpValue = Ui.Text(board, "Value", "+0", 100, Palette.Ink);
        p.tmpValue.Rect(new Vector2(0.5f), new Vector2(0, -150), new Vector2(600, 130));
        // Parented to the stage, not the board, so the car stays visible when a skin prize hides
        // labelBoard.
        p.UI3DCar = SkinPreviewStage.Build(stage, "Car", new Vector2(0.5f), Vector2.Zero, new Vector2(760, 500));

        var normal = Ui.Rect(card, "ButtonsNormal").Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(900, 420));
        p.buttonsNormal = normal.sceneObject;
        var ads = UiLook.Button(normal, "BtnClaimX2", Palette.Green, Palette.GreenLip, new Vector2(600, 170), "Claim x2", UiPicture.Named("ad"), 68);
        ads.Rect(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(600, 170));
        ads.onClick += p.OnClickBtnAds;
        UiLook.Breathe(ads, 0.035f, 1.3f);
        p.btnAds = ads;
        p.tmpValueAds = Ui.Text(normal, "ValueAds", "+0", 52, Palette.GreenLip);
        p.tmpValueAds.Rect(new Vector2(0.5f, 0), new Vector2(-30, 360), new Vector2(220, 70));
        p.tmpValueAds.align = TextAlign.Right;
        p.img_GiftIcon = Ui.Image(p.tmpValueAds, "Icon", Color.White, sprite: p.sprt_IconCoin, raycast: false);
        p.img_GiftIcon.preserveAspect = true;
        p.img_GiftIcon.Rect(new Vector2(1, 0.5f), new Vector2(76, 0), new Vector2(60, 60));
        var plain = UiLook.Button(normal, "BtnNoThanks", Palette.Blue, Palette.BlueLip, new Vector2(400, 120), "Claim", null, 56);
        plain.Rect(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 120));
        plain.onClick += p.OnClickBtnNoThanks;
        plain.sceneObject.SetActive(false);
        p.btn_NoThanks = plain;
        // One button in two roles: btn_NoThanks is used to show and hide it, btnContinue to make
        // it clickable or not.
        p.btnContinue = plain;

        // Fills the same place as ButtonsNormal, so the two groups must not be active together;
        // SetUp and ShowGiftSpinCar switch them.
        var skin = Ui.Rect(card, "SkinButtons").Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(900, 420));
        p.skinButtons = skin.sceneObject;
        Ui.Text(skin, "Sub", "A new car is yours!", 56, Palette.Grey).Rect(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(760, 80));
        var ok = UiLook.Button(skin, "BtnOK", Palette.Green, Palette.GreenLip, new Vector2(480, 170), "Great!", null, 72);
        ok.Rect(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(480, 170));
        ok.onClick += p.OnClickBtnOK;
        p.btnOK = ok;
        skin.sceneObject.SetActive(false);
        return p;
    }
}
