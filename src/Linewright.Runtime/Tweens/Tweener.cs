using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Tweens;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter. The start
/// value is read through the getter when the delay has passed (or given by <see cref="From"/>);
/// every frame the setter receives lerp(start, end, ease(fraction)); the last frame sets the end
/// value exactly (for a yoyo with an even loop count: the start value).
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly T endSetting;
    T fromValue;
    bool hasFrom, relative;
    /// <summary>The tween returns to where it began (a punch): the end value is the start value.</summary>
    internal bool endAtStart;
    T start, end;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        endSetting = end;
        durationValue = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>The value the tween began from (valid once <see cref="Tween.isStarted"/>).</summary>
    public T startValue => start;
    /// <summary>The value the tween ends at (valid once <see cref="Tween.isStarted"/>).</summary>
    public T endValue => isStarted ? end : endSetting;

    /// <summary>Begins from <paramref name="value"/> instead of the value the getter reads at the start.</summary>
    public Tweener<T> From(T value)
    {
        fromValue = value;
        hasFrom = true;
        return this;
    }

    /// <summary>The end value is an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool value = true)
    {
        relative = value;
        return this;
    }

    internal override bool Startup()
    {
        start = hasFrom ? fromValue : getter();
        if (endAtStart) end = start;
        else if (relative)
        {
            var add = TweenMath<T>.Add;
            if (add == null) Log.Warning($"TWEEN: relative tweens of {typeof(T).Name} are not supported; the end value is absolute");
            end = add == null ? endSetting : add(start, endSetting);
        }
        else end = endSetting;
        return true;
    }

    internal override void Apply(long loop, double inner) => setter(lerp(start, end, Eased(Fraction(loop, inner))));
}
