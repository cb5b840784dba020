using System.Numerics;

namespace Linewright.Tools.LevelBuilder;

/// <summary>Building blocks above the road: ceilings and overhangs hang from the top of the view, pillars stand in pits.</summary>
sealed partial class LevelSpec
{
    /// <summary>How tall a ceiling slab is: enough to read as solid rock, short enough that the camera's fit stays on the road.</summary>
    public const float CeilingHeight = 2.4f;

    /// <summary>A solid slab hanging down to bottomY between x0 and x1: a car or a line cannot pass through it.</summary>
    public LevelSpec Ceiling(float x0, float x1, float bottomY) => Block(x0, bottomY, x1, bottomY + CeilingHeight);

    /// <summary>A solid rectangle from (x0, y0) to (x1, y1) that stands on nothing (the lintel of a window, a floating slab).</summary>
    public LevelSpec Block(float x0, float y0, float x1, float y1)
    {
        solids.Add(new List<Vector2> { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) });
        return this;
    }

    /// <summary>A pillar of ground from the bottom up to topY, w wide, centred on x.</summary>
    public LevelSpec Pillar(float x, float w, float topY) => Ground(x - w / 2, topY, x + w / 2, topY);

    /// <summary>The total length of the hint drawing, the measure the ink limit is set from.</summary>
    public float HintLength()
    {
        float len = 0;
        for (int i = 1; i < hint.Count; i++) len += Vector2.Distance(hint[i - 1], hint[i]);
        return len;
    }
}

sealed partial class LevelSpec
{
    /// <summary>
    /// Moves the whole level by d: grounds (their far ends stay far), solids, car, flag, hint, the fall zone
    /// and every placed prop. Levels of one idea differ by it, so one level's line does not fit another.
    /// </summary>
    public LevelSpec Shift(Vector2 d)
    {
        foreach (var g in grounds)
            for (int i = 0; i < g.Count; i++)
                g[i] = new Vector2(MathF.Abs(g[i].X) >= FarX ? g[i].X : g[i].X + d.X, g[i].Y + d.Y);
        foreach (var s in solids)
            for (int i = 0; i < s.Count; i++) s[i] += d;
        for (int i = 0; i < hint.Count; i++) hint[i] += d;
        car += d; flag += d; fallY += d.Y;
        foreach (var o in props.Concat(looseProps).Concat(carProps))
            if (o["position"] is System.Text.Json.Nodes.JsonArray p)
            {
                p[0] = (float)p[0]! + d.X;
                p[1] = (float)p[1]! + d.Y;
            }
        return this;
    }
}
