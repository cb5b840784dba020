using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>Holds a car while the car touches it; the car drives on (with a fresh ramp) when they part.</summary>
public class ObstacleCollision : Component
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.collider.tag == "Car") collision.sceneObject.GetComponent<Car>()?.StopImmediately();
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.collider.tag != "Car") return;
        var car = collision.sceneObject.GetComponent<Car>();
        if (Component.Alive(car)) car.Move();
    }
}
