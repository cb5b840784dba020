using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// Terrain of a level: each outline becomes a strip running 4 units deep along +z, and its
/// collider child takes the outline. In play it only paints every terrain mesh with the game's
/// surface material, or stone where its collider is not drawable; the strips are built by the level
/// tools and stored in the templates.
/// </summary>
public class MapGenerator : Component
{
    public const float Depth = 4f;
    /// <summary>Terrain that is solid but takes no line (roofs, overhangs, blocks).</summary>
    public const string StoneTag = "Stone";
    public List<SplineShape> listOutline = new();

    protected override void Start()
    {
        var surface = GameController.Instance.surfaceMaterial;
        if (surface == null) return;
        var stone = GameController.Instance.stoneMaterial ?? surface;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            r.sharedMaterial = IsStone(r.sceneObject) ? stone : surface;
    }

    /// <summary>A terrain piece (or its fill) whose collider is tagged as stone.</summary>
    static bool IsStone(SceneObject part)
    {
        var shape = part.GetComponentInParent<SplineShape>();
        if (shape == null) return false;
        var collider = shape.GetComponentsInChildren<PolygonCollider2D>(true).FirstOrDefault();
        return collider != null && collider.CompareTag(StoneTag);
    }

    public void GenerateMesh()
    {
        listOutline.Clear();
        listOutline.AddRange(GetComponentsInChildren<SplineShape>(true));
        foreach (var shape in listOutline) RenderMesh(GetVertices(shape), shape.sceneObject);
    }

    public List<Vector3> GetVertices(SplineShape shape)
    {
        var list = new List<Vector3>(shape.points);
        if (list.Count > 0) list.Add(list[0]);
        return list;
    }

    public void RenderMesh(List<Vector3> points, SceneObject go)
    {
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        var mesh = MakeFlatShading(MakeDoubleSided(GenerateMesh(points, go)));
        mesh.Optimize();
        filter.mesh = mesh;
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        var surface = GameController.Instance.surfaceMaterial;
        renderer.materials = new List<Material> { surface };
        if (go.transform.childCount > 0)
        {
            var col = go.transform.GetChild(0).sceneObject.GetComponent<PolygonCollider2D>();
            if (col != null)
            {
                col.points = points.Select(p => new Vector2(p.X, p.Y)).ToList();
                col.Rebuild();
            }
        }
    }

    public Mesh GenerateMesh(List<Vector3> points, SceneObject go)
    {
        var mesh = new Mesh { name = "Custom Map Quad" };
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < points.Count; i++) MakeQuad(points[i], vertices, triangles, i, points.Count - 1);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    public void MakeQuad(Vector3 startPoint, List<Vector3> vertices, List<int> triangles, int offset, int max)
    {
        vertices.Add(startPoint);
        vertices.Add(startPoint + new Vector3(0, 0, Depth));
        if (offset < max)
        {
            int b = 2 * offset;
            triangles.AddRange(new[] { b, b + 1, b + 2, b + 2, b + 1, b + 3 });
        }
    }

    public Mesh MakeDoubleSided(Mesh mesh)
    {
        mesh.triangles = MeshOps.DoubleSided(mesh.triangles);
        return mesh;
    }

    public Mesh MakeFlatShading(Mesh mesh) => MeshOps.FlatShade(mesh);

    /// <summary>A flat copy of the outline at the back end of the strip (an editing aid).</summary>
    public void CloneOutline(SplineShape shape)
    {
        var clone = world.Clone(shape.sceneObject, transform);
        clone.transform.position = shape.transform.position + new Vector3(0, 0, Depth);
        var filter = clone.GetComponent<MeshFilter>();
        world.DestroyComponentImmediate(filter);
        var renderer = clone.GetComponent<MeshRenderer>();
        world.DestroyComponentImmediate(renderer);
        if (clone.transform.childCount > 0) world.DestroyImmediate(clone.transform.GetChild(0).sceneObject);
    }
}
