using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>Colour sets of the decor; a block of levels shares one.</summary>
public enum DecorPalette { Meadow, Autumn, Blossom }

/// <summary>
/// A level's scenery: trees along its grounds behind the road, a few bushes, clouds in the sky. The
/// level file keeps only these few numbers; the objects are cloned from the shared templates under
/// Decor/ when the level is loaded, the same ones for the same seed every time. Placed as a direct
/// child of the level's root it is built once per load and stays through every attempt. Decor has
/// no colliders or bodies, so it never touches play.
/// </summary>
public class LevelDecor : Component
{
    public const string TreeTemplate = "Decor/Tree", BushTemplate = "Decor/Bush", CloudTemplate = "Decor/Cloud";
    /// <summary>Decor is placed within ±SpanX: the widest window sees no further.</summary>
    public const float SpanX = 16f;

    public int seed;
    /// <summary>Trees per unit of ground, relative to the usual (one every 2.2 units or so); 0 leaves the grounds bare.</summary>
    public float treeDensity = 1f;
    public int cloudCount = 7;
    public DecorPalette palette = DecorPalette.Meadow;
    /// <summary>Grounds (numbered as "Ground k", from 1) that get no trees or bushes.</summary>
    public List<int> bareGrounds = new();

    bool built;
    readonly Dictionary<Color, Material> materials = new();

    protected override void Awake() => Build();

