using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Scene;

namespace Linewright;

/// <summary>
/// Stands in for the home and end-of-level screens until they exist: starts the player's level at
/// once, and after a win, once the win has been recorded, moves on to the next level.
/// </summary>
public sealed class StartAndContinue : Component
{
    int wonLevel = -1;

    protected override void Start()
    {
        if (PanelEnd.Instance != null) PanelEnd.Instance.OnShowWin += OnWin;
        GameController.Instance?.InitStart();
    }

    protected override void OnDestroy()
    {
        if (PanelEnd.Instance != null) PanelEnd.Instance.OnShowWin -= OnWin;
    }

    void OnWin() => wonLevel = GameController.Instance.currentLevel;

    protected override void Update()
    {
        var gc = GameController.Instance;
        if (wonLevel < 0 || gc == null) return;
        // the win routine records the pass a frame after the screen would open
        if (!PrefInfo.IsLevelPassed(wonLevel, gc.currentMode)) return;
        wonLevel = -1;
        gc.NextLevel();
    }
}
