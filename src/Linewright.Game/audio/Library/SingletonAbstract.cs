using Linewright.Runtime.Scene;

namespace MyManager.Abstract;

/// <summary>
/// Base of the single-instance components: the first one created registers itself and runs
/// <see cref="LateAwake"/>; a later one stays but is neither registered nor built.
/// </summary>
public abstract class SingletonAbstract<T> : Component where T : SingletonAbstract<T>
{
    public static T Instance { get; set; }

    /// <summary>Forgets the registered instance; tests call it so each starts clean.</summary>
    public static void ResetInstance() => Instance = null;

    protected override void Awake()
    {
        if (Instance != null) return;
        Instance = (T)this;
        LateAwake();
    }

    protected abstract void LateAwake();
    protected abstract void LateStart();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
