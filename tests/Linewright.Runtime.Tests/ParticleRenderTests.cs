/*
 * Checks how a particle system turns into draw items. Each of the first two tests builds a
 * TestWorld, steps it so that a burst is born, then calls Gather on a RenderFrame and inspects its
 * items. The last test skips the frame list and asks the system for a particle's matrix under a
 * given camera rotation. A step must come before the gather, because a burst at time zero emits on
 * the first frame.
 */
using System.Numerics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Tests;

/// <summary>How particles reach the frame list (managed only; no window).</summary>
public class ParticleRenderTests
{
    [Theory]
    [InlineData(ParticleLook.Cube, "cube")]
    [InlineData(ParticleLook.Quad, "quad")]
    [InlineData(ParticleLook.Billboard, "quad")]
    [InlineData(ParticleLook.Tetrahedron, "tetrahedron")]
    public void EachLiveParticleIsOneDrawOfItsLook(ParticleLook look, string mesh)
    {
        using var t = new TestWorld();
        t.World.CreateObject("Camera").AddComponent<Camera>();
        var ps = (ParticleSystem)t.World.CreateObject("fx").AddComponent(new ParticleSystem
        {
            look = look, shading = Shading.Unlit, bursts = { new ParticleBurst(0, 7) }, startColor = Color.Hex("#ff8800"), startColorMax = Color.Hex("#ff8800"), startLifetime = new(5, 5),
        });
        t.Frames(1);
        var f = new RenderFrame();
        f.Gather(t.World);
        Assert.Equal(7, f.items.Count);
        Assert.All(f.items, i => Assert.Equal(mesh, i.mesh.name));
        Assert.All(f.items, i => Assert.Equal((int)Shading.Unlit, i.mode));
        Assert.All(f.items, i => Assert.False(i.transparent));
        ps.sceneObject.SetActive(false);
        f.Gather(t.World);
        // The same frame is gathered twice, so the second gather has to replace the seven earlier
        // items, not add to them.
        Assert.Empty(f.items);
    }

    [Fact]
    public void FadingParticlesAreDrawnTransparentAndInvisibleOnesNotAtAll()
    {
        using var t = new TestWorld();
        t.World.CreateObject("fx").AddComponent(new ParticleSystem
        {
            bursts = { new ParticleBurst(0, 3) }, startLifetime = new(1, 1), colorOverLifetime = { new Color(1, 1, 1, 0.5f), new Color(1, 1, 1, 0f) },
        });
        t.Frames(1);
        var f = new RenderFrame();
        f.Gather(t.World);
        Assert.Equal(3, f.items.Count);
        Assert.All(f.items, i => Assert.True(i.transparent));
        // The colour list ends at alpha 0, so close to the end of the one-second life there is
        // nothing left worth drawing.
        t.Seconds(0.995f);
        f.Gather(t.World);
        Assert.Empty(f.items);
    }

    [Fact]
    public void BillboardsFaceTheCameraAndTakeTheParticleSize()
    {
        using var t = new TestWorld();
        var ps = (ParticleSystem)t.World.CreateObject("fx").AddComponent(new ParticleSystem
        {
            look = ParticleLook.Billboard, bursts = { new ParticleBurst(0, 1) }, startSize = new(0.5f, 0.5f), startLifetime = new(5, 5), startSpeed = Vector2.Zero,
        });
        t.Frames(1);
        var camRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var m = ps.WorldMatrixOf(ps.Particles[0], camRot);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        // The absolute value accepts a quad facing either way along the camera's axis; 1 means
        // parallel.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(normal, Vector3.Transform(Vector3.UnitZ, camRot))), 4);
        // Rotation keeps lengths, so the length of the transformed unit X is the scale alone, here
        // the start size 0.5.
        Assert.Equal(0.5f, Vector3.TransformNormal(Vector3.UnitX, m).Length(), 4);
    }
}
