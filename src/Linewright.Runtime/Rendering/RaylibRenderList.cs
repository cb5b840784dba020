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

/// <summary>One mesh draw of a frame, already in raylib terms.</summary>
internal struct RenderItem
{
    public Mesh mesh;
    public Matrix4x4 model;         // raylib convention (transposed, mirrored)
    public Vector4 color;
    public Vector4 topColor;
    public int mode;                // Shading as int
    public int order;               // MeshRenderer.sortingOrder
    public int seq;                 // walk order, for a stable sort
    public float depth;             // distance from the camera along its view axis
    public bool transparent;
}

/// <summary>
/// Everything one frame draws, gathered from the scene by a single walk over live objects and kept so the
/// same frame can be drawn again (the screenshot path). Managed only: no raylib call in here.
/// </summary>
internal sealed class RenderFrame
{
    public readonly List<RenderItem> items = new();
    /// <summary>Line ribbons as triangles: three render-space vertices each with one colour per triangle vertex.</summary>
    public readonly List<Vector3> lineVertices = new();
    public readonly List<Color> lineColors = new();
    public bool hasCamera;
    public RlCamera3D camera;
    public Vector3 cameraGamePosition;
    public Vector3 cameraForward = Vector3.UnitZ;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float near = 0.3f, far = 500f;
    public Color skyTop = Color.Hex("#5ec8f2"), skyBottom = Color.Hex("#d9f3ff");
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)); // game space, the way light travels
    public Color lightColor = new(1f, 0.97f, 0.9f);
    public float ambient = 0.45f;

    readonly List<LineRenderer> lines = new();
    readonly LineScratch scratch = new();
    DirectionalLight light;
    static readonly Material DefaultMaterial = new("Default", Color.White);
    static readonly Comparison<RenderItem> ItemOrder = CompareItems;

    public int MeshCount => items.Count;

    public void Gather(GameWorld world)
    {
        items.Clear(); lineVertices.Clear(); lineColors.Clear(); lines.Clear();
        light = null;

        var cam = world.MainCamera;
        hasCamera = cam != null && !cam.isDestroyed;
        if (hasCamera)
        {
            camera = RaylibSpace.CameraFor(cam);
            cameraGamePosition = cam.transform.position;
            cameraForward = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
            cameraRotation = cam.transform.rotation;
            near = cam.nearClipPlane; far = cam.farClipPlane;
            skyTop = cam.skyTop; skyBottom = cam.skyBottom;
        }

        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);

        if (light != null)
        {
            lightDirection = light.direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.direction) : new Vector3(0, -1, 0);
            lightColor = light.color; ambient = light.ambient;
        }
        else
        {
            lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
            lightColor = new Color(1f, 0.97f, 0.9f); ambient = 0.45f;
        }

        items.Sort(ItemOrder);
        foreach (var l in lines) LineRibbon.Append(l, cameraGamePosition, scratch, lineVertices, lineColors);
    }

    void Walk(SceneObject o)
    {
        if (!o.activeSelfFlag || o.isDestroyed) return;
        var comps = o.Components;
        MeshFilter filter = null;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is MeshFilter f && !f.isDestroyed) { filter = f; break; }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r:
                    if (filter?.mesh != null && filter.mesh.vertexCount > 0 && filter.mesh.triangleCount > 0) AddItem(r, filter.mesh);
                    break;
                case LineRenderer l:
                    if (l.points.Count >= 2 && l.width > 0f) lines.Add(l);
                    break;
                case DirectionalLight d:
                    light ??= d;
                    break;
                case Particles.ParticleSystem ps:
                    if (ps.particleCount > 0) AddParticles(ps);
                    break;
            }
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].sceneObject);
    }

    void AddItem(MeshRenderer r, Mesh mesh)
    {
        var mat = r.sharedMaterial ?? DefaultMaterial;
        var world = r.transform.localToWorldMatrix;
        var c = mat.color; var t = mat.topColor;
        items.Add(new RenderItem
        {
            mesh = mesh,
            model = RaylibSpace.ModelMatrix(world),
            color = new Vector4(c.r, c.g, c.b, c.a),
            topColor = new Vector4(t.r, t.g, t.b, t.a),
            mode = (int)mat.shading,
            order = r.sortingOrder,
            seq = items.Count,
            depth = Vector3.Dot(world.Translation - cameraGamePosition, cameraForward),
            transparent = c.a < 0.999f,
        });
    }

    /// <summary>Each live particle as one draw of its look's shared mesh.</summary>
    void AddParticles(Particles.ParticleSystem ps)
    {
        var mesh = Particles.ParticleMeshes.For(ps.look);
        foreach (ref readonly var p in ps.Particles)
        {
            var m = ps.WorldMatrixOf(p, cameraRotation);
            var c = ps.ColorOf(p);
            if (c.a <= 0.003f) continue;
            var v = new Vector4(c.r, c.g, c.b, c.a);
            items.Add(new RenderItem
            {
                mesh = mesh, model = RaylibSpace.ModelMatrix(m), color = v, topColor = v, mode = (int)ps.shading,
                seq = items.Count, depth = Vector3.Dot(m.Translation - cameraGamePosition, cameraForward), transparent = c.a < 0.999f,
            });
        }
    }

    static int CompareItems(RenderItem a, RenderItem b)
    {
        // opaque before transparent; then sorting order; transparent far to near; otherwise walk order
        if (a.transparent != b.transparent) return a.transparent ? 1 : -1;
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.transparent && a.depth != b.depth) return b.depth.CompareTo(a.depth);
        return a.seq.CompareTo(b.seq);
    }
}

