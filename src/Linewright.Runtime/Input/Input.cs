using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Input;

/// <summary>Keys the game listens to; the window backend maps them to the keyboard.</summary>
public enum Key { Escape, F11, Space, Enter, Backspace, Up, Down, Left, Right }

/// <summary>
/// The primary pointer and the keys, sampled once per frame. Positions are in screen pixels with
/// the origin at the bottom-left corner (y up), as the camera projection expects.
/// </summary>
public interface IInputSource
{
    void BeginFrame(GameWorld world);
    Vector2 pointerPosition { get; }
    bool pointerHeld { get; }
    bool pointerDown { get; }
    bool pointerUp { get; }
    /// <summary>This frame's release ended the drag early (the window changed under it): its position is stale.</summary>
    bool pointerCancelled => false;
    bool KeyPressed(Key key);
    /// <summary>Text typed this frame (for input fields).</summary>
    string typedText { get; }
}

/// <summary>
/// Input fed by code: tests, the hint bot and the smoke mode set the pointer, and the next
/// frame sees the change as a press or a release, exactly as a mouse would report it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    Vector2 nextPos;
    bool nextHeld, wasHeld;
    readonly HashSet<Key> nextKeys = new();
    readonly HashSet<Key> frameKeys = new();
    string nextText = "";

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public string typedText { get; private set; } = "";

    public void MoveTo(Vector2 screen) => nextPos = screen;
    public void Press(Vector2 screen) { nextPos = screen; nextHeld = true; }
    public void Release() => nextHeld = false;
    public void Release(Vector2 screen) { nextPos = screen; nextHeld = false; }
    public void PressKey(Key k) => nextKeys.Add(k);
    public void Type(string text) => nextText += text;

    public void BeginFrame(GameWorld world)
    {
        pointerPosition = nextPos;
        pointerDown = nextHeld && !wasHeld;
        pointerUp = !nextHeld && wasHeld;
        pointerHeld = nextHeld;
        wasHeld = nextHeld;
        frameKeys.Clear();
        foreach (var k in nextKeys) frameKeys.Add(k);
        nextKeys.Clear();
        typedText = nextText;
        nextText = "";
    }

    public bool KeyPressed(Key key) => frameKeys.Contains(key);
}

/// <summary>The UI's answer to "is this screen position over a UI element".</summary>
public interface IUiHitTest
{
    bool IsOverUi(Vector2 screenPosition);
}
