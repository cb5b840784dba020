using System.Numerics;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>
/// The lines a player tries first: horizontal strokes from the car's road, straight lines from the road in
/// front of the car to the flag's foot, walls and plain ramps. Past the teaching levels none may win.
/// </summary>
static class TrivialLines
{
    public static List<(string name, List<Vector2> line)> For(LevelSpec spec)
    {
        var lines = new List<(string, List<Vector2>)>();
        float road = RoadAt(spec, spec.car.X + 1.2f);
        void Add(string name, float x0, float y0, float x1, float y1) => lines.Add((name, new List<Vector2> { new(x0, y0), new(x1, y1) }));
        // the straight line from just in front of the car to the flag's foot
        foreach (float ahead in new[] { 0.9f, 1.5f, 2.5f })
            Add($"car+{ahead}->flag", spec.car.X + ahead, road - 0.05f, spec.flag.X, spec.flag.Y + 0.05f);
        // horizontal strokes at several heights, starting on the road's edge and in front of the car
        float edge = RoadEdge(spec);
        foreach (float dy in new[] { -0.05f, 0.3f, 0.8f })
            foreach (float len in new[] { 4f, 7f, 10f })
            {
                Add($"flat edge-0.6 dy{dy} len{len}", edge - 0.6f, road + dy, edge - 0.6f + len, road + dy);
                Add($"flat car+1.5 dy{dy} len{len}", spec.car.X + 1.5f, road + dy, spec.car.X + 1.5f + len, road + dy);
            }
        // ramps from the road's edge at a few angles and lengths
        foreach (float deg in new[] { 10f, 20f, 30f, -15f })
            foreach (float len in new[] { 4f, 7f })
            {
                float a = deg * MathF.PI / 180f;
                Add($"ramp {deg} len{len}", edge - 1.2f, road - 0.05f, edge - 1.2f + len * MathF.Cos(a), road - 0.05f + len * MathF.Sin(a));
            }
        // walls stood up at the edge
        Add("wall at edge", edge - 0.3f, road, edge - 0.3f, road + 3f);
        return lines;
    }

    /// <summary>The height of the car's road at x (the ground piece the car stands on).</summary>
    public static float RoadAt(LevelSpec spec, float x)
    {
        var top = CarGround(spec);
        for (int i = 0; i + 1 < top.Count; i++)
            if (x >= top[i].X && x <= top[i + 1].X)
                return top[i].Y + (top[i + 1].Y - top[i].Y) * (x - top[i].X) / MathF.Max(1e-4f, top[i + 1].X - top[i].X);
        return spec.car.Y;
    }

    /// <summary>Where the car's road ends on the right.</summary>
    public static float RoadEdge(LevelSpec spec) => CarGround(spec)[^1].X;

    static List<Vector2> CarGround(LevelSpec spec) =>
        spec.grounds.FirstOrDefault(t => t[0].X <= spec.car.X && t[^1].X >= spec.car.X) ?? spec.grounds[0];
}
