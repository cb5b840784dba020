using System.Numerics;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>
/// One level idea: parameters (a difficulty from 0, easy, to 1, hard) and a seeded random turned into a
/// level built around its intended line, which becomes the hint. Each idea places its pieces so that the
/// obvious line (a flat bar at road height, a straight line to the flag) fails where the player sees it.
/// </summary>
abstract class Idea
{
    public abstract string Name { get; }
    public abstract LevelSpec Build(int number, float t, Random rng);

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>A value between a and b at difficulty t, jittered by up to j either way, on a 0.05 grid.</summary>
    protected static float Pick(Random rng, float a, float b, float t, float j = 0f) =>
        MathF.Round((Lerp(a, b, t) + j * (float)(rng.NextDouble() * 2 - 1)) * 20f) / 20f;

    protected static LevelSpec Start(int number, string lesson, float carX, float y, float flagX, float flagY) =>
        new() { number = number, lesson = lesson, car = new(carX, y), flag = new(flagX, flagY), fallY = MathF.Min(y, flagY) - 7f };

    /// <summary>Where a line starts: on the road a little before its edge, just inside the surface so the press lands on it.</summary>
    protected static Vector2 Foot(float edgeX, float y, float back = 0.5f) => new(edgeX - back, y - 0.03f);

    /// <summary>
    /// A pit from l to r under a low ceiling, with a pillar to rest on: a flat bar runs the car into the
    /// ceiling, a straight slope runs it into the pit's wall. The line: down under the ceiling, onto the
    /// pillar, up the far side. Returns the line's points from the near edge to the far road.
    /// </summary>
    public static List<Vector2> AddDip(LevelSpec s, float l, float r, float y, float depth, float yFar)
    {
        float cx = (l + r) / 2;
        s.Pillar(cx, 1.4f, y - depth).Ceiling(cx - 0.5f, cx + 0.5f, MathF.Min(y, yFar) + 0.3f);
        // the bottom runs flat just above the pillar's top (a line stops at solid ground, so it must not
        // touch it) and the beam settles there; the far end comes in over the edge, not into its wall
        float bottom = y - depth + 0.2f;
        return new() { Foot(l, y, 0.7f), new(l + 0.25f, y - 0.15f), new(cx - 0.5f, bottom), new(cx + 0.5f, bottom),
            new(r + 0.05f, yFar + 0.12f), new(r + 0.7f, yFar + 0.08f) };
    }

    protected static float[] Flat(IEnumerable<Vector2> pts) => pts.SelectMany(p => new[] { p.X, p.Y }).ToArray();

    /// <summary>What places the cars that follow the yellow one: the level, whether it is the roofed crate, the x it is built from (the car's, or the crossing's near edge), the road's height, the far road's.</summary>
    protected delegate void Followers(LevelSpec s, bool roofed, float x, float y, float yFar);

    /// <summary>
    /// A level where other cars follow the yellow one over one line: the roofed crate or one of the
    /// crossings, picked by the seed; the flag stands flagPast beyond the crate's line or the crossing.
    /// </summary>
    protected static LevelSpec Followed(int number, string name, float t, Random rng, Crossing[] crossings, (float roofed, float crossing) flagPast, Followers followers)
    {
        float y = Pick(rng, -1.6f, -1.4f, t, 0.1f);
        int pick = rng.Next(crossings.Length + 1);
        if (pick == crossings.Length)
        {
            float carX = -7.3f;
            var sr = Start(number, name, carX, y, 0, y).Ground(-12, y, 12, y);
            var line = Hop.AddRoofHop(sr, carX, y, Hazard.Crate, 0.9f, Pick(rng, 5.6f, 6.2f, t, 0.2f));
            sr.flag = new Vector2(line[^1].X + flagPast.roofed, y);
            followers(sr, true, carX, y, y);
            return sr.Hint(Flat(line));
        }
        var crossing = crossings[pick];
        float l = -Crossings.Span(crossing) / 2 - 0.4f + Pick(rng, 0f, 0f, t, 0.2f);
        var s = Start(number, name, l - 3.2f, y, 0, y).Ground(-12, y, l, y);
        var c = Crossings.Add(crossing, s, l, y, t, rng);
        s.Ground(c.r, c.yFar, 12, c.yFar);
        s.flag = new Vector2(c.clear + flagPast.crossing, c.yFar);
        s.fallY = MathF.Min(y, c.yFar) - 7f;
        followers(s, false, l, y, c.yFar);
        return s.Hint(Flat(c.line));
    }
}

