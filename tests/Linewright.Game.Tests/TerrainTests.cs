/*
 * Tests how terrain outlines become meshes and colliders, and how a few small scene components
 * behave over frames. Container builds the hierarchy that MapGenerator works on: a root, one
 * SplineShape child per outline, and a collider object under each. GenerateMesh() must run before
 * listOutline is read, because that call fills it. Components that act on start or per frame are
 * driven by g.Frames(n), so the expected numbers follow from the frame count.
 */
using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Effects;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests;

/// <summary>The terrain generator and its two companions, and the animation helper.</summary>
public class TerrainTests
{
    /// <summary>A container with one outline per point list; each outline has its collider child.</summary>
    static MapGenerator Container(TestGame g, params Vector3[][] outlines)
    {
        // The nesting matters: the generator finds outlines below its own object, and the tests
        // fetch an outline's collider as its child 0.
        var root = g.World.CreateObject("Terrain");
        var gen = root.AddComponent<MapGenerator>();
        foreach (var pts in outlines)
        {
            var outline = g.World.CreateObject("Outline", root.transform);
            outline.AddComponent(new SplineShape { points = pts.ToList() });
            g.World.CreateObject("Collider", outline.transform).AddComponent<PolygonCollider2D>();
        }
        return gen;
    }

    /// <summary>
    /// Three unequal sides' worth of points lying in the plane z = 0, so any depth in the result
    /// comes from the generator.
    /// </summary>
    static readonly Vector3[] Triangle = { new(0, 0, 0), new(2, 0, 0), new(1, 1.5f, 0) };

    [Fact]
    public void An_outline_of_three_points_becomes_a_closed_strip_four_deep_with_its_collider()
    {
        using var g = new TestGame();
        var gen = Container(g, Triangle);
        gen.GenerateMesh();

        var shape = Assert.Single(gen.listOutline);
        // The overload with arguments returns the one-sided strip, before doubling, so its vertex
        // order can be checked apart from the mesh that is shown.
        var raw = gen.GenerateMesh(gen.GetVertices(shape), shape.sceneObject);
        Assert.Equal("Custom Map Quad", raw.name);
        // Three points plus the repeated first make four, each with a front and a back vertex: 4 x
        // 2 = 8. The three sides between them take two triangles each, which gives 6.
        Assert.Equal(8, raw.vertexCount);
        Assert.Equal(6, raw.triangleCount);
        // each outline point and the point 4 further along +z, the first one repeated to close
        Assert.Equal(Triangle[0], raw.vertices[0]);
        Assert.Equal(Triangle[0] + new Vector3(0, 0, 4), raw.vertices[1]);
        // Front vertices sit at even indices and back ones at odd, so the repeat of point 0 is
        // found at 2 x 3 = 6.
        Assert.Equal(raw.vertices[0], raw.vertices[6]);
        Assert.Equal(12, gen.MakeDoubleSided(raw).triangleCount);

        var shown = shape.GetComponent<MeshFilter>().mesh;
        Assert.Equal(12, shown.triangleCount);
        // The shown mesh shares no vertices between triangles: 12 x 3 = 36, each with its own
        // normal.
        Assert.Equal(36, shown.vertexCount);
        Assert.Equal(36, shown.normals.Length);
        Assert.Same(g.Game.surfaceMaterial, shape.GetComponent<MeshRenderer>().sharedMaterial);

        var collider = shape.transform.GetChild(0).sceneObject.GetComponent<PolygonCollider2D>();
        // The collider is closed like the strip: three points and the first again. It keeps x and
        // y and drops the depth.
        Assert.Equal(4, collider.points.Count);
        Assert.Equal(collider.points[0], collider.points[^1]);
        Assert.Equal(new Vector2(2, 0), collider.points[1]);
    }

    [Fact]
    public void Every_outline_under_the_container_gets_its_own_strip_in_order()
    {
        using var g = new TestGame();
        var square = new Vector3[] { new(5, 0, 0), new(6, 0, 0), new(6, 1, 0), new(5, 1, 0) };
        var gen = Container(g, Triangle, square);
        gen.GenerateMesh();
        Assert.Equal(new[] { 3, 4 }, gen.listOutline.Select(s => s.points.Count));
        // Each side costs 12 vertices: two triangles, doubled for the back face, with three
        // corners each. Three sides give 36 and four give 48.
        Assert.Equal(new[] { 36, 48 }, gen.listOutline.Select(s => s.GetComponent<MeshFilter>().mesh.vertexCount));

        // building again replaces, not adds
        gen.GenerateMesh();
        Assert.Equal(2, gen.listOutline.Count);
        // A second build must leave one MeshFilter on the object and not stack another beside it.
        Assert.Single(gen.listOutline[0].sceneObject.GetComponents<MeshFilter>());
    }

    [Fact]
    public void A_container_without_outlines_builds_nothing()
    {
        using var g = new TestGame();
        var gen = Container(g);
        // A child without a SplineShape, to show that merely being under the container does not
        // make an object an outline.
        g.World.CreateObject("Rock", gen.transform);
        gen.GenerateMesh();
        Assert.Empty(gen.listOutline);
        Assert.Empty(gen.GetComponentsInChildren<MeshFilter>(true));
    }

