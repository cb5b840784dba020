using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>
/// A component published through a static <c>Instance</c> when it is created, while the slot is
/// empty. The slot is cleared when that component is destroyed, and <see cref="ResetInstance"/>
/// empties it for tests.
/// </summary>
public abstract class SingleInstance<T> : Component where T : SingleInstance<T>
{
    public static T Instance { get; set; }

    public static void ResetInstance() => Instance = null;

    protected override void Awake()
    {
        if (Instance == null || Instance.isDestroyed) Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
