using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Tests;

/// <summary>Meshes remade in the room they already have, and flat shading written straight into it.</summary>
public class MeshRoomTests
{
    static readonly Vector3[] Corners = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0.5f), new(2, 2, 2) };

    /// <summary>Two faces, one triangle of no area (its normal is +y), and a vertex no triangle uses.</summary>
    static readonly int[] Faces = { 0, 1, 2, 0, 2, 3, 1, 1, 2 };

    [Fact]
    public void FlatShadingBothSidesIntoAMeshGivesTheValuesOfFlatShadingTheDoubledMesh()
    {
        var expected = MeshOps.FlatShade(new Mesh { vertices = Corners, triangles = MeshOps.DoubleSided(Faces) });
        // into a mesh that held something bigger, with colours
        var into = new Mesh { vertices = new Vector3[40], normals = new Vector3[40], colors = new Color[40], triangles = new int[90] };
        MeshOps.FlatShadeDoubleSided(Corners, Faces, into);
        Assert.Equal(expected.vertices, into.vertices);
        Assert.Equal(expected.normals, into.normals);
        Assert.Equal(expected.triangles, into.triangles);
        Assert.Equal(0, into.ColorSpan.Length);
        Assert.Equal(Vector3.UnitY, into.normals[6]);
        Assert.Throws<ArgumentException>(() => MeshOps.FlatShadeDoubleSided(Corners, new[] { 0, 1 }, into));
    }

    [Fact]
    public void ReserveKeepsWhatIsInUseAndResizeBumpsTheVersion()
    {
        var mesh = new Mesh();
        mesh.SpliceVertices(0, Corners.AsSpan(0, 3), Corners.AsSpan(0, 3));
        mesh.SpliceTriangles(0, new[] { 0, 1, 2 });
        mesh.Reserve(1000, 3000);
        Assert.Equal(Corners.AsSpan(0, 3).ToArray(), mesh.VertexSpan.ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, mesh.TriangleSpan.ToArray());
        int version = mesh.version;
        mesh.Resize(2, 3, out var v, out var n, out var t);
        Assert.Equal((2, 2, 3), (v.Length, n.Length, t.Length));
        Assert.True(mesh.version > version);
        Assert.Equal(1, mesh.triangleCount);
    }
}
