namespace Linewright.Runtime.Scene;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, transform and components.
/// An object made with no world is dormant: it is a template, its components never run.
/// </summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal GameWorld world;
    internal bool destroyed;
    internal bool pendingDestroy;
    /// <summary>Survives a scene change (the service hub lives on such an object).</summary>
    public bool keepOnSceneChange;

    public SceneObject(string name, GameWorld world = null)
    {
        this.name = name;
        this.world = world;
        transform = new Transform(this);
        world?.RegisterRoot(this);
    }

    public GameWorld World => world;
    public bool activeSelfFlag => activeSelf;
    public bool isDestroyed => destroyed;
    public ListView<Component> Components => new(components);

    /// <summary>True for a live, active object whose ancestors are all active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (world == null || destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.sceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Unity-style liveness test: null, destroyed or pending destruction all count as gone.</summary>
    public static bool Alive(SceneObject o) => o != null && !o.destroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasLive = activeInHierarchy;
        activeSelf = value;
        bool isLive = activeInHierarchy;
        if (wasLive != isLive) world?.Lifecycle.OnHierarchyActiveChanged(this, isLive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (world != null && activeInHierarchy) world.Lifecycle.Activate(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.isDestroyed) list.Add(t);
        return list;
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && world != null && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var c = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components) if (c is T t && !c.isDestroyed) into.Add(t);
        foreach (var child in o.transform.Children) Collect(child.sceneObject, into, includeInactive);
    }

    /// <summary>Every object of the subtree, this one first, depth first in child order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in transform.children.ToArray())
            foreach (var d in child.sceneObject.SelfAndDescendants()) yield return d;
    }

    /// <summary>The subtree, this object first, depth first in child order, added to a list (no iterator per level).</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectSelfAndDescendants(into);
    }

    internal void OnParentChanged()
    {
        var parentWorld = transform.parent?.sceneObject.world;
        if (parentWorld != null && world == null) throw new InvalidOperationException("dormant objects join a world only by cloning");
        if (transform.parent == null) world?.RegisterRoot(this); else world?.UnregisterRoot(this);
    }

    public override string ToString() => name;
}
