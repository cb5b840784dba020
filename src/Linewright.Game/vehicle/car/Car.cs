/*
 * Drives a vehicle by rewriting the motors of its two wheel joints, and reports to CarManager when
 * it has won, run out of time or been wrecked. SetUp comes before Move, because it finds the
 * manager and scales the speed that Move uses. Move, the stops and the springs go through
 * ChangeSpeed, whose routine keeps writing the motors, while Update holds them at zero as long as
 * canMove is off. Code that ends a run therefore clears canMove and also asks for speed zero.
 */
using System.Collections;
using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Vehicle;

/// <summary>
/// A vehicle with two motorised wheel joints. Speeds are in the joint motor's units (degrees per
/// second); a positive cruising speed drives the car towards +x.
/// </summary>
public class Car : Component
{
    public WheelJoint2D frontwheel;
    public WheelJoint2D backwheel;
    /// <summary>
    /// Both motor values persist between speed changes, and the joints see a change only after
    /// Apply.
    /// </summary>
    JointMotor2D motorFront;
    JointMotor2D motorBack;
    public float speedF = 600f;
    public float torqueF = 30f;
    public bool canMove;
    public bool isSubCar;
    CarManager carManager;
    /// <summary>
    /// Seconds left for the main car. The 7 stands only when SetUp finds no manager.
    /// </summary>
    float timeFreeze = 7f;
    public EffectAbstract effectSmoke;
    public EffectAbstract effectFire;
    public bool isLevel96;
    public bool isBlueCar;
    public bool isExplodeLose;
    /// <summary>
    /// Set by Move and not cleared by stopping, so the clock runs on while the car stands still.
    /// </summary>
    bool didMove;
    bool didExplore;
    Routine speedRoutine;

    public float TimeLeft => timeFreeze;
    public bool DidMove => didMove;
    public bool HasExploded => didExplore;
    public CarManager Manager => carManager;

    /// <summary>How far a wheel's centre may lie from the car's; the shipped cars keep theirs within 0.7.</summary>
    public const float MaxWheelReach = 1f;

    // before the joints are built, which anchor the wheels where they stand
    protected override void Awake()
    {
        foreach (var joint in new[] { frontwheel, backwheel }) PullWheelIn(joint);
    }

    /// <summary>A wheel placed far from its car (a slip in the level data) is moved back within reach.</summary>
    void PullWheelIn(WheelJoint2D joint)
    {
        var wheel = joint?.connectedBody?.transform;
        if (wheel == null) return;
        // Measured in the car's own space, so its rotation and scale are already accounted for.
        var local = transform.InverseTransformPoint(wheel.position);
        var offset = new Vector2(local.X, local.Y);
        float reach = offset.Length();
        if (float.IsFinite(reach) && reach <= MaxWheelReach) return;
        // Keeps the direction and shortens the length: an offset of (3, 4) has reach 5 and becomes
        // (0.6, 0.8). A reach that is not finite gives no direction, so the wheel goes to (0,
        // -0.5), below the centre.
        var inReach = float.IsFinite(reach) && reach > 0f ? offset * (MaxWheelReach / reach) : new Vector2(0f, -MaxWheelReach * 0.5f);
        Log.Warning($"CAR: '{name}': wheel '{wheel.sceneObject.name}' is {reach} from the car, moved to {MaxWheelReach}");
        wheel.position = transform.TransformPoint(new Vector3(inReach, float.IsFinite(local.Z) ? local.Z : 0f));
    }

    public void SetUp()
    {
        carManager = GetComponentInParent<CarManager>();
        if (carManager != null) timeFreeze = carManager.timeFreeze;
        if (effectSmoke != null) effectSmoke.sceneObject.SetActive(false);
        if (carManager == null) return;
        // Scales speedF in place, so call SetUp once per car: 600 becomes 450 at medium speed, and
        // a second call would make it 337.5. If several flags are set, the first in this order
        // wins.
        if (carManager.mediumSpeed) speedF *= 0.75f;
        else if (carManager.slowSpeed) speedF *= 0.5f;
        else if (carManager.fastSpeed) speedF *= 1.2f;
    }

    public void Move()
    {
        didMove = true;
        if (effectSmoke != null) effectSmoke.sceneObject.SetActive(true);
        canMove = true;
        ChangeSpeed(speedF, 0.75f);
    }

    public void Stop() => ChangeSpeed(0, 0.2f);
    public void StopImmediately() => ChangeSpeed(0, 0f);

    /// <summary>Ramps both motors towards the speed; the newest speed change replaces any earlier one.</summary>
    public Routine ChangeSpeed(float speed, float duration)
    {
        // Two routines running together would overwrite each other's motor speeds every frame.
        if (speedRoutine != null) StopRoutine(speedRoutine);
        // Callers get null for an inactive car, and the earlier routine has been stopped by then.
        if (!sceneObject.activeInHierarchy) return null;
        speedRoutine = StartRoutine(SpeedRamp(speed, duration));
        return speedRoutine;
    }

