using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Physics;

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
