using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

/// <summary>Layers with a fixed meaning; the rest are free for the game.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by ray casts and point probes.</summary>
    public const int IgnoreRaycast = 2;
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}

public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
}

/// <summary>
/// One contact report, seen from the receiving side: <see cref="collider"/> is the other collider,
/// <see cref="otherCollider"/> the receiver's own. Relative velocity is the other's velocity minus
/// the receiver's at the first contact point, sampled before the solver ran.
/// </summary>
public sealed class Collision2D
{
    public Collider2D collider;
    public Collider2D otherCollider;
    public Vector2 relativeVelocity;
    public ContactPoint2D[] contacts = Array.Empty<ContactPoint2D>();
    public SceneObject sceneObject => collider?.sceneObject;
    public Rigidbody2D rigidbody => collider?.attachedRigidbody;
    public int contactCount => contacts.Length;
    public ContactPoint2D GetContact(int i) => contacts[i];
}

public struct RaycastHit2D
{
    public Collider2D collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    public float fraction;
    public bool hit => collider != null;
    public SceneObject sceneObject => collider?.sceneObject;
    public Transform transform => collider?.transform;
}

/// <summary>A stretch of a segment inside one solid collider piece, as fractions of the segment.</summary>
public struct SegmentSpan
{
    public Collider2D collider;
    public float enter;
    public float exit;
}

/// <summary>Motor of a wheel joint: speed in degrees per second, torque in newton metres.</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;
}

/// <summary>Suspension of a wheel joint: spring frequency in hertz, damping ratio, axis angle in degrees.</summary>
public struct JointSuspension2D
{
    public float dampingRatio;
    public float frequency;
    public float angle;
    public static JointSuspension2D Default => new() { dampingRatio = 0.7f, frequency = 2f, angle = 90f };
}
