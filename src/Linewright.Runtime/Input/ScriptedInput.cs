using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Input;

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
