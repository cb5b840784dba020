namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>One planned level: its idea, its difficulty (0 easy to 1 hard) and whether it is a bonus level.</summary>
sealed record PlanEntry(int number, string idea, float difficulty, bool bonus, Func<int, float, Random, LevelSpec> build);

/// <summary>
/// The order of the 275 levels: the ten teaching levels, then eleven blocks of 25. Each block brings its
/// new ideas alone and easy first, then mixes them with the earlier ones while the difficulty climbs;
/// every new idea starts a dip in the difficulty, and a bonus level comes every twelve levels.
/// </summary>
static class LevelPlan
{
    public const int Count = 275;
    public const int TeachingLevels = 10;
    /// <summary>The hand-made teaching levels (the line itself: gaps, steps, slopes, slow and fast cars).</summary>
    public const int HandMade = TeachingLevels;
    public const int BonusEvery = 12;

    /// <summary>
    /// The new ideas of each block of 25 from level 11 on; a block without one mixes the ideas so far.
    /// Only ideas that pass the judge are planned (<see cref="IdeaStatus.Passing"/>).
    /// </summary>
    static readonly string[][] Blocks =
    {
        new[] { "StepDown", "StepUp", "Dip" },
        new[] { "HopSpikes", "SpikeDrop", "Window", "HopRock" },
        new[] { "Spring", "HopCrate" },
        new[] { "Island", "Tunnel" },
        new[] { "Drawbridge", "Lift" },
        new[] { "HopSaw" },
        new[] { "HopPedestrian" },
        new[] { "Cannon", "BlueCar" },
        new[] { "Convoy1", "Convoy2" },
        new[] { "Board" },
        new string[0],
    };

    /// <summary>Ideas a level falls back on when every try of its own idea failed.</summary>
    public static readonly string[] Fallbacks = { "Spring", "StepDown", "Island", "StepUp", "HopCrate", "HopRock", "Cannon" };

    public static IEnumerable<PlanEntry> Entries()
    {
        var handMade = Levels.All().ToDictionary(l => l.number);
        for (int n = 1; n <= HandMade; n++)
        {
            int k = n;
            yield return new PlanEntry(n, "hand-made: " + handMade[k].lesson, 0f, handMade[k].bonus, (_, _, _) => Levels.All().First(l => l.number == k));
        }
        var known = new List<string>();
        int number = HandMade + 1;
        for (int b = 0; b < Blocks.Length; b++)
        {
            var fresh = Blocks[b];
            var queue = new Queue<(string idea, float t)>();
            // each new idea alone and easy, then once a little harder, before the mix
            foreach (var idea in fresh) { queue.Enqueue((idea, 0f)); queue.Enqueue((idea, 0.15f)); }
            known.AddRange(fresh);
            // the first block is the rest of the first 25 levels
            int size = b == 0 ? 25 - TeachingLevels : 25;
            for (int i = 0; number <= Count && i < size; i++, number++)
            {
                if (number % BonusEvery == 0)
                {
                    yield return new PlanEntry(number, "Bonus", 0.2f, true, Catalogue.Get("Bonus").Build);
                    continue;
                }
                string name; float t;
                if (queue.Count > 0) (name, t) = queue.Dequeue();
                else
                {
                    // the mix: the block's own ideas every other level, the earlier ones in turn between
                    name = fresh.Length > 0 && i % 2 == 0 ? fresh[i / 2 % fresh.Length] : known[(i * 7 + b * 3) % known.Count];
                    // harder through the game and through each block; the ordering then sorts by what was measured
                    t = Math.Clamp(0.6f * b / (Blocks.Length - 1f) + 0.4f * i / (size - 1f), 0f, 1f);
                }
                yield return new PlanEntry(number, name, t, false, Catalogue.Get(name).Build);
            }
        }
    }
}
