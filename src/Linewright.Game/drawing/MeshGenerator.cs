using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// Sweeps an upright box section (2 deep in z, 0.26 high) along the drawn line, rebuilding the whole
/// beam after every new point, and on acceptance turns it into a dynamic body with an edge collider
/// of radius 0.05 along the points and a mass of 0.06 per point.
/// </summary>
public class MeshGenerator : Component
{
    public const float EdgeRadius = 0.05f;
    public const float MassPerPoint = 0.06f;
    public const float BridgeGravityScale = 2f;

    public List<Vector3> points = new();
    public List<Vector3> vertices = new();
    public List<int> triangles = new();
    public Mesh meshOri;
    public Material meshMaterial;
    Vector3 centerPoint;
    [EditorField] MeshFilter meshFilter;
    [EditorField] MeshRenderer meshRenderer;
    Vector3 forward = new(0, 0, 0.5f);
    Vector3 up = new(0, 1, 0);
    Vector3 point0, point1, point2, point3;

    public Vector3 CenterPoint => centerPoint;

    /// <summary>Half the section's depth along z.</summary>
    protected virtual Vector3 HalfDepth => 2 * forward;
    /// <summary>Whether each rebuild moves the object to the previous centre and updates the centre.</summary>
    protected virtual bool RecentresWhileDrawing => true;
    protected virtual float EdgeRadiusValue => EdgeRadius;
    protected virtual bool SetsRadiusOnExistingCollider => true;
    protected virtual float MassFactor => MassPerPoint;
    protected virtual bool ReturnsMesh => false;

    protected override void Awake()
    {
        meshFilter ??= GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        meshRenderer ??= GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
    }

    public void SetUp()
    {
        HideTail();
        meshOri = new Mesh { name = "Bridge" };
        vertices = new List<Vector3>();
        triangles = new List<int>();
        points = new List<Vector3>();
        InitMesh();
    }

    public void InitMesh()
    {
        meshFilter.mesh = meshOri;
        meshRenderer.materials = new List<Material> { meshMaterial };
    }

