namespace Linewright.Runtime.Scene;

/// <summary>
/// A scene being loaded: its preparation runs off the frame loop; once it is ready
/// (<see cref="progress"/> 0.9) and <see cref="allowSceneActivation"/> is set, the frame loop
/// replaces the current scene with it (objects marked <see cref="SceneObject.keepOnSceneChange"/> stay).
/// </summary>
public sealed class SceneLoad
{
    internal Func<IProgress<float>, object> prepare;
    internal Action<object> build;
    /// <summary>A build in steps (each yields the fraction built so far); run ahead of activation on background loads.</summary>
    internal Func<object, IEnumerable<float>> buildSteps;
    internal IEnumerator<float> staging;
    /// <summary>The steps run ahead of activation (background loads); otherwise all at once when activated.</summary>
    internal bool stageAhead;
    internal readonly List<SceneObject> staged = new(), stagedActive = new();
    internal bool stagingDone;
    internal float built;
    internal Task<object> task;
    float prepared;

    /// <summary>
    /// 0 … 0.9 while preparing (and, for a build in steps, building ahead), 0.9 when ready and waiting for
    /// activation, 1 once active.
    /// </summary>
    public float progress => isDone ? 1f : IsReady ? 0.9f : stageAhead && task != null && task.IsCompleted
        ? 0.45f + 0.45f * Math.Clamp(built, 0f, 1f)
        : Math.Min(0.9f, Volatile.Read(ref prepared) * (stageAhead ? 0.45f : 0.9f));

    internal bool IsReady => task != null && task.IsCompleted && (!stageAhead || stagingDone);
    public bool allowSceneActivation { get; set; }
    public bool isDone { get; internal set; }

    internal void Report(float fraction) => Volatile.Write(ref prepared, Math.Clamp(fraction, 0f, 1f));
}
