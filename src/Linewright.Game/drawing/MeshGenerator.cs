using System.Numerics;
using System.Runtime.InteropServices;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// Sweeps an upright box section (2 deep in z, 0.26 high) along the drawn line, extending the beam
/// by each new segment, and on acceptance turns it into a dynamic body with an edge collider
/// of radius 0.05 along the points and a mass of 0.06 per point.
/// </summary>
public class MeshGenerator : Component
{
    public const float EdgeRadius = 0.05f;
    public const float MassPerPoint = 0.06f;
    public const float BridgeGravityScale = 2f;
    /// <summary>Neighbouring segments this close to straight share one box of the beam's body.</summary>
    public const float MergeTolerance = 0.01f;
    /// <summary>
    /// A body of this many pieces keeps them apart from the broad phase's tree: a long tight scribble then
    /// enters and searches it as one box. Far above any line a level asks for.
    /// </summary>
    public const int PiecesApartFrom = 128;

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
        TakeBuffers();
        builtPoints = 0;
        preparedBody = null;
        // room for a long line is made here, at the press, so the frames of drawing add to it without growing it
        vertices.EnsureCapacity(4 * ReservedPoints);
        triangles.EnsureCapacity(24 * ReservedPoints);
        points = new List<Vector3>();
        meshOri.Reserve(4 * ReservedPoints, 2 * 24 * ReservedPoints);
        // the tail is made here too, hidden, rather than in the first frame of the drag
        if (world != null)
        {
            EnsureTail();
            HideTail();
        }
        InitMesh();
    }

    /// <summary>The points a line has room for before its buffers grow (about 50 units of line).</summary>
    public const int ReservedPoints = 128;

    /// <summary>
    /// Starts the line in the world's kept buffers, emptied with their room kept; when another living generator holds
    /// them, in buffers of its own.
    /// </summary>
    void TakeBuffers()
    {
        var kept = world?.Services.GetOrAdd<BeamBuffers>();
        if (kept == null || !kept.TakeFor(this))
        {
            meshOri = new Mesh { name = "Bridge" };
            vertices = new List<Vector3>();
            triangles = new List<int>();
            return;
        }
        meshOri = kept.mesh;
        meshOri.SpliceVertices(0, ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<Vector3>.Empty);
        meshOri.SpliceTriangles(0, ReadOnlySpan<int>.Empty);
        vertices = kept.vertices;
        triangles = kept.triangles;
        vertices.Clear();
        triangles.Clear();
    }

    public void InitMesh()
    {
        meshFilter.mesh = meshOri;
        UseMaterial(meshRenderer);
    }

    /// <summary>Gives the renderer the beam's material alone; a new list only when it holds something else.</summary>
    void UseMaterial(MeshRenderer r)
    {
        var m = r.materials;
        if (m != null && m.Count == 1 && m[0] == meshMaterial) return;
        r.materials = new List<Material> { meshMaterial };
    }

    // what the growing beam holds: rings of the first builtPoints points, relative to drawOrigin
    int builtPoints;
    Vector3 firstBuilt, lastBuilt, drawOrigin;
    float sumX, sumY;
    readonly Vector3[] ringScratch = new Vector3[4];
    readonly int[] indexScratch = new int[2 * (24 + 6)];

    /// <summary>
    /// Extends the beam to the line's new points. Only the new segment is built: the drawer appends points,
    /// or moves its last one, so the rings before stay as they are. While drawing the beam stays where its
    /// first rebuild placed it; it is recentred when the line is accepted.
    /// </summary>
    public void RenderNow(List<Vector3> newPoints)
    {
        points = newPoints;
        int n = points.Count;
        if (n < 2) return;
        meshOri ??= new Mesh { name = "Bridge" };
        int from;
        if (builtPoints < 2 || n < builtPoints || points[0] != firstBuilt) from = 0;
        else if (points[builtPoints - 1] != lastBuilt) from = builtPoints - 1;
        else from = builtPoints;
        if (from == n) return;

        if (from == 0)
        {
            if (RecentresWhileDrawing) transform.position = centerPoint;
            drawOrigin = centerPoint;
            sumX = sumY = 0;
            builtPoints = 0;
        }
        else if (from < builtPoints) { sumX -= lastBuilt.X; sumY -= lastBuilt.Y; } // the moved last point

        // single-sided list: start cap, the sides of every segment, end cap
        int keptTriangles = from == 0 ? 0 : 6 + 24 * (from - 1);
        vertices.RemoveRange(4 * from, vertices.Count - 4 * from);
        triangles.RemoveRange(keptTriangles, triangles.Count - keptTriangles);
        int keptVertices = 4 * from, keptIndices = 2 * keptTriangles;
        for (int i = from; i < n; i++)
        {
            RingCorners(points[i] - drawOrigin, ringScratch);
            vertices.AddRange(ringScratch);
            meshOri.SpliceVertices(keptVertices, ringScratch, RingNormals);
            keptVertices += 4;
            sumX += points[i].X; sumY += points[i].Y;
        }
        // each piece goes into the mesh doubled on its own, so the mesh only changes at its end
        int first = from == 0 ? 0 : from - 1;
        for (int i = first; i < n; i++)
        {
            int count = RingTriangles(i, n - 1, indexScratch);
            for (int k = 0; k < count; k++) triangles.Add(indexScratch[k]);
            DoubleInPlace(indexScratch, count);
            meshOri.SpliceTriangles(keptIndices, indexScratch.AsSpan(0, 2 * count));
            keptIndices += 2 * count;
        }

        PrepareBody(from);
        builtPoints = n;
        firstBuilt = points[0];
        lastBuilt = points[n - 1];
        if (RecentresWhileDrawing) centerPoint = new Vector3(sumX / n, sumY / n, 0);
        InitMesh();
    }

    // the beam's boxes, made while a long line is drawn, around the place the beam is drawn at
    PreparedEdge preparedBody;

    /// <summary>
    /// A line long enough for its pieces to be kept apart has its body's boxes made as it grows, one new
    /// segment at a time, so accepting it costs little; the body then keeps the place the beam was drawn at
    /// rather than moving to the line's centre. Shorter lines are made at acceptance, as they always were.
    /// </summary>
    void PrepareBody(int from)
    {
        int n = points.Count;
        if (!RecentresWhileDrawing || n < PiecesApartFrom) { preparedBody = null; return; }
        if (from == 0 || preparedBody == null)
        {
            preparedBody = new PreparedEdge(EdgeRadiusValue, MergeTolerance);
            from = 0;
        }
        preparedBody.Keep(from);
        for (int i = preparedBody.Count; i < n; i++) preparedBody.Add(new Vector2(points[i].X - drawOrigin.X, points[i].Y - drawOrigin.Y));
        preparedBody.Build();
    }

    /// <summary>Normals of a ring's corners, pointing out of the box section (below-near, above-near, above-far, below-far).</summary>
    static readonly Vector3[] RingNormals =
    {
        Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.Normalize(new Vector3(0, 1, 1)),
        Vector3.Normalize(new Vector3(0, 1, -1)), Vector3.Normalize(new Vector3(0, -1, -1)),
    };

    void RingCorners(Vector3 s, Vector3[] ring)
    {
        var depth = HalfDepth;
        ring[0] = s + depth - 0.13f * up;
        ring[1] = s + depth + 0.13f * up;
        ring[2] = s - depth + 0.13f * up;
        ring[3] = s - depth - 0.13f * up;
    }

    /// <summary>The triangles ring <paramref name="offset"/> of <paramref name="max"/> + 1 adds, written from the start of the buffer; answers the index count.</summary>
    static int RingTriangles(int offset, int max, int[] into)
    {
        int a = 4 * offset, k = 0;
        void Add(int x, int y, int z) { into[k++] = x; into[k++] = y; into[k++] = z; }
        if (offset == 0) { Add(0, 2, 1); Add(0, 3, 2); }
        if (offset < max)
        {
            Add(a, a + 5, a + 4); Add(a, a + 1, a + 5);
            Add(a + 1, a + 6, a + 5); Add(a + 1, a + 2, a + 6);
            Add(a + 7, a + 3, a + 2); Add(a + 7, a + 2, a + 6);
            Add(a + 3, a + 4, a); Add(a + 3, a + 7, a + 4);
        }
        if (offset == max) { Add(a, a + 2, a + 3); Add(a, a + 1, a + 2); }
        return k;
    }

    /// <summary>Follows the first <paramref name="count"/> indices with each of their triangles reversed.</summary>
    static void DoubleInPlace(int[] buffer, int count)
    {
        for (int i = 0; i + 2 < count; i += 3)
        {
            buffer[count + i] = buffer[i + 2];
            buffer[count + i + 1] = buffer[i + 1];
            buffer[count + i + 2] = buffer[i];
        }
    }

    public void MakeCube(Vector3 startPoint, List<Vector3> vertices, List<int> triangles, int offset, int max)
    {
        RingCorners(startPoint, ringScratch);
        point0 = ringScratch[0]; point1 = ringScratch[1]; point2 = ringScratch[2]; point3 = ringScratch[3];
        vertices.Add(point0); vertices.Add(point1); vertices.Add(point2); vertices.Add(point3);
        int count = RingTriangles(offset, max, indexScratch);
        for (int k = 0; k < count; k++) triangles.Add(indexScratch[k]);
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
    /// Nothing is touched while the ends stay where they were; when they move only the two rings are
    /// placed again (the triangles never change).
    /// </summary>
    public void RenderTail(Vector3 from, Vector3 to)
    {
        if (Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) < 1e-3f) { HideTail(); return; }
        EnsureTail();
        if (!tail.activeSelfFlag) tail.SetActive(true);
        var origin = new Vector3(from.X, from.Y, 0);
        var t = tail.transform;
        // placed in the world: the beam it hangs from may have been moved by a new line
        if (t.position != origin) t.position = origin;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        if (tailShaped && from == tailFrom && to == tailTo) return;
        tailFrom = from;
        tailTo = to;
        RingCorners(from - origin, ringScratch);
        ringScratch.CopyTo(tailPositions, 0);
        RingCorners(to - origin, ringScratch);
        ringScratch.CopyTo(tailPositions, 4);
        SmoothNormals(tailPositions, tailIndices, tailNormals);
        tailMesh.SpliceVertices(0, tailPositions, tailNormals);
        if (!tailShaped)
        {
            tailMesh.SpliceTriangles(0, tailIndices);
            tailFilter.mesh = tailMesh;
            UseMaterial(tailRenderer);
            tailShaped = true;
        }
    }

    readonly Vector3[] tailPositions = new Vector3[8], tailNormals = new Vector3[8];
    /// <summary>The tail's triangles, both ways round: a box of two rings, capped at both ends.</summary>
    readonly int[] tailIndices = TailIndices();
    MeshFilter tailFilter;
    MeshRenderer tailRenderer;
    Vector3 tailFrom, tailTo;
    bool tailShaped;

    static int[] TailIndices()
    {
        var buffer = new int[2 * (24 + 6)];
        int count = RingTriangles(0, 1, buffer);
        var second = new int[2 * (24 + 6)];
        int more = RingTriangles(1, 1, second);
        Array.Copy(second, 0, buffer, count, more);
        count += more;
        var doubled = new int[2 * count];
        Array.Copy(buffer, doubled, count);
        DoubleInPlace(doubled, count);
        return doubled;
    }

    /// <summary>Area-weighted smooth normals, as <see cref="Mesh.RecalculateNormals"/> makes them, into a kept buffer.</summary>
    static void SmoothNormals(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, Span<Vector3> n)
    {
        n.Clear();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
    }

    void EnsureTail()
    {
        if (tail != null && !tail.isDestroyed) return;
        tail = world.CreateObject("Tail", transform);
        tailFilter = tail.AddComponent<MeshFilter>();
        tailRenderer = tail.AddComponent<MeshRenderer>();
        tailMesh = new Mesh { name = "Bridge Tail" };
        tailMesh.Reserve(tailPositions.Length, tailIndices.Length);
        tailShaped = false;
    }

    public void HideTail()
    {
        if (tail != null && !tail.isDestroyed) tail.SetActive(false);
    }

    public void FinishRender()
    {
        HideTail();
        FinishBody();
        // flat and seen from both sides, made straight from the rings into the mesh's own room
        MeshOps.FlatShadeDoubleSided(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(triangles), meshOri);
        meshFilter.mesh = meshOri;
        meshRenderer.materials = new List<Material> { meshMaterial };
    }

    /// <summary>Makes the line's body and leaves the beam double-sided, smooth, around the body's place.</summary>
    public Mesh FinishDrawMesh()
    {
        FinishBody();
        meshOri.Clear();
        meshOri.SetVertices(vertices);
        meshOri.SetTriangles(triangles, 0);
        meshOri = MakeDoubleSided(meshOri, triangles);
        return ReturnsMesh ? meshOri : null;
    }

    /// <summary>Turns the line into the dynamic body with its edge collider, and leaves the beam's rings around the body's place.</summary>
    void FinishBody()
    {
        int n = points.Count;
        if (n < 2) throw new InvalidOperationException("Cannot render a line with fewer than 2 points");
        float sx = 0, sy = 0;
        foreach (var p in points) { sx += p.X; sy += p.Y; }
        centerPoint = new Vector3(sx / n, sy / n, 0);
        // a long line's body and beam were made where it was drawn: they stay there
        bool madeAhead = preparedBody != null && builtPoints == n && points[0] == firstBuilt && points[n - 1] == lastBuilt;
        var c = madeAhead ? drawOrigin : centerPoint;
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
            edge.mergeTolerance = MergeTolerance;
            edge.piecesApartFrom = PiecesApartFrom;
            if (madeAhead) edge.prepared = preparedBody;
            sceneObject.AddComponent(edge);
        }
        else
        {
            if (SetsRadiusOnExistingCollider) edge.edgeRadius = EdgeRadiusValue;
            edge.mergeTolerance = MergeTolerance;
            edge.piecesApartFrom = PiecesApartFrom;
            if (madeAhead) edge.prepared = preparedBody;
            edge.SetPoints(points.Select(p => new Vector2(p.X - c.X, p.Y - c.Y)).ToList());
        }

        preparedBody = null;
        // the rings drawn so far are already the beam's, around the same place
        if (!madeAhead)
        {
            vertices.Clear();
            triangles.Clear();
            for (int i = 0; i < n; i++) MakeCube(points[i] - c, vertices, triangles, i, n - 1);
        }
        builtPoints = 0;

        body.gravityScale = BridgeGravityScale;
        body.mass = MassFactor * n;
        body.bodyType = RigidbodyType2D.Dynamic;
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
