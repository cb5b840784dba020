/*
 * Gives its object a green cube on start, adding the mesh filter and renderer when absent and
 * refilling the mesh the filter already holds.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>Builds a unit cube mesh when it starts, coloured pure green.</summary>
public class CubeMeshGenerator : Component
{
    /// <summary>
    /// The cube spans 0 to 1 on each axis, so the object's origin is a corner, not the centre.
    /// </summary>
    static readonly Vector3[] Corners =
    {
        new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0),
        new(0, 1, 1), new(1, 1, 1), new(1, 0, 1), new(0, 0, 1),
    };
    static readonly int[] Indices =
    {
        0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6,
        0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6,
    };

    protected override void Start() => CreateCube();

    public void CreateCube()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        var mesh = filter.mesh ?? new Mesh();
        mesh.Clear();
        mesh.vertices = (Vector3[])Corners.Clone();
        mesh.triangles = (int[])Indices.Clone();
        var renderer = GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
        // The colour goes onto a copy, so the material the renderer held before keeps its own.
        renderer.material = renderer.material?.Copy() ?? new Material();
        renderer.material.color = Color.Green;
        mesh.Optimize();
        mesh.RecalculateNormals();
        filter.mesh = mesh;
    }
}
