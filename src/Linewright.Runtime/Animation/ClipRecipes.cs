using System.Numerics;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Animation;

/// <summary>
/// Ready-made clips for the triggers the game uses; add them with <see cref="Animator.AddClip(AnimationClip)"/>.
/// Templates can describe the same clips in JSON. Times in seconds, angles in degrees.
/// </summary>
public static class ClipRecipes
{
    /// <summary>"Open": the scale grows from <paramref name="from"/> to 1 with a small overshoot.</summary>
    public static AnimationClip PanelOpen(float duration = 0.3f, float from = 0.6f, string path = "")
    {
        var clip = new AnimationClip("Open");
        clip.AddTrack(TrackProperty.LocalScale, path).Key(0f, from).Key(duration, 1f, Ease.OutBack);
        return clip;
    }

    /// <summary>"Close": the scale shrinks from 1 to <paramref name="to"/>, pulling back first.</summary>
    public static AnimationClip PanelClose(float duration = 0.25f, float to = 0f, string path = "")
    {
        var clip = new AnimationClip("Close");
        clip.AddTrack(TrackProperty.LocalScale, path).Key(0f, 1f).Key(duration, to, Ease.InBack);
        return clip;
    }

    /// <summary>"Click": a quick press relative to the rest scale (down to <paramref name="depth"/>, back to 1).</summary>
    public static AnimationClip Click(float duration = 0.2f, float depth = 0.9f, string path = "")
    {
        var clip = new AnimationClip("Click");
        clip.AddTrack(TrackProperty.LocalScale, path, Ease.InOutSine, relative: true)
            .Key(0f, 1f).Key(duration * 0.4f, depth).Key(duration, 1f);
        return clip;
    }

    /// <summary>"Vibrate": a spring pad squashes along y, overshoots and settles (relative scale).</summary>
    public static AnimationClip Vibrate(float duration = 0.35f, float squash = 0.6f, string path = "")
    {
        var clip = new AnimationClip("Vibrate");
        float over = 1f + (1f - squash) * 0.4f;
        clip.AddTrack(TrackProperty.LocalScale, path, Ease.InOutSine, relative: true)
            .Key(0f, Vector3.One)
            .Key(duration * 0.2f, new Vector3(1f, squash, 1f))
            .Key(duration * 0.5f, new Vector3(1f, over, 1f))
            .Key(duration * 0.75f, new Vector3(1f, 2f - over, 1f))
            .Key(duration, Vector3.One);
        return clip;
    }

    /// <summary>An idle wave that loops: the Euler angles swing by ±<paramref name="amplitude"/> around
    /// the rest pose, one swing each way per <paramref name="period"/>.</summary>
    public static AnimationClip Wave(Vector3 amplitude, float period = 1.2f, string path = "", string name = "Wave")
    {
        var clip = new AnimationClip(name, loop: true);
        clip.AddTrack(TrackProperty.LocalEulerAngles, path, Ease.InOutSine, relative: true)
            .Key(0f, Vector3.Zero)
            .Key(period * 0.25f, amplitude, Ease.OutSine) // a sine: fastest through the rest pose
            .Key(period * 0.75f, -amplitude)
            .Key(period, Vector3.Zero, Ease.InSine);
        return clip;
    }
}
