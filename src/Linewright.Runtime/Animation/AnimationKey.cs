using System.Numerics;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Animation;

/// <summary>A value at a time of a track. JSON: <c>{"time": 0.2, "value": [1.1, 1.1, 1], "ease": "OutBack"}</c>.</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the clip's start.</summary>
    public float time;
    /// <summary>The value (float tracks read X).</summary>
    public Vector3 value;
    /// <summary>The ease of the segment arriving at this key; Unset: the track's.</summary>
    public Ease ease = Ease.Unset;
}
