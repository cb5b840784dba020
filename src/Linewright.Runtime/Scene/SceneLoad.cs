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
    internal Task<object> task;
    float prepared;

    /// <summary>0 … 0.9 while preparing, 0.9 when ready and waiting for activation, 1 once active.</summary>
    public float progress => isDone ? 1f : task != null && task.IsCompleted ? 0.9f : Math.Min(0.9f, Volatile.Read(ref prepared) * 0.9f);
    public bool allowSceneActivation { get; set; }
    public bool isDone { get; internal set; }

    internal void Report(float fraction) => Volatile.Write(ref prepared, Math.Clamp(fraction, 0f, 1f));
}
