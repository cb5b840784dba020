using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Game.UI;

/// <summary>
/// The in-game HUD, as far as the level flow needs it today: it remembers whether the hint
/// button is usable. The screen itself arrives with the UI toolkit.
/// </summary>
public class PanelGame : SingleInstance<PanelGame>
{
    public bool hintEnabled = true;
    public int reloadCount;

    public virtual void ReloadUI() { reloadCount++; }
    public virtual void EnableHint() => hintEnabled = true;
    public virtual void DisableHint() => hintEnabled = false;
}

/// <summary>The end-of-level screen, as far as the flow needs it today: it announces the win.</summary>
public class PanelEnd : SingleInstance<PanelEnd>
{
    /// <summary>Raised when the win screen would open; the window build uses it to move on.</summary>
    public event Action OnShowWin;
    public int shownCount;

    public virtual void ShowWin()
    {
        shownCount++;
        Log.Info("PANEL END: SHOW WIN " + GameController.Instance?.currentLevel);
        OnShowWin?.Invoke();
    }
}

/// <summary>The level background; the sky comes from the camera until the background panel lands.</summary>
public class PanelBackGround : SingleInstance<PanelBackGround>
{
    public virtual void SetUpBG() { }
}
