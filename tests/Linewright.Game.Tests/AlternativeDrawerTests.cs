using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;

namespace Linewright.Game.Tests;

/// <summary>
/// The alternative drawer pair, put in place of level 1's own drawer and driven by the pointer:
/// the pointer body eases towards the pointer, points are 0.25 apart, nothing is heard, the beam
/// is deeper and stays where it was made while drawing, and the generator refuses a short line.
/// </summary>
public class AlternativeDrawerTests
{
    sealed class Pair : IDisposable
    {
        public readonly TestGame G = new();
        public readonly LineDrawer1 Drawer;
        public readonly MeshGenerator1 Generator;

        public Pair(float? existingEdgeRadius = null)
        {
            G.StartLevel(1);
            var own = G.Drawer;
            var bridge = G.World.CreateObject("Alternative Bridge", G.Map.content.transform);
            bridge.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            if (existingEdgeRadius is float r) bridge.AddComponent(new EdgeCollider2D { edgeRadius = r });
            Generator = (MeshGenerator1)bridge.AddComponent(new MeshGenerator1 { meshMaterial = G.Bridge.meshMaterial });
            Drawer = (LineDrawer1)own.sceneObject.AddComponent(new LineDrawer1 { mouseRigidbody = own.mouseRigidbody, meshDrawer = Generator });
            G.Draw.lineDrawer = Drawer;
            G.Frames(1);
        }

        public Vector2 PointerBody => new(Drawer.mouseRigidbody.transform.position.X, Drawer.mouseRigidbody.transform.position.Y);
        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void The_pointer_body_eases_a_fifth_of_the_remaining_way_each_update()
    {
        using var p = new Pair();
        p.G.Press(-4f, -1.8f);
        p.G.Input.MoveTo(p.G.ScreenOf(-2f, -1.8f));
        var remaining = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            p.G.Frames(1);
            remaining.Add(-2f - p.PointerBody.X);
        }
        // once moving, each frame leaves 80 % of the distance of the frame before
        for (int i = 2; i < remaining.Count; i++)
            Assert.Equal(0.8f, remaining[i] / remaining[i - 1], 3);
        Assert.True(remaining[^1] > 0.3f, "still short of the pointer after six frames");
    }

    [Fact]
    public void A_drawn_line_has_points_more_than_a_quarter_apart_and_plays_no_drawing_sound()
    {
        using var p = new Pair();
        p.G.Press(-4f, -1.8f);
        foreach (var x in new[] { -3.8f, -3.6f, -3.4f, -3.2f, -3.0f, -2.8f, -2.6f, -2.4f, -2.2f, -2.0f })
        {
            p.G.MoveTo(x, -1.8f);
            p.G.Frames(2);
        }
        var pts = p.Drawer.points;
        Assert.True(pts.Count >= 4, $"{pts.Count} points");
        var gaps = pts.Zip(pts.Skip(1), (a, b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y))).ToList();
        Assert.All(gaps, d => Assert.True(d > 0.25f, $"gap {d}"));
        Assert.Contains(gaps, d => d <= 0.4f); // closer than the main drawer would ever place them

        p.G.Release();
        Assert.Equal(0, p.G.SoundPlays("draw_blip"));
        Assert.Equal(0, p.G.SoundPlays("draw_release"));
    }

    [Fact]
    public void While_drawing_the_beam_stays_in_place_four_deep_and_on_acceptance_becomes_the_heavier_body()
    {
        using var p = new Pair();
        p.G.Press(-4f, -1.8f);
        for (int i = 1; i <= 20; i++) p.G.MoveTo(-4f + 0.1f * i, -1.8f);
        p.G.Frames(10);

        // no recentring while drawing: the object stays at the origin, vertices are world points
        Assert.Equal(Vector3.Zero, p.Generator.transform.position);
        Assert.Equal(Vector3.Zero, p.Generator.CenterPoint);
        var first = p.Drawer.points[0];
        Assert.Equal(first + new Vector3(0, -0.13f, 2f), p.Generator.vertices[0]);
        Assert.Equal(first + new Vector3(0, 0.13f, -2f), p.Generator.vertices[2]);

        p.G.Release();
        int n = p.Drawer.points.Count;
        Assert.False(p.Drawer.canDraw);
        Assert.True(p.G.Draw.IsDone);
        var body = p.Generator.GetComponent<Rigidbody2D>();
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal(0.15f * n, body.mass, 4);
        Assert.Equal(2f, body.gravityScale);
        Assert.Equal(0.15f, p.Generator.GetComponent<EdgeCollider2D>().edgeRadius);
        Assert.Equal(n, p.Generator.GetComponent<EdgeCollider2D>().pointCount);
        Assert.All(p.Generator.vertices, v => Assert.Equal(2f, MathF.Abs(v.Z)));
        // flat-shaded at the end, like the main beam
        var mesh = p.Generator.GetComponent<MeshFilter>().mesh;
        Assert.Equal(3 * mesh.triangleCount, mesh.vertexCount);
    }

    [Fact]
    public void A_collider_the_bridge_already_has_keeps_its_radius()
    {
        using var p = new Pair(existingEdgeRadius: 0.3f);
        p.G.Press(-4f, -1.8f);
        for (int i = 1; i <= 10; i++) p.G.MoveTo(-4f + 0.1f * i, -1.8f);
        p.G.Frames(10);
        p.G.Release();
        var edge = Assert.Single(p.Generator.sceneObject.GetComponents<EdgeCollider2D>());
        Assert.Equal(0.3f, edge.edgeRadius);
        Assert.Equal(p.Drawer.points.Count, edge.pointCount);
    }

    [Fact]
    public void A_tap_is_refused_by_the_generator_and_the_next_drag_draws_at_once()
    {
        using var p = new Pair();
        p.G.Press(-4f, -1.8f);
        p.G.Release();
        Assert.True(p.G.LogHas("Cannot render a line with fewer than 2 points"));
        Assert.Empty(p.Drawer.points);
        Assert.True(p.Drawer.canDraw);
        Assert.False(p.G.Draw.IsDone);

        // in the air: no "CanDraw" test after a refused line
        p.G.Press(0f, 1f);
        p.G.MoveTo(1f, 1f);
        p.G.Frames(10);
        Assert.True(p.Drawer.points.Count >= 2);
    }

    [Fact]
    public void Its_generator_answers_the_mesh_and_doubles_the_mesh_own_triangles()
    {
        using var g = new TestGame();
        var gen = g.World.CreateObject("Loose").AddComponent<MeshGenerator1>();
        gen.SetUp();
        gen.RenderNow(new List<Vector3> { new(0, 0, 0), new(2, 0, 0) });
        Assert.Same(gen.meshOri, gen.FinishDrawMesh());

        var mesh = new Mesh();
        mesh.SetVertices(new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.SetTriangles(new List<int> { 0, 1, 2 }, 0);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 0 }, gen.MakeDoubleSided(mesh).triangles);
    }
}
