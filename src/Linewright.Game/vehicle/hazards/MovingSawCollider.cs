using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>The saw's blade: a car body that touches it, or enters its zone, explodes.</summary>
public class MovingSawCollider : Component
{
    protected override void OnTriggerEnter2D(Collider2D other) => Hit(other);
    protected override void OnCollisionEnter2D(Collision2D collision) => Hit(collision.collider);

    static void Hit(Collider2D other)
    {
        if (other.tag == "Car") other.sceneObject.GetComponent<Car>()?.DoExplode("saw");
    }
}
