using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Bot;

/// <summary>One solid outline of a level in world coordinates, with the tag of its collider.</summary>
public sealed record GroundOutline(string name, string tag, List<Vector2> points)
{
    public bool Drawable => tag == DrawControl.CanDrawTag;

    /// <summary>Even-odd test of the closed outline.</summary>
    public bool Contains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i]; var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The heights where a vertical line at x crosses the outline.</summary>
    public IEnumerable<float> CrossingsAt(float x)
    {
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[j]; var b = points[i];
            if ((a.X <= x) == (b.X <= x)) continue;
            yield return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
    }
}

/// <summary>
/// What a level tool needs to know about a level, read from a fresh set-up of it in the real game:
/// the cars' start positions, the flags, the solid outlines, the view at 540 × 960, the hint drawing
/// and the ink limit (null when the level has none).
/// </summary>
public sealed class LevelInfo
{
    public int level;
    public List<Vector2> cars = new();
    public List<Vector2> flags = new();
    public List<GroundOutline> grounds = new();
    /// <summary>The world rectangle the camera shows on the plane z = 0: min x, min y, max x, max y.</summary>
    public Vector4 view;
    public List<Vector2> hint = new();
    public float? inkLimit;

    public IEnumerable<GroundOutline> Drawable => grounds.Where(g => g.Drawable);

    /// <summary>Whether a point lies inside a drawable outline (where a press may begin a line).</summary>
    public bool OnDrawable(Vector2 p) => Drawable.Any(g => g.Contains(p));

    /// <summary>The highest drawable surface at x at or below the height y, or null.</summary>
    public float? DrawableTopBelow(float x, float y)
    {
        float? best = null;
        foreach (var g in Drawable)
            foreach (var c in g.CrossingsAt(x))
                if (c <= y + 1e-4f && (best == null || c > best)) best = c;
        return best;
    }

    /// <summary>Sets the level up in the session (which the caller owns) and reads it.</summary>
    public static LevelInfo Read(GameSession session, int level)
    {
        var game = GameController.Instance ?? throw new InvalidOperationException("no game is running");
        game.SetUp(level, GameMode.DrawBridge, false, false);
        UI.UIManager.Instance?.ShowPlayScreen();
        // the level's own Start places the cars and fits the camera
        session.Frames(3);
        var map = game.levelManager.selectedLevelMap;
        if (map == null || map.level != level || map.content == null) return null;
        var info = new LevelInfo { level = level };
        var cars = map.content.GetComponentInChildren<CarManager>();
        if (cars != null)
        {
            if (cars.MainCar != null) info.cars.Add(Flat(cars.MainCar.transform.position));
            foreach (var c in cars.listCar) if (Runtime.Scene.Component.Alive(c) && c != cars.MainCar) info.cars.Add(Flat(c.transform.position));
            foreach (var t in new[] { cars.carBlueLeft, cars.carBlueRight }) if (t != null) info.cars.Add(Flat(t.position));
            foreach (var t in new[] { cars.endFlag, cars.flagBlue }) if (t != null) info.flags.Add(Flat(t.position));
        }
        foreach (var col in map.content.GetComponentsInChildren<Collider2D>(true))
        {
            if (col.isTrigger || !col.sceneObject.activeInHierarchy) continue;
            var local = col switch
            {
                PolygonCollider2D p => p.points.Select(q => q + p.offset).ToList(),
                BoxCollider2D b => Box(b),
                _ => null,
            };
            if (local == null || local.Count < 3) continue;
            // solid ground: the terrain and anything a line may begin on; moving bodies are not ground
            bool ground = col.CompareTag(DrawControl.CanDrawTag) || col.GetComponentInParent<SplineShape>() != null;
            if (!ground || col.attachedRigidbody is { bodyType: RigidbodyType2D.Dynamic }) continue;
            var t = col.transform;
            info.grounds.Add(new GroundOutline(PathOf(col, map), col.sceneObject.tag, local.Select(q => Flat(t.TransformPoint(new Vector3(q, 0)))).ToList()));
        }
        var cam = session.World.MainCamera;
        if (cam != null)
        {
            float depth = -cam.transform.position.Z;
            var d = session.World.Display;
            var lo = cam.ScreenToWorldPoint(new Vector3(0, 0, depth));
            var hi = cam.ScreenToWorldPoint(new Vector3(d.Width, d.Height, depth));
            info.view = new Vector4(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
        }
        info.hint = LevelBot.HintPath(map).Select(p => new Vector2(p.X, p.Y)).ToList();
        info.inkLimit = InkLimitOf(map);
        return info;
    }

    static List<Vector2> Box(BoxCollider2D b)
    {
        var h = b.size / 2f;
        return new List<Vector2> { b.offset + new Vector2(-h.X, -h.Y), b.offset + new Vector2(h.X, -h.Y), b.offset + new Vector2(h.X, h.Y), b.offset + new Vector2(-h.X, h.Y) };
    }

    static string PathOf(Collider2D col, LevelMap map)
    {
        var names = new List<string>();
        for (var t = col.transform; t != null && t != map.content.transform; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The level's ink limit when its map has one (a positive number), else null.</summary>
    public static float? InkLimitOf(LevelMap map)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        var type = map.GetType();
        object value = type.GetField("inkLimit", flags)?.GetValue(map) ?? type.GetProperty("inkLimit", flags)?.GetValue(map);
        float? limit = value switch { float f => f, double d => (float)d, int i => i, _ => null };
        return limit is > 0 and < float.PositiveInfinity ? limit : null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>One JSON object on one line, numbers rounded to 1/10000 of a unit.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"level\":").Append(level);
        sb.Append(",\"cars\":").Append(Points(cars));
        sb.Append(",\"flags\":").Append(Points(flags));
        sb.Append(",\"grounds\":[");
        for (int i = 0; i < grounds.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":").Append(Text(grounds[i].name)).Append(",\"tag\":").Append(Text(grounds[i].tag))
              .Append(",\"outline\":").Append(Points(grounds[i].points)).Append('}');
        }
        sb.Append("],\"view\":{\"minX\":").Append(Num(view.X)).Append(",\"minY\":").Append(Num(view.Y))
          .Append(",\"maxX\":").Append(Num(view.Z)).Append(",\"maxY\":").Append(Num(view.W)).Append(",\"width\":540,\"height\":960}");
        sb.Append(",\"hint\":").Append(Points(hint));
        sb.Append(",\"inkLimit\":").Append(inkLimit is float ink ? Num(ink) : "null");
        sb.Append('}');
        return sb.ToString();
    }

    public static string Num(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
    public static string Points(IEnumerable<Vector2> pts) => "[" + string.Join(",", pts.Select(p => $"[{Num(p.X)},{Num(p.Y)}]")) + "]";
    public static string Text(string s) => System.Text.Json.JsonSerializer.Serialize(s ?? "", PlainText);

    static readonly System.Text.Json.JsonSerializerOptions PlainText = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
