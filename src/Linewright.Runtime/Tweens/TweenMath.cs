using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Tweens;

/// <summary>
/// Interpolation and addition for the value types a tween can drive without help: float, double,
/// Vector2, Vector3, Vector4 and Color. Both are null for any other type (pass a lerp to
/// <see cref="Tween.To{T}(Scene.SceneObject, Func{T}, Action{T}, T, float, Func{T, T, float, T})"/>).
/// The lerp is unclamped (overshooting eases go past the end) and written a·(1−k) + b·k so that
/// k = 1 gives the end value bit for bit.
/// </summary>
internal static class TweenMath<T>
{
    public static readonly Func<T, T, float, T> Lerp = (Func<T, T, float, T>)LerpFor(typeof(T));
    public static readonly Func<T, T, T> Add = (Func<T, T, T>)AddFor(typeof(T));

    static object LerpFor(Type t)
    {
        if (t == typeof(float)) return (Func<float, float, float, float>)((a, b, k) => a * (1f - k) + b * k);
        if (t == typeof(double)) return (Func<double, double, float, double>)((a, b, k) => a * (1.0 - k) + b * k);
        if (t == typeof(Vector2)) return (Func<Vector2, Vector2, float, Vector2>)((a, b, k) => a * (1f - k) + b * k);
        if (t == typeof(Vector3)) return (Func<Vector3, Vector3, float, Vector3>)((a, b, k) => a * (1f - k) + b * k);
        if (t == typeof(Vector4)) return (Func<Vector4, Vector4, float, Vector4>)((a, b, k) => a * (1f - k) + b * k);
        if (t == typeof(Color))
            return (Func<Color, Color, float, Color>)((a, b, k) => new Color(
                a.r * (1f - k) + b.r * k, a.g * (1f - k) + b.g * k, a.b * (1f - k) + b.b * k, a.a * (1f - k) + b.a * k));
        return null;
    }

    static object AddFor(Type t)
    {
        if (t == typeof(float)) return (Func<float, float, float>)((a, b) => a + b);
        if (t == typeof(double)) return (Func<double, double, double>)((a, b) => a + b);
        if (t == typeof(Vector2)) return (Func<Vector2, Vector2, Vector2>)((a, b) => a + b);
        if (t == typeof(Vector3)) return (Func<Vector3, Vector3, Vector3>)((a, b) => a + b);
        if (t == typeof(Vector4)) return (Func<Vector4, Vector4, Vector4>)((a, b) => a + b);
        if (t == typeof(Color)) return (Func<Color, Color, Color>)((a, b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a));
        return null;
    }
}
