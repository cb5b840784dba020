using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>
/// Insets a UI rectangle at the bottom and the top by the screen's safe-area bottom offset (a notch
/// or a home bar). A desktop window has none, so the rectangle keeps its offsets there.
/// </summary>
public class SafeAreaHandler : Component
{
    public (float x, float y, float width, float height) rect;

    protected override void Start()
    {
        var s = world.Screen;
        rect = s.safeArea ?? (0, 0, s.width, s.height);
        Log.Info($"SAFE AREA: {rect.width}x{rect.height}");
        var ui = GetComponent<UiRect>();
        if (ui == null) return;
        var canvas = GetComponentInParent<UiCanvas>();
        float y = rect.y / (canvas?.CurrentFrame.scale ?? 1f); // pixels to canvas units
        // added to the offsets it finds: a banner may already have made room at the bottom
        ui.SetOffsets(ui.OffsetMin + new Vector2(0, y), ui.OffsetMax - new Vector2(0, y));
    }
}
