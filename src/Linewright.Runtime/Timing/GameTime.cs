namespace Linewright.Runtime.Timing;

/// <summary>
/// The clock of one world, advanced only by the frame loop (never read from the wall clock).
/// During a physics step <see cref="deltaTime"/> answers the fixed step, as FixedUpdate code expects.
/// The clock is the one owner of the time scale: whoever needs the game to stand still holds it with
/// a reason (<see cref="TimeHolds"/>), and the scale is 0 while any reason is held.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;
    float scale = 1f;
    readonly HashSet<string> holds = new();

    /// <summary>The scale of game time: 0 while anything holds the clock, else the base scale (1 in play).</summary>
    public float timeScale
    {
        get => holds.Count > 0 ? 0f : scale;
        // sets the base scale only; it cannot undo a hold
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Stops game time for a reason; holding the same reason twice is one hold.</summary>
    public void Hold(string reason) { if (reason != null) holds.Add(reason); }

    /// <summary>Drops one reason; time runs again once no reason is left.</summary>
    public void Release(string reason) { if (reason != null) holds.Remove(reason); }

    public bool IsHeld(string reason) => reason != null && holds.Contains(reason);
    public IReadOnlyCollection<string> Holds => holds;

    public float deltaTime => inFixedStep ? FixedStep * timeScale : frameDelta;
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
        frameDelta = realDelta * timeScale;
        time += frameDelta;
        unscaledTime += realDelta;
        frameCount++;
    }
}
