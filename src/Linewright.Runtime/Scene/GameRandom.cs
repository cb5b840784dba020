namespace Linewright.Runtime.Scene;

/// <summary>
/// The random source of the game whose code runs: one <see cref="Random"/> in its services, so two games
/// given the same seed and the same input make the same draws. A world with none gets one seeded from its
/// wall clock; code running outside any game draws from the shared generator.
/// </summary>
public static class GameRandom
{
    public static Random Current => Of(GameWorld.Current);

    public static Random Of(GameWorld world)
    {
        if (world == null) return Random.Shared;
        var random = world.Services.TryGet<Random>();
        if (random == null) world.Services.Set(random = new Random(SeedFrom(Timing.WallClock.Of(world))));
        return random;
    }

    /// <summary>Replaces the current game's source (tests and tools want repeatable draws).</summary>
    public static void Use(Random random)
    {
        var world = GameWorld.Current ?? throw new InvalidOperationException("no game is running to take the random source");
        world.Services.Set(random ?? throw new ArgumentNullException(nameof(random)));
    }

    public static void Seed(int seed) => Use(new Random(seed));

    /// <summary>A seed from the clock's reading: a fake clock gives the same seed every run.</summary>
    public static int SeedFrom(TimeProvider clock)
    {
        // not HashCode: its mixing changes from process to process
        ulong x = unchecked((ulong)clock.GetUtcNow().UtcTicks * 0x9E3779B97F4A7C15UL ^ (ulong)clock.GetTimestamp());
        x ^= x >> 31;
        return (int)(x & int.MaxValue);
    }
}
