/*
 * Draws a set of named pictures and saves each one as a PNG. Main collects painter functions in a
 * dictionary, lets the AddTo methods of three other classes add theirs, adds the skies, and only
 * then runs the painters one by one. The car skins go through a second loop into a folder of their
 * own. Painters share a coordinate system whose y axis points up, and they build a picture from
 * back to front, so the order of the Fill calls decides what covers what.
 */
using System.Numerics;
using static Linewright.Tools.PictureMaker.Sdf;

namespace Linewright.Tools.PictureMaker;

/// <summary>
/// Draws the UI pictures of the game into assets/pictures: the coin, hint and advertisement icons,
/// white button icons (tinted by the UI), the loading car, one sky per ten levels and the house
/// advertisements' art (ads/) and the garage's decorations (garage/).
/// Usage: dotnet run --project tools/PictureMaker [-- OUTDIR]
/// </summary>
public static class Program
{
    /// <summary>
    /// Side of the square icons. Most painters use literal coordinates meant for a 128 grid, so
    /// changing N alone resizes the canvas without moving or scaling those shapes.
    /// </summary>
    const int N = 128;
    static readonly Vector2 C = new(N / 2f, N / 2f);
    static readonly Rgba White = new(1, 1, 1);

    public static int Main(string[] args)
    {
        // The first argument replaces the whole output path, not just the repository root; further
        // arguments are ignored.
        string dir = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "assets", "pictures");
        Directory.CreateDirectory(dir);
        // The values are functions rather than canvases, so nothing is drawn until the writing
        // loop calls them. Each key becomes a file name without its extension.
        var pictures = new Dictionary<string, Func<Canvas>>
        {
            ["coin"] = Coin, ["hint"] = Hint, ["ad"] = Ad, ["car"] = Car,
            ["icon_home"] = Home, ["icon_retry"] = Retry, ["icon_skip"] = Skip, ["icon_pause"] = Pause,
            ["icon_settings"] = Gear, ["icon_close"] = Close, ["icon_sound"] = Sound, ["icon_music"] = Music,
            ["icon_vibrate"] = Vibrate, ["icon_play"] = Play, ["icon_wifi"] = Wifi, ["icon_star"] = StarIcon,
            ["icon_shop"] = Shop, ["icon_check"] = Check, ["icon_left"] = () => Arrow(-1), ["icon_right"] = () => Arrow(1),
            ["ticket"] = Ticket, ["padlock"] = Padlock, ["frame"] = Frame, ["giftbox"] = GiftBox,
            ["page_on"] = () => Dot(true), ["page_off"] = () => Dot(false),
        };
        // The position in this array is both the file number (sky0 onwards) and the source of the
        // cloud seed. Inserting a pair in the middle therefore renames every later sky and changes
        // its clouds, while appending leaves the existing files alone.
        var skies = new (string top, string bottom)[]
        {
            ("#4fb8ee", "#d6f1ff"), ("#ff9f7a", "#ffe6c7"), ("#7c6cf0", "#ffc6e0"), ("#2fc4b2", "#e2fff4"), ("#3a4d9e", "#f4a8b8"),
            // one for every ten of the 275 levels, so the sky keeps changing as the player goes on
            ("#5fa8f5", "#fdf1c7"), ("#f0728f", "#ffe0cc"), ("#45b36b", "#e8fbd8"), ("#8e7cf7", "#d8f3ff"), ("#f59f3a", "#fff4d6"),
            ("#2f8fd8", "#b8f0ff"), ("#d86bd0", "#ffe3f4"), ("#21a8a0", "#fff2c4"), ("#6a82f2", "#ffd9c9"), ("#e8614f", "#ffd29a"),
            ("#3aa0c8", "#dff7e9"), ("#9b6bd8", "#ffdcb8"), ("#57c2e8", "#f7f0ff"), ("#f2a65a", "#f9e2ff"), ("#3d74c9", "#c9f2ff"),
            ("#48b89a", "#fff7d9"), ("#c45f9e", "#ffe7c4"), ("#6fb7f2", "#e7ffe0"), ("#7a5cc7", "#c8f5ff"), ("#f08a5d", "#fde2e4"),
            ("#2b9fd9", "#ffe8b0"), ("#5cbf8a", "#d9f2ff"), ("#4a5fc4", "#ffd0dc"), ("#e0709a", "#e4f7ff"),
        };
        AdCreatives.AddTo(pictures);
        GaragePictures.AddTo(pictures);
        WheelPictures.AddTo(pictures);
        // s and seed are declared inside the loop body so that each painter captures its own pair.
        // Capturing i instead would give every painter the final value, since they run after the
        // loop has ended. Sky 2, for example, keeps seed 2 * 7 + 3 = 17.
        for (int i = 0; i < skies.Length; i++) { var s = skies[i]; int seed = i * 7 + 3; pictures["sky" + i] = () => Sky(s.top, s.bottom, seed); }
        foreach (var (name, make) in pictures)
        {
            var path = Path.Combine(dir, name + ".png");
            // A key may contain a subfolder, so the folder is made for each file and not just once
            // for dir.
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            Png.Write(path, make());
            Console.WriteLine("wrote " + path);
        }
        // a picture per car skin (body and trim colours), until the icons are rendered from the cars
        var skinDir = Path.Combine(Path.GetDirectoryName(dir)!, "skins");
        Directory.CreateDirectory(skinDir);
        for (int i = 0; i < SkinColours.Length; i++)
        {
            var path = Path.Combine(skinDir, "skin" + i + ".png");
            Png.Write(path, SkinCar(SkinColours[i].body, SkinColours[i].trim, i));
            Console.WriteLine("wrote " + path);
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the folder of the running program, not from the current directory, until it
    /// meets the solution file, so the tool can be started from anywhere. If no parent holds that
    /// file, the current directory is used.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Linewright.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    static Vector2 P(float x, float y) => new(x, y);

    static Canvas Coin()
    {
        var c = new Canvas(N, N);
        // The dark disc lies 4 units lower and is painted first, so only a crescent of it shows
        // below the coin and reads as its thickness.
        c.Fill(Circle(C + P(0, -4), 58), Rgba.Hex("#c9770f"));
        c.Fill(Circle(C, 58), Rgba.Hex("#f5a623"));
        c.Fill(Circle(C, 46), Rgba.Hex("#ffd34d"));
        c.Fill(Star(C, 30, 13), Rgba.Hex("#f5a623"));
        c.Fill(Capsule(P(34, 86), P(46, 98), 5), White.WithA(0.7f));
        return c;
    }

    static Canvas Hint()
    {
        var c = new Canvas(N, N);
        c.Fill(Circle(P(64, 76), 40), Rgba.Hex("#ffd34d"));
        c.Fill(Box(P(64, 36), P(18, 14), 4), Rgba.Hex("#ffd34d"));
        c.Fill(Box(P(64, 26), P(20, 6), 5), Rgba.Hex("#8a94a6"));
        c.Fill(Box(P(64, 14), P(14, 6), 5), Rgba.Hex("#6b7487"));
        c.Fill(Capsule(P(46, 84), P(54, 98), 6), White.WithA(0.75f));
        return c;
    }

    static Canvas Ad()
    {
        var c = new Canvas(N, N);
        c.Fill(Box(C + P(0, -4), P(58, 42), 18), Rgba.Hex("#c0392b"));
        c.Fill(Box(C, P(58, 42), 18), Rgba.Hex("#ff5a5f"));
        c.Fill(Polygon(P(50, 40), P(50, 88), P(90, 64)), White);
        return c;
    }

    static Canvas Car()
    {
        var c = new Canvas(N, N);
        c.Fill(Box(P(64, 58), P(54, 18), 14), Rgba.Hex("#ff5a5f"));
        c.Fill(Box(P(58, 82), P(30, 16), 12), Rgba.Hex("#ff5a5f"));
        c.Fill(Box(P(58, 82), P(22, 9), 6), Rgba.Hex("#bfe9ff"));
        c.Fill(Circle(P(34, 38), 16), Rgba.Hex("#2d3142"));
        c.Fill(Circle(P(94, 38), 16), Rgba.Hex("#2d3142"));
        c.Fill(Circle(P(34, 38), 6), Rgba.Hex("#d9dde6"));
        c.Fill(Circle(P(94, 38), 6), Rgba.Hex("#d9dde6"));
        return c;
    }

    static Canvas Icon(Func<Vector2, float> shape)
    {
        var c = new Canvas(N, N);
        c.Fill(shape, White);
        return c;
    }

    static Canvas Home() => Icon(Minus(Union(
        Polygon(P(12, 66), P(64, 112), P(116, 66)),
        Box(P(64, 46), P(38, 30), 6)), Box(P(64, 34), P(12, 20), 5)));

    static Canvas Retry()
    {
        // The cut removes the ring between about 27 and 90 degrees, measured counter-clockwise
        // from the right. The arrowhead then fills the start of that gap at the top.
        var arc = Minus(Ring(C, 38, 9), Polygon(P(64, 64), P(128, 96), P(128, 128), P(64, 128)));
        var head = Polygon(P(72, 118), P(100, 100), P(72, 80));
        return Icon(Union(arc, head));
    }

    static Canvas Skip() => Icon(Union(
        Polygon(P(16, 24), P(16, 104), P(62, 64)),
        Polygon(P(56, 24), P(56, 104), P(102, 64)),
        Box(P(108, 64), P(7, 40), 3)));

    static Canvas Pause() => Icon(Union(Box(P(44, 64), P(13, 42), 7), Box(P(84, 64), P(13, 42), 7)));

    static Canvas Gear()
    {
        var teeth = new List<Func<Vector2, float>> { Circle(C, 38) };
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth stand 45 degrees apart. Each starts at radius 36, inside the disc of
            // radius 38, so no gap can open between tooth and disc.
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            teeth.Add(Capsule(C + d * 36, C + d * 48, 10));
        }
        return Icon(Minus(Union(teeth.ToArray()), Circle(C, 16)));
    }

