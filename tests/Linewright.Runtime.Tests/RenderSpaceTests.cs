/*
 * Checks RaylibSpace, which carries points, model matrices and cameras from game space to raylib's
 * by turning z around. Points and matrices are compared with the same result worked out through
 * System.Numerics, and projections with the game camera's own WorldToScreenPoint. The two sides
 * must agree, because the game reckons screen positions with its camera while raylib draws with
 * the converted one.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

/// <summary>The z mirror between game space and raylib space (managed math only; no window).</summary>
public class RenderSpaceTests
{
    /// <summary>
    /// A null euler leaves the new object's rotation alone, so the camera looks along +z.
    /// </summary>
    static Camera MakeCamera(TestWorld t, Vector3 pos, Vector3? euler = null)
    {
        var o = t.World.CreateObject("Camera");
        o.transform.position = pos;
        if (euler != null) o.transform.eulerAngles = euler.Value;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void PointsMirrorZOnly()
    {
        Assert.Equal(new Vector3(1, 2, -3), RaylibSpace.ToRender(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void ModelMatrixIsTheWorldMatrixMirroredAndTransposed()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("Box");
        // Position, rotation about three axes and uneven scale are used together, so a wrong order
        // of multiplication or a forgotten mirror shows in the transformed points.
        o.transform.position = new Vector3(3, -1, 2);
        o.transform.localEulerAngles = new Vector3(10, 25, 40);
        o.transform.localScale = new Vector3(2, 1, 0.5f);
        var world = o.transform.localToWorldMatrix;
        var rl = RaylibSpace.ModelMatrix(world);
        foreach (var p in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-1, 2, 3) })
        {
            // raylib multiplies column vectors: transposing back gives the row-vector form System.Numerics uses
            var viaRaylib = Vector3.Transform(p, Matrix4x4.Transpose(rl));
            var expected = RaylibSpace.ToRender(Vector3.Transform(p, world));
            Assert.True(Vector3.Distance(expected, viaRaylib) < 1e-4f, $"{p}: {viaRaylib} vs {expected}");
        }
        // translation sits where raylib reads it (m12, m13, m14 = M14, M24, M34 after the transpose)
        Assert.Equal(3f, rl.M14, 4); Assert.Equal(-1f, rl.M24, 4); Assert.Equal(-2f, rl.M34, 4);
    }

    [Fact]
    public void DefaultCameraBecomesTheKnownGoodRaylibCamera()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(0, 2, -16));
        var c = RaylibSpace.CameraFor(cam);
        Assert.Equal(new Vector3(0, 2, 16), c.Position);
        // The target lies one unit ahead: game forward is +z, so z = -16 leads to -15, which
        // mirrors to 15.
        Assert.Equal(new Vector3(0, 2, 15), c.Target);
        Assert.Equal(Vector3.UnitY, c.Up);
        Assert.Equal(60f, c.FovY);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 12f, 0f)]
    [InlineData(-8f, 5f, 3f)]
    public void RaylibProjectionAgreesWithTheGameCamera(float pitch, float yaw, float roll)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(1, 2, -16), new Vector3(pitch, yaw, roll));
        cam.fieldOfView = 55;
        // WorldToScreenPoint takes the size from the world's screen, while ProjectLikeRaylib is
        // handed it; both must be 540 by 960 or the pixels cannot match.
        t.World.Screen.width = 540; t.World.Screen.height = 960;
        // The fixed seed gives the same 50 points on each run. Their z stays within -4 to 4, well
        // in front of the camera at z = -16, where projection is defined.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3(rng.NextSingle() * 12 - 6, rng.NextSingle() * 16 - 8, rng.NextSingle() * 8 - 4);
            var game = cam.WorldToScreenPoint(p);
            var rl = RaylibSpace.ProjectLikeRaylib(cam, p, 540, 960);
            Assert.True(MathF.Abs(game.X - rl.X) < 0.05f && MathF.Abs(game.Y - rl.Y) < 0.05f, $"{p}: game {game} raylib {rl}");
        }
    }

    [Fact]
    public void RightIsRightAndUpIsUpOnScreen()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(0, 2, -16));
        var centre = RaylibSpace.ProjectLikeRaylib(cam, new Vector3(0, 2, 0), 540, 960);
        var right = RaylibSpace.ProjectLikeRaylib(cam, new Vector3(1, 2, 0), 540, 960);
        var up = RaylibSpace.ProjectLikeRaylib(cam, new Vector3(0, 3, 0), 540, 960);
        var far = RaylibSpace.ProjectLikeRaylib(cam, new Vector3(1, 2, 5), 540, 960);
        // The point is straight ahead of the camera, so it lands on half of 540 and half of 960.
        Assert.Equal(270f, centre.X, 2); Assert.Equal(480f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y); // bottom-left origin: up is larger y
        // The offset from the centre shrinks with depth: 21 units away instead of 16 makes it
        // 16/21 as large.
        Assert.True(far.X < right.X && far.X > centre.X); // farther away (larger z) looks closer to the centre
    }
}
