using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>A closed terrain outline: control points in the object's local space.</summary>
public class SplineShape : Component
{
    public List<Vector3> points = new();
}
