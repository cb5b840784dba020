using System.Collections;
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Vehicle;

/// <summary>
/// A drawbridge of two halves that grow towards each other (or shrink back) over a number of frames,
/// each keeping its far edge in place. The right half is mirrored (negative x scale), so both grow
/// by adding along their direction of travel.
/// </summary>
public class FuncBridge : FuncAbstract
{
    static readonly Vector3 Right = Vector3.UnitX, Left = -Vector3.UnitX;

    public Transform cubeLeft, cubeRight;
    public float speed = 10f;
    public bool isPortrait;
    float targetX;
    public bool isOpen;
    public bool useLocal;
    public bool useNewCode = true;

    protected override void Start()
    {
        if (useNewCode)
        {
            targetX = NewTarget();
            if (isOpen)
            {
                ScaleInDirection1(cubeLeft, Right, targetX, 10);
                ScaleInDirection1(cubeRight, Left, targetX, 10);
            }
            return;
        }
        targetX = OldTarget();
        if (isOpen)
        {
            ScaleInDirection(cubeLeft, Right, OldStep(), 10);
            ScaleInDirection(cubeRight, Left, OldStep(), 10);
        }
    }

    float NewTarget() => (cubeRight.localPosition.X + cubeLeft.localPosition.X) * 0.5f;

    float OldTarget()
    {
        var l = useLocal ? cubeLeft.localPosition : cubeLeft.position;
        var r = useLocal ? cubeRight.localPosition : cubeRight.position;
        return ((isPortrait ? r.Y - l.Y : r.X - l.X) + 1f) * 0.5f;
    }

    float OldStep() => isPortrait ? targetX : targetX / MathF.Cos(100f * transform.rotation.Z);

    public override void Active()
    {
        if (isOpen)
        {
            ScaleInDirection(cubeLeft, Left, 1, speed);
            ScaleInDirection(cubeRight, Right, 1, speed);
            return;
        }
        if (useNewCode)
        {
            targetX = NewTarget();
            // the routine measures from each half to the meeting point itself, so both get the point
            ScaleInDirection1(cubeLeft, Right, targetX, speed);
            ScaleInDirection1(cubeRight, Left, targetX, speed);
            return;
        }
        ScaleInDirection(cubeLeft, Right, OldStep(), speed);
        ScaleInDirection(cubeRight, Left, OldStep(), speed);
    }

    public Routine ScaleInDirection(Transform trans, Vector3 direction, float target, float steps) =>
        StartRoutine(DoScaleIn(trans, direction, target, steps));

    public Routine ScaleInDirection1(Transform trans, Vector3 direction, float target, float steps) =>
        StartRoutine(DoScaleIn1(trans, direction, target, steps));

    IEnumerator DoScaleIn(Transform trans, Vector3 direction, float target, float steps) =>
        Grow(trans, direction, MathF.Abs(MathF.Abs(target) - MathF.Abs(trans.localScale.X)), steps);

    IEnumerator DoScaleIn1(Transform trans, Vector3 direction, float target, float steps) =>
        Grow(trans, direction, MathF.Abs(target - trans.localPosition.X), steps);

    /// <summary>One step per frame; a fractional step count leaves the last fraction undone.</summary>
    static IEnumerator Grow(Transform trans, Vector3 direction, float dis, float steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            trans.localPosition += direction * dis / 2f / steps;
            trans.localScale += direction * dis / steps;
            // the collider is built from the scale, so it follows only when rebuilt
            foreach (var c in trans.sceneObject.GetComponents<Collider2D>()) c.Rebuild();
            yield return null;
        }
    }
}
