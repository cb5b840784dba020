/*
 * Advances one drawn line through four phases, at most one phase change per Frame call. The hint
 * path is cut into samples once, at the press; each later call projects the next sample with the
 * camera as it then stands. Decided is final, so another line needs a new instance.
 */
using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;

namespace Linewright;

/// <summary>
/// Draws the current level's hint line with scripted pointer input, one small step per frame, for
/// the windowed smoke and benchmark runs. Call <see cref="Frame"/> after every frame.
/// </summary>
public sealed class ScriptedPlay
{
    public enum Phase { Waiting, Drawing, Released, Decided }

    readonly GameWorld world;
    readonly ScriptedInput input;
    List<Vector3> samples = new();
    int index, waitFrames;
    public Phase phase { get; private set; } = Phase.Waiting;
    public int FramesInPhase { get; private set; }
    /// <summary>
    /// Counts samples already sent: with 10 samples it reads 0.1 right after the press and 1 before
    /// the release.
    /// </summary>
    public float DrawProgress => samples.Count == 0 ? 0 : index / (float)samples.Count;

    public ScriptedPlay(GameWorld world, ScriptedInput input, int waitFrames = 60)
    {
        this.world = world; this.input = input; this.waitFrames = waitFrames;
    }

    public void Frame()
    {
        FramesInPhase++;
        var gc = GameController.Instance;
        switch (phase)
        {
            case Phase.Waiting:
                // The counter rises before this test, so waitFrames 1 can press on the first call.
                if (FramesInPhase < waitFrames || gc?.levelManager?.selectedLevelMap == null) return;
                var path = LevelBot.HintPath(gc.levelManager.selectedLevelMap);
                samples = Sample(path);
                // Only an empty path gives fewer than two samples; the phase stays Waiting and the
                // next call asks for the path again.
                if (samples.Count < 2) return;
                input.Press(ToScreen(samples[0]));
                index = 1;
                Enter(Phase.Drawing);
                break;
            case Phase.Drawing:
                if (index < samples.Count) { input.MoveTo(ToScreen(samples[index++])); return; }
                input.Release();
                Enter(Phase.Released);
                break;
            case Phase.Released:
                if (gc != null && gc.isLevelDone) Enter(Phase.Decided);
                break;
        }
    }

    void Enter(Phase p) { phase = p; FramesInPhase = 0; }

    Vector2 ToScreen(Vector3 w)
    {
        var s = world.MainCamera.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    static List<Vector3> Sample(List<Vector3> path)
    {
        var result = new List<Vector3>();
        if (path.Count == 0) return result;
        result.Add(path[0]);
        for (int i = 1; i < path.Count; i++)
        {
            // Rounding up keeps steps within StepLength: a gap of 2.5 lengths gives 3 steps, at
            // 1/3, 2/3 and 1. Coincident points still get one.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / LevelBot.StepLength));
            for (int s = 1; s <= steps; s++) result.Add(Vector3.Lerp(path[i - 1], path[i], s / (float)steps));
        }
        result.Add(path[^1]); // held for a frame before the release
        return result;
    }
}
