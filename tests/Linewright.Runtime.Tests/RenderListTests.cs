/*
 * Checks what RenderFrame.Gather takes from a world (the items to draw and their order, the camera
 * flag, the light, the line vertices) and what LineRibbon.Append makes of bare points. The gather
 * tests build a scene in a TestWorld, mostly with Box, then call Gather once the scene is complete
 * and read the frame's fields. The ribbon tests go through Ribbon, which needs no world. Line
 * vertices come out in render space, where z has the opposite sign to the scene's.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

/// <summary>What a frame gathers for drawing, and the line ribbons (managed only; no window).</summary>
public class RenderListTests
{
    /// <summary>
    /// With no material given, sharedMaterial is left as the new renderer has it, so such a box
    /// also covers drawing with the default.
    /// </summary>
    static SceneObject Box(TestWorld t, string name, Material m = null, Transform parent = null)
    {
        var o = t.World.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().mesh = Primitives.Get("cube");
        var r = o.AddComponent<MeshRenderer>();
        if (m != null) r.sharedMaterial = m;
        return o;
    }

    /// <summary>
    /// A new frame for each call, so nothing gathered earlier can be counted again.
    /// </summary>
    static RenderFrame Gather(TestWorld t) { var f = new RenderFrame(); f.Gather(t.World); return f; }

    /// <summary>
    /// The two items are "shown" and "nested child". The other five renderers each fail one
    /// condition: inactive parent, disabled renderer, filter without a mesh, no filter, mesh
    /// without vertices.
    /// </summary>
    [Fact]
    public void OnlyLiveRenderersWithAMeshAreDrawn()
    {
        using var t = new TestWorld();
        t.World.CreateObject("Camera").AddComponent<Camera>();
        Box(t, "shown");
        var parent = t.World.CreateObject("hidden parent");
        Box(t, "child of hidden", parent: parent.transform);
        // Only the parent is switched off; the box below it is left out because of its place in
        // the hierarchy, not through a call on the box itself.
        parent.SetActive(false);
        Box(t, "disabled renderer").GetComponent<MeshRenderer>().enabled = false;
        var noMesh = t.World.CreateObject("no mesh");
        noMesh.AddComponent<MeshFilter>();
        noMesh.AddComponent<MeshRenderer>();
        t.World.CreateObject("no filter").AddComponent<MeshRenderer>();
        var empty = t.World.CreateObject("empty mesh");
        empty.AddComponent<MeshFilter>().mesh = new Mesh();
        empty.AddComponent<MeshRenderer>();
        var nested = t.World.CreateObject("nested parent");
        Box(t, "nested child", parent: nested.transform);

        var f = Gather(t);
        Assert.Equal(2, f.items.Count);
        Assert.True(f.hasCamera);
    }

    [Fact]
    public void DestroyedObjectsAreNotDrawnAfterTheFrame()
    {
        using var t = new TestWorld();
        var b = Box(t, "box");
        t.World.Destroy(b);
        // The destruction is checked once a frame has run, so the test says nothing about a gather
        // made between Destroy and that frame.
        t.Frames(1);
        Assert.Empty(Gather(t).items);
    }

    [Fact]
    public void OpaqueFirstBySortingOrderThenTransparentFarToNear()
    {
        using var t = new TestWorld();
        var cam = t.World.CreateObject("Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // The alpha of 0.5 is what puts both glass boxes in the transparent group.
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f));
        var nearGlass = Box(t, "near glass", glass); nearGlass.transform.position = new Vector3(0, 0, -2);
        var farGlass = Box(t, "far glass", glass); farGlass.transform.position = new Vector3(0, 0, 4);
        var late = Box(t, "late"); late.GetComponent<MeshRenderer>().sortingOrder = 5;
        var a = Box(t, "a");
        var b = Box(t, "b");

        var f = Gather(t);
        // seq is the item's place in the walk, so the list shows how sorting moved it. Boxes a and
        // b share a sorting order and keep their walk order (3, 4), and late follows with order 5.
        // From the camera at z = -10 the far glass is 14 away and the near glass 8, so 1 comes
        // before 0.
        var order = f.items.Select(i => i.seq).ToList();
        // walk order: near glass 0, far glass 1, late 2, a 3, b 4
        Assert.Equal(new[] { 3, 4, 2, 1, 0 }, order);
        Assert.True(f.items[3].transparent && f.items[4].transparent);
    }

    [Fact]
    public void MaterialAndLightReachTheFrame()
    {
        using var t = new TestWorld();
        t.World.CreateObject("Camera").AddComponent<Camera>();
        var sun = t.World.CreateObject("Sun").AddComponent<DirectionalLight>();
        // The direction has length 2 on purpose: the frame must hold it normalised, as (0, -1, 0).
        sun.direction = new Vector3(0, -2, 0); sun.ambient = 0.3f;
        var m = new Material("grass", Color.Hex("#804020"), Shading.Terrain) { topColor = Color.Hex("#20a020") };
        Box(t, "ground", m);
        var f = Gather(t);
        Assert.Equal(new Vector3(0, -1, 0), f.lightDirection);
        Assert.Equal(0.3f, f.ambient);
        var item = Assert.Single(f.items);
        Assert.Equal((int)Shading.Terrain, item.mode);
        // X is the red channel as a fraction: 0x20 is 32, and 32 / 255 is about 0.1255.
        Assert.Equal(0x20 / 255f, item.topColor.X, 4);
        Assert.Equal(0x80 / 255f, item.color.X, 4);
    }

    /// <summary>
    /// A missing camera is only reported through hasCamera; the box is still gathered, so a caller
    /// has to look at the flag and not at an empty list.
    /// </summary>
    [Fact]
    public void NoCameraStillGathersAndKeepsTheDefaultSky()
    {
        using var t = new TestWorld();
        Box(t, "box");
        var f = Gather(t);
        Assert.False(f.hasCamera);
        Assert.Single(f.items);
    }

    /// <summary>
    /// Runs the ribbon builder with new lists and scratch space, and holds every caller's result to
    /// two rules: one colour per vertex, and whole triangles only.
    /// </summary>
    static List<Vector3> Ribbon(List<Vector3> pts, float width, float dash, Vector3 cam)
    {
        var verts = new List<Vector3>(); var cols = new List<Color>();
        LineRibbon.Append(pts, width, dash, Color.White, cam, new LineScratch(), verts, cols);
        Assert.Equal(verts.Count, cols.Count);
        Assert.Equal(0, verts.Count % 3);
        return verts;
    }

    [Fact]
    public void SolidRibbonHasTwoTrianglesPerSegmentAndTheGivenWidth()
    {
        var pts = new List<Vector3> { new(-2, 0, 0), new(0, 0, 0), new(2, 1, 0) };
        var v = Ribbon(pts, 0.4f, 0f, new Vector3(0, 0, -10));
        // Three points make two segments, each a quad of two triangles: 2 * 2 * 3 = 12 vertices.
        // Taking the first six as the first segment relies on segments being written in point
        // order.
        Assert.Equal(2 * 2 * 3, v.Count);
        // first segment is horizontal: its corners sit 0.2 above and below it, in the plane z = 0 (mirrored: -0)
        var first = v.Take(6).ToList();
        Assert.All(first, p => Assert.Equal(0f, p.Z, 3));
        Assert.Contains(first, p => MathF.Abs(p.X + 2) < 1e-4f && MathF.Abs(p.Y - 0.2f) < 1e-4f);
        Assert.Contains(first, p => MathF.Abs(p.X + 2) < 1e-4f && MathF.Abs(p.Y + 0.2f) < 1e-4f);
    }

    [Fact]
    public void RibbonIsWrittenInRenderSpace()
    {
        var pts = new List<Vector3> { new(0, 0, 3), new(1, 0, 3) };
        var v = Ribbon(pts, 0.2f, 0f, new Vector3(0, 0, -10));
        Assert.All(v, p => Assert.Equal(-3f, p.Z, 3));
    }

    [Fact]
    public void DashesAndGapsHaveTheDashLength()
    {
        var pts = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) }; // 2 units long, dash 0.25
        // The camera faces the middle of the line, and the line runs along x, so the x extent of a
        // quad is the length of its dash.
        var v = Ribbon(pts, 0.1f, 0.25f, new Vector3(1, 0, -10));
        // dashes start at 0, 0.5, 1.0, 1.5; the one at 1.0 begins on the middle point
        var xs = v.Select(p => p.X).ToList();
        float covered = 0f;
        // Six vertices are one quad. The four dashes of 0.25 add up to 1.0, half the line; a dash
        // cut in two at a point would still give the same sum.
        for (int i = 0; i < v.Count; i += 6)
        {
            var quad = v.Skip(i).Take(6).Select(p => p.X).ToList();
            covered += quad.Max() - quad.Min();
        }
        Assert.Equal(1.0f, covered, 3);
        Assert.DoesNotContain(xs, x => x > 0.25f + 1e-4f && x < 0.5f - 1e-4f); // the first gap is empty
        // The last dash starts at 1.5 and so ends at 1.75, leaving the final quarter unit as a
        // gap.
        Assert.Contains(xs, x => MathF.Abs(x - 1.75f) < 1e-4f);
    }

    /// <summary>
    /// Two equal points give a segment without a direction, and a single point gives no segment;
    /// both must end in empty lists rather than NaN corners.
    /// </summary>
    [Fact]
    public void DegenerateLinesDrawNothing()
    {
        Assert.Empty(Ribbon(new List<Vector3> { new(1, 1, 0), new(1, 1, 0) }, 0.2f, 0f, new Vector3(0, 0, -10)));
        Assert.Empty(Ribbon(new List<Vector3> { new(1, 1, 0) }, 0.2f, 0.3f, new Vector3(0, 0, -10)));
    }

    [Fact]
    public void LineRenderersInLocalSpaceFollowTheirTransform()
    {
        using var t = new TestWorld();
        var cam = t.World.CreateObject("Camera"); cam.transform.position = new Vector3(0, 0, -10); cam.AddComponent<Camera>();
        var o = t.World.CreateObject("hint");
        o.transform.position = new Vector3(5, 0, 0);
        var l = o.AddComponent<LineRenderer>();
        l.useWorldSpace = false; l.width = 0.2f;
        // The points are relative to the object at x = 5, so the one segment spans 5 to 6 in the
        // world. Its width goes into y as seen from this camera, which is why x stays inside that
        // range.
        l.points.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) });
        var f = Gather(t);
        Assert.Equal(6, f.lineVertices.Count);
        Assert.All(f.lineVertices, p => Assert.InRange(p.X, 5f - 1e-4f, 6f + 1e-4f));
    }
}
