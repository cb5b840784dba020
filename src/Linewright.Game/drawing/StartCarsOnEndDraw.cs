using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>Starts the level's cars when a free drawing ends, as an accepted line would.</summary>
public class StartCarsOnEndDraw : Component
{
    public DrawArea drawArea;
    public DrawControl drawControl;

    protected override void Start()
    {
        if (drawArea != null) drawArea.onEndDraw += OnEnd;
    }

    protected override void OnDestroy()
    {
        if (drawArea != null) drawArea.onEndDraw -= OnEnd;
    }

    void OnEnd()
    {
        if (drawControl != null && !drawControl.IsDone) drawControl.TriggerCar();
    }
}
