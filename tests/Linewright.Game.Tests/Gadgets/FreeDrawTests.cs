/*
 * Drives the free-draw board with simulated presses and drags and checks what each one produces.
 * Where a press starts decides who owns the drag: on the board it ends as a falling ribbon, on the
 * ground it becomes the bridge line, and either one uses up the attempt. Ribbons are found as
 * PipeMeshGenerator components under the level's content, while the bridge line is read from the
 * game's drawer. The last two tests call the ribbon generator directly, without any drag.
 */
using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Gadgets;

/// <summary>Level 26: a free-draw area over x = -3.2 .. 3.2, y = -2 .. 1.2, above a gap from -2 to 2.</summary>
public class FreeDrawTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static TestGame Level26()
    {
        var g = new TestGame();
        g.StartLevel(26);
        return g;
    }

    static DrawArea Area(TestGame g) => g.Map.content.GetComponentInChildren<DrawArea>();
    /// <summary>
    /// Searches the level's content afresh, so each call reflects the ribbons present at that
    /// moment.
    /// </summary>
    static List<PipeMeshGenerator> Ribbons(TestGame g) => g.Map.content.GetComponentsInChildren<PipeMeshGenerator>();

    [Fact]
    public void ADrawingBecomesAFallingRibbonAndStartsTheCars()
    {
        using var g = Level26();
        var area = Area(g);
        g.Drag(new Vector2(-2.6f, -1.2f), new Vector2(2.6f, -1.2f));
        var ribbon = Assert.Single(Ribbons(g));
        Assert.Same(ribbon, area.LastPipe);
        Assert.Equal("DrawObj", ribbon.tag);
        var body = ribbon.GetComponent<Rigidbody2D>();
        // The weight follows the number of recorded points, half a unit each: 20 points give a
        // mass of 10.
        Assert.Equal(0.5f * area.RibbonPoints.Count, body.mass, 3);
        // a straight drawing keeps only its ends
        var edge = ribbon.GetComponent<EdgeCollider2D>();
        Assert.Equal(2, edge.pointCount);
        // The object is moved to the centre of its points, so the body's position is the middle of
        // the ribbon and not a world origin.
        Assert.Equal(ribbon.CenterPoint, ribbon.transform.position);
        Assert.True(g.MainCar().DidMove);
        // the drawn path itself is cleaned away
        g.Frames(1);
        Assert.Empty(g.Map.content.transform.Find("Dynamic/Drawings").Children);
        g.Seconds(0.5f);
        // Drawn at y -1.2, the ribbon has dropped to about -2 after half a second; one decimal
        // leaves room for the physics to settle.
        Assert.Equal(-2f, ribbon.transform.position.Y, 1);
    }

    [Fact]
    public void ATapMakesNoRibbon()
    {
        using var g = Level26();
        g.Press(0f, 0f);
        g.Frames(2);
        // Holding still counts as drawing; only the release ends it.
        Assert.True(Area(g).isDrawing);
        g.Release();
        g.Frames(1);
        Assert.False(Area(g).isDrawing);
        Assert.Empty(Ribbons(g));
        // A press without movement records one point, too few for a ribbon, and the drawing
        // objects are cleaned up all the same.
        Assert.Single(Area(g).newVerticies);
        Assert.Empty(g.Map.content.transform.Find("Dynamic/Drawings").Children);
    }

    [Fact]
    public void APressOutsideTheAreaDrawsNothingThere()
    {
        using var g = Level26();
        // Both ends lie left of and above the board, so the area never takes the drag.
        g.Drag(new Vector2(-5f, 3f), new Vector2(-4f, 3f));
        Assert.False(Area(g).drawing);
        Assert.Empty(Ribbons(g));
    }

    [Fact]
    public void TheLengthLimitStopsTheLineUntilTheDrawingEnds()
    {
        using var g = Level26();
        var area = Area(g);
        area.lenghLimit = 2f;
        g.Drag(new Vector2(-2.8f, 0f), new Vector2(2.8f, 0f));
        // The drag is 5.6 long against a limit of 2. The line stops only once the limit is
        // reached, so the last piece may carry it slightly over.
        Assert.InRange(area.lineLength, 2f, 2.4f);
        var pts = area.RibbonPoints;
        // The drag is level, so the ribbon's width in x equals its length and must obey the same
        // limit.
        Assert.InRange(pts[^1].X - pts[0].X, 2f, 2.4f);
    }

    [Fact]
    public void CutAfterCollisionStopsTheColliderPointsAtTheCrossingButNotTheLine()
    {
        using var g = Level26();
        var area = Area(g);
        area.overlapHandling = overlapHandlingChoices.Cut_After_Collision;
        // The post is 0.4 wide and centred on x 0, so a line coming from the left meets it near x
        // -0.2.
        var post = g.Add("Post", 0f, 0f);
        post.Box(0.4f, 3f);
        g.Frames(1);
        g.Drag(new Vector2(-2.6f, 0f), new Vector2(2.6f, 0f));
        // The furthest collider point to the right, leaving the last entry of the list out of the
        // comparison.
        float colliderEnd = area.newVerticies.Take(area.newVerticies.Count - 1).Max(p => p.X);
        Assert.InRange(colliderEnd, -0.8f, 0f);
        // The visible line runs on past the post, almost to the end of the drag at 2.6.
        Assert.True(area.RibbonPoints.Max(p => p.X) > 2.2f);
    }

    [Fact]
    public void ADragFromTheGroundIntoTheBoardIsTheBridgeLine()
    {
        using var g = Level26();
        // The press starts at x -4, left of the board, so the drag stays a bridge line even though
        // it goes on across the board.
        g.Drag(new Vector2(-4f, -2.3f), new Vector2(-2.6f, -1.5f), new Vector2(2.6f, -1.2f));
        Assert.False(g.Draw.isDrawing);
        Assert.True(g.Draw.IsDone);
        Assert.False(Area(g).isDrawing);
        Assert.Empty(Ribbons(g));
        // the beam drawn is the solid one
        var body = g.Bridge.GetComponent<Rigidbody2D>();
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        // Each drawn point has its collider point, so the car drives on the line the player sees.
        Assert.Equal(g.Drawer.points.Count, g.Bridge.GetComponent<EdgeCollider2D>().pointCount);
        Assert.Equal(2.6f, g.Drawer.points[^1].X, 3);
        Assert.True(g.MainCar().DidMove);
    }

    [Fact]
    public void ADragFromTheBoardOntoTheGroundIsTheBoardsRibbon()
    {
        using var g = Level26();
        // a tap on the ground first, so the next press would draw the bridge line at once
        g.Press(-4f, -2.3f);
        g.Release();
        // The reverse case: it starts inside the board, so it stays the board's drag after leaving
        // it for the ground.
        g.Drag(new Vector2(0f, 0f), new Vector2(-2.6f, -1.5f), new Vector2(-4f, -2.3f));
        Assert.False(g.Draw.isDrawing);
        Assert.True(g.Draw.IsDone);
        Assert.Single(Ribbons(g));
        Assert.Empty(g.Drawer.points);
        // The bridge has to be untouched: no collider, still kinematic and without vertices. A
        // missing mesh counts as zero vertices.
        Assert.Null(g.Bridge.GetComponent<EdgeCollider2D>());
        Assert.Equal(RigidbodyType2D.Kinematic, g.Bridge.GetComponent<Rigidbody2D>().bodyType);
        Assert.Equal(0, g.Bridge.sceneObject.GetComponent<Linewright.Runtime.Rendering.MeshFilter>().mesh?.vertexCount ?? 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneAttemptMakesAtMostOneRibbon(bool firstOnTheBoard)
    {
        using var g = Level26();
        // Either kind of drag ends the attempt: one on the board leaves one ribbon, one from the
        // ground leaves none.
        if (firstOnTheBoard) g.Drag(new Vector2(-2.6f, -1.2f), new Vector2(2.6f, -1.2f));
        else g.Drag(new Vector2(-4f, -1.8f), new Vector2(-2.5f, -1.8f));
        Assert.True(g.Draw.IsDone);
        // Both later drags start on the board and would make ribbons if the attempt were still
        // open.
        g.Drag(new Vector2(-2.6f, 0.5f), new Vector2(2.6f, 0.5f));
        g.Drag(new Vector2(0f, 1f), new Vector2(1f, 0f));
        Assert.Equal(firstOnTheBoard ? 1 : 0, Ribbons(g).Count);
        Assert.False(Area(g).isDrawing);
    }

    /// <summary>
    /// Reports every point as covered by the interface, so the level ignores all presses.
    /// </summary>
    sealed class AllUi : Linewright.Runtime.Input.IUiHitTest
    {
        public bool IsOverUi(Vector2 p) => true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressTheLevelIgnoresDrawsNothingOnTheBoard(bool dailyGiftOpen)
    {
        using var g = Level26();
        var gift = Linewright.Game.Rewards.GiftDailyPopUp.Instance.sceneObject;
        // Kept so that the normal hit test can be put back for the second drag.
        var ui = g.World.UiHitTest;
        if (dailyGiftOpen) gift.SetActive(true);
        else g.World.UiHitTest = new AllUi();
        g.Drag(new Vector2(-2.6f, -1.2f), new Vector2(2.6f, -1.2f));
        Assert.Empty(Ribbons(g));
        Assert.False(Area(g).isDrawing);
        // An ignored press must not use up the attempt, or the repeated drag below would draw
        // nothing.
        Assert.False(g.Draw.IsDone);
        // Both blocks are lifted whichever case ran; undoing the one that was not set changes
        // nothing.
        gift.SetActive(false);
        g.World.UiHitTest = ui;
        g.Drag(new Vector2(-2.6f, -1.2f), new Vector2(2.6f, -1.2f));
        Assert.Single(Ribbons(g));
    }

    [Fact]
    public void ARibbonNeedsTwoPoints()
    {
        using var g = Level26();
        var o = g.Add("Pipe", 0f, 0f);
        var gen = (PipeMeshGenerator)o.AddComponent(new PipeMeshGenerator());
        // One point has no direction or length, so the generator refuses it with an exception and
        // builds no mesh.
        var e = Assert.Throws<InvalidOperationException>(() => gen.RenderNow(new List<Vector2> { Vector2.Zero }));
        Assert.Equal("Cannot render a pipe with fewer than 2 points", e.Message);
    }

    [Fact]
    public void ABentRibbonKeepsItsCornersAndIsSeenFromBothSides()
    {
        using var g = Level26();
        var o = g.Add("Pipe", 0f, 0f);
        var gen = (PipeMeshGenerator)o.AddComponent(new PipeMeshGenerator());
        // The point (1, 0) lies on the straight run from (0, 0) to (2, 0) and is dropped; the
        // corner at (2, 0) stays.
        gen.RenderNow(new List<Vector2> { new(0, 0), new(1, 0), new(2, 0), new(2, 1) });
        var mesh = o.GetComponent<Linewright.Runtime.Rendering.MeshFilter>().mesh;
        // three points remain: two quads, flat-shaded (own vertices) and doubled
        Assert.Equal(3, gen.points.Count);
        // Two segments with 2 triangles of 3 indices each, doubled for the back side: 24 indices.
        Assert.Equal(2 * 2 * 3 * 2, mesh.triangles.Length);
        Assert.Equal(3, o.GetComponent<EdgeCollider2D>().pointCount);
        // The centre is the mean of all four points passed in: x (0 + 1 + 2 + 2) / 4 and y 1 / 4.
        // The three kept points would give 4/3 and 1/3.
        Assert.Equal(new Vector3(5f / 4, 1f / 4, 0), o.transform.position);
    }
}
