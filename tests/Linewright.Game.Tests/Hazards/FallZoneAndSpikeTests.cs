using Linewright.Game.Vehicle;

namespace Linewright.Game.Tests.Hazards;

public class FallZoneAndSpikeTests
{
    [Theory]
    [InlineData(false, false, true, true)]   // the wheel's car explodes
    [InlineData(false, true, false, true)]   // reset instead: no explosion, but lost
    [InlineData(true, true, false, true)]    // a reset loses even for a sub car
    [InlineData(true, false, true, false)]   // a plain sub car that explodes is only removed
    public void AWheelInTheFallZoneFindsItsCarThroughTheGrandparent(bool subCar, bool subCarDoLose, bool exploded, bool lost)
    {
        using var g = Props.Level1();
        var car = subCar ? g.SubCar(-8f) : g.MainCar();
        g.Frames(2);
        // a zone that only the front wheel touches, and that only counts wheels
        var wheel = car.Wheel("FrontWheel");
        var zone = g.Add("FallZone", wheel.X, wheel.Y);
        zone.Box(0.3f, 0.3f, trigger: true);
        zone.AddComponent(new CarFallDetector { listTagCollider = new[] { "Tier" }, subCarDoLose = subCarDoLose });
        g.Frames(3);

        Assert.Equal(exploded, car.HasExploded);
        Assert.Equal(lost, g.Game.isLevelDone);
        if (lost) Assert.Equal("fall", g.Game.lossCause);
        Assert.Contains(ServiceDoubles.Effects.Played, p => p.tag == "Explode");
    }

    [Fact]
    public void TheShippedFallZoneSwallowsACarThatDrivesOffTheEdge()
    {
        using var g = Props.Level1();
        g.Draw.TriggerCar();
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 6f));
        Assert.Equal("fall", g.Game.lossCause);
        Assert.True(g.MainCar().HasExploded);
    }

    [Theory]
    [InlineData("Tier", 0.2f, true)]
    [InlineData("Car", 0.2f, false)]   // a low strip is touched by the wheels only
    [InlineData("Car", 1.4f, true)]
    [InlineData("Obstacle", 1.4f, false)]
    public void SpikesExplodeACarByTheListedTags(string listed, float height, bool explodes)
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        // spikes on the road just ahead of the parked car
        var spikes = g.Add("Spikes", -3.6f, -2f + height / 2, "Spikes");
        spikes.Box(0.6f, height);
        spikes.AddComponent(new Spike { listTagCollider = new[] { listed } });
        car.Move();
        g.Session.RunUntil(() => g.Game.isLevelDone, 1.5f);
        Assert.Equal(explodes, car.HasExploded);
        Assert.Equal(explodes, g.Game.isLevelDone);
        if (explodes) Assert.Equal("spikes", g.Game.lossCause);
    }
}
