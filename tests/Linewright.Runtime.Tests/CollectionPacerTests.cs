using Linewright.Runtime.Memory;

namespace Linewright.Runtime.Tests;

public class CollectionPacerTests
{
    /// <summary>A collector that collects on its own every <c>budget</c> bytes, unless collected earlier.</summary>
    sealed class FakeCollector
    {
        public long allocated, sinceLast;
        public int collections, forced;
        readonly long budget;
        public FakeCollector(long budget) { this.budget = budget; }

        public void Allocate(long bytes)
        {
            allocated += bytes;
            sinceLast += bytes;
            while (sinceLast >= budget) { collections++; sinceLast -= budget; }
        }

        public CollectionPacer Pacer() => new(() => allocated, () => collections, () => { collections++; forced++; sinceLast = 0; });
    }

    [Fact]
    public void CollectsBetweenLevelsOnceTheMeasuredIntervalIsMostlySpent()
    {
        var gc = new FakeCollector(budget: 1000);
        var pacer = gc.Pacer();
        // until the collector has run once on its own there is no interval: the pacer only watches
        for (int level = 0; level < 10; level++) { Assert.False(pacer.CollectIfDue()); gc.Allocate(100); }
        Assert.Equal((1, 0), (gc.collections, gc.forced));
        // from then on each collection comes at a set-up, after 80 % of the interval: none of its own any more
        for (int level = 0; level < 80; level++) { pacer.CollectIfDue(); gc.Allocate(100); }
        Assert.Equal((10, 9), (gc.collections, gc.forced));
        Assert.Equal(9, pacer.BroughtForward);
    }

    [Fact]
    public void ALevelTooBigForTheIntervalLeavesTheCollectorItsOwnTiming()
    {
        var gc = new FakeCollector(budget: 1000);
        var pacer = gc.Pacer();
        for (int level = 0; level < 50; level++) { pacer.CollectIfDue(); gc.Allocate(1500); }
        // every level spends a whole budget: a collection always came on its own since the last set-up
        Assert.Equal(0, gc.forced);
        Assert.Equal(75, gc.collections);
    }
}
