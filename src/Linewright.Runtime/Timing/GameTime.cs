namespace Linewright.Runtime.Timing;

/// <summary>
/// The clock of one world, advanced only by the frame loop (never read from the wall clock).
/// During a physics step <see cref="deltaTime"/> answers the fixed step, as FixedUpdate code expects.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;
    float scale = 1f;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
    public float deltaTime => inFixedStep ? FixedStep * scale : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the world started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }
    public int targetFrameRate = 60;
    internal bool inFixedStep;
    float frameDelta;

    internal void Advance(float realDelta)
    {
        unscaledDeltaTime = realDelta;
        frameDelta = realDelta * scale;
        time += frameDelta;
        unscaledTime += realDelta;
        frameCount++;
    }
}
