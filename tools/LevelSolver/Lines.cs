using System.Numerics;
using Linewright.Game.Bot;

namespace Linewright.Tools.LevelSolver;

/// <summary>A line to play, with a short name saying what it is.</summary>
public sealed record Candidate(string name, List<Vector2> points)
{
    public float Length => Lines.Length(points);
}

/// <summary>The lines the solver plays: variations of a hint, the trivial battery, player-like random lines.</summary>
public static class Lines
{
    public const float Shift = 0.15f, EndMove = 0.4f;

    public static float Length(IReadOnlyList<Vector2> pts)
    {
        float l = 0;
        for (int i = 1; i < pts.Count; i++) l += Vector2.Distance(pts[i - 1], pts[i]);
        return l;
    }

    /// <summary>The hint shifted by ±0.15 in x and y (eight ways) and with its end moved 0.4 (eight directions).</summary>
    public static List<Candidate> Variations(List<Vector2> hint)
    {
        var list = new List<Candidate>();
        if (hint.Count < 2) return list;
        foreach (float dx in new[] { -Shift, 0, Shift })
            foreach (float dy in new[] { -Shift, 0, Shift })
                if (dx != 0 || dy != 0)
                    list.Add(new Candidate($"shift {dx:+0.00;-0.00;0},{dy:+0.00;-0.00;0}", hint.Select(p => p + new Vector2(dx, dy)).ToList()));
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            var move = new Vector2(MathF.Round(MathF.Cos(a), 4), MathF.Round(MathF.Sin(a), 4)) * EndMove;
            var pts = hint.ToList();
            pts[^1] += move;
            list.Add(new Candidate($"end {k * 45}deg", pts));
        }
        return list;
    }

    /// <summary>Where the car stands on drawable ground, and where that road ends towards the flag.</summary>
    public readonly record struct Road(Vector2 car, float groundY, float edgeX, Vector2 flag, float flagGroundY);

    public static Road RoadOf(LevelInfo info)
    {
        var car = info.cars.Count > 0 ? info.cars[0] : new Vector2(info.view.X + 2, 0);
        var flag = info.flags.Count > 0 ? info.flags[0] : new Vector2(info.view.Z - 2, car.Y);
        float groundY = info.DrawableTopBelow(car.X, car.Y) ?? car.Y - 0.5f;
        float flagY = info.DrawableTopBelow(flag.X, flag.Y + 0.5f) ?? flag.Y;
        // walk along the road until its top drops or rises by more than a step
        float edge = car.X;
        for (float x = car.X; x < flag.X; x += 0.1f)
        {
            var top = info.DrawableTopBelow(x, groundY + 0.3f);
            if (top == null || MathF.Abs(top.Value - groundY) > 0.3f) break;
            edge = x;
        }
        return new Road(car, groundY, edge, flag, flagY);
    }

    /// <summary>
    /// About a hundred lines a player tries first: horizontal strokes from the car's road at several
    /// depths and lengths, straight lines from the road to the flag's ground, walls and ramps.
    /// </summary>
    public static List<Candidate> Battery(LevelInfo info)
    {
        var r = RoadOf(info);
        var list = new List<Candidate>();
        float[] starts = { r.car.X + 1.2f, (r.car.X + 1.2f + r.edgeX) / 2, r.edgeX - 0.15f };
        foreach (float x in starts.Distinct())
            foreach (float depth in new[] { 0.05f, 0.2f, 0.4f })
                foreach (float len in new[] { 3f, 5f, 7f, 9f, 11f, 13f })
                {
                    float y = r.groundY - depth;
                    list.Add(new Candidate($"horizontal from {x:0.0} depth {depth:0.00} length {len:0}", new() { new(x, y), new(x + len, y) }));
                }
        foreach (float x in starts.Distinct())
            foreach (float back in new[] { 0f, 1f, 2f })
                foreach (float dy in new[] { 0f, 0.25f })
                    list.Add(new Candidate($"straight from {x:0.0} to the flag -{back:0} +{dy:0.00}",
                        new() { new(x, r.groundY - 0.05f), new(r.flag.X - back, r.flagGroundY + dy) }));
        foreach (float ahead in new[] { 1.5f, 2.5f, 3.5f })
            foreach (float h in new[] { 1f, 2f, 3f })
            {
                float x = MathF.Min(r.car.X + ahead, r.edgeX - 0.15f);
                list.Add(new Candidate($"wall at {x:0.0} height {h:0}", new() { new(x, r.groundY - 0.05f), new(x, r.groundY + h) }));
            }
        foreach (float x in new[] { starts[0], starts[2] }.Distinct())
            foreach (float deg in new[] { 10f, 20f, 30f })
                foreach (float len in new[] { 4f, 7f, 10f })
                {
                    float a = deg * MathF.PI / 180;
                    list.Add(new Candidate($"ramp from {x:0.0} {deg:0}deg length {len:0}",
                        new() { new(x, r.groundY - 0.05f), new(x + len * MathF.Cos(a), r.groundY - 0.05f + len * MathF.Sin(a)) }));
                }
        return list;
    }

    /// <summary>
    /// A start a player would press: on top of drawable ground, a little inside it; half the time on
    /// the car's road ahead of the car (where a bridge usually begins), else anywhere in the view.
    /// </summary>
    public static Vector2? StartOnGround(LevelInfo info, Rng rng, Road? road = null)
    {
        var v = info.view;
        bool onRoad = road is { } r0 && r0.edgeX > r0.car.X + 0.6f && rng.Float() < 0.5f;
        for (int tries = 0; tries < 40; tries++)
        {
            float x = onRoad ? rng.Range(road.Value.car.X + 0.5f, road.Value.edgeX) : rng.Range(v.X + 0.3f, v.Z - 0.3f);
            var top = info.DrawableTopBelow(x, v.W);
            if (top == null || top < v.Y + 0.3f) continue;
            var p = new Vector2(x, top.Value - rng.Range(0.02f, 0.3f));
            if (info.OnDrawable(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Where the ground resumes past the road's edge on the way to the flag (within three units up or
    /// down): the place a player aims a bridge at.
    /// </summary>
    public static Vector2? FarLanding(LevelInfo info, Road r)
    {
        for (float x = r.edgeX + 0.4f; x < r.flag.X + 0.5f; x += 0.1f)
        {
            var top = info.DrawableTopBelow(x, r.groundY + 3f);
            if (top != null && top > r.groundY - 3f) return new Vector2(x, top.Value);
        }
        return null;
    }

    /// <summary>
    /// A player-like line: two to four points from drawable ground. Most are aimed: they begin on the
    /// car's road near its edge and end on the ground beyond it, bending on the way (half the bends rest
    /// on what stands below them); the rest wander
    /// towards the flag in segments of one to six units. Both are kept in the view; the game ends a line
    /// where its ink runs out.
    /// </summary>
    public static Candidate Random(LevelInfo info, Rng rng, int index, Road? road = null)
    {
        var r = road ?? RoadOf(info);
        var landing = FarLanding(info, r);
        var v = info.view;
        int count = rng.Int(2, 5);
        // a road that runs on to the flag (something stands on it): aim along it, over what is in the way
        bool along = (landing == null || r.edgeX > r.flag.X - 1.5f) && r.flag.X - 2f > r.car.X + 0.8f;
        if ((landing != null && r.edgeX > r.car.X + 0.8f || along) && rng.Float() < 0.75f)
        {
            float x0 = along ? rng.Range(r.car.X + 0.8f, r.flag.X - 2f) : rng.Range(MathF.Max(r.car.X + 0.8f, r.edgeX - 2.5f), r.edgeX);
            var start = new Vector2(x0, r.groundY - rng.Range(0.02f, 0.2f));
            var end = along ? start + new Vector2(rng.Range(2f, 6f), rng.Range(-0.1f, 0.3f))
                : landing.Value + new Vector2(rng.Range(0f, 2.5f), rng.Range(-0.1f, 0.5f));
            var aimed = new List<Vector2> { start };
            for (int i = 1; i < count - 1; i++)
            {
                var p = Vector2.Lerp(start, end, i / (count - 1f)) + new Vector2(rng.Gauss(0.5f), rng.Gauss(1.2f));
                // half the bends rest just above whatever stands below them (a pillar, an island, a ledge)
                if (rng.Float() < 0.5f && info.DrawableTopBelow(p.X, MathF.Max(start.Y, end.Y) + 1.5f) is float top && top > MathF.Min(start.Y, end.Y) - 3f)
                    p = new Vector2(p.X, top + rng.Range(0.05f, 0.4f));
                aimed.Add(new Vector2(Math.Clamp(p.X, v.X + 0.1f, v.Z - 0.1f), Math.Clamp(p.Y, v.Y + 0.1f, v.W - 0.1f)));
            }
            aimed.Add(end);
            return new Candidate($"random {index}", aimed);
        }
        return Wander(info, rng, index, r, count);
    }

    static Candidate Wander(LevelInfo info, Rng rng, int index, Road road, int count)
    {
        var start = StartOnGround(info, rng, road);
        if (start == null) return null;
        var v = info.view;
        float ink = info.inkLimit ?? (v.Z - v.X) * 1.5f;
        var flag = info.flags.Count > 0 ? info.flags[0] : new Vector2(v.Z, start.Value.Y);
        float towards = flag.X >= start.Value.X ? 0 : MathF.PI;
        var pts = new List<Vector2> { start.Value };
        float used = 0;
        for (int i = 1; i < count; i++)
        {
            float angle = rng.Float() < 0.8f ? towards + rng.Range(-1.1f, 1.1f) : rng.Range(-MathF.PI, MathF.PI);
            float len = MathF.Min(rng.Range(1f, 6f), ink - used);
            if (len < 0.5f) break;
            var p = pts[^1] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len;
            p = new Vector2(Math.Clamp(p.X, v.X + 0.1f, v.Z - 0.1f), Math.Clamp(p.Y, v.Y + 0.1f, v.W - 0.1f));
            used += Vector2.Distance(pts[^1], p);
            pts.Add(p);
        }
        return pts.Count >= 2 ? new Candidate($"random {index}", pts) : null;
    }

    /// <summary>A long zigzag above the road towards the flag, at least 400 drawn points long.</summary>
    public static Candidate Scribble(LevelInfo info)
    {
        var r = RoadOf(info);
        var pts = new List<Vector2> { new(r.car.X + 1.2f, r.groundY - 0.05f) };
        float x0 = r.car.X + 1.2f, x1 = MathF.Max(r.flag.X - 1, x0 + 2), lo = r.groundY + 0.8f, hi = MathF.Min(r.groundY + 4.8f, info.view.W - 0.5f);
        // points are taken at least 0.4 apart along 0.1 steps, so about every 0.5 units
        const float total = 400 * 0.6f;
        float length = 0;
        int k = 0;
        while (length < total)
        {
            float x = x0 + (x1 - x0) * ((k % 90) / 90f);
            var p = new Vector2(x, k % 2 == 0 ? hi : lo);
            length += Vector2.Distance(pts[^1], p);
            pts.Add(p);
            k++;
        }
        return new Candidate("scribble", pts);
    }
}