    static Canvas Close() => Icon(Union(Capsule(P(30, 30), P(98, 98), 11), Capsule(P(30, 98), P(98, 30), 11)));

    /// <summary>
    /// Box takes a centre and half-sizes, so the cutting box spans x from 28 to 72. It removes the
    /// left part of both rings and leaves two sound waves to the right of the speaker.
    /// </summary>
    static Canvas Sound() => Icon(Union(
        Box(P(30, 64), P(14, 18), 3),
        Polygon(P(36, 82), P(70, 108), P(70, 20), P(36, 46)),
        Minus(Ring(P(70, 64), 28, 6), Box(P(50, 64), P(22, 60))),
        Minus(Ring(P(70, 64), 46, 6), Box(P(50, 64), P(22, 60)))));

    /// <summary>
    /// The beam's corners at x = 48 and x = 110 line up with the outer edges of the two stems (53 -
    /// 5 and 105 + 5); move them together.
    /// </summary>
    static Canvas Music() => Icon(Union(
        Circle(P(40, 32), 16), Circle(P(92, 42), 16),
        Box(P(53, 68), P(5, 36)), Box(P(105, 78), P(5, 36)),
        Polygon(P(48, 104), P(110, 116), P(110, 96), P(48, 84))));

    static Canvas Vibrate() => Icon(Union(
        Minus(Box(C, P(24, 44), 10), Box(C + P(0, 4), P(15, 30), 3)),
        Capsule(P(18, 44), P(18, 84), 5), Capsule(P(110, 44), P(110, 84), 5)));

