/*
 * Carries one world-space contact point by value into collision reports.
 */
using System.Numerics;

namespace Linewright.Runtime.Physics;

public struct ContactPoint2D
{
    public Vector2 point;
    /// <summary>
    /// Negated in the report to the pair's second collider.
    /// </summary>
    public Vector2 normal;
}
