/*
 * Checks ServiceRegistry, which holds one object per type, and GameWorld.Current, which is kept
 * separately for each thread. The first registry test uses components in a world, where destroying
 * the owner frees the slot; the second uses bare registries and many types, to show that filling
 * or clearing one leaves the other alone. The last two tests read Current from inside Update
 * through Probe. A ticking world is current for its own frame, and the one set before it is
 * current again afterwards.
 */
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

public class ServiceRegistryTests
{
    /// <summary>
    /// Notes which world was current during the latest Update, the one moment a test cannot look at
    /// from outside the tick.
    /// </summary>
    sealed class Probe : Component
    {
        public GameWorld seenInUpdate;
        protected internal override void Update() => seenInUpdate = GameWorld.Current;
    }

    [Fact]
    public void SlotIsTakenOnceAndFreedByDestruction()
    {
        using var w = new TestWorld();
        var a = w.World.CreateObject("a").AddComponent<Probe>();
        var b = w.World.CreateObject("b").AddComponent<Probe>();
        var services = w.World.Services;

        Assert.True(services.TryAdd(a));
        Assert.False(services.TryAdd(b));
        Assert.Same(a, services.Get<Probe>());

        w.World.Destroy(a.sceneObject);
        // The slot is checked after a frame has run since Destroy. From then on TryGet gives null
        // where Get throws.
        w.Frames(1);
        Assert.Null(services.TryGet<Probe>());
        Assert.Throws<MissingServiceException>(() => services.Get<Probe>());
        Assert.True(services.TryAdd(b));

        // Remove goes by the instance, not just the type: b holds the slot by now, so removing a
        // must leave it there.
        services.Remove(a);
        Assert.Same(b, services.Get<Probe>());
        services.Remove(b);
        Assert.False(services.Has<Probe>());
    }

    class Base { }
    sealed class Derived : Base { }
    sealed class Many<T> { }

    [Fact]
    public void EachTypeHasItsOwnSlotInEachRegistry()
    {
        var one = new ServiceRegistry();
        var two = new ServiceRegistry();
        var d = new Derived();
        // The slot is chosen by the type argument and not by the object's own class, so the
        // Derived slot stays empty.
        one.Set<Base>(d);
        Assert.Same(d, one.Get<Base>());
        Assert.Null(one.TryGet<Derived>());
        Assert.Null(two.TryGet<Base>());

        // more types than the first array holds, in both registries, in different orders
        var a = new object[] { new Many<int>(), new Many<long>(), new Many<byte>(), new Many<char>(), new Many<short>(), new Many<uint>(), new Many<ulong>(), new Many<ushort>(), new Many<sbyte>(), new Many<float>(), new Many<double>(), new Many<decimal>(), new Many<bool>(), new Many<string>(), new Many<object>(), new Many<Base>(), new Many<Derived>(), new Many<Type>(), new Many<int[]>(), new Many<long[]>(), new Many<byte[]>(), new Many<char[]>(), new Many<short[]>(), new Many<uint[]>(), new Many<ulong[]>(), new Many<ushort[]>(), new Many<sbyte[]>(), new Many<float[]>(), new Many<double[]>(), new Many<decimal[]>(), new Many<bool[]>(), new Many<string[]>(), new Many<object[]>(), new Many<Base[]>() };
        // Set needs its type at compile time, so reflection builds Set<T> from each object's own
        // class. The reversed order for the other registry shows that the order in which types are
        // first stored does not matter.
        foreach (var o in a) typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Set))!.MakeGenericMethod(o.GetType()).Invoke(two, new[] { o });
        foreach (var o in a.Reverse()) typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Set))!.MakeGenericMethod(o.GetType()).Invoke(one, new[] { o });
        Assert.Equal(a.Length + 1, one.Count);
        Assert.Equal(a.Length, two.Count);
        Assert.Same(a[33], two.Get<Many<Base[]>>());
        Assert.Same(d, one.Get<Base>());

        // Setting null empties the slot, and doing it twice must lower the count only once: 35 to
        // 34.
        one.Set<Base>(null);
        one.Set<Base>(null);
        // This new object was never stored, so the Many<int> already in the slot stays and the
        // count is unchanged.
        two.Remove(new Many<int>());
        Assert.Equal(a.Length, one.Count);
        Assert.Equal(a.Length, two.Count);
        Assert.Equal(a.Length, one.Held.Count());
        one.Clear();
        Assert.Equal(0, one.Count);
        Assert.Null(one.TryGet<Many<int>>());
        Assert.Same(a[0], two.Get<Many<int>>());
    }

    [Fact]
    public void EachThreadSeesTheWorldItRuns()
    {
        var seen = new GameWorld[2];
        var inUpdate = new GameWorld[2];
        var worlds = new GameWorld[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The lambda captures the variable, not its value; without a copy per pass both
            // threads could read an i that has moved on.
            int k = i;
            threads[k] = new Thread(() =>
            {
                var w = new GameWorld();
                worlds[k] = w;
                w.MakeCurrent();
                var p = w.CreateObject("p").AddComponent<Probe>();
                for (int f = 0; f < 50; f++) w.Tick(1f / 60f);
                seen[k] = GameWorld.Current;
                inUpdate[k] = p.seenInUpdate;
                w.Dispose();
            });
            threads[k].Start();
        }
        // The results are read only after both threads have ended. The checks are made here
        // because an exception on a plain thread would bring down the test process instead of
        // failing the test.
        foreach (var t in threads) t.Join();
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(worlds[i], seen[i]);
            Assert.Same(worlds[i], inUpdate[i]);
        }
        Assert.NotSame(worlds[0], worlds[1]);
    }

    [Fact]
    public void ATickingWorldIsCurrentInsideItsFrameOnly()
    {
        using var outer = new TestWorld();
        using var inner = new TestWorld();
        // Set after both worlds are made, so the result does not depend on what making a TestWorld
        // does to Current.
        outer.World.MakeCurrent();
        var p = inner.World.CreateObject("p").AddComponent<Probe>();
        inner.Frames(1);
        Assert.Same(inner.World, p.seenInUpdate);
        Assert.Same(outer.World, GameWorld.Current);
        outer.World.ReleaseCurrent();
        Assert.Null(GameWorld.Current);
    }
}
