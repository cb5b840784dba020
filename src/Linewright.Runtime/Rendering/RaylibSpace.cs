using System.Numerics;
using Linewright.Runtime.Scene;
using RlCamera3D = Raylib_cs.Camera3D;
using RlProjection = Raylib_cs.CameraProjection;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// The one place where game space becomes raylib space. The game has x right, y up and z AWAY from
/// the camera; raylib is right-handed, so z is mirrored: render = (x, y, -z). The mirror is baked into
/// every model matrix and into the camera; triangle winding flips with it, so the renderer draws with
/// back-face culling off and lights both sides of a face.
/// Everything here is managed code only (safe without a window).
/// </summary>
public static class RaylibSpace
{
    public static Vector3 ToRender(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A game local-to-world matrix (System.Numerics, row vectors) as the raylib model matrix: mirrored, then transposed.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world)
    {
        var m = world;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M33 = -m.M33; m.M43 = -m.M43; // world * Scale(1, 1, -1)
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The raylib camera that sees what the game camera sees.</summary>
    public static RlCamera3D CameraFor(Camera camera)
    {
        var t = camera.transform;
        var pos = t.position;
        var rot = t.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        return new RlCamera3D
        {
            Position = ToRender(pos),
            Target = ToRender(pos + forward),
            Up = ToRender(up),
            FovY = camera.fieldOfView,
            Projection = RlProjection.Perspective,
        };
    }

    /// <summary>
    /// Where raylib puts a game point on screen, in game screen pixels (bottom-left origin), computed the
    /// way raylib's BeginMode3D does (look-at view, vertical field of view frustum). Used to check the mirror.
    /// </summary>
    public static Vector2 ProjectLikeRaylib(Camera camera, Vector3 gamePoint, int width, int height)
    {
        var c = CameraFor(camera);
        var view = Matrix4x4.CreateLookAt(c.Position, c.Target, c.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(c.FovY * MathUtil.Deg2Rad, (float)width / height, camera.nearClipPlane, camera.farClipPlane);
        var clip = Vector4.Transform(new Vector4(ToRender(gamePoint), 1f), view * proj);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        // NDC y up, and raylib's window origin is top-left: y_top = (1 - ny) / 2 * h, so y_bottom = (ny + 1) / 2 * h
        return new Vector2((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height);
    }
}
