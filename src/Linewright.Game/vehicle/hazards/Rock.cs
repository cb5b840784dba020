using Linewright.Game.Effects;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A rock that explodes a car it touches, unless it is a blastable one (<see cref="canExplode"/>).</summary>
public class Rock : Component
{
    public bool canExplode;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (canExplode || collision.collider.tag != "Car") return;
        collision.sceneObject.GetComponent<Car>()?.DoExplode("rock");
    }

    /// <summary>Blown up by a cannon ball.</summary>
    public void DoExplode()
    {
        EffectManager.Play("Explode", transform.position);
        Destroy(sceneObject);
    }
}
