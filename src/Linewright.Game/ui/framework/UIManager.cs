using Linewright.Game.Flow;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Game.UI;

/// <summary>Owns the panels: initialises them in list order when the UI starts, then opens the home screen.</summary>
public class UIManager : SingleInstance<UIManager>
{
    public readonly List<PanelAbstract> listPanel = new();
    Routine startGame;
    bool playScreenRequested;

    protected override void Start()
    {
        PostInitPanel();
        // a level started by code before this start point keeps its play screen
        if (!playScreenRequested) startGame = CallAfter(0.1f, StartGame);
    }

    public void PostInitPanel()
    {
        foreach (var p in listPanel) if (p != null && !p.isInitialised) p.Init();
        int sessions = PrefInfo.GetSessionCount();
        if (sessions <= 10) PrefInfo.SetSessionCount(sessions + 1);
    }

    public void StartGame()
    {
        startGame = null;
        PanelHome.Instance?.SetUp();
    }

    /// <summary>
    /// For levels started by code (the level bot, tests): closes every panel at once and shows the
    /// HUD, instead of the home screen the UI would otherwise open.
    /// </summary>
    public void ShowPlayScreen()
    {
        playScreenRequested = true;
        if (startGame != null) { StopRoutine(startGame); startGame = null; }
        if (listPanel.Count > 0 && !listPanel[0].isInitialised) PostInitPanel();
        foreach (var p in listPanel)
            if (p != null && p is not PanelGame && p is not PanelBackGround && p.sceneObject.activeSelfFlag) p.Deactive();
        CoinAddEffectUI.Instance?.HideAll();
        BackButtonController.Instance.UnRegisterAll();
        PanelGame.Instance?.SetUp();
    }
}
