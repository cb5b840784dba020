using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Particles;

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Vector3 spinAxis;
    public float angle;          // degrees about spinAxis
    public float spinSpeed;      // degrees per second
    public float size;
    public Color color;
    public float age;
    public float lifetime;
    // the first of the system's motion steps this particle has not been moved by yet
    internal int motionFrom;

    /// <summary>0 at birth, 1 at death.</summary>
    public float Life01 => lifetime <= 0f ? 1f : MathF.Min(age / lifetime, 1f);
}
