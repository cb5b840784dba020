using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Tests;

/// <summary>
/// The rules that make a line matter, through the pointer on level 1 (ground left of x = -1.5 and
/// right of 1.5, top at y = -2, bottom far below): a line stops at the ground, and a level may limit its ink.
/// </summary>
public class LineRulesTests
{
    static TestGame Level(int n, float ink = 0f)
    {
        var g = new TestGame();
        g.StartLevel(n);
        if (ink > 0f) ((DrawBridgeLevelMap)g.Map).inkLimit = ink;
        return g;
    }

    static bool InTerrain(TestGame g, Vector2 p) =>
        g.World.Physics.OverlapPointAll(p).Any(c => c.CompareTag(DrawControl.CanDrawTag) && !c.isTrigger);

    /// <summary>
    /// The created beam's centre line where it was made, in world coordinates: its collider's points
    /// around the centre it was placed at (the body has fallen since).
    /// </summary>
    static List<Vector2> BeamLine(TestGame g)
    {
        var edge = g.Bridge.GetComponent<EdgeCollider2D>();
        var c = g.Bridge.CenterPoint;
        return edge.points.Select(p => p + new Vector2(c.X, c.Y)).ToList();
    }

    /// <summary>The deepest any part of the beam's line lies inside the terrain, probed every 0.02 units.</summary>
    static float DeepestInTerrain(TestGame g, List<Vector2> line)
    {
        float deepest = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1]; var b = line[i];
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.02f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                // how far the point is from leaving the terrain, up or sideways
                float depth = 0f;
                while (depth < 2f && InTerrain(g, p + new Vector2(0, depth)) && InTerrain(g, p + new Vector2(depth, 0)) && InTerrain(g, p - new Vector2(depth, 0))) depth += 0.01f;
                deepest = MathF.Max(deepest, depth);
            }
        }
        return deepest;
    }

    /// <summary>Off the left ground's visible top, down past its edge into the gap, then right into the far cliff's face.</summary>
    static readonly Vector2[] IntoTheRightFace = { new(-2.5f, -1.8f), new(-1.4f, -1.8f), new(-1f, -2.4f), new(3f, -2.4f) };

    public static TheoryData<string, Vector2[], float, float> Strokes => new()
    {
        // begun on the left ground's visible top, straight into the right cliff's face below its top
        { "into a cliff face", IntoTheRightFace, 1.5f, -2.4f },
        // begun inside the ground, rising out over the gap and down into the far ground's top
        { "down onto the far top", new[] { new Vector2(-2.5f, -2.4f), new Vector2(-2.2f, -1.6f), new Vector2(2.5f, -1.6f), new Vector2(3.5f, -3f) }, float.NaN, float.NaN },
        // in the air the whole way: no ground is met, the line ends where the pointer was released
        { "over the gap in the air", new[] { new Vector2(-2.5f, -1.8f), new Vector2(2.5f, -1.8f) }, 2.5f, -1.8f },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void ALineStopsAtTheGroundItRunsInto(string what, Vector2[] path, float endX, float endY)
    {
        using var g = Level(1);
        g.Drag(path);
        Assert.True(g.Draw.IsDone, what);
        Assert.True(MainCar(g).DidMove, what);
        var line = BeamLine(g);
        if (!float.IsNaN(endX))
        {
            // at the release point, or short of the face it met by at most the clearance and one pointer step (0.1)
            Assert.InRange(line[^1].X, endX - LineDrawer.GroundClearance - 0.1f - 1e-3f, endX + 1e-3f);
            Assert.Equal(endY, line[^1].Y, 2);
        }
        // the beam never overlaps the terrain by more than its collider's thickness
        Assert.True(DeepestInTerrain(g, line) <= 2 * MeshGenerator.EdgeRadius, $"{what}: the beam's line runs {DeepestInTerrain(g, line):0.00} deep in the ground");
        foreach (var p in line.Skip(1)) Assert.False(InTerrain(g, p), $"{what}: point {p} inside the ground");
    }

    static Car MainCar(TestGame g) => g.Map.content.GetComponentInChildren<CarManager>().MainCar;

    [Fact]
    public void ALineThatRunsIntoTheGroundEndsThereWithThePointerStillDown()
    {
        using var g = Level(1);
        g.Press(IntoTheRightFace[0].X, IntoTheRightFace[0].Y);
        for (int i = 1; i < IntoTheRightFace.Length; i++)
            for (int s = 1; s <= 20; s++)
            {
                var p = Vector2.Lerp(IntoTheRightFace[i - 1], IntoTheRightFace[i], s / 20f);
                g.MoveTo(p.X, p.Y);
            }
        // not released: the line ended on its own at the face and the cars started
        Assert.True(g.Draw.IsDone);
        Assert.True(MainCar(g).DidMove);
        Assert.Null(g.Bridge.Tail);
        Assert.Equal(1.5f - LineDrawer.GroundClearance, g.Drawer.points[^1].X, 2);
        int n = g.Drawer.points.Count;
        g.Release();
        Assert.Equal(n, g.Drawer.points.Count);
    }

    [Fact]
    public void ADragAlongInsideTheGroundDrawsNothing()
    {
        using var g = Level(1);
        g.Press(-4f, -2.6f);
        for (float x = -3.9f; x <= -1.7f; x += 0.1f)
        {
            g.MoveTo(x, -2.6f);
            Assert.Single(g.Drawer.points);
            // the live end shows nothing inside the ground either
            Assert.Null(g.Bridge.Tail);
        }
        g.Release();
        Assert.False(g.Draw.IsDone);
        Assert.False(MainCar(g).DidMove);
        Assert.Null(g.Bridge.GetComponent<EdgeCollider2D>());
    }

    [Fact]
    public void ALineBegunInsideTheGroundStartsWhereItLeavesIt()
    {
        using var g = Level(1);
        g.Press(-3f, -2.6f);
        g.MoveTo(-3f, -2.3f);
        Assert.Single(g.Drawer.points);
        // out through the top: the first point is lifted onto the surface, the line goes on from there
        g.MoveTo(-3f, -1.4f);
        g.MoveTo(-2f, -1.4f);
        g.Frames(1);
        var first = g.Drawer.points[0];
        Assert.Equal(-3f, first.X, 3);
        Assert.Equal(-2f, first.Y, 2);
        Assert.True(g.Drawer.points.Count >= 2);
    }

    [Fact]
    public void TheLiveEndStopsBeforeTheGround()
    {
        using var g = Level(1);
        g.Press(-2.5f, -1.8f);
        g.MoveTo(-2.1f, -1.8f);
        g.MoveTo(-1.7f, -1.8f);
        g.Frames(1);
        Assert.True(g.Drawer.points.Count >= 2);
        // the pointer jumps deep into the right ground; the body follows a frame later
        g.Input.MoveTo(g.ScreenOf(2.5f, -2.4f));
        g.Frames(1);
        var tail = g.Bridge.Tail;
        Assert.NotNull(tail);
        var v = tail.GetComponent<Runtime.Rendering.MeshFilter>().mesh.vertices;
        var end = tail.transform.position + (v[4] + v[5] + v[6] + v[7]) / 4;
        Assert.True(end.X <= 1.5f - LineDrawer.GroundClearance + 0.02f, $"the live end shows at {end.X} inside the ground");
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(4.5f)]
    public void ALineLongerThanTheInkEndsWhereTheInkRunsOut(float ink)
    {
        using var g = Level(1, ink);
        Assert.Equal(ink, g.Drawer.InkLimit);
        g.Press(-3f, -1.8f);
        float before = float.PositiveInfinity;
        for (float x = -2.9f; x <= 3f && !g.Draw.IsDone; x += 0.1f)
        {
            g.MoveTo(x, -1.8f);
            var left = g.Drawer.InkLeft;
            Assert.True(left <= before + 1e-4f, "the ink never comes back");
            before = left;
        }
        Assert.True(g.Draw.IsDone);
        Assert.True(MainCar(g).DidMove);
        Assert.Equal(ink, g.Drawer.LineLength, 3);
        Assert.Equal(-3f + ink, g.Drawer.points[^1].X, 3);
        Assert.Equal(0f, g.Drawer.InkLeft, 3);
    }

    [Fact]
    public void WithoutALimitTheLineIsAsLongAsTheDrag()
    {
        using var g = Level(1);
        Assert.False(g.Drawer.HasInkLimit);
        g.Drag(new Vector2(-3f, -1.8f), new Vector2(-3f, 2f), new Vector2(3f, 2f), new Vector2(3f, -1.5f));
        Assert.True(g.Draw.IsDone);
        Assert.True(g.Drawer.LineLength > 13f);
        Assert.Equal(-1.5f, g.Drawer.points[^1].Y, 3);
    }

    [Fact]
    public void TheInkBarShowsWhileDrawingAndEmpties()
    {
        using var g = Level(1, 4f);
        var hud = PanelGame.Instance;
        Assert.False(hud.inkBar.sceneObject.activeSelfFlag);
        g.Press(-3f, -1.8f);
        g.MoveTo(-2.5f, -1.8f);
        g.Frames(1);
        Assert.True(hud.inkBar.sceneObject.activeSelfFlag);
        float early = hud.inkFill.fillAmount;
        Assert.InRange(early, 0.8f, 0.95f);
        for (float x = -2.4f; x <= -0.9f; x += 0.1f) g.MoveTo(x, -1.8f);
        g.Frames(1);
        Assert.InRange(hud.inkFill.fillAmount, 0.45f, 0.55f);
        Assert.True(hud.inkFill.fillAmount < early);
        for (float x = -0.8f; x <= 2f && !g.Draw.IsDone; x += 0.1f) g.MoveTo(x, -1.8f);
        g.Frames(1);
        Assert.True(g.Draw.IsDone);
        Assert.False(hud.inkBar.sceneObject.activeSelfFlag);
    }

    [Fact]
    public void NoInkBarOnALevelWithoutALimit()
    {
        using var g = Level(1);
        g.Press(-3f, -1.8f);
        for (float x = -2.9f; x <= -1f; x += 0.1f) g.MoveTo(x, -1.8f);
        Assert.True(g.Draw.HoldsLine);
        Assert.False(PanelGame.Instance.inkBar.sceneObject.activeSelfFlag);
        g.Release();
    }

    [Fact]
    public void TheShippedInkLevelReadsItsLimitAndItsHintStillWins()
    {
        using var g = Level(2);
        Assert.True(g.Drawer.InkLimit > 0f);
        var bot = new Linewright.Game.Bot.LevelBot(g.Session);
        Assert.True(bot.Play(2, true).won);
    }

    /// <summary>
    /// A drawable block from x0 to x1, bottom to top, put into the level as its terrain pieces are (an
    /// outline with its collider), for layouts the fixture levels do not have.
    /// </summary>
    static void AddBlock(TestGame g, float x0, float x1, float bottom, float top, string tag = DrawControl.CanDrawTag)
    {
        var outline = g.World.CreateObject("Overhang");
        var corners = new[] { new Vector2(x0, bottom), new Vector2(x1, bottom), new Vector2(x1, top), new Vector2(x0, top), new Vector2(x0, bottom) };
        outline.AddComponent(new SplineShape { points = corners.Select(c => new Vector3(c, 0)).ToList() });
        var collider = g.World.CreateObject("Collider", outline.transform);
        collider.tag = tag;
        var shape = collider.AddComponent<PolygonCollider2D>();
        shape.points = corners.ToList();
        shape.Rebuild();
        g.Frames(1);
    }

    [Theory]
    // above the camera the view ray rises: under an overhang it meets the overhang's underside, not a top
    [InlineData(3f, 5f, 2.8f, false)]
    // below the camera it falls onto the top of a ledge, which shows above the ledge's front edge
    [InlineData(-1.2f, -0.4f, -0.3f, true)]
    [InlineData(-1.2f, -0.4f, -0.6f, true)]
    // stone (roofs, overhangs, stone road) is solid but takes no line, on its face or on its top
    [InlineData(-1.2f, -0.4f, -0.6f, false, MapGenerator.StoneTag)]
    [InlineData(-1.2f, -0.4f, -0.3f, false, MapGenerator.StoneTag)]
    public void APressBeginsALineOnlyWhereItSeesATopSurface(float bottom, float top, float pressY, bool begins, string tag = DrawControl.CanDrawTag)
    {
        using var g = Level(1);
        AddBlock(g, -4f, -2.5f, bottom, top, tag);
        g.Press(-3.2f, pressY);
        // away from the block, up and to the left
        for (int k = 1; k <= 6; k++) g.MoveTo(-3.2f - 0.1f * k, pressY + 0.1f * k);
        Assert.Equal(begins, g.Draw.HoldsLine);
        g.Release();
    }
}
