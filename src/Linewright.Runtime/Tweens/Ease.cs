namespace Linewright.Runtime.Tweens;

/// <summary>
/// Easing curves: each maps the fraction of a loop (0..1) to an interpolation factor with
/// f(0) = 0 and f(1) = 1 exactly. The Back and Elastic curves leave 0..1 in between (overshoot).
/// </summary>
public enum Ease
{
    /// <summary>Not chosen here: a tween takes its world's <see cref="TweenRunner.defaultEase"/>,
    /// an animation key takes its track's ease; evaluated on its own it is linear.</summary>
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    OutElastic,
    OutBounce,
}
