namespace Linewright.Runtime.Scene;

/// <summary>Accumulated stopwatch ticks per frame phase.</summary>
public sealed class FrameProfile
{
    public long starts, fixedUpdate, physics, aetherStep, contacts, update, routines, tweens, present, endOfFrame;
    public long frames;
    /// <summary>Fixed steps run (what Aether stepped).</summary>
    public long steps;
    /// <summary>Bytes allocated inside Aether's own step (garbage the runtime cannot avoid).</summary>
    public long aetherBytes;
    /// <summary>When set, the ticks of every frame hook by component type (the bench's attempt profile).</summary>
    public Dictionary<(Type type, string hook), long> byType;
    /// <summary>With <see cref="byType"/>: how many calls of each hook by component type.</summary>
    public Dictionary<(Type type, string hook), long> callsByType;

    /// <summary>Bytes allocated per phase, in the order of the frame: starts, fixed, physics, contacts, update, routines, tweens+late, present, end.</summary>
    public readonly long[] phaseBytes = new long[PhaseNames.Length];
    public static readonly string[] PhaseNames = { "starts", "fixed", "physics", "contacts", "update", "routines", "tweens+late", "present", "end" };
    long bytesSince = -1;

    internal void Mark(ref long since, ref long bucket, int phase)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bucket += now - since;
        since = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (bytesSince >= 0) phaseBytes[phase] += bytes - bytesSince;
        bytesSince = bytes;
    }

    /// <summary>Starts the byte count of a frame (the frame's first phase counts from here).</summary>
    internal void BeginFrame() => bytesSince = GC.GetAllocatedBytesForCurrentThread();

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public override string ToString() =>
        $"frames {frames}: starts {Ms(starts):0.00} fixed {Ms(fixedUpdate):0.00} physics {Ms(physics):0.00} (aether {Ms(aetherStep):0.00}) " +
        $"contacts {Ms(contacts):0.00} update {Ms(update):0.00} routines {Ms(routines):0.00} tweens+late {Ms(tweens):0.00} present {Ms(present):0.00} end {Ms(endOfFrame):0.00} ms";
}
