using System.Numerics;
using static Linewright.Tools.PictureMaker.Sdf;

namespace Linewright.Tools.PictureMaker;

/// <summary>
/// Draws the UI pictures of the game into assets/pictures: the coin, hint and advertisement icons,
/// white button icons (tinted by the UI), the loading car and one sky per ten levels.
/// Usage: dotnet run --project tools/PictureMaker [-- OUTDIR]
/// </summary>
public static class Program
{
    const int N = 128;
    static readonly Vector2 C = new(N / 2f, N / 2f);
    static readonly Rgba White = new(1, 1, 1);

    public static int Main(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "assets", "pictures");
        Directory.CreateDirectory(dir);
        var pictures = new Dictionary<string, Func<Canvas>>
        {
            ["coin"] = Coin, ["hint"] = Hint, ["ad"] = Ad, ["car"] = Car,
            ["icon_home"] = Home, ["icon_retry"] = Retry, ["icon_skip"] = Skip, ["icon_pause"] = Pause,
            ["icon_settings"] = Gear, ["icon_close"] = Close, ["icon_sound"] = Sound, ["icon_music"] = Music,
            ["icon_vibrate"] = Vibrate, ["icon_play"] = Play, ["icon_wifi"] = Wifi, ["icon_star"] = StarIcon,
        };
        var skies = new (string top, string bottom)[]
        {
            ("#4fb8ee", "#d6f1ff"), ("#ff9f7a", "#ffe6c7"), ("#7c6cf0", "#ffc6e0"), ("#2fc4b2", "#e2fff4"), ("#3a4d9e", "#f4a8b8"),
        };
        for (int i = 0; i < skies.Length; i++) { var s = skies[i]; pictures["sky" + i] = () => Sky(s.top, s.bottom, i * 7 + 3); }
        foreach (var (name, make) in pictures)
        {
            var path = Path.Combine(dir, name + ".png");
            Png.Write(path, make());
            Console.WriteLine("wrote " + path);
        }
        return 0;
    }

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
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            teeth.Add(Capsule(C + d * 36, C + d * 48, 10));
        }
        return Icon(Minus(Union(teeth.ToArray()), Circle(C, 16)));
    }

    static Canvas Close() => Icon(Union(Capsule(P(30, 30), P(98, 98), 11), Capsule(P(30, 98), P(98, 30), 11)));

    static Canvas Sound() => Icon(Union(
        Box(P(30, 64), P(14, 18), 3),
        Polygon(P(36, 82), P(70, 108), P(70, 20), P(36, 46)),
        Minus(Ring(P(70, 64), 28, 6), Box(P(50, 64), P(22, 60))),
        Minus(Ring(P(70, 64), 46, 6), Box(P(50, 64), P(22, 60)))));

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
        c.Shade(p => Rgba.Lerp(b, t, MathF.Pow(p.Y / h, 0.8f)));
        var rng = new Random(seed);
        for (int i = 0; i < 5; i++)
        {
            var at = P(rng.Next(10, w - 10), rng.Next(h / 2, h - 40));
            float s = rng.Next(14, 26);
            var cloud = Union(Circle(at, s), Circle(at + P(s * 0.9f, -s * 0.25f), s * 0.8f), Circle(at - P(s * 0.9f, s * 0.3f), s * 0.7f),
                Box(at + P(0, -s * 0.45f), P(s * 1.5f, s * 0.35f), s * 0.3f));
            c.Fill(cloud, White.WithA(0.55f), 2.5f);
        }
        return c;
    }
}
