using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Physics;

public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
}
