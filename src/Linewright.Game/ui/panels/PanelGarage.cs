/*
 * Shows one decoration's levels as a strip of cells and keeps that strip, the coin total and the
 * home screen in step. Build makes the sheet and a starting set of cells; Setup(int) picks the
 * decoration, fills the cells and slides to the level in use, while the parameterless Setup opens
 * the panel. Later changes come in through UpdateStatus, which refills the cells without moving
 * the strip. selectedId ties the calls together, since Current looks the item up by it.
 * Button_Back closes the sheet and takes the home screen out of its garage state.
 */
using System.Globalization;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>
/// The garage: a sheet over the bottom of the home screen with the levels of one decoration in a
/// horizontal strip. The home screen stays visible above it, and a tap on another decoration shows
/// that one's levels. Opening an item slides the strip to the level in use, never past its ends.
/// </summary>
public class PanelGarage : PanelAbstract
{
    /// <summary>
    /// CellPitch runs from one cell's left edge to the next, so cells of 290 on a pitch of 320
    /// stand 30 apart; CellGap is the margin before the first one.
    /// </summary>
    public const float StripHeight = 440, CellWidth = 290, CellPitch = 320, CellGap = 16, SlideSeconds = 0.45f;

    /// <summary>Registered when the panel manager initialises it; absent before.</summary>
    public static PanelGarage Instance => GameWorld.CurrentServices.TryGet<PanelGarage>();

    /// <summary>
    /// The index is the level. The list grows to the largest level count seen and does not shrink;
    /// Fill switches the surplus cells off and reuses them later.
    /// </summary>
    public readonly List<GarageItem> listItem = new();
    public Color bgLock = Color.Hex("#dfe4ee"), bgOpen = Color.Hex("#fff1c1"), bgNotInUse = Color.White;
    public Color btnLock = Palette.Green, btnAds = Palette.Purple, btnUse = Palette.Blue;
    /// <summary>
    /// Id of the decoration on show, which is also the id PanelHome uses to find its matching item.
    /// </summary>
    public int selectedId;
    public UiRect contentTrans;
    public UiScrollRect scollRect;
    public UiRect scrollView;
    public UiText tmp_Coin, tmp_Title;
    /// <summary>True while the panel is closed.</summary>
    public bool canActive = true;
    /// <summary>
    /// Set by the first accepted press on Back and cleared only by the parameterless Setup, so one
    /// opening gives one close.
    /// </summary>
    public bool isClicked;
    public float widthContent;
    /// <summary>
    /// Not null while a slide is running; its completion handler clears it, and isSliding reads it.
    /// </summary>
    Tweener<float> slide;

    public GarageItemData Current => GameWorld.CurrentServices.TryGet<GarageController>()?.GetItemData(selectedId);

    protected override void PostInit()
    {
        world.Services.TryAdd(this);
        widthContent = contentTrans?.sizeDelta.X ?? 0;
    }

    protected override void OnDestroy() => world?.Services.Remove(this);

    /// <summary>
    /// Opens the panel. canActive must turn false here, because Deactive returns early as long as
    /// it is true.
    /// </summary>
    public void Setup()
    {
        canActive = false;
        isClicked = false;
        Show();
        Log.Info("GARA_CLICK");
    }

    public override void Active()
    {
        UpdateCoin();
        if (scrollView != null) scrollView.sizeDelta = new Vector2(scrollView.sizeDelta.X, StripHeight);
        base.Active();
    }

    /// <summary>
    /// Acts once per opening: a second call, or one before any Setup, finds canActive true and does
    /// nothing.
    /// </summary>
    public override void Deactive()
    {
        if (canActive) return;
        base.Deactive();
        canActive = true;
    }

    /// <summary>
    /// Selects and fills but does not show the panel. selectedId is set before Current is read
    /// because Current looks up by it; with an unknown id the new selectedId stays while the cells
    /// keep their former content.
    /// </summary>
    public void Setup(int id)
    {
        UpdateCoin();
        selectedId = id;
        var item = Current;
        if (item == null) { Log.Warning("GARAGE: no item " + id); return; }
        Fill(item);
        SlideTo(item.selectedLevelUpgrade);
    }

