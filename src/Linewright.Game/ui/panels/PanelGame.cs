/*
 * Keeps the in-level HUD in step with play and passes its buttons on to GameController. SetUp
 * refreshes the texts and shows the HUD with the sky behind it, and Close takes both away, while
 * Update follows the ink of the line being drawn. Retry, home, back and skip do nothing once the
 * level is decided. Hint and skip can go through a rewarded ad, so they remember the attempt
 * number and drop a reward that arrives for another attempt.
 */
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.UI;

/// <summary>The HUD while a level is played: the level, the hints left (or "AD"), retry, home, hint, skip and pause.</summary>
public class PanelGame : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelGame Instance => GameWorld.CurrentServices.TryGet<PanelGame>();

    public UiText tmpLevel;
    public UiText tmpHintCount;
    public UiButton btnHint;
    public bool hintEnabled = true;
    /// <summary>
    /// Goes up by one on each ReloadUI and is never reset here.
    /// </summary>
    public int reloadCount;
    /// <summary>The ink bar, shown while a line is drawn on a level with an ink limit; its fill is the ink left.</summary>
    public UiRect inkBar;
    public UiImage inkFill;
    /// <summary>
    /// The map content for which inkDraw was looked up; ShowInk compares it to notice a new level.
    /// </summary>
    SceneObject inkMapContent;
    Drawing.DrawControl inkDraw;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void Awake() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    protected override void Update() => ShowInk();

    /// <summary>
    /// Runs every frame, so the search through the content's children is done only when the content
    /// changes or the found control has been destroyed. A control added later to the same content
    /// is not noticed if the first search found none.
    /// </summary>
    void ShowInk()
    {
        if (inkBar == null) return;
        var content = GameController.Instance.levelManager?.selectedLevelMap?.content;
        if (content != inkMapContent || (inkDraw != null && inkDraw.isDestroyed))
        {
            inkMapContent = content;
            // Content that is already destroyed gives null, which hides the bar below.
            inkDraw = SceneObject.Alive(content) ? content.GetComponentInChildren<Drawing.DrawControl>() : null;
        }
        var drawer = inkDraw != null && !inkDraw.isDestroyed ? inkDraw.lineDrawer : null;
        // The bar needs a limit and a line in hand, so it vanishes between strokes. The limit
        // check also guards the division below: 30 left of 120 fills a quarter.
        bool show = drawer != null && drawer.HasInkLimit && inkDraw.HoldsLine;
        // Touches the active flag only when it changes, not on every frame.
        if (inkBar.sceneObject.activeSelfFlag != show) inkBar.sceneObject.SetActive(show);
        if (show) inkFill.fillAmount = drawer.InkLeft / drawer.InkLimit;
    }

    static int CurrentLevel => LevelManager.Instance?.currentLevel ?? GameController.Instance.currentLevel;
    static bool LevelDone => GameController.Instance.isLevelDone;

    /// <summary>
    /// The texts are refreshed before showing, so the HUD does not appear with the last level's
    /// number or hint count.
    /// </summary>
    public void SetUp()
    {
        ReloadUI();
        Show();
        PanelBackGround.Instance?.Show();
    }

    public virtual void ReloadUI()
    {
        reloadCount++;
        if (tmpLevel != null) tmpLevel.text = "Level " + CurrentLevel;
        int hints = PrefInfo.GetHint();
        // With no hints left the badge announces the ad that OnClickBtnHint will then ask for.
        if (tmpHintCount != null) tmpHintCount.text = hints <= 0 ? "AD" : hints.ToString();
    }

    public void OnClickBtnRetry()
    {
        if (LevelDone) return;
        GameController.Instance.Retry();
        AudioManager.PlayClickSound();
    }

    /// <summary>
    /// The interstitial comes first and its event is logged only if the call reports true; the
    /// level is cleared before the home screen is set up.
    /// </summary>
    public void OnClickBtnHome()
    {
        if (LevelDone) return;
        if (PrefInfo.IsInterHomeOn() && MasterControl.ShowInterstitialAd()) RemoteServicesManager.Instance.LogEvent("INTER_HOME");
        RemoteServicesManager.Instance.LogEvent("CLICK_HOME_0");
        AudioLightweightManager.Stop_Bus("SFX");
        AudioManager.PlayClickSound();
        GameController.Instance.Clear();
        PanelHome.Instance?.SetUp();
        Close();
    }

    /// <summary>
    /// Leaves for home like the home button, but with no interstitial, no events and no stopping of
    /// the SFX bus.
    /// </summary>
    public override void OnBack()
    {
        if (LevelDone) return;
        AudioManager.PlayClickSound();
        GameController.Instance.Clear();
        PanelHome.Instance?.SetUp();
        Close();
    }

    /// <summary>
    /// The sky was shown by SetUp together with the HUD, so it goes with it here, also when
    /// PanelEnd closes the HUD.
    /// </summary>
    public override void Close()
    {
        Hide();
        PanelBackGround.Instance?.Close();
    }

    public void OnClickBtnHint()
    {
        var gc = GameController.Instance;
        var map = gc?.levelManager?.selectedLevelMap;
        if (gc == null || map == null || map.isFinished || !gc.canClickChangePopup) return;
        if (PrefInfo.GetHint() > 0) { DoHint(); return; }
        // Taken before the ad starts, so the callback can tell whether the player is still in the
        // same attempt.
        int attempt = gc.currentAttempt;
        MasterControl.ShowRewardedAd(ok =>
        {
            // the video may end after the player has left the level
            if (!ok || !gc.IsCurrentAttempt(attempt)) return;
            LogReward("AD_SHOWHINT_");
            AudioManager.PlayClickSound();
            DoHint();
        });
    }

    /// <summary>
    /// Shared by both ways to a hint. A stock of 3 drops to 2; after an ad the stock is normally 0,
    /// so nothing is taken and the badge stays at "AD".
    /// </summary>
    public void DoHint()
    {
        GameController.Instance.levelManager?.selectedLevelMap?.ShowHint();
        if (PrefInfo.GetHint() > 0) PrefInfo.AddHint(-1);
        ReloadUI();
    }

    public void OnClickBtnSkip()
    {
        var gc = GameController.Instance;
        // like retry and home: once the attempt is decided its win or loss goes on undisturbed
        if (gc == null || !gc.isInLevel || LevelDone) return;
        int attempt = gc.currentAttempt;
        MasterControl.ShowRewardedAd(ok =>
        {
            // The attempt may have been decided while the ad ran, so the conditions are tested
            // again and not only before it.
            if (!ok || !gc.IsCurrentAttempt(attempt) || gc.isLevelDone) return;
            // Logged before Skip, because the event name carries the current level and skipping
            // may change it.
            LogReward("AD_SKIP_");
            AudioManager.PlayClickSound();
            Skip();
        });
    }

    static void LogReward(string prefix)
    {
        var rs = RemoteServicesManager.Instance;
        rs?.LogEvent("Ads_reward");
        rs?.LogEvent("ADS_REWARDED");
        // The level is padded to three digits: skipping level 7 logs "AD_SKIP_007".
        rs?.LogEvent(prefix + CurrentLevel.ToString("000"));
    }

    public void Skip() => GameController.Instance.SkipLevel();

    /// <summary>
    /// Flag and button change together; without a button the flag alone keeps the state.
    /// </summary>
    public virtual void EnableHint() { hintEnabled = true; if (btnHint != null) btnHint.interactable = true; }
    public virtual void DisableHint() { hintEnabled = false; if (btnHint != null) btnHint.interactable = false; }

    /// <summary>The HUD: a row of round buttons along the top and the level under it; the play area stays free.</summary>
    public static PanelGame Build(UiCanvas canvas)
    {
        var p = UiLook.PanelRoot<PanelGame>(canvas, "PanelGame");
        UiLook.FadeClips(p);
        p.sceneObject.AddComponent<SafeAreaHandler>();
        var top = new Vector2(0, 1); var topRight = new Vector2(1, 1);
        var pause = UiLook.RoundButton(p, "BtnPause", UiPicture.Named("icon_pause"), Palette.Blue).Rect(top, new Vector2(40, -50), new Vector2(140, 140));
        // PanelPause is looked up at each click, so it may be registered after this HUD is built.
        pause.onClick += () => PanelPause.Instance?.SetUp();
        var home = UiLook.RoundButton(p, "BtnHome", UiPicture.Named("icon_home"), Palette.Blue).Rect(top, new Vector2(200, -50), new Vector2(140, 140));
        home.onClick += p.OnClickBtnHome;
        var retry = UiLook.RoundButton(p, "BtnRetry", UiPicture.Named("icon_retry"), Palette.Green).Rect(topRight, new Vector2(-40, -50), new Vector2(140, 140));
        retry.onClick += p.OnClickBtnRetry;
        var hint = UiLook.RoundButton(p, "BtnHint", UiPicture.Named("hint"), Color(1, 1, 1), 140).Rect(topRight, new Vector2(-200, -50), new Vector2(140, 140));
        hint.onClick += p.OnClickBtnHint;
        p.btnHint = hint;
        var badge = Ui.Image(hint, "Badge", Palette.Red, 36, raycast: false).Rect(new Vector2(1, 1), new Vector2(16, 16), new Vector2(84, 72));
        p.tmpHintCount = Ui.Text(badge, "Count", "AD", 40, Runtime.Rendering.Color.White);
        var skip = UiLook.RoundButton(p, "BtnSkip", UiPicture.Named("icon_skip"), Palette.Ribbon).Rect(topRight, new Vector2(-360, -50), new Vector2(140, 140));
        skip.onClick += p.OnClickBtnSkip;
        var adBadge = Ui.Image(skip, "AdBadge", Runtime.Rendering.Color.White, sprite: UiPicture.Named("ad"), raycast: false).Rect(new Vector2(1, 1), new Vector2(16, 16), new Vector2(64, 64));
        adBadge.preserveAspect = true;
        p.tmpLevel = UiLook.Pill(p, "Level", "Level 1", new Vector2(360, 110), 60);
        // Pill hands back the text, so its parent is what has to be placed.
        p.tmpLevel.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -225), new Vector2(360, 110));
        // under the level: a rounded track whose blue fill empties as the line uses its ink
        var track = Ui.Image(p, "InkBar", Palette.Pill, 36, raycast: false).Rect(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(600, 72));
        Ui.Text(track, "Label", "INK", 40, Runtime.Rendering.Color.White).Fill(24, 0, 0, 0).align = Runtime.UI.TextAlign.Left;
        var slot = Ui.Image(track, "Slot", Palette.Soft, 22, raycast: false).Fill(120, 14, 14, 14);
        p.inkFill = Ui.Image(slot, "Fill", Palette.Blue, 22, raycast: false);
        p.inkBar = track.RectOf();
        // Hidden until ShowInk finds a limited line being drawn.
        p.inkBar.sceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Within this class the bare name Color in an expression means this method, which is why the
    /// type's own members are written with their namespace above.
    /// </summary>
    static Runtime.Rendering.Color Color(float r, float g, float b) => new(r, g, b);
}