/// <summary>The pit under a low ceiling, alone.</summary>
sealed class Dip : Idea
{
    public override string Name => "a dip under a ceiling onto a pillar";
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -1.6f, -1.2f, t, 0.3f), half = Pick(rng, 2.2f, 3.0f, t, 0.2f);
        float depth = Pick(rng, 1.2f, 1.8f, t, 0.1f), cx = Pick(rng, 0f, 0f, t, 0.4f);
        float yFar = y;
        float l = cx - half, r = cx + half;
        var s = Start(number, Name, l - 3.4f, y, r + 2.8f, yFar).Ground(-12, y, l, y).Ground(r, yFar, 12, yFar);
        return s.Hint(Flat(AddDip(s, l, r, y, depth, yFar)));
    }
}

/// <summary>
/// A wall in the gap with a window in it, its lintel running on past the wall as a low roof, and spikes
/// where the far road begins: a flat bar or a straight line to the flag hits the wall, a ramp up through
/// the window runs the car into the roof or throws it onto the spikes. The line climbs to the sill, rests
/// on it, and comes down gently over the spikes.
/// </summary>
sealed class Window : Idea
{
    public override string Name => "through a window and down";
    /// <summary>How high the window is from its sill to the lintel.</summary>
    const float Opening = 1.75f;
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -1.8f, -1.5f, t, 0.2f), half = Pick(rng, 2.0f, 2.6f, t, 0.2f);
        float sill = Pick(rng, 0.5f, 0.9f, t, 0.1f), cx = Pick(rng, 0f, 0f, t, 0.3f), sk = Pick(rng, 1.4f, 1.8f, t, 0.1f);
        float l = cx - half, r = cx + half, end = r + sk;
        var s = Start(number, Name, l - 3.2f, y, end + 2.0f, y).Ground(-12, y, l, y).Ground(r, y, 12, y)
            .Pillar(cx, 0.6f, y + sill).Ceiling(cx - 0.3f, cx + 1.6f, y + sill + Opening).Spikes(r, end, y);
        return s.Hint(Flat(new[] { Foot(l, y), new(cx - 0.3f, y + sill + 0.1f), new(cx + 0.4f, y + sill + 0.08f),
            new(end + 0.1f, y + 0.75f), new(end + 0.8f, y - 0.03f) }));
    }
}

/// <summary>
/// A drop onto spikes: below the road's end a landing runs in under a roof that hangs lower than the road
/// and is spiked under it, and a ledge rises past the roof. A straight line from the road to the ledge
/// runs into the roof's face, a bar that falls onto the spikes meets the ledge's wall, and a car dropped
/// onto the landing rolls on onto the spikes. The line drops onto the landing, runs over the spikes
/// under the roof and climbs onto the ledge.
/// </summary>
sealed class SpikeDrop : Idea
{
    public override string Name => "a drop onto spikes";
    /// <summary>How high the roof hangs over the landing: a car on a line over the spikes fits under it.</summary>
    const float Headroom = 2.0f;
    /// <summary>How far the roof rises above the road: a ramp from the road cannot lean on its top and fly the car over it.</summary>
    const float Tall = 5.5f;
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -0.6f, -0.4f, t, 0.2f), h = Pick(rng, 2.85f, 2.9f, t, 0.05f);
        float l = Pick(rng, -3.0f, -3.4f, t, 0.2f), face = l + Pick(rng, 3.1f, 2.9f, t, 0.1f), sw = Pick(rng, 1.8f, 2.4f, t, 0.1f);
        float low = y - h, over = low + 0.8f, s0 = face + 0.3f, s1 = s0 + sw, wall = s1 + 1.4f, ledge = low + Pick(rng, 1.5f, 1.5f, t, 0.05f);
        var s = Start(number, Name, l - 3f, y, wall + 2.2f, ledge).Ground(-12, y, l, y).Ground(l, low, wall, low).Ground(wall, ledge, 12, ledge)
            .Spikes(s0, s1, low).Block(face, low + Headroom, s1 - 0.1f, y + Tall);
        s.fallY = low - 7f;
        return s.Hint(Flat(new[] { Foot(l, y), new(l + 0.15f, y - 0.1f), new(face - 0.5f, over + 0.25f), new(face + 0.1f, over),
            new(s1 + 0.1f, over), new(wall - 0.1f, ledge + 0.1f), new(wall + 0.2f, ledge + 0.1f), new(wall + 0.6f, ledge + 0.04f) }));
    }
}

