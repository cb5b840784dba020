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
/// A body of very many pieces may keep them in a tree of its own (<see cref="BeginOwnTree"/>), stood for
/// in the shared tree by one box around them all: its pieces then neither crowd the shared tree nor meet
/// each other in a search. Their ids are of their own range, so pairs with them are told in another order
/// than a flat tree would tell them; bodies without an own tree are untouched.
/// </para>
/// </summary>
internal sealed class SeparateBodiesBroadPhase : IBroadPhase
{
    const int NullProxy = -1;
    /// <summary>Ids from here on are pieces kept in a body's own tree.</summary>
    const int FirstPieceId = 1 << 24;
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly BroadPhaseQueryCallback queryCallback, pieceQueryCallback, userQueryCallback, userPieceQueryCallback;
    readonly BroadPhaseRayCastCallback userRayCallback, userPieceRayCallback;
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

    // the bodies' own trees: by body, by the shared tree's id of their stand-in box, and each piece's
    readonly Dictionary<Body, OwnTree> ownTrees = new();
    readonly Dictionary<int, OwnTree> standIns = new();
    readonly List<OwnTree> changed = new();
    OwnTree[] pieceTree = new OwnTree[16];
    int[] pieceLocal = new int[16];
    readonly Stack<int> freePieces = new();
    int pieceSlots;
    OwnTree adding;

    public SeparateBodiesBroadPhase()
    {
        queryCallback = OnOverlap;
        pieceQueryCallback = OnPieceOverlap;
        userQueryCallback = OnUserQuery;
        userPieceQueryCallback = OnUserPieceQuery;
        userRayCallback = OnUserRay;
        userPieceRayCallback = OnUserPieceRay;
    }

    public int ProxyCount { get; private set; }

    /// <summary>Whether a body keeps its pieces in a tree of its own.</summary>
    public bool HasOwnTree(Body body) => ownTrees.ContainsKey(body);

    /// <summary>The proxies added until <see cref="EndOwnTree"/> are pieces of the body, kept in its own tree.</summary>
    public void BeginOwnTree(Body body)
    {
        if (!ownTrees.TryGetValue(body, out adding)) ownTrees[body] = adding = new OwnTree(body);
    }

    public void EndOwnTree() => adding = null;

    public int AddProxy(ref AABB aabb)
    {
        ProxyCount++;
        if (adding != null)
        {
            int slot = freePieces.Count > 0 ? freePieces.Pop() : pieceSlots++;
            if (slot == pieceTree.Length)
            {
                Array.Resize(ref pieceTree, 2 * slot);
                Array.Resize(ref pieceLocal, 2 * slot);
            }
            int local = adding.tree.AddProxy(ref aabb);
            pieceTree[slot] = adding;
            pieceLocal[slot] = local;
            adding.Add(local, FirstPieceId + slot);
            Changed(adding);
            BufferMove(FirstPieceId + slot);
            return FirstPieceId + slot;
        }
        int id = tree.AddProxy(ref aabb);
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++) if (moves[i] == proxyId) moves[i] = NullProxy;
        ProxyCount--;
        if (proxyId < FirstPieceId) { tree.RemoveProxy(proxyId); return; }
        int slot = proxyId - FirstPieceId;
        var own = pieceTree[slot];
        own.Remove(pieceLocal[slot]);
        own.tree.RemoveProxy(pieceLocal[slot]);
        pieceTree[slot] = null;
        freePieces.Push(slot);
        Changed(own);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (proxyId < FirstPieceId)
        {
            if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
            return;
        }
        int slot = proxyId - FirstPieceId;
        var own = pieceTree[slot];
        if (own.tree.MoveProxy(pieceLocal[slot], ref aabb, displacement))
        {
            BufferMove(proxyId);
            Changed(own);
        }
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    void BufferMove(int proxyId)
    {
        if (moveCount == moves.Length) Array.Resize(ref moves, 2 * moves.Length);
        moves[moveCount++] = proxyId;
    }

    void Changed(OwnTree own)
    {
        if (own.changed) return;
        own.changed = true;
        changed.Add(own);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        if (proxyId < FirstPieceId) tree.SetUserData(proxyId, proxy);
        else pieceTree[proxyId - FirstPieceId].tree.SetUserData(pieceLocal[proxyId - FirstPieceId], proxy);
    }