    static Canvas StarIcon() => Icon(Star(C + P(0, -4), 60, 25));

    static Canvas Play() => Icon(Polygon(P(36, 16), P(36, 112), P(110, 64)));

    static Canvas Wifi()
    {
        // Covers everything below two 45-degree lines rising from (64, 24), so just a fan of each
        // ring survives above the dot. Its other corners lie outside the canvas to make the cut
        // reach past the edges.
        var cut = Polygon(P(64, 24), P(-40, 128), P(-40, -10), P(168, -10), P(168, 128));
        return Icon(Union(
            Circle(P(64, 28), 11),
            Minus(Ring(P(64, 28), 40, 8), cut),
            Minus(Ring(P(64, 28), 70, 8), cut)));
    }

    static Canvas Sky(string top, string bottom, int seed)
    {
        const int w = 270, h = 480;
        var c = new Canvas(w, h);
        var t = Rgba.Hex(top); var b = Rgba.Hex(bottom);
        // p.Y / h runs from 0 at the bottom to 1 at the top. The exponent below 1 brings the top
        // colour in sooner: halfway up, the mix is already 0.5^0.8, about 0.57.
        c.Shade(p => Rgba.Lerp(b, t, MathF.Pow(p.Y / h, 0.8f)));
        var rng = new Random(seed);
        for (int i = 0; i < 5; i++)
        {
            // Cloud centres stay in the upper half, with y from 240 to 439. The order of the Next
            // calls is part of the picture: an extra call here would shift every later cloud of
            // the same seed.
            var at = P(rng.Next(10, w - 10), rng.Next(h / 2, h - 40));
            float s = rng.Next(14, 26);
            var cloud = Union(Circle(at, s), Circle(at + P(s * 0.9f, -s * 0.25f), s * 0.8f), Circle(at - P(s * 0.9f, s * 0.3f), s * 0.7f),
                Box(at + P(0, -s * 0.45f), P(s * 1.5f, s * 0.35f), s * 0.3f));
            c.Fill(cloud, White.WithA(0.55f), 2.5f);
        }
        return c;
    }

