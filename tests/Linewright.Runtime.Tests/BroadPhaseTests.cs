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
    static World Scene(IBroadPhase broadPhase, bool teleport)
    {
        var w = broadPhase == null ? new World(new AVec(0, -9.8f)) : new World(broadPhase) { Gravity = new AVec(0, -9.8f) };
        var ground = w.CreateBody(new AVec(0, 0), 0, BodyType.Static);
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(20, 0.5f), 1f));
        var coil = w.CreateBody(teleport ? AVec.Zero : new AVec(0.5f, 2.5f), 0, BodyType.Dynamic);
        const float step = 0.42f;
        for (int i = 0; i < 300; i++)
        {
            float a = i * step, b = (i + 1) * step;
            var p = new AVec(MathF.Sin(a) + 0.012f * i, -MathF.Cos(a));
            var q = new AVec(MathF.Sin(b) + 0.012f * (i + 1), -MathF.Cos(b));
            var d = q - p;
            var box = PolygonTools.CreateRectangle(d.Length() / 2 + 0.05f, 0.05f, (p + q) / 2, MathF.Atan2(d.Y, d.X));
            coil.CreateFixture(new PolygonShape(box, 1f));
        }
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
}
