namespace Linewright.Runtime.Physics;

/// <summary>A stretch of a segment inside one solid collider piece, as fractions of the segment.</summary>
public struct SegmentSpan
{
    public Collider2D collider;
    public float enter;
    public float exit;
}