    public void RenderNow(List<Vector3> newPoints)
    {
        points = newPoints;
        if (points.Count < 2) return;
        vertices = new List<Vector3>();
        triangles = new List<int>();
        if (RecentresWhileDrawing) transform.position = centerPoint;
        float sumX = 0, sumY = 0;
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            MakeCube(points[i] - centerPoint, vertices, triangles, i, n - 1);
            sumX += points[i].X; sumY += points[i].Y;
        }
        if (RecentresWhileDrawing) centerPoint = new Vector3(sumX / n, sumY / n, 0);
        meshOri ??= new Mesh { name = "Bridge" };
        meshOri.Clear();
        meshOri.SetVertices(vertices);
        meshOri.SetTriangles(triangles, 0);
        meshOri = MakeDoubleSided(meshOri, triangles);
        meshOri.RecalculateNormals();
        meshOri.Optimize();
        InitMesh();
    }

    public void MakeCube(Vector3 startPoint, List<Vector3> vertices, List<int> triangles, int offset, int max)
    {
        var depth = HalfDepth;
        point0 = startPoint + depth - 0.13f * up;
        point1 = startPoint + depth + 0.13f * up;
        point2 = startPoint - depth + 0.13f * up;
        point3 = startPoint - depth - 0.13f * up;
        vertices.Add(point0); vertices.Add(point1); vertices.Add(point2); vertices.Add(point3);
        int a = 4 * offset;
        if (offset == 0) triangles.AddRange(new[] { 0, 2, 1, 0, 3, 2 });
        if (offset < max)
        {
            triangles.AddRange(new[]
            {
                a, a + 5, a + 4, a, a + 1, a + 5,
                a + 1, a + 6, a + 5, a + 1, a + 2, a + 6,
                a + 7, a + 3, a + 2, a + 7, a + 2, a + 6,
                a + 3, a + 4, a, a + 3, a + 7, a + 4,
            });
        }
        if (offset == max) triangles.AddRange(new[] { a, a + 2, a + 3, a, a + 1, a + 2 });
    }

    /// <summary>The index list followed by every triangle reversed; vertices are shared by both faces.</summary>
    public Mesh MakeDoubleSided(Mesh mesh, List<int> listTriangle)
    {
        mesh.triangles = MeshOps.DoubleSided(listTriangle);
        return mesh;
    }

    SceneObject tail;
    Mesh tailMesh;

    /// <summary>The tail's object, while it shows (for tests and the smoke tour).</summary>
    public SceneObject Tail => tail != null && tail.activeSelfFlag ? tail : null;

    /// <summary>
    /// Draws the growing end from the last point to the pointer: a piece apart from the beam, so the
    /// beam itself changes only at new points while its end keeps up with the pointer every frame.
    /// </summary>
    public void RenderTail(Vector3 from, Vector3 to)
    {
        if (Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) < 1e-3f) { HideTail(); return; }
        if (tail == null || tail.isDestroyed)
        {
            tail = world.CreateObject("Tail", transform);
            tail.AddComponent<MeshFilter>();
            tail.AddComponent<MeshRenderer>();
            tailMesh = new Mesh { name = "Bridge Tail" };
        }
        tail.SetActive(true);
        var origin = new Vector3(from.X, from.Y, 0);
        tail.transform.position = origin;
        tail.transform.rotation = Quaternion.Identity;
        var v = new List<Vector3>();
        var t = new List<int>();
        MakeCube(from - origin, v, t, 0, 1);
        MakeCube(to - origin, v, t, 1, 1);
        tailMesh.Clear();
        tailMesh.SetVertices(v);
        tailMesh.SetTriangles(t, 0);
        tailMesh.triangles = MeshOps.DoubleSided(t);
        tailMesh.RecalculateNormals();
        tail.GetComponent<MeshFilter>().mesh = tailMesh;
        tail.GetComponent<MeshRenderer>().materials = new List<Material> { meshMaterial };
    }

    public void HideTail()
    {
        if (tail != null && !tail.isDestroyed) tail.SetActive(false);
    }

    public void FinishRender()
    {
        HideTail();
        FinishDrawMesh();
        meshOri = MakeFlatShading(meshOri);
        meshOri.Optimize();
        meshFilter.mesh = meshOri;
        meshRenderer.materials = new List<Material> { meshMaterial };
    }

    public Mesh FinishDrawMesh()
    {
        int n = points.Count;
        if (n < 2) throw new InvalidOperationException("Cannot render a line with fewer than 2 points");
        float sx = 0, sy = 0;
        foreach (var p in points) { sx += p.X; sy += p.Y; }
        var c = new Vector3(sx / n, sy / n, 0);
        centerPoint = c;
        transform.position = c;

        var body = GetComponent<Rigidbody2D>() ?? sceneObject.AddComponent<Rigidbody2D>();
        var edge = GetComponent<EdgeCollider2D>();
        bool added = edge == null;
        if (added)
        {
            // built with the points set, so the collider is shaped once
            edge = new EdgeCollider2D();
            edge.points = points.Select(p => new Vector2(p.X - c.X, p.Y - c.Y)).ToList();
            edge.edgeRadius = EdgeRadiusValue;
            sceneObject.AddComponent(edge);
        }
        else
        {
            if (SetsRadiusOnExistingCollider) edge.edgeRadius = EdgeRadiusValue;
            edge.SetPoints(points.Select(p => new Vector2(p.X - c.X, p.Y - c.Y)).ToList());
        }

        vertices = new List<Vector3>();
        triangles = new List<int>();
        for (int i = 0; i < n; i++) MakeCube(points[i] - c, vertices, triangles, i, n - 1);
        meshOri.Clear();
        meshOri.SetVertices(vertices);
        meshOri.SetTriangles(triangles, 0);
        meshOri = MakeDoubleSided(meshOri, triangles);

        body.gravityScale = BridgeGravityScale;
        body.mass = MassFactor * n;
        body.bodyType = RigidbodyType2D.Dynamic;
        return ReturnsMesh ? meshOri : null;
    }

    public Mesh MakeFlatShading(Mesh mesh) => MeshOps.FlatShade(mesh);

    public void RemoveColinearPoints() => RemoveColinearPoints(points, 0.05f);

    /// <summary>Drops every middle point whose two neighbouring directions differ by less than the threshold.</summary>
    public static void RemoveColinearPoints(List<Vector3> points, float threshold)
    {
        if (points.Count < 3) return;
        var marked = new List<int>();
        for (int i = 0; i <= points.Count - 3; i++)
        {
            var d1 = Vector3.Normalize(points[i + 1] - points[i]);
            var d2 = Vector3.Normalize(points[i + 2] - points[i + 1]);
            if (Vector3.Distance(d1, d2) < threshold) marked.Add(i + 1);
        }
        for (int k = marked.Count - 1; k >= 0; k--) points.RemoveAt(marked[k]);
    }
}

/// <summary>
/// The alternative generator: a deeper section (4 in z), no recentring while drawing, a rounder
/// collider only when it adds one, and 0.15 mass per point. No level uses it today.
/// </summary>
public class MeshGenerator1 : MeshGenerator
{
    protected override Vector3 HalfDepth => 2 * Vector3.UnitZ;
    protected override bool RecentresWhileDrawing => false;
    protected override float EdgeRadiusValue => 0.15f;
    protected override bool SetsRadiusOnExistingCollider => false;
    protected override float MassFactor => 0.15f;
    protected override bool ReturnsMesh => true;

    public Mesh MakeDoubleSided(Mesh mesh) => MakeDoubleSided(mesh, mesh.triangles.ToList());
}