    /// <summary>Clones the decor under this object (once; later calls do nothing).</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        // a copy of a level already in play carries its decor with it
        if (transform.childCount > 0) return;
        var tree = world.Resources.LoadTemplate(TreeTemplate);
        var bush = world.Resources.LoadTemplate(BushTemplate);
        var cloud = world.Resources.LoadTemplate(CloudTemplate);
        var crowns = CrownColors(palette);
        var leaves = BushColors(palette);
        var rng = new Random(seed);
        // bushes draw from their own sequence, so adding or tuning them never moves a tree
        var bushRng = new Random(unchecked(seed * 7919 + 1));
        int trees = 0, bushes = 0;
        var grounds = GroundTops();
        for (int k = 0; k < grounds.Count; k++)
        {
            if (treeDensity <= 0f || bareGrounds.Contains(k + 1)) continue;
            var top = grounds[k];
            float x0 = MathF.Max(top[0].X + 0.6f, -SpanX), x1 = MathF.Min(top[^1].X - 0.6f, SpanX);
            for (float x = x0; x < x1; x += (1.4f + (float)rng.NextDouble() * 1.6f) / treeDensity)
            {
                float z = 2.2f + (float)rng.NextDouble() * 1.4f;
                float h = 0.9f + (float)rng.NextDouble() * 0.8f;
                var green = crowns[rng.Next(crowns.Length)];
                if (tree != null) Tree(tree, ++trees, new Vector3(x, TopAt(top, x), z), h, green);
            }
            for (float x = x0 + (float)bushRng.NextDouble() * 2f; x < x1; x += (3.5f + (float)bushRng.NextDouble() * 3.5f) / treeDensity)
            {
                float z = 1.3f + (float)bushRng.NextDouble() * 0.6f;
                float size = 0.8f + (float)bushRng.NextDouble() * 0.5f;
                var green = leaves[bushRng.Next(leaves.Length)];
                if (bush != null) Bush(bush, ++bushes, new Vector3(x, TopAt(top, x), z), size, green);
            }
        }
        if (cloud == null) return;
        float step = cloudCount > 0 ? 30.1f / cloudCount : 0f;
        for (int c = 0; c < cloudCount; c++)
        {
            float cx = -13f + c * step + (float)rng.NextDouble() * 1.5f, cy = 8.5f + (float)rng.NextDouble() * 3.5f;
            Place(cloud, "Cloud " + (c + 1), new Vector3(cx, cy, 12f));
        }
    }

    SceneObject Place(SceneObject template, string name, Vector3 at)
    {
        var o = Instantiate(template, transform);
        o.name = name;
        o.transform.localPosition = at;
        return o;
    }

    /// <summary>The template is a tree with a trunk one unit high; its crowns sit on top of the trunk of height h.</summary>
    void Tree(SceneObject template, int n, Vector3 at, float h, Color green)
    {
        var o = Place(template, "Tree " + n, at);
        foreach (var part in o.transform.Children)
        {
            var p = part.localPosition;
            if (part.sceneObject.name == "Trunk")
            {
                part.localPosition = p with { Y = h * 0.5f };
                part.localScale = part.localScale with { Z = h };
            }
            else
            {
                part.localPosition = p with { Y = p.Y + h - 1f };
                Paint(part, part.sceneObject.name == "Crown" ? green : green.Scale(0.9f));
            }
        }
    }

    void Bush(SceneObject template, int n, Vector3 at, float size, Color green)
    {
        var o = Place(template, "Bush " + n, at);
        o.transform.localScale = new Vector3(size);
        foreach (var part in o.transform.Children)
            Paint(part, part.sceneObject.name == "Leaves" ? green : green.Scale(0.88f));
    }

    void Paint(Transform part, Color c)
    {
        var r = part.sceneObject.GetComponent<MeshRenderer>();
        if (r == null || r.sharedMaterial == null) return;
        if (!materials.TryGetValue(c, out var m))
        {
            m = r.sharedMaterial.Copy();
            m.color = c;
            materials[c] = m;
        }
        r.sharedMaterial = m;
    }

    /// <summary>The top edge (left to right) of each ground of the level's content copy, in this object's space.</summary>
    List<List<Vector2>> GroundTops()
    {
        var tops = new List<List<Vector2>>();
        var root = GetComponentInParent<LevelMap>()?.transform;
        if (root == null || root.childCount == 0) return tops;
        var statics = root.GetChild(0).Find("Static");
        if (statics == null) return tops;
        foreach (var ground in statics.Children)
        {
            // ceilings and overhangs float above the road: nothing grows on them
            if (!ground.sceneObject.name.StartsWith("Ground", StringComparison.Ordinal)) continue;
            var shape = ground.sceneObject.GetComponent<SplineShape>();
            if (shape == null || shape.points.Count < 3) continue;
            var pts = shape.points.Select(p => transform.InverseTransformPoint(ground.TransformPoint(p))).ToList();
            // the outline runs along the floor first, then back along the top from right to left
            float floor = pts.Min(p => p.Y);
            var top = pts.Where(p => p.Y > floor + 1e-3f).Select(p => new Vector2(p.X, p.Y)).Reverse().ToList();
            if (top.Count > 0) tops.Add(top);
        }
        return tops;
    }

    static float TopAt(List<Vector2> top, float x)
    {
        for (int i = 0; i + 1 < top.Count; i++)
            if (x >= top[i].X && x <= top[i + 1].X)
                return top[i].Y + (top[i + 1].Y - top[i].Y) * (x - top[i].X) / MathF.Max(1e-4f, top[i + 1].X - top[i].X);
        return top[^1].Y;
    }

    static Color[] CrownColors(DecorPalette p) => p switch
    {
        DecorPalette.Autumn => Hexes("#ffa94d", "#fd7e14", "#fcc419", "#e8590c"),
        DecorPalette.Blossom => Hexes("#faa2c1", "#f783ac", "#fcc2d7", "#e599f7"),
        _ => Hexes("#51cf66", "#40c057", "#69db7c", "#94d82d"),
    };

    static Color[] BushColors(DecorPalette p) => p switch
    {
        DecorPalette.Autumn => Hexes("#d9480f", "#e67700"),
        DecorPalette.Blossom => Hexes("#2f9e44", "#5c940d"),
        _ => Hexes("#40c057", "#37b24d"),
    };

    static Color[] Hexes(params string[] hex) => hex.Select(Color.Hex).ToArray();
}
