using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tweens;

/// <summary>
/// Tween entry points on a transform. Every tween made here has the transform's scene object as its
/// target and runs in that object's world; on an object with no world (a template) it is returned
/// dead and never runs. Positions are in world units, angles in degrees, durations in seconds.
/// </summary>
public static class TransformTweens
{
    // ---------------------------------------------------------------- position

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.position, v => t.position = v, end, duration, TweenProperty.Position);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Make(t, () => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, end, duration, TweenProperty.Position);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Make(t, () => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, end, duration, TweenProperty.Position);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Make(t, () => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, end, duration, TweenProperty.Position);

    /// <summary>Moves the position local to the parent to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.localPosition, v => t.localPosition = v, end, duration, TweenProperty.LocalPosition);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Make(t, () => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, end, duration, TweenProperty.LocalPosition);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Make(t, () => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, end, duration, TweenProperty.LocalPosition);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Make(t, () => t.localPosition.Z, v => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, end, duration, TweenProperty.LocalPosition);

    // ---------------------------------------------------------------- scale

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.localScale, v => t.localScale = v, end, duration, TweenProperty.LocalScale);

    /// <summary>Scales the local scale to (<paramref name="end"/>, <paramref name="end"/>, <paramref name="end"/>).</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        TweenScale(t, new Vector3(end), duration);

    // ---------------------------------------------------------------- rotation

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees, applied z, x, y),
    /// interpolating the Euler vector linearly from the current angles (each read in 0..360): a target
    /// beyond 360 turns that many times, (0, −6300, 0) over 1.5 s spins 17.5 turns about y.
    /// </summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 euler, float duration) =>
        Make(t, () => t.eulerAngles, v => t.eulerAngles = v, euler, duration, TweenProperty.Rotation);

    /// <summary>As <see cref="TweenRotate"/> for the rotation local to the parent.</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Make(t, () => t.localEulerAngles, v => t.localEulerAngles = v, euler, duration, TweenProperty.LocalRotation);

    // ---------------------------------------------------------------- punch

    /// <summary>
    /// Shakes the local position by <paramref name="punch"/> and back: an elastic oscillation that
    /// decays to the start value, which it reaches exactly at the end. <paramref name="vibrato"/> is the
    /// number of swings per second (at least one out and one back); <paramref name="elasticity"/> (0..1)
    /// is how far each backward swing goes past the start (0: never, 1: as far as the forward swing).
    /// A new punch of the same property of the same object first completes a running one, so repeated
    /// punches never drift.
    /// </summary>
    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(t, () => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity, TweenProperty.PunchPosition);

    /// <summary>Punches the local scale by <paramref name="punch"/> (added to it); see <see cref="PunchPosition"/>.</summary>
    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(t, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity, TweenProperty.PunchScale);

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> degrees; see <see cref="PunchPosition"/>.</summary>
    public static Tweener<Vector3> PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(t, () => t.localEulerAngles, v => t.localEulerAngles = v, punch, duration, vibrato, elasticity, TweenProperty.PunchRotation);

    // ---------------------------------------------------------------- control

    /// <summary>Kills the tweens of this transform's object; answers how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) =>
        t?.sceneObject.World?.Tweens.Kill(t.sceneObject, complete) ?? 0;

    /// <summary>True while a tween of this transform's object runs or waits for its delay.</summary>
    public static bool IsTweening(this Transform t) => t?.sceneObject.World?.Tweens.IsTweening(t.sceneObject) ?? false;

    static Tweener<T> Make<T>(Transform t, Func<T> get, Action<T> set, T end, float duration, TweenProperty property)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tween = new Tweener<T>(get, set, end, duration, TweenMath<T>.Lerp) { property = property };
        return Tween.Launch(tween, t.sceneObject.World, t.sceneObject, null);
    }

    static Tweener<Vector3> MakePunch(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration,
        int vibrato, float elasticity, TweenProperty property)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.sceneObject.World?.Tweens.CompleteRunning(t.sceneObject, property);
        var shape = PunchShape.Build(duration, vibrato, elasticity);
        var tween = new Tweener<Vector3>(get, set, Vector3.Zero, duration, (start, _, k) => start + punch * shape.At(k))
        {
            property = property,
            endAtStart = true,
            easeKind = Ease.Linear,
        };
        return Tween.Launch(tween, t.sceneObject.World, t.sceneObject, null);
    }
}
