using System.Numerics;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Animation;

/// <summary>
/// One property of one object over the clip's time. Keys must be in time order (<see cref="Key(float, Vector3, Ease)"/>
/// keeps them so); before the first key the value is the first key's, after the last the last key's.
/// A relative track adds its values to the rest pose (multiplies, for scale): the value the property
/// had when this animator first animated it. JSON:
/// <c>{"path": "Flag", "property": "LocalEulerAngles", "ease": "InOutSine", "relative": true,
///     "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.6, "value": [0, 0, 8]}]}</c>.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>The animated object: "" the animator's own, else a descendant path ("a/b", as Transform.Find).</summary>
    public string path = "";
    public TrackProperty property;
    /// <summary>For <see cref="TrackProperty.Float"/>: the hook's name.</summary>
    public string hook = "";
    public bool relative;
    /// <summary>The ease of every segment between keys, unless a key sets its own.</summary>
    public Ease ease = Ease.Linear;
    public List<AnimationKey> keys = new();

    /// <summary>Seconds: the time of the last key.</summary>
    public float length => keys == null || keys.Count == 0 ? 0f : Math.Max(0f, keys[^1]?.time ?? 0f);

    /// <summary>Adds a key in time order and returns the track. <paramref name="ease"/> shapes the segment
    /// that arrives at this key (Unset: the track's ease).</summary>
    public AnimationTrack Key(float time, Vector3 value, Ease ease = Ease.Unset)
    {
        var k = new AnimationKey { time = time, value = value, ease = ease };
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > time) i--;
        keys.Insert(i, k);
        return this;
    }

    /// <summary>A key of (v, v, v): a uniform scale, or a float hook's value.</summary>
    public AnimationTrack Key(float time, float value, Ease ease = Ease.Unset) => Key(time, new Vector3(value), ease);

    /// <summary>The track's value at <paramref name="time"/> seconds; false when it has no keys.</summary>
    public bool Sample(float time, out Vector3 value)
    {
        value = default;
        if (keys == null || keys.Count == 0) return false;
        var first = keys[0];
        if (first == null) return false;
        if (keys.Count == 1 || time <= first.time) { value = first.value; return true; }
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (b == null) return false;
            if (time < b.time)
            {
                var a = keys[i - 1];
                float span = b.time - a.time;
                float f = span <= 0f ? 1f : (time - a.time) / span;
                float k = Easing.Evaluate(b.ease == Ease.Unset ? ease : b.ease, f);
                value = a.value * (1f - k) + b.value * k;
                return true;
            }
        }
        value = keys[^1].value;
        return true;
    }
}
