/*
 * Paints six advertisement scenes and an icon for each, wholly from code. AddTo stores one
 * function per picture name, and nothing is drawn until a caller invokes it. A scene method takes
 * the gradient from Scene and paints shapes over it, while Icon paints a tile and trims a motif to
 * its outline. The motif helpers, such as CarShape and Boat, take a position and a scale or
 * radius, so scenes and icons can share them. Later layers cover earlier ones, so the order of
 * calls is the depth order, back to front.
 */
using System.Numerics;
using static Linewright.Tools.PictureMaker.Sdf;

namespace Linewright.Tools.PictureMaker;

/// <summary>
/// The house advertisements' art (assets/pictures/ads): a scene and an app icon for each of the game's
/// own features (the skin shop, the lucky wheel, the daily gift) and for our sibling games
/// (Pebble Harbor, Sky Sprout, Marble Mole).
/// </summary>
public static class AdCreatives
{
    /// <summary>
    /// Scenes and icons place their shapes with literal pixel coordinates that assume these sizes,
    /// such as 80, 80 for the centre of an icon. Changing a constant alone crops or shifts the art
    /// instead of scaling it.
    /// </summary>
    const int W = 600, H = 420, I = 160;
    static readonly Rgba White = new(1, 1, 1);
    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The indexer replaces a name that is already present. Each call of a stored function paints a
    /// new canvas, and icon motifs are placed in the icon's own 160 pixel space with y counted from
    /// the bottom.
    /// </summary>
    public static void AddTo(Dictionary<string, Func<Canvas>> pictures)
    {
        pictures["ads/skinshop"] = SkinShop; pictures["ads/skinshop_icon"] = () => Icon("#8e6cf0", "#ff8fc7", c => CarShape(c, P(80, 66), 1.0f, "#ffb52e"));
        pictures["ads/wheel"] = Wheel; pictures["ads/wheel_icon"] = () => Icon("#ff7a45", "#ffd34d", c => WheelShape(c, P(80, 80), 56));
        pictures["ads/gift"] = Gift; pictures["ads/gift_icon"] = () => Icon("#21b6a8", "#9ff0d9", c => GiftShape(c, P(80, 70), 0.75f));
        pictures["ads/harbor"] = Harbor; pictures["ads/harbor_icon"] = () => Icon("#2f80d1", "#8fd6ff", c => Boat(c, P(80, 58), 0.8f));
        pictures["ads/sprout"] = Sprout; pictures["ads/sprout_icon"] = () => Icon("#58c95a", "#d8f7a6", c => Beanstalk(c, P(80, 20), 0.45f));
        pictures["ads/mole"] = Mole; pictures["ads/mole_icon"] = () => Icon("#8a5a3b", "#e0a86e", c => MoleFace(c, P(80, 76), 0.9f));
    }

    static Canvas Scene(string top, string bottom)
    {
        var c = new Canvas(W, H);
        var t = Rgba.Hex(top); var b = Rgba.Hex(bottom);
        c.Shade(p => Rgba.Lerp(b, t, p.Y / H));
        return c;
    }

    /// <summary>
    /// Half a turn is scaled to count units, and a pixel is lit within a quarter unit of a whole
    /// number, so lit and unlit wedges are equally wide. Count 12 gives 24 beams, each 7.5 degrees
    /// wide and 15 degrees apart. A whole count also makes the pattern meet itself where Atan2
    /// jumps from pi to minus pi.
    /// </summary>
    static void Rays(Canvas c, Vector2 at, Rgba color, int count = 12)
    {
        c.Shade(p =>
        {
            var d = p - at;
            float a = MathF.Atan2(d.Y, d.X) * count / MathF.PI;
            float band = MathF.Abs(a - MathF.Round(a)) < 0.25f ? 1f : 0f;
            float fade = Math.Clamp(1f - d.Length() / 420f, 0f, 1f);
            return color.WithA(color.A * band * fade);
        });
    }