/// <summary>What stands on the road for <see cref="Hop"/>.</summary>
enum Hazard { Spikes, Rock, Crate, Saw, Pedestrian }

/// <summary>
/// A hazard on the road with a long low roof in front of it: driving on meets the hazard, and a ramp or a
/// bridge begun near the car runs into the roof and drops flat on the road. The line starts late, under
/// the roof's far end, and humps over the hazard.
/// </summary>
sealed class Hop : Idea
{
    readonly Hazard hazard;
    public Hop(Hazard hazard) { this.hazard = hazard; }
    public override string Name => "under a low roof, then a hump over " + hazard.ToString().ToLowerInvariant();
    /// <summary>
    /// How wide the spikes past the hazard are: a straight ramp begun under the roof's end lifts the car onto
    /// the hazard and drops it there; the hump carries it over them. Past the pedestrian's far pit a narrower
    /// strip takes the car thrown over the pits by a steep ramp from the road's edge.
    /// </summary>
    const float Landing = 2.2f, PedestrianLanding = 1.2f;
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -1.8f, -1.6f, t, 0.2f), carX = Pick(rng, -7.3f, -7.3f, t, 0.15f);
        float w = hazard switch { Hazard.Spikes => Pick(rng, 2.0f, 3.0f, t, 0.2f), Hazard.Saw => Pick(rng, 1.6f, 2.4f, t, 0.2f), _ => 0.9f };
        var s = Start(number, Name, carX, y, 0, y).Ground(-12, y, 12, y);
        var line = AddRoofHop(s, carX, y, hazard, w, Pick(rng, 6.0f, 6.8f, t, 0.3f), hazard == Hazard.Pedestrian ? PedestrianLanding : Landing);
        s.flag = new Vector2(line[^1].X + Pick(rng, 1.3f, 1.0f, t, 0.1f), y);
        return s.Hint(Flat(line));
    }

    /// <summary>How high a line must pass over each hazard (its top and a little air).</summary>
    public static float Clearance(Hazard h) => h switch
    {
        Hazard.Pedestrian => 1.75f, Hazard.Rock => 1.35f, Hazard.Crate => 1.0f, Hazard.Saw => 1.2f, _ => SpikeBlock + 0.75f,
    };

    const float SpikeBlock = 0.45f;
    const float PitWidth = 1.0f;

    /// <summary>Cuts the flat road under [a, d] into the road before a, a pedestal from b to c and the road after d.</summary>
    static void CutPits(LevelSpec s, float y, float a, float b, float c, float d)
    {
        int i = s.grounds.FindIndex(g => g[0].X < a && g[^1].X > d);
        var road = s.grounds[i];
        s.grounds[i] = new List<Vector2> { road[0], new(a, y) };
        s.grounds.Add(new List<Vector2> { new(b, y), new(c, y) });
        s.grounds.Add(new List<Vector2> { new(d, y), road[^1] });
    }

    /// <summary>
    /// A low roof over the road from 3 units past the car to roofEnd past it, then the hazard, w wide, a
    /// little past the roof's end: a car lifted by a ramp begun near it meets the roof, and a bridge that
    /// ends before the hazard lies flat on the road. Returns the line: on the road under the roof's end, up
    /// over the hazard and down onto the road beyond; with a landing, over that much of spiked road first.
    /// </summary>
    public static List<Vector2> AddRoofHop(LevelSpec s, float carX, float y, Hazard hazard, float w, float roofEnd, float landing = 0f)
    {
        const float roofGap = 1.3f;
        float a0 = carX + 3f, a1 = carX + roofEnd;
        float up = Clearance(hazard);
        // the car climbs the hump only past the roof, at no more than about 35 degrees
        float x0 = a1 + MathF.Max(0.9f, up * 1.5f), x1 = x0 + w, hx = (x0 + x1) / 2;
        s.Ceiling(a0, a1, y + roofGap);
        switch (hazard)
        {
            // on a low block, so that a beam resting on the points lifts the car into the roof
            case Hazard.Spikes: s.Block(x0, y - 0.3f, x1, y + SpikeBlock).Spikes(x0, x1, y + SpikeBlock); break;
            case Hazard.Rock: s.Rock(hx, y + 0.6f, 0.6f); break;
            case Hazard.Crate: s.Obstacle(hx, y, w, 0.8f); break;
            case Hazard.Saw: s.Saw(0.5f, 1.0f, x0, y + 0.5f, x1, y + 0.5f); break;
            case Hazard.Pedestrian:
                // on a pedestal between two pits: a beam pushed along the road shoves the pedestrian in
                CutPits(s, y, x0 - PitWidth, x0, x1, x1 + PitWidth);
                s.Pedestrian(hx, y).HumanFall(x0 - PitWidth / 2, y - 3f, PitWidth, 2f).HumanFall(x1 + PitWidth / 2, y - 3f, PitWidth, 2f);
                break;
        }
        float down = MathF.Max(0.9f, up * 1.3f);
        var line = new List<Vector2> { new(a1 - 0.6f, y - 0.03f), new(a1 + 0.2f, y + 0.02f), new(x0 - 0.1f, y + up), new(x1 + 0.1f, y + up) };
        if (landing <= 0f) { line.Add(new(x1 + 0.1f + down, y - 0.03f)); return line; }
        // spikes where a car jumping off the hazard lands: the line comes down over them and sets down beyond
        float from = x1 + (hazard == Hazard.Pedestrian ? PitWidth : 0.3f), end = from + landing;
        s.Spikes(from, end, y);
        line.Add(new(end + 0.1f, y + 0.65f));
        line.Add(new(end + 0.8f, y - 0.03f));
        return line;
    }
}

