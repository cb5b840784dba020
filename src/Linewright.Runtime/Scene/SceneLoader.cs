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
            if (!l.allowSceneActivation || !l.task.IsCompleted) continue;
            loads.RemoveAt(i--);
            object data = null;
            if (l.task.IsFaulted) Log.Error("SCENE: preparing failed: " + l.task.Exception?.GetBaseException().Message);
            else data = l.task.Result;
            world.UnloadScene();
            try { l.build?.Invoke(data); }
            catch (Exception e) { Log.Error("SCENE: building failed: " + e); }
            l.isDone = true;
        }
    }
}
