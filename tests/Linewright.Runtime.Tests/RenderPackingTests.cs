/*
 * Checks how PackedMesh.Pack turns a Mesh into flat arrays, three floats per position or normal
 * and four bytes per colour. A small mesh keeps its index list, while one with too many vertices
 * for 16-bit indices is written out corner by corner. The arrays may be longer than the packed
 * data, since a PackedMesh keeps them between calls, so the counts must be read from vertexCount
 * and triangleCount.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Tests;

/// <summary>Game meshes flattened into upload arrays (managed only; no window).</summary>
public class RenderPackingTests
{
    [Fact]
    public void IndexedMeshKeepsItsVerticesAndIndices()
    {
        var m = Primitives.Get("cube");
        var p = new PackedMesh();
        p.Pack(m);
        Assert.True(p.indexed);
        Assert.False(p.hasColors);
        Assert.Equal(m.vertexCount, p.vertexCount);
        Assert.Equal(m.triangleCount, p.triangleCount);
        for (int i = 0; i < m.vertexCount; i++)
        {
            Assert.Equal(m.vertices[i].X, p.positions[i * 3]);
            Assert.Equal(m.normals[i].Z, p.normals[i * 3 + 2]);
        }
        for (int i = 0; i < m.triangles.Length; i++) Assert.Equal(m.triangles[i], p.indices[i]);
    }

    [Fact]
    public void ColoursBecomeRgbaBytes()
    {
        var m = new Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            triangles = new[] { 0, 1, 2 },
            colors = new[] { new Color(1, 0, 0), new Color(0, 0.5f, 0, 0.5f), new Color(2, -1, 0) },
        };
        var p = new PackedMesh();
        p.Pack(m);
        Assert.True(p.hasColors);
        // Channels are clamped and then rounded: 0.5 * 255 = 127.5 becomes 128, 2 becomes 255 and
        // -1 becomes 0. A colour given without alpha is opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 128, 0, 128, 255, 0, 0, 255 }, p.colors.Take(12).ToArray());
    }

    [Fact]
    public void MissingNormalsAreComputedAndBadTrianglesDropped()
    {
        var m = new Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            triangles = new[] { 0, 1, 2, 0, 1, 7 },
        };
        var p = new PackedMesh();
        p.Pack(m);
        Assert.Equal(1, p.triangleCount);
        Assert.Equal(1, p.droppedTriangles);
        Assert.Equal(1f, p.normals[2], 4); // (0,0,1) for the counter-clockwise triangle in the xy plane
    }

    [Fact]
    public void HugeMeshesAreDrawnWithoutIndices()
    {
        int quads = 20000; // 80,000 vertices: more than 16-bit indices can address
        var v = new Vector3[quads * 4]; var t = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            v[q * 4] = new(q, 0, 0); v[q * 4 + 1] = new(q, 1, 0); v[q * 4 + 2] = new(q + 1, 1, 0); v[q * 4 + 3] = new(q + 1, 0, 0);
            int b = q * 4;
            new[] { b, b + 1, b + 2, b, b + 2, b + 3 }.CopyTo(t, q * 6);
        }
        var m = new Mesh { vertices = v, triangles = t };
        m.RecalculateNormals();
        var p = new PackedMesh();
        p.Pack(m);
        Assert.False(p.indexed);
        Assert.Equal(quads * 2, p.triangleCount);
        // Without indices each corner becomes its own vertex: 20,000 quads * 6 = 120,000, instead
        // of the 80,000 shared ones.
        Assert.Equal(quads * 6, p.vertexCount);
        // the last triangle's last vertex is vertex b + 3 of the last quad
        Assert.Equal(quads, p.positions[(p.vertexCount - 1) * 3]);
    }

    [Fact]
    public void PackingAgainReusesTheBuffers()
    {
        var p = new PackedMesh();
        // The sphere goes first so that its buffer is already large enough for the cube; the other
        // way round the array might have to grow.
        p.Pack(Primitives.Get("sphere"));
        var before = p.positions;
        p.Pack(Primitives.Get("cube"));
        Assert.Same(before, p.positions);
        Assert.Equal(Primitives.Get("cube").vertexCount, p.vertexCount);
    }
}
