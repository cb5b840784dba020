using System.Numerics;
using Linewright.Tools.LevelSolver;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>
/// Where a level stands: one level's line wins another when the two lines have about the same shape at
/// about the same place, so each level is moved to the place, among the ones its layout allows, where
/// its line lies farthest from every other level's line.
/// </summary>
static class Spacing
{
    /// <summary>Points a line is compared by, evenly spaced along it.</summary>
    const int Samples = 16;
    const float StepY = 0.2f, StepX = 0.25f, MaxSideways = 1.5f;

    public static Vector2[] Resample(IReadOnlyList<Vector2> line)
    {
        var result = new Vector2[Samples];
        float total = Lines.Length(line);
        int seg = 0;
        float walked = 0;
        for (int i = 0; i < Samples; i++)
        {
            float at = total * i / (Samples - 1);
            while (seg < line.Count - 2 && walked + Vector2.Distance(line[seg], line[seg + 1]) < at) { walked += Vector2.Distance(line[seg], line[seg + 1]); seg++; }
            float len = Vector2.Distance(line[seg], line[seg + 1]);
            result[i] = len < 1e-6f ? line[seg] : Vector2.Lerp(line[seg], line[seg + 1], Math.Clamp((at - walked) / len, 0f, 1f));
        }
        return result;
    }

    /// <summary>How far apart the places offered for one level are, so that the next one is really elsewhere.</summary>
    const float PlacesApart = 0.9f;

    /// <summary>
    /// Up to count moves, on a grid within the heights a road may stand at (or the given band of them) and
    /// a little sideways, ranked by how far they put the level's line (the mean distance of evenly spaced
    /// points along both lines) from the nearest other line; each at least <see cref="PlacesApart"/> from
    /// the moves before it, so the next is really elsewhere when a place turns out to take another level's
    /// line. Ties keep the grid's order: the same input gives the same moves.
    /// </summary>
    public static List<Vector2> FarMoves(LevelSpec spec, IReadOnlyList<Vector2[]> others, float lowestRoad, float highestRoad, float sideRoom, int band, int bands, int count)
    {
        if (spec.hint.Count < 2) return new List<Vector2> { Vector2.Zero };
        var own = Resample(spec.hint);
        float low = MathF.Min(spec.car.Y, spec.flag.Y), high = MathF.Max(spec.car.Y, spec.flag.Y);
        // levels built at the same moment do not see each other: each takes its own band of heights
        float room = highestRoad - (high - low) - lowestRoad;
        if (bands > 1 && room > 0)
        {
            lowestRoad += room * band / bands;
            highestRoad = lowestRoad + room / bands + (high - low);
        }
        float left = MathF.Max(-sideRoom - spec.car.X, -MaxSideways), right = MathF.Min(sideRoom - spec.flag.X, MaxSideways);
        if (left > right) left = right = 0f;
        var scored = new List<(Vector2 move, float nearest)>();
        for (float y = lowestRoad; y <= highestRoad - (high - low) + 1e-4f; y += StepY)
            for (float x = left; x <= right + 1e-4f; x += StepX)
            {
                var move = new Vector2(MathF.Round(x * 10f) / 10f, MathF.Round((y - low) * 10f) / 10f);
                float nearest = float.MaxValue;
                foreach (var o in others)
                {
                    float d = 0;
                    for (int i = 0; i < Samples; i++) d += Vector2.Distance(own[i] + move, o[i]);
                    nearest = MathF.Min(nearest, d / Samples);
                }
                scored.Add((move, nearest));
            }
        if (scored.Count == 0) return new List<Vector2> { Vector2.Zero };
        // a stable sort: equal distances keep the grid's order, so the same input gives the same moves
        var ranked = scored.Select((s, i) => (s.move, s.nearest, i)).OrderByDescending(s => s.nearest).ThenBy(s => s.i).Select(s => s.move);
        var picked = new List<Vector2>();
        foreach (var m in ranked)
        {
            if (picked.Any(p => Vector2.Distance(p, m) < PlacesApart)) continue;
            picked.Add(m);
            if (picked.Count == count) break;
        }
        return picked;
    }
}
