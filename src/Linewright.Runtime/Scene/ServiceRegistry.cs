namespace Linewright.Runtime.Scene;

/// <summary>
/// The services and managers of one running game, by type. A component service counts as absent once it
/// is destroyed. Touched only from the game's own frame-loop thread.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>The service of type <typeparamref name="T"/>; missing is an error.</summary>
    public T Get<T>() where T : class => TryGet<T>() ?? throw new MissingServiceException(typeof(T));

    /// <summary>The service of type <typeparamref name="T"/>, or null where the game may run without it.</summary>
    public T TryGet<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var o)) return null;
        if (o is Component c && c.isDestroyed) { byType.Remove(typeof(T)); return null; }
        return (T)o;
    }

    public bool Has<T>() where T : class => TryGet<T>() != null;

    /// <summary>The game's one <typeparamref name="T"/>, made on first use: state that lives as long as this game.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var held = TryGet<T>();
        if (held != null) return held;
        var made = new T();
        byType[typeof(T)] = made;
        return made;
    }

    /// <summary>Registers <paramref name="service"/> only while the slot is empty; answers whether it now holds it.</summary>
    public bool TryAdd<T>(T service) where T : class
    {
        var held = TryGet<T>();
        if (held != null) return ReferenceEquals(held, service);
        if (service != null) byType[typeof(T)] = service;
        return service != null;
    }

    /// <summary>Puts <paramref name="service"/> in the slot, replacing what was there (null empties it).</summary>
    public void Set<T>(T service) where T : class
    {
        if (service == null) byType.Remove(typeof(T));
        else byType[typeof(T)] = service;
    }

    /// <summary>Empties the slot if it holds <paramref name="service"/> (a destroyed component leaves its own slot).</summary>
    public void Remove<T>(T service) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, service)) byType.Remove(typeof(T));
    }

    public void Clear() => byType.Clear();

    public int Count => byType.Count;
}
