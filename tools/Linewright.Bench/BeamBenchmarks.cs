using System.Numerics;
using BenchmarkDotNet.Attributes;
using Linewright.Game.Bot;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Game.UI;

namespace Linewright.Bench;

/// <summary>Long scribbles, points 0.42 apart or more: the shapes a player makes when filling the screen.</summary>
public static class Scribble
{
    public enum Shape { Zigzag, Coil }

    public static List<Vector3> Make(Shape shape, Vector2 start, int points) => shape == Shape.Coil ? Coil(start, points) : Zigzag(start, points);

    /// <summary>Straight rows of 20 points, back and forth, each row 0.15 above the last.</summary>
    public static List<Vector3> Zigzag(Vector2 start, int points)
    {
        const int perRow = 20;
        const float spacing = 0.42f, rise = 0.15f;
        var list = new List<Vector3>(points);
        for (int i = 0; i < points; i++)
        {
            int row = i / perRow, k = i % perRow;
            float x = row % 2 == 0 ? k * spacing : (perRow - 1 - k) * spacing;
            list.Add(new Vector3(start.X + x, start.Y + row * rise, 0));
        }
        // the turns: a row's first point steps out past the end, so it keeps the spacing from the last row's end
        for (int row = 1; row * perRow < points; row++)
        {
            int i = row * perRow;
            float outward = row % 2 == 1 ? 0.4f : -0.4f;
            list[i] = list[i] with { X = list[i].X + outward };
        }
        return list;
    }

    /// <summary>A coil of loops of radius 1, drifting along x.</summary>
    public static List<Vector3> Coil(Vector2 start, int points)
    {
        const float radius = 1f, spacing = 0.42f, drift = 0.012f;
        float step = 2f * MathF.Asin(spacing / 2f / radius);
        var list = new List<Vector3>(points);
        for (int i = 0; i < points; i++)
        {
            float a = i * step;
            list.Add(new Vector3(start.X + radius * MathF.Sin(a) + i * drift, start.Y + radius - radius * MathF.Cos(a), 0));
        }
        return list;
    }
}

/// <summary>A level of the real game, loaded headless, with its drawer at hand.</summary>
public abstract class LevelBench
{
    protected GameSession session;

    protected LevelMap Map => GameController.Instance.levelManager.selectedLevelMap;
    protected LineDrawer Drawer => Map.content.GetComponentInChildren<LineDrawer>();
    protected DrawControl Draw => Map.content.GetComponentInChildren<DrawControl>();

    protected void StartSession()
    {
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
    }

    protected void NewAttempt(int level)
    {
        GameController.Instance.SetUp(level, GameMode.DrawBridge, false, false);
        UIManager.Instance.ShowPlayScreen();
        session.Frames(30);
    }

    /// <summary>
    /// Feeds the path to the line drawer as the frame loop would, with the pointer body already at each
    /// position (as after its physics step), so only the drawer and the beam are measured.
    /// </summary>
    protected static int DrawWithDrawer(LineDrawer drawer, List<Vector3> path)
    {
        drawer.InitStartPoint(path[0]);
        for (int i = 1; i < path.Count; i++)
        {
            var t = drawer.mouseRigidbody.transform;
            t.position = new Vector3(path[i].X, path[i].Y, t.position.Z);
            drawer.UpdateLine(path[i]);
        }
        return drawer.points.Count;
    }

    /// <summary>The release as the draw input does it: the line is accepted and the cars start.</summary>
    protected void Release()
    {
        if (!Drawer.FinishDraw()) throw new InvalidOperationException("line refused");
        Draw.TriggerCar();
    }

    protected static void Expect(int points, int drawn)
    {
        if (drawn != points) throw new InvalidOperationException($"the scribble gave {drawn} points, not {points}");
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();
}

/// <summary>Drawing a whole line through the real drawer, point by point, on level 1.</summary>
[MemoryDiagnoser]
public class BeamDrawBenchmarks : LevelBench
{
    [Params(50, 200, 800)] public int Points;
    List<Vector3> path;

    [GlobalSetup]
    public void Setup()
    {
        StartSession();
        NewAttempt(1);
        path = Scribble.Coil(new Vector2(-4f, 1f), Points);
        int drawn = DrawWithDrawer(Drawer, path);
        if (drawn != Points) throw new InvalidOperationException($"the scribble gave {drawn} points, not {Points}");
    }

    [Benchmark]
    public int DrawLine() => DrawWithDrawer(Drawer, path);
}

/// <summary>
/// Frames with a drawn line in play: the release of an 800-point line with the frame of its first
/// physics step; a 400-point scribble lying on level 16's crate (settled for two seconds, then 20
/// frames measured); level 1 with its hint drawn by the pointer (the release and the 20 frames after).
/// </summary>
[MemoryDiagnoser]
public class BeamFrameBenchmarks : LevelBench
{
    const int MeasuredFrames = 20;
    [Params(Scribble.Shape.Zigzag, Scribble.Shape.Coil)] public Scribble.Shape Shape;

    [GlobalSetup]
    public void Setup() => StartSession();

    [IterationSetup(Target = nameof(ReleaseAndFirstStep800))]
    public void DrawLong()
    {
        NewAttempt(1);
        Expect(800, DrawWithDrawer(Drawer, Scribble.Make(Shape, new Vector2(-4f, 1f), 800)));
    }

    [Benchmark]
    public int ReleaseAndFirstStep800()
    {
        Release();
        session.Frame();
        return session.World.Physics.BodyCount;
    }

    [IterationSetup(Target = nameof(Scribble400OnCratesFrame))]
    public void DropScribbleOnCrates()
    {
        NewAttempt(16);
        Expect(400, DrawWithDrawer(Drawer, Scribble.Make(Shape, new Vector2(-3f, -1.2f), 400)));
        Release();
        session.Frames(120);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void Scribble400OnCratesFrame() => session.Frames(MeasuredFrames);

    [IterationSetup(Target = nameof(Level1HintFrame))]
    public void DrawHint()
    {
        NewAttempt(1);
        var path = LevelBot.HintPath(Map);
        var cam = session.World.MainCamera;
        Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        var input = session.ScriptedInput;
        input.Press(Screen(path[0]));
        session.Frame();
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / LevelBot.StepLength));
            for (int s = 1; s <= steps; s++) { input.MoveTo(Screen(Vector3.Lerp(path[i - 1], path[i], s / (float)steps))); session.Frame(); }
        }
        session.Frame();
        input.Release();
    }

    /// <summary>The release frame and the frames after it, per frame.</summary>
    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void Level1HintFrame() => session.Frames(MeasuredFrames);
}
