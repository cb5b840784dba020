using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// The beam's mesh and index lists, kept by the world from one line to the next. A long line's are large-object
/// allocations, so they are made once, at the longest line so far, and then reused rather than left for a full
/// collection. One living generator holds them at a time; another one then makes its own.
/// </summary>
public sealed class BeamBuffers
{
    public readonly Mesh mesh = new() { name = "Bridge" };
    public readonly List<Vector3> vertices = new();
    public readonly List<int> triangles = new();
    MeshGenerator holder;

    /// <summary>Gives the buffers to the generator when they are free, its own already, or their holder is gone.</summary>
    public bool TakeFor(MeshGenerator generator)
    {
        if (holder != generator && Component.Alive(holder)) return false;
        holder = generator;
        return true;
    }
}
