using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>
/// What of a level attempt the camera must show: the corners of its cars' and flags' meshes and the
/// ground's top between the leftmost and the rightmost of them (the walkable span), and how far its
/// terrain runs, so that the view can stay inside the terrain where the window allows it.
/// </summary>
public sealed class LevelFraming
{
    /// <summary>World points that must lie inside the view.</summary>
    public readonly List<Vector3> mustSee = new();
    /// <summary>The terrain's outermost x on each side and its lowest y (front face); NaN without terrain.</summary>
    public float terrainLeft = float.NaN, terrainRight = float.NaN, terrainBottom = float.NaN;
    /// <summary>The z of the terrain strips' back edge (they run <see cref="MapGenerator.Depth"/> along +z).</summary>
    public float terrainBack = MapGenerator.Depth;
    public float spanLeft = float.NaN, spanRight = float.NaN;

    public bool hasTerrain => !float.IsNaN(terrainLeft);

    public static LevelFraming Of(SceneObject content)
    {
        var f = new LevelFraming();
        if (!SceneObject.Alive(content)) return f;
        foreach (var car in content.GetComponentsInChildren<Car>())
            f.AddMeshes(car.sceneObject);
        foreach (var cm in content.GetComponentsInChildren<CarManager>())
        {
            if (cm.endFlag != null) f.AddMeshes(cm.endFlag.sceneObject);
            if (cm.flagBlue != null) f.AddMeshes(cm.flagBlue.sceneObject);
        }
        if (f.mustSee.Count > 0)
        {
            f.spanLeft = f.mustSee.Min(p => p.X);
            f.spanRight = f.mustSee.Max(p => p.X);
        }
        foreach (var shape in content.GetComponentsInChildren<SplineShape>())
            f.AddGround(shape);
        return f;
    }

    void AddMeshes(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var (min, max) = mesh.Bounds();
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                mustSee.Add(Vector3.Transform(c, m));
            }
        }
    }

    void AddGround(SplineShape shape)
    {
        if (shape.points.Count == 0) return;
        var world = shape.points.Select(p => shape.transform.TransformPoint(p)).ToList();
        float bottom = world.Min(p => p.Y);
        terrainLeft = float.IsNaN(terrainLeft) ? world.Min(p => p.X) : MathF.Min(terrainLeft, world.Min(p => p.X));
        terrainRight = float.IsNaN(terrainRight) ? world.Max(p => p.X) : MathF.Max(terrainRight, world.Max(p => p.X));
        terrainBottom = float.IsNaN(terrainBottom) ? bottom : MathF.Min(terrainBottom, bottom);
        if (float.IsNaN(spanLeft)) return;
        // the top edge (every point above the outline's floor) within the span is ground a car drives on
        foreach (var p in world)
            if (p.Y > bottom + 0.01f && p.X >= spanLeft && p.X <= spanRight) mustSee.Add(p);
    }
}
