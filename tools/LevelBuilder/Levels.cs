namespace Linewright.Tools.LevelBuilder;

/// <summary>The hand-made opening levels: each teaches one idea, in order.</summary>
static class Levels
{
    public static IEnumerable<LevelSpec> All()
    {
        // 1: a narrow gap
        yield return new LevelSpec { number = 1, lesson = "a narrow gap", car = new(-5f, -2f), flag = new(5f, -2f) }
            .Ground(-12, -2, -1.5f, -2).Ground(1.5f, -2, 12, -2)
            .Hint(-2.3f, -2.05f, -2.1f, -1.9f, 2.3f, -1.95f);
        // 2: a wide gap
        // the first level with ink: about one and a half times the hint's length
        yield return new LevelSpec { number = 2, lesson = "a wide gap", car = new(-5.2f, -2f), flag = new(5.2f, -2f), ink = 10f }
            .Ground(-12, -2, -2.6f, -2).Ground(2.6f, -2, 12, -2)
            .Hint(-3.4f, -2.05f, -3.2f, -1.9f, 3.4f, -1.95f);
        // 3: a step up: the line becomes a ramp
        yield return new LevelSpec { number = 3, lesson = "a step up", car = new(-5f, -3f), flag = new(4.8f, -1.5f) }
            .Ground(-12, -3, 0f, -3).Ground(0f, -1.5f, 12, -1.5f)
            .Hint(-3.2f, -3.05f, -3, -2.9f, 0f, -1.4f, 0.6f, -1.4f);
        // 4: a step down over a gap
        yield return new LevelSpec { number = 4, lesson = "a step down", car = new(-5f, -1.5f), flag = new(5f, -2.5f) }
            .Ground(-12, -1.5f, -1.3f, -1.5f).Ground(1.3f, -2.5f, 12, -2.5f)
            .Hint(-3.4f, -1.55f, -1, -1.45f, 2.6f, -2.45f);
        // 5: a slope up to a gap
        yield return new LevelSpec { number = 5, lesson = "a slope", car = new(-6f, -3f), flag = new(5f, -1.8f) }
            .Ground(-12, -3, -5f, -3, -2.2f, -1.8f, -1.3f, -1.8f).Ground(1.6f, -1.8f, 12, -1.8f)
            .Hint(-1.9f, -1.85f, -1.7f, -1.7f, 2.3f, -1.75f);
        // 6: a deep pit that swallows the car
        yield return new LevelSpec { number = 6, lesson = "a fall into a fall zone", car = new(-5f, -1.5f), flag = new(5f, -1.5f), fallY = -9f }
            .Ground(-12, -1.5f, -2f, -1.5f).Ground(2.2f, -1.5f, 12, -1.5f)
            .Hint(-2.8f, -1.55f, -2.6f, -1.4f, 3, -1.45f);
        // 7: two gaps, one line over the pillar between them
        yield return new LevelSpec { number = 7, lesson = "two gaps", car = new(-5.5f, -2f), flag = new(5.5f, -2f) }
            .Ground(-12, -2, -3f, -2).Ground(-0.6f, -2, 0.6f, -2).Ground(3f, -2, 12, -2)
            .Hint(-3.7f, -2.05f, -3.5f, -1.9f, 3.7f, -1.95f);
        // 8: the flag stands on a ledge
        yield return new LevelSpec { number = 8, lesson = "a flag on a ledge", car = new(-5.5f, -3f), flag = new(4.6f, 0f) }
            .Ground(-12, -3, 1.5f, -3).Ground(1.5f, 0f, 12, 0f)
            .Hint(-3.4f, -3.05f, -3.2f, -2.9f, 1.5f, 0.1f, 2.2f, 0.1f);
        // 9: a slow car needs a short, safe bridge
        yield return new LevelSpec { number = 9, lesson = "a slow car", speed = "slow", car = new(-3.5f, -2f), flag = new(3.6f, -2f) }
            .Ground(-12, -2, -1.2f, -2).Ground(1.6f, -2, 12, -2)
            .Hint(-1.9f, -2.05f, -1.7f, -1.9f, 2.3f, -1.95f);
        // 10: a fast car over a wide gap
        yield return new LevelSpec { number = 10, lesson = "a fast car", speed = "fast", car = new(-5.5f, -2.5f), flag = new(5.5f, -2.5f) }
            .Ground(-12, -2.5f, -2.2f, -2.5f).Ground(2.8f, -2.5f, 12, -2.5f)
            .Hint(-2.9f, -2.55f, -2.7f, -2.4f, 3.5f, -2.45f);
        // 11: a valley between two slopes
        yield return new LevelSpec { number = 11, lesson = "a valley", car = new(-5.5f, -1f), flag = new(5.5f, -1f) }
            .Ground(-12, -1, -4f, -1, -1.6f, -3.5f).Ground(1.6f, -3.5f, 4f, -1, 12, -1)
            .Hint(-4.4f, -1.05f, 4.4f, -0.95f);
        // 12: a long span with a low pillar to rest on
        yield return new LevelSpec { number = 12, lesson = "a long span", speed = "medium", car = new(-5.8f, -1.5f), flag = new(5.6f, -1.5f) }
            .Ground(-12, -1.5f, -3.2f, -1.5f).Ground(-0.4f, -2.6f, 0.4f, -2.6f).Ground(3.2f, -1.5f, 12, -1.5f)
            .Hint(-3.9f, -1.55f, -3.7f, -1.4f, 3.9f, -1.45f);

        foreach (var level in HazardLevels.All()) yield return level;
    }
}
