/*
 * Launches a clone of the bullet template from bulletHolder. Start arms the cannon; the first
 * Active clears canShoot, starts the animation and schedules FireBullet. Only Start sets canShoot,
 * so later calls to Active return at once.
 */
using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A cannon that fires one ball when switched, 0.1 s after its "Fire" animation starts.</summary>
public class FuncCannon : FuncAbstract
{
    public SceneObject bullet;
    public Transform bulletHolder;
    Animator anim;
    bool canShoot;
    public bool isOverrideForce;
    public float forceOverride = 1000f;

    public bool CanShoot => canShoot;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        canShoot = true;
    }

    public override void Active()
    {
        if (!canShoot) return;
        canShoot = false;
        anim?.SetTrigger("Fire");
        CallAfter(0.1f, FireBullet);
    }

    public void FireBullet()
    {
        if (bullet == null || bulletHolder == null) return;
        var clone = world.Clone(bullet, bulletHolder);
        // Placed before firing, because Fire works out the direction from the ball's own position.
        clone.transform.localPosition = Vector3.Zero;
        // the ball template is kept switched off inside the level
        clone.SetActive(true);
        var ball = clone.GetComponent<BulletCannon>();
        // The impulse is the offset from this point to the ball times the force: 0.5 units at
        // force 10 gives 5.
        var from = new Vector2(transform.position.X, transform.position.Y);
        if (ball != null)
        {
            if (isOverrideForce) ball.Fire(from, forceOverride);
            else ball.Fire(from);
        }
        EffectManager.Play("Cannon", bulletHolder.position);
    }
}