    /// <summary>Slides the strip so the level's cell is in view; the strip takes no drag meanwhile.</summary>
    void SlideTo(int level)
    {
        if (scollRect == null) return;
        // A slide still under way would go on writing the same offset as the new one.
        slide?.Kill();
        scollRect.horizontal = false;
        float view = scrollView != null ? scrollView.sizeDelta.X : 0;
        // the cell in the middle of the view where it can be; the clamp keeps the strip on screen
        float target = Math.Clamp(CellGap + level * CellPitch + CellWidth * 0.5f - view * 0.5f, 0, scollRect.maxHorizontalOffset);
        // The callbacks hold this local, so the strip that was locked is the one moved and
        // unlocked, even if the field changes meanwhile.
        var scroll = scollRect;
        slide = Tween.To(this, () => scroll.horizontalOffset, v => scroll.horizontalOffset = v, target, SlideSeconds)
            .SetEase(Ease.OutQuad)
            .OnComplete(() => { scroll.horizontal = true; slide = null; });
    }

    public bool isSliding => slide != null;

    public void UpdateStatus(GarageItemData itemData)
    {
        UpdateCoin();
        if (itemData != null) Fill(itemData);
    }

    /// <summary>
    /// Matches the strip to the item: adds missing cells, sizes the content, then updates each cell
    /// in use. The content is resized before the offset is written back at the end, so that the
    /// offset is judged against the new width.
    /// </summary>
    void Fill(GarageItemData item)
    {
        if (tmp_Title != null) tmp_Title.text = item.itemName;
        int n = item.LevelCount;
        while (listItem.Count < n) listItem.Add(Cell(contentTrans, listItem.Count));
        // Three levels give 16 + 3 * 320 = 976, which leaves 30 free after the last cell.
        if (contentTrans != null) contentTrans.sizeDelta = new Vector2(CellGap + n * CellPitch, StripHeight);
        widthContent = contentTrans?.sizeDelta.X ?? 0;
        for (int k = 0; k < listItem.Count; k++)
        {
            var cell = listItem[k];
            cell.sceneObject.SetActive(k < n);
            if (k >= n) continue;
            // A cell that fails is logged and the loop goes on, so one bad level does not leave
            // the others stale.
            try
            {
                // A level without a price is passed on as 0 coins.
                var price = item.PriceOf(k);
                cell.UpdateData(item.GetSprite(k), !item.isUnlocked(k), k == item.selectedLevelUpgrade,
                    price?.value ?? 0, price?.priceType ?? PriceDataType.Coin, k, item.ForSale(k));
            }
            catch (Exception e) { Log.Error("GARAGE: cell " + k + ": " + e.Message); }
        }
        // a strip shorter than before must not stay scrolled past its new end
        if (scollRect != null) scollRect.horizontalOffset = scollRect.horizontalOffset;
    }

    public void UpdateCoin()
    {
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A bought level bounces in the strip and on the home screen.</summary>
    public void ShowBuyEffect(GarageItem cell = null)
    {
        // Without a cell only the decoration on the home screen bounces.
        cell?.transform.PunchScale(new Vector3(0.12f, 0.12f, 0), 0.45f, 6);
        PanelHome.Instance?.PunchItem(selectedId);
    }

    public void Button_Back()
    {
        if (isClicked || !isShown) return;
        AudioManager.PlayClickSound();
        isClicked = true;
        Log.Info("Back GARA");
        Close();
        PanelHome.Instance?.GaraOff();
        PanelHome.Instance?.UpdateItems();
    }

    public override void OnBack() => Button_Back();

    public static PanelGarage Build(UiCanvas canvas)
    {
        var p = UiLook.PanelRoot<PanelGarage>(canvas, "PanelGarage");
        UiLook.FadeClips(p, 0.2f);
        p.sceneObject.AddComponent<SafeAreaHandler>();
        // the sheet hangs from the bottom; above it the home screen's decorations stay in reach
        var sheet = Ui.Rect(p, "Sheet").Place(new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(1080, 650));
        Ui.Image(sheet, "Shade", Palette.CardShade, 60, raycast: false).Fill(-6, 0, -6, 10);
        Ui.Image(sheet, "Face", Palette.Card, 60);

        var back = UiLook.RoundButton(sheet, "BtnBack", UiPicture.Named("icon_close"), Palette.Red, 120).Rect(new Vector2(0, 1), new Vector2(40, -30), new Vector2(120, 120));
        back.onClick += p.Button_Back;
        p.tmp_Title = Ui.Text(sheet, "Title", "Garage", 70, Palette.Ink);
        p.tmp_Title.Rect(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(480, 100));
        p.tmp_Coin = UiLook.CoinCounter(sheet, "CoinCounter", out _);
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-40, -35), new Vector2(300, 110));

