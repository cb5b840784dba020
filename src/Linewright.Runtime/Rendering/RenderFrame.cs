/*
 * Turns the live scene into flat draw lists: mesh and particle draws in items, hint lines as
 * ribbon triangles, plus the camera, sky and light values. Gather clears the lists, reads the
 * camera first because item depths and ribbons depend on it, walks the tree from the roots, then
 * settles the light, sorts the items and builds the ribbons. The lists are reused from frame to
 * frame, so their contents last only until the next Gather.
 */
using System.Numerics;
using Linewright.Runtime.Scene;
using RlCamera3D = Raylib_cs.Camera3D;

namespace Linewright.Runtime.Rendering;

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
    /// <summary>
    /// When false, the camera fields below still hold the values of the last camera gathered, or
    /// their initial ones.
    /// </summary>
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
        // MainCamera can still point at a destroyed camera, so a null test alone is not enough.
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
            // Normalising a zero vector would give NaN, so a direction of almost no length becomes
            // straight down; (0, -2, 0) becomes (0, -1, 0).
            lightDirection = light.direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.direction) : new Vector3(0, -1, 0);
            lightColor = light.color; ambient = light.ambient;
        }
        else
        {
            // Restores the defaults, or the light of an earlier frame would linger after its
            // object is gone.
            lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
            lightColor = new Color(1f, 0.97f, 0.9f); ambient = 0.45f;
        }

        items.Sort(ItemOrder);
        foreach (var l in lines) LineRibbon.Append(l, cameraGamePosition, scratch, lineVertices, lineColors);
    }

    /// <summary>
    /// Depth first, an object before its children; this order sets seq and decides which light
    /// wins. Returning early on an inactive object also skips everything below it.
    /// </summary>
    void Walk(SceneObject o)
    {
        if (!o.activeSelfFlag || o.isDestroyed) return;
        var comps = o.Components;
        MeshFilter filter = null;
        // Found before the main loop, so a renderer may come ahead of its filter in the component
        // list. A disabled filter still supplies its mesh; only a destroyed one is passed over.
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
                    // The first live light in walk order is kept and later ones are ignored.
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
        // The count is read before the add, so seq equals the item's index before sorting. Only
        // the main colour's alpha decides transparency; a see-through topColor alone leaves the
        // item opaque.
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
            // Skips particles too faint to see: 0.003 is less than one step of an 8-bit alpha,
            // 1/255 or about 0.0039.
            if (c.a <= 0.003f) continue;
            var v = new Vector4(c.r, c.g, c.b, c.a);
            // order stays 0, so among transparent items particles draw after meshes with a
            // negative sortingOrder and before those with a positive one.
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
        // Far to near lets nearer surfaces blend over farther ones: depth 15 draws before depth 5.
        if (a.transparent && a.depth != b.depth) return b.depth.CompareTo(a.depth);
        // List.Sort is not stable; the unique seq keeps equal items from swapping places between
        // frames.
        return a.seq.CompareTo(b.seq);
    }
}
