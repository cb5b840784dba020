using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Bot;

public readonly record struct LevelOutcome(int level, bool won, string reason)
{
    public override string ToString() => won ? $"level {level}: won" : $"level {level}: lost ({reason})";
}

/// <summary>
/// Plays levels through the real game the way a player would: it sets a level up, waits a second,
/// then presses on the first point of the level's hint drawing and drags the pointer along it in
/// small steps, one frame per step, and waits for the game's decision. With no drawing it starts
/// the cars as if an empty line had been accepted.
/// </summary>
public sealed class LevelBot
{
    public const float DecisionTimeout = 30f;
    public const float StepLength = 0.1f;
    readonly GameSession session;

    public LevelBot(GameSession session) { this.session = session; }

    /// <summary>Called after every frame the bot runs, with the frame number of the current attempt.</summary>
    public Action<int> Observer;
    int frame;

    void Step() { session.Frame(); frame++; Observer?.Invoke(frame); }

    GameController Game => GameController.Instance;

    /// <summary>The reason given when the first point of a line is not on drawable ground.</summary>
    public const string Refused = "refused";

    /// <summary>Frames the last attempt ran, from its set-up to its decision (or the cap).</summary>
    public int LastAttemptFrames => frame;

    /// <summary>
    /// Plays the level with its hint drawing, or with no line (the cars start as if an empty line had
    /// been accepted), and waits until the game has moved on: the pass recorded, or the retry begun.
    /// </summary>
    public LevelOutcome Play(int level, bool drawHint)
    {
        if (!drawHint) return Attempt(level, null, settle: true);
        return Attempt(level, map => HintPath(map).Select(p => new Vector2(p.X, p.Y)).ToList(), settle: true);
    }

    /// <summary>
    /// A fresh set-up of the level, then the pointer presses on the first point, drags along the
    /// points in steps of about <see cref="StepLength"/>, one frame each, and releases; answers the
    /// game's decision. A first point that is not on drawable ground is <see cref="Refused"/>. It
    /// answers at the decision, without waiting for the game's win or retry screens.
    /// </summary>
    public LevelOutcome PlayLine(int level, IReadOnlyList<Vector2> line) => Attempt(level, _ => line, settle: false);

    LevelOutcome Attempt(int level, Func<LevelMap, IReadOnlyList<Vector2>> lineOf, bool settle)
    {
        var input = session.ScriptedInput ?? throw new InvalidOperationException("the bot needs scripted input");
        input.Release();
        frame = 0;
        Game.SetUp(level, GameMode.DrawBridge, false, false);
        // whatever screen is open (home, the last end screen) closes at once: the bot never waits on one
        UI.UIManager.Instance.ShowPlayScreen();
        for (int i = 0; i < 60; i++) Step();
        var map = Game.levelManager.selectedLevelMap;
        if (map == null || map.level != level || map.content == null) return new LevelOutcome(level, false, "no level");
        var draw = map.content.GetComponentInChildren<DrawControl>();
        if (draw == null) return new LevelOutcome(level, false, "no draw control");

        if (lineOf != null)
        {
            var path = lineOf(map);
            if (path == null || path.Count < 2) return new LevelOutcome(level, false, "no hint");
            if (!Draw(input, map, draw, path)) return new LevelOutcome(level, false, Refused);
        }
        else draw.TriggerCar();

        bool decided = RunUntil(() => Game.isLevelDone, DecisionTimeout);
        if (!decided) return new LevelOutcome(level, false, "no decision");
        bool won = Game.lastDecisionWasWin;
        string reason = Game.lossCause ?? "unknown";
        if (settle)
        {
            // leave the game where a new level starts from: the pass recorded, or the retry begun
            if (won) RunUntil(() => PrefInfo.IsLevelPassed(level, GameMode.DrawBridge), 5f);
            else
            {
                int plays = Game.playCount;
                RunUntil(() => Game.playCount > plays, 5f);
            }
        }
        return won ? new LevelOutcome(level, true, null) : new LevelOutcome(level, false, reason);
    }

    /// <summary>
    /// The hint drawing of the loaded level on the drawing plane z = 0 (the drawing itself is shown a
    /// little in front of the terrain, which must not shift where the pointer goes).
    /// </summary>
    public static List<Vector3> HintPath(LevelMap map)
    {
        var hint = map.transform.Find("HintObj");
        var line = hint?.sceneObject.GetComponent<LineRenderer>();
        if (line == null) return new List<Vector3>();
        var world = line.useWorldSpace ? line.points : line.points.Select(p => hint.TransformPoint(p)).ToList();
        return world.Select(p => new Vector3(p.X, p.Y, 0)).ToList();
    }

    /// <summary>
    /// Drags the pointer along a path of world points on the drawing plane, one frame per small step, and
    /// lets go (the script driver's draw); on a level in play, as a player's line is drawn there.
    /// </summary>
    public void Draw(Runtime.Input.ScriptedInput input, IReadOnlyList<Vector3> path)
    {
        var map = Game.levelManager?.selectedLevelMap;
        var draw = map?.content != null ? map.content.GetComponentInChildren<DrawControl>() : null;
        var flat = path.Select(p => new Vector2(p.X, p.Y)).ToList();
        if (flat.Count == 0) return;
        if (draw != null) { Draw(input, map, draw, flat); return; }
        var cam = session.World.MainCamera;
        Vector2 Screen(Vector2 w) { var s = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }
        input.Press(Screen(flat[0]));
        Step();
        foreach (var p in flat.Skip(1)) { input.MoveTo(Screen(p)); Step(); }
        input.Release();
        Step();
    }

    /// <summary>Drags the pointer along the path; false when the press began nothing (no line, no board).</summary>
    bool Draw(Runtime.Input.ScriptedInput input, LevelMap map, DrawControl draw, IReadOnlyList<Vector2> path)
    {
        var cam = session.World.MainCamera;
        Vector2 Screen(Vector2 w) { var s = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }
        var boards = map.content.GetComponentsInChildren<DrawArea>(true);
        bool Began() => draw.HoldsLine || draw.IsDone || boards.Any(b => Component.Alive(b) && b.isDrawing);
        input.Press(Screen(path[0]));
        Step();
        if (!Began())
        {
            // a board may take the press a frame later; the pointer stays where it was pressed
            Step();
            if (!Began()) { input.Release(); Step(); return false; }
        }
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1]; var b = path[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / StepLength));
            for (int s = 1; s <= steps; s++)
            {
                input.MoveTo(Screen(Vector2.Lerp(a, b, s / (float)steps)));
                Step();
            }
        }
        Step(); // hold the last position for a frame
        input.Release();
        Step();
        return true;
    }

    bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / GameSession.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Plays a range of levels; one line per level, as the command line prints them.</summary>
    public List<LevelOutcome> PlayRange(int from, int to, bool drawHint, Action<LevelOutcome> report = null)
    {
        var results = new List<LevelOutcome>();
        for (long n = from; n <= to; n++) // long: a range ending at int.MaxValue still ends
        {
            var r = Play((int)n, drawHint);
            results.Add(r);
            report?.Invoke(r);
        }
        return results;
    }
}