    public FixtureProxy GetProxy(int proxyId) =>
        proxyId < FirstPieceId ? tree.GetUserData(proxyId) : pieceTree[proxyId - FirstPieceId].tree.GetUserData(pieceLocal[proxyId - FirstPieceId]);

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        if (proxyId < FirstPieceId) tree.GetFatAABB(proxyId, out aabb);
        else pieceTree[proxyId - FirstPieceId].tree.GetFatAABB(pieceLocal[proxyId - FirstPieceId], out aabb);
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
        foreach (var own in ownTrees.Values) { own.tree.ShiftOrigin(newOrigin); Changed(own); }
    }

    /// <summary>Fits each changed own tree's stand-in box around its pieces again (or drops it with the last piece).</summary>
    void RefreshStandIns()
    {
        foreach (var own in changed)
        {
            own.changed = false;
            if (own.count == 0)
            {
                if (own.standIn != NullProxy) { standIns.Remove(own.standIn); tree.RemoveProxy(own.standIn); own.standIn = NullProxy; }
                ownTrees.Remove(own.body);
                continue;
            }
            var box = own.Bounds();
            if (own.standIn != NullProxy)
            {
                var fat = tree.GetFatAABB(own.standIn);
                // kept while it holds the pieces and is not much larger than they are
                if (fat.Contains(ref box) && Area(fat) <= 2f * Area(box) + 1f) continue;
                standIns.Remove(own.standIn);
                tree.RemoveProxy(own.standIn);
            }
            own.standIn = tree.AddProxy(ref box);
            standIns[own.standIn] = own;
        }
        changed.Clear();
    }

    static float Area(in AABB b) => (b.UpperBound.X - b.LowerBound.X) * (b.UpperBound.Y - b.LowerBound.Y);

    bool IsStandIn(int proxyId, out OwnTree own)
    {
        own = null;
        return standIns.Count > 0 && tree.GetUserData(proxyId).Fixture == null && standIns.TryGetValue(proxyId, out own);
    }

    // a query from outside: the pieces of an own tree are reported as any proxy
    BroadPhaseQueryCallback userQuery;
    OwnTree userOwn;
    bool userQueryGoesOn;

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        if (ownTrees.Count == 0) { tree.Query(callback, ref aabb); return; }
        RefreshStandIns();
        var (outerQuery, outerBox) = (userQuery, queryBox);
        userQuery = callback;
        queryBox = aabb;
        tree.Query(userQueryCallback, ref aabb);
        (userQuery, queryBox) = (outerQuery, outerBox);
    }

    bool OnUserQuery(int proxyId)
    {
        if (!IsStandIn(proxyId, out var own)) return userQuery(proxyId);
        var outer = userOwn;
        userOwn = own;
        userQueryGoesOn = true;
        own.tree.Query(userPieceQueryCallback, ref queryBox);
        userOwn = outer;
        return userQueryGoesOn;
    }

    bool OnUserPieceQuery(int local)
    {
        userQueryGoesOn = userQuery(userOwn.GlobalId(local));
        return userQueryGoesOn;
    }

    BroadPhaseRayCastCallback userRay;
    float rayFraction;
    bool rayStopped;

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        if (ownTrees.Count == 0) { tree.RayCast(callback, ref input); return; }
        RefreshStandIns();
        var outer = userRay;
        userRay = callback;
        tree.RayCast(userRayCallback, ref input);
        userRay = outer;
    }

    float OnUserRay(ref RayCastInput input, int proxyId)
    {
        if (!IsStandIn(proxyId, out var own)) return userRay(ref input, proxyId);
        // the pieces clip the ray as leaves of the shared tree would; the shortest clip goes back out
        var outer = userOwn;
        userOwn = own;
        rayFraction = input.MaxFraction;
        rayStopped = false;
        own.tree.RayCast(userPieceRayCallback, ref input);
        userOwn = outer;
        return rayStopped ? 0f : rayFraction;
    }

    float OnUserPieceRay(ref RayCastInput input, int local)
    {
        float value = userRay(ref input, userOwn.GlobalId(local));
        if (value == 0f) rayStopped = true;
        else if (value > 0f && value < rayFraction) rayFraction = value;
        return value;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (ownTrees.Count > 0 || changed.Count > 0) RefreshStandIns();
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
        if (body == null && IsStandIn(proxyId, out var own))
        {
            if (own.body != queryBody) { userOwn = own; own.tree.Query(pieceQueryCallback, ref queryBox); userOwn = null; }
            return true;
        }
        if (queryBody != null && body == queryBody) return true;
        AddPair(proxyId);
        return true;
    }

    bool OnPieceOverlap(int local)
    {
        AddPair(userOwn.GlobalId(local));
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

    /// <summary>The pieces of one body in a tree of their own, with the broad phase's id of each.</summary>
    sealed class OwnTree(Body body)
    {
        public readonly Body body = body;
        public readonly DynamicTree<FixtureProxy> tree = new();
        public int standIn = NullProxy;
        public bool changed;
        public int count;
        // by the own tree's id: the broad phase's id and the place in the list of ids in use
        int[] globalOf = new int[16], placeOf = new int[16];
        int[] used = new int[16];

        public int GlobalId(int local) => globalOf[local];

        public void Add(int local, int global)
        {
            if (local >= globalOf.Length)
            {
                int size = Math.Max(2 * globalOf.Length, local + 1);
                Array.Resize(ref globalOf, size);
                Array.Resize(ref placeOf, size);
            }
            if (count == used.Length) Array.Resize(ref used, 2 * count);
            globalOf[local] = global;
            placeOf[local] = count;
            used[count++] = local;
        }

        public void Remove(int local)
        {
            int place = placeOf[local], last = used[--count];
            used[place] = last;
            placeOf[last] = place;
        }

        /// <summary>The box around every piece's fat box.</summary>
        public AABB Bounds()
        {
            tree.GetFatAABB(used[0], out var box);
            for (int i = 1; i < count; i++)
            {
                tree.GetFatAABB(used[i], out var b);
                box.Combine(ref b);
            }
            return box;
        }
    }
}
