namespace Linewright.Runtime.Rendering;

/// <summary>
/// Decides, frame by frame, whether the window needs a new picture: not when the frame looks like the last two
/// (the second look covers model views, whose picture is rendered a frame after it was asked for), except once
/// every <see cref="RedrawAtRestSeconds"/> so a window the system left stale heals; at <see cref="UiOnlyFps"/>
/// while only the UI moves (a button breathing), the scene stands still and no input came for
/// <see cref="InputKeepsFullRateSeconds"/>; otherwise always.
/// </summary>
internal sealed class DrawPacer
{
    public double RedrawAtRestSeconds = 0.5;
    public double UiOnlyFps = 30;
    public double InputKeepsFullRateSeconds = 1;

    (ulong scene, ulong overlays) last, before;
    double lastDrawnAt = double.NegativeInfinity, lastInputAt = double.NegativeInfinity;
    int seen;

    /// <summary>Takes the frame's digests; true when it may be left undrawn. A frame to be drawn counts as drawn now.</summary>
    public bool MaySkip((ulong scene, ulong overlays) frame, bool input, double now)
    {
        if (input) lastInputAt = now;
        bool known = seen >= 2;
        bool sceneStill = known && frame.scene == last.scene && frame.scene == before.scene;
        bool uiStill = known && frame.overlays == last.overlays && frame.overlays == before.overlays;
        before = last;
        last = frame;
        if (seen < 2) seen++;
        double since = now - lastDrawnAt;
        bool skip = sceneStill && uiStill ? since < RedrawAtRestSeconds
            // a little under the period, so frames paced at 60 a second fall on every other one
            : sceneStill && UiOnlyFps > 0 && now - lastInputAt > InputKeepsFullRateSeconds && since < 1.0 / UiOnlyFps - 0.004;
        if (!skip) lastDrawnAt = now;
        return skip;
    }

    /// <summary>A frame was drawn outside the pacer's say (a screenshot): the next one compares afresh.</summary>
    public void Forget() => seen = 0;
}
