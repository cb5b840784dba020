using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Linewright.Runtime.Physics;

/// <summary>
/// Base of the 2D colliders. A collider joins the nearest <see cref="Rigidbody2D"/> on its object or
/// an ancestor; with none it gets a static body of its own. Shapes are built from the collider's
/// local geometry placed through the transforms, so scale and child offsets apply.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;
    public float friction = 0.4f;
    public float bounciness;
    /// <summary>Used only when the body's useAutoMass is on.</summary>
    public float density = 1f;

    internal int id;
    internal readonly List<Fixture> fixtures = new();
    BodyLink staticLink;
    Rigidbody2D rb;

    public Rigidbody2D attachedRigidbody => rb;

    protected internal override void Awake()
    {
        id = world.Physics.NextColliderId();
        world.Physics.AddNumbered(this);
    }
    protected internal override void OnEnable() => Build();
    protected internal override void OnDisable() => Clear();
    protected internal override void OnDestroy()
    {
        world.Physics.RemoveNumbered(this);
        Clear();
        staticLink?.Destroy();
        staticLink = null;
    }

    /// <summary>Builds the shapes again after the geometry changed.</summary>
    public void Rebuild()
    {
        if (!isActiveAndEnabled) return;
        Clear();
        Build();
    }

    void Build()
    {
        if (id == 0) id = world.Physics.NextColliderId();
        rb = GetComponentInParent<Rigidbody2D>();
        BodyLink link;
        if (rb != null) link = rb.EnsureBody();
        else link = staticLink ??= new BodyLink(world.Physics, transform, null, BodyType.Static);
        var body = link.body;
        // collider object space to body space: the body has the pose of its transform but no scale,
        // so the collider's own scale (and its parents') stays in the shape
        var bodyPose = Matrix4x4.CreateRotationZ(link.transform.angle2D) * Matrix4x4.CreateTranslation(link.transform.position);
        Matrix4x4.Invert(bodyPose, out var inv);
        var toBody = transform.localToWorldMatrix * inv;
        var sink = new ShapeSink(toBody, transform.lossyScale);
        try { CreateShapes(sink); }
        catch (Exception e) { Log.Error($"COLLIDER {GetType().Name} on '{name}': {e.Message}"); }
        // a body of very many pieces keeps them apart from the broad phase's tree, placed first so they enter where they stay
        var apart = KeepsPiecesApart(sink.shapes.Count) ? body.World?.ContactManager.BroadPhase as SeparateBodiesBroadPhase : null;
        if (apart != null) { link.PlaceBodyNow(); apart.BeginBodyPieces(body); }
        try { AddFixtures(body, sink); }
        finally { apart?.EndBodyPieces(); }
        if (rb != null) { rb.colliders.Add(this); rb.RecomputeMass(); }
        body.Awake = true;
    }

    /// <summary>Whether a collider of this many pieces keeps them apart in the broad phase.</summary>
    protected virtual bool KeepsPiecesApart(int pieces) => false;

    void AddFixtures(Body body, ShapeSink sink)
    {
        for (int i = 0; i < sink.shapes.Count; i++)
        {
            // a fixture made ahead is the one CreateFixture would make here
            var f = sink.Made(i) ?? new Fixture(sink.shapes[i]);
            body.Add(f);
            f.Tag = this;
            f.IsSensor = isTrigger;
            f.Friction = friction;
            f.Restitution = bounciness;
            ApplyFilter(f);
            fixtures.Add(f);
        }
    }

    void Clear()
    {
        if (fixtures.Count == 0) return;
        foreach (var f in fixtures) if (f.Body != null) f.Body.Remove(f);
        fixtures.Clear();
        if (rb != null) { rb.colliders.Remove(this); rb.RecomputeMass(); }
    }

    internal void ApplyFilter(Fixture f)
    {
        int layer = sceneObject.layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)world.Physics.CollisionMaskFor(layer);
    }

    /// <summary>True when the point (world x, y) lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 p)
    {
        var v = new AVec(p.X, p.Y);
        foreach (var f in fixtures) if (f.TestPoint(ref v)) return true;
        return false;
    }

    protected abstract void CreateShapes(ShapeSink sink);

    protected internal sealed class ShapeSink
    {
        internal readonly List<Shape> shapes = new();
        // fixtures made ahead for the first shapes, one for each (null where there is none)
        readonly List<Fixture> made = new();
        readonly Matrix4x4 toBody;
        readonly float radiusScale;

        internal ShapeSink(Matrix4x4 toBody, Vector3 scale)
        {
            this.toBody = toBody;
            radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }

        /// <summary>Adds a shape made ahead with its fixture; only before any other shape.</summary>
        internal void Add(Shape shape, Fixture fixture)
        {
            if (made.Count != shapes.Count) throw new InvalidOperationException("fixtures made ahead come first");
            shapes.Add(shape);
            made.Add(fixture);
        }

        internal Fixture Made(int i) => i < made.Count ? made[i] : null;

        /// <summary>Whether shapes go into the body as they are given (no move, turn or scale on the way).</summary>
        internal bool Unchanged => toBody == Matrix4x4.Identity && radiusScale == 1f;

        AVec Map(Vector2 p) { var v = Vector3.Transform(new Vector3(p, 0), toBody); return new AVec(v.X, v.Y); }

        public void Circle(Vector2 center, float radius)
        {
            var c = new CircleShape(MathF.Max(radius * radiusScale, 0.005f), 1f) { Position = Map(center) };
            shapes.Add(c);
        }

        /// <summary>Adds a polygon of any shape; concave outlines are split into convex pieces.</summary>
        public void Polygon(IReadOnlyList<Vector2> points)
        {
            var verts = new Vertices();
            foreach (var p in points)
            {
                var m = Map(p);
                if (verts.Count > 0 && (verts[^1] - m).LengthSquared() < 1e-8f) continue;
                verts.Add(m);
            }
            if (verts.Count > 1 && (verts[0] - verts[^1]).LengthSquared() < 1e-8f) verts.RemoveAt(verts.Count - 1);
            if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-6f) return;
            if (!verts.IsCounterClockWise()) verts.Reverse();
            if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
            {
                shapes.Add(new PolygonShape(verts, 1f));
                return;
            }
            List<Vertices> parts;
            try { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
            catch { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip, true, 0.001f, false); }
            foreach (var part in parts)
            {
                if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-6f) continue;
                if (!part.IsCounterClockWise()) part.Reverse();
                shapes.Add(new PolygonShape(part, 1f));
            }
        }
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    protected override void CreateShapes(ShapeSink sink)
    {
        var h = size / 2f;
        sink.Polygon(new[] { offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y), offset + new Vector2(h.X, h.Y), offset + new Vector2(-h.X, h.Y) });
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    protected override void CreateShapes(ShapeSink sink) => sink.Circle(offset, radius);
}

