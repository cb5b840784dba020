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
