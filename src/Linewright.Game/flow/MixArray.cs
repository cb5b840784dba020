using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>In-place Fisher–Yates shuffle from the end, drawing from the running game's random source.</summary>
public static class MixArray
{
    /// <summary>The current game's generator; setting it replaces that game's random source.</summary>
    public static Random rng { get => GameRandom.Current; set => GameRandom.Use(value); }

    /// <summary>Seeds the current game's generator (the level tools and tests want repeatable orders).</summary>
    public static void Seed(int seed) => GameRandom.Seed(seed);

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
