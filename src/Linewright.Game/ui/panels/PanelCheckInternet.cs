using System.Numerics;
using Linewright.Game.Services;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>"No connection" with a retry button; a back request cannot dismiss it.</summary>
public class PanelCheckInternet : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelCheckInternet Instance => GameWorld.CurrentServices.TryGet<PanelCheckInternet>();

    public SceneObject loadingIconObj;
    public SceneObject btnCheckInternetObj;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    // shown without a back registration; the base's showing also stops a pending switch-off
    protected override bool registersForBack => false;

    public override void OnBack() { }

    // every showing starts with the retry button, whatever the last check left behind
    public override void Active()
    {
        Waiting(false);
        base.Active();
    }

    public void Button_CheckInternet()
    {
        if (checking) return;
        checking = true;
        Waiting(true);
        MasterControl.CheckInternet(OnCheckInteret);
    }

    public void OnCheckInteret(bool hasInternet)
    {
        checking = false;
        if (hasInternet) { Close(); return; }
        Waiting(false);
    }

    bool checking;

    void Waiting(bool on)
    {
        if (checking && !on) return; // a check still under way keeps its indicator
        loadingIconObj?.SetActive(on);
        btnCheckInternetObj?.SetActive(!on);
    }

    public static PanelCheckInternet Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelCheckInternet>(canvas, "PanelCheckInternet", new Vector2(860, 760), "Offline");
        var icon = Ui.Image(card, "Icon", Palette.Blue, sprite: UiPicture.Named("icon_wifi"), raycast: false).Rect(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(170, 170));
        icon.preserveAspect = true;
        Ui.Text(card, "Text", "No internet connection.\nPlease check your network.", 50, Palette.Ink).Fill(60, 230, 60, 340);
        var retry = UiLook.Button(card, "BtnCheckInternet", Palette.Blue, Palette.BlueLip, new Vector2(460, 160), "Retry", UiPicture.Named("icon_retry"));
        retry.Rect(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(460, 160));
        retry.onClick += p.Button_CheckInternet;
        p.btnCheckInternetObj = retry.sceneObject;
        var waiting = Ui.Text(card, "Waiting", "Checking...", 56, Palette.Grey);
        waiting.Rect(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(460, 120));
        p.loadingIconObj = waiting.sceneObject;
        p.loadingIconObj.SetActive(false);
        return p;
    }
}
