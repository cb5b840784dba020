namespace Linewright.Runtime.Hosting;

/// <summary>
/// Real seconds the window host has run a world, frame by frame and without the cap on a frame's delta
/// time: what a screen that promises a minimum display time counts in. Found in the world's services
/// while a host runs it; headless games have none and count game time.
/// </summary>
public sealed class HostClock
{
    public double Seconds { get; private set; }

    /// <summary>One frame's real duration (the host calls it before each frame).</summary>
    public void Advance(double seconds) { if (seconds > 0) Seconds += seconds; }
}
