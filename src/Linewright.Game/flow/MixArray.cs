namespace Linewright.Game.Flow;

/// <summary>In-place Fisher–Yates shuffle from the end, with one generator per process.</summary>
public static class MixArray
{
    public static Random rng = new();

    /// <summary>Seeds the generator (the level tools and tests want repeatable orders).</summary>
    public static void Seed(int seed) => rng = new Random(seed);

    public static void Shuffle<T>(T[] array)
    {
        if (array == null) return;
        int k = array.Length;
        while (k > 1)
        {
            int j = rng.Next(k);
            k--;
            (array[j], array[k]) = (array[k], array[j]);
        }
    }
}

/// <summary>Holder for remotely supplied data; nothing fills it yet.</summary>
public sealed class GameDataRemote { }