/// <summary>A closed outline (any shape; split into convex pieces). A repeated closing point is ignored.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = new();

    public void SetPath(IEnumerable<Vector2> path) { points = path.ToList(); Rebuild(); }

    protected override void CreateShapes(ShapeSink sink)
    {
        if (points.Count < 3) return;
        sink.Polygon(points.Select(p => p + offset).ToList());
    }
}

/// <summary>
/// An open polyline with a thickness of <see cref="edgeRadius"/> on each side. Built as a chain of
/// thin boxes overlapping at the joints, with discs at the two ends, so it has area and mass and
/// meets edges and chains alike. With a <see cref="mergeTolerance"/>, runs of nearly collinear points
/// become one box, so a long line costs the physics far fewer shapes.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    public List<Vector2> points = new() { new Vector2(-0.5f, 0), new Vector2(0.5f, 0) };
    public float edgeRadius;
    /// <summary>How far a point may lie off a merged box's middle line; 0 keeps one box per segment.</summary>
    public float mergeTolerance;

    /// <summary>From this many pieces on, the broad phase keeps them apart from its shared tree; 0 never does.</summary>
    public int piecesApartFrom;

    protected override bool KeepsPiecesApart(int pieces) => piecesApartFrom > 0 && pieces >= piecesApartFrom;

    /// <summary>Longest run merged into one box, so merging stays cheap on long straight lines.</summary>
    const int MaxRun = 64;

    public int pointCount => points.Count;

    public void SetPoints(List<Vector2> newPoints) { points = new List<Vector2>(newPoints); Rebuild(); }

    /// <summary>Shapes made ahead while the line was drawn, taken by the next build where the line still matches them.</summary>
    public PreparedEdge prepared;

    protected override void CreateShapes(ShapeSink sink)
    {
        float r = Radius(edgeRadius);
        int i = 0;
        if (prepared != null)
        {
            i = prepared.TakeInto(sink, points, offset, r, mergeTolerance);
            prepared = null;
        }
        while (i + 1 < points.Count)
        {
            int j = RunEnd(points, i, mergeTolerance);
            AddBox(sink, points[i] + offset, points[j] + offset, r);
            i = j;
        }
        // the rounded ends of the chain: discs only at the two free ends keep the fixture count low
        if (edgeRadius > 0f && points.Count > 1)
        {
            sink.Circle(points[0] + offset, r);
            sink.Circle(points[^1] + offset, r);
        }
    }

    internal static float Radius(float edgeRadius) => MathF.Max(edgeRadius, 0.02f);

    /// <summary>The box of one run, from a to b; none for a run too short to have a direction.</summary>
    internal static void AddBox(ShapeSink sink, Vector2 a, Vector2 b, float r)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * r;
        // each box reaches a radius past its ends, so neighbours overlap at the joints
        var ext = d / len * r;
        sink.Polygon(new[] { a - ext - n, b + ext - n, b + ext + n, a - ext + n });
    }

    /// <summary>The last point of the straight run from <paramref name="start"/>: every point between lies within the tolerance of the run's middle line, going forwards.</summary>
    internal static int RunEnd(List<Vector2> points, int start, float mergeTolerance) => RunEnd(points, start, mergeTolerance, start + 1);

    /// <summary>As above, when the points up to <paramref name="straightTo"/> are known to lie on the run already.</summary>
    internal static int RunEnd(List<Vector2> points, int start, float mergeTolerance, int straightTo)
    {
        int end = straightTo;
        if (mergeTolerance <= 0f) return start + 1;
        for (int j = straightTo + 1; j < points.Count && j - start <= MaxRun; j++)
        {
            if (!Straight(points, start, j, mergeTolerance)) break;
            end = j;
        }
        return end;
    }

    static bool Straight(List<Vector2> points, int start, int end, float mergeTolerance)
    {
        var a = points[start]; var d = points[end] - a;
        float len = d.Length();
        if (len < 1e-4f) return false;
        var u = d / len;
        for (int k = start + 1; k < end; k++)
        {
            var p = points[k] - a;
            float across = MathF.Abs(p.X * u.Y - p.Y * u.X);
            if (across > mergeTolerance) return false;
            if (Vector2.Dot(points[k + 1] - points[k], u) <= 0f) return false;
        }
        return true;
    }
}