/// <summary>
/// A spring on an island past a crossing picked by the seed (the dip, the drop under an overhang, the
/// step up over a lip), a high ledge behind it: the spring throws the
/// car up, and throws away any line that touches it. The line crosses to the island and stops short of the pad.
/// </summary>
sealed class SpringUp : Idea
{
    public override string Name => "a spring up to a ledge";
    // off the roofed island the car comes down too fast to meet the pad well
    static readonly Crossing[] Firsts = { Crossing.Dip, Crossing.StepDown, Crossing.StepUp };
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -2.6f, -2.4f, t, 0.25f);
        var first = Firsts[rng.Next(Firsts.Length)];
        float l = Pick(rng, -3.6f, -3.6f, t, 0.4f) - MathF.Max(0f, Crossings.Span(first) - 5.2f) * 0.5f;
        var s = Start(number, Name, l - 2.6f, y, 0, y).Ground(-12, y, l, y);
        var c = Crossings.Add(first, s, l, y, t, rng);
        float island = MathF.Max(c.r + 2.0f, c.clear + 1.6f), ledge = c.yFar + Pick(rng, 1.8f, 2.4f, t, 0.3f);
        s.Ground(c.r, c.yFar, island, c.yFar).Ground(island + 0.9f, ledge, 12, ledge)
            .Spring(island - 0.6f, c.yFar, Pick(rng, 0.26f, 0.3f, t, 0.01f), Pick(rng, -12f, -18f, t, 2f));
        s.flag = new Vector2(island + 2.6f, ledge);
        s.fallY = MathF.Min(y, c.yFar) - 7f;
        // out of the dip the line ends just over the edge, so that the car meets the pad at its own speed
        if (first == Crossing.Dip) c.line[^1] = new Vector2(c.r + 0.4f, c.yFar + 0.02f);
        return s.Hint(Flat(c.line));
    }
}

/// <summary>
/// A tunnel up to a shelf with a crossing picked by the seed beyond it (the drop under an overhang, the step
/// up over a lip, the roofed island): the line is needed where the tunnel comes out, not in front of the
/// car. The shelf's face is stone, so a line from the car's road stops there.
/// </summary>
sealed class TunnelUp : Idea
{
    public override string Name => "a tunnel to the far side's crossing";
    static readonly Crossing[] Crossings_ = { Crossing.StepDown, Crossing.StepUp, Crossing.Island };

    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = -3.2f, up = y + Pick(rng, 2.4f, 2.8f, t, 0.1f), face = -2.6f;
        var crossing = Crossings_[rng.Next(Crossings_.Length)];
        float l = Pick(rng, 0.2f, 0f, t, 0.1f);
        var s = Start(number, Name, -6f, y, 0, up).Ground(-12, y, face, y).Ground(face, up, l, up)
            .Block(face, y - 0.5f, face + 0.4f, up)
            .Tunnels(-3.5f, y, -2.0f, up, oneTime: true, exitDx: 0.6f);
        var c = Crossings.Add(crossing, s, l, up, t, rng);
        s.Ground(c.r, c.yFar, 12, c.yFar);
        s.flag = new Vector2(c.clear + Pick(rng, 1.6f, 1.2f, t, 0.2f), c.yFar);
        s.fallY = MathF.Min(y, c.yFar) - 7f;
        return s.Hint(Flat(c.line));
    }
}

