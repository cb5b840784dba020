using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A coin worth 10, collected when a car body drives through it; paid out by the end screen.</summary>
public class Coin : Component
{
    public const int Value = 10;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag == "Car") DoCoin();
    }

    public void DoCoin()
    {
        GameController.Instance.currentEarnCoin += Value;
        EffectManager.Play("Coin", transform.position);
        Destroy(sceneObject);
    }
}
