namespace Linewright.Runtime.Rendering;

/// <summary>Overlay orders with a meaning for the display.</summary>
public static class OverlayOrder
{
    /// <summary>The 3D pass sits here: lower orders draw behind the level, this and higher in front.</summary>
    public const int Scene = 0;
}

/// <summary>A rectangle in overlay pixels: (x, y) is its BOTTOM-left corner, y grows upwards, like every screen position in the game.</summary>
public readonly record struct OverlayRect(float x, float y, float width, float height)
{
    /// <summary>The part both rectangles cover; empty (zero size) when they do not meet.</summary>
    public static OverlayRect Intersect(OverlayRect a, OverlayRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new OverlayRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
