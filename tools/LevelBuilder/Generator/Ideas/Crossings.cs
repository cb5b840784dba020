using System.Numerics;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>The ways over a gap the generator knows; each needs a line of its own shape.</summary>
enum Crossing { Dip, StepDown, StepUp, Island }

/// <summary>
/// One crossing built into a level: its line (from the near road to the far road), where the far road
/// begins and at what height, and where that road is free of the crossing's pieces again.
/// </summary>
readonly record struct Crossed(List<Vector2> line, float r, float yFar, float clear);

/// <summary>
/// Crossings from a near road edge at l, height y: each adds its pit pieces (not the far road) and
/// returns its line. The obvious line (a flat bar at road height, a straight line to the far road)
/// fails at each where the player sees it.
/// </summary>
static class Crossings
{
    static float Pick(Random rng, float a, float b, float t, float j = 0f) =>
        MathF.Round((a + (b - a) * t + j * (float)(rng.NextDouble() * 2 - 1)) * 20f) / 20f;

    static Vector2 Foot(float edgeX, float y, float back = 0.5f) => new(edgeX - back, y - 0.03f);

    /// <summary>How wide a crossing is from its near edge to where its far road is clear, at most.</summary>
    public static float Span(Crossing c) => c switch
    {
        Crossing.StepDown => 7.0f, Crossing.Island => 7.0f, Crossing.StepUp => 4.6f, _ => 6.0f,
    };

    public static Crossed Add(Crossing c, LevelSpec s, float l, float y, float t, Random rng) => c switch
    {
        Crossing.StepDown => StepDown(s, l, y, t, rng),
        Crossing.StepUp => StepUp(s, l, y, t, rng),
        Crossing.Island => Island(s, l, y, t, rng),
        _ => Dip(s, l, y, t, rng),
    };

    static Crossed Dip(LevelSpec s, float l, float y, float t, Random rng)
    {
        float r = l + Pick(rng, 4.2f, 4.6f, t, 0.2f);
        return new(Idea.AddDip(s, l, r, y, Pick(rng, 1.2f, 1.5f, t, 0.2f), y), r, y, r);
    }

    /// <summary>
    /// A pit with a lower far road beyond it under a tall overhang that starts over the pit: a flat bar
    /// or a ramp runs into the overhang's wall, a straight slope to the flag meets it too high. The line
    /// drops steeply into the pit and runs in under the overhang onto the lower road.
    /// </summary>
    static Crossed StepDown(LevelSpec s, float l, float y, float t, Random rng)
    {
        float h = Pick(rng, 1.7f, 2.3f, t, 0.15f), w = Pick(rng, 3.6f, 3.8f, t, 0.1f), len = Pick(rng, 2.4f, 3.0f, t, 0.2f);
        float r = l + w, low = y - h;
        s.Block(r - 1.0f, low + 1.25f, r + len, y + 3.5f);
        var line = new List<Vector2> { Foot(l, y, 0.6f), new(l + 0.2f, y - 0.08f), new(r - 1.2f, low + 0.12f), new(r + 0.6f, low + 0.04f) };
        return new(line, r, low, r + len);
    }

    /// <summary>
    /// A higher far road whose edge juts out over the pit as a lip, the pit's near half under a low
    /// ceiling: a ramp from the road runs the car into the ceiling, a flat bar or a straight slope to the
    /// flag meets the lip from below. The line runs flat under the ceiling, then climbs steeply over the lip.
    /// </summary>
    static Crossed StepUp(LevelSpec s, float l, float y, float t, Random rng)
    {
        float h = Pick(rng, 1.0f, 1.2f, t, 0.08f), w = Pick(rng, 4.0f, 4.2f, t, 0.1f), m = l + Pick(rng, 1.5f, 1.6f, t, 0.1f);
        float r = l + w, top = y + h, lip = r - 0.7f;
        s.Ceiling(l - 1.6f, m, y + 1.15f).Block(lip, top - 0.3f, r + 0.2f, top);
        var line = new List<Vector2> { Foot(l, y), new(l + 0.2f, y + 0.03f), new(m + 0.1f, y + 0.03f), new(lip - 0.05f, top + 0.1f), new(r + 0.4f, top + 0.05f) };
        return new(line, r, top, r + 0.8f);
    }

    /// <summary>
    /// Two gaps with a raised island between them: a flat bar stops at the island's wall, a straight line
    /// to the flag goes into it. One line climbs onto the island, lies on it and comes down to the far road.
    /// </summary>
    static Crossed Island(LevelSpec s, float l, float y, float t, Random rng)
    {
        float g1 = Pick(rng, 2.0f, 2.2f, t, 0.1f), iw = Pick(rng, 1.4f, 1.1f, t, 0.1f), g2 = Pick(rng, 2.2f, 2.6f, t, 0.15f), ih = Pick(rng, 0.75f, 0.9f, t, 0.05f);
        float a = l + g1, b = a + iw, r = b + g2, top = y + ih;
        // the island and the far road's start are roofed low: a ramp over the island, or one that ends
        // over the second gap, runs the car into a roof
        s.Ground(a, top, b, top).Ceiling(a - 0.1f, b + 0.1f, top + 1.05f).Block(r + 0.1f, y + 1.05f, r + 1.5f, y + 6.5f);
        var line = new List<Vector2> { Foot(l, y), new(l + 0.2f, y + 0.02f), new(a - 0.05f, top + 0.1f), new(b + 0.05f, top + 0.1f), new(r + 0.05f, y + 0.1f), new(r + 0.6f, y + 0.04f) };
        return new(line, r, y, r + 1.5f);
    }
}

/// <summary>One crossing alone, between the car's road and the flag's.</summary>
sealed class CrossingIdea : Idea
{
    readonly Crossing crossing;
    public CrossingIdea(Crossing crossing) { this.crossing = crossing; }
    public override string Name => crossing switch
    {
        Crossing.StepDown => "a drop in under an overhang",
        Crossing.StepUp => "flat under a ceiling, then up a step",
        Crossing.Island => "two gaps over a raised island",
        _ => "a dip under a ceiling onto a pillar",
    };
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -1.6f, -1.2f, t, 0.3f);
        float l = -Crossings.Span(crossing) / 2 - 0.4f + Pick(rng, 0f, 0f, t, 0.3f);
        var s = Start(number, Name, l - 3.3f, y, 0, y).Ground(-12, y, l, y);
        var c = Crossings.Add(crossing, s, l, y, t, rng);
        s.Ground(c.r, c.yFar, 12, c.yFar);
        s.flag = new Vector2(c.clear + Pick(rng, 1.6f, 1.2f, t, 0.2f), c.yFar);
        s.fallY = MathF.Min(y, c.yFar) - 7f;
        return s.Hint(Flat(c.line));
    }
}
