using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tweens;

/// <summary>
/// Advances every running tween of one world once per frame, after timed routines (frame step 5 of
/// <see cref="GameWorld"/>), by the frame's scaled or real delta. A tween made during this step
/// (in a completion callback) first advances in the next frame. Finished and killed tweens are
/// dropped at the end of the step; a destroyed object's tweens are killed silently when the object
/// is removed (<see cref="KillTarget"/>), and every tween checks that its target is still alive before
/// it touches it.
/// </summary>
public sealed class TweenRunner
{
    readonly GameWorld world;
    readonly List<Tween> tweens = new();
    static readonly Predicate<Tween> Finished = t => t.parent != null || !t.isActive;

    /// <summary>The ease of tweens that do not choose one (a world setting, not a global).</summary>
    public Ease defaultEase = Ease.OutQuad;

    internal TweenRunner(GameWorld world) { this.world = world; }

    public GameWorld World => world;

    /// <summary>Tweens of their own (not inside a sequence) still running or waiting for their delay.</summary>
    public int Count
    {
        get { int n = 0; foreach (var t in tweens) if (!Finished(t)) n++; return n; }
    }

    internal void Add(Tween t) => tweens.Add(t);

    internal void Tick()
    {
        if (tweens.Count == 0) return;
        float scaled = world.Time.deltaTime;
        float real = world.Time.unscaledDeltaTime;
        int n = tweens.Count; // tweens added from here on wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (Finished(t)) continue;
            if (!t.TargetAlive) { t.MarkKilled(); continue; }
            t.Advance(t.unscaled ? real : scaled);
        }
        tweens.RemoveAll(Finished);
    }

    /// <summary>Called when an object leaves the world: its tweens stop, with no callbacks.</summary>
    internal void KillTarget(SceneObject target)
    {
        if (target == null) return;
        foreach (var t in tweens) if (t.target == target) t.MarkKilled();
    }

    /// <summary>Kills the tweens of <paramref name="target"/> (not those inside sequences); with
    /// <paramref name="complete"/> they jump to their ends and call their completion callbacks.
    /// Answers how many were killed.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (t.target != target || Finished(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween of this world.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray()) if (!Finished(t)) t.Kill(complete);
    }

    /// <summary>True while a tween of its own with this target runs or waits for its delay.</summary>
    public bool IsTweening(SceneObject target)
    {
        if (target == null) return false;
        foreach (var t in tweens) if (t.target == target && !Finished(t)) return true;
        return false;
    }

    /// <summary>Completes the running tweens of one property of an object (a new punch replaces an old one).</summary>
    internal void CompleteRunning(SceneObject target, TweenProperty property)
    {
        foreach (var t in tweens.ToArray())
            if (t.target == target && t.property == property && !Finished(t)) t.Kill(complete: true);
    }
}
