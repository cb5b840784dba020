using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>
/// A pedestrian that must not be hurt: a car, spikes, or an obstacle falling on it fast from above
/// hurts it and loses the level; falling into a "HumanFall" zone loses it too.
/// </summary>
public class HumanRagdoll : Component
{
    public const float HurtSpeed = 2f;
    public const float HurtLossDelay = 1f;
    public const float FallLossDelay = 0.75f;

    public float force = 2f;
    public string[] listTagCollider = { "Car", "Tier" };
    Rigidbody2D rigidbody2D;
    Animator animator;
    bool hitted;

    public bool Hitted => hitted;

    protected override void Start()
    {
        rigidbody2D = GetComponent<Rigidbody2D>();
        animator = GetComponent<Animator>();
        hitted = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (hitted) return;
        string other = collision.collider.tag;
        foreach (var t in listTagCollider)
            if (other == t) DoExplode();
        // contact points can be missing on a glancing touch; then it is not a blow from above
        if (other == "Obstacle" && collision.relativeVelocity.Length() > HurtSpeed
            && collision.contactCount > 0 && collision.contacts[0].point.Y > transform.position.Y)
            DoExplode();
        if (other == "Spikes") DoExplode();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag == "HumanFall" && !hitted)
        {
            if (animator != null) animator.enabled = false;
            CarManager.Instance?.StopAllCar();
            GameController.Instance.NoteLossCause("pedestrian fell");
            GameController.Instance.GameOver(FallLossDelay);
        }
        if (other.tag == "Spikes") DoExplode();
    }

    public void DoExplode()
    {
        if (hitted) return;
        hitted = true;
        if (rigidbody2D != null)
        {
            rigidbody2D.velocity = Vector2.Zero;
            rigidbody2D.angularVelocity = 0f;
        }
        transform.rotation = Quaternion.Identity;
        if (animator != null) animator.enabled = false;
        rigidbody2D?.AddForce(Vector2.UnitY * force, ForceMode2D.Impulse);
        transform.rotation = Quaternion.Identity;
        CarManager.Instance?.StopAllCar();
        GameController.Instance.NoteLossCause("pedestrian");
        GameController.Instance.GameOver(HurtLossDelay);
        EffectManager.Play("HitHuman", transform.position);
    }

    public void Gethit() { }
}
