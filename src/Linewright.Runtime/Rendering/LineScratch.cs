using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>Reusable lists for <see cref="LineRibbon"/>, so a frame's lines allocate nothing.</summary>
internal sealed class LineScratch
{
    public readonly List<Vector3> points = new();
    public readonly List<Vector3> piece = new();
    public readonly List<Vector3> clean = new();
}
