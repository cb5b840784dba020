using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A trigger zone under the terrain: a car or wheel entering it explodes, or is reset.</summary>
public class CarFallDetector : Component
{
    public string[] listTagCollider = { "Car", "Tier" };
    public bool subCarDoLose;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var tag in listTagCollider)
        {
            if (other.tag != tag) continue;
            if (subCarDoLose) DoLose(tag, other.sceneObject);
            else DoExplode(tag, other.sceneObject);
        }
    }

    /// <summary>The car a tagged collider belongs to: the object itself for "Car", the wheel's grandparent for "Tier".</summary>
    public static Car FindCar(string tag, SceneObject go) => tag switch
    {
        "Car" => go.GetComponent<Car>(),
        "Tier" => go.transform.parent?.parent?.sceneObject.GetComponent<Car>(),
        _ => null,
    };

    public void DoExplode(string tag, SceneObject go) => FindCar(tag, go)?.DoExplode("fall");
    public void DoLose(string tag, SceneObject go) => FindCar(tag, go)?.DoReset("fall");
}
