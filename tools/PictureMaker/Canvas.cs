/*
 * Provides the colour, the pixel buffer and the shape functions that the pictures are painted
 * with. A shape is a function from a point to its signed distance, built by Sdf and combined by
 * Union or Minus. Canvas evaluates it at the centre of each pixel, turns the distance into
 * coverage and blends the colour over what is there. Colours keep plain, not premultiplied, alpha
 * with channels meant for 0 to 1.
 */
using System.Numerics;

namespace Linewright.Tools.PictureMaker;

public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Reads six or eight hex digits, with or without the leading #; "#ff7a45" becomes 1, 0.478,
    /// 0.271 with alpha 1. Fewer than six digits or a non-hex character throws.
    /// </summary>
    public static Rgba Hex(string h)
    {
        h = h.TrimStart('#');
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Rgba(C(0), C(2), C(4), h.Length == 8 ? C(6) : 1f);
    }
    public Rgba WithA(float a) => this with { A = a };
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// A picture built from signed distance shapes (negative inside, in pixels), painted over each
/// other with one pixel of antialiasing. Coordinates: origin bottom-left, y up.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    readonly Rgba[] px;
    public Canvas(int w, int h) { Width = w; Height = h; px = new Rgba[w * h]; }
    public Rgba this[int x, int y] { get => px[y * Width + x]; set => px[y * Width + x] = value; }

    /// <summary>Paints colour where the distance is negative, softened over <paramref name="soft"/> pixels.</summary>
    public void Fill(Func<Vector2, float> sdf, Rgba color, float soft = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                // Cover is one half on the outline, full at soft / 2 inside and zero at soft / 2
                // outside, so soft must be above zero. With soft 70 the fade runs from 35 pixels
                // inside to 35 outside.
                float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (cover > 0f) Over(x, y, color.WithA(color.A * cover));
            }
    }

    /// <summary>Paints every pixel with a colour of its position.</summary>
    public void Shade(Func<Vector2, Rgba> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Over(x, y, f(new Vector2(x + 0.5f, y + 0.5f)));
    }

    /// <summary>Cuts the shape out (transparent), softly at its edge.</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0f) { var p = this[x, y]; this[x, y] = p with { A = p.A * (1 - cover) }; }
            }
    }

    void Over(int x, int y, Rgba s)
    {
        var d = this[x, y];
        float a = s.A + d.A * (1 - s.A);
        // Two transparent layers would make the divisions below 0 / 0. Those divisions turn the
        // alpha-weighted sums back into plain colour.
        if (a <= 0f) { this[x, y] = default; return; }
        this[x, y] = new Rgba(
            (s.R * s.A + d.R * d.A * (1 - s.A)) / a,
            (s.G * s.A + d.G * d.A * (1 - s.A)) / a,
            (s.B * s.A + d.B * d.A * (1 - s.A)) / a, a);
    }
}

/// <summary>Signed distance functions of simple shapes.</summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;
    public static Func<Vector2, float> Ring(Vector2 c, float r, float half) => p => MathF.Abs(Vector2.Distance(p, c) - r) - half;

    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius = 0f) => p =>
    {
        // half includes the rounded corners, so radius should not exceed its smaller side. For
        // half 10, 5 without rounding, a point 13 to the right of the centre gives q = (3, -5) and
        // distance 3.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        // Clamping the projection rounds off the ends. The two end points must differ, or this is
        // 0 / 0.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A convex or concave polygon (even-odd inside test, distance to the nearest edge).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = float.MaxValue; bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).Length());
            // Counts edges crossed by a ray to the right; an odd count means inside. Comparing
            // with > on both ends counts a shared corner once and skips level edges, so the
            // divisor is never zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    };

    public static Func<Vector2, float> Star(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return Polygon(v);
    }

    /// <summary>
    /// The nearest shape wins. At least one shape is needed, since Min throws on an empty array.
    /// </summary>
    public static Func<Vector2, float> Union(params Func<Vector2, float>[] s) => p => s.Min(f => f(p));
    public static Func<Vector2, float> Minus(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
}
