/*
 * Offers one daily gift at a time and pays it into the store. Build lays out the panel and wires
 * its two buttons; SetUp then fills in a gift, opens the panel and starts the wait that reveals
 * the plain claim. The plain button pays directly, the other from the answer of a rewarded
 * advertisement, and both end in Pay. The flags isClicked and claiming, with the counter offer,
 * decide whether a tap or an answer may still pay. Pay writes the store, redraws the days and
 * starts the closing routine.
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
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// The daily gift pop-up: the cycle's days with today's highlighted, paid once, plainly ("Claim") or
/// doubled for an advertisement ("Claim x2"). While the advertisement is on its way nothing else pays:
/// back and the plain claim wait for its answer. While its object is active, drawing input is ignored.
/// </summary>
public class GiftDailyPopUp : GiftPanel
{
    /// <summary>
    /// Tied to the layout in Build, which splits the days into rows of four and three. An eighth
    /// cell would get column 3 of the lower row, x = (3 - 1) * 216 = 432, and stick out of the 960
    /// wide card.
    /// </summary>
    public const int DaysShown = 7;

    /// <summary>Registered when the panel manager initialises it; absent before.</summary>
    public static GiftDailyPopUp Instance => GameWorld.CurrentServices.TryGet<GiftDailyPopUp>();

    public UiButton btn_NoThanks, btn_Ads;
    /// <summary>
    /// In cycle order: ShowDays fills cell i from gift i of the reward list.
    /// </summary>
    public readonly List<DayCell> cells = new();
    public RewardData currentData;
    /// <summary>
    /// The gift's number as given to SetUp, not wrapped to the cycle. Pay compares it with the
    /// stored pending gift, so it must stay the raw number; ShowDays wraps its own copy.
    /// </summary>
    public int day = -1;
    /// <summary>Set once the gift is paid: nothing pays again.</summary>
    public bool isClicked;
    /// <summary>The doubling advertisement is on its way.</summary>
    public bool claiming;
    /// <summary>Raised by every opening and every payment: a late advertisement answer for an earlier gift is dropped.</summary>
    int offer;
    /// <summary>
    /// The running wait for the plain claim button, null once it has fired; kept so that a new
    /// offer can stop it.
    /// </summary>
    Routine noThanksLater;

    /// <summary>One day of the cycle on the panel.</summary>
    public sealed class DayCell
    {
        public UiRect root;
        public UiImage face, icon, tick;
        public UiText label, amount;
    }

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    static RemoteServicesManager Analytics => GameWorld.CurrentServices.TryGet<RemoteServicesManager>();

    /// <summary>
    /// Starts a fresh offer for a gift, which must not be null. The state is reset and the texts
    /// are filled before Show, so the panel opens with the new gift already on it.
    /// </summary>
    public void SetUp(RewardData data, int id)
    {
        isClicked = false;
        claiming = false;
        // An advertisement asked for under the previous offer now holds an old number, and its
        // answer is dropped.
        offer++;
        btn_NoThanks?.sceneObject.SetActive(false);
        currentData = data;
        day = id;
        switch (data.type)
        {
            case RewardType.COIN:
                Texts(data.value.ToString(), "+" + Twice(data.value));
                Pictures(sprt_GiftCoin, sprt_IconCoin);
                break;
            case RewardType.HINT:
                Texts("x" + data.value, "x" + Twice(data.value));
                Pictures(sprt_GiftHint, sprt_IconHint);
                break;
        }
        ShowDays(id, paid: false);
        ReLoadUI();
        Show();
        // A wait left from an earlier opening would otherwise reveal the plain claim before this
        // offer's full delay is over.
        if (noThanksLater != null) StopRoutine(noThanksLater);
        noThanksLater = StartRoutine(NoThanksLater());
    }

    /// <summary>
    /// Widened to long because an int would wrap: 1,500,000,000 doubles to 3,000,000,000, not to
    /// -1,294,967,296.
    /// </summary>
    static long Twice(int v) => 2L * v;

    /// <summary>The cycle's days around gift <paramref name="id"/>: earlier days of this round ticked, today highlighted.</summary>
    void ShowDays(int id, bool paid)
    {
        var daily = GameWorld.CurrentServices.TryGet<DailyRewardController>();
        var list = daily?.listRewardData ?? new List<RewardData>();
        // A day needs both a gift and a cell; cells beyond the list are hidden.
        int n = Math.Min(list.Count, cells.Count);
        // Wraps the number into the list, negative ones too: with 7 gifts, 9 gives 2 and -1 gives
        // 6. The test for n == 0 also keeps an empty list from dividing by zero.
        int today = n == 0 ? -1 : (int)(((long)id % list.Count + list.Count) % list.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            bool shown = i < n;
            c.root.sceneObject.SetActive(shown);
            if (!shown) continue;
            var gift = list[i];
            bool isToday = i == today;
            c.face.color = isToday ? Palette.Gold : Palette.Soft;
            c.label.text = "Day " + (i + 1);
            c.label.color = isToday ? Color.White : Palette.Ink;
            c.icon.sprite = gift.type == RewardType.HINT ? sprt_IconHint : sprt_IconCoin;
            c.amount.text = gift.type == RewardType.HINT ? "x" + gift.value : gift.value.ToString();
            c.amount.color = isToday ? Color.White : Palette.Ink;
            // Earlier days are ticked by their position alone; today gets its tick when Pay
            // redraws the days.
            c.tick.sceneObject.SetActive(i < today || (isToday && paid));
            c.root.transform.localScale = isToday ? new Vector3(1.08f, 1.08f, 1f) : Vector3.One;
        }
    }

    IEnumerator NoThanksLater()
    {
        yield return new WaitForSeconds(NoThanksDelay);
        noThanksLater = null;
        TurnOnBtnNoThanks();
    }

    public void TurnOnBtnNoThanks() => btn_NoThanks?.sceneObject.SetActive(true);

    public void ReLoadUI()
    {
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
    }

    /// <summary>
    /// Shared by both buttons and back. The test of claiming is what keeps the plain claim from
    /// paying while an advertisement is pending.
    /// </summary>
    bool CanAnswer => !isClicked && !claiming && isShown && currentData != null;

    public void OnClickBtnNoThanks()
    {
        if (!CanAnswer) return;
        AudioManager.PlayClickSound();
        Reward();
    }

    /// <summary>Back takes the plain gift, except while the advertisement is on its way: then it waits for the answer.</summary>
    public override void OnBack() => OnClickBtnNoThanks();

    public void OnClickBtnAds()
    {
        if (!CanAnswer) return;
        AudioManager.PlayClickSound();
        // Set before the request, so that an answer arriving within the call itself would still
        // clear it.
        claiming = true;
        // A copy for the callback to compare. If offer is 3 here and a payment or a new opening
        // makes it 4, the answer no longer matches.
        int asked = offer;
        MasterControl.ShowRewardedAd(ok =>
        {
            // Leaves claiming untouched on a mismatch, since it may belong to a newer offer. A
            // repeated answer after a payment stops here too, because Pay has raised offer. A
            // refused advertisement passes, clears claiming and leaves the plain claim usable.
            if (asked != offer || !isShown) return;
            claiming = false;
            if (!ok) return;
            var rs = Analytics;
            rs?.LogEvent("Ads_reward");
            rs?.LogEvent("ADS_REWARDED");
            rs?.LogEvent("DAILY_DOUBLE_REWARD_" + day.ToString("00"));
            Log.Info("DAILY_DOUBLE_REWARD");
            DoubleReward();
            var message = PanelMessage.Instance;
            if (message != null && message.isShown) message.Close();
        });
    }

    public void Reward() => Pay(1);
    public void DoubleReward() => Pay(2);

    /// <summary>
    /// Pays the current gift the given number of times, once per SetUp; further calls return at the
    /// first test.
    /// </summary>
    void Pay(int times)
    {
        if (isClicked || currentData == null) return;
        isClicked = true;
        offer++;
        var data = currentData;
        // Multiplied as long and then clamped, so a huge gift stops at the int limit and does not
        // turn negative.
        int amount = (int)Math.Clamp((long)data.value * times, int.MinValue, int.MaxValue);
        // the payment and the end of the pending gift are one transaction: a kill leaves the gift paid once or still offered
        Prefs.Batch(() =>
        {
            // SetCoin takes a change to the balance, not a new balance; the garage pays with it by
            // passing a negative price.
            if (data.type == RewardType.COIN) PrefInfo.SetCoin(amount);
            else if (data.type == RewardType.HINT) PrefInfo.AddHint(amount);
            // Cleared just when it is still this gift, so a different pending gift stays on offer.
            if (PrefInfo.GetDailyPendingGift() == day) PrefInfo.SetDailyPendingGift(-1);
        });
        Log.Info($"DAILY: PAID {data.type} {amount}");
        ShowPaid(data.type, amount);
        if (data.type == RewardType.HINT) PanelGame.Instance?.ReloadUI();
        ReLoadUI();
        ShowDays(day, paid: true);
        StartRoutine(CloseLater());
    }

    public override void Show()
    {
        PanelGame.Instance?.Hide();
        base.Show();
    }

    public override void Deactive()
    {
        // Read before the base call, which may switch the object off. Without it, deactivating an
        // already inactive panel during play would set the HUD up again.
        bool wasActive = sceneObject.activeSelfFlag;
        base.Deactive();
        // the HUD comes back with the level that was waiting under the gift
        if (wasActive && GameWorld.CurrentServices.TryGet<GameController>()?.isPlaying == true) PanelGame.Instance?.SetUp();
    }

    public static GiftDailyPopUp Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<GiftDailyPopUp>(canvas, "GiftDailyPopUp", new Vector2(960, 1380), "Daily gift", new Vector2(0, -70), 660);
        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out var coinIcon);
        // The returned text sits inside the counter, so its parent is what gets moved to the top
        // left corner.
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(70, -60), new Vector2(330, 110));
        p.coinDesTrans = coinIcon;

        Ui.Text(card, "Sub", "Come back every day!", 48, Palette.Grey).Rect(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(800, 70));
        var grid = Ui.Rect(card, "Days").Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(880, 520));
        var size = new Vector2(196, 240);
        for (int i = 0; i < DaysShown; i++)
        {
            int row = i < 4 ? 0 : 1, inRow = row == 0 ? 4 : 3, col = row == 0 ? i : i - 4;
            // Centres each row on the grid: the first of four lies at (0 - 1.5) * 216 = -324, the
            // first of three at -216. The step of 216 is the cell width of 196 plus a gap of 20,
            // and the rows, 260 apart, leave the same gap.
            float x = (col - (inRow - 1) * 0.5f) * 216f, y = row == 0 ? 128f : -132f;
            p.cells.Add(Cell(grid, i, new Vector2(x, y), size));
        }

        var stage = Ui.Rect(card, "Gift").Place(new Vector2(0.5f, 1), new Vector2(0, -730), new Vector2(760, 240));
        Ui.Image(stage, "Glow", Color.Hex("#ffe9a8"), 120, raycast: false).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(240, 240));
        p.img_Gift = Ui.Image(stage, "ImgGift", Color.White, sprite: p.sprt_GiftCoin, raycast: false);
        p.img_Gift.preserveAspect = true;
        p.img_Gift.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(180, 180));
        p.tmpValue = Ui.Text(stage, "Value", "0", 84, Palette.Ink);
        p.tmpValue.Rect(new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(240, 120));
        p.img_GiftIcon = Ui.Image(stage, "ImgGiftIcon", Color.White, sprite: p.sprt_IconCoin, raycast: false);
        p.img_GiftIcon.preserveAspect = true;
        p.img_GiftIcon.Rect(new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(110, 110));

        var ads = UiLook.Button(card, "BtnClaimX2", Palette.Green, Palette.GreenLip, new Vector2(600, 170), "Claim x2", UiPicture.Named("ad"), 68);
        ads.Rect(new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(600, 170));
        ads.onClick += p.OnClickBtnAds;
        UiLook.Breathe(ads, 0.035f, 1.3f);
        p.btn_Ads = ads;
        p.tmpValueAds = Ui.Text(card, "ValueAds", "+0", 52, Palette.GreenLip);
        p.tmpValueAds.Rect(new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(500, 70));
        var plain = UiLook.Button(card, "BtnNoThanks", Palette.Blue, Palette.BlueLip, new Vector2(400, 120), "Claim", null, 56);
        plain.Rect(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(400, 120));
        plain.onClick += p.OnClickBtnNoThanks;
        // Hidden until NoThanksLater reveals it; SetUp hides it again for later offers.
        plain.sceneObject.SetActive(false);
        p.btn_NoThanks = plain;
        return p;
    }

    /// <summary>
    /// Builds one cell with placeholder content; ShowDays sets its texts, colours, icon and tick at
    /// each opening and payment.
    /// </summary>
    static DayCell Cell(UiRect grid, int i, Vector2 at, Vector2 size)
    {
        var root = Ui.Rect(grid, "Day" + (i + 1)).Place(new Vector2(0.5f), at, size);
        Ui.Image(root, "Shade", Palette.CardShade, 34, raycast: false).Fill(-4, -12, -4, 2);
        var c = new DayCell { root = root, face = Ui.Image(root, "Face", Palette.Soft, 34, raycast: false) };
        c.label = Ui.Text(root, "Label", "Day " + (i + 1), 38, Palette.Ink);
        c.label.Rect(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(180, 56));
        c.icon = Ui.Image(root, "Icon", Color.White, sprite: UiPicture.Named("coin"), raycast: false);
        c.icon.preserveAspect = true;
        c.icon.Rect(new Vector2(0.5f), new Vector2(0, -4), new Vector2(96, 96));
        c.amount = Ui.Text(root, "Amount", "0", 40, Palette.Ink);
        c.amount.Rect(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(180, 56));
        c.tick = Ui.Image(root, "Tick", Palette.Green, sprite: UiPicture.Named("icon_check"), raycast: false);
        c.tick.preserveAspect = true;
        c.tick.Rect(new Vector2(1, 1), new Vector2(-26, -26), new Vector2(70, 70));
        c.tick.sceneObject.SetActive(false);
        return c;
    }
}
