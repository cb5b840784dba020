using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// Aether's dynamic-tree broad phase, except that two pieces of one body never become a pair: Aether
/// drops such a pair anyway once reported, but a bent beam of hundreds of pieces lying across itself
/// gives tens of thousands of them, to buffer and sort, whenever the beam is placed or moves. The pairs
/// of different bodies come out as Aether's own broad phase reports them, in the same order.
/// </summary>
internal sealed class SeparateBodiesBroadPhase : IBroadPhase
{
    const int NullProxy = -1;
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly BroadPhaseQueryCallback queryCallback;
    int[] moves = new int[16];
    int moveCount;
    Pair[] pairs = new Pair[16];
    int pairCount;
    // the update that last queried each proxy, so a proxy moved twice is queried once
    int[] queriedIn = new int[16];
    int update;
    int queryProxy;
    Body queryBody;

    public SeparateBodiesBroadPhase() => queryCallback = OnOverlap;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++) if (moves[i] == proxyId) moves[i] = NullProxy;
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    void BufferMove(int proxyId)
    {
        if (moveCount == moves.Length) Array.Resize(ref moves, 2 * moves.Length);
        moves[moveCount++] = proxyId;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);
    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVec newOrigin) => tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        update++;
        for (int j = 0; j < moveCount; j++)
        {
            int id = moves[j];
            if (id == NullProxy) continue;
            if (id >= queriedIn.Length) Array.Resize(ref queriedIn, Math.Max(2 * queriedIn.Length, id + 1));
            if (queriedIn[id] == update) continue; // the same query again finds the same pairs
            queriedIn[id] = update;
            queryProxy = id;
            queryBody = tree.GetUserData(id).Fixture?.Body;
            var fat = tree.GetFatAABB(id);
            tree.Query(queryCallback, ref fat);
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

    bool OnOverlap(int proxyId)
    {
        if (proxyId == queryProxy) return true;
        if (queryBody != null && tree.GetUserData(proxyId).Fixture?.Body == queryBody) return true;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, 2 * pairs.Length);
        pairs[pairCount++] = new Pair(Math.Min(proxyId, queryProxy), Math.Max(proxyId, queryProxy));
        return true;
    }

    /// <summary>Ordered by the larger id, then the smaller: the order Aether tells its pairs in.</summary>
    readonly record struct Pair(int a, int b) : IComparable<Pair>
    {
        public int CompareTo(Pair other) => b != other.b ? b.CompareTo(other.b) : a.CompareTo(other.a);
    }
}
