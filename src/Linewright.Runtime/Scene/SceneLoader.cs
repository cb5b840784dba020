using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Scene;

/// <summary>Starts background scene loads and switches scenes at the end of a frame.</summary>
public sealed class SceneLoader
{
    readonly GameWorld world;
    readonly List<SceneLoad> loads = new();
    internal SceneLoader(GameWorld world) { this.world = world; }

    /// <summary>False: preparation runs at once on the calling thread, so headless runs stay repeatable.</summary>
    public bool background = true;

    /// <summary>
    /// Loads a scene in the background: <paramref name="prepare"/> runs on a worker thread (reading files,
    /// never touching the scene) and reports its own progress 0 … 1; <paramref name="build"/> makes the
    /// scene's objects on the frame loop, with what the preparation returned, after the old scene is gone.
    /// </summary>
    public SceneLoad LoadAsync(Func<IProgress<float>, object> prepare, Action<object> build)
    {
        var load = new SceneLoad { prepare = prepare, build = build };
        var progress = new Progress(load);
        if (background) load.task = Task.Run(() => prepare?.Invoke(progress));
        else
        {
            try { load.task = Task.FromResult(prepare?.Invoke(progress)); }
            catch (Exception e) { load.task = Task.FromException<object>(e); }
        }
        loads.Add(load);
        return load;
    }

    /// <summary>
    /// As <see cref="LoadAsync(Func{IProgress{float}, object}, Action{object})"/>, with the scene built in steps
    /// (each yields the fraction built so far). On background loads the steps run one per frame as soon as the
    /// preparation is done, ahead of activation: each step's new root objects are set inactive at once, so
    /// nothing of the new scene runs or draws until activation turns them on, in the order they were made.
    /// Inline loads build it all in the activating frame.
    /// </summary>
    public SceneLoad LoadAsync(Func<IProgress<float>, object> prepare, Func<object, IEnumerable<float>> buildSteps)
    {
        var load = LoadAsync(prepare, (Action<object>)null);
        load.buildSteps = buildSteps;
        load.stageAhead = background && buildSteps != null;
        return load;
    }

    sealed class Progress : IProgress<float>
    {
        readonly SceneLoad load;
        public Progress(SceneLoad l) { load = l; }
        public void Report(float value) => load.Report(value);
    }

    /// <summary>Runs at the end of each frame: activates every ready load that is allowed to.</summary>
    internal void Tick()
    {
        for (int i = 0; i < loads.Count; i++)
        {
            var l = loads[i];
            if (l.stageAhead && l.task.IsCompleted && !l.stagingDone) { Stage(l); continue; }
            if (!l.allowSceneActivation || !l.IsReady) continue;
            loads.RemoveAt(i--);
            if (l.staging != null) { Activate(l); continue; }
            object data = DataOf(l);
            world.UnloadScene();
            try
            {
                l.build?.Invoke(data);
                if (l.buildSteps != null) foreach (var _ in l.buildSteps(data)) { }
            }
            catch (Exception e) { Log.Error("SCENE: building failed: " + e); }
            l.isDone = true;
        }
    }

    static object DataOf(SceneLoad l)
    {
        if (!l.task.IsFaulted) return l.task.Result;
        Log.Error("SCENE: preparing failed: " + l.task.Exception?.GetBaseException().Message);
        return null;
    }

    /// <summary>Runs one build step of a background load; its new roots wait inactive for activation.</summary>
    void Stage(SceneLoad l)
    {
        var before = new HashSet<SceneObject>(world.Roots);
        try
        {
            l.staging ??= l.buildSteps(DataOf(l)).GetEnumerator();
            if (l.staging.MoveNext()) l.built = l.staging.Current;
            else l.stagingDone = true;
        }
        catch (Exception e)
        {
            Log.Error("SCENE: building failed: " + e);
            l.stagingDone = true;
        }
        foreach (var r in world.Roots.ToArray())
        {
            if (before.Contains(r) || r.isDestroyed) continue;
            l.staged.Add(r);
            if (!r.activeSelfFlag) continue; // made inactive on purpose: stays so
            r.SetActive(false);
            l.stagedActive.Add(r);
        }
    }

    /// <summary>Replaces the old scene by the staged one: the old roots go, the staged ones are turned on in order.</summary>
    void Activate(SceneLoad l)
    {
        var kept = new List<SceneObject>();
        foreach (var r in l.staged) if (!r.isDestroyed && !r.keepOnSceneChange) { r.keepOnSceneChange = true; kept.Add(r); }
        world.UnloadScene();
        foreach (var r in kept) r.keepOnSceneChange = false;
        foreach (var r in l.stagedActive)
        {
            try { if (!r.isDestroyed) r.SetActive(true); }
            catch (Exception e) { Log.Error("SCENE: activating failed: " + e); }
        }
        l.isDone = true;
    }
}
