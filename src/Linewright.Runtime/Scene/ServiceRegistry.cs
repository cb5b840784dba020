using System.Runtime.CompilerServices;

namespace Linewright.Runtime.Scene;

/// <summary>
/// The services and managers of one running game, by type. A component service counts as absent once it
/// is destroyed. Touched only from the game's own frame-loop thread.
/// </summary>
public sealed class ServiceRegistry
{
    // Each service type gets a slot number the first time any game names it, so a lookup is an array read
    // instead of hashing the type: the static Instance forwarders run it many times a frame.
    static int slotTypes;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref slotTypes) - 1; }

    object[] slots = new object[32];
    // the same entries where they are components, so the destroyed check needs no type test
    Component[] components = new Component[32];
    int count;

    /// <summary>The service of type <typeparamref name="T"/>; missing is an error.</summary>
    public T Get<T>() where T : class => TryGet<T>() ?? throw new MissingServiceException(typeof(T));

    /// <summary>The service of type <typeparamref name="T"/>, or null where the game may run without it.</summary>
    public T TryGet<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length || slots[i] is not { } o) return null;
        if (components[i] is { isDestroyed: true }) { Empty(i); return null; }
        // only Put stores into a slot, and only a T into T's slot
        return Unsafe.As<T>(o);
    }

    public bool Has<T>() where T : class => TryGet<T>() != null;

    /// <summary>The game's one <typeparamref name="T"/>, made on first use: state that lives as long as this game.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var held = TryGet<T>();
        if (held != null) return held;
        var made = new T();
        Put(made);
        return made;
    }

    /// <summary>Registers <paramref name="service"/> only while the slot is empty; answers whether it now holds it.</summary>
    public bool TryAdd<T>(T service) where T : class
    {
        var held = TryGet<T>();
        if (held != null) return ReferenceEquals(held, service);
        if (service != null) Put(service);
        return service != null;
    }

    /// <summary>Puts <paramref name="service"/> in the slot, replacing what was there (null empties it).</summary>
    public void Set<T>(T service) where T : class
    {
        if (service == null) { if (Slot<T>.Index < slots.Length) Empty(Slot<T>.Index); }
        else Put(service);
    }

    /// <summary>Empties the slot if it holds <paramref name="service"/> (a destroyed component leaves its own slot).</summary>
    public void Remove<T>(T service) where T : class
    {
        int i = Slot<T>.Index;
        if (i < slots.Length && slots[i] != null && ReferenceEquals(slots[i], service)) Empty(i);
    }

    public void Clear()
    {
        Array.Clear(slots);
        Array.Clear(components);
        count = 0;
    }

    public int Count => count;

    /// <summary>Every service held (for checks that walk a game's objects).</summary>
    public IEnumerable<object> Held
    {
        get { foreach (var o in slots) if (o != null) yield return o; }
    }

    void Put<T>(T service) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            int size = Math.Max(slots.Length * 2, i + 1);
            Array.Resize(ref slots, size);
            Array.Resize(ref components, size);
        }
        if (slots[i] == null) count++;
        slots[i] = service;
        components[i] = service as Component;
    }

    void Empty(int i)
    {
        if (slots[i] == null) return;
        slots[i] = null;
        components[i] = null;
        count--;
    }
}
