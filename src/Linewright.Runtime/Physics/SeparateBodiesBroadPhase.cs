using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// Aether's dynamic-tree broad phase, except that two pieces of one body never become a pair: Aether
/// drops such a pair anyway once reported, but a bent beam of hundreds of pieces lying across itself
/// gives tens of thousands of them, to buffer and sort, whenever the beam is placed or moves. The pairs
/// of different bodies come out as Aether's own broad phase reports them, in the same order.
/// <para>
/// A body of very many pieces may keep them apart from the shared tree (<see cref="BeginBodyPieces"/>), in a
/// <see cref="BodyPieces"/> list stood for in the tree by one box around them all: they enter and move without
/// rebuilding the tree, and never meet each other in a search. They pair with the same proxies as in the tree,
/// but their ids are of their own range, so their pairs are told in another order; other bodies are untouched.
/// </para>
/// </summary>
internal sealed class SeparateBodiesBroadPhase : IBroadPhase
{
    const int NullProxy = -1;
    /// <summary>Ids from here on are pieces kept apart; the rest are the shared tree's.</summary>
    const int FirstPieceId = 1 << 24;
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly BroadPhaseQueryCallback queryCallback, userQueryCallback;
    readonly BroadPhaseRayCastCallback userRayCallback;
    int[] moves = new int[16];
    int moveCount;
    Pair[] pairs = new Pair[16];
    int pairCount;
    // the update that last queried each proxy, so a proxy moved twice is queried once
    int[] queriedIn = new int[16], pieceQueriedIn = new int[16];
    int update;
    int queryProxy;
    Body queryBody;
    AABB queryBox;

    // the bodies whose pieces are kept apart: by body, by the tree's id of their stand-in box; and each piece's list and place
    readonly Dictionary<Body, BodyPieces> apart = new();
    readonly Dictionary<int, BodyPieces> standIns = new();
    readonly List<BodyPieces> changed = new();
    BodyPieces[] pieceList = new BodyPieces[16];
    int[] piecePlace = new int[16];
    readonly Stack<int> freeSlots = new();
    int slotCount;
    BodyPieces adding;

    public SeparateBodiesBroadPhase()
    {
        queryCallback = OnOverlap;
        userQueryCallback = OnUserQuery;
        userRayCallback = OnUserRay;
    }

    public int ProxyCount { get; private set; }

    /// <summary>Whether the body's pieces are kept apart from the shared tree.</summary>
    public bool KeepsPiecesApart(Body body) => apart.ContainsKey(body);

    /// <summary>The proxies added until <see cref="EndBodyPieces"/> are pieces of the body, kept apart.</summary>
    public void BeginBodyPieces(Body body)
    {
        if (!apart.TryGetValue(body, out adding)) apart[body] = adding = new BodyPieces(body);
    }

    public void EndBodyPieces() => adding = null;

    public int AddProxy(ref AABB aabb)
    {
        ProxyCount++;
        if (adding == null)
        {
            int id = tree.AddProxy(ref aabb);
            BufferMove(id);
            return id;
        }
        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : slotCount++;
        if (slot == pieceList.Length)
        {
            Array.Resize(ref pieceList, 2 * slot);
            Array.Resize(ref piecePlace, 2 * slot);
        }
        pieceList[slot] = adding;
        piecePlace[slot] = adding.Add(ref aabb, FirstPieceId + slot);
        Changed(adding);
        BufferMove(FirstPieceId + slot);
        return FirstPieceId + slot;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++) if (moves[i] == proxyId) moves[i] = NullProxy;
        ProxyCount--;
        if (proxyId < FirstPieceId) { tree.RemoveProxy(proxyId); return; }
        int slot = proxyId - FirstPieceId, place = piecePlace[slot];
        var pieces = pieceList[slot];
        int moved = pieces.RemoveAt(place);
        if (moved != NullProxy) piecePlace[moved - FirstPieceId] = place;
        pieceList[slot] = null;
        freeSlots.Push(slot);
        Changed(pieces);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (proxyId < FirstPieceId)
        {
            if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
            return;
        }
        int slot = proxyId - FirstPieceId;
        var pieces = pieceList[slot];
        if (pieces.Move(piecePlace[slot], ref aabb, displacement))
        {
            BufferMove(proxyId);
            Changed(pieces);
        }
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    void BufferMove(int proxyId)
    {
        if (moveCount == moves.Length) Array.Resize(ref moves, 2 * moves.Length);
        moves[moveCount++] = proxyId;
    }

