using System.Numerics;
using System.Text;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Raylib_cs;

namespace Linewright.Runtime.Input;

/// <summary>
/// The mouse and keyboard of the raylib window, sampled once per frame. raylib reports the mouse with
/// the origin at the top-left of the window in screen coordinates; the game wants render-area pixels
/// with the origin at the bottom-left, y up (see <see cref="ToGameScreen"/>). Reads nothing while no
/// window is open.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    readonly HashSet<Key> pressed = new();
    readonly StringBuilder typed = new();

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public string typedText { get; private set; } = "";

    public bool KeyPressed(Key key) => pressed.Contains(key);

    /// <summary>The raylib key for a game key.</summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.F11 => KeyboardKey.F11,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// A raylib mouse position (top-left origin, screen coordinates of a window <paramref name="screenWidth"/>
    /// by <paramref name="screenHeight"/>) as a game screen position (bottom-left origin, render pixels).
    /// </summary>
    public static Vector2 ToGameScreen(Vector2 raylibMouse, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        float sx = screenWidth > 0 ? (float)renderWidth / screenWidth : 1f;
        float sy = screenHeight > 0 ? (float)renderHeight / screenHeight : 1f;
        return new Vector2(raylibMouse.X * sx, (screenHeight - raylibMouse.Y) * sy);
    }

    public void BeginFrame(GameWorld world)
    {
        pressed.Clear();
        typed.Clear();
        if (!RaylibWindow.IsOpen)
        {
            pointerUp = pointerHeld; pointerDown = false; pointerHeld = false; typedText = "";
            return;
        }

        pointerPosition = ToGameScreen(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // keep the frame's story consistent: a press seen now is held unless it was released in the same poll
        pointerDown = down || (held && !pointerHeld);
        pointerUp = up || (!held && pointerHeld);
        pointerHeld = held;

        foreach (var k in AllKeys)
        {
            var rk = ToRaylib(k);
            if (rk == KeyboardKey.Null) continue;
            if (Raylib.IsKeyPressed(rk) || (k == Key.Backspace && Raylib.IsKeyPressedRepeat(rk))) pressed.Add(k);
        }
        if (pressed.Contains(Key.Enter) == false && Raylib.IsKeyPressed(KeyboardKey.KpEnter)) pressed.Add(Key.Enter);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            typed.Append(char.ConvertFromUtf32(cp));
        }
        typedText = typed.ToString();
    }
}
