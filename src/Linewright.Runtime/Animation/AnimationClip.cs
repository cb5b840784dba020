using System.Numerics;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Animation;

/// <summary>What an animation track drives.</summary>
public enum TrackProperty
{
    /// <summary>Transform.localPosition, world units.</summary>
    LocalPosition,
    /// <summary>Transform.localScale.</summary>
    LocalScale,
    /// <summary>Transform.localEulerAngles, degrees; interpolated as a vector, so keys beyond 360 turn further.</summary>
    LocalEulerAngles,
    /// <summary>A float hook registered on the animator by name (<see cref="Animator.SetFloatHook"/>); reads value.X.</summary>
    Float,
}

/// <summary>
/// A named animation: tracks of keyframes played together, as data (templates set these public
/// fields by name). Clips are shared between clones and must not change while an animator plays them.
/// JSON: <c>{"name": "Open", "trigger": "Open", "loop": false, "next": "", "tracks": [ ... ]}</c>.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, for <see cref="Animator.Play"/>, <see cref="Animator.IsPlaying"/> and the end event.</summary>
    public string name = "";
    /// <summary>The trigger that plays it; empty: its name.</summary>
    public string trigger = "";
    /// <summary>Repeats forever (a state clip, such as a flag's idle wave) until another clip plays.</summary>
    public bool loop;
    /// <summary>The clip to play when this one ends; empty: the animator's default clip, if any
    /// (a clip that is itself the default clip is not restarted).</summary>
    public string next = "";
    public List<AnimationTrack> tracks = new();

    public AnimationClip() { }
    public AnimationClip(string name, bool loop = false, string trigger = "")
    {
        this.name = name ?? "";
        this.loop = loop;
        this.trigger = trigger ?? "";
    }

    /// <summary>Seconds: the time of the last key of any track.</summary>
    public float length
    {
        get
        {
            float l = 0f;
            if (tracks != null) foreach (var t in tracks) if (t != null) l = Math.Max(l, t.length);
            return l;
        }
    }

    /// <summary>The trigger this clip answers to.</summary>
    public string Trigger => string.IsNullOrEmpty(trigger) ? name : trigger;

    /// <summary>Adds a track and returns it for its keys.</summary>
    public AnimationTrack AddTrack(TrackProperty property, string path = "", Ease ease = Ease.Linear, bool relative = false)
    {
        var t = new AnimationTrack { property = property, path = path ?? "", ease = ease, relative = relative };
        tracks.Add(t);
        return t;
    }

    /// <summary>Adds a track of the float hook <paramref name="hook"/>.</summary>
    public AnimationTrack AddHookTrack(string hook, Ease ease = Ease.Linear, bool relative = false)
    {
        var t = AddTrack(TrackProperty.Float, "", ease, relative);
        t.hook = hook;
        return t;
    }

    /// <summary>Sets <see cref="next"/> and returns the clip.</summary>
    public AnimationClip Then(string clipName)
    {
        next = clipName ?? "";
        return this;
    }
}
