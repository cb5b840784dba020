using System.Numerics;

namespace Linewright.Runtime.UI;

/// <summary>
/// A vertical scroll area: dragging inside the viewport (this element, which clips its children)
/// moves <see cref="content"/> up and down, never past its ends. The content is anchored at the top.
/// </summary>
public sealed class UiScrollRect : Linewright.Runtime.Scene.Component, IUiPointerHandler
{
    public UiRect content;
    Vector2 lastPointer;
    float unitsPerPixel = 1f;

    /// <summary>How far the content is scrolled down, in canvas units (0: at the top).</summary>
    public float offset
    {
        get => content == null ? 0 : content.anchoredPosition.Y;
        set { if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0, maxOffset)); }
    }

    public float maxOffset
    {
        get
        {
            var view = GetComponent<UiRect>();
            if (content == null || view == null) return 0;
            // the viewport's size as last laid out (drawing and hit tests both lay out)
            return MathF.Max(0, content.sizeDelta.Y - view.lastBox.height);
        }
    }

    public void OnPointerDown(Vector2 screen)
    {
        lastPointer = screen;
        var canvas = GetComponentInParent<UiCanvas>();
        unitsPerPixel = canvas == null ? 1f : 1f / canvas.CurrentFrame.scale;
    }

    public void OnPointerDrag(Vector2 screen)
    {
        offset += (screen.Y - lastPointer.Y) * unitsPerPixel;
        lastPointer = screen;
    }

    public void OnPointerUp(Vector2 screen, bool over) { }
}
