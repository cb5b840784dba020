using System.Numerics;

namespace Linewright.Runtime.UI;

/// <summary>
/// A scroll area: dragging inside the viewport (this element, which clips its children) moves
/// <see cref="content"/> along the axes that are switched on, never past its ends: the content stays
/// on screen, at most its size minus the viewport's. Vertically the content is anchored at the top;
/// horizontally at the left, following the finger. A press that starts on a button inside and moves
/// further than <see cref="DragThreshold"/> along a switched-on axis becomes a scroll (the event system
/// hands it over), so a strip of buttons still scrolls.
/// </summary>
public sealed class UiScrollRect : Linewright.Runtime.Scene.Component, IUiPointerHandler
{
    /// <summary>Screen pixels a press may move before a button inside gives it up to the scroll.</summary>
    public const float DragThreshold = 12f;

    public UiRect content;
    /// <summary>Whether a drag moves the content up and down (on by default).</summary>
    public bool vertical = true;
    /// <summary>Whether a drag moves the content left and right; switching it off mid-drag stops the drag.</summary>
    public bool horizontal;
    Vector2 lastPointer;
    float unitsPerPixel = 1f;

    /// <summary>How far the content is scrolled down, in canvas units (0: at the top).</summary>
    public float offset
    {
        get => content == null ? 0 : content.anchoredPosition.Y;
        set { if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0, maxOffset)); }
    }

    public float maxOffset => content == null ? 0 : MathF.Max(0, content.sizeDelta.Y - ViewSize().Y);

    /// <summary>How far the content is scrolled to the right, in canvas units (0: its left edge at the view's).</summary>
    public float horizontalOffset
    {
        get => content == null ? 0 : -content.anchoredPosition.X;
        set { if (content != null) content.anchoredPosition = new Vector2(-Math.Clamp(value, 0, maxHorizontalOffset), content.anchoredPosition.Y); }
    }

    public float maxHorizontalOffset => content == null ? 0 : MathF.Max(0, content.sizeDelta.X - ViewSize().X);

    /// <summary>The viewport's size as last laid out (drawing and hit tests both lay out), else as placed.</summary>
    Vector2 ViewSize()
    {
        var view = GetComponent<UiRect>();
        if (view == null) return Vector2.Zero;
        var box = view.lastBox;
        return box.width > 0 || box.height > 0 ? new Vector2(box.width, box.height) : view.sizeDelta;
    }

    /// <summary>Whether a press moved by <paramref name="moved"/> screen pixels is a scroll of this area.</summary>
    public bool Claims(Vector2 moved) =>
        isActiveAndEnabled && content != null &&
        ((horizontal && MathF.Abs(moved.X) > DragThreshold) || (vertical && MathF.Abs(moved.Y) > DragThreshold));

    public void OnPointerDown(Vector2 screen)
    {
        lastPointer = screen;
        var canvas = GetComponentInParent<UiCanvas>();
        unitsPerPixel = canvas == null ? 1f : 1f / canvas.CurrentFrame.scale;
    }

    public void OnPointerDrag(Vector2 screen)
    {
        if (vertical) offset += (screen.Y - lastPointer.Y) * unitsPerPixel;
        if (horizontal) horizontalOffset -= (screen.X - lastPointer.X) * unitsPerPixel;
        lastPointer = screen;
    }

    public void OnPointerUp(Vector2 screen, bool over) { }
}
