namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>The draws of the audio library (variants, clips, volume, pitch, delay); tests seed it.</summary>
public static class AudioRandom
{
    static Random generator = new();

    public static void ResetInstance(int? seed = null) => generator = seed is int s ? new Random(s) : new Random();

    /// <summary>An index in 0 … count−1.</summary>
    public static int Index(int count) => generator.Next(count);

    /// <summary>Uniform between the two ends, in either order.</summary>
    public static float Range(float a, float b) => a + (b - a) * (float)generator.NextDouble();
}
