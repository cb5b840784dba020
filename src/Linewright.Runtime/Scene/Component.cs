using System.Collections;
using Linewright.Runtime.Timing;

namespace Linewright.Runtime.Scene;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Lifecycle, in order (each hook is called only if the subclass overrides it):
///   Awake        once, the first time the object is active in a world (on creation or cloning)
///   OnEnable     every time the component becomes live (object active in hierarchy and enabled)
///   Start        once, at the next start point of the frame loop after the first OnEnable
///   FixedUpdate  every physics step, before the step; contacts of that step follow it
///   Update       every frame; then timed routines and tweens advance; then LateUpdate
///   OnDisable    when it stops being live
///   OnDestroy    at the end of the frame in which its object (or the component) was destroyed
/// Contacts and triggers (OnCollisionEnter2D ... OnTriggerExit2D) are delivered after each step.
/// OnApplicationPause and OnApplicationFocus follow the window; both are sent once after Start.
/// </summary>
public abstract class Component
{
    SceneObject owner;
    bool enabledFlag = true;
    internal bool awoken, started, live, destroyedFlag, pauseSent;
    internal int startOrder;
    internal bool framesIdle;

    /// <summary>
    /// While true the frame loop skips this component's FixedUpdate, Update and LateUpdate, keeping its
    /// place in their order: for a component that knows it has nothing to do (an audio source with no clip playing).
    /// </summary>
    protected bool idleInFrames { get => framesIdle; set => framesIdle = value; }

    public SceneObject sceneObject => owner;
    public Transform transform => owner.transform;
    public GameWorld world => owner?.World;
    public string name => owner.name;
    public string tag => owner.tag;
    public bool isDestroyed => destroyedFlag || owner == null || owner.isDestroyed;
    public bool isActiveAndEnabled => live;

    public static bool Alive(Component c) => c != null && !c.isDestroyed;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            owner?.World?.Lifecycle.OnEnabledChanged(this);
        }
    }

    internal void Attach(SceneObject o)
    {
        if (owner != null) throw new InvalidOperationException("component is attached already");
        owner = o;
    }

    internal void SetEnabledSilently(bool value) => enabledFlag = value;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter2D(Physics.Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Physics.Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Physics.Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => owner.tag == t;

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => world.Routines.Start(this, body);
    public void StopRoutine(Routine routine) { if (routine != null) world?.Routines.Stop(routine); }
    public void StopAllRoutines() => world?.Routines.StopAll(this);

    /// <summary>Calls the action after the given seconds of game (scaled) time.</summary>
    public Routine CallAfter(float seconds, Action action) => StartRoutine(CallAfterBody(seconds, action));
    static IEnumerator CallAfterBody(float s, Action a) { yield return new WaitForSeconds(s); a(); }

    /// <summary>Destroys an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject o, float delay = 0f) => (world ?? o?.World)?.Destroy(o, delay);
    public void Destroy(Component c) => world?.DestroyComponent(c);

    public SceneObject Instantiate(SceneObject template, Transform parent = null) => world.Clone(template, parent);
}
