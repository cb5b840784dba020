namespace Linewright.Runtime.Scene;

/// <summary>Accumulated stopwatch ticks per frame phase.</summary>
public sealed class FrameProfile
{
    public long starts, fixedUpdate, physics, aetherStep, contacts, update, routines, tweens, present, endOfFrame;
    public long frames;

    internal void Mark(ref long since, ref long bucket)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bucket += now - since;
        since = now;
    }

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public override string ToString() =>
        $"frames {frames}: starts {Ms(starts):0.00} fixed {Ms(fixedUpdate):0.00} physics {Ms(physics):0.00} (aether {Ms(aetherStep):0.00}) " +
        $"contacts {Ms(contacts):0.00} update {Ms(update):0.00} routines {Ms(routines):0.00} tweens+late {Ms(tweens):0.00} present {Ms(present):0.00} end {Ms(endOfFrame):0.00} ms";
}
