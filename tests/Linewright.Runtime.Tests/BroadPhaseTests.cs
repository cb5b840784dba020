using Linewright.Runtime.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Tests;

/// <summary>
/// The broad phase that leaves out pairs within one body plays a world exactly as Aether's own does:
/// the same contacts in the same order, the same poses bit for bit.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>A coil of small boxes on one body (lying across itself), dropped on a ground with a few loose crates.</summary>
    static World Scene(IBroadPhase broadPhase, bool teleport, bool apart = false)
    {
        var w = broadPhase == null ? new World(new AVec(0, -9.8f)) : new World(broadPhase) { Gravity = new AVec(0, -9.8f) };
        var ground = w.CreateBody(new AVec(0, 0), 0, BodyType.Static);
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(20, 0.5f), 1f));
        var coil = w.CreateBody(teleport ? AVec.Zero : new AVec(0.5f, 2.5f), 0, BodyType.Dynamic);
        const float step = 0.42f;
        var own = apart ? (SeparateBodiesBroadPhase)broadPhase : null;
        own?.BeginBodyPieces(coil);
        for (int i = 0; i < 300; i++)
        {
            float a = i * step, b = (i + 1) * step;
            var p = new AVec(MathF.Sin(a) + 0.012f * i, -MathF.Cos(a));
            var q = new AVec(MathF.Sin(b) + 0.012f * (i + 1), -MathF.Cos(b));
            var d = q - p;
            var box = PolygonTools.CreateRectangle(d.Length() / 2 + 0.05f, 0.05f, (p + q) / 2, MathF.Atan2(d.Y, d.X));
            coil.CreateFixture(new PolygonShape(box, 1f));
        }
        own?.EndBodyPieces();
        for (int i = 0; i < 6; i++)
            w.CreateBody(new AVec(-4 + 1.3f * i, 1 + 0.7f * (i % 3)), 0.3f * i, BodyType.Dynamic)
                .CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.4f, 0.3f), 1f));
        // placed after its pieces, as the game places a beam on release: every piece moves at once
        if (teleport) coil.SetTransform(new AVec(0.5f, 2.5f), 0.1f);
        return w;
    }

    static List<string> Contacts(World w)
    {
        var list = new List<string>();
        foreach (var c in w.ContactManager.ContactList)
            list.Add($"{w.BodyList.IndexOf(c.FixtureA.Body)}.{c.FixtureA.Body.FixtureList.IndexOf(c.FixtureA)}-{w.BodyList.IndexOf(c.FixtureB.Body)}.{c.FixtureB.Body.FixtureList.IndexOf(c.FixtureB)} {c.IsTouching}");
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlaysAsAethersOwnBroadPhase(bool teleport)
    {
        var theirs = Scene(null, teleport);
        var ours = Scene(new SeparateBodiesBroadPhase(), teleport);
        for (int s = 0; s < 180; s++)
        {
            theirs.Step(1 / 60f);
            ours.Step(1 / 60f);
            Assert.Equal(Contacts(theirs), Contacts(ours));
            for (int i = 0; i < theirs.BodyList.Count; i++)
            {
                Assert.Equal(theirs.BodyList[i].Position, ours.BodyList[i].Position);
                Assert.Equal(theirs.BodyList[i].Rotation, ours.BodyList[i].Rotation);
            }
        }
        // the coil came to rest on the ground, touching it and the crates
        Assert.Contains(Contacts(ours), c => c.StartsWith("0.") && c.EndsWith("True") || c.Contains("-0.") && c.EndsWith("True"));
        Assert.Equal(theirs.ContactCount, ours.ContactCount);
    }

    [Fact]
    public void RemovedPiecesAndQueriesBehaveAsAethers()
    {
        var theirs = Scene(null, true);
        var ours = Scene(new SeparateBodiesBroadPhase(), true);
        foreach (var w in new[] { theirs, ours })
        {
            w.Step(1 / 60f);
            var coil = w.BodyList[1];
            for (int i = coil.FixtureList.Count - 1; i >= 0; i -= 3) coil.Remove(coil.FixtureList[i]);
            w.Step(1 / 60f);
        }
        Assert.Equal(Contacts(theirs), Contacts(ours));
        var box = new AABB(new AVec(-2, -1), new AVec(3, 4));
        List<Fixture> Hits(World w) { var l = new List<Fixture>(); w.QueryAABB(f => { l.Add(f); return true; }, ref box); return l; }
        Assert.Equal(Hits(theirs).Select(f => f.Body.FixtureList.IndexOf(f)), Hits(ours).Select(f => f.Body.FixtureList.IndexOf(f)));
        Assert.Equal(theirs.ContactManager.BroadPhase.ProxyCount, ours.ContactManager.BroadPhase.ProxyCount);
    }

    /// <summary>The contacts as pairs of pieces whichever comes first, in a fixed order.</summary>
    static List<string> ContactSet(World w) => Contacts(w)
        .Select(c => { var parts = c.Split(' '); var ends = parts[0].Split('-').Order(StringComparer.Ordinal); return string.Join("-", ends) + " " + parts[1]; })
        .Order(StringComparer.Ordinal).ToList();

    /// <summary>A coil whose pieces are kept apart meets the same pieces of the same bodies as in the tree, but never itself.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PiecesKeptApartFindTheSamePairsAsInTheTree(bool teleport)
    {
        var flat = Scene(new SeparateBodiesBroadPhase(), teleport);
        var keptApart = Scene(new SeparateBodiesBroadPhase(), teleport, apart: true);
        Assert.True(((SeparateBodiesBroadPhase)keptApart.ContactManager.BroadPhase).KeepsPiecesApart(keptApart.BodyList[1]));
        // the first search, before the solver has moved anything (pairs told in another order move bodies otherwise)
        foreach (var w in new[] { flat, keptApart }) w.BodyList[0].SetTransform(AVec.Zero, 0); // the ground stays: only a search
        Assert.NotEmpty(Contacts(flat));
        Assert.Equal(ContactSet(flat), ContactSet(keptApart));
        Assert.DoesNotContain(Contacts(keptApart), c => c.StartsWith("1.") && c.Split(' ')[0].Split('-')[1].StartsWith("1."));
        Assert.Equal(flat.ContactManager.BroadPhase.ProxyCount, keptApart.ContactManager.BroadPhase.ProxyCount);
        // a crate placed into the coil afterwards, while the coil's pieces stay where they are, finds them too
        foreach (var w in new[] { flat, keptApart })
        {
            w.CreateBody(new AVec(0.5f, 2.5f), 0, BodyType.Dynamic).CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.4f, 0.3f), 1f));
            w.BodyList[0].SetTransform(AVec.Zero, 0);
        }
        Assert.Contains(Contacts(keptApart), c => c.StartsWith("8.") && c.Contains("-1.") || c.StartsWith("1.") && c.Contains("-8."));
        Assert.Equal(ContactSet(flat), ContactSet(keptApart));

        // queries and rays from outside see the coil's pieces as any others
        var box = new AABB(new AVec(-2, -1), new AVec(3, 4));
        List<string> Hits(World w) { var l = new List<string>(); w.QueryAABB(f => { l.Add($"{w.BodyList.IndexOf(f.Body)}.{f.Body.FixtureList.IndexOf(f)}"); return true; }, ref box); return l.Order(StringComparer.Ordinal).ToList(); }
        Assert.Equal(Hits(flat), Hits(keptApart));
        (float, string) Ray(World w, AVec from, AVec to)
        {
            float nearest = 2f; string hit = null;
            w.RayCast((f, p, n, fraction) => { if (fraction < nearest) { nearest = fraction; hit = $"{w.BodyList.IndexOf(f.Body)}.{f.Body.FixtureList.IndexOf(f)}"; } return fraction; }, from, to);
            return (nearest, hit);
        }
        foreach (var (from, to) in new[] { (new AVec(-3, 2.5f), new AVec(6, 2.5f)), (new AVec(1, 6), new AVec(1, -1)), (new AVec(-5, 5), new AVec(-4.5f, 4.5f)) })
            Assert.Equal(Ray(flat, from, to), Ray(keptApart, from, to));

        // it plays on: the coil falls and comes to rest on the ground
        for (int s = 0; s < 180; s++) keptApart.Step(1 / 60f);
        Assert.Contains(Contacts(keptApart), c => (c.StartsWith("0.") && c.Contains("-1.") || c.StartsWith("1.") && c.Contains("-0.")) && c.EndsWith("True"));
        Assert.DoesNotContain(Contacts(keptApart), c => c.StartsWith("1.") && c.Split(' ')[0].Split('-')[1].StartsWith("1."));
    }

    [Fact]
    public void PiecesKeptApartLeaveWithTheirLastPiece()
    {
        var flat = Scene(new SeparateBodiesBroadPhase(), true);
        var keptApart = Scene(new SeparateBodiesBroadPhase(), true, apart: true);
        var broadPhase = (SeparateBodiesBroadPhase)keptApart.ContactManager.BroadPhase;
        foreach (var w in new[] { flat, keptApart })
        {
            w.Step(1 / 60f);
            var coil = w.BodyList[1];
            for (int i = coil.FixtureList.Count - 1; i >= 0; i -= 3) coil.Remove(coil.FixtureList[i]);
            w.Step(1 / 60f);
        }
        Assert.Equal(flat.ContactManager.BroadPhase.ProxyCount, keptApart.ContactManager.BroadPhase.ProxyCount);
        var coilBody = keptApart.BodyList[1];
        while (coilBody.FixtureList.Count > 0) coilBody.Remove(coilBody.FixtureList[^1]);
        keptApart.Step(1 / 60f);
        Assert.False(broadPhase.KeepsPiecesApart(coilBody));
        Assert.Equal(7, broadPhase.ProxyCount);
        // what stays finds only the ground and the crates
        var box = new AABB(new AVec(-30, -30), new AVec(30, 30));
        int hits = 0;
        keptApart.QueryAABB(f => { hits++; return true; }, ref box);
        Assert.Equal(7, hits);
    }

    /// <summary>A piece kept apart is fattened and moved exactly as a leaf of the tree: the boxes it pairs by are the same.</summary>
    [Fact]
    public void PiecesKeptApartKeepTheTreesFatBoxes()
    {
        var tree = new SeparateBodiesBroadPhase();
        var apart = new SeparateBodiesBroadPhase();
        apart.BeginBodyPieces(new World().CreateBody());
        var random = new Random(7);
        float R(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        var idsInTree = new List<int>(); var idsApart = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            var box = new AABB(new AVec(R(5), R(5)), 0.3f + R(0.2f), 0.2f + R(0.1f));
            idsInTree.Add(tree.AddProxy(ref box));
            idsApart.Add(apart.AddProxy(ref box));
        }
        apart.EndBodyPieces();
        // small moves stay inside the fat box, big ones and shrinking shapes leave it, displacements stretch it
        for (int step = 0; step < 400; step++)
        {
            int k = random.Next(idsInTree.Count);
            tree.GetFatAABB(idsInTree[k], out var fat);
            var centre = fat.Center + new AVec(R(step % 3 == 0 ? 0.6f : 0.05f), R(0.05f));
            var box = new AABB(centre, 0.1f + MathF.Abs(R(0.4f)), 0.1f + MathF.Abs(R(0.3f)));
            var displacement = new AVec(R(0.3f), R(0.3f));
            tree.MoveProxy(idsInTree[k], ref box, displacement);
            apart.MoveProxy(idsApart[k], ref box, displacement);
            for (int i = 0; i < idsInTree.Count; i++)
            {
                tree.GetFatAABB(idsInTree[i], out var a);
                apart.GetFatAABB(idsApart[i], out var b);
                Assert.Equal((a.LowerBound, a.UpperBound), (b.LowerBound, b.UpperBound));
            }
        }
        // removing pieces keeps the others' boxes and ids
        for (int i = idsInTree.Count - 1; i >= 0; i -= 3)
        {
            tree.RemoveProxy(idsInTree[i]); idsInTree.RemoveAt(i);
            apart.RemoveProxy(idsApart[i]); idsApart.RemoveAt(i);
        }
        for (int i = 0; i < idsInTree.Count; i++)
        {
            tree.GetFatAABB(idsInTree[i], out var a);
            apart.GetFatAABB(idsApart[i], out var b);
            Assert.Equal((a.LowerBound, a.UpperBound), (b.LowerBound, b.UpperBound));
        }
        Assert.Equal(tree.ProxyCount, apart.ProxyCount);
    }

    /// <summary>Pieces moved far, after other bodies left, are found where they are and as nothing else.</summary>
    [Fact]
    public void PiecesMovedFarAreFoundWhereTheyAre()
    {
        var w = Scene(new SeparateBodiesBroadPhase(), true, apart: true);
        w.Step(1 / 60f);
        var coil = w.BodyList[1];
        foreach (var crate in w.BodyList.Skip(2).ToList()) w.Remove(crate);
        // far away the stand-in is made again, in a place the tree has free
        coil.SetTransform(new AVec(40, 40), 0);
        w.Step(1 / 60f);
        var box = new AABB(new AVec(30, 30), new AVec(50, 50));
        var hits = new List<Fixture>();
        w.QueryAABB(f => { hits.Add(f); return true; }, ref box);
        Assert.Equal(coil.FixtureList.Count, hits.Count);
        Assert.All(hits, f => Assert.Same(coil, f.Body));
    }
}
