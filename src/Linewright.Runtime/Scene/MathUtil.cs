/*
 * Converts between Euler angles in degrees and quaternions, with small scalar and vector helpers;
 * FromEuler and ToEuler rely on the same yaw, pitch, roll order, so change them together.
 */
using System.Numerics;

namespace Linewright.Runtime.Scene;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // inverse of yaw(y) * pitch(x) * roll(z), the order FromEuler composes
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinp just past 1, where Asin gives NaN, so the pitch is pinned to ±90
        // degrees there.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>
    /// The remainder keeps the sign of deg, so negatives are shifted up: -30 becomes 330, 725
    /// becomes 5.
    /// </summary>
    static float Wrap(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>
    /// t is not clamped: Lerp(0, 10, 1.5) gives 15.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Returning target once it is within maxDelta prevents overshoot: from 9 towards 10 by 3 gives
    /// 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