    static void Sparkle(Canvas c, Vector2 at, float r, float alpha = 0.9f) =>
        c.Fill(Star(at, r, r * 0.3f, 4), White.WithA(alpha));

    static void CoinAt(Canvas c, Vector2 at, float r)
    {
        c.Fill(Circle(at + P(0, -r * 0.08f), r), Rgba.Hex("#c9770f"));
        c.Fill(Circle(at, r), Rgba.Hex("#f5a623"));
        c.Fill(Circle(at, r * 0.78f), Rgba.Hex("#ffd34d"));
        c.Fill(Star(at, r * 0.5f, r * 0.22f), Rgba.Hex("#f5a623"));
    }

    /// <summary>
    /// The fixed seed makes the layout repeatable, but it depends on the order of the draws: x, y,
    /// then size for each cloud. fromY must not exceed H - 30 = 390, because Next throws when its
    /// lower bound is above its upper one.
    /// </summary>
    static void Clouds(Canvas c, int seed, float fromY)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 4; i++)
        {
            var at = P(rng.Next(40, W - 40), rng.Next((int)fromY, H - 30));
            float s = rng.Next(18, 30);
            // The parts are joined before filling; filled one by one, the 70% white would build up
            // where they overlap and show as brighter patches.
            c.Fill(Union(Circle(at, s), Circle(at + P(s, -s * 0.3f), s * 0.75f), Circle(at - P(s, s * 0.3f), s * 0.7f),
                Box(at + P(0, -s * 0.5f), P(s * 1.6f, s * 0.35f), s * 0.3f)), White.WithA(0.7f), 2f);
        }
    }

    /// <summary>A toy car with its wheels, <paramref name="k"/> times the size of the icon car.</summary>
    static void CarShape(Canvas c, Vector2 at, float k, string body)
    {
        // The position is the centre of the lower body, and the tyres end 20 + 16 = 36 units times
        // k below it. The right car in SkinShop, at y 96 with k 1, therefore touches its step at
        // 60.
        var col = Rgba.Hex(body);
        var dark = Rgba.Lerp(col, new Rgba(0, 0, 0), 0.25f);
        c.Fill(Box(at + P(0, -4 * k), P(54 * k, 18 * k), 14 * k), dark);
        c.Fill(Box(at, P(54 * k, 18 * k), 14 * k), col);
        c.Fill(Box(at + P(-6 * k, 24 * k), P(30 * k, 16 * k), 12 * k), col);
        c.Fill(Box(at + P(-6 * k, 24 * k), P(22 * k, 9 * k), 6 * k), Rgba.Hex("#bfe9ff"));
        c.Fill(Capsule(at + P(-20 * k, 28 * k), at + P(-12 * k, 20 * k), 2.5f * k), White.WithA(0.8f));
        foreach (var x in new[] { -30f, 30f })
        {
            c.Fill(Circle(at + P(x * k, -20 * k), 16 * k), Rgba.Hex("#2d3142"));
            c.Fill(Circle(at + P(x * k, -20 * k), 6 * k), Rgba.Hex("#d9dde6"));
        }
    }

    static Canvas SkinShop()
    {
        var c = Scene("#7c5ce8", "#ff9fd0");
        Rays(c, P(300, 170), White.WithA(0.18f), 14);
        // a podium of three steps, a car on each
        c.Fill(Box(P(300, 70), P(80, 50), 10), Rgba.Hex("#ffd34d"));
        c.Fill(Box(P(150, 50), P(80, 30), 10), Rgba.Hex("#c9d3e6"));
        c.Fill(Box(P(450, 40), P(80, 20), 10), Rgba.Hex("#f0a66e"));
        // Painted after the steps so that its top at y 22 covers their lower edges at 20.
        c.Fill(Box(P(300, 0), P(300, 22)), Rgba.Hex("#5a3fb8"));
        c.Fill(Star(P(300, 72), 22, 10), Rgba.Hex("#f5a623"));
        CarShape(c, P(300, 160), 1.25f, "#ff5a5f");
        CarShape(c, P(150, 118), 1.0f, "#3aa7ff");
        CarShape(c, P(450, 96), 1.0f, "#3ccf6e");
        Sparkle(c, P(90, 330), 22); Sparkle(c, P(520, 300), 16); Sparkle(c, P(380, 370), 12); Sparkle(c, P(210, 260), 10);
        return c;
    }

    static void WheelShape(Canvas c, Vector2 at, float r)
    {
        string[] seg = { "#ff5a5f", "#ffd34d", "#3aa7ff", "#3ccf6e", "#8e6cf0", "#ff8f2b", "#2fc4b2", "#ff8fc7" };
        c.Fill(Circle(at + P(0, -r * 0.06f), r * 1.1f), Rgba.Hex("#b85a1b"));
        c.Fill(Circle(at, r * 1.1f), Rgba.Hex("#ffb52e"));
        c.Shade(p =>
        {
            var d = p - at;
            // Outside the segments the colour is fully transparent, so the rim painted before
            // stays visible.
            if (d.Length() > r) return default;
            // Adding a full turn before the remainder keeps the angle positive, and 0.2 rotates
            // the wheel slightly. Straight up gives pi / 2 + 0.2 = 1.77, and 1.77 / 0.785 = 2.25
            // selects segment 2. The % 8 below keeps the index in range should the quotient round
            // up to 8.
            float a = (MathF.Atan2(d.Y, d.X) + MathF.PI * 2 + 0.2f) % (MathF.PI * 2);
            int i = (int)(a / (MathF.PI / 4)) % 8;
            float cover = Math.Clamp(r - d.Length(), 0f, 1f);
            return Rgba.Hex(seg[i]).WithA(cover);
        });
        for (int i = 0; i < 8; i++)
        {
            // Segments start at multiples of pi / 4 minus 0.2, so plus 0.2 puts each dot 0.4 past
            // a start, almost the middle of a segment 0.785 wide.
            float a = i * MathF.PI / 4 + 0.2f;
            c.Fill(Circle(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.05f, r * 0.05f), White);
        }
        c.Fill(Circle(at, r * 0.2f), White);
        c.Fill(Circle(at, r * 0.12f), Rgba.Hex("#ff7a45"));
        // The tip reaches in to 0.9 of the radius and overlaps the segments, so the pointer has to
        // come last.
        c.Fill(Polygon(at + P(-r * 0.16f, r * 1.22f), at + P(r * 0.16f, r * 1.22f), at + P(0, r * 0.9f)), Rgba.Hex("#ff3b47"));
    }

    static Canvas Wheel()
    {
        var c = Scene("#ff6a3d", "#ffd86b");
        Rays(c, P(300, 210), White.WithA(0.22f), 16);
        c.Fill(Box(P(300, 40), P(60, 50), 8), Rgba.Hex("#b85a1b"));
        WheelShape(c, P(300, 220), 150);
        CoinAt(c, P(80, 90), 34); CoinAt(c, P(520, 120), 28); CoinAt(c, P(110, 300), 22); CoinAt(c, P(500, 330), 26);
        Sparkle(c, P(470, 230), 14); Sparkle(c, P(140, 200), 12);
        return c;
    }

    static void GiftShape(Canvas c, Vector2 at, float k)
    {
        c.Fill(Box(at + P(0, -6 * k), P(80 * k, 60 * k), 10 * k), Rgba.Hex("#c0392b"));
        c.Fill(Box(at, P(80 * k, 60 * k), 10 * k), Rgba.Hex("#ff5a5f"));
        c.Fill(Box(at + P(0, 66 * k), P(92 * k, 18 * k), 8 * k), Rgba.Hex("#ff7a7e"));
        c.Fill(Box(at + P(0, 10 * k), P(14 * k, 74 * k)), Rgba.Hex("#ffd34d"));
        c.Fill(Box(at + P(0, 66 * k), P(92 * k, 7 * k)), Rgba.Hex("#ffd34d"));
        c.Fill(Union(Circle(at + P(-26 * k, 96 * k), 22 * k), Circle(at + P(26 * k, 96 * k), 22 * k)), Rgba.Hex("#ffd34d"));
        c.Fill(Union(Circle(at + P(-26 * k, 96 * k), 10 * k), Circle(at + P(26 * k, 96 * k), 10 * k)), Rgba.Hex("#f5a623"));
        c.Fill(Circle(at + P(0, 88 * k), 12 * k), Rgba.Hex("#f5a623"));
    }

    static Canvas Gift()
    {
        var c = Scene("#1ea89b", "#b9f5e0");
        Rays(c, P(300, 190), White.WithA(0.25f), 12);
        GiftShape(c, P(300, 140), 1.5f);
        CoinAt(c, P(110, 110), 30); CoinAt(c, P(490, 90), 36); CoinAt(c, P(150, 320), 20); CoinAt(c, P(470, 310), 24);
        Sparkle(c, P(200, 250), 18); Sparkle(c, P(420, 260), 14); Sparkle(c, P(300, 385), 12);
        return c;
    }

    /// <summary>
    /// The deck is 20 units above the given point and the keel 24 below it, times k. The colour, x
    /// and y arrays are read by one index, so a new pebble needs an entry in each and a higher loop
    /// limit.
    /// </summary>
    static void Boat(Canvas c, Vector2 at, float k)
    {
        c.Fill(Polygon(at + P(-90 * k, 20 * k), at + P(90 * k, 20 * k), at + P(64 * k, -24 * k), at + P(-64 * k, -24 * k)), Rgba.Hex("#e2574c"));
        c.Fill(Box(at + P(0, 14 * k), P(90 * k, 6 * k), 3 * k), White);
        string[] pebbles = { "#ffd34d", "#3ccf6e", "#8e6cf0", "#ff8f2b", "#2fc4b2" };
        float[] xs = { -50, -12, 26, -30, 8 };
        float[] ys = { 40, 40, 40, 72, 72 };
        for (int i = 0; i < 5; i++)
            c.Fill(Box(at + P(xs[i] * k, ys[i] * k), P(18 * k, 14 * k), 9 * k), Rgba.Hex(pebbles[i]));
        c.Fill(Box(at + P(50 * k, 70 * k), P(3 * k, 50 * k)), Rgba.Hex("#6b4a2f"));
        c.Fill(Polygon(at + P(53 * k, 118 * k), at + P(53 * k, 84 * k), at + P(84 * k, 100 * k)), Rgba.Hex("#ff5a5f"));
    }

    static Canvas Harbor()
    {
        var c = Scene("#4fb8ee", "#e6f7ff");
        c.Fill(Circle(P(480, 330), 46), Rgba.Hex("#ffd34d"));
        Clouds(c, 11, 260);
        // the far shore and the lighthouse
        c.Fill(Union(Circle(P(90, 120), 90), Circle(P(200, 100), 70)), Rgba.Hex("#6fd04f"));
        c.Fill(Box(P(110, 215), P(14, 50), 4), White);
        c.Fill(Box(P(110, 235), P(14, 8)), Rgba.Hex("#ff5a5f"));
        c.Fill(Polygon(P(92, 265), P(128, 265), P(110, 290)), Rgba.Hex("#ff5a5f"));
        // the sea in three wavy bands
        string[] sea = { "#2f80d1", "#2a6fc0", "#235fae" };
        // Each band fills everything below its wavy line, not just a strip. They must run from the
        // highest to the lowest (140, 98, 56), since each covers the lower part of the one before.
        // The first also hides the foot of the shore.
        for (int i = 0; i < 3; i++)
        {
            float baseY = 140 - i * 42;
            int band = i;
            c.Fill(p => p.Y - (baseY + 8 * MathF.Sin(p.X / 38f + band * 1.7f)), Rgba.Hex(sea[i]));
        }
        Boat(c, P(330, 120), 1.3f);
        c.Fill(p => p.Y - (70 + 7 * MathF.Sin(p.X / 30f + 0.8f)), Rgba.Hex("#1f4f99"));
        foreach (var g in new[] { P(240, 330), P(290, 360) })
            c.Fill(Union(Capsule(g, g + P(-14, 8), 3), Capsule(g, g + P(14, 8), 3)), Rgba.Hex("#2d3142"));
        return c;
    }

    /// <summary>
    /// The stalk starts 64 units above the foot and climbs 560 more, times k, swaying 40 to either
    /// side. It may leave the picture: in the icon its top would be at 20 + 624 * 0.45 = 300.8 of
    /// 160, and only the part within the canvas is drawn.
    /// </summary>
    static void Beanstalk(Canvas c, Vector2 foot, float k)
    {
        c.Fill(Polygon(foot + P(-50 * k, 60 * k), foot + P(50 * k, 60 * k), foot + P(36 * k, 0), foot + P(-36 * k, 0)), Rgba.Hex("#d9773a"));
        c.Fill(Box(foot + P(0, 62 * k), P(56 * k, 10 * k), 5 * k), Rgba.Hex("#b85a1b"));
        var stem = new List<Func<Vector2, float>>();
        Vector2 prev = foot + P(0, 64 * k);
        for (int i = 1; i <= 24; i++)
        {
            float t = i / 24f;
            var next = foot + P(MathF.Sin(t * 9f) * 40 * k, 64 * k + t * 560 * k);
            stem.Add(Capsule(prev, next, (16 - 8 * t) * k));
            prev = next;
        }
        c.Fill(Union(stem.ToArray()), Rgba.Hex("#3ea84a"));
        for (int i = 0; i < 7; i++)
        {
            float t = (i + 0.7f) / 8f;
            // Repeats the stem's formula so that the leaves grow from the stalk; the two must
            // change together.
            var at = foot + P(MathF.Sin(t * 9f) * 40 * k, 64 * k + t * 560 * k);
            float side = i % 2 == 0 ? 1 : -1;
            var tip = at + P(side * 46 * k, 18 * k);
            c.Fill(Union(Circle(Vector2.Lerp(at, tip, 0.55f), 19 * k), Capsule(at, tip, 6 * k)), Rgba.Hex("#6fd04f"));
        }
    }

    static Canvas Sprout()
    {
        var c = Scene("#3a8ee6", "#bfe9ff");
        Clouds(c, 5, 120);
        c.Fill(p => p.Y - (40 + 10 * MathF.Sin(p.X / 60f)), Rgba.Hex("#6fd04f"));
        Beanstalk(c, P(300, 30), 0.68f);
        // a little house on a cloud at the top
        c.Fill(Union(Circle(P(430, 330), 34), Circle(P(480, 320), 28), Circle(P(385, 318), 24), Box(P(432, 305), P(75, 14), 10)), White);
        c.Fill(Box(P(435, 352), P(24, 18), 3), Rgba.Hex("#ffd34d"));
        c.Fill(Polygon(P(404, 370), P(466, 370), P(435, 398)), Rgba.Hex("#ff5a5f"));
        Sparkle(c, P(140, 360), 16); Sparkle(c, P(180, 220), 10);
        return c;
    }

    static void MoleFace(Canvas c, Vector2 at, float k)
    {
        c.Fill(Circle(at + P(0, -4 * k), 52 * k), Rgba.Hex("#4a3326"));
        c.Fill(Circle(at, 52 * k), Rgba.Hex("#6b4a36"));
        c.Fill(Circle(at + P(0, -18 * k), 26 * k), Rgba.Hex("#e8b89a"));
        c.Fill(Circle(at + P(0, -8 * k), 9 * k), Rgba.Hex("#ff7e8a"));
        // goggles
        c.Fill(Box(at + P(0, 18 * k), P(52 * k, 5 * k)), Rgba.Hex("#2d3142"));
        foreach (var x in new[] { -19f, 19f })
        {
            c.Fill(Circle(at + P(x * k, 18 * k), 16 * k), Rgba.Hex("#ffb52e"));
            c.Fill(Circle(at + P(x * k, 18 * k), 11 * k), Rgba.Hex("#bfe9ff"));
            c.Fill(Circle(at + P((x + 3) * k, 21 * k), 4 * k), White);
        }
    }

    static Canvas Mole()
    {
        var c = Scene("#e0a86e", "#8a5a3b");
        c.Fill(p => (H - 70) - p.Y, Rgba.Hex("#6fd04f").WithA(0f));
        c.Fill(p => p.Y - (H - 60), Rgba.Hex("#9a6a48"));
        c.Fill(Box(P(300, H - 40), P(300, 40)), Rgba.Hex("#8fd6ff"));
        // The test gives only -1 or 1, which Fill turns into full or no cover, so this grass has
        // hard edges. It runs from a wave between 352 and 364 up to a level line at 380.
        c.Fill(p => (H - 62 + 6 * MathF.Sin(p.X / 25f)) - p.Y < 0 && p.Y < H - 40 ? -1 : 1, Rgba.Hex("#6fd04f"));
        // the tunnels, a marble rolling through them
        var tunnels = Union(Capsule(P(40, 280), P(260, 250), 26), Capsule(P(260, 250), P(380, 160), 26), Capsule(P(380, 160), P(560, 120), 26),
            Capsule(P(120, 120), P(300, 80), 22));
        c.Fill(tunnels, Rgba.Hex("#4a3326"));
        c.Fill(Capsule(P(40, 276), P(260, 246), 20), Rgba.Hex("#5a3d2c"));
        // The fixed seed repeats the same stones. The marble, star and mole are painted afterwards
        // so that no stone covers them.
        var rng = new Random(4);
        for (int i = 0; i < 14; i++)
            c.Fill(Circle(P(rng.Next(10, W - 10), rng.Next(10, H - 90)), rng.Next(4, 9)), Rgba.Hex("#b07a52"));
        c.Fill(Circle(P(300, 228), 20), Rgba.Hex("#3aa7ff"));
        c.Fill(Circle(P(294, 234), 7), White.WithA(0.8f));
        c.Fill(Star(P(540, 126), 20, 9), Rgba.Hex("#ffd34d"));
        MoleFace(c, P(160, 140), 1.0f);
        return c;
    }

    /// <summary>A rounded-square app icon: a gradient tile with the motif on it.</summary>
    static Canvas Icon(string top, string bottom, Action<Canvas> motif)
    {
        var c = new Canvas(I, I);
        var t = Rgba.Hex(top); var b = Rgba.Hex(bottom);
        var tile = Box(P(80, 80), P(76, 76), 34);
        c.Shade(p => tile(p) < 0 ? Rgba.Lerp(b, t, p.Y / I).WithA(Math.Clamp(0.5f - tile(p), 0f, 1f)) : default);
        // The motif gets its own transparent canvas because it may run past the tile; the loop
        // below trims it to the rounded square.
        var art = new Canvas(I, I);
        motif(art);
        for (int y = 0; y < I; y++)
            for (int x = 0; x < I; x++)
            {
                var s = art[x, y];
                if (s.A <= 0f) continue;
                float keep = Math.Clamp(0.5f - tile(P(x + 0.5f, y + 0.5f)), 0f, 1f);
                var d = c[x, y];
                float a = s.A * keep;
                // The motif's alpha is at most keep, which equals the tile's alpha wherever the
                // tile was painted, so there Max leaves the tile's soft edge as it was.
                c[x, y] = new Rgba(s.R * a + d.R * (1 - a), s.G * a + d.G * (1 - a), s.B * a + d.B * (1 - a), MathF.Max(d.A, a));
            }
        c.Fill(Box(P(80, 136), P(56, 6), 6), White.WithA(0.25f));
        return c;
    }
}