        p.scrollView = Ui.Image(sheet, "Strip", Color.Hex("#00000000")).Rect(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1000, StripHeight)).RectOf();
        p.scrollView.sceneObject.AddComponent<UiMask>();
        // Anchored and pivoted at the left edge, so cell positions count from there. The width
        // assumes LevelsPerItem levels until Fill sets it from the item.
        var content = Ui.Rect(p.scrollView, "Content");
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(CellGap + GarageController.LevelsPerItem * CellPitch, StripHeight);
        content.anchoredPosition = Vector2.Zero;
        p.contentTrans = content;
        p.scollRect = p.scrollView.sceneObject.AddComponent(new UiScrollRect { content = content, vertical = false, horizontal = true }) as UiScrollRect;
        for (int k = 0; k < GarageController.LevelsPerItem; k++) p.listItem.Add(Cell(content, k));
        return p;
    }

    /// <summary>
    /// Builds the cell for level k, both for Build and when Fill runs short. Its left edge is at
    /// CellGap + k * CellPitch, so k = 2 starts at 656, and its label counts from 1. A tap on the
    /// face previews the level; the button below goes to OnClick.
    /// </summary>
    static GarageItem Cell(UiRect content, int k)
    {
        var root = Ui.Rect(content, "GarageCell" + k);
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0, 0.5f);
        root.sizeDelta = new Vector2(CellWidth, StripHeight - 25);
        root.anchoredPosition = new Vector2(CellGap + k * CellPitch, 0);
        var cell = root.sceneObject.AddComponent<GarageItem>();
        Ui.Image(root, "Shade", Palette.CardShade, 40, raycast: false).Fill(-4, -10, -4, 2);
        cell.backgroundImage = Ui.Image(root, "Face", Color.White, 40);
        var preview = cell.backgroundImage.sceneObject.AddComponent<UiButton>();
        preview.onClick += cell.DoPreview;
        cell.levelText = Ui.Text(root, "Level", "Level " + (k + 1), 42, Palette.Grey);
        cell.levelText.Rect(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(260, 60));
        cell.iconImage = Ui.Image(root, "Icon", Color.White, raycast: false);
        cell.iconImage.preserveAspect = true;
        cell.iconImage.Rect(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(200, 200));

        var lockObj = Ui.Rect(root, "Lock").Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(220, 200));
        Ui.Image(lockObj, "Veil", Color.Hex("#ffffff8c"), 30, raycast: false);
        Ui.Image(lockObj, "Padlock", Color.White, sprite: UiPicture.Named("padlock"), raycast: false).Rect(new Vector2(1, 1), new Vector2(10, 10), new Vector2(90, 90)).preserveAspect = true;
        cell.lockObj = lockObj.sceneObject;

        // Pill returns the text, so the pill itself is reached through the parent. It sits at
        // nearly the same spot as the buy button below.
        var used = UiLook.Pill(root, "InUse", GarageItem.InUseText, new Vector2(240, 90), 42);
        var usedRect = used.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(240, 90));
        usedRect.sceneObject.GetComponent<UiImage>().color = Palette.Gold;
        cell.usedObj = usedRect.sceneObject;

        var buy = UiLook.Button(root, "BtnBuy", Palette.Green, Palette.GreenLip, new Vector2(250, 110), "0", null, 46);
        buy.Rect(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(250, 110));
        buy.onClick += cell.OnClick;
        cell.btnObj = buy.sceneObject;
        cell.btnImage = buy.targetGraphic as UiImage;
        // The true argument lets the search find the label even on an inactive object.
        cell.btnText = buy.targetGraphic.GetComponentInChildren<UiText>(true);
        return cell;
    }
}
