using System.Numerics;

namespace Linewright.Runtime.Input;

/// <summary>
/// The pointer's presses and releases in the order they happened, fed by whatever sees them (polled
/// states, raw device events), handed to frames one at a time: a press and its release that came in
/// within one frame become a press frame and a release frame, so every consumer sees both.
/// </summary>
public sealed class PointerQueue
{
    readonly Queue<PointerTransition> pending = new();
    bool fedHeld;           // the source's button as last fed
    bool ignoreUntilRelease; // the current press was ended early; its real release is not news

    /// <summary>The button as frames have been told so far.</summary>
    public bool deliveredHeld { get; private set; }
    public Vector2 deliveredPosition { get; private set; }
    public int Pending => pending.Count;

    /// <summary>The source saw the button go down; a press while already down is a repeat and ignored.</summary>
    public void Press(Vector2 at)
    {
        if (fedHeld) return;
        fedHeld = true;
        pending.Enqueue(new PointerTransition(true, at));
    }

    public void Release(Vector2 at)
    {
        if (!fedHeld) return;
        fedHeld = false;
        if (ignoreUntilRelease) { ignoreUntilRelease = false; return; }
        pending.Enqueue(new PointerTransition(false, at));
    }

    /// <summary>A polled state: a change from the last fed state is a press or a release.</summary>
    public void Sample(bool held, Vector2 at)
    {
        if (held) Press(at); else Release(at);
    }

    /// <summary>
    /// Ends a delivered press now (the next frame sees a release at the last delivered position) and
    /// drops what is still queued; the source's own release of that press is then ignored.
    /// </summary>
    public void Cancel()
    {
        if (!deliveredHeld) return;
        pending.Clear();
        pending.Enqueue(new PointerTransition(false, deliveredPosition, cancelled: true));
        if (fedHeld) ignoreUntilRelease = true;
    }

    /// <summary>
    /// The next frame's pointer: at most one transition, at the position it happened; with none
    /// pending, the button as delivered and the pointer where it is now.
    /// </summary>
    public (bool held, bool down, bool up, Vector2 position, bool cancelled) Next(Vector2 current)
    {
        if (pending.TryDequeue(out var t))
        {
            bool down = t.press && !deliveredHeld, up = !t.press && deliveredHeld;
            deliveredHeld = t.press;
            deliveredPosition = t.position;
            return (t.press, down, up, t.position, up && t.cancelled);
        }
        deliveredPosition = current;
        return (deliveredHeld, false, false, current, false);
    }
}
