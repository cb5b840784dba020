using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>Lets an animation switch its own object off (called from an animation event).</summary>
public class AnimSupport : Component
{
    public void Deactive() => sceneObject.SetActive(false);
}
