/*
 * Draws a local position and a unit direction from the caller's generator; ParticleSystem.Spawn
 * then applies speed and, in World space, the emitter's transform. Changing the number or order of
 * draws changes the particles a seed gives.
 */
using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Particles;

/// <summary>Birth position and direction for each emitter shape, in the emitter's local space.</summary>
public static class ShapeSampler
{
    public static (Vector3 position, Vector3 direction) Sample(ParticleShape shape, float radius, float angleDeg, Vector3 box, ParticleRandom rng)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                var dir = rng.OnUnitSphere();
                // cube root keeps the ball evenly filled rather than crowded at the centre
                float r = radius * MathF.Cbrt(rng.Value());
                return (dir * r, dir);
            }
            case ParticleShape.Cone:
            {
                float a = rng.Range(0f, MathF.Tau);
                // Area grows with the radius squared, so the root fills the disc evenly: a draw of
                // 0.25 lands at half the radius.
                float r = radius * MathF.Sqrt(rng.Value());
                var pos = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                // The angle is measured from local up, so 25 gives a cone 50 degrees wide; 90 is
                // the limit.
                float tilt = Math.Clamp(angleDeg, 0f, 90f) * MathUtil.Deg2Rad * MathF.Sqrt(rng.Value());
                float around = rng.Range(0f, MathF.Tau);
                var dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(around), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(around));
                return (pos, dir);
            }
            case ParticleShape.Box:
            {
                var pos = new Vector3(rng.Range(-0.5f, 0.5f) * box.X, rng.Range(-0.5f, 0.5f) * box.Y, rng.Range(-0.5f, 0.5f) * box.Z);
                return (pos, Vector3.UnitY);
            }
            default:
                return (Vector3.Zero, rng.OnUnitSphere());
        }
    }
}
