/*
 * Turns a drawn 2D path into a mesh and a matching physics body. RenderNow stores the path and its
 * mean, then RenderPipe thins the points, has GenerateMesh build the raw ribbon and collider, and
 * puts the mesh through optional shading and doubling before the filter gets it. The steps share
 * points and centerPoint, so a direct call to RenderPipe works on whatever those two hold.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// The body of a free drawing: a ribbon 4 deep in z along the path's points, with a thin edge
/// collider on the same points, centred on the points' mean.
/// </summary>
public class PipeMeshGenerator : Component
{
    public const float HalfDepth = 2f;
    public const float AddedEdgeRadius = 0.01f;

    public List<Vector3> points = new();
    public Material pipeMaterial;
    public bool flatShading = true;
    public bool makeDoubleSided = true;
    public float colinearThreshold = 0.001f;
    public List<Vector3> vertices = new();
    public List<int> triangles = new();
    Vector3 centerPoint;

    public Vector3 CenterPoint => centerPoint;

    public void RenderNow(List<Vector2> path)
    {
        points = path.Select(p => new Vector3(p, 0)).ToList();
        // Average throws on an empty sequence, so an empty path keeps the previous centre and is
        // then rejected by RenderPipe's point count.
        if (points.Count > 0)
            centerPoint = new Vector3(points.Average(p => p.X), points.Average(p => p.Y), 0);
        RenderPipe();
    }

    public void RenderPipe()
    {
        if (points.Count < 2) throw new InvalidOperationException("Cannot render a pipe with fewer than 2 points");
        // Thins the list in place after RenderNow took the centre, which is therefore the mean of
        // the whole path.
        MeshGenerator.RemoveColinearPoints(points, colinearThreshold);
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        var mesh = GenerateMesh();
        if (flatShading) mesh = MeshOps.FlatShade(mesh);
        if (makeDoubleSided) mesh.triangles = MeshOps.DoubleSided(mesh.triangles);
        mesh.Optimize();
        filter.mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
        renderer.materials = new List<Material> { pipeMaterial };
    }

    /// <summary>Places the object at the centre and builds the ribbon and its edge collider around it.
    /// The body's centre of mass follows from the collider's shape.</summary>
    public Mesh GenerateMesh()
    {
        transform.position = centerPoint;
        if (GetComponent<Rigidbody2D>() == null) sceneObject.AddComponent<Rigidbody2D>();
        var edge = GetComponent<EdgeCollider2D>();
        if (edge == null)
        {
            edge = new EdgeCollider2D { edgeRadius = AddedEdgeRadius };
            sceneObject.AddComponent(edge);
        }
        vertices = new List<Vector3>();
        triangles = new List<int>();
        var colliderPoints = new List<Vector2>();
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            // Makes the point local to the transform placed above: (5, 1) with centre (3, 1)
            // becomes (2, 0).
            var p = points[i] - centerPoint;
            colliderPoints.Add(new Vector2(p.X, p.Y));
            MakeQuad(p, vertices, triangles, i, n - 1);
        }
        edge.SetPoints(colliderPoints);
        var mesh = new Mesh { name = "Pipe" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Adds vertices 2i (+z) and 2i + 1 (-z), then two triangles reaching to the next point's pair,
    /// which the following call must add. The last point (i = max) gets vertices only, so 3 points
    /// give 6 vertices and 4 triangles.
    /// </summary>
    public static void MakeQuad(Vector3 p, List<Vector3> vertices, List<int> triangles, int i, int max)
    {
        vertices.Add(p + new Vector3(0, 0, HalfDepth));
        vertices.Add(p - new Vector3(0, 0, HalfDepth));
        if (i >= max) return;
        triangles.AddRange(new[] { 2 * i, 2 * i + 1, 2 * i + 2, 2 * i + 2, 2 * i + 1, 2 * i + 3 });
    }
}