    /// <summary>
    /// The index is the number in the skin's file name and also picks the cabin shape in SkinCar,
    /// so reordering entries changes more than colours.
    /// </summary>
    static readonly (string body, string trim)[] SkinColours =
    {
        ("#e8553d", "#ffc93c"), ("#5f3dc4", "#f8f9fa"), ("#1c7ed6", "#f8f9fa"), ("#ffd43b", "#2d3142"),
        ("#2b8a3e", "#f8f9fa"), ("#15aabf", "#f8f9fa"), ("#f06595", "#fff0f6"), ("#495057", "#ff922b"),
        ("#ff922b", "#2d3142"), ("#74b816", "#ffe066"), ("#ae3ec9", "#66d9e8"), ("#f8f9fa", "#e03131"),
    };

    /// <summary>A side view of a car: a body, a cabin (roomier on odd skins), a stripe and two wheels.</summary>
    static Canvas SkinCar(string body, string trim, int i)
    {
        var c = new Canvas(256, 256);
        var b = Rgba.Hex(body); var t = Rgba.Hex(trim);
        var dark = Rgba.Hex("#2d3142");
        c.Fill(Box(P(128, 50), P(100, 8), 8), Rgba.Hex("#00000022"), 6);
        // cabinW is a half-width. Skin 3 gets 70 and 112, so its cabin runs from x = 42 to 182;
        // its windows, each 28 to a side around 82.6 and 141.4, leave a narrow pillar of about 3
        // units between them.
        float cabinW = i % 2 == 0 ? 54 : 70, cabinX = i % 3 == 0 ? 112 : 120;
        c.Fill(Box(P(cabinX, 150), P(cabinW, 38), 24), b);
        c.Fill(Box(P(cabinX - cabinW * 0.42f, 150), P(cabinW * 0.4f, 24), 12), Rgba.Hex("#bfe9ff"));
        c.Fill(Box(P(cabinX + cabinW * 0.42f, 150), P(cabinW * 0.4f, 24), 12), Rgba.Hex("#bfe9ff"));
        // Painted after the cabin, so the body hides the cabin's lower edge (y 112 to 140) and the
        // two read as one shape.
        c.Fill(Box(P(128, 104), P(110, 36), 26), b);
        c.Fill(Box(P(128, 100), P(104, 7), 6), t);
        c.Fill(Box(P(230, 112), P(8, 9), 4), Rgba.Hex("#fff3bf"));
        foreach (float x in new[] { 66f, 190f })
        {
            c.Fill(Circle(P(x, 66), 32), dark);
            c.Fill(Circle(P(x, 66), 14), Rgba.Hex("#d9dde6"));
        }
        c.Fill(Capsule(P(60, 124), P(100, 124), 5), White.WithA(0.45f));
        return c;
    }

