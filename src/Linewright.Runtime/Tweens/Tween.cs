using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tweens;

/// <summary>How a tween with several loops begins each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,
}

/// <summary>What a tween drives; used to find the running punch of a property.</summary>
internal enum TweenProperty
{
    Custom, Position, LocalPosition, LocalScale, Rotation, LocalRotation,
    PunchPosition, PunchScale, PunchRotation, Clip,
}

/// <summary>
/// An interpolation over time, advanced by its world's <see cref="TweenRunner"/> once per frame.
///
/// Timeline (seconds): [delay][loop 0][loop 1]...; <see cref="loops"/> of -1 repeats forever.
/// A tween's clock is scaled game time unless <see cref="TweenSettings.SetUnscaled{T}"/> says real
/// time; while the clock does not move (time scale 0) the tween stands completely still.
/// A tween made during a frame first advances in that frame's tween step if it was made before it
/// (in Update or a timed routine), otherwise in the next frame; it captures its start value when its
/// delay has passed, not when it is made. Tweens inside a <see cref="Sequence"/> follow the
/// sequence's clock instead.
///
/// Callback contract: <see cref="TweenSettings.OnComplete{T}"/> runs once, on the frame loop thread,
/// when the end is reached or on <c>Kill(complete: true)</c>; never after a plain <see cref="Kill"/>,
/// never for a tween whose target object was destroyed, never for a tween that loops forever
/// (except through <c>Kill(complete: true)</c>). What a callback throws is logged, not propagated.
/// A tween whose target was destroyed stops silently, whatever it was doing.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack, in seconds, with which an end of the timeline counts as reached.</summary>
    internal const double Epsilon = 1e-6;

    internal TweenRunner runner;
    internal SceneObject target;
    internal Component owner;
    internal Sequence parent;
    internal TweenProperty property;

    internal float durationValue;
    internal float delayValue;
    internal int loopCount = 1;
    internal LoopType loopKind;
    internal Ease easeKind = Ease.Unset;
    internal Func<float, float> customEase;
    internal bool unscaled;
    internal Action onComplete;

    double position;
    bool started, completed, killed, paused;

    /// <summary>Seconds of one loop.</summary>
    public float duration => durationValue;
    /// <summary>Seconds before the first loop begins.</summary>
    public float delay => delayValue;
    /// <summary>Number of loops; -1 repeats forever.</summary>
    public int loops => loopCount;
    public LoopType loopType => loopKind;
    public bool isUnscaled => unscaled;
    /// <summary>The scene object whose destruction stops this tween (null for a free value tween).</summary>
    public SceneObject Target => target;
    /// <summary>Seconds of this tween's clock since it began, delay included.</summary>
    public double elapsed => position;
    /// <summary>Delay plus all loops, in seconds; infinity when it loops forever.</summary>
    public double totalDuration => IsInfinite ? double.PositiveInfinity : delayValue + (double)durationValue * loopCount;
    /// <summary>True once the delay has passed and the start value was captured.</summary>
    public bool isStarted => started;
    public bool isComplete => completed;
    public bool isKilled => killed;
    /// <summary>Still to be advanced: neither killed nor (for a tween of its own) complete.</summary>
    public bool isActive => !killed && !(completed && parent == null);
    public bool isPlaying => isActive && !paused;

    internal bool IsInfinite => loopCount < 0 && durationValue > 0f;
    internal bool TargetAlive => (target == null || SceneObject.Alive(target)) && (owner == null || Component.Alive(owner));

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end
    /// (the end of the current loop, if it loops forever) and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed) Goto(totalDuration, forceEnd: true);
        killed = true;
    }

    /// <summary>Jumps to the end, calls the completion callback and stops: <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Holds the tween where it is until <see cref="Play"/>; no effect inside a sequence.</summary>
    public void Pause() => paused = true;
    public void Play() => paused = false;

    // ---------------------------------------------------------------- creation

    /// <summary>A tween of any value through a getter and a setter. The target's destruction stops it.
    /// <paramref name="lerp"/> interpolates (start, end, factor); it may be left out for float, double,
    /// Vector2, Vector3, Vector4 and Color.</summary>
    public static Tweener<T> To<T>(SceneObject target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp = null)
        => Launch(Make(getter, setter, end, duration, lerp), target?.World, target, null);

    /// <summary>As <see cref="To{T}(SceneObject, Func{T}, Action{T}, T, float, Func{T, T, float, T})"/>,
    /// stopped also when the owning component is destroyed.</summary>
    public static Tweener<T> To<T>(Component owner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp = null)
        => Launch(Make(getter, setter, end, duration, lerp), owner?.world, owner?.sceneObject, owner);

    /// <summary>A tween of a value that belongs to no scene object (it stops only when killed or done).</summary>
    public static Tweener<T> To<T>(GameWorld world, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp = null)
        => Launch(Make(getter, setter, end, duration, lerp), world, null, null);

    /// <summary>An empty sequence in the world; fill it in the frame it is made.</summary>
    public static Sequence Sequence(GameWorld world) => Launch(new Sequence(), world, null, null);

    /// <summary>An empty sequence that stops when <paramref name="target"/> is destroyed.</summary>
    public static Sequence Sequence(SceneObject target) => Launch(new Sequence(), target?.World, target, null);

    static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        lerp ??= TweenMath<T>.Lerp ?? throw new ArgumentException($"no interpolation for {typeof(T).Name}: pass a lerp", nameof(lerp));
        return new Tweener<T>(getter, setter, end, duration, lerp);
    }

    /// <summary>Registers a new tween with the world's runner. With no world (a dormant template) or a
    /// target already destroyed the tween is returned dead: setters work, it never runs.</summary>
    internal static T Launch<T>(T tween, GameWorld world, SceneObject target, Component owner) where T : Tween
    {
        tween.target = target;
        tween.owner = owner;
        if (world == null)
        {
            Log.Once("tween-no-world", LogLevel.Warning, $"TWEEN: a tween of '{target?.name ?? "a value"}' has no world (a template?); it does not run");
            tween.killed = true;
            return tween;
        }
        tween.runner = world.Tweens;
        if (!tween.TargetAlive) { tween.killed = true; return tween; }
        world.Tweens.Add(tween);
        return tween;
    }

    // ---------------------------------------------------------------- timeline

    /// <summary>Captures start values when the delay has passed; false refuses to run.</summary>
    internal abstract bool Startup();

    /// <summary>Shows the state at <paramref name="inner"/> seconds into loop <paramref name="loop"/>
    /// (0 ≤ inner ≤ duration; inner = duration is the end of that loop; a negative inner is "before the
    /// start", the start state even of a zero-length tween).</summary>
    internal abstract void Apply(long loop, double inner);

    /// <summary>Advances a tween of its own by its clock's delta.</summary>
    internal void Advance(float dt)
    {
        if (paused || !isActive || !(dt > 0f)) return;
        Goto(position + dt);
    }

    /// <summary>
    /// Moves to timeline position <paramref name="p"/> (seconds, delay included) and applies the value
    /// there. <paramref name="forceEnd"/> treats the position as the end (for a tween that loops forever:
    /// the end of its current loop).
    /// </summary>
    internal void Goto(double p, bool forceEnd = false)
    {
        if (killed) return;
        if (!TargetAlive) { killed = true; return; }
        bool infinite = IsInfinite;
        if (!(p > 0)) p = 0;
        if (infinite && double.IsPositiveInfinity(p)) p = position;
        double total = totalDuration;
        bool atEnd = forceEnd || (!infinite && p >= total - Epsilon);
        if (atEnd && !infinite) p = total;
        position = p;

        if (!atEnd && p < delayValue)
        {
            // inside the delay: a tween that already ran (in a rewound sequence) shows its start
            completed = false;
            if (started) Run(0, -1);
            return;
        }
        if (!started)
        {
            started = true;
            bool ok;
            try { ok = Startup(); }
            catch (Exception e) { Fail("start", e); return; }
            if (!ok) { killed = true; return; }
        }

        double q = Math.Max(0.0, p - delayValue);
        double d = durationValue;
        long loop;
        double inner;
        if (d <= 0) { loop = Math.Max(0, loopCount - 1); inner = 0; }
        else if (atEnd && !infinite) { loop = loopCount - 1; inner = d; }
        else
        {
            double lf = Math.Floor(q / d);
            loop = (long)lf;
            inner = q - lf * d;
            if (atEnd) { if (inner < Epsilon && loop > 0) loop--; inner = d; } // end of the current loop
            else if (inner < 0) inner = 0;
        }
        if (!Run(loop, inner)) return;

        if (atEnd)
        {
            if (!completed)
            {
                completed = true;
                Invoke(onComplete, "OnComplete");
            }
        }
        else completed = false;
    }

    bool Run(long loop, double inner)
    {
        try { Apply(loop, inner); return !killed; }
        catch (Exception e) { Fail("update", e); return false; }
    }

    /// <summary>The fraction of loop <paramref name="loop"/> at <paramref name="inner"/> seconds, mirrored in yoyo's odd loops.</summary>
    internal float Fraction(long loop, double inner)
    {
        float f = inner < 0 ? 0f : durationValue <= 0f ? 1f : (float)Math.Clamp(inner / durationValue, 0.0, 1.0);
        if (loopKind == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        return f;
    }

    internal float Eased(float fraction)
    {
        if (customEase != null) return customEase(fraction);
        var e = easeKind == Ease.Unset ? runner?.defaultEase ?? Ease.OutQuad : easeKind;
        return Easing.Evaluate(e, fraction);
    }

    internal void MarkKilled() => killed = true;

    internal void Invoke(Action action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"TWEEN {what} of '{target?.name ?? "a value"}': {e.Message}\n{e.StackTrace}"); }
    }

    void Fail(string stage, Exception e)
    {
        killed = true;
        Log.Error($"TWEEN of '{target?.name ?? "a value"}' failed to {stage} and was stopped: {e.Message}\n{e.StackTrace}");
    }
}
