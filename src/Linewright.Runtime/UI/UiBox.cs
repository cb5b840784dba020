/*
 * Canvas layout, hit testing and mask clipping share this immutable box, whose corners are
 * computed from position and size on each read.
 */
using System.Numerics;

namespace Linewright.Runtime.UI;

/// <summary>A rectangle in canvas units: (x, y) is its bottom-left corner, y grows upwards.</summary>
public readonly record struct UiBox(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    /// <summary>
    /// All four edges count as inside, so a zero-size box still contains its corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public UiBox Intersect(UiBox o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(x + width, o.x + o.width), y1 = MathF.Min(y + height, o.y + o.height);
        // Clamping keeps disjoint boxes from giving negative sizes: x spans 0 to 10 and 15 to 20
        // give x0 = 15, x1 = 10, width 0.
        return new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
