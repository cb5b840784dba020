using System.Numerics;
using System.Text;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Input;

/// <summary>One change of the primary pointer's button, where it happened (game screen pixels).</summary>
public readonly record struct PointerTransition(bool press, Vector2 position, bool cancelled = false);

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

/// <summary>Key presses in order; a frame gets each key at most once, a second press of it waits for the next frame.</summary>
public sealed class KeyQueue
{
    readonly List<Key> pending = new();

    public void Press(Key key) => pending.Add(key);
    public int Pending => pending.Count;

    public void Next(HashSet<Key> frame)
    {
        frame.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            if (frame.Add(pending[i])) { pending.RemoveAt(i); i--; }
        }
    }
}

/// <summary>
/// Input delivered from queues: whatever collects events (<see cref="Collect"/>, or code feeding
/// <see cref="Pointer"/> and <see cref="Keys"/> directly) fills them, and every frame takes at most
/// one pointer transition. A change of the display's size while the button is held ends that drag:
/// the screen under the pointer has moved, so its next positions would land far from the line.
/// </summary>
public class QueuedInput : IInputSource
{
    readonly HashSet<Key> frameKeys = new();
    readonly StringBuilder typed = new();
    int lastWidth = -1, lastHeight = -1;

    public PointerQueue Pointer { get; } = new();
    public KeyQueue Keys { get; } = new();
    /// <summary>Where the pointer is now, in game screen pixels (bottom-left origin).</summary>
    public Vector2 currentPosition { get; set; }

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public bool pointerCancelled { get; private set; }
    public string typedText { get; private set; } = "";

    public bool KeyPressed(Key key) => frameKeys.Contains(key);

    /// <summary>Text typed since the last frame.</summary>
    public void Type(string text) => typed.Append(text);

    /// <summary>Moves what the backend saw since the last call into the queues.</summary>
    protected virtual void Collect() { }

    public void BeginFrame(GameWorld world)
    {
        Collect();
        var display = world?.Display;
        if (display != null)
        {
            bool resized = lastWidth >= 0 && (display.Width != lastWidth || display.Height != lastHeight);
            lastWidth = display.Width; lastHeight = display.Height;
            if (resized) Pointer.Cancel();
        }
        var p = Pointer.Next(currentPosition);
        pointerHeld = p.held; pointerDown = p.down; pointerUp = p.up; pointerPosition = p.position; pointerCancelled = p.cancelled;
        Keys.Next(frameKeys);
        typedText = typed.ToString();
        typed.Clear();
    }
}
