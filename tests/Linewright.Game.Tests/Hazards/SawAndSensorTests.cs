/*
 * Tests a saw blade that travels along a path of points and a sensor on a car's roof that explodes
 * the car on certain tags. The saw tests share a helper that builds the rig, and then compare the
 * blade's position with where it should be after a given time. The sensor test drops a tagged slab
 * and checks the car and the sensor object together.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Hazards;

public class SawAndSensorTests
{
    /// <summary>
    /// Builds the points in argument order, which is the order the blade visits them, and adds
    /// MovingSaw last so that its path and blade already exist.
    /// </summary>
    static (MovingSaw saw, SceneObject blade) Saw(TestGame g, params Vector2[] path)
    {
        var rig = g.Add("SawRig", 0, 0);
        var points = g.World.CreateObject("Path", rig.transform);
        foreach (var p in path) g.World.CreateObject("Point", points.transform).transform.position = new Vector3(p, 0);
        var blade = g.World.CreateObject("Saw", rig.transform);
        blade.Body(RigidbodyType2D.Kinematic);
        blade.AddComponent(new CircleCollider2D { radius = 0.4f, isTrigger = true });
        blade.AddComponent<MovingSawCollider>();
        var saw = (MovingSaw)rig.AddComponent(new MovingSaw { MovingObj = blade.transform, pointsDad = points.transform, movingTime = 1f });
        return (saw, blade);
    }

    [Fact]
    public void TheSawLoopsThroughItsPointsOneLegPerMovingTime()
    {
        using var g = Props.Level1();
        var (_, blade) = Saw(g, new(2f, 2f), new(4f, 2f), new(4f, 4f));
        g.Frames(1);
        Assert.Equal(2f, blade.transform.position.X, 1);
        // Each check falls halfway along a leg: x near 3 between 2 and 4, then y near 3 on the way
        // up, then (3, 3) on the diagonal back. The 0.15 margin absorbs frames spent turning.
        g.Seconds(0.5f);
        Assert.InRange(blade.transform.position.X, 2.85f, 3.15f);
        g.Seconds(1f);
        Assert.InRange(blade.transform.position.Y, 2.85f, 3.15f);
        // from the last point back to the first (the turn at each point takes a frame)
        g.Seconds(1f);
        Assert.InRange(blade.transform.position.X, 2.85f, 3.15f);
        Assert.InRange(blade.transform.position.Y, 2.85f, 3.15f);
    }

    [Fact]
    public void ASawWithOnePointStandsStillAndSaysWhy()
    {
        using var g = Props.Level1();
        var (saw, blade) = Saw(g, new Vector2(2f, 2f));
        // The blade is moved off its only point, so that standing still can be told apart from
        // being placed on (2, 2).
        blade.transform.position = new Vector3(5f, 5f, 0);
        g.Seconds(0.5f);
        Assert.False(saw.IsValid);
        Assert.Equal(new Vector3(5f, 5f, 0), blade.transform.position);
        Assert.True(g.LogHas("MOVING SAW"));
    }

    [Fact]
    public void TheBladeExplodesACarItReaches()
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var y = car.transform.position.Y;
        Saw(g, new(-1.8f, y), new(-4.5f, y));
        Assert.True(g.Session.RunUntil(() => car.HasExploded, 2f));
        Assert.Equal("saw", g.Game.lossCause);
    }

    [Theory]
    [InlineData("CanDraw", true)]
    [InlineData("Car", false)]       // the first tag of the list never explodes the car
    [InlineData("Untagged", false)]
    public void TheCrashSensorExplodesItsCarOnceOnListedTagsAfterTheFirst(string tag, bool explodes)
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var sensorObj = g.World.CreateObject("RoofSensor", car.transform);
        sensorObj.transform.localPosition = new Vector3(0, 0.6f, 0);
        sensorObj.Box(0.6f, 0.1f);
        // Car is at index 0 and is ignored, while CanDraw at index 1 triggers the explosion.
        // Untagged is not listed at all.
        sensorObj.AddComponent(new CollisionDetector { listTagCollider = new[] { "Car", "CanDraw" }, car = car });
        // a slab dropped onto the roof
        g.Crate(tag, car.transform.position.X, car.transform.position.Y + 1.2f, 0.5f);
        g.Seconds(0.6f);
        Assert.Equal(explodes, car.HasExploded);
        // The sensor object goes away along with the explosion, so it cannot fire a second time.
        Assert.Equal(explodes, sensorObj.isDestroyed);
    }
}
