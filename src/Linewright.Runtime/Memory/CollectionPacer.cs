namespace Linewright.Runtime.Memory;

/// <summary>
/// Brings the young collections forward to moments the game picks (a level's set-up) instead of leaving
/// them to whichever frame spends the allocation budget. In the middle of a level a young collection
/// promotes the whole level in play; those objects die in the older generations, and such promotions are
/// what sooner or later spend the oldest generation's budget and bring a full, blocking collection. At a
/// set-up the young objects are little more than the level just finished, and the next collection finds
/// them dead.
/// </summary>
public sealed class CollectionPacer
{
    /// <summary>The share of the measured interval after which a collection is brought forward.</summary>
    public double dueShare = 0.8;

    readonly Func<long> allocatedBytes;
    readonly Func<int> youngCollections;
    readonly Action collectYoung;
    int collectionsSeen = -1;
    long allocatedAtLast;
    // bytes the runtime let the process allocate between two young collections, as last measured
    long interval;

    /// <summary>Paces the process's own collector.</summary>
    public CollectionPacer() : this(() => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0),
        () => GC.Collect(0, GCCollectionMode.Forced, blocking: true)) { }

    /// <summary>Paces a collector seen through these three (tests stand in for the runtime's).</summary>
    public CollectionPacer(Func<long> allocatedBytes, Func<int> youngCollections, Action collectYoung)
    {
        this.allocatedBytes = allocatedBytes;
        this.youngCollections = youngCollections;
        this.collectYoung = collectYoung;
    }

    /// <summary>Young collections brought forward so far.</summary>
    public int BroughtForward { get; private set; }

    /// <summary>Collects the young generation now when the runtime would soon do it anyway; answers whether it did.</summary>
    public bool CollectIfDue()
    {
        long allocated = allocatedBytes();
        int count = youngCollections();
        if (count != collectionsSeen)
        {
            // one came on its own since the last call (or this is the first call): measure from here; the
            // interval errs long by what was allocated after it, which only makes the next one come later
            if (collectionsSeen >= 0) interval = allocated - allocatedAtLast;
            collectionsSeen = count;
            allocatedAtLast = allocated;
            return false;
        }
        if (interval <= 0 || allocated - allocatedAtLast < interval * dueShare) return false;
        collectYoung();
        collectionsSeen = youngCollections();
        allocatedAtLast = allocatedBytes();
        BroughtForward++;
        return true;
    }
}
