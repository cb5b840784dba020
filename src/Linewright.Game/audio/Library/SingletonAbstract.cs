using Linewright.Runtime.Scene;

namespace MyManager.Abstract;

/// <summary>
/// Base of the single-instance components: the first one created in a game registers itself and runs
/// <see cref="LateAwake"/>; a later one stays but is neither registered nor built.
/// </summary>
public abstract class SingletonAbstract<T> : Component where T : SingletonAbstract<T>
{
    /// <summary>The current game's instance; a game without one is an error here.</summary>
    public static T Instance => GameWorld.CurrentServices.Get<T>();

    protected override void Awake()
    {
        if (world.Services.Has<T>()) return;
        world.Services.TryAdd((T)this);
        LateAwake();
    }

    protected abstract void LateAwake();
    protected abstract void LateStart();

    protected override void OnDestroy() => world?.Services.Remove((T)this);
}
