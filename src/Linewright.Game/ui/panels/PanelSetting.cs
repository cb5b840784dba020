/*
 * Lets the player switch sound, music and vibration, and shows the app version. The stored
 * preferences are the truth: SetUp reads them through InitData and shows the panel, and each
 * Toggle method reads them again to pick the matching TurnOn or TurnOff method. Those methods do
 * the whole change in one place: they swap the row's on and off objects, store the preference and,
 * for sound and music, set the mixer volumes. Build makes the three rows through Switch and State
 * and must have run before the rows can show anything.
 */
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>Settings: sound, music and vibration switches (stored at once) and the version.</summary>
public class PanelSetting : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelSetting Instance => GameWorld.CurrentServices.TryGet<PanelSetting>();

    /// <summary>
    /// One pair per switch, filled by Build; exactly one object of a pair is meant to be active,
    /// and Show keeps it so.
    /// </summary>
    public SceneObject soundOn, soundOff, musicOn, musicOff, vibrateOn, vibrateOff;
    public UiText version;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void Awake() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    public static string AppVersion =>
        typeof(PanelSetting).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    /// <summary>A won or lost level is being concluded: the player is still in it, not back home.</summary>
    static bool ConcludingLevel =>
        GameController.Instance.isLevelDone && !(PanelHome.Instance?.isShown ?? false);

    public void SetUp()
    {
        // The request is dropped without a sound or message while a finished level is still on
        // screen. A home panel that does not exist yet counts as not shown, so a finished level
        // blocks the settings then too.
        if (ConcludingLevel) return;
        InitData();
        Show();
    }

    /// <summary>
    /// Goes through the TurnOn and TurnOff methods instead of only setting the pictures, so opening
    /// the panel also writes the same preferences back and brings the mixer volumes in line with
    /// them.
    /// </summary>
    public void InitData()
    {
        if (PrefInfo.IsSoundOn()) TurnOnSound(); else TurnOffSound();
        if (PrefInfo.IsMusicOn()) TurnOnMusic(); else TurnOffMusic();
        if (PrefInfo.IsVibrationOn()) TurnOnVibrate(); else TurnOffVibrate();
        if (version != null) version.text = "Version " + AppVersion;
        Log.Info("VERSION " + AppVersion);
    }

    /// <summary>
    /// Flips a pair together, so the two faces cannot both be lit; an object that is missing or
    /// already destroyed is skipped, and the preference and volume are still set by the caller.
    /// </summary>
    static void Show(SceneObject on, SceneObject off, bool state)
    {
        if (SceneObject.Alive(on)) on.SetActive(state);
        if (SceneObject.Alive(off)) off.SetActive(!state);
    }

    /// <summary>
    /// Sound covers two mixers, effects and interface, which must change together; music has its
    /// own mixer and is not touched here.
    /// </summary>
    public void TurnOnSound() { Show(soundOn, soundOff, true); PrefInfo.SetSoundOn(true); AudioManager.Instance.SetVolume_SFXMixer(1); AudioManager.Instance.SetVolume_UIMixer(1); }
    public void TurnOffSound() { Show(soundOn, soundOff, false); PrefInfo.SetSoundOn(false); AudioManager.Instance.SetVolume_SFXMixer(0); AudioManager.Instance.SetVolume_UIMixer(0); }
    public void TurnOnMusic() { Show(musicOn, musicOff, true); PrefInfo.SetMusicOn(true); AudioManager.Instance.SetVolume_BGMMixer(1); }
    public void TurnOffMusic() { Show(musicOn, musicOff, false); PrefInfo.SetMusicOn(false); AudioManager.Instance.SetVolume_BGMMixer(0); }
    public void TurnOnVibrate() { Show(vibrateOn, vibrateOff, true); PrefInfo.SetVibrationOn(true); }
    public void TurnOffVibrate() { Show(vibrateOn, vibrateOff, false); PrefInfo.SetVibrationOn(false); }

    /// <summary>
    /// The stored preference decides, not the picture on screen. The click is asked for after the
    /// change, so the new volumes are already in force when it plays.
    /// </summary>
    public void ToggleSound() { if (PrefInfo.IsSoundOn()) TurnOffSound(); else TurnOnSound(); AudioManager.PlayClickSound(); }
    public void ToggleMusic() { if (PrefInfo.IsMusicOn()) TurnOffMusic(); else TurnOnMusic(); AudioManager.PlayClickSound(); }
    public void ToggleVibrate() { if (PrefInfo.IsVibrationOn()) TurnOffVibrate(); else TurnOnVibrate(); AudioManager.PlayClickSound(); }

    public void OnClickBtnLanguage() => AudioManager.PlayClickSound();
    public void OnClickBtnClose() { AudioManager.PlayClickSound(); Close(); }
    public void OnClickBtnHome() { AudioManager.PlayClickSound(); Close(); }
    public override void OnBack() { AudioManager.PlayClickSound(); Close(); }

    public static PanelSetting Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelSetting>(canvas, "PanelSetting", new Vector2(860, 1000), "Settings");
        var close = UiLook.CloseButton(card);
        close.onClick += p.OnClickBtnClose;
        (p.soundOn, p.soundOff) = Switch(card, "Sound", "icon_sound", 250, p.ToggleSound);
        (p.musicOn, p.musicOff) = Switch(card, "Music", "icon_music", 50, p.ToggleMusic);
        (p.vibrateOn, p.vibrateOff) = Switch(card, "Vibrate", "icon_vibrate", -150, p.ToggleVibrate);
        // The text is a placeholder until InitData writes the real version.
        p.version = Ui.Text(card, "Version", "Version", 40, Palette.Grey);
        p.version.Rect(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, 60));
        return p;
    }

    /// <summary>
    /// One row, all of it the switch: the on and off objects each carry the row's icon and the switch
    /// face, so the icon goes grey and crossed out with the knob on the left when the switch is off.
    /// </summary>
    static (SceneObject on, SceneObject off) Switch(UiRect card, string name, string icon, float y, Action toggle)
    {
        // The rows are centred at 250, 50 and -150, so rows 150 high leave 50 units between them.
        var row = Ui.Rect(card, name + "Row").Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(680, 150));
        Ui.Image(row, "Back", Palette.Soft, 40, raycast: false);
        // The invisible button fills the row and the pictures on it take no raycasts, so a press
        // anywhere in the row toggles the switch.
        var sw = Ui.Button(row, "Btn" + name, Color.Clear, 40, toggle).Fill();
        // The margins keep the name clear of the icon, which ends at 30 + 90 = 120 from the left,
        // and of the switch face, which takes the last 24 + 210 = 234 on the right.
        Ui.Text(sw, "Name", name, 58, Palette.Ink, TextAlign.Left).Fill(150, 0, 250, 0);
        var on = State(sw, "On", icon, Palette.Blue, Palette.Green, knobRight: true);
        var off = State(sw, "Off", icon, Palette.Grey, Palette.Grey, knobRight: false);
        // Belongs to the off object alone, so it comes and goes with it; it covers the lower right
        // part of the icon.
        var cross = Ui.Image(off.GetComponent<UiRect>(), "Cross", Palette.Red, sprite: UiPicture.Named("icon_close"), raycast: false)
            .Rect(new Vector2(0, 0.5f), new Vector2(76, -24), new Vector2(48, 48));
        cross.preserveAspect = true;
        // A new row starts as on; InitData puts the stored state in place before SetUp shows the
        // panel.
        off.SetActive(false);
        return (on, off);
    }

    static SceneObject State(Component sw, string name, string icon, Color iconColor, Color track, bool knobRight)
    {
        var state = Ui.Rect(sw, name);
        var ic = Ui.Image(state, "Icon", iconColor, sprite: UiPicture.Named(icon), raycast: false).Rect(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(90, 90));
        ic.preserveAspect = true;
        var face = Ui.Rect(state, "Switch").Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(210, 100));
        Ui.Image(face, "Track", track, 50, raycast: false);
        // The knob hangs from the side it rests on, 10 units in; at 80 high on a track 100 high,
        // that leaves the same 10 above and below.
        var knob = knobRight ? (anchor: new Vector2(1, 0.5f), at: new Vector2(-10, 0)) : (anchor: new Vector2(0, 0.5f), at: new Vector2(10, 0));
        Ui.Image(face, "Knob", Color.White, 40, raycast: false).Rect(knob.anchor, knob.at, new Vector2(80, 80));
        return state.sceneObject;
    }
}
