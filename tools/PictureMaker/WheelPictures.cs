/*
 * Paints the parts of a prize wheel and registers them by name in the dictionary it is given, to
 * be drawn later by whoever holds it. The disc and the light ring share one canvas size and
 * centre, so they can be laid over each other. Both measure angles counter-clockwise with the top
 * at 90 degrees, and CellAt, the spokes and the lamps must keep to that convention to stay
 * aligned.
 */
using System.Numerics;
using static Linewright.Tools.PictureMaker.Sdf;

namespace Linewright.Tools.PictureMaker;

/// <summary>
/// The lucky wheel's pictures: the disc of eight cells (cell 0 centred at the top), the two frames of
/// its ring of lights, the pointer, the home button's icon and the big coin prize.
/// </summary>
public static class WheelPictures
{
    const int W = 512;
    static readonly Vector2 C = new(W / 2f, W / 2f);
    static readonly Rgba White = new(1, 1, 1);
    static readonly string[] CellColours = { "#ff7a45", "#8e6cf0", "#3ccf6e", "#3aa7ff", "#ffb52e", "#ff5a5f", "#21b6a8", "#f06bb6" };

    public static void AddTo(Dictionary<string, Func<Canvas>> pictures)
    {
        pictures["wheel"] = Disc;
        // The two frames are complements: a lamp lit in one is dark in the other, so alternating
        // them makes the lights blink.
        pictures["wheel_lights0"] = () => Lights(0);
        pictures["wheel_lights1"] = () => Lights(1);
        pictures["wheel_pointer"] = Pointer;
        pictures["icon_wheel"] = Icon;
        pictures["coin_pile"] = CoinPile;
    }

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Which cell a point's direction falls in: cell 0 spans the top, the cells go on counter-clockwise.</summary>
    static int CellAt(Vector2 p)
    {
        var d = p - C;
        // Turns the top into 0 and adds half a cell so that cell 0 is centred there. Straight up
        // gives 90 - 90 + 22.5 = 22.5, cell 0; straight right gives -67.5, wrapped to 292.5, cell
        // 6.
        float deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f + 22.5f;
        // In C# the remainder keeps the sign of its left side, so 360 is added before the second
        // remainder.
        deg = ((deg % 360f) + 360f) % 360f;
        return (int)(deg / 45f) % 8;
    }

    /// <summary>
    /// Points in other cells get a large positive distance, which counts as far outside. The value
    /// jumps at the straight sides, and the spokes painted later cover those seams.
    /// </summary>
    static Func<Vector2, float> Wedge(int cell, float r) => p => CellAt(p) == cell ? Vector2.Distance(p, C) - r : 1e3f;

    static Canvas Disc()
    {
        var c = new Canvas(W, W);
        c.Fill(Circle(C + P(0, -8), 250), Rgba.Hex("#00000040"), 6f);
        c.Fill(Circle(C, 250), Rgba.Hex("#4b2f8f"));
        c.Fill(Circle(C, 236), Rgba.Hex("#ffd34d"));
        for (int i = 0; i < 8; i++)
        {
            c.Fill(Wedge(i, 224), Rgba.Hex(CellColours[i]));
            // a lighter band at the rim of each cell
            c.Fill(p => CellAt(p) == i ? MathF.Abs(Vector2.Distance(p, C) - 206f) - 14f : 1e3f, White.WithA(0.18f));
        }
        for (int i = 0; i < 8; i++)
        {
            // Spokes sit on the borders between cells: i = 0 gives 112.5 degrees, between cells 0
            // and 1. Their inner ends at radius 40 vanish under the hub of radius 58.
            float a = (90f + 22.5f + 45f * i) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(Capsule(C + dir * 40f, C + dir * 222f, 4f), White.WithA(0.9f));
        }
        c.Fill(Circle(C, 58), Rgba.Hex("#4b2f8f"));
        c.Fill(Circle(C, 46), Rgba.Hex("#ffd34d"));
        c.Fill(Star(C, 30, 13), Rgba.Hex("#f5a623"));
        return c;
    }

    static Canvas Lights(int phase)
    {
        var c = new Canvas(W, W);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen lamps make two per cell, each 11.25 degrees from a cell border. Radius 243
            // is the middle of the purple rim between 236 and 250.
            float a = (90f + 11.25f + 22.5f * i) * MathF.PI / 180f;
            var at = C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 243f;
            bool lit = i % 2 == phase;
            if (lit) c.Fill(Circle(at, 13), Rgba.Hex("#fff3b0").WithA(0.55f), 5f);
            c.Fill(Circle(at, 8), lit ? Rgba.Hex("#fffbe6") : Rgba.Hex("#c9a227"));
        }
        return c;
    }

    static Canvas Pointer()
    {
        var c = new Canvas(128, 160);
        var body = Union(Circle(P(64, 104), 46), Polygon(P(26, 86), P(102, 86), P(64, 8)));
        c.Fill(p => body(p + P(0, 5)), Rgba.Hex("#00000040"), 4f);
        c.Fill(body, Rgba.Hex("#cf3a3f"));
        c.Fill(Union(Circle(P(64, 108), 36), Polygon(P(36, 92), P(92, 92), P(64, 22))), Rgba.Hex("#ff5a5f"));
        c.Fill(Circle(P(64, 108), 14), White);
        return c;
    }

    static Canvas Icon()
    {
        const int n = 128;
        var c = new Canvas(n, n);
        var m = new Vector2(n / 2f);
        // The diagonal spokes use 28 because 28 * 1.414 is about 40, the length of the straight
        // ones.
        var shape = Union(Ring(m, 48, 8), Circle(m, 12),
            Capsule(m + P(-40, 0), m + P(40, 0), 5), Capsule(m + P(0, -40), m + P(0, 40), 5),
            Capsule(m + P(-28, -28), m + P(28, 28), 5), Capsule(m + P(-28, 28), m + P(28, -28), 5));
        c.Fill(shape, White);
        return c;
    }

    static Canvas CoinPile()
    {
        const int n = 128;
        var c = new Canvas(n, n);
        // Every part scales with r, except the 4-unit drop of the dark edge. The upper coin is
        // drawn last so that it overlaps the lower two.
        void Coin(Vector2 at, float r)
        {
            c.Fill(Circle(at + P(0, -4), r), Rgba.Hex("#c9770f"));
            c.Fill(Circle(at, r), Rgba.Hex("#f5a623"));
            c.Fill(Circle(at, r * 0.78f), Rgba.Hex("#ffd34d"));
            c.Fill(Star(at, r * 0.5f, r * 0.22f), Rgba.Hex("#f5a623"));
        }
        Coin(P(40, 44), 30);
        Coin(P(88, 44), 30);
        Coin(P(64, 82), 34);
        return c;
    }
}
