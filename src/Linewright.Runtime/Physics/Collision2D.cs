using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Physics;

/// <summary>
/// One contact report, seen from the receiving side: <see cref="collider"/> is the other collider,
/// <see cref="otherCollider"/> the receiver's own. Relative velocity is the other's velocity minus
/// the receiver's at the first contact point, sampled before the solver ran. A report holds only during
/// the call it is given to: the world fills the same one again for its next contact.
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

    // the report's own room for one and for two points (a 2D manifold has no more)
    ContactPoint2D[] one, two;

    /// <summary>Fills the report for the next receiver; the second point only when there are two.</summary>
    internal Collision2D Fill(Collider2D other, Collider2D own, Vector2 velocity, int count, ContactPoint2D first, ContactPoint2D second)
    {
        collider = other;
        otherCollider = own;
        relativeVelocity = velocity;
        if (count <= 0) contacts = Array.Empty<ContactPoint2D>();
        else if (count == 1) { contacts = one ??= new ContactPoint2D[1]; one[0] = first; }
        else { contacts = two ??= new ContactPoint2D[2]; two[0] = first; two[1] = second; }
        return this;
    }
}
