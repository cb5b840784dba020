using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>
/// A crash sensor on a car (its roof, say): touching anything tagged with an entry from position 1
/// on explodes the car once. The tag at position 0 never explodes it: its tilt rule asks for an angle
/// below -30 and above 30 degrees at once.
/// </summary>
public class CollisionDetector : Component
{
    public string[] listTagCollider = { "Car", "CanDraw" };
    public Car car;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        for (int i = 1; i < listTagCollider.Length; i++)
        {
            if (collision.collider.tag != listTagCollider[i]) continue;
            DoExplode();
            return;
        }
    }

    public void DoExplode()
    {
        car?.DoExplode("crash");
        Destroy(sceneObject);
    }
}
