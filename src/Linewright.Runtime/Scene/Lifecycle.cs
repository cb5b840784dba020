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
    readonly List<Component> pendingStart = new();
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
            world.Guard(c, "Awake", c.Awake);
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
        world.Guard(c, "OnEnable", c.OnEnable);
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
        world.Guard(c, "OnDisable", c.OnDisable);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.isDestroyed || !c.sceneObject.activeInHierarchy) return;
        if (c.enabled) Activate(c); else GoDead(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool nowLive)
    {
        // Only objects whose own flag is on take part; an inactive child stays dead either way.
        foreach (var o in LiveCandidates(root))
        {
            foreach (var c in o.components.ToArray())
            {
                if (nowLive) Activate(c); else GoDead(c);
            }
            if (!nowLive) world.Routines.StopAllOf(o);
        }
    }

    static IEnumerable<SceneObject> LiveCandidates(SceneObject root)
    {
        yield return root;
        foreach (var child in root.transform.Children.ToArray())
        {
            if (!child.sceneObject.activeSelfFlag) continue;
            foreach (var d in LiveCandidates(child.sceneObject)) yield return d;
        }
    }

    /// <summary>Runs Start for every component that went live since the last start point.</summary>
    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            // a component that died before its start point is queued again when it next goes live
            if (c.started || !c.live || c.isDestroyed) continue;
            c.started = true;
            world.Guard(c, "Start", c.Start);
            if (c.live && !c.pauseSent && (HooksOf(c.GetType()) & (Hooks.Pause | Hooks.Focus)) != 0)
            {
                c.pauseSent = true;
                world.Guard(c, "OnApplicationPause", () => c.OnApplicationPause(false));
                world.Guard(c, "OnApplicationFocus", () => c.OnApplicationFocus(true));
            }
        }
    }

    internal void RunFixedUpdate() { foreach (var c in fixedList.Snapshot()) if (c.live) world.Call(c, GameWorld.Hook.FixedUpdate); }
    internal void RunUpdate() { foreach (var c in updateList.Snapshot()) if (c.live && c.started) world.Call(c, GameWorld.Hook.Update); }
    internal void RunLateUpdate() { foreach (var c in lateList.Snapshot()) if (c.live && c.started) world.Call(c, GameWorld.Hook.LateUpdate); }

    internal void BroadcastPause(bool paused) { foreach (var c in appList.Snapshot()) if (c.live) world.Guard(c, "OnApplicationPause", () => c.OnApplicationPause(paused)); }
    internal void BroadcastFocus(bool focused) { foreach (var c in appList.Snapshot()) if (c.live) world.Guard(c, "OnApplicationFocus", () => c.OnApplicationFocus(focused)); }

    internal void Kill(Component c)
    {
        GoDead(c);
        if (c.awoken && !c.destroyedFlag)
        {
            c.destroyedFlag = true;
            world.Guard(c, "OnDestroy", c.OnDestroy);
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