    [Fact]
    public void A_cloned_outline_is_a_flat_copy_at_the_back_of_the_strip()
    {
        using var g = new TestGame();
        var gen = Container(g, Triangle);
        gen.GenerateMesh();
        var shape = gen.listOutline[0];
        // Moved away from the origin so that the check can tell a clone that follows its outline
        // from one placed at a fixed spot: (1, 2, 0) plus the strip's depth of 4 gives (1, 2, 4).
        shape.transform.position = new Vector3(1, 2, 0);
        gen.CloneOutline(shape);

        // The container had a single outline at index 0, so the clone is its second child.
        var clone = gen.transform.GetChild(1).sceneObject;
        Assert.Equal(new Vector3(1, 2, 4), clone.transform.position);
        Assert.NotNull(clone.GetComponent<SplineShape>());
        Assert.Null(clone.GetComponent<MeshFilter>());
        Assert.Null(clone.GetComponent<MeshRenderer>());
        Assert.Equal(0, clone.transform.childCount);
        // the original keeps everything
        Assert.NotNull(shape.GetComponent<MeshFilter>());
        Assert.Equal(1, shape.transform.childCount);
    }

    [Fact]
    public void In_a_level_every_terrain_mesh_wears_the_game_surface()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var terrain = g.Map.content.GetComponentInChildren<MapGenerator>();
        var renderers = terrain.GetComponentsInChildren<MeshRenderer>();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Same(g.Game.surfaceMaterial, r.sharedMaterial));
    }

    [Fact]
    public void A_cube_generator_builds_the_unit_cube_in_its_own_green_when_it_starts()
    {
        using var g = new TestGame();
        var shared = new Material { name = "Shared", color = Color.Hex("#ff0000") };
        var obj = g.World.CreateObject("Cube");
        // A one-vertex mesh is put there first, so the check below proves that the generator
        // replaces a mesh that is already present.
        obj.AddComponent(new MeshFilter { mesh = new Mesh { name = "Old", vertices = new[] { Vector3.One } } });
        obj.AddComponent(new MeshRenderer { materials = new List<Material> { shared } });
        obj.AddComponent<CubeMeshGenerator>();
        g.Frames(1);

        var mesh = obj.GetComponent<MeshFilter>().mesh;
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 0, 1), new(0, 0, 1) }, mesh.vertices);
        // Twelve triangles, two per face. The first two, 0-2-1 and 0-3-2, cover the face at z = 0,
        // whose corners are vertices 0 to 3. The order of the three indices sets which way a face
        // looks, so the list is compared exactly.
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6, 0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6 }, mesh.triangles);
        Assert.Equal(8, mesh.normals.Length);
        var own = obj.GetComponent<MeshRenderer>().material;
        Assert.Equal(Color.Green, own.color);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.Hex("#ff0000"), shared.color); // other users of the material keep their colour
    }

    /// <summary>
    /// The offset starts at 1 and loses direct x step each frame: with -1 and 0.25 it goes to 1.25
    /// and then 1.5, with 1 and 0.01 to 0.99 and then 0.98, and with 0 it stays.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.01f, 1.01f, 1.02f)]
    [InlineData(1, 0.01f, 0.99f, 0.98f)]
    [InlineData(-1, 0.25f, 1.25f, 1.5f)]
    [InlineData(0, 0.01f, 1f, 1f)]
    public void The_scroll_offset_moves_by_its_step_every_frame(int direct, float step, float first, float second)
    {
        using var g = new TestGame();
        var material = new Material { name = "Belt" };
        g.World.CreateObject("Belt").AddComponent(new ScrollOffsetControl { _material = material, direct = direct, speedMove = step });
        g.Frames(1);
        Assert.Equal(new Vector4(first, 1, 0, 0), Rounded(material.GetVector("_Offset")));
        g.Frames(1);
        Assert.Equal(new Vector4(second, 1, 0, 0), Rounded(material.GetVector("_Offset")));
    }

    /// <summary>
    /// Only X is rounded, since it alone gathers floating-point error from repeated steps; the
    /// other parts must match exactly.
    /// </summary>
    static Vector4 Rounded(Vector4 v) => new(MathF.Round(v.X, 4), v.Y, v.Z, v.W);

    [Fact]
    public void The_scroll_offset_stands_still_while_its_object_is_off_and_without_a_material_does_no_harm()
    {
        using var g = new TestGame();
        var material = new Material { name = "Belt" };
        var belt = g.World.CreateObject("Belt");
        var scroll = (ScrollOffsetControl)belt.AddComponent(new ScrollOffsetControl { _material = material });
        var bare = (ScrollOffsetControl)g.World.CreateObject("Bare").AddComponent(new ScrollOffsetControl());
        g.Frames(2);
        belt.SetActive(false);
        g.Frames(5);
        Assert.Equal(1.02f, material.GetVector("_Offset").X, 4);
        // The component without a material ran all 2 + 5 frames and still counted, giving 1.07,
        // while the switched-off belt stayed at its 1.02 from two frames.
        Assert.Equal(1.07f, bare.Offset, 4);
        belt.SetActive(true);
        g.Frames(1);
        // Switched on again, the belt goes on from 1.02 by one step; it neither starts over nor
        // catches up on the five missed frames.
        Assert.Equal(1.03f, scroll.Offset, 4);
    }

    [Fact]
    public void AnimSupport_switches_off_its_own_object_and_what_hangs_below_it_but_not_its_parent()
    {
        using var g = new TestGame();
        var parent = g.World.CreateObject("Effect");
        var animated = g.World.CreateObject("Animated", parent.transform);
        var child = g.World.CreateObject("Sparkle", animated.transform);
        var support = animated.AddComponent<AnimSupport>();
        g.Frames(1);

        support.Deactive();
        g.Frames(1);
        Assert.False(animated.activeSelfFlag);
        // The sparkle is checked through activeInHierarchy because it goes dark by way of the
        // object above it, whereas the animated object's own flag is what Deactive clears.
        Assert.False(child.activeInHierarchy);
        Assert.True(parent.activeInHierarchy);
    }
}
