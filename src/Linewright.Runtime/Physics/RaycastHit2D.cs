/*
 * Holds one ray result as plain values, reaching the struck object through its collider.
 */
using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Physics;

public struct RaycastHit2D
{
    public Collider2D collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    public float fraction;
    /// <summary>
    /// A default value counts as a miss, its collider being null.
    /// </summary>
    public bool hit => collider != null;
    public SceneObject sceneObject => collider?.sceneObject;
    public Transform transform => collider?.transform;
}
