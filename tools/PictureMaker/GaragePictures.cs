/*
 * Draws the garage icon and five levels of each garage decoration on transparent canvases. AddTo
 * registers a function per picture, and each decoration goes through Framed, which makes the
 * canvas, adds the glow for the top level and then calls the drawing method with the level. Those
 * methods compute their sizes from the level and add details from certain levels upwards. Their
 * colours come mostly from tables indexed by level, and as later fills cover earlier ones,
 * statement order decides what lies in front.
 */
using System.Numerics;
using static Linewright.Tools.PictureMaker.Sdf;

namespace Linewright.Tools.PictureMaker;

/// <summary>
/// The garage's home decorations, five levels each (garage/NAME0 … NAME4): every level is bigger and
/// more detailed than the one before, in other colours, and the top level glows.
/// </summary>
public static class GaragePictures
{
    /// <summary>
    /// Raising this needs more than the number: the wall, roof, leaf, post and stripe tables hold
    /// five entries, so level 5 would index past their end. Several drawing methods also test for
    /// level 4 directly, while Framed uses Levels - 1.
    /// </summary>
    public const int Levels = 5;
    /// <summary>
    /// AddTo spells out its keys and does not read this list, so a new decoration needs an entry in
    /// both places.
    /// </summary>
    public static readonly string[] Items = { "house", "tree", "lamp", "flowers", "balloon" };
    const int N = 256;

    public static void AddTo(Dictionary<string, Func<Canvas>> pictures)
    {
        pictures["icon_garage"] = GarageIcon;
        for (int lv = 0; lv < Levels; lv++)
        {
            // The stored functions run after the loop has ended, and they would all see lv as 5 if
            // they captured it. The copy gives each pass its own value.
            int level = lv;
            pictures["garage/house" + lv] = () => Framed(level, House);
            pictures["garage/tree" + lv] = () => Framed(level, Tree);
            pictures["garage/lamp" + lv] = () => Framed(level, Lamp);
            pictures["garage/flowers" + lv] = () => Framed(level, Flowers);
            pictures["garage/balloon" + lv] = () => Framed(level, Balloon);
        }
    }

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A white garage front (tinted by the UI): a roof over a door of three slats.</summary>
    static Canvas GarageIcon()
    {
        var c = new Canvas(128, 128);
        // The slats are subtracted rather than painted, so they are transparent gaps in the white
        // shape.
        var shape = Minus(Union(Polygon(P(10, 70), P(118, 70), P(64, 112)), Box(P(64, 44), P(46, 32), 6)),
            Union(Box(P(64, 50), P(32, 4)), Box(P(64, 36), P(32, 4)), Box(P(64, 22), P(32, 4))));
        c.Fill(shape, new Rgba(1, 1, 1));
        return c;
    }
    static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>The top level stands in a warm glow with a few sparkles.</summary>
    static Canvas Framed(int level, Action<Canvas, int> draw)
    {
        var c = new Canvas(N, N);
        if (level == Levels - 1)
        {
            // With radius 96 and softness 70 the glow is full up to 61 pixels from its centre and
            // gone at 131, about the edge of the canvas. It is painted first so that the
            // decoration stands in front.
            c.Fill(Circle(P(128, 130), 96), H("#ffe45c").WithA(0.8f), 70f);
            foreach (var at in new[] { P(40, 200), P(214, 190), P(30, 96), P(226, 80) }) c.Fill(Star(at, 14, 5, 4), H("#fff6c2"));
        }
        draw(c, level);
        return c;
    }

    static readonly string[] HouseWalls = { "#c08552", "#e9c46a", "#e76f51", "#4d96ff", "#ffd34d" };
    static readonly string[] HouseRoofs = { "#7f5539", "#bc4749", "#6d597a", "#1d3557", "#e85d04" };

