using System.Buffers;
using System.Reflection;

namespace Linewright.Runtime.Scene;

/// <summary>
/// Keeps the per-frame lists of live components and applies activation changes.
/// Which hooks a component type overrides is looked up once per type, so only components that
/// want an update are visited every frame.
/// </summary>
public sealed class Lifecycle
{
    [Flags]
    internal enum Hooks
    {
        None = 0, Awake = 1, OnEnable = 2, Start = 4, FixedUpdate = 8, Update = 16, LateUpdate = 32,
        OnDisable = 64, OnDestroy = 128, Pause = 256, Focus = 512,
    }

    static readonly Dictionary<Type, Hooks> hookCache = new();
    static readonly object cacheGate = new();

    readonly GameWorld world;
    readonly OrderedSet fixedList = new(), updateList = new(), lateList = new(), appList = new();
    readonly List<Component> pendingStart = new(), startBatch = new();
    int startCounter;

    internal Lifecycle(GameWorld world) { this.world = world; }

    internal static Hooks HooksOf(Type t)
    {
        lock (cacheGate)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            h = Hooks.None;
            void Check(string method, Hooks flag)
            {
                var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                if (m != null && m.DeclaringType != typeof(Component)) h |= flag;
            }
            Check("Awake", Hooks.Awake); Check("OnEnable", Hooks.OnEnable); Check("Start", Hooks.Start);
            Check("FixedUpdate", Hooks.FixedUpdate); Check("Update", Hooks.Update); Check("LateUpdate", Hooks.LateUpdate);
            Check("OnDisable", Hooks.OnDisable); Check("OnDestroy", Hooks.OnDestroy);
            Check("OnApplicationPause", Hooks.Pause); Check("OnApplicationFocus", Hooks.Focus);
            hookCache[t] = h;
            return h;
        }
    }

    public int LiveUpdateCount => updateList.Count;

    /// <summary>Brings a component of an object that is active in the world to life.</summary>
    internal void Activate(Component c)
    {
        if (c.isDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            world.Call(c, GameWorld.Hook.Awake);
            if (c.isDestroyed || !c.sceneObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.live) GoLive(c);
    }

    void GoLive(Component c)
    {
        c.live = true;
        var h = HooksOf(c.GetType());
        if ((h & Hooks.FixedUpdate) != 0) fixedList.Add(c);
        if ((h & Hooks.Update) != 0) updateList.Add(c);
        if ((h & Hooks.LateUpdate) != 0) lateList.Add(c);
        if ((h & (Hooks.Pause | Hooks.Focus)) != 0) appList.Add(c);
        world.Call(c, GameWorld.Hook.OnEnable);
        if (!c.started && c.live)
        {
            c.startOrder = ++startCounter;
            pendingStart.Add(c);
        }
    }

    void GoDead(Component c)
    {
        if (!c.live) return;
        c.live = false;
        fixedList.Remove(c); updateList.Remove(c); lateList.Remove(c); appList.Remove(c);
        world.Call(c, GameWorld.Hook.OnDisable);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.isDestroyed || !c.sceneObject.activeInHierarchy) return;
        if (c.enabled) Activate(c); else GoDead(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool nowLive)
    {
        // Only objects whose own flag is on take part; an inactive child stays dead either way.
        // Each object's components and children are copied before its hooks run, which may change them;
        // the copies are pooled, switching objects on and off happens every frame.
        var comps = root.components;
        int nc = comps.Count;
        var cs = ArrayPool<Component>.Shared.Rent(Math.Max(1, nc));
        comps.CopyTo(cs);
        try
        {
            for (int i = 0; i < nc; i++) { if (nowLive) Activate(cs[i]); else GoDead(cs[i]); }
        }
        finally { Array.Clear(cs, 0, nc); ArrayPool<Component>.Shared.Return(cs); }
        if (!nowLive) world.Routines.StopAllOf(root);

        var children = root.transform.children;
        int n = children.Count;
        if (n == 0) return;
        var ts = ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(ts);
        try
        {
            for (int i = 0; i < n; i++)
                if (ts[i].sceneObject.activeSelfFlag) OnHierarchyActiveChanged(ts[i].sceneObject, nowLive);
        }
        finally { Array.Clear(ts, 0, n); ArrayPool<Transform>.Shared.Return(ts); }
    }

    /// <summary>Runs Start for every component that went live since the last start point.</summary>
    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // components that go live during the batch wait for the next start point; the batch's list is
        // kept (a start point inside another one's batch, a nested frame, gets its own)
        var batch = startBatch.Count == 0 ? startBatch : new List<Component>();
        batch.AddRange(pendingStart);
        pendingStart.Clear();
        try
        {
            foreach (var c in batch) RunStart(c);
        }
        finally { batch.Clear(); }
    }

    void RunStart(Component c)
    {
        {
            // a component that died before its start point is queued again when it next goes live
            if (c.started || !c.live || c.isDestroyed) return;
            c.started = true;
            world.Call(c, GameWorld.Hook.Start);
            if (c.live && !c.pauseSent && (HooksOf(c.GetType()) & (Hooks.Pause | Hooks.Focus)) != 0)
            {
                c.pauseSent = true;
                world.Guard(c, "OnApplicationPause", () => c.OnApplicationPause(false));
                world.Guard(c, "OnApplicationFocus", () => c.OnApplicationFocus(true));
            }
        }
    }

    internal void RunFixedUpdate() => Run(fixedList, GameWorld.Hook.FixedUpdate, needsStart: false);
    internal void RunUpdate() => Run(updateList, GameWorld.Hook.Update, needsStart: true);
    internal void RunLateUpdate() => Run(lateList, GameWorld.Hook.LateUpdate, needsStart: true);

    void Run(OrderedSet list, GameWorld.Hook hook, bool needsStart)
    {
        var byType = world.Profile?.byType;
        foreach (var c in list.Snapshot())
        {
            if (!c.live || c.framesIdle || needsStart && !c.started) continue;
            if (byType == null) { world.CallInFrame(c, hook); continue; }
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            world.CallInFrame(c, hook);
            var key = (c.GetType(), hook.ToString());
            byType[key] = byType.GetValueOrDefault(key) + System.Diagnostics.Stopwatch.GetTimestamp() - t;
            var calls = world.Profile.callsByType;
            if (calls != null) calls[key] = calls.GetValueOrDefault(key) + 1;
        }
    }

    internal void BroadcastPause(bool paused) { foreach (var c in appList.Snapshot()) if (c.live) world.Guard(c, "OnApplicationPause", () => c.OnApplicationPause(paused)); }
    internal void BroadcastFocus(bool focused) { foreach (var c in appList.Snapshot()) if (c.live) world.Guard(c, "OnApplicationFocus", () => c.OnApplicationFocus(focused)); }

    internal void Kill(Component c)
    {
        GoDead(c);
        if (c.awoken && !c.destroyedFlag)
        {
            c.destroyedFlag = true;
            world.Call(c, GameWorld.Hook.OnDestroy);
        }
        c.destroyedFlag = true;
        pendingStart.Remove(c);
    }

    /// <summary>A list with O(1) removal that iterates over a cached array rebuilt only after changes.</summary>
    sealed class OrderedSet
    {
        readonly List<Component> items = new();
        readonly HashSet<Component> members = new();
        Component[] snapshot = Array.Empty<Component>();
        bool dirty;
        public int Count => members.Count;
        public void Add(Component c) { if (members.Add(c)) { items.Add(c); dirty = true; } }
        public void Remove(Component c) { if (members.Remove(c)) { items.Remove(c); dirty = true; } }
        public Component[] Snapshot()
        {
            if (dirty) { snapshot = items.ToArray(); dirty = false; }
            return snapshot;
        }
    }
}
