/*
 * Prepares scenery by walking the direct children of two optional containers. SetUp runs both
 * passes: one switches off box colliders, the other makes bodies non-kinematic so that physics can
 * move them.
 */
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>Readies level objects at the moment the cars start: props lose their box colliders or start to fall.</summary>
public class GamePlayController : Component
{
    public Transform turnoffContainer;
    public Transform kinematicoffContainer;

    public void SetUp()
    {
        TurnOffObject();
        KinematicOffObject();
    }

    public void TurnOffObject()
    {
        // An unset container skips this pass only; children without a box are passed over, and
        // grandchildren are not visited.
        if (turnoffContainer == null) return;
        foreach (var child in turnoffContainer.Children.ToArray())
        {
            var box = child.sceneObject.GetComponent<BoxCollider2D>();
            if (box != null) box.enabled = false;
        }
    }

    public void KinematicOffObject()
    {
        if (kinematicoffContainer == null) return;
        foreach (var child in kinematicoffContainer.Children.ToArray())
        {
            var rb = child.sceneObject.GetComponent<Rigidbody2D>();
            if (rb != null) rb.isKinematic = false;
        }
    }
}
