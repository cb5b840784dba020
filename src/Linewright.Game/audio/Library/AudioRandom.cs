using Linewright.Runtime.Scene;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>The draws of the audio library (variants, clips, volume, pitch, delay), from the running game's random source.</summary>
public static class AudioRandom
{
    static Random generator => GameRandom.Current;

    /// <summary>Seeds the current game's random source; without a seed it keeps the one it has.</summary>
    public static void ResetInstance(int? seed = null) { if (seed is int s) GameRandom.Seed(s); }

    /// <summary>An index in 0 … count−1.</summary>
    public static int Index(int count) => generator.Next(count);

    /// <summary>Uniform between the two ends, in either order.</summary>
    public static float Range(float a, float b) => a + (b - a) * (float)generator.NextDouble();
}
