using System.Numerics;

namespace Linewright.Runtime.Particles;

/// <summary>A small xorshift generator: the same seed gives the same particles on every machine.</summary>
public sealed class ParticleRandom
{
    uint state;

    public ParticleRandom(int seed) => Reset(seed);

    public void Reset(int seed)
    {
        // zero is xorshift's fixed point
        state = (uint)seed * 2654435761u;
        if (state == 0) state = 0x9E3779B9u;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Between x and y of a (min, max) pair.</summary>
    public float Range(Vector2 minMax) => Range(minMax.X, minMax.Y);

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
