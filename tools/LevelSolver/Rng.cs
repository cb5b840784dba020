namespace Linewright.Tools.LevelSolver;

/// <summary>SplitMix64: a small generator whose sequence depends only on its seed, on every runtime.</summary>
public sealed class Rng
{
    ulong state;

    public Rng(long seed, int level, int stream) { state = (ulong)seed * 0x9E3779B97F4A7C15UL ^ (ulong)level * 0xBF58476D1CE4E5B9UL ^ (ulong)stream * 0x94D049BB133111EBUL; Next(); }

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) / (float)(1UL << 24);
    public float Range(float lo, float hi) => lo + (hi - lo) * Float();
    public int Int(int lo, int hiExclusive) => lo + (int)(Next() % (ulong)(hiExclusive - lo));

    /// <summary>Roughly normal, from the sum of four uniforms.</summary>
    public float Gauss(float sigma) => (Float() + Float() + Float() + Float() - 2f) * 1.732f * sigma;
}
