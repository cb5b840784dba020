using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Vehicle;

/// <summary>
/// A spring pad: a car (by body or wheel) or a drawn object entering it is launched along the pad's
/// up direction; the pad then rests for 0.1 s, so both wheels of one car launch it only once.
/// </summary>
public class Spring : Component
{
    public const float LaunchScale = 70f;
    public const float LockTime = 0.1f;

    public string[] listTagCollider = { "Tier", "Car", "DrawObj" };
    Animator animator;
    public float springForce = 1f;
    public AudioSoundIdentify efx_Sound = GameSounds.Spring;
    bool canSpring;
    public bool stopCar;

    public bool CanSpring => canSpring;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        canSpring = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var t in listTagCollider)
            if (other.tag == t) DoSpring(t, other.sceneObject);
    }

    public Vector2 LaunchVector
    {
        get { var up = transform.up; return new Vector2(up.X, up.Y) * LaunchScale * springForce; }
    }

    public void DoSpring(string tag, SceneObject go)
    {
        if (!canSpring) return;
        animator?.SetTrigger("Vibrate");
        AudioLightweightManager.Play(efx_Sound);
        canSpring = false;
        CallAfter(LockTime, ResetSpring);
        var launch = LaunchVector;
        if (tag == "Tier" || tag == "Car")
        {
            var car = CarFallDetector.FindCar(tag, go);
            if (car == null) return;
            car.DoSpring(launch, 0.1f);
            if (stopCar) car.StopImmediately();
        }
        else if (tag == "DrawObj")
        {
            go.GetComponentInParent<Rigidbody2D>()?.AddForce(launch, ForceMode2D.Impulse);
        }
    }

    public void ResetSpring() => canSpring = true;
}
