using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tweens;

/// <summary>
/// Fluent setters for every kind of tween; each returns the tween it was given, typed as it was.
/// Timing settings (delay, loops) are taken only before the tween starts and before it is placed in a
/// sequence; later they are refused with a warning.
/// </summary>
public static class TweenSettings
{
    /// <summary>The easing curve of each loop (sequences always run linearly and ignore it).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (tween == null) return null;
        tween.easeKind = ease;
        tween.customEase = null;
        return tween;
    }

    /// <summary>A custom easing curve: fraction 0..1 to factor; it should give 0 at 0 and 1 at 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        if (tween != null && tween is not Sequence) tween.customEase = curve;
        return tween;
    }

    /// <summary>Seconds to wait before the start value is captured and the first loop begins.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween == null || !Timable(tween, "delay")) return tween;
        tween.delayValue = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Number of loops (-1: forever; 0 counts as 1) and how each loop after the first begins.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween == null || !Timable(tween, "loops")) return tween;
        tween.loopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopKind = type;
        return tween;
    }

    /// <summary>Runs on real time: the tween goes on while the time scale is 0 (menus during a pause).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        if (tween != null) tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (see the callback contract of <see cref="Tween"/>).
    /// Replaces an earlier completion callback.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        if (tween != null) tween.onComplete = action;
        return tween;
    }

    /// <summary>Binds the tween to an object of its world: the object's destruction stops it, and
    /// <see cref="TweenRunner.Kill"/> of the object finds it.</summary>
    public static T SetTarget<T>(this T tween, SceneObject target) where T : Tween
    {
        if (tween == null) return null;
        if (target != null && tween.runner != null && target.World != tween.runner.World)
        {
            Log.Warning($"TWEEN: '{target.name}' belongs to another world; target not set");
            return tween;
        }
        tween.target = target;
        return tween;
    }

    static bool Timable(Tween t, string what)
    {
        if (!t.isStarted && t.parent == null) return true;
        Log.Warning($"TWEEN: {what} cannot change once a tween has started or joined a sequence");
        return false;
    }
}
