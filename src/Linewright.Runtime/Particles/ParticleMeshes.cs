/*
 * Maps a particle look to a mesh: cube and quad come from Primitives, while the tetrahedron is
 * built on first request and then reused.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Particles;

/// <summary>The shared mesh for each particle look, one unit across, built once.</summary>
public static class ParticleMeshes
{
    static readonly Lazy<Mesh> tetrahedron = new(BuildTetrahedron);

    /// <summary>
    /// Billboard falls to the default arm and shares the quad; ParticleSystem.WorldMatrixOf does
    /// the turning towards the camera.
    /// </summary>
    public static Mesh For(ParticleLook look) => look switch
    {
        ParticleLook.Cube => Primitives.Get("cube"),
        ParticleLook.Tetrahedron => tetrahedron.Value,
        _ => Primitives.Get("quad"),
    };

    static Mesh BuildTetrahedron()
    {
        float h = 0.5f;
        var v = new[] { new Vector3(h, h, h), new Vector3(-h, -h, h), new Vector3(-h, h, -h), new Vector3(h, -h, -h) };
        var m = new Mesh { name = "tetrahedron", vertices = v, triangles = new[] { 0, 1, 2, 0, 3, 1, 0, 2, 3, 1, 3, 2 } };
        return MeshOps.FlatShade(m);
    }
}