/// <summary>What the car's first crossing opens for <see cref="Switched"/>.</summary>
enum Gadget { Drawbridge, Lift, Cannon }

/// <summary>
/// Two crossings and one line: the line takes the car over the first crossing (the dip, or a crate behind
/// a low roof) to a button, and the button closes a drawbridge, raises platforms or fires at the rock in
/// the way. Ink for one crossing only.
/// </summary>
sealed class Switched : Idea
{
    readonly Gadget gadget;
    public Switched(Gadget gadget) { this.gadget = gadget; }
    public override string Name => gadget switch { Gadget.Drawbridge => "a button closes a drawbridge", Gadget.Lift => "a button raises platforms", _ => "a button fires a cannon at a rock" };
    /// <summary>The first crossings a gadget level may open with (the roofed crate besides).</summary>
    static readonly Crossing[] Firsts = { Crossing.StepDown, Crossing.StepUp, Crossing.Island };

    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y0 = Pick(rng, -2.2f, -2.0f, t, 0.2f), y = y0;
        // the first crossing: the low roof with a crate on the road behind it, or one of the crossings
        int pick = rng.Next(Firsts.Length + 1);
        bool roofed = pick == Firsts.Length;
        LevelSpec s;
        List<Vector2> line;
        float r, clear;
        if (roofed)
        {
            float carX = Pick(rng, -7.3f, -7.3f, t, 0.1f);
            s = Start(number, Name, carX, y0, 0, y0).Ground(-12, y0, 0, y0);
            line = Hop.AddRoofHop(s, carX, y0, Hazard.Crate, 0.9f, Pick(rng, 5.4f, 5.8f, t, 0.2f));
            clear = r = line[^1].X + 0.1f;
            // the road runs on to the gadget: the first piece ends where the middle road would start
            s.grounds[0][^1] = new Vector2(r, y0);
        }
        else
        {
            var first = Firsts[pick];
            // the wide crossings start further left, so that the gadget and the flag stay in view
            float l = Pick(rng, -3.6f, -3.6f, t, 0.3f) - MathF.Max(0f, Crossings.Span(first) - 5.2f) * 0.5f;
            s = Start(number, Name, l - 3.0f, y0, 0, y).Ground(-12, y0, l, y0);
            var c = Crossings.Add(first, s, l, y0, t, rng);
            line = c.line;
            r = c.r;
            y = c.yFar;
            clear = c.clear;
        }
        s.fallY = MathF.Min(y0, y) - 7f;
        // the middle road is long, so that one straight line over both crossings costs more ink than there is
        float mid = MathF.Max(r + (roofed ? 1.6f : 2.6f), clear + 1.4f);
        s.flag = new Vector2(mid + (roofed ? 3.3f : 3.6f), y);
        switch (gadget)
        {
            case Gadget.Drawbridge:
                s.Ground(r, y, mid, y).Ground(mid + 2.4f, y, 12, y).Drawbridge(r + 0.6f, y, mid, mid + 2.4f, y);
                break;
            case Gadget.Lift:
                s.Ground(r, y, mid, y).Ground(mid + 2.6f, y, 12, y).LiftingPlatforms(r + 0.6f, y, y, y - 4f, 0.6f, mid + 1.3f, 2.4f);
                break;
            default:
                s.Ground(r, y, 12, y).Rock(mid + 1.4f, y + 0.7f, 0.7f, canExplode: true).Cannon(r + 0.6f, y, mid + 4.6f, y + 0.45f, 180f, 9f);
                break;
        }
        return s.Hint(Flat(line));
    }
}

/// <summary>
/// A blue car behind the yellow one with its own flag further on: one line over a crossing picked by the
/// seed (the roofed crate, the drop under an overhang, the roofed island) carries both cars. Like the
/// yellow car, the blue one has no roof sensor: a roof grazing the overhang on the way down is no loss.
/// </summary>
sealed class BlueCars : Idea
{
    public override string Name => "a blue car with its own flag";
    // at its easiest the step up is won by a gentle ramp from the road with two cars on it, so it is left out
    static readonly Crossing[] Crossings_ = { Crossing.StepDown, Crossing.Island };

