using System.Numerics;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// The 2D physics of one world, over Aether. Only this folder touches Aether. Bodies follow their
/// transforms where game code moved them, the step runs, then every moving body writes its pose back
/// (parents before children). Contacts are gathered during the step and delivered after it, so no
/// game code runs inside the solver and bodies may be changed freely from contact handlers.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public Vector2 gravity = new(0, -9.81f);
    internal World aether;
    readonly GameWorld world;
    readonly List<BodyLink> links = new();
    bool linksSorted = true;
    readonly Dictionary<(Collider2D, Collider2D), int> touching = new();
    // pairs that touched when the world was reset: the fresh world meets them again without a new enter
    readonly HashSet<(Collider2D, Collider2D)> carried = new();
    readonly List<PendingContact> pending = new();
    readonly bool[] layerCollisions = Enumerable.Repeat(true, 32 * 32).ToArray();
    int colliderCounter;

    struct PendingContact
    {
        public Collider2D a, b;
        public bool enter, trigger;
        public Vector2 normal, relVelocity;
        public int pointCount;
        public ContactPoint2D point0, point1;
    }

    internal PhysicsWorld(GameWorld world)
    {
        this.world = world;
        aether = NewAether();
    }

    World NewAether()
    {
        var w = new World(new SeparateBodiesBroadPhase()) { Gravity = new AVec(0, 0) };
        w.ContactManager.BeginContact = OnBegin;
        w.ContactManager.EndContact = OnEnd;
        return w;
    }

    public int BodyCount => aether.BodyList.Count;
    internal int NextColliderId() => ++colliderCounter;

    // every collider that has woken (the ones with an id), so a reset numbers them without walking the whole scene
    readonly HashSet<Collider2D> numbered = new();
    internal void AddNumbered(Collider2D c) => numbered.Add(c);
    internal void RemoveNumbered(Collider2D c) => numbered.Remove(c);

    /// <summary>Whether objects on the two layers collide (both directions).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        layerCollisions[layerA * 32 + layerB] = collide;
        layerCollisions[layerB * 32 + layerA] = collide;
        foreach (var l in links) l.RefreshFilters();
    }

    internal int CollisionMaskFor(int layer)
    {
        int mask = 0;
        for (int i = 0; i < 32; i++) if (layerCollisions[layer * 32 + i]) mask |= 1 << i;
        return mask;
    }

    internal void AddLink(BodyLink l) { links.Add(l); linksSorted = false; }
    internal void RemoveLink(BodyLink l) => links.Remove(l);
    internal void HierarchyChanged() => linksSorted = false;

    internal void Step(float dt, FrameProfile profile = null)
    {
        if (!linksSorted)
        {
            // parents write back before their children, so a child body's pose is final
            links.Sort((x, y) => x.Depth.CompareTo(y.Depth));
            linksSorted = true;
        }
        for (int i = 0; i < links.Count; i++) links[i].PreStep(dt, gravity);
        long t = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        long bytes = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        aether.Step(dt);
        if (profile != null)
        {
            profile.aetherStep += System.Diagnostics.Stopwatch.GetTimestamp() - t;
            profile.aetherBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        for (int i = 0; i < links.Count; i++) links[i].PostStep();
        if (carried.Count > 0)
        {
            // a pair that touched before the reset and no longer does has left
            foreach (var (a, b) in carried)
                pending.Add(new PendingContact { a = a, b = b, enter = false, trigger = a.isTrigger || b.isTrigger });
            carried.Clear();
        }
    }

    /// <summary>
    /// Starts a fresh Aether world, so that what follows depends only on what is in play now: Aether's
    /// broad phase, contact pool, body list and island order keep traces of every body that was ever in
    /// it, and a body removed and added again does not give a fresh world's results. Bodies of objects on
    /// their way out stay behind; every other body moves over with its fixtures and joints, in scene order,
    /// and the colliders are numbered again in that order. Pairs that touch keep touching without a second
    /// enter. Not during a step.
    /// </summary>
    public void Reset()
    {
        var old = aether;
        if (old.IsLocked) throw new InvalidOperationException("the physics world cannot be reset during a step");
        // what the old world still reports (bodies left behind being removed) is no one's news
        old.ContactManager.BeginContact = null;
        old.ContactManager.EndContact = null;

        var staying = links.Where(l => !OnItsWayOut(l.transform)).OrderBy(l => l.transform, SceneOrder.Instance).ToList();
        var order = new Dictionary<Body, int>();
        for (int i = 0; i < staying.Count; i++) order[staying[i].body] = i;
        var joints = old.JointList.Where(j => j.BodyA != null && j.BodyB != null && order.ContainsKey(j.BodyA) && order.ContainsKey(j.BodyB))
            .OrderBy(j => order[j.BodyA]).ThenBy(j => order[j.BodyB]).ToList();

        aether = NewAether();
        foreach (var l in staying) MoveBody(l.body, old, aether);
        foreach (var j in joints) aether.Add(j);
        links.Clear();
        links.AddRange(staying);
        linksSorted = false;

        // ids decide the order of a pair and of overlaps: number the colliders in play as a fresh world would
        // in scene order, several on one object in their order there (as a walk of the tree meets them)
        var colliders = numbered.Where(c => c.id != 0 && !OnItsWayOut(c.transform))
            .OrderBy(c => c.transform, SceneOrder.Instance).ThenBy(c => c.sceneObject.components.IndexOf(c)).ToList();
        colliderCounter = 0;
        foreach (var c in colliders) c.id = ++colliderCounter;

        var wasTouching = touching.Keys.Concat(carried).Where(k => Stays(k.Item1) && Stays(k.Item2)).Select(k => Key(k.Item1, k.Item2)).Distinct().ToList();
        touching.Clear();
        carried.Clear();
        foreach (var k in wasTouching) carried.Add(k);
        pending.RemoveAll(p => !Stays(p.a) && !Stays(p.b));
    }

    bool Stays(Collider2D c) => !c.isDestroyed && !OnItsWayOut(c.transform);

    static bool OnItsWayOut(Transform t)
    {
        for (; t != null; t = t.parent)
            if (t.sceneObject.pendingDestroy || t.sceneObject.isDestroyed) return true;
        return false;
    }

    static void MoveBody(Body body, World from, World to)
    {
        // adding a body creates proxies for its fixtures whether it is enabled or not: move it enabled,
        // then switch it off again in its new world
        bool enabled = body.Enabled;
        if (body.World == from)
        {
            body.Enabled = true;
            from.Remove(body);
        }
        to.Add(body);
        body.Enabled = enabled;
    }

    /// <summary>Orders transforms by their place in the scene: names from the root down, then sibling index.</summary>
    sealed class SceneOrder : IComparer<Transform>
    {
        public static readonly SceneOrder Instance = new();

        static List<Transform> Chain(Transform t)
        {
            var chain = new List<Transform>();
            for (; t != null; t = t.parent) chain.Add(t);
            chain.Reverse();
            return chain;
        }

        static int Index(Transform t) => t.parent == null ? IndexOfRoot(t.sceneObject) : t.GetSiblingIndex();

        static int IndexOfRoot(SceneObject o)
        {
            var roots = o.world.Roots;
            for (int i = 0; i < roots.Count; i++) if (roots[i] == o) return i;
            return -1;
        }

        public int Compare(Transform x, Transform y)
        {
            if (ReferenceEquals(x, y)) return 0;
            var a = Chain(x); var b = Chain(y);
            for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            {
                if (ReferenceEquals(a[i], b[i])) continue;
                int byName = string.CompareOrdinal(a[i].sceneObject.name, b[i].sceneObject.name);
                if (byName != 0) return byName;
                int bySibling = Index(a[i]).CompareTo(Index(b[i]));
                if (bySibling != 0) return bySibling;
            }
            return a.Count.CompareTo(b.Count);
        }
    }

    bool OnBegin(Contact contact)
    {
        var a = contact.FixtureA.Tag as Collider2D;
        var b = contact.FixtureB.Tag as Collider2D;
        if (a == null || b == null) return true;
        var key = Key(a, b);
        touching.TryGetValue(key, out int n);
        touching[key] = n + 1;
        if (n == 0 && !carried.Remove(key)) pending.Add(Describe(contact, a, b, true));
        return true;
    }

    void OnEnd(Contact contact)
    {
        var a = contact.FixtureA.Tag as Collider2D;
        var b = contact.FixtureB.Tag as Collider2D;
        if (a == null || b == null) return;
        var key = Key(a, b);
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) { touching.Remove(key); pending.Add(new PendingContact { a = a, b = b, enter = false, trigger = a.isTrigger || b.isTrigger }); }
        else touching[key] = n - 1;
    }

    static (Collider2D, Collider2D) Key(Collider2D a, Collider2D b) => a.id < b.id ? (a, b) : (b, a);

    static PendingContact Describe(Contact contact, Collider2D a, Collider2D b, bool enter)
    {
        var pc = new PendingContact { a = a, b = b, enter = enter, trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor };
        if (pc.trigger) return pc;
        contact.GetWorldManifold(out AVec normal, out var pts);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var n = new Vector2(normal.X, normal.Y);
        pc.pointCount = count;
        if (count > 0) pc.point0 = new ContactPoint2D { point = new Vector2(pts[0].X, pts[0].Y), normal = n };
        if (count > 1) pc.point1 = new ContactPoint2D { point = new Vector2(pts[1].X, pts[1].Y), normal = n };
        pc.normal = n;
        var at = count > 0 ? pts[0] : contact.FixtureA.Body.Position;
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(at);
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(at);
        pc.relVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y);
        return pc;
    }

    /// <summary>Hands the contacts of the last step to the components of both objects.</summary>
    internal void DeliverContacts()
    {
        if (pending.Count == 0) return;
        // the batch's list is kept (a delivery inside another one's, a nested frame, gets its own)
        bool nested = deliveryBatch.Count != 0;
        var batch = nested ? new List<PendingContact>() : deliveryBatch;
        batch.AddRange(pending);
        pending.Clear();
        try { Deliver(batch, nested); }
        finally { batch.Clear(); }
    }

    readonly List<PendingContact> deliveryBatch = new();

    void Deliver(List<PendingContact> batch, bool nested)
    {
        // a receiver switched off by an earlier report of this batch hears no more of it (a
        // one-shot button touched by two bodies in one step); one already off still hears its exits
        goneBefore.Clear();
        foreach (var p in batch)
        {
            if (Gone(p.a)) goneBefore.Add(p.a);
            if (Gone(p.b)) goneBefore.Add(p.b);
        }
        foreach (var p in batch)
        {
            if (p.trigger)
            {
                SendTrigger(p.a, p.b, p.enter);
                SendTrigger(p.b, p.a, p.enter);
            }
            else
            {
                // a delivery inside another (a nested frame) fills reports of its own
                var (forA, forB) = nested ? (new Collision2D(), new Collision2D()) : (reportA, reportB);
                SendCollision(p.a, forA.Fill(p.b, p.a, p.relVelocity, p.pointCount, p.point0, p.point1), p.enter);
                SendCollision(p.b, forB.Fill(p.a, p.b, -p.relVelocity, p.pointCount, Flipped(p.point0), Flipped(p.point1)), p.enter);
            }
        }
    }

    readonly HashSet<Collider2D> goneBefore = new();
    // the reports handed to the receivers, filled again for every contact
    readonly Collision2D reportA = new(), reportB = new();

    static ContactPoint2D Flipped(ContactPoint2D c) => new() { point = c.point, normal = -c.normal };

    static bool Gone(Collider2D c)
    {
        if (c.isDestroyed || !c.isActiveAndEnabled) return true;
        for (var t = c.transform; t != null; t = t.parent)
            if (t.sceneObject.pendingDestroy) return true;
        var rb = c.attachedRigidbody;
        return rb != null && rb.isDestroyed;
    }

    /// <summary>The collider's own object, then its body's object when that is another; null where there is none.</summary>
    (SceneObject own, SceneObject body) Receivers(Collider2D self)
    {
        if (self.sceneObject == null || self.sceneObject.isDestroyed) return (null, null);
        if (Gone(self) && !goneBefore.Contains(self)) return (null, null);
        var rb = self.attachedRigidbody;
        var other = rb != null && rb.sceneObject != self.sceneObject && !rb.sceneObject.isDestroyed ? rb.sceneObject : null;
        return (self.sceneObject, other);
    }

    void SendTrigger(Collider2D self, Collider2D other, bool enter)
    {
        var (own, body) = Receivers(self);
        var hook = enter ? GameWorld.Hook.OnTriggerEnter2D : GameWorld.Hook.OnTriggerExit2D;
        if (own != null) Send(own, hook, other);
        if (body != null) Send(body, hook, other);
    }

    void SendCollision(Collider2D self, Collision2D col, bool enter)
    {
        var (own, body) = Receivers(self);
        var hook = enter ? GameWorld.Hook.OnCollisionEnter2D : GameWorld.Hook.OnCollisionExit2D;
        if (own != null) Send(own, hook, col);
        if (body != null) Send(body, hook, col);
    }

    /// <summary>Tells every enabled component of the object, over a pooled copy of its components (handlers may change them).</summary>
    void Send(SceneObject o, GameWorld.Hook hook, object arg)
    {
        int n = o.components.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        o.components.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
                if (copy[i].isActiveAndEnabled) world.Call(copy[i], hook, arg);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    /// <summary>The closest collider hit by a ray; a zero direction or distance probes the origin point.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        if (direction.LengthSquared() < 1e-12f || distance <= 0f)
        {
            var over = OverlapPointAll(origin, layerMask);
            return over.Count == 0 ? default : new RaycastHit2D { collider = over[0], point = origin, distance = 0, fraction = 0 };
        }
        if (float.IsInfinity(distance)) distance = 1000f;
        var dir = Vector2.Normalize(direction);
        var p1 = new AVec(origin.X, origin.Y);
        var p2 = new AVec(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
        RaycastHit2D best = default;
        float bestFraction = float.MaxValue;
        aether.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D c || !InMask(c, layerMask)) return -1f;
            if (fraction < bestFraction)
            {
                bestFraction = fraction;
                best = new RaycastHit2D { collider = c, point = new Vector2(point.X, point.Y), normal = new Vector2(normal.X, normal.Y), fraction = fraction, distance = fraction * distance };
            }
            return fraction;
        }, p1, p2);
        return best;
    }

    /// <summary>Every collider that contains the point, nearest to the camera first (then oldest first).</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = Layers.DefaultRaycastMask)
    {
        var result = new List<Collider2D>();
        var p = new AVec(point.X, point.Y);
        var box = new AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        aether.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider2D c && InMask(c, layerMask) && !result.Contains(c) && fixture.TestPoint(ref p)) result.Add(c);
            return true;
        }, ref box);
        result.Sort((x, y) =>
        {
            int z = x.transform.position.Z.CompareTo(y.transform.position.Z);
            return z != 0 ? z : x.id.CompareTo(y.id);
        });
        return result;
    }

    public Collider2D OverlapPoint(Vector2 point, int layerMask = Layers.DefaultRaycastMask)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Where the segment from a to b runs inside solid (non-trigger) colliders: one span per convex
    /// piece it crosses, as fractions of the segment (0 at a, 1 at b), sorted by where they begin.
    /// Unlike a ray cast it also reports the piece the segment starts in.
    /// </summary>
    public List<SegmentSpan> SegmentSolidSpans(Vector2 a, Vector2 b, int layerMask = Layers.DefaultRaycastMask)
    {
        var spans = new List<SegmentSpan>();
        SegmentSolidSpans(a, b, spans, layerMask);
        return spans;
    }

    /// <summary><see cref="SegmentSolidSpans(Vector2, Vector2, int)"/> into a list the caller keeps (emptied first): the line asks twice a frame.</summary>
    public void SegmentSolidSpans(Vector2 a, Vector2 b, List<SegmentSpan> into, int layerMask = Layers.DefaultRaycastMask)
    {
        into.Clear();
        var box = new AABB(new AVec(MathF.Min(a.X, b.X) - 0.01f, MathF.Min(a.Y, b.Y) - 0.01f), new AVec(MathF.Max(a.X, b.X) + 0.01f, MathF.Max(a.Y, b.Y) + 0.01f));
        spanQuery ??= SpanOfFixture;
        (spanA, spanB, spanMask, spanInto) = (a, b, layerMask, into);
        try { aether.QueryAABB(spanQuery, ref box); }
        finally { spanInto = null; }
        into.Sort(SpanOrder);
    }

    // the query's state lives here, so its callback is made once
    QueryReportFixtureDelegate spanQuery;
    Vector2 spanA, spanB;
    int spanMask;
    List<SegmentSpan> spanInto;
    static readonly Comparison<SegmentSpan> SpanOrder = (x, y) => x.enter != y.enter ? x.enter.CompareTo(y.enter) : x.collider.id.CompareTo(y.collider.id);

    bool SpanOfFixture(Fixture fixture)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider2D c || !InMask(c, spanMask)) return true;
        if (ClipToShape(fixture, spanA, spanB, out float t0, out float t1)) spanInto.Add(new SegmentSpan { collider = c, enter = t0, exit = t1 });
        return true;
    }

    static bool ClipToShape(Fixture f, Vector2 a, Vector2 b, out float t0, out float t1)
    {
        t0 = 0f; t1 = 1f;
        var d = b - a;
        switch (f.Shape)
        {
            case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly:
            {
                int n = poly.Vertices.Count;
                if (n < 3) return false;
                Span<Vector2> w = stackalloc Vector2[n];
                for (int i = 0; i < n; i++) { var v = f.Body.GetWorldPoint(poly.Vertices[i]); w[i] = new Vector2(v.X, v.Y); }
                // the pieces are counter-clockwise: the inside lies left of every edge
                for (int i = 0; i < n; i++)
                {
                    var e = w[(i + 1) % n] - w[i];
                    var inward = new Vector2(-e.Y, e.X);
                    float num = Vector2.Dot(inward, a - w[i]);
                    float den = Vector2.Dot(inward, d);
                    if (MathF.Abs(den) < 1e-12f) { if (num < 0f) return false; continue; }
                    float t = -num / den;
                    if (den > 0f) t0 = MathF.Max(t0, t); else t1 = MathF.Min(t1, t);
                    if (t0 >= t1) return false;
                }
                return true;
            }
            case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
            {
                var cp = f.Body.GetWorldPoint(circle.Position);
                var m = a - new Vector2(cp.X, cp.Y);
                float qa = Vector2.Dot(d, d), qb = 2f * Vector2.Dot(m, d), qc = Vector2.Dot(m, m) - circle.Radius * circle.Radius;
                if (qa < 1e-12f) return qc < 0f;
                float disc = qb * qb - 4f * qa * qc;
                if (disc <= 0f) return false;
                float r = MathF.Sqrt(disc);
                t0 = MathF.Max(0f, (-qb - r) / (2f * qa));
                t1 = MathF.Min(1f, (-qb + r) / (2f * qa));
                return t0 < t1;
            }
            default:
                return false;
        }
    }

    static bool InMask(Collider2D c, int mask) => c.isActiveAndEnabled && (mask & (1 << c.sceneObject.layer)) != 0;

    public void Dispose() => aether.Clear();
}