    void Changed(BodyPieces pieces)
    {
        if (pieces.changed) return;
        pieces.changed = true;
        changed.Add(pieces);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        if (proxyId < FirstPieceId) tree.SetUserData(proxyId, proxy);
        else pieceList[proxyId - FirstPieceId].Data(piecePlace[proxyId - FirstPieceId]) = proxy;
    }

    public FixtureProxy GetProxy(int proxyId) =>
        proxyId < FirstPieceId ? tree.GetUserData(proxyId) : pieceList[proxyId - FirstPieceId].Data(piecePlace[proxyId - FirstPieceId]);

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        if (proxyId < FirstPieceId) tree.GetFatAABB(proxyId, out aabb);
        else aabb = pieceList[proxyId - FirstPieceId].Fat(piecePlace[proxyId - FirstPieceId]);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        if (proxyIdA < FirstPieceId && proxyIdB < FirstPieceId) return tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        tree.ShiftOrigin(newOrigin);
        foreach (var pieces in apart.Values) { pieces.ShiftOrigin(newOrigin); Changed(pieces); }
    }

    /// <summary>Fits each changed body's stand-in box around its pieces again, or drops it with the last piece.</summary>
    void RefreshStandIns()
    {
        foreach (var pieces in changed)
        {
            pieces.changed = false;
            if (pieces.standIn != NullProxy && pieces.Count > 0)
            {
                var box = pieces.Bounds();
                var fat = tree.GetFatAABB(pieces.standIn);
                // kept while it holds the pieces and is not much larger than they are
                if (fat.Contains(ref box) && Area(fat) <= 2f * Area(box) + 1f) continue;
            }
            if (pieces.standIn != NullProxy) { standIns.Remove(pieces.standIn); tree.RemoveProxy(pieces.standIn); pieces.standIn = NullProxy; }
            if (pieces.Count == 0) { apart.Remove(pieces.body); continue; }
            var around = pieces.Bounds();
            pieces.standIn = tree.AddProxy(ref around);
            // a stand-in is no fixture's proxy, whatever node of the tree it takes
            tree.SetUserData(pieces.standIn, default);
            standIns[pieces.standIn] = pieces;
        }
        changed.Clear();
    }

    static float Area(in AABB b) => (b.UpperBound.X - b.LowerBound.X) * (b.UpperBound.Y - b.LowerBound.Y);

    bool IsStandIn(int proxyId, out BodyPieces pieces)
    {
        pieces = null;
        return standIns.Count > 0 && tree.GetUserData(proxyId).Fixture == null && standIns.TryGetValue(proxyId, out pieces);
    }

    // a query from outside: pieces kept apart are reported as any proxy
    BroadPhaseQueryCallback userQuery;

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        if (apart.Count == 0) { tree.Query(callback, ref aabb); return; }
        RefreshStandIns();
        var (outerQuery, outerBox) = (userQuery, queryBox);
        userQuery = callback;
        queryBox = aabb;
        tree.Query(userQueryCallback, ref aabb);
        (userQuery, queryBox) = (outerQuery, outerBox);
    }

    bool OnUserQuery(int proxyId)
    {
        if (!IsStandIn(proxyId, out var pieces)) return userQuery(proxyId);
        for (int i = 0; i < pieces.Count; i++)
            if (pieces.Overlaps(i, ref queryBox) && !userQuery(pieces.IdAt(i))) return false;
        return true;
    }

    BroadPhaseRayCastCallback userRay;

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        if (apart.Count == 0) { tree.RayCast(callback, ref input); return; }
        RefreshStandIns();
        var outer = userRay;
        userRay = callback;
        tree.RayCast(userRayCallback, ref input);
        userRay = outer;
    }

    /// <summary>The pieces behind a stand-in met by a ray, clipping it as leaves of the tree would; the shortest clip goes back out.</summary>
    float OnUserRay(ref RayCastInput input, int proxyId)
    {
        if (!IsStandIn(proxyId, out var pieces)) return userRay(ref input, proxyId);
        var p1 = input.Point1; var p2 = input.Point2;
        var r = p2 - p1;
        r.Normalize();
        var v = new AVec(-r.Y, r.X);
        var absV = new AVec(MathF.Abs(v.X), MathF.Abs(v.Y));
        float maxFraction = input.MaxFraction;
        var segment = Segment(p1, p2, maxFraction);
        for (int i = 0; i < pieces.Count; i++)
        {
            ref var box = ref pieces.Fat(i);
            if (!AABB.TestOverlap(ref box, ref segment)) continue;
            // the separating axis of the segment, as the tree tests its leaves
            var c = box.Center; var h = box.Extents;
            var pc = p1 - c;
            float separation = MathF.Abs(v.X * pc.X + v.Y * pc.Y) - (absV.X * h.X + absV.Y * h.Y);
            if (separation > 0f) continue;
            var sub = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = maxFraction };
            float value = userRay(ref sub, pieces.IdAt(i));
            if (value == 0f) return 0f;
            if (value > 0f && value < maxFraction)
            {
                maxFraction = value;
                segment = Segment(p1, p2, maxFraction);
            }
        }
        return maxFraction;
    }

    static AABB Segment(AVec p1, AVec p2, float fraction)
    {
        var t = p1 + fraction * (p2 - p1);
        return new AABB(new AVec(MathF.Min(p1.X, t.X), MathF.Min(p1.Y, t.Y)), new AVec(MathF.Max(p1.X, t.X), MathF.Max(p1.Y, t.Y)));
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (changed.Count > 0) RefreshStandIns();
        pairCount = 0;
        update++;
        for (int j = 0; j < moveCount; j++)
        {
            int id = moves[j];
            if (id == NullProxy) continue;
            if (!FirstQueryThisUpdate(id)) continue; // the same query again finds the same pairs
            queryProxy = id;
            queryBody = GetProxy(id).Fixture?.Body;
            GetFatAABB(id, out queryBox);
            tree.Query(queryCallback, ref queryBox);
        }
        moveCount = 0;
        queryBody = null;

        // sorted and told once each, as Aether's own broad phase does
        Array.Sort(pairs, 0, pairCount);
        int i = 0;
        while (i < pairCount)
        {
            var first = pairs[i];
            callback(first.a, first.b);
            i++;
            while (i < pairCount && pairs[i].a == first.a && pairs[i].b == first.b) i++;
        }
    }

    bool FirstQueryThisUpdate(int id)
    {
        ref int[] seen = ref queriedIn;
        if (id >= FirstPieceId) { seen = ref pieceQueriedIn; id -= FirstPieceId; }
        if (id >= seen.Length) Array.Resize(ref seen, Math.Max(2 * seen.Length, id + 1));
        if (seen[id] == update) return false;
        seen[id] = update;
        return true;
    }

    bool OnOverlap(int proxyId)
    {
        if (proxyId == queryProxy) return true;
        var body = tree.GetUserData(proxyId).Fixture?.Body;
        if (body == null && IsStandIn(proxyId, out var pieces))
        {
            if (pieces.body == queryBody) return true;
            for (int i = 0; i < pieces.Count; i++)
                if (pieces.Overlaps(i, ref queryBox)) AddPair(pieces.IdAt(i));
            return true;
        }
        if (queryBody != null && body == queryBody) return true;
        AddPair(proxyId);
        return true;
    }

    void AddPair(int proxyId)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, 2 * pairs.Length);
        pairs[pairCount++] = new Pair(Math.Min(proxyId, queryProxy), Math.Max(proxyId, queryProxy));
    }

    /// <summary>Ordered by the larger id, then the smaller: the order Aether tells its pairs in.</summary>
    readonly record struct Pair(int a, int b) : IComparable<Pair>
    {
        public int CompareTo(Pair other) => b != other.b ? b.CompareTo(other.b) : a.CompareTo(other.a);
    }
}