/// <summary>Reusable lists for <see cref="LineRibbon"/>, so a frame's lines allocate nothing.</summary>
internal sealed class LineScratch
{
    public readonly List<Vector3> points = new();
    public readonly List<Vector3> piece = new();
    public readonly List<Vector3> clean = new();
}

/// <summary>Turns a <see cref="LineRenderer"/> into camera-facing triangles (solid, or dashes of length = gaps = dash).</summary>
internal static class LineRibbon
{
    public static void Append(LineRenderer line, Vector3 cameraPos, LineScratch scratch, List<Vector3> outVerts, List<Color> outColors)
    {
        var pts = scratch.points;
        pts.Clear();
        if (line.useWorldSpace) pts.AddRange(line.points);
        else
        {
            var m = line.transform.localToWorldMatrix;
            foreach (var p in line.points) pts.Add(Vector3.Transform(p, m));
        }
        Append(pts, line.width, line.dash, line.color, cameraPos, scratch, outVerts, outColors);
    }

    public static void Append(List<Vector3> pts, float width, float dash, Color color, Vector3 cameraPos, LineScratch scratch, List<Vector3> outVerts, List<Color> outColors)
    {
        float half = width * 0.5f;
        if (dash <= 0f) { Strip(pts, half, cameraPos, color, scratch.clean, outVerts, outColors); return; }

        var piece = scratch.piece;
        piece.Clear();
        float s = 0f, period = 2f * dash;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            float len = Vector3.Distance(a, b);
            if (len < 1e-6f) continue;
            float u = 0f;
            while (u < len - 1e-6f)
            {
                float phase = s % period;
                bool on = phase < dash;
                float step = MathF.Min((on ? dash : period) - phase, len - u);
                if (step < 1e-6f) step = MathF.Min(1e-4f, len - u);
                if (on)
                {
                    if (piece.Count == 0) piece.Add(Vector3.Lerp(a, b, u / len));
                    piece.Add(Vector3.Lerp(a, b, (u + step) / len));
                }
                else if (piece.Count > 0) { Strip(piece, half, cameraPos, color, scratch.clean, outVerts, outColors); piece.Clear(); }
                u += step; s += step;
            }
        }
        if (piece.Count > 0) Strip(piece, half, cameraPos, color, scratch.clean, outVerts, outColors);
    }

    /// <summary>A mitred ribbon along <paramref name="pts"/> (game space), written in render space, two triangles per segment.</summary>
    static void Strip(List<Vector3> pts, float half, Vector3 cameraPos, Color color, List<Vector3> clean, List<Vector3> outVerts, List<Color> outColors)
    {
        clean.Clear();
        foreach (var p in pts)
            if (clean.Count == 0 || Vector3.DistanceSquared(clean[^1], p) > 1e-12f) clean.Add(p);
        int n = clean.Count;
        if (n < 2) return;

        Vector3 prevL = default, prevR = default;
        for (int k = 0; k < n; k++)
        {
            var p = clean[k];
            Vector3 offset;
            if (k == 0) offset = SegSide(clean, 0, cameraPos) * half;
            else if (k == n - 1) offset = SegSide(clean, k - 1, cameraPos) * half;
            else
            {
                var s0 = SegSide(clean, k - 1, cameraPos); var s1 = SegSide(clean, k, cameraPos);
                var m = s0 + s1;
                if (m.LengthSquared() < 1e-8f) m = s1; // the line turns right back: no sensible mitre
                m = Vector3.Normalize(m);
                float cos = MathF.Max(Vector3.Dot(m, s1), 0.35f);
                offset = m * (half / cos);
            }
            var l = RaylibSpace.ToRender(p + offset);
            var r = RaylibSpace.ToRender(p - offset);
            if (k > 0)
            {
                outVerts.Add(prevL); outVerts.Add(prevR); outVerts.Add(r);
                outVerts.Add(prevL); outVerts.Add(r); outVerts.Add(l);
                for (int j = 0; j < 6; j++) outColors.Add(color);
            }
            prevL = l; prevR = r;
        }
    }

    /// <summary>The unit vector across segment k, perpendicular to it and to the view ray (game space).</summary>
    static Vector3 SegSide(List<Vector3> pts, int k, Vector3 cameraPos)
    {
        var a = pts[k]; var b = pts[k + 1];
        var dir = Vector3.Normalize(b - a);
        var view = (a + b) * 0.5f - cameraPos;
        var side = Vector3.Cross(view, dir);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.UnitZ, dir);
        if (side.LengthSquared() < 1e-12f) side = Vector3.UnitY;
        return Vector3.Normalize(side);
    }
}
