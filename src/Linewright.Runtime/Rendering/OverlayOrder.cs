namespace Linewright.Runtime.Rendering;

/// <summary>Overlay orders with a meaning for the display.</summary>
public static class OverlayOrder
{
    /// <summary>The 3D pass sits here: lower orders draw behind the level, this and higher in front.</summary>
    public const int Scene = 0;
}

/// <summary>A rectangle in overlay pixels: (x, y) is its BOTTOM-left corner, y grows upwards, like every screen position in the game.</summary>
public readonly record struct OverlayRect(float x, float y, float width, float height);
