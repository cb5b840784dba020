using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>
/// A component published as its game's one <typeparamref name="T"/> when it is created, while that
/// slot is empty; it leaves the slot when destroyed. <see cref="Instance"/> reads the current game's.
/// </summary>
public abstract class SingleInstance<T> : Component where T : SingleInstance<T>
{
    /// <summary>The current game's <typeparamref name="T"/>; a game without one is an error here.</summary>
    public static T Instance => GameWorld.CurrentServices.Get<T>();

    protected override void Awake() => world.Services.TryAdd((T)this);

    protected override void OnDestroy() => world?.Services.Remove((T)this);
}
