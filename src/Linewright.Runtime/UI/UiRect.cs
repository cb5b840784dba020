using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle, with anchors and a pivot as fractions of the
/// parent (0,0 bottom-left, 1,1 top-right). The element's anchored position is the transform's local
/// x and y and its scale the transform's local scale (about the pivot), so tweens and animation clips
/// of transforms move and scale UI as well.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size beyond the anchors' span: the size itself when both anchors coincide.</summary>
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>Opacity of this element and everything under it.</summary>
    public float alpha = 1f;
    /// <summary>False: this element and everything under it let the pointer through (a closing panel).</summary>
    public bool interactive = true;

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>The box inside <paramref name="parent"/>, before this element's own scale.</summary>
    public UiBox Layout(UiBox parent)
    {
        var aMin = parent.min + new Vector2(parent.width, parent.height) * anchorMin;
        var aMax = parent.min + new Vector2(parent.width, parent.height) * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotAt = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotAt - size * pivot;
        return new UiBox(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The laid-out box scaled about the pivot by <paramref name="scale"/> (own scale times the parents').</summary>
    public UiBox Scaled(UiBox box, Vector2 scale, Vector2 scaleOrigin)
    {
        var min = scaleOrigin + (box.min - scaleOrigin) * scale;
        return new UiBox(min.X, min.Y, box.width * scale.X, box.height * scale.Y);
    }

    /// <summary>A passing scale on top of the transform's (a pressed button shrinks a little).</summary>
    public float pressScale = 1f;

    public Vector2 ownScale => new Vector2(transform.localScale.X, transform.localScale.Y) * pressScale;

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Sets the distances of the lower-left and upper-right corners from their anchors.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
    }

    /// <summary>A fixed size hung on one anchor point of the parent, with the pivot at that point too.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor; pivot = anchor;
        sizeDelta = size; anchoredPosition = position;
        return this;
    }

    /// <summary>The last box this element was drawn or hit-tested at, in canvas units (after scale).</summary>
    public UiBox lastBox { get; internal set; }
}
