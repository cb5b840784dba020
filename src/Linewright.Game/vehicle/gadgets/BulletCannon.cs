using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A cannon ball: explodes the car (tag at position 0) or blows up the rock (position 1) it hits;
/// any listed tag destroys the ball.</summary>
public class BulletCannon : Component
{
    public float force = 10f;
    public string[] listTagCollider = { "Car", "Obstacle" };

    public void Fire(Vector2 startpoint) => Fire(startpoint, force);

    public void Fire(Vector2 startpoint, float oforce)
    {
        var p = new Vector2(transform.position.X, transform.position.Y);
        GetComponent<Rigidbody2D>()?.AddForce((p - startpoint) * oforce, ForceMode2D.Impulse);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        for (int i = 0; i < listTagCollider.Length; i++)
        {
            if (collision.collider.tag != listTagCollider[i]) continue;
            if (i == 0) collision.sceneObject.GetComponent<Car>()?.DoExplode("cannon ball");
            else if (i == 1) collision.sceneObject.GetComponent<Rock>()?.DoExplode();
            Destroy(sceneObject);
        }
    }
}
