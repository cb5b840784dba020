/*
 * Verifies that preferences, clock and random numbers are looked up per world although they are
 * reached through static members. One test runs two worlds on separate threads, each with its own
 * store and equally seeded random source, and compares the results after joining. The others use
 * TestWorld, switching the current world by hand or asking for the clock.
 */
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Runtime.Tests;

/// <summary>The store, the wall clock and the random source each belong to one running game.</summary>
public class PerGameStateTests
{
    sealed class Writer : Component
    {
        public int value;
        public int readBack = -1;
        public int firstDraw = -1;
        /// <summary>
        /// Writes and reads back through the static entry points, so the result depends on which
        /// world is current during the tick. Only the first draw is kept, as later ones would
        /// overwrite the value to compare.
        /// </summary>
        protected internal override void Update()
        {
            Prefs.SetInt("n", value);
            readBack = Prefs.GetInt("n", -1);
            if (firstDraw < 0) firstDraw = GameRandom.Current.Next(1_000_000);
        }
    }

    [Fact]
    public void TwoGamesOnTwoThreadsKeepTheirOwnStoreAndRandomSource()
    {
        var stores = new PreferenceStore[2];
        var writers = new Writer[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The lambda captures k, a fresh copy for each pass; capturing i would let a thread
            // see the changed counter.
            int k = i;
            stores[k] = new PreferenceStore(null);
            threads[k] = new Thread(() =>
            {
                var w = new GameWorld();
                w.Services.Set(stores[k]);
                w.Services.Set(new Random(42));
                writers[k] = w.CreateObject("w").AddComponent<Writer>();
                writers[k].value = 10 + k;
                for (int f = 0; f < 200; f++) w.Tick(1f / 60f);
                w.Dispose();
            });
            threads[k].Start();
        }
        // Joining first makes sure that both threads have finished writing to the arrays.
        foreach (var t in threads) t.Join();
        for (int k = 0; k < 2; k++)
        {
            Assert.Equal(10 + k, stores[k].GetInt("n", -1));
            Assert.Equal(10 + k, writers[k].readBack);
        }
        // the same seed in each game: the same first draw, whatever the other game drew meanwhile
        Assert.Equal(new Random(42).Next(1_000_000), writers[0].firstDraw);
        Assert.Equal(writers[0].firstDraw, writers[1].firstDraw);
    }

    [Fact]
    public void AWorldWithoutAStoreGetsOneOfItsOwnNotTheProcesssFallback()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        a.World.MakeCurrent();
        Prefs.SetInt("only-in-a", 1);
        b.World.MakeCurrent();
        // The key was written while a was current, so finding it here would mean that both worlds
        // share one store.
        Assert.False(Prefs.HasKey("only-in-a"));
        Assert.NotSame(Prefs.Of(a.World), Prefs.Of(b.World));
        Assert.NotSame(Prefs.Of(null), Prefs.Of(b.World));
        b.World.ReleaseCurrent();
    }

    [Fact]
    public void WithNoClockGivenAGameReadsTheSystemClock()
    {
        using var w = new TestWorld();
        Assert.Same(TimeProvider.System, WallClock.Of(w.World));
        Assert.Same(TimeProvider.System, WallClock.Of(null));
    }
}
