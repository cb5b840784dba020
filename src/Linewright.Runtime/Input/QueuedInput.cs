using System.Numerics;
using System.Text;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Input;

/// <summary>One change of the primary pointer's button, where it happened (game screen pixels).</summary>
public readonly record struct PointerTransition(bool press, Vector2 position, bool cancelled = false);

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
