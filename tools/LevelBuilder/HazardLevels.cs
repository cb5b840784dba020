namespace Linewright.Tools.LevelBuilder;

/// <summary>Levels 13 to 30: the hazards, detectors and gadgets, first one at a time, then mixed.</summary>
static class HazardLevels
{
    public static IEnumerable<LevelSpec> All()
    {
        // 13: spikes wait at the bottom of a pit
        yield return new LevelSpec { number = 13, lesson = "spikes in a pit", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, -2f, -2).Ground(-2f, -5.5f, 2f, -5.5f).Ground(2f, -2, 12, -2)
            .Spikes(-2f, 2f, -5.5f)
            .Hint(-2.7f, -2.05f, -2.5f, -1.9f, 2.7f, -1.95f);
        // 14: a rock sits in a valley
        yield return new LevelSpec { number = 14, lesson = "a rock in a valley", car = new(-5.5f, -1.5f), flag = new(5.5f, -1.5f) }
            .Ground(-12, -1.5f, -3f, -1.5f, -0.9f, -3.8f).Ground(0.9f, -3.8f, 3f, -1.5f, 12, -1.5f)
            .Rock(0f, -3.1f, 0.95f)
            .Hint(-3.4f, -1.55f, 3.4f, -1.45f);
        // 15: a saw runs along the floor of a pit
        yield return new LevelSpec { number = 15, lesson = "a saw", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, -2f, -2).Ground(-2f, -5f, 2f, -5f).Ground(2f, -2, 12, -2)
            .Saw(0.6f, 1.2f, -1.3f, -4.4f, 1.3f, -4.4f)
            .Hint(-2.7f, -2.05f, -2.5f, -1.9f, 2.7f, -1.95f);
        // 16: a crate holds the car; the line is a ramp over it
        yield return new LevelSpec { number = 16, lesson = "a crate on the road", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, 12, -2)
            .Obstacle(1f, -2f, 0.8f, 0.55f)
            .Hint(-2.4f, -2.05f, 1.0f, -1.3f, 3.8f, -1.95f);
        // 17: a spring pad throws the car up onto a ledge
        yield return new LevelSpec { number = 17, lesson = "a spring pad", car = new(-5.5f, -2.5f), flag = new(5f, -0.5f) }
            .Ground(-12, -2.5f, -1.5f, -2.5f).Ground(1f, -2.5f, 3.6f, -2.5f).Ground(3.6f, -0.5f, 12, -0.5f)
            .Spring(2.1f, -2.5f, 0.25f)
            .Hint(-2.2f, -2.55f, -2, -2.4f, 1.4f, -2.45f);
        // 18: a tunnel leads up to a ledge with a gap behind it
        yield return new LevelSpec { number = 18, lesson = "a tunnel", car = new(-5.5f, -2f), flag = new(5.5f, 0.5f) }
            .Ground(-12, -2, -1.2f, -2).Ground(-0.5f, 0.5f, 2.4f, 0.5f).Ground(4f, 0.5f, 12, 0.5f)
            .Tunnels(-2.2f, -2f, 0.4f, 0.5f)
            .Hint(1.9f, 0.45f, 2.1f, 0.6f, 4.6f, 0.55f);
        // 19: coins hang over the gap
        yield return new LevelSpec { number = 19, lesson = "coins", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, -2.2f, -2).Ground(2.2f, -2, 12, -2)
            .Coins(-1.4f, -1.35f, 0f, -1.35f, 1.4f, -1.35f)
            .Hint(-2.9f, -2.05f, -2.7f, -1.9f, 2.9f, -1.95f);
        // 20: a pedestrian walks in the pit below the road
        yield return new LevelSpec { number = 20, lesson = "a pedestrian", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, -2f, -2).Ground(-2f, -4.5f, 2f, -4.5f).Ground(2f, -2, 12, -2)
            .Pedestrian(0.3f, -4.5f)
            .Hint(-2.7f, -2.05f, -2.5f, -1.9f, 2.7f, -1.95f);
        // 21: the car presses a button that closes a drawbridge further on
        yield return new LevelSpec { number = 21, lesson = "a button and a drawbridge", car = new(-5.6f, -2f), flag = new(5.6f, -2f) }
            .Ground(-12, -2, -2.8f, -2).Ground(-0.6f, -2, 1.6f, -2).Ground(4f, -2, 12, -2)
            .Drawbridge(0.5f, -2f, 1.6f, 4f, -2f)
            .Hint(-3.5f, -2.05f, -3.3f, -1.9f, 0.1f, -1.95f);
        // 22: a button raises platforms out of a pit
        yield return new LevelSpec { number = 22, lesson = "a button and lifting platforms", car = new(-5.6f, -2f), flag = new(5.6f, -2f) }
            .Ground(-12, -2, -2.6f, -2).Ground(-0.6f, -2, 1.4f, -2).Ground(4.4f, -2, 12, -2)
            .LiftingPlatforms(0.4f, -2f, -2f, -6f, 0.5f, 2.15f, 1.5f, 3.65f, 1.5f)
            .Hint(-3.3f, -2.05f, -3.1f, -1.9f, 0.1f, -1.95f);
        // 23: a button fires a cannon that blows up the rock in the way
        yield return new LevelSpec { number = 23, lesson = "a cannon", car = new(-5.6f, -2f), flag = new(4.2f, -2f) }
            .Ground(-12, -2, -2.4f, -2).Ground(0f, -2, 12, -2)
            .Rock(2.6f, -1.3f, 0.7f, canExplode: true)
            .Cannon(0.9f, -2f, 5.9f, -1.55f, 180f, 9f)
            .Hint(-3.1f, -2.05f, -2.9f, -1.9f, 0.7f, -1.95f);
        // 24: a blue car has its own flag; both must arrive
        yield return new LevelSpec { number = 24, lesson = "a blue car", car = new(-5.6f, -2f), flag = new(4.2f, -2f) }
            .Ground(-12, -2, -1.8f, -2).Ground(1.8f, -2, 12, -2)
            .BlueCar(-3.4f, -2f, 6.0f, -2f)
            .Hint(-2.5f, -2.05f, -2.3f, -1.9f, 2.5f, -1.95f);
        // 25: sub cars follow the main car over one bridge
        yield return new LevelSpec { number = 25, lesson = "sub cars", car = new(-4f, -2f), flag = new(5.5f, -2f) }
            .Ground(-12, -2, -1.8f, -2).Ground(1.8f, -2, 12, -2)
            .SubCar(-6.1f, -2f).SubCar(-8.2f, -2f, explodeLoses: false)
            .Hint(-2.5f, -2.05f, -2.3f, -1.9f, 2.5f, -1.95f);
        // 26: a free-draw area: the drawing falls and becomes the bridge
        yield return new LevelSpec { number = 26, lesson = "a free-draw area", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, -2f, -2).Ground(2f, -2, 12, -2)
            .FreeDrawArea(0f, -0.4f, 6.4f, 3.2f)
            .Hint(-2.7f, -1.3f, 2.7f, -1.3f);
        // 27: a bonus level full of coins
        yield return new LevelSpec { number = 27, lesson = "bonus coins", car = new(-5.5f, -2f), flag = new(5.5f, -2f), bonus = true }
            .Ground(-12, -2, -2.4f, -2).Ground(2.4f, -2, 12, -2)
            .Coins(-4f, -1.35f, -3f, -1.35f, -1.5f, -1.35f, 0f, -1.35f, 1.5f, -1.35f, 3f, -1.35f, 4f, -1.35f)
            .Hint(-3.1f, -2.05f, -2.9f, -1.9f, 3.1f, -1.95f);
        // 28: spikes below the bridge, then a spring up to the flag
        yield return new LevelSpec { number = 28, lesson = "spikes and a spring", car = new(-5.5f, -2.5f), flag = new(5f, -0.5f) }
            .Ground(-12, -2.5f, -1.5f, -2.5f).Ground(-1.5f, -5.5f, 1f, -5.5f).Ground(1f, -2.5f, 3.6f, -2.5f).Ground(3.6f, -0.5f, 12, -0.5f)
            .Spikes(-1.5f, 1f, -5.5f)
            .Spring(2.1f, -2.5f, 0.25f)
            .Coins(-0.25f, -1.85f, 3.6f, 1.2f)
            .Hint(-2.2f, -2.55f, -2, -2.4f, 1.4f, -2.45f);
        // 29: a tunnel, a saw in the gap behind its exit, and a sub car that must come along
        yield return new LevelSpec { number = 29, lesson = "a tunnel and a saw", car = new(-4.6f, -2f), flag = new(5.5f, 0.5f) }
            .Ground(-12, -2, -1.2f, -2).Ground(-0.5f, 0.5f, 2.4f, 0.5f).Ground(4f, 0.5f, 12, 0.5f)
            .Tunnels(-2.2f, -2f, 0.4f, 0.5f)
            .Saw(0.5f, 1.1f, 3.2f, -4.5f, 3.2f, -1.2f)
            .SubCar(-7f, -2f)
            .Coins(3.2f, 1.1f)
            .Hint(1.9f, 0.45f, 2.1f, 0.6f, 4.6f, 0.55f);
        // 30: a pedestrian in the pit, a button that fires the cannon at the rock in the way
        yield return new LevelSpec { number = 30, lesson = "a pedestrian, a cannon and a rock", car = new(-5.6f, -2f), flag = new(4.2f, -2f) }
            .Ground(-12, -2, -2.6f, -2).Ground(-2.6f, -4.5f, 0f, -4.5f).Ground(0f, -2, 12, -2)
            .Pedestrian(-1.4f, -4.5f)
            .Rock(2.6f, -1.3f, 0.7f, canExplode: true)
            .Cannon(0.9f, -2f, 5.9f, -1.55f, 180f, 9f)
            .Coins(-1.3f, -1.35f, 1.6f, -1.35f)
            .Hint(-3.3f, -2.05f, -3.1f, -1.9f, 0.7f, -1.95f);
    }
}
