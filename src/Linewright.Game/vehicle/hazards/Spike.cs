using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>Spikes: a car body or wheel that touches them explodes the car.</summary>
public class Spike : Component
{
    public string[] listTagCollider = { "Car", "Tier" };

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        foreach (var t in listTagCollider)
            if (collision.collider.tag == t) DoExplode(t, collision.sceneObject);
    }

    public void DoExplode(string tag, SceneObject go) => CarFallDetector.FindCar(tag, go)?.DoExplode("spikes");
}