    static void House(Canvas c, int lv)
    {
        // w and h are half sizes. At level 4 the walls end at 20 + 2 * 66 = 152, the roof at 222
        // and the flag at 254 of 256, so there is hardly any room left to grow upwards.
        float w = 42 + lv * 10, h = 30 + lv * 9, ground = 20;
        var wall = H(HouseWalls[lv]); var roof = H(HouseRoofs[lv]);
        float top = ground + h * 2;
        // Painted before the roof, which then hides the chimney's foot.
        if (lv >= 2) c.Fill(Box(P(128 + w * 0.55f, top + 24), P(9, 22), 2), H("#6c757d"));          // chimney
        c.Fill(Box(P(128, ground + h), P(w, h), 6), wall);
        c.Fill(Polygon(P(128 - w - 14, top - 4), P(128 + w + 14, top - 4), P(128, top + 30 + lv * 10)), roof);
        c.Fill(Box(P(128, ground + 26), P(14, 26), 5), H("#5a3e2b"));                                    // door
        c.Fill(Circle(P(136, ground + 26), 2.5f), H("#ffd34d"));
        if (lv >= 1) { c.Fill(Box(P(128 - w * 0.6f, ground + h * 1.1f), P(13, 13), 3), H("#bfe9ff")); c.Fill(Box(P(128 - w * 0.6f, ground + h * 1.1f), P(13, 1.5f)), wall); }
        if (lv >= 2) { c.Fill(Box(P(128 + w * 0.6f, ground + h * 1.1f), P(13, 13), 3), H("#bfe9ff")); c.Fill(Box(P(128 + w * 0.6f, ground + h * 1.1f), P(1.5f, 13)), wall); }
        if (lv >= 3) { c.Fill(Circle(P(128, top + 8), 11), H("#bfe9ff")); c.Fill(Box(P(128, ground + h * 1.55f), P(w * 0.5f, 3), 2), H("#f8f9fa")); }
        if (lv >= 4) { c.Fill(Box(P(128, top + 46 + lv * 10), P(2, 16)), H("#2d3142")); c.Fill(Polygon(P(130, top + 62 + lv * 10), P(130, top + 46 + lv * 10), P(154, top + 54 + lv * 10)), H("#e63946")); }
        c.Fill(Box(P(128, ground - 4), P(w + 24, 6), 3), H("#6fd04f"));
    }

    static readonly string[] Leaves = { "#8bc34a", "#52b788", "#2d6a4f", "#ff8fab", "#ffd166" };

    static void Tree(Canvas c, int lv)
    {
        float trunkH = 40 + lv * 14, r = 26 + lv * 9, ground = 18;
        c.Fill(Box(P(128, ground + trunkH * 0.5f), P(6 + lv * 2, trunkH * 0.5f), 3), H("#8d5524"));
        var leaf = H(Leaves[lv]);
        // The crown's lower edge lies 0.4 r below the top of the trunk at every level, so the two
        // never come apart.
        float cy = ground + trunkH + r * 0.6f;
        c.Fill(Circle(P(128, cy), r), leaf);
        if (lv >= 2) { c.Fill(Circle(P(128 - r * 0.8f, cy - r * 0.35f), r * 0.7f), leaf); c.Fill(Circle(P(128 + r * 0.8f, cy - r * 0.3f), r * 0.7f), leaf); }
        c.Fill(Circle(P(128 - r * 0.35f, cy + r * 0.35f), r * 0.3f), H("#ffffff").WithA(0.25f));
        if (lv >= 3)
        {
            var dots = lv == 3 ? H("#ffffff") : H("#ff6b35");
            // Offsets are in crown radii, so the dots spread as the tree grows. Those at 0.9 to
            // either side sit on the side crowns, which exist from level 2.
            foreach (var d in new[] { P(-0.5f, 0.1f), P(0.4f, 0.3f), P(0.1f, -0.4f), P(-0.9f, -0.4f), P(0.9f, -0.2f), P(-0.1f, 0.6f) })
                c.Fill(Circle(P(128 + d.X * r, cy + d.Y * r), 4 + lv), dots);
        }
        c.Fill(Box(P(128, ground - 4), P(40 + lv * 10, 6), 3), H("#6fd04f"));
    }

    static readonly string[] Posts = { "#8d5524", "#495057", "#343a40", "#2d6a4f", "#c9a227" };

    static void Lamp(Canvas c, int lv)
    {
        float height = 110 + lv * 16, ground = 18;
        var post = H(Posts[lv]);
        c.Fill(Box(P(128, ground + height * 0.5f), P(4 + lv, height * 0.5f), 2), post);
        c.Fill(Box(P(128, ground + 6), P(12 + lv * 2, 6), 3), post);
        float top = ground + height;
        int heads = lv >= 2 ? 2 : 1;
        for (int i = 0; i < heads; i++)
        {
            // A single head sits on the post itself; two heads hang to either side, 36 pixels out
            // at level 2 and 44 at level 4, each joined to the post by an arm.
            float x = heads == 1 ? 128 : 128 + (i == 0 ? -1 : 1) * (28 + lv * 4);
            if (heads == 2) c.Fill(Capsule(P(128, top), P(x, top), 3), post);
            float s = 12 + lv * 2;
            c.Fill(Circle(P(x, top - s - 2), s + 8), H("#fff3a0").WithA(0.35f + lv * 0.1f), 6f);
            c.Fill(Box(P(x, top - s - 2), P(s * 0.7f, s), 4), H(lv == 4 ? "#fff8d6" : "#ffe066"));
            c.Fill(Polygon(P(x - s, top - 2), P(x + s, top - 2), P(x, top + 12)), post);
        }
        if (lv >= 3) c.Fill(Box(P(128, ground + height * 0.55f), P(16, 9), 4), H("#ff8fab"));
        if (lv >= 3) c.Fill(Circle(P(128, ground + height * 0.55f + 10), 6), H("#52b788"));
    }

