using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Templates;
using Linewright.Runtime.Timing;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Scene;

/// <summary>
/// One running game: the scene tree and everything the frame loop drives.
///
/// A frame (<see cref="Tick"/>), in order:
///   1. input is sampled once
///   2. the clock advances by the frame time times the time scale
///   3. pending Starts run
///   4. as many fixed physics steps as the scaled time calls for (at most <see cref="MaxStepsPerFrame"/>,
///      the rest is dropped): FixedUpdate, the step, bodies written back, contacts delivered
///   5. pending Starts run; Update; timed routines; tweens and animation; LateUpdate
///   6. the display draws the frame; routines waiting for the end of the frame resume
///   7. destroyed objects and components are removed (the one point where the tree shrinks); a loaded
///      scene that is allowed to activate replaces the current one
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const int MaxStepsPerFrame = 5;

    public GameTime Time { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public IInputSource Input { get; set; }
    /// <summary>Where the world draws; replacing it (the window host takes over from the headless one) raises <see cref="DisplayChanged"/>.</summary>
    public IDisplay Display
    {
        get => display;
        set
        {
            if (ReferenceEquals(display, value)) return;
            display = value;
            DisplayChanged?.Invoke();
        }
    }
    IDisplay display;
    public event Action DisplayChanged;
    public ResourceLibrary Resources { get; set; }
    public Screen Screen { get; } = new();
    /// <summary>Answers whether a screen position is over a UI element; none until a UI canvas registers.</summary>
    public IUiHitTest UiHitTest { get; set; }
    /// <summary>Background scene loads; a ready and allowed one replaces the scene at the end of a frame.</summary>
    public SceneLoader Scenes { get; }
    /// <summary>The game's services and managers; the game's static <c>Instance</c> names read from here.</summary>
    public ServiceRegistry Services { get; } = new();

    [ThreadStatic] static GameWorld ticking;
    static readonly AsyncLocal<GameWorld> ambient = new();

    /// <summary>
    /// The world whose code is running: the one ticking on this thread, else the one made current for this
    /// flow of control (<see cref="MakeCurrent"/>). Each thread or test has its own, so games never meet.
    /// </summary>
    public static GameWorld Current => ticking ?? ambient.Value;

    /// <summary>The services of the current game; with no game current this is an error, never another game's.</summary>
    public static ServiceRegistry CurrentServices => (Current ?? throw new NoCurrentGameException()).Services;

    /// <summary>Makes this world current for the calling flow of control (and what it starts) until released.</summary>
    public void MakeCurrent() => ambient.Value = this;

    /// <summary>Stops this world being current for the calling flow, if it is.</summary>
    public void ReleaseCurrent() { if (ambient.Value == this) ambient.Value = null; }

    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<(double at, SceneObject obj)> delayedDestroy = new();
    double stepAccumulator;
    bool paused;
    bool focused = true;

    public GameWorld(IInputSource input = null, IDisplay display = null, ResourceLibrary resources = null)
    {
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneLoader(this);
        Input = input ?? new ScriptedInput();
        Display = display ?? new HeadlessDisplay(540, 960);
        Resources = resources ?? ResourceLibrary.Default;
    }

    public IReadOnlyList<SceneObject> Roots => roots;
    public Camera MainCamera { get; internal set; }

    internal void RegisterRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void UnregisterRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Makes a new active object in this world, under a parent or at the root.</summary>
    public SceneObject CreateObject(string name, Transform parent = null)
    {
        var o = new SceneObject(name, this);
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Clones a template or a live object into this world, remapping references inside it.</summary>
    public SceneObject Clone(SceneObject source, Transform parent = null, bool worldPositionStays = false)
    {
        return Cloner.Clone(this, source, parent, worldPositionStays);
    }

    /// <summary>Clones with the copy's root placed at a world position before any of its components wake.</summary>
    public SceneObject Clone(SceneObject source, Transform parent, System.Numerics.Vector3 position)
    {
        return Cloner.Clone(this, source, parent, false, position);
    }

    public SceneObject Find(string name)
    {
        foreach (var r in roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots.ToArray()) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public void Destroy(SceneObject o, float delay = 0f)
    {
        if (o == null || o.destroyed || o.world != this) return;
        if (delay > 0f) { delayedDestroy.Add((Time.time + delay, o)); return; }
        if (o.pendingDestroy) return;
        o.pendingDestroy = true;
        pendingDestroy.Add(o);
    }

    public void DestroyComponent(Component c)
    {
        if (c == null || c.isDestroyed) return;
        pendingComponentDestroy.Add(c);
    }

    /// <summary>Removes an object at once; only for editing tools, never inside the frame loop.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o == null || o.destroyed) return;
        RemoveObject(o);
    }

    /// <summary>Removes a component at once; only for editing tools.</summary>
    public void DestroyComponentImmediate(Component c)
    {
        if (c == null || c.isDestroyed) return;
        Lifecycle.Kill(c);
        c.sceneObject.components.Remove(c);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Tick(float realDelta)
    {
        var outer = ticking;
        ticking = this;
        try { RunFrame(realDelta); }
        finally { ticking = outer; }
    }

    void RunFrame(float realDelta)
    {
        var prof = Profile;
        long t0 = prof != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        prof?.BeginFrame();
        Screen.width = Display.Width; Screen.height = Display.Height;
        Input.BeginFrame(this);
        Time.Advance(realDelta);
        Lifecycle.RunPendingStarts();
        prof?.Mark(ref t0, ref prof.starts, 0);

        stepAccumulator += Time.deltaTime;
        int steps = 0;
        while (stepAccumulator >= GameTime.FixedStep && steps < MaxStepsPerFrame)
        {
            stepAccumulator -= GameTime.FixedStep;
            steps++;
            Time.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                prof?.Mark(ref t0, ref prof.fixedUpdate, 1);
                Physics.Step(GameTime.FixedStep, prof);
                prof?.Mark(ref t0, ref prof.physics, 2);
                if (prof != null) prof.steps++;
            }
            finally { Time.inFixedStep = false; }
            Physics.DeliverContacts();
            prof?.Mark(ref t0, ref prof.contacts, 3);
        }
        if (steps == MaxStepsPerFrame && stepAccumulator >= GameTime.FixedStep) stepAccumulator = 0;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        prof?.Mark(ref t0, ref prof.update, 4);
        Routines.Tick();
        prof?.Mark(ref t0, ref prof.routines, 5);
        Tweens.Tick();
        Lifecycle.RunLateUpdate();
        prof?.Mark(ref t0, ref prof.tweens, 6);

        Display.Present(this);
        prof?.Mark(ref t0, ref prof.present, 7);
        Routines.TickEndOfFrame();
        ApplyDestruction();
        Scenes.Tick();
        prof?.Mark(ref t0, ref prof.endOfFrame, 8);
        if (prof != null) prof.frames++;
    }

    /// <summary>
    /// Physics as a fresh world would have it (<see cref="PhysicsWorld.Reset"/>), with no part of a step
    /// carried over: what is simulated next does not depend on what was simulated before.
    /// </summary>
    public void ResetPhysics()
    {
        stepAccumulator = 0;
        Physics.Reset();
    }

    /// <summary>When set, each frame adds the time of its phases here (benchmarks and the bench command).</summary>
    public FrameProfile Profile { get; set; }

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void NotifyPause(bool isPaused)
    {
        if (paused == isPaused) return;
        paused = isPaused;
        Lifecycle.BroadcastPause(isPaused);
    }

    /// <summary>The window gained (true) or lost (false) the keyboard focus.</summary>
    public void NotifyFocus(bool isFocused)
    {
        if (focused == isFocused) return;
        focused = isFocused;
        Lifecycle.BroadcastFocus(isFocused);
    }

    /// <summary>Destroys every root that is not kept across scene changes (a scene switch).</summary>
    public void UnloadScene()
    {
        foreach (var r in roots.ToArray()) if (!r.keepOnSceneChange) Destroy(r);
        ApplyDestruction();
    }

    void ApplyDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (Time.time + 1e-9 >= delayedDestroy[i].at)
                {
                    var o = delayedDestroy[i].obj;
                    delayedDestroy.RemoveAt(i);
                    Destroy(o);
                }
            }
        }
        if (pendingComponentDestroy.Count == 0 && pendingDestroy.Count == 0) return;
        // what is destroyed while a batch is removed waits for the next round of the loop
        var comps = RentList<Component>();
        var objs = RentList<SceneObject>();
        try
        {
            while (pendingComponentDestroy.Count > 0 || pendingDestroy.Count > 0)
            {
                comps.Clear();
                comps.AddRange(pendingComponentDestroy);
                pendingComponentDestroy.Clear();
                foreach (var c in comps)
                {
                    if (c.isDestroyed) continue;
                    Lifecycle.Kill(c);
                    c.sceneObject.components.Remove(c);
                }
                objs.Clear();
                objs.AddRange(pendingDestroy);
                pendingDestroy.Clear();
                foreach (var o in objs) if (!o.destroyed) RemoveObject(o);
            }
        }
        finally
        {
            ReturnList(comps);
            ReturnList(objs);
        }
    }

    void RemoveObject(SceneObject o)
    {
        var all = RentList<SceneObject>();
        var comps = RentList<Component>();
        try
        {
            o.CollectSelfAndDescendants(all);
            if (o.activeInHierarchy) Lifecycle.OnHierarchyActiveChanged(o, false);
            foreach (var d in all)
            {
                Routines.StopAllOf(d);
                comps.Clear();
                comps.AddRange(d.components);
                foreach (var c in comps) Lifecycle.Kill(c);
            }
            foreach (var d in all) { d.destroyed = true; Tweens.KillTarget(d); }
            o.transform.DetachFromParent();
            roots.Remove(o);
        }
        finally
        {
            ReturnList(all);
            ReturnList(comps);
        }
    }

    // scratch lists for removal, which may nest (a hook that runs while an object is removed may remove another)
    readonly Stack<List<SceneObject>> spareObjectLists = new();
    readonly Stack<List<Component>> spareComponentLists = new();

    List<T> RentList<T>()
    {
        object spare = typeof(T) == typeof(Component) ? (spareComponentLists.Count > 0 ? spareComponentLists.Pop() : null)
            : (spareObjectLists.Count > 0 ? spareObjectLists.Pop() : null);
        return spare as List<T> ?? new List<T>();
    }

    void ReturnList<T>(List<T> l)
    {
        l.Clear();
        if (l is List<Component> c) spareComponentLists.Push(c);
        else if (l is List<SceneObject> o) spareObjectLists.Push(o);
    }

    /// <summary>Runs a hook, logging instead of propagating what it throws: one broken component never stops the loop.</summary>
    internal void Guard(Component c, string hook, Action a)
    {
        // a hook runs as part of its own world, also when it is called from outside a frame
        var outer = ticking;
        ticking = this;
        try { a(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{hook} on '{c.sceneObject?.name}': {e.Message}\n{e.StackTrace}"); }
        finally { ticking = outer; }
    }

    /// <summary>The hooks called often enough (every frame, or whenever an object is switched on or off) that a delegate per call would be garbage.</summary>
    internal enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnTriggerEnter2D, OnTriggerExit2D, OnCollisionEnter2D, OnCollisionExit2D }

    /// <summary><see cref="Guard"/> for a frequent hook, called directly: no delegate is made.</summary>
    internal void Call(Component c, Hook hook, object arg = null)
    {
        var outer = ticking;
        ticking = this;
        try { Dispatch(c, hook, arg); }
        finally { ticking = outer; }
    }

    /// <summary>
    /// <see cref="Call"/> from inside this world's own frame, where it already is the ticking world: the
    /// per-frame hooks skip the thread-static swap, which costs more than many of the hooks themselves.
    /// </summary>
    internal void CallInFrame(Component c, Hook hook) => Dispatch(c, hook, null);

    void Dispatch(Component c, Hook hook, object arg)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnTriggerEnter2D: c.OnTriggerEnter2D((Physics.Collider2D)arg); break;
                case Hook.OnTriggerExit2D: c.OnTriggerExit2D((Physics.Collider2D)arg); break;
                case Hook.OnCollisionEnter2D: c.OnCollisionEnter2D((Collision2D)arg); break;
                case Hook.OnCollisionExit2D: c.OnCollisionExit2D((Collision2D)arg); break;
            }
        }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{hook} on '{c.sceneObject?.name}': {e.Message}\n{e.StackTrace}"); }
    }

    public void Dispose()
    {
        var outer = ticking;
        ticking = this;
        try { foreach (var r in roots.ToArray()) RemoveObject(r); }
        finally { ticking = outer; }
        Physics.Dispose();
        Services.Clear();
        ReleaseCurrent();
    }
}
