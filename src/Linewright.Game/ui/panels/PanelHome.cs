/*
 * Runs the home screen: it shows the coin total and next level, starts a level, opens the other
 * panels and hosts the garage's decorations. Build creates the controls and wires them to the
 * handlers; SetUp refreshes the texts, starts the music and shows the panel. Starting a level, the
 * wheel and the shop close this panel, while the garage opens over it: GaraOn and GaraOff switch
 * the decorations, and PanelGarage calls back by decoration id. firstActive and badgeFrozen decide
 * when the free-spin badge may change.
 */
using System.Globalization;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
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
/// The home screen: Start (the player's level), a field to start a level by number, the coin total
/// and the settings. The shop, garage and wheel buttons arrive with those panels.
/// </summary>
public class PanelHome : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelHome Instance => GameWorld.CurrentServices.TryGet<PanelHome>();

    /// <summary>
    /// Read as text and checked by ParseLevel only when the player submits it or presses Go.
    /// </summary>
    public UiInputField tmpLevel;
    public AudioSoundIdentify bgm_Home = GameSounds.HomeMusic;
    public UiText tmp_Coin;
    public UiText tmp_NextLevel;
    public SceneObject freeSpinNotiObj;
    /// <summary>The answer to a level number this build does not have ("Levels 1 to N"), under the field.</summary>
    public UiText tmp_LevelHint;
    /// <summary>
    /// True from the start of a first showing until the end of SetUp, which makes ReLoadUI skip the
    /// badge. It is cleared within the same call, whereas badgeFrozen keeps its value until the
    /// next SetUp.
    /// </summary>
    bool firstActive = true;
    /// <summary>The garage's decorations on the home screen.</summary>
    public readonly List<ButtonSelectItemGara_Home> listItem = new();
    /// <summary>The very first home showing leaves the free-spin badge alone.</summary>
    bool badgeFrozen;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    /// <summary>
    /// The two flags are set before ReLoadUI because it reads firstActive. The seen mark is stored
    /// only after Show, so the whole refresh still counts as the first showing; badgeFrozen then
    /// holds Update off the badge until SetUp runs again and HasSeenSpin answers true.
    /// </summary>
    public void SetUp()
    {
        firstActive = !PrefInfo.HasSeenSpin();
        badgeFrozen = firstActive;
        Controller.Instance.TurnObjectForTest();
        ReLoadUI();
        HideLevelHint();
        AudioLightweightManager.Cross(bgm_Home, 0.5f, false, FadeBehaviour.Stop);
        Show();
        if (firstActive)
        {
            firstActive = false;
            PrefInfo.SetSeenSpin();
        }
    }

    /// <summary>
    /// Rereads the coin total and the highest playable level from their stores, so it can be called
    /// whenever either may have changed. GaraOff calls it because coins can be spent in the garage.
    /// </summary>
    public void ReLoadUI()
    {
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
        var lm = LevelManager.Instance;
        // Without a level manager the label keeps its former text.
        if (tmp_NextLevel != null && lm != null) tmp_NextLevel.text = "Level " + lm.GetMaxLevelCanPlay(GameMode.DrawBridge);
        if (!firstActive) UpdateSpinBadge();
    }

    /// <summary>The badge follows the wheel's free spin, also while home stays open (the free spin comes back on the clock).</summary>
    void UpdateSpinBadge()
    {
        if (freeSpinNotiObj == null) return;
        bool free;
        // If the wheel's state can't be read, the badge stays as it is and the next frame tries
        // again.
        try { free = Linewright.Game.Rewards.SpinRewardController.HasFreeSpin(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        // This runs each frame from Update, so the object is switched only when the answer differs
        // from its current state.
        if (freeSpinNotiObj.activeSelfFlag != free) freeSpinNotiObj.SetActive(free);
    }

    protected override void Update()
    {
        if (!badgeFrozen) UpdateSpinBadge();
    }

    /// <summary>
    /// The isShown test drops presses that arrive when home is no longer shown, for example a
    /// second tap after Close.
    /// </summary>
    public void OnClickBtnSpin()
    {
        if (!isShown) return;
        AudioManager.PlayClickSound();
        RemoteServicesManager.Instance.LogEvent("SPIN_CLICK");
        PanelSpin.Instance?.Show();
        Close();
    }

    /// <summary>
    /// Home closes first, then the controller prepares the level, and only then does the game panel
    /// set itself up on it.
    /// </summary>
    public void OnClickBtnStart()
    {
        if (!isShown) return;
        Close();
        GameController.Instance.InitStart();
        PanelGame.Instance?.SetUp();
        AudioManager.PlayClickSound();
    }

    /// <summary>The level the direct-start field names, or null when it is not a level of this build.</summary>
    public static int? ParseLevel(string text, int totalLevels)
    {
        // NumberStyles.None takes digits only, so "-3", "+5" and "1,000" are refused, as is a
        // number too large for an int. Trim allows blanks around the number, and null counts as
        // empty and gives null.
        if (!int.TryParse((text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        // With 30 levels, "30" and "007" give 30 and 7, while "0" and "31" give null. With a total
        // of 0 no number passes.
        return n >= 1 && n <= totalLevels ? n : null;
    }

    /// <summary>
    /// 0 while there is no level manager, which makes ParseLevel refuse every number.
    /// </summary>
    static int TotalLevels => GameController.Instance.levelManager?.GetTotalLevel((int)GameMode.DrawBridge) ?? 0;

    public static string LevelRangeText(int total) => "Levels 1 to " + total;

    /// <summary>
    /// Reached from the Go button and from submitting the field. A refused number leaves home open
    /// with the hint showing; a good one sets up the controller before the game panel, and home
    /// closes last.
    /// </summary>
    public void OnClickCustomStart()
    {
        if (!isShown) return;
        var gc = GameController.Instance;
        var level = ParseLevel(tmpLevel?.text, TotalLevels);
        if (level == null)
        {
            // not a level number: nothing starts, and the player is told which numbers there are
            Log.Info("HOME: '" + tmpLevel?.text + "' is not a level");
            ShowLevelHint();
            return;
        }
        gc.SetUp(level.Value, GameMode.DrawBridge, true, false);
        PanelGame.Instance?.SetUp();
        AudioManager.PlayClickSound();
        Close();
    }

    /// <summary>
    /// Called for a number outside the range and when the field refuses input. The range is written
    /// afresh each time, so it follows the current level total; the field shakes even if there is
    /// no hint label.
    /// </summary>
    void ShowLevelHint()
    {
        if (tmp_LevelHint != null)
        {
            tmp_LevelHint.text = LevelRangeText(TotalLevels);
            tmp_LevelHint.transform.parent.sceneObject.SetActive(true);
        }
        tmpLevel?.transform.PunchPosition(new Vector3(18, 0, 0), 0.35f);
    }

    /// <summary>
    /// Switches the pill around the text, not just the text, so no empty pill stays behind.
    /// </summary>
    void HideLevelHint() => tmp_LevelHint?.transform.parent.sceneObject.SetActive(false);

    public void OnClickBtnSetting()
    {
        AudioManager.PlayClickSound();
        // The setting is tested first, so no ad is asked for when it is off, and the event is
        // logged only when ShowInterstitialAd returns true. Home is not closed here, unlike for
        // the shop.
        if (PrefInfo.IsInterSettingOn() && MasterControl.ShowInterstitialAd()) RemoteServicesManager.Instance.LogEvent("INTER_SETTING");
        PanelSetting.Instance?.SetUp();
    }

    public void OnClickBtnShop()
    {
        if (!isShown) return;
        if (PrefInfo.IsInterShopOn() && MasterControl.ShowInterstitialAd()) RemoteServicesManager.Instance.LogEvent("INTER_SHOP");
        RemoteServicesManager.Instance.LogEvent("SKIN_CLICK");
        PanelShopSkin.Instance?.SetUp();
        AudioManager.PlayClickSound();
        Close();
    }

    /// <summary>
    /// Puts home in its garage state: the animator trigger rearranges the screen and each
    /// decoration is told to become active. GaraOff is the counterpart and must follow when the
    /// garage closes, as PanelGarage.Button_Back does.
    /// </summary>
    public void GaraOn()
    {
        Controller.Instance.TurnOffObjectForTest();
        _animator?.SetTrigger("Gara");
        foreach (var item in listItem) item?.ActiveButton();
    }

    public void GaraOff()
    {
        _animator?.SetTrigger("GaraOff");
        foreach (var item in listItem) item?.DeactiveButton();
        ReLoadUI();
    }

    /// <summary>
    /// Called after the garage closes, so that each decoration refreshes its picture once previews
    /// are over.
    /// </summary>
    public void UpdateItems() { foreach (var item in listItem) item?.UpdateImage(); }

    /// <summary>
    /// Passes a level to the decoration with this id only; an id that matches none does nothing.
    /// </summary>
    public void PreviewItem(int id, int level) { foreach (var item in listItem) if (item != null && item.id == id) item.PreviewLevel(level); }

    /// <summary>A bought decoration bounces.</summary>
    public void PunchItem(int id) { foreach (var item in listItem) if (item != null && item.id == id) item.transform.PunchScale(new Vector3(0.15f, 0.15f, 0), 0.5f, 6); }

    /// <summary>
    /// The first decoration is selected before the panel opens, so the strip is already filled when
    /// it appears. With no garage panel the method leaves before GaraOn, since nothing could then
    /// switch the decorations back.
    /// </summary>
    public void OnClickBtnGarage()
    {
        if (!isShown) return;
        var garage = PanelGarage.Instance;
        if (garage == null) return;
        garage.Setup(0);
        garage.Setup();
        GaraOn();
        AudioManager.PlayClickSound();
    }

    /// <summary>
    /// Home is the screen the other panels return to, so Back does nothing here.
    /// </summary>
    public override void OnBack() { }

    /// <summary>
    /// Builds the whole screen in code and wires each button to its handler. Later siblings are
    /// added after the sky, and the hint and badge are switched off before the panel is returned.
    /// </summary>
    public static PanelHome Build(UiCanvas canvas)
    {
        var p = UiLook.PanelRoot<PanelHome>(canvas, "PanelHome");
        UiLook.FadeClips(p, 0.3f);
        p.sceneObject.AddComponent<SafeAreaHandler>();
        var sky = Ui.Image(p, "Sky", Color.White, sprite: UiPicture.Named("sky0"));
        sky.coverWindow = true;

        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out _);
        // The counter hands back its text, so its frame is placed through the parent; the pills
        // below are handled the same way.
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(70, -60), new Vector2(330, 110));
        var settings = UiLook.RoundButton(p, "BtnSetting", UiPicture.Named("icon_settings"), Palette.Blue).Rect(new Vector2(1, 1), new Vector2(-40, -50), new Vector2(140, 140));
        settings.onClick += p.OnClickBtnSetting;
        var shop = UiLook.RoundButton(p, "BtnShop", UiPicture.Named("icon_shop"), Palette.Purple, 170).Rect(new Vector2(0, 0), new Vector2(60, 380), new Vector2(170, 170));
        shop.onClick += p.OnClickBtnShop;
        UiLook.Pill(p, "ShopLabel", "Skins", new Vector2(190, 70), 44).transform.parent.sceneObject.GetComponent<UiRect>()
            .Place(new Vector2(0, 0), new Vector2(50, 320), new Vector2(190, 70));

        // under the settings button: the bottom corners hold the shop and the garage
        var wheel = UiLook.RoundButton(p, "BtnWheel", UiPicture.Named("icon_wheel"), Palette.Ribbon, 140).Rect(new Vector2(1, 1), new Vector2(-40, -230), new Vector2(140, 140));
        wheel.onClick += p.OnClickBtnSpin;
        UiLook.Pill(p, "SpinLabel", "Wheel", new Vector2(170, 60), 40).transform.parent.sceneObject.GetComponent<UiRect>()
            .Place(new Vector2(1, 1), new Vector2(-25, -380), new Vector2(170, 60));
        // A child of the wheel button, so it keeps to the button's corner. It starts hidden, and
        // UpdateSpinBadge shows it once a free spin is found.
        var badge = Ui.Image(wheel, "FreeSpinBadge", Palette.Red, 28, raycast: false).Rect(new Vector2(1, 1), new Vector2(10, 10), new Vector2(56, 56));
        Ui.Text(badge, "Mark", "!", 44, Color.White);
        p.freeSpinNotiObj = badge.sceneObject;
        badge.sceneObject.SetActive(false);

        var title = Ui.Rect(p, "Title").Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(980, 420));
        var name = Ui.Text(title, "Name", "Linewright", 150, Color.White);
        name.shadowColor = Color.Hex("#2d314266");
        name.shadowOffset = 10;
        name.Rect(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(980, 200));
        Ui.Text(title, "Tagline", "Draw one line. Get the car home.", 48, Color.White).Rect(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(980, 80));
        // the toy line and car under the title
        // hung from the top like the title above it, so a bottom banner that shortens the screen cannot push it into the tagline
        var road = Ui.Rect(p, "Road").Place(new Vector2(0.5f, 1), new Vector2(0, -690), new Vector2(760, 300));
        road.sceneObject.AddComponent(new ScaleCustom2
        {
            bScale = true,
            scales = new[] { new Vector3(0.85f), new Vector3(0.9f), new Vector3(0.95f), Vector3.One, Vector3.One },
        });
        Ui.Image(road, "HillLeft", Color.Hex("#6fd04f"), 70, raycast: false).Rect(new Vector2(0, 0), new Vector2(-40, -20), new Vector2(300, 160));
        Ui.Image(road, "HillRight", Color.Hex("#6fd04f"), 70, raycast: false).Rect(new Vector2(1, 0), new Vector2(40, -20), new Vector2(300, 160));
        Ui.Image(road, "Line", Color.Hex("#ff8f2b"), 22, raycast: false).Rect(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 44));
        var car = Ui.Image(road, "Car", Color.White, sprite: UiPicture.Named("car"), raycast: false).Rect(new Vector2(0.5f, 0), new Vector2(-60, 140), new Vector2(220, 220));
        car.preserveAspect = true;
        var flagPole = Ui.Image(road, "FlagPole", Color.Hex("#2d3142"), 6, raycast: false).Rect(new Vector2(1, 0), new Vector2(-90, 140), new Vector2(14, 220));
        Ui.Image(flagPole, "Flag", Palette.Red, 8, raycast: false).Rect(new Vector2(1, 1), new Vector2(90, 0), new Vector2(90, 64));

        var start = UiLook.Button(p, "BtnStart", Palette.Green, Palette.GreenLip, new Vector2(620, 210), "PLAY", UiPicture.Named("icon_play"), 90);
        start.Rect(new Vector2(0.5f), new Vector2(0, -300), new Vector2(620, 210));
        start.onClick += p.OnClickBtnStart;
        UiLook.Breathe(start, 0.035f, 1.3f);
        p.tmp_NextLevel = UiLook.Pill(p, "NextLevel", "Level 1", new Vector2(320, 90), 50);
        p.tmp_NextLevel.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0.5f), new Vector2(0, -480), new Vector2(320, 90));

        // start a level by its number
        var row = Ui.Rect(p, "CustomStart").Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(720, 150));
        var fieldBox = Ui.Image(row, "LevelField", Color.White, 40).Rect(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 130));
        // Four characters allow numbers up to 9999; ParseLevel makes the real check against the
        // level total.
        p.tmpLevel = fieldBox.sceneObject.AddComponent(new UiInputField { characterLimit = 4 }) as UiInputField;
        p.tmpLevel.textLabel = Ui.Text(fieldBox, "Text", "", 60, Palette.Ink);
        p.tmpLevel.placeholder = Ui.Text(fieldBox, "Placeholder", "Level no.", 52, Palette.Grey);
        var go = UiLook.Button(row, "BtnCustomStart", Palette.Blue, Palette.BlueLip, new Vector2(250, 130), "Go", null, 64);
        go.Rect(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(250, 130));
        go.onClick += p.OnClickCustomStart;
        p.tmpLevel.digitsOnly = true;
        // Submitting works like pressing Go. Refused input brings up the range hint, and any
        // change of the text takes it away again.
        p.tmpLevel.onSubmit += _ => p.OnClickCustomStart();
        p.tmpLevel.onRefused += _ => p.ShowLevelHint();
        p.tmpLevel.onValueChanged += _ => p.HideLevelHint();
        // The 30 is only a starting text: the pill is hidden below, and ShowLevelHint writes the
        // real total before showing it.
        p.tmp_LevelHint = UiLook.Pill(p, "LevelHint", LevelRangeText(30), new Vector2(440, 80), 44);
        p.tmp_LevelHint.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(440, 80));
        p.HideLevelHint();
        BuildGarage(p);
        return p;
    }

    /// <summary>The garage button (bottom right, across from the shop) and the decorations, around the road and beside PLAY.</summary>
    static void BuildGarage(PanelHome p)
    {
        var garage = UiLook.RoundButton(p, "BtnGarage", UiPicture.Named("icon_garage"), Palette.Gold, 170).Rect(new Vector2(1, 0), new Vector2(-60, 380), new Vector2(170, 170));
        garage.onClick += p.OnClickBtnGarage;
        UiLook.Pill(p, "GarageLabel", "Garage", new Vector2(210, 70), 44).transform.parent.sceneObject.GetComponent<UiRect>()
            .Place(new Vector2(1, 0), new Vector2(-40, 320), new Vector2(210, 70));
        // The index in this table becomes the decoration's id, which the garage uses for lookup,
        // preview and bounce. Reordering the entries would therefore move decorations to other
        // places, and a new entry needs a matching garage item. Positions count from the screen's
        // centre.
        var places = new (Vector2 at, float size)[] { (new(-420, 100), 230), (new(420, 100), 230), (new(-430, -130), 190), (new(430, -130), 190), (new(170, 760), 170) };
        for (int id = 0; id < places.Length; id++) p.listItem.Add(HomeItem(p, id, places[id].at, places[id].size));
    }

    /// <summary>
    /// Builds one decoration: a glow behind, the picture that takes the taps, and an upgrade badge
    /// at the corner. Glow and badge have raycast off, so they don't take taps meant for the
    /// picture.
    /// </summary>
    static ButtonSelectItemGara_Home HomeItem(PanelHome p, int id, Vector2 at, float size)
    {
        var root = Ui.Rect(p, "HomeItem" + id).Place(new Vector2(0.5f), at, new Vector2(size, size));
        // The glow is 15 percent wider than the item so that it shows around the picture: a size
        // of 230 gives 264.5.
        var glow = Ui.Image(root, "Glow", Color.Hex("#fff3a080"), size * 0.5f, raycast: false).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 1.15f, size * 1.15f));
        UiLook.Breathe(glow, 0.08f, 1.6f);
        var image = Ui.Image(root, "Picture", Color.White, raycast: true);
        image.preserveAspect = true;
        image.Fill();
        var button = image.sceneObject.AddComponent<UiButton>();
        var badge = Ui.Image(root, "BtnUpgrade", Palette.Green, 36, raycast: false).Rect(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(72, 72));
        Ui.Image(badge, "Star", Color.White, sprite: UiPicture.Named("icon_star"), raycast: false).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(44, 44)).preserveAspect = true;
        // The initialiser fills in the id and parts before AddComponent receives the object, so
        // they are already set when it joins the scene.
        var item = root.sceneObject.AddComponent(new ButtonSelectItemGara_Home
        {
            id = id, itemImage = image, effectObj = glow.sceneObject, buttonUpgrageObj = badge.sceneObject,
        }) as ButtonSelectItemGara_Home;
        var anim = root.sceneObject.AddComponent<Linewright.Runtime.Animation.Animator>();
        anim.AddClip(Linewright.Runtime.Animation.ClipRecipes.Click(0.18f, 0.92f));
        button.onClick += item.OnClicked;
        // Both start hidden; the item holds references to them so it can switch them later.
        glow.sceneObject.SetActive(false);
        badge.sceneObject.SetActive(false);
        return item;
    }
}
