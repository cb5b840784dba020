using System.Numerics;
using Linewright.Runtime.Rendering;
using Raylib_cs;

namespace Linewright.Runtime.Input;

/// <summary>
/// The mouse and keyboard of the raylib window. raylib compares the button with its last state at
/// each event poll, so a click whose press and release arrive between two polls is lost there;
/// <see cref="Sample"/> runs after every poll (the host polls several times a frame) and feeds the
/// queues, and where the X server's raw button events are available they decide presses and
/// releases instead, which catches even a press and release sent together. Keys come from raylib's
/// key queue, which keeps quick taps. raylib reports the mouse with the origin at the top-left of the
/// window in screen coordinates; the game wants render-area pixels with the origin at the
/// bottom-left, y up (see <see cref="ToGameScreen"/>). Reads nothing while no window is open.
/// </summary>
public sealed class RaylibInput : QueuedInput
{
    static readonly Dictionary<int, Key> FromRaylib = BuildKeyMap();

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

    static Dictionary<int, Key> BuildKeyMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var k in Enum.GetValues<Key>())
            if (ToRaylib(k) != KeyboardKey.Null) map[(int)ToRaylib(k)] = k;
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }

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

    protected override void Collect() => Sample();

    /// <summary>Reads what raylib's last event poll brought (and the raw X events) into the queues.</summary>
    public void Sample()
    {
        var window = RaylibWindow.Current;
        if (window == null)
        {
            Pointer.Release(currentPosition);
            return;
        }
        var pos = ToGameScreen(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        currentPosition = pos;

        window.PumpX();
        if (window.RawButtons)
        {
            // raw events come from every window: a press counts only with the pointer over ours
            while (window.TakeRawButton() is bool press)
            {
                if (!press) Pointer.Release(pos);
                else if (Raylib.IsCursorOnScreen()) Pointer.Press(pos);
            }
        }
        else Pointer.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), pos);

        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (FromRaylib.TryGetValue(k, out var key)) Keys.Press(key);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Keys.Press(Key.Backspace);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            Type(char.ConvertFromUtf32(cp));
        }
    }
}
