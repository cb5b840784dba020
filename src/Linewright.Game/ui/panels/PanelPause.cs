using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Runtime.Animation;
using Linewright.Runtime.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>The pause pop-up: continue, restart, home and close.</summary>
public class PanelPause : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelPause Instance => GameWorld.CurrentServices.TryGet<PanelPause>();

    public UiButton btn_ReStart;
    public UiButton btn_Home;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    public void SetUp()
    {
        var game = GameController.Instance;
        if (game == null || game.isLevelDone || !game.isInLevel) return;
        // pressed restart or home greys its button; a new showing makes them usable again
        if (btn_ReStart != null) btn_ReStart.interactable = true;
        if (btn_Home != null) btn_Home.interactable = true;
        Show();
        game.PauseGame();
    }

    public void InitData() { }

    public void OnClickBtnContinue()
    {
        Close();
        GameController.Instance.ContinueGame();
        AudioManager.PlayClickSound();
    }

    public void OnClickBtnClose()
    {
        GameController.Instance.ContinueGame();
        AudioManager.PlayClickSound();
        Close();
    }

    public void OnClickBtnRestart()
    {
        if (btn_ReStart != null) btn_ReStart.interactable = false;
        GameController.Instance.Retry();
        AudioManager.PlayClickSound();
        Close();
    }

    // leaving from here ends the level, as the HUD's home does: nothing of it may finish behind the home screen
    public void OnClickBtnHome()
    {
        if (btn_Home != null) btn_Home.interactable = false;
        Close();
        GameController.Instance.Clear();
        PanelGame.Instance?.Close();
        PanelHome.Instance?.SetUp();
        AudioManager.PlayClickSound();
    }

    /// <summary>Esc on the card continues, like its close button: the level must not stay frozen under no card.</summary>
    public override void OnBack() => OnClickBtnClose();

    public static PanelPause Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelPause>(canvas, "PanelPause", new Vector2(820, 900), "Paused");
        // the card opens while game time stands still
        p.GetComponent<Animator>().unscaledTime = true;
        var close = UiLook.CloseButton(card);
        close.onClick += p.OnClickBtnClose;
        var cont = UiLook.Button(card, "BtnContinue", Palette.Green, Palette.GreenLip, new Vector2(600, 170), "Continue", UiPicture.Named("icon_play"));
        cont.Rect(new Vector2(0.5f), new Vector2(0, 170), new Vector2(600, 170));
        cont.onClick += p.OnClickBtnContinue;
        p.btn_ReStart = UiLook.Button(card, "BtnRestart", Palette.Blue, Palette.BlueLip, new Vector2(600, 170), "Restart", UiPicture.Named("icon_retry"));
        p.btn_ReStart.Rect(new Vector2(0.5f), new Vector2(0, -30), new Vector2(600, 170));
        p.btn_ReStart.onClick += p.OnClickBtnRestart;
        p.btn_Home = UiLook.Button(card, "BtnHome", Palette.Gold, Palette.GoldLip, new Vector2(600, 170), "Home", UiPicture.Named("icon_home"));
        p.btn_Home.Rect(new Vector2(0.5f), new Vector2(0, -230), new Vector2(600, 170));
        p.btn_Home.onClick += p.OnClickBtnHome;
        return p;
    }
}
