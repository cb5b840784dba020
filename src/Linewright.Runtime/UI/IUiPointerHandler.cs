using System.Numerics;

namespace Linewright.Runtime.UI;

/// <summary>A UI element that takes the pointer: it is pressed, dragged and released in turn.</summary>
public interface IUiPointerHandler
{
    void OnPointerDown(Vector2 screen);
    void OnPointerDrag(Vector2 screen);
    /// <param name="over">The pointer was released over this same handler.</param>
    void OnPointerUp(Vector2 screen, bool over);
}
