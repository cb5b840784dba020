using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Animation;

/// <summary>
/// An animation controller: named clips (short tween recipes, see <see cref="AnimationClip"/>) played
/// by trigger. One clip plays at a time; a trigger or <see cref="Play"/> replaces the playing clip at
/// once, leaving the pose where it was.
///
/// - <see cref="SetTrigger"/> plays the first clip whose trigger matches; a trigger with no clip does nothing.
/// - The default clip plays whenever the animator becomes live (enabled on an active object) and after a
///   clip without a <see cref="AnimationClip.next"/> ends; give it <c>loop</c> for an idle state.
/// - Disabling the animator (or deactivating its object) stops the clip where it is; while it is not live,
///   triggers are ignored (not remembered).
/// - Clips advance in the tween step of the frame, in scaled time unless <see cref="unscaledTime"/>.
/// - <see cref="ClipEnded"/> is raised when a clip reaches its end (not when it is replaced or stopped).
/// Tracks whose object is gone are skipped; nothing here throws at run time.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The clips, in trigger-lookup order.</summary>
    public List<AnimationClip> clips = new();
    /// <summary>Name of the clip played when the animator becomes live and after other clips end; empty: none.</summary>
    public string defaultClip = "";
    /// <summary>Clips run on real time and go on while the time scale is 0 (UI during a pause).</summary>
    public bool unscaledTime;

    /// <summary>Raised with the clip's name when a clip reaches its end; runs inside the frame's tween step.</summary>
    public event Action<string> ClipEnded;

    readonly Dictionary<(Transform, TrackProperty), Vector3> restPose = new();
    readonly Dictionary<string, (Action<float> set, Func<float> get)> hooks = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> restHooks = new(StringComparer.Ordinal);
    ClipTween playing;

    /// <summary>Name of the clip playing now, or null.</summary>
    public string currentClip => playing != null && playing.isActive ? playing.clip.name : null;

    /// <summary>True while the clip named <paramref name="clipName"/> plays (a looping clip: until replaced or stopped).</summary>
    public bool IsPlaying(string clipName) => currentClip is string c && c == clipName;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying() => currentClip != null;

    /// <summary>Plays the clip of <paramref name="trigger"/>; ignored while the animator is not live.</summary>
    public void SetTrigger(string trigger)
    {
        if (!isActiveAndEnabled || string.IsNullOrEmpty(trigger)) return;
        var clip = FindByTrigger(trigger);
        if (clip != null) Begin(clip);
    }

    /// <summary>Plays the clip named <paramref name="clipName"/> from its start; false when the animator is
    /// not live or has no such clip.</summary>
    public bool Play(string clipName)
    {
        if (!isActiveAndEnabled) return false;
        var clip = GetClip(clipName);
        if (clip == null)
        {
            Log.Once($"animator-clip:{sceneObject.name}:{clipName}", LogLevel.Warning, $"ANIMATOR on '{sceneObject.name}': no clip '{clipName}'");
            return false;
        }
        Begin(clip);
        return true;
    }

    /// <summary>Stops the playing clip where it is.</summary>
    public void Stop()
    {
        playing?.Kill();
        playing = null;
    }

    public AnimationClip GetClip(string clipName)
    {
        if (clips == null || string.IsNullOrEmpty(clipName)) return null;
        foreach (var c in clips) if (c != null && c.name == clipName) return c;
        return null;
    }

    /// <summary>Adds (or replaces, by name) a clip made in code and returns it for its tracks.</summary>
    public AnimationClip AddClip(string clipName, bool loop = false, string trigger = "")
    {
        var clip = new AnimationClip(clipName, loop, trigger);
        AddClip(clip);
        return clip;
    }

    /// <summary>Adds (or replaces, by name) a clip.</summary>
    public void AddClip(AnimationClip clip)
    {
        if (clip == null) return;
        clips ??= new List<AnimationClip>();
        int i = clips.FindIndex(c => c != null && c.name == clip.name);
        if (i >= 0) clips[i] = clip; else clips.Add(clip);
    }

    /// <summary>Registers a float a <see cref="TrackProperty.Float"/> track can drive (an image's alpha,
    /// a fill amount). The getter, when given, supplies the rest value of relative tracks (else 0).</summary>
    public void SetFloatHook(string hookName, Action<float> setter, Func<float> getter = null)
    {
        if (string.IsNullOrEmpty(hookName)) return;
        if (setter == null) { hooks.Remove(hookName); return; }
        hooks[hookName] = (setter, getter);
    }

    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(defaultClip)) Play(defaultClip);
    }

    protected internal override void OnDisable() => Stop();

    // ---------------------------------------------------------------- playing

    AnimationClip FindByTrigger(string trigger)
    {
        if (clips == null) return null;
        foreach (var c in clips) if (c != null && c.Trigger == trigger) return c;
        return null;
    }

    void Begin(AnimationClip clip)
    {
        Stop();
        var tween = new ClipTween(this, clip, Bind(clip)) { unscaled = unscaledTime };
        tween.OnComplete(() => Finished(tween));
        playing = Tween.Launch(tween, world, sceneObject, this);
    }

    List<Binding> Bind(AnimationClip clip)
    {
        var list = new List<Binding>();
        if (clip.tracks == null) return list;
        foreach (var track in clip.tracks)
        {
            if (track == null || track.keys == null || track.keys.Count == 0) continue;
            if (track.property == TrackProperty.Float) { list.Add(new Binding(track, null)); continue; }
            var t = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
            if (t == null)
            {
                Log.Once($"animator-path:{sceneObject.name}:{clip.name}:{track.path}", LogLevel.Warning,
                    $"ANIMATOR on '{sceneObject.name}': clip '{clip.name}' names no child '{track.path}'");
                continue;
            }
            if (!restPose.ContainsKey((t, track.property))) restPose[(t, track.property)] = Read(t, track.property);
            list.Add(new Binding(track, t));
        }
        return list;
    }

    static Vector3 Read(Transform t, TrackProperty p) => p switch
    {
        TrackProperty.LocalPosition => t.localPosition,
        TrackProperty.LocalScale => t.localScale,
        TrackProperty.LocalEulerAngles => t.localEulerAngles,
        _ => Vector3.Zero,
    };

    /// <summary>Shows every track of the clip at <paramref name="time"/> seconds.</summary>
    internal void Sample(List<Binding> bindings, float time)
    {
        foreach (var b in bindings)
        {
            if (!b.track.Sample(time, out var v)) continue;
            if (b.track.property == TrackProperty.Float) { SetHook(b.track, v.X); continue; }
            var t = b.target;
            if (!SceneObject.Alive(t.sceneObject)) continue;
            if (b.track.relative)
            {
                var rest = restPose[(t, b.track.property)];
                v = b.track.property == TrackProperty.LocalScale ? rest * v : rest + v;
            }
            switch (b.track.property)
            {
                case TrackProperty.LocalPosition: t.localPosition = v; break;
                case TrackProperty.LocalScale: t.localScale = v; break;
                case TrackProperty.LocalEulerAngles: t.localEulerAngles = v; break;
            }
        }
    }

    void SetHook(AnimationTrack track, float value)
    {
        var name = track.hook ?? "";
        if (!hooks.TryGetValue(name, out var hook))
        {
            Log.Once($"animator-hook:{sceneObject.name}:{name}", LogLevel.Warning, $"ANIMATOR on '{sceneObject.name}': no float hook '{name}'");
            return;
        }
        if (track.relative)
        {
            if (!restHooks.TryGetValue(name, out var rest)) restHooks[name] = rest = hook.get?.Invoke() ?? 0f;
            value += rest;
        }
        hook.set(value);
    }

    void Finished(ClipTween tween)
    {
        if (playing != tween) return;
        playing = null;
        var clip = tween.clip;
        if (ClipEnded != null)
        {
            try { ClipEnded(clip.name); }
            catch (Exception e) { Log.Error($"ANIMATOR on '{sceneObject?.name}': ClipEnded handler: {e.Message}\n{e.StackTrace}"); }
        }
        if (playing != null || !isActiveAndEnabled) return; // the handler played something, or stopped us
        var next = !string.IsNullOrEmpty(clip.next) ? clip.next : clip.name != defaultClip ? defaultClip : null;
        if (!string.IsNullOrEmpty(next)) Play(next);
    }

    internal readonly record struct Binding(AnimationTrack track, Transform target);

    /// <summary>Drives one clip through the tween facility (time, delay-free, loops, liveness).</summary>
    sealed class ClipTween : Tween
    {
        readonly Animator animator;
        readonly List<Binding> bindings;
        internal readonly AnimationClip clip;

        public ClipTween(Animator animator, AnimationClip clip, List<Binding> bindings)
        {
            this.animator = animator;
            this.clip = clip;
            this.bindings = bindings;
            durationValue = clip.length;
            loopCount = clip.loop ? -1 : 1;
            easeKind = Ease.Linear;
            property = TweenProperty.Clip;
        }

        internal override bool Startup() => true;
        internal override void Apply(long loop, double inner) => animator.Sample(bindings, (float)inner);
    }
}