    /// <summary>The shop's button: a car with a sparkle.</summary>
    static Canvas Shop()
    {
        // The icon has a single colour, so details can only be holes: the window, the hubs, and a
        // thin ring around each wheel that parts it from the body.
        var car = Union(Box(P(58, 54), P(50, 17), 14), Box(P(52, 78), P(28, 16), 12), Circle(P(30, 36), 15), Circle(P(86, 36), 15));
        var cut = Union(Box(P(52, 78), P(20, 8), 5), Circle(P(30, 36), 5), Circle(P(86, 36), 5), Ring(P(30, 36), 19, 2.5f), Ring(P(86, 36), 19, 2.5f));
        return Icon(Union(Minus(car, cut), Star(P(106, 100), 19, 8, 4)));
    }

    static Canvas Check() => Icon(Union(Capsule(P(24, 66), P(52, 38), 12), Capsule(P(52, 38), P(104, 94), 12)));

    static Canvas Arrow(int dir)
    {
        // The sign mirrors the arrow about x = 64: 1 puts the tip at x = 88 and the tails at 44,
        // while -1 puts them at 40 and 84.
        float s = dir;
        return Icon(Union(Capsule(P(64 - 20 * s, 104), P(64 + 24 * s, 64), 13), Capsule(P(64 + 24 * s, 64), P(64 - 20 * s, 24), 13)));
    }

    static Canvas Ticket()
    {
        var c = new Canvas(N, N);
        var shape = Minus(Minus(Box(C, P(58, 38), 10), Circle(P(6, 64), 14)), Circle(P(122, 64), 14));
        // Sampling the shape 4 units higher draws it 4 units lower, which leaves a dark lower edge
        // once the ticket itself is painted on top.
        c.Fill(p => shape(p + P(0, 4)), Rgba.Hex("#d9480f"));
        c.Fill(shape, Rgba.Hex("#ff922b"));
        c.Fill(Minus(Box(C, P(44, 26), 6), Box(C, P(40, 22), 4)), Rgba.Hex("#ffd8a8"));
        c.Fill(Star(C, 18, 8), White);
        return c;
    }

    static Canvas Padlock()
    {
        var c = new Canvas(N, N);
        // The box removes the ring below y = 76, leaving an arch. The body painted next reaches up
        // to y = 78 and covers the cut ends.
        c.Fill(Minus(Ring(P(64, 76), 26, 8), Box(P(64, 50), P(40, 26))), Rgba.Hex("#ced4da"));
        c.Fill(Box(P(64, 46), P(40, 32), 10), Rgba.Hex("#ffc93c"));
        c.Fill(Box(P(64, 40), P(40, 26), 10), Rgba.Hex("#f59f00"));
        c.Fill(Circle(P(64, 52), 8), Rgba.Hex("#2d3142"));
        c.Fill(Box(P(64, 40), P(4, 10), 3), Rgba.Hex("#2d3142"));
        return c;
    }

    /// <summary>A rounded square ring; tinted by the UI (the shop's worn mark and random highlight).</summary>
    static Canvas Frame() => Icon(Minus(Box(C, P(62, 62), 22), Box(C, P(52, 52), 16)));

    /// <summary>
    /// Both states use the same 64 x 64 canvas, so swapping the pictures does not change the layout
    /// size; only the dot inside shrinks and fades.
    /// </summary>
    static Canvas Dot(bool on)
    {
        var c = new Canvas(64, 64);
        if (on) c.Fill(Circle(P(32, 32), 26), White);
        else c.Fill(Circle(P(32, 32), 18), White.WithA(0.55f));
        return c;
    }

    static Canvas GiftBox()
    {
        var c = new Canvas(N, N);
        c.Fill(Box(P(64, 46), P(44, 36), 8), Rgba.Hex("#ff5a5f"));
        c.Fill(Box(P(64, 88), P(52, 12), 6), Rgba.Hex("#ff787c"));
        // The ribbon comes after box and lid because it has to cross both, from y = 8 to 112,
        // where it meets the two loops of the bow.
        c.Fill(Box(P(64, 60), P(9, 52)), Rgba.Hex("#ffd34d"));
        c.Fill(Ring(P(50, 108), 12, 5), Rgba.Hex("#ffd34d"));
        c.Fill(Ring(P(78, 108), 12, 5), Rgba.Hex("#ffd34d"));
        return c;
    }
}