    static readonly string[] Petals = { "#ff5a5f", "#ffd34d", "#b388ff", "#4dabf7", "#ff8fab", "#ffffff" };

    static void Flowers(Canvas c, int lv)
    {
        float ground = 18, potW = 26 + lv * 14;
        int count = lv + 1;
        for (int i = 0; i < count; i++)
        {
            // One flower needs its own case, because count - 1 would be zero and make the spacing
            // 0 / 0. At level 4, potW is 82, so five flowers run from 62.4 to 193.6 in steps of
            // 32.8.
            float x = count == 1 ? 128 : 128 - potW * 0.8f + i * (potW * 1.6f / (count - 1));
            float stem = 40 + lv * 8 + (i % 2) * 10;
            c.Fill(Capsule(P(x, ground + 30), P(x, ground + 30 + stem), 2.5f), H("#2d6a4f"));
            c.Fill(Circle(P(x + 7, ground + 30 + stem * 0.5f), 6), H("#52b788"));
            // Adding the level shifts the colours between levels, and the remainder wraps past the
            // sixth: flower 4 at level 4 takes entry 8 % 6 = 2.
            var petal = H(Petals[(i + lv) % Petals.Length]);
            float r = 9 + lv * 2;
            float cy = ground + 30 + stem;
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5f;
                c.Fill(Circle(P(x + MathF.Cos(a) * r, cy + MathF.Sin(a) * r), r * 0.7f), petal);
            }
            c.Fill(Circle(P(x, cy), r * 0.5f), H(lv == 4 ? "#fff3a0" : "#ffb703"));
        }
        var pot = H(lv switch { 0 => "#c8553d", 1 => "#d9a066", 2 => "#6d597a", 3 => "#457b9d", _ => "#e9b824" });
        // The pot comes after the flowers because the stems start at ground + 30, just under its
        // upper edge at ground + 34, which hides their ends.
        c.Fill(Polygon(P(128 - potW - 8, ground + 34), P(128 + potW + 8, ground + 34), P(128 + potW, ground), P(128 - potW, ground)), pot);
        c.Fill(Box(P(128, ground + 34), P(potW + 12, 5), 3), H("#ffffff").WithA(0.35f));
    }

    static readonly (string a, string b)[] Stripes = { ("#ff5a5f", "#ff5a5f"), ("#4dabf7", "#ffffff"), ("#ff922b", "#ffd43b"), ("#7950f2", "#63e6be"), ("#ffd34d", "#ff6b35") };

    static void Balloon(Canvas c, int lv)
    {
        float r = 34 + lv * 10, cy = 150 + lv * 4;
        var (a, b) = Stripes[lv];
        var body = Union(Circle(P(128, cy), r), Polygon(P(128 - r * 0.85f, cy - r * 0.5f), P(128 + r * 0.85f, cy - r * 0.5f), P(128, cy - r * 1.45f)));
        c.Fill(body, H(a));
        // The larger of two distances is their overlap, so each upright stripe is cut to the
        // balloon's outline. Level 0 gets no stripes.
        if (lv >= 1)
            for (int k = -1; k <= 1; k += 2)
                c.Fill(p => MathF.Max(body(p), MathF.Abs(p.X - (128 + k * r * 0.45f)) - r * 0.16f), H(b));
        c.Fill(Circle(P(128 - r * 0.4f, cy + r * 0.4f), r * 0.22f), H("#ffffff").WithA(0.45f));
        // Measured down from the balloon's lower tip. At level 4 that is 166 - 107.3 - 28 = 30.7,
        // and a basket half 13 high ends at 17.7, still inside the canvas.
        float basketY = cy - r * 1.45f - 20 - lv * 2;
        // The lowest level is a toy balloon on a string, so it leaves before the ropes and basket.
        if (lv == 0) { c.Fill(Capsule(P(128, cy - r * 1.45f), P(122, basketY - 20), 1.5f), H("#495057")); return; }
        c.Fill(Capsule(P(128 - 10, cy - r * 1.3f), P(128 - 10 - lv, basketY + 8), 1.5f), H("#5a3e2b"));
        c.Fill(Capsule(P(128 + 10, cy - r * 1.3f), P(128 + 10 + lv, basketY + 8), 1.5f), H("#5a3e2b"));
        c.Fill(Box(P(128, basketY), P(12 + lv * 3, 9 + lv), 3), H("#a0522d"));
        if (lv >= 3)
            foreach (var k in new[] { -1, 1 })
                c.Fill(Polygon(P(128 + k * r * 0.9f, cy - r * 0.2f), P(128 + k * (r * 0.9f + 14), cy - r * 0.35f), P(128 + k * r * 0.9f, cy - r * 0.5f)), H("#e63946"));
    }
}