    IEnumerator SpeedRamp(float speed, float duration)
    {
        float elapsed = 0f;
        motorFront.maxMotorTorque = torqueF;
        motorBack.maxMotorTorque = torqueF;
        // A negative speed is a single shift of the current motor speed and ignores the duration:
        // with -600 on the motor, a speed of -200 gives -400.
        if (speed < 0f)
        {
            motorFront.motorSpeed -= speed;
            motorBack.motorSpeed -= speed;
            Apply();
            yield return WaitForEndOfFrame.Instance;
            yield break;
        }
        // Runs until another speed change replaces it, holding the target once reached. For 600
        // over 0.75 s, the motor is at -300 after 0.375 s; the sign is flipped because forward
        // drive needs a negative motor speed.
        while (true)
        {
            float fraction = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
            motorFront.motorSpeed = -(speed * fraction);
            motorBack.motorSpeed = -(speed * fraction);
            Apply();
            yield return WaitForEndOfFrame.Instance;
            elapsed += world.Time.deltaTime;
        }
    }

    void Apply()
    {
        if (frontwheel != null) frontwheel.motor = motorFront;
        if (backwheel != null) backwheel.motor = motorBack;
    }

    protected override void Update()
    {
        if (!canMove)
        {
            motorFront.motorSpeed = 0; motorFront.maxMotorTorque = torqueF;
            motorBack.motorSpeed = 0; motorBack.maxMotorTorque = torqueF;
            Apply();
        }
        else if (!isSubCar && carManager != null && carManager.CheckWin())
        {
            DoWin();
        }
        if (didMove && !isSubCar)
        {
            timeFreeze -= world.Time.deltaTime;
            if (timeFreeze <= 0f)
            {
                GameController.Instance.NoteLossCause("timeout");
                DoLose();
            }
        }
    }

    public void DoSpring(Vector2 direction, float delay) => StartRoutine(Spring(direction, delay));

    IEnumerator Spring(Vector2 direction, float delay)
    {
        // Such a sub car is halted before the delay; a main car, or a sub car with isLevel96,
        // drives on through it.
        if (isSubCar && !isLevel96)
        {
            canMove = false;
            ChangeSpeed(0, 0);
        }
        yield return new WaitForSeconds(delay);
        GetComponent<Rigidbody2D>()?.AddForce(direction, ForceMode2D.Impulse);
        // A main car gets only the push. A sub car waits 0.15 s more, then goes straight to full
        // speed without a ramp.
        if (!isSubCar) yield break;
        yield return new WaitForSeconds(0.15f);
        canMove = true;
        ChangeSpeed(speedF, 0);
    }

    public void DoWin()
    {
        // Needs the manager from SetUp; Update checks for it before calling.
        carManager.DoWin();
        Destroy(sceneObject, 1.5f);
    }

    public void DoLose()
    {
        canMove = false;
        ChangeSpeed(0, 0.2f);
        if (isBlueCar)
        {
            // Looked up here because the field is filled only if SetUp has run.
            carManager = GetComponentInParent<CarManager>();
            carManager?.DoLose();
        }
        // A sub car is removed after a second; unless it is blue, the manager hears nothing of it.
        if (isSubCar) { Destroy(sceneObject, 1f); return; }
        carManager?.DoLose();
    }

    /// <summary>True when losing this car loses the level (a plain sub car is only removed).</summary>
    bool LossEndsLevel => !isSubCar || isBlueCar || isExplodeLose;

    /// <param name="cause">why, for the log and automated runs: "explosion", or "fall" from a fall zone</param>
    public void DoExplode(string cause = "explosion")
    {
        // Further hits on a wrecked car would report the loss and play the effects again.
        if (didExplore) return;
        didExplore = true;
        // Noted before the manager is told of the loss, so the cause is already on record by then.
        if (LossEndsLevel) GameController.Instance.NoteLossCause(cause);
        canMove = false;
        ChangeSpeed(0, 0.2f);
        if (isBlueCar) GetComponentInParent<CarManager>()?.DoLose();
        // A sub car with isExplodeLose reports the loss and stays in the scene; without it, the
        // sub car is removed after a second.
        if (!isSubCar) carManager?.DoLose();
        else if (isExplodeLose) GetComponentInParent<CarManager>()?.DoLose();
        else Destroy(sceneObject, 1f);
        if (effectFire != null) effectFire.sceneObject.SetActive(true);
        EffectManager.Play("Explode", transform.position);
    }

    /// <summary>
    /// Counts as a loss for any kind of car, sub cars included, and leaves the object in place. The
    /// manager is looked up when SetUp has not supplied one.
    /// </summary>
    public void DoReset(string cause = "fall")
    {
        GameController.Instance.NoteLossCause(cause);
        canMove = false;
        ChangeSpeed(0, 0.2f);
        (carManager ?? GetComponentInParent<CarManager>())?.DoLose();
        if (effectFire != null) effectFire.sceneObject.SetActive(true);
        EffectManager.Play("Explode", transform.position);
    }
}
