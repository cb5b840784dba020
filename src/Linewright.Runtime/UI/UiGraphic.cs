using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

/// <summary>
/// Something a <see cref="UiCanvas"/> draws in its element's box. Only graphics with
/// <see cref="raycastTarget"/> catch the pointer; decoration leaves it off.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Draws into <paramref name="box"/> (overlay pixels) with the inherited opacity.</summary>
    public abstract void Draw(UiDrawContext ctx, OverlayRect box, float alpha);

    /// <summary>A button or other control on this element may tint the graphic (pressed, disabled).</summary>
    internal Color stateTint = Color.White;

    protected Color Final(float alpha) =>
        new(color.r * stateTint.r, color.g * stateTint.g, color.b * stateTint.b, color.a * stateTint.a * alpha);
}