    public override LevelSpec Build(int number, float t, Random rng) =>
        Followed(number, Name, t, rng, Crossings_, (1.6f, 1.2f), (s, roofed, x, y, yFar) =>
            s.BlueCar(roofed ? x - 3.0f : x - 6.2f, y, s.flag.X + 2.4f, yFar, crashSensor: false));
}

/// <summary>
/// Sub cars follow over one line: the roofed crate, or a crossing picked by the seed (the drop under an
/// overhang, the step up over a lip, the roofed island); the line carries the weight of all of them.
/// </summary>
sealed class Convoy : Idea
{
    readonly int subs;
    public Convoy(int subs) { this.subs = subs; }
    public override string Name => subs == 1 ? "a sub car over one line" : $"{subs} sub cars over one line";

    // over the dip a straight line wins too, so the convoys never take it
    static readonly Crossing[] Crossings_ = { Crossing.StepDown, Crossing.StepUp, Crossing.Island };

    public override LevelSpec Build(int number, float t, Random rng) =>
        Followed(number, Name, t, rng, Crossings_, (2.6f, 2.2f), (s, roofed, x, y, _) =>
        {
            for (int i = 0; i < subs; i++) s.SubCar(roofed ? x - 2.2f - 2.1f * i : x - 5.4f - 2.1f * i, y, explodeLoses: i == 0, crashSensor: false);
        });
}

/// <summary>
/// A free-draw board over a pit whose roads are paved with stone up to the car and well past the pit: no
/// line begins near it, so the drawing made on the board must fall into place as the bridge. The pit is
/// wider than the board, with a stone pillar below its middle: a flat drawing falls onto the pillar and
/// leaves the car under the far edge, a straight one tips into the pit. The drawing is a trough that sits
/// on the pillar with its arms up at the edges.
/// </summary>
sealed class Board : Idea
{
    public override string Name => "a free-draw board over a pit";
    /// <summary>How wide the pillar is, and how much narrower than the pit the board is.</summary>
    const float PillarWidth = 1.2f, Narrower = 0.6f;
    public override LevelSpec Build(int number, float t, Random rng)
    {
        float y = Pick(rng, -2.2f, -2.0f, t, 0.1f), half = Pick(rng, 2.8f, 3.1f, t, 0.1f), d = Pick(rng, 0.9f, 1.1f, t, 0.05f);
        float carX = -half - 3f, paved = half + 3.6f, top = y - d;
        float bottom = top + 0.15f, ceiling = y + 1.6f, arm = half - Narrower / 2 - 0.05f;
        // the slabs reach well down, so a line cannot begin on the grass beneath them either
        var s = Start(number, Name, carX, y, paved + 1.2f, y).Ground(-12, y, carX - 2f, y).Ground(paved, y, 12, y)
            .Block(carX - 2f, y - 3f, -half, y).Block(half, y - 3f, paved, y)
            .Block(-PillarWidth / 2, top - 3f, PillarWidth / 2, top)
            .FreeDrawArea(0f, (bottom + ceiling) / 2, 2 * half - Narrower, ceiling - bottom);
        return s.Hint(Flat(new[] { new Vector2(-arm, y + 0.25f), new(-PillarWidth / 2 - 0.1f, top + 0.3f), new(PillarWidth / 2 + 0.1f, top + 0.3f), new(arm, y + 0.25f) }));
    }
}

/// <summary>A bonus level: a dip with coins along the line and off it, generous ink, no new lesson.</summary>
sealed class Bonus : Idea
{
    public override string Name => "bonus coins";
    public override LevelSpec Build(int number, float t, Random rng)
    {
        var s = new Dip().Build(number, t * 0.5f, rng);
        s.lesson = Name;
        var h = s.hint;
        s.Coin(h[0].X - 1.5f, h[0].Y + 0.8f).Coin(h[^1].X + 0.8f, h[^1].Y + 0.8f).Coin(h[^1].X + 1.8f, h[^1].Y + 0.8f);
        s.ink = MathF.Round(s.HintLength() * 2.5f * 10f) / 10f;
        return s;
    }
}
