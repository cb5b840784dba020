/*
 * Tests pairs of linked tunnels that move an object from one zone to the other's exit. The crate
 * tests drop objects through a zone high above the ground and tell from the sign of x whether they
 * were carried; the car test drives through at road level. Much of it concerns teleObject, the
 * object each end last handled, which stops an arrival from being sent straight back.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Hazards;

public class TunnelTests
{
    /// <summary>Tunnel A high up on the left, B on the right; B's exit lies inside B's own zone.</summary>
    static (Tunnel a, Tunnel b) Pair(TestGame g, bool oneTime = false)
    {
        var ao = g.Add("Tunnel A", -3f, 4f); ao.Box(1f, 1f, trigger: true);
        var bo = g.Add("Tunnel B", 3f, 4f); bo.Box(1f, 1f, trigger: true);
        var a = new Tunnel { listTag = new[] { "Crate" }, isOneTime = oneTime };
        var b = new Tunnel { listTag = new[] { "Crate" }, isOneTime = oneTime };
        // Each tunnel needs a reference to the other, so both are created and linked before either
        // is attached to its object.
        a.otherTunnel = b; a.otherTunnelTrans = bo.transform;
        b.otherTunnel = a; b.otherTunnelTrans = ao.transform;
        ao.AddComponent(a); bo.AddComponent(b);
        return (a, b);
    }

    static void DropOver(SceneObject crate, float x)
    {
        // Starts 1 above the zone's top edge at 4.5 and clears the old speed, so a repeated drop
        // falls the same way as a new crate.
        crate.transform.position = new Vector3(x, 5.5f, 0);
        crate.GetComponent<Linewright.Runtime.Physics.Rigidbody2D>().velocity = Vector2.Zero;
    }

    [Fact]
    public void AnObjectIsNotSentBackNorCarriedAgainUntilAnotherPasses()
    {
        using var g = Props.Level1();
        var (a, b) = Pair(g);
        var first = g.Crate("Crate", -3f, 5.5f).sceneObject;
        g.Frames(40);
        // it came out inside B, and B did not return it
        Assert.True(first.transform.position.X > 2f);
        // Both ends hold the first crate after one trip. While they do, A lets it fall through,
        // which is why the next drop ends at x below -2. The second crate replaces it in
        // teleObject and so frees the first to ride again.
        Assert.Same(first, a.teleObject);
        Assert.Same(first, b.teleObject);

        g.Seconds(1.5f);
        DropOver(first, -3f);
        g.Frames(40);
        Assert.True(first.transform.position.X < -2f);

        // another object passes, so the first one rides again
        var second = g.Crate("Crate", -3f, 5.5f).sceneObject;
        g.Frames(40);
        Assert.True(second.transform.position.X > 2f);
        g.Seconds(1.5f);
        DropOver(first, -3f);
        g.Frames(40);
        Assert.True(first.transform.position.X > 2f);
    }

    [Fact]
    public void AOneTimeTunnelClosesAfterItsFirstEntry()
    {
        using var g = Props.Level1();
        var (a, b) = Pair(g, oneTime: true);
        var untagged = g.Crate("Other", -3f, 5.5f).sceneObject;
        g.Frames(40);
        // a tag it does not carry neither rides nor closes it
        Assert.True(untagged.transform.position.X < -2f);
        Assert.True(a.GetComponent<Linewright.Runtime.Physics.BoxCollider2D>().enabled);

        g.Crate("Crate", -3f, 5.5f);
        g.Frames(40);
        Assert.False(a.GetComponent<Linewright.Runtime.Physics.BoxCollider2D>().enabled);
        // B closed too: its arrival counted as an entry there
        Assert.False(b.GetComponent<Linewright.Runtime.Physics.BoxCollider2D>().enabled);
    }

    [Fact]
    public void ACarRidesThroughWithItsWheels()
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var ao = g.Add("Tunnel A", -3.4f, -1.4f); ao.Box(0.4f, 1.2f, trigger: true);
        var bo = g.Add("Tunnel B", 3f, -1.4f); bo.Box(0.4f, 1.2f, trigger: true);
        // Here the exit at x = 4 lies outside B's zone, which ends at 3.2, unlike in the crate
        // pairs.
        var exit = g.Add("Exit", 4f, -1.3f);
        var b = new Tunnel();
        var a = new Tunnel { otherTunnel = b, otherTunnelTrans = exit.transform };
        b.otherTunnel = a; b.otherTunnelTrans = ao.transform;
        ao.AddComponent(a); bo.AddComponent(b);
        car.Move();
        Assert.True(g.Session.RunUntil(() => car.transform.position.X > 3.5f, 2f));
        g.Frames(10);
        // The front wheel must still be 0.4 to 0.7 ahead of the body; if only the body had been
        // moved, the wheel would be left near A.
        Assert.InRange(car.Wheel("FrontWheel").X - car.transform.position.X, 0.4f, 0.7f);
        Assert.False(car.HasExploded);
    }
}
