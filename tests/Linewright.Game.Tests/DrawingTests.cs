using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Rewards;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Input;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;

namespace Linewright.Game.Tests;

/// <summary>
/// Drawing through pointer input on level 1: ground left of x = -1.5 and right of 1.5, top at y = -2.
/// Lines are drawn at y = -1.8, in the air over the ground's visible top, where a press begins a line.
/// </summary>
public class DrawingTests
{
    static Car MainCar(TestGame g) => g.Map.content.GetComponentInChildren<CarManager>().MainCar;

    static TestGame Level1()
    {
        var g = new TestGame();
        g.StartLevel(1);
        return g;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TapIsRejectedAndOnlyATapOnGroundLetsTheNextDragStartAnywhere(bool tapOnGround)
    {
        using var g = Level1();
        if (tapOnGround) g.Press(-3f, -2.5f); else g.Press(0f, 0f);
        Assert.Equal(tapOnGround ? 1 : 0, g.Drawer.points.Count);
        Assert.Equal(0, g.SoundPlays("draw_release"));
        g.Release();
        Assert.Equal(1, g.SoundPlays("draw_release"));
        Assert.Equal(0, g.SoundPlays("draw_blip"));
        Assert.Empty(g.Drawer.points);
        Assert.False(g.Draw.IsDone);
        Assert.False(MainCar(g).DidMove);

        // the next drag begins in mid-air, over no drawable surface
        g.Drag(new Vector2(0f, 0f), new Vector2(1f, 0f));
        if (tapOnGround)
        {
            Assert.True(g.Draw.IsDone);
            Assert.True(MainCar(g).DidMove);
            Assert.Equal(0f, g.Drawer.points[0].X, 3);
            Assert.Equal(0f, g.Drawer.points[0].Y, 3);
            Assert.True(g.Drawer.points.Count >= 2);
        }
        else
        {
            Assert.Empty(g.Drawer.points);
            Assert.False(g.Draw.IsDone);
            Assert.False(MainCar(g).DidMove);
        }
    }

    /// <summary>
    /// Where, on the drawing plane, the top edge of the terrain's visible top surface shows: the
    /// outline runs <see cref="MapGenerator.Depth"/> deep, so its back edge is seen above its front edge.
    /// </summary>
    static float VisibleTopOnDrawingPlane(TestGame g, float top)
    {
        var cam = g.World.MainCamera.transform.position;
        return cam.Y + (top - cam.Y) * (-cam.Z / (-cam.Z + MapGenerator.Depth));
    }

    [Fact]
    public void DragFromTheAirBeginsAtTheFirstFrameOnTheGround()
    {
        using var g = Level1();
        g.Press(-3f, -1f);
        float y = -1f;
        while (g.Drawer.points.Count == 0 && y > -3f)
        {
            y -= 0.1f;
            g.MoveTo(-3f, y);
        }
        Assert.Single(g.Drawer.points);
        var first = g.Drawer.points[0];
        Assert.Equal(-3f, first.X, 3);
        // the first position where the pointer is over the ground's visible top, not the press position
        float visibleTop = VisibleTopOnDrawingPlane(g, -2f);
        Assert.InRange(first.Y, visibleTop - 0.1f, visibleTop);
        Assert.Equal(y, first.Y, 3);
    }

    public enum PressAt { GrassTop, Face, AboveGround }

    /// <summary>The screen point of a press relative to ground whose top is at (x, top).</summary>
    static Vector2 PressPoint(TestGame g, PressAt at, float x, float top) => at switch
    {
        // on the top surface, halfway back
        PressAt.GrassTop => g.ScreenOf(new Vector3(x, top, MapGenerator.Depth / 2)),
        PressAt.Face => g.ScreenOf(new Vector3(x, top - 0.3f, 0)),
        // a little above the top surface's back edge: sky
        _ => g.ScreenOf(new Vector3(x, top + 0.15f, MapGenerator.Depth)),
    };

    [Theory]
    [InlineData(1, -3f, -2f)]
    [InlineData(1, 4f, -2f)]
    [InlineData(17, -4f, -2.5f)]
    [InlineData(17, 6f, -0.5f)]
    [InlineData(20, -1.2f, -4.5f)]
    public void APressThatLooksLikeItIsOnTheGroundBeginsALine(int level, float x, float top)
    {
        foreach (var at in new[] { PressAt.GrassTop, PressAt.Face, PressAt.AboveGround })
        {
            using var g = new TestGame();
            g.StartLevel(level);
            var effects = ServiceDoubles.Effects.Played;
            effects.Clear();
            var screen = PressPoint(g, at, x, top);
            g.Input.Press(screen);
            g.Frames(1);
            bool begun = g.Drawer.points.Count == 1;
            Assert.True(begun == (at != PressAt.AboveGround), $"level {level} x {x}: press {at} began a line: {begun}");
            var refused = effects.Where(e => e.tag == Linewright.Game.Effects.EffectManager.noDraw).ToList();
            if (begun) Assert.Empty(refused);
            else
            {
                // the refusal shows once, where the pointer is
                var mark = Assert.Single(refused);
                var p = g.WorldOfPointer();
                Assert.True(Vector2.Distance(new Vector2(mark.position.X, mark.position.Y), new Vector2(p.X, p.Y)) < 1e-3f);
            }
            g.Frames(3);
            Assert.Equal(begun ? 0 : 1, effects.Count(e => e.tag == Linewright.Game.Effects.EffectManager.noDraw));
            g.Release();
        }
    }

    [Fact]
    public void APressOnTheFreeDrawBoardIsNotMarkedAsRefused()
    {
        using var g = new TestGame();
        g.StartLevel(26);
        var effects = ServiceDoubles.Effects.Played;
        effects.Clear();
        g.Press(0f, 0f);
        g.Frames(2);
        Assert.DoesNotContain(effects, e => e.tag == Linewright.Game.Effects.EffectManager.noDraw);
        g.Release();
    }

    /// <summary>Drags along the ground to x = -3.5 in small steps, then makes the last move.</summary>
    static void DragThenEndWith(TestGame g, float lastX, bool releaseWithTheMove)
    {
        g.Press(-4.5f, -1.8f);
        for (float x = -4.4f; x <= -3.5f + 1e-4f; x += 0.1f) g.MoveTo(x, -1.8f);
        if (releaseWithTheMove) { g.Input.Release(g.ScreenOf(lastX, -1.8f)); g.Frames(1); }
        else { g.MoveTo(lastX, -1.8f); g.Release(); }
    }

    [Theory]
    [InlineData(-3.5f, false)]
    [InlineData(-3.3f, false)]
    [InlineData(-2.6f, false)]
    [InlineData(-3.3f, true)]
    [InlineData(-2.6f, true)]
    [InlineData(-1.2f, true)]
    public void ReleaseEndsTheLineWhereThePointerWas(float lastX, bool releaseWithTheMove)
    {
        using var g = Level1();
        DragThenEndWith(g, lastX, releaseWithTheMove);
        Assert.True(g.Draw.IsDone);
        var pts = g.Bridge.points;
        Assert.Same(g.Drawer.points, pts);
        Assert.Equal(lastX, pts[^1].X, 3);
        Assert.Equal(-1.8f, pts[^1].Y, 3);
        for (int i = 1; i < pts.Count; i++)
            Assert.True(Vector2.Distance(new Vector2(pts[i].X, pts[i].Y), new Vector2(pts[i - 1].X, pts[i - 1].Y)) > LineDrawer.MinSpacing, $"points {i - 1} and {i} too close");
        // the solid beam reaches as far: its collider's last point is the line's last point
        var edge = g.Bridge.GetComponent<EdgeCollider2D>();
        Assert.Equal(pts.Count, edge.pointCount);
        Assert.Equal(lastX - g.Bridge.CenterPoint.X, edge.points[^1].X, 3);
        Assert.Null(g.Bridge.Tail);
    }

    [Fact]
    public void AReleaseWithinTheSpacingOfTheFirstPointStaysATap()
    {
        using var g = Level1();
        g.Press(-4f, -1.8f);
        g.MoveTo(-3.8f, -1.8f);
        g.Input.Release(g.ScreenOf(-3.7f, -1.8f));
        g.Frames(1);
        Assert.Empty(g.Drawer.points);
        Assert.False(g.Draw.IsDone);
        Assert.Null(g.Bridge.Tail);
    }

    /// <summary>The far end of what is drawn: the tail's end while it shows, else the last point.</summary>
    static Vector2 DrawnEnd(TestGame g)
    {
        var tail = g.Bridge.Tail;
        if (tail == null) { var l = g.Drawer.points[^1]; return new Vector2(l.X, l.Y); }
        var v = tail.GetComponent<MeshFilter>().mesh.vertices;
        var end = tail.transform.position + (v[4] + v[5] + v[6] + v[7]) / 4;
        return new Vector2(end.X, end.Y);
    }

    [Fact]
    public void TheDrawnEndKeepsUpWithThePointer()
    {
        using var g = Level1();
        g.Press(-4f, -1.8f);
        // 0.15 a frame, and bends, so points come at uneven places
        var path = new List<Vector2>();
        for (int i = 1; i <= 20; i++) path.Add(new Vector2(-4f + 0.15f * i, -1.8f + (i > 10 ? 0.1f * (i - 10) : 0f)));
        foreach (var p in path)
        {
            g.MoveTo(p.X, p.Y);
            Assert.True(Vector2.Distance(DrawnEnd(g), p) <= 0.15f + 1e-3f, $"drawn end {DrawnEnd(g)} trails the pointer at {p}");
        }
        Assert.True(g.Drawer.points.Count >= 5);
    }

    [Fact]
    public void AStillPointerLeavesTheTailAsItIs()
    {
        using var g = Level1();
        g.Press(-4f, -1.8f);
        g.MoveTo(-3.8f, -1.75f); // within the spacing: only the tail shows
        g.Frames(2);
        var tail = g.Bridge.Tail;
        Assert.NotNull(tail);
        var mesh = tail.GetComponent<MeshFilter>().mesh;
        int shape = mesh.version;
        g.Frames(5);
        Assert.Same(tail, g.Bridge.Tail);
        Assert.Equal(shape, mesh.version);

        // moved, it follows at once, as a box of the same triangles
        var triangles = mesh.triangles;
        g.MoveTo(-3.7f, -1.7f);
        Assert.NotEqual(shape, mesh.version);
        Assert.Equal(triangles, mesh.triangles);
        Assert.True(Vector2.Distance(DrawnEnd(g), new Vector2(-3.7f, -1.7f)) <= 0.15f + 1e-3f, $"drawn end {DrawnEnd(g)}");
    }

    [Theory]
    [InlineData(0.40f, 1, 0)]
    [InlineData(0.41f, 2, 8)]
    public void PointsAreAddedOnlyBeyondTheMinimumSpacing(float dx, int points, int vertices)
    {
        using var g = Level1();
        // from x = -3.5 the projected 0.4 step stays within 0.4 in float; other starts round a hair above
        g.Press(-3.5f, -1.8f);
        Assert.Single(g.Drawer.points);
        g.MoveTo(-3.5f + dx, -1.8f);
        g.Frames(3);
        Assert.Equal(points, g.Drawer.points.Count);
        Assert.Equal(vertices, g.Bridge.vertices.Count);
        Assert.Equal(vertices, g.Bridge.sceneObject.GetComponent<MeshFilter>().mesh.vertexCount);
    }

    [Fact]
    public void PointsTrailThePointerByOnePhysicsStep()
    {
        using var g = Level1();
        g.Press(-4f, -1.8f);
        g.MoveTo(-3f, -1.8f);
        // the body reaches the new place at the next physics step, so the point comes a frame later at most
        g.Frames(1);
        Assert.Equal(2, g.Drawer.points.Count);
        Assert.Equal(-3f, g.Drawer.points[1].X, 3);
    }

    [Fact]
    public void AfterAcceptanceFurtherDragsDoNothing()
    {
        using var g = Level1();
        g.Drag(new Vector2(-4f, -1.8f), new Vector2(-1.8f, -1.8f));
        Assert.True(g.Draw.IsDone);
        Assert.False(g.Drawer.canDraw);
        var pts = g.Drawer.points.ToList();
        var mesh = g.Bridge.sceneObject.GetComponent<MeshFilter>().mesh;
        int version = mesh.version;

        g.Drag(new Vector2(2f, -1.8f), new Vector2(4f, -1.8f));
        g.Press(-3f, -1.8f);
        g.MoveTo(-2f, -1.8f);
        g.Release();
        Assert.Equal(pts, g.Drawer.points);
        Assert.Same(mesh, g.Bridge.sceneObject.GetComponent<MeshFilter>().mesh);
        Assert.Equal(version, mesh.version);
        Assert.False(g.Draw.isDrawing);
    }

    [Fact]
    public void AcceptedLineBecomesTheSolidBridgeWithTheLevelsOwnBody()
    {
        using var g = Level1();
        var bodyBefore = g.Bridge.GetComponent<Rigidbody2D>();
        Assert.Equal(RigidbodyType2D.Kinematic, bodyBefore.bodyType);

        g.Drag(new Vector2(-1.8f, -1.8f), new Vector2(2.5f, -1.8f));
        var bridge = g.Bridge;
        int n = bridge.points.Count;
        Assert.True(n >= 10, $"only {n} points");
        var body = bridge.GetComponent<Rigidbody2D>();
        Assert.Same(bodyBefore, body);
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal(2f, body.gravityScale);
        Assert.Equal(0.06f * n, body.mass, 4);

        var edge = bridge.GetComponent<EdgeCollider2D>();
        Assert.Single(bridge.sceneObject.GetComponents<EdgeCollider2D>());
        Assert.Equal(0.05f, edge.edgeRadius);
        Assert.Equal(n, edge.pointCount);
        var c = bridge.CenterPoint;
        Assert.Equal(bridge.points.Average(p => p.X), c.X, 3);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(bridge.points[i].X - c.X, edge.points[i].X, 3);
            Assert.Equal(bridge.points[i].Y - c.Y, edge.points[i].Y, 3);
        }

        var mesh = bridge.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal(48 * n - 24, mesh.vertexCount);
        Assert.Equal(16 * n - 8, mesh.triangleCount);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
    }

    /// <summary>The middle of the beam's points in the world (a long line's beam keeps the place it was drawn at).</summary>
    static Vector2 CoilMiddle(TestGame g)
    {
        var edge = g.Bridge.GetComponent<EdgeCollider2D>();
        var world = g.Bridge.transform.localToWorldMatrix;
        var sum = Vector3.Zero;
        foreach (var p in edge.points) sum += Vector3.Transform(new Vector3(p, 0), world);
        return new Vector2(sum.X, sum.Y) / edge.points.Count;
    }

    static EdgeCollider2D DrawCoil(TestGame g, float x)
    {
        g.Press(x, -1.8f);
        for (int k = 1; k <= 640; k++)
        {
            float a = 0.1f * k;
            g.MoveTo(x + MathF.Sin(a) + 0.001f * k, -0.8f - MathF.Cos(a));
        }
        Assert.False(g.Draw.IsDone, "the coil met the ground");
        g.Release();
        Assert.True(g.Draw.IsDone);
        var edge = g.Bridge.GetComponent<EdgeCollider2D>();
        Assert.True(edge.pointCount > MeshGenerator.PiecesApartFrom, $"only {edge.pointCount} points");
        // the beam, made as the line grew, is where the line was drawn, flat-shaded
        int n = g.Bridge.points.Count;
        var mesh = g.Bridge.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal(48 * n - 24, mesh.vertexCount);
        var first = g.Bridge.points[0] + Corners[0];
        Assert.True(Vector3.Distance(first, g.Bridge.transform.position + mesh.vertices[0]) < 1e-4f);
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(new Vector3(edge.points[i], 0), g.Bridge.transform.localToWorldMatrix);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(g.Bridge.points[i].X, g.Bridge.points[i].Y)) < 1e-4f, $"point {i} of the body at {p}");
        }
        return edge;
    }

    /// <summary>
    /// A tight coil of many loops, long enough that its body keeps its pieces apart in the broad phase:
    /// it still falls as one body onto the ground and lies there, on it and not through it.
    /// </summary>
    [Fact]
    public void ALongTightCoilLandsOnTheGroundAndRestsThere()
    {
        using var g = Level1();
        // on the right-hand ground, out of the car's way
        var edge = DrawCoil(g, 3f);
        g.Seconds(3f);
        var body = g.Bridge.GetComponent<Rigidbody2D>();
        var world = g.Bridge.transform.localToWorldMatrix;
        float lowest = edge.points.Min(p => Vector3.Transform(new Vector3(p, 0), world).Y);
        Assert.InRange(lowest, -2f, -1.85f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        // a ray from above meets the coil first, as the pointer's probes would
        var hit = g.World.Physics.Raycast(new Vector2(CoilMiddle(g).X, 4f), -Vector2.UnitY);
        Assert.Same(edge, hit.collider);
    }

    /// <summary>The car meets such a coil lying in its way, and pushes it along rather than drive through it.</summary>
    [Fact]
    public void TheCarPushesALongTightCoilInItsWay()
    {
        using var g = Level1();
        DrawCoil(g, -3.5f);
        float drawnAt = CoilMiddle(g).X;
        var car = MainCar(g).transform;
        Assert.True(car.position.X < drawnAt - 1f, $"the car starts at {car.position.X}");
        g.Seconds(1.5f);
        float now = CoilMiddle(g).X;
        Assert.True(now > drawnAt + 0.5f, $"the coil stayed at {now}");
        Assert.True(car.position.X < now, $"the car at {car.position.X} went through the coil at {now}");
    }

    [Fact]
    public void BridgeCarriesTheCarAcrossTheGap()
    {
        using var g = Level1();
        g.Drag(new Vector2(-1.8f, -1.8f), new Vector2(2.5f, -1.8f));
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 10f));
        Assert.True(g.Game.lastDecisionWasWin, g.Game.lossCause);
    }

    sealed class LeftStripIsUi : IUiHitTest
    {
        public bool IsOverUi(Vector2 p) => p.X < 100;
    }

    [Fact]
    public void PressOnTheUiDrawsNothingUntilThePointerIsPressedAgain()
    {
        using var g = Level1();
        g.World.UiHitTest = new LeftStripIsUi();
        var onUi = g.ScreenOf(-5f, -1.8f);
        Assert.True(onUi.X < 100, $"test point not under the UI strip: {onUi}");
        Assert.True(g.ScreenOf(-3f, -1.8f).X >= 100);

        g.Press(-5f, -1.8f);
        g.MoveTo(-3f, -1.8f);
        g.MoveTo(-1.8f, -1.8f);
        Assert.Empty(g.Drawer.points);
        Assert.False(g.Draw.isDrawing);
        g.Release();

        g.Drag(new Vector2(-3f, -1.8f), new Vector2(-2f, -1.8f));
        Assert.True(g.Draw.IsDone);
    }

    [Fact]
    public void TouchesAreIgnoredWhileTheDailyGiftIsOpen()
    {
        using var g = Level1();
        var gift = GiftDailyPopUp.Instance.sceneObject;
        gift.SetActive(true);
        g.Press(-4f, -1.8f);
        g.MoveTo(-3.5f, -1.8f);
        gift.SetActive(false);
        // the press was never seen, so moving on with the pointer held draws nothing
        g.MoveTo(-3f, -1.8f);
        g.MoveTo(-1.8f, -1.8f);
        g.Release();
        Assert.Empty(g.Drawer.points);
        Assert.False(g.Draw.IsDone);

        g.Drag(new Vector2(-4f, -1.8f), new Vector2(-3f, -1.8f));
        Assert.True(g.Draw.IsDone);
    }

    /// <summary>A generator on a bare scene object, outside any level.</summary>
    static MeshGenerator LooseGenerator(TestGame g)
    {
        var gen = g.World.CreateObject("Loose Bridge").AddComponent<MeshGenerator>();
        gen.SetUp();
        return gen;
    }

    [Fact]
    public void TwoPointBeamCountsBeforeAndAfterAcceptance()
    {
        using var g = new TestGame();
        var gen = LooseGenerator(g);
        var line = new List<Vector3> { new(1f, 2f, 0), new(3f, 2f, 0) };
        gen.RenderNow(line);
        Assert.Equal(8, gen.vertices.Count);
        Assert.Equal(12 * 3, gen.triangles.Count);
        var mesh = gen.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal(24, mesh.triangleCount);
        // every triangle is there both ways round
        AssertBeamOf(gen, line);

        gen.FinishRender();
        mesh = gen.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal(72, mesh.vertexCount);
        Assert.Equal(24, mesh.triangleCount);
        Assert.Equal(72, mesh.normals.Length);
        for (int i = 0; i < 72; i += 3)
        {
            var v = mesh.vertices;
            var face = Vector3.Normalize(Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]));
            Assert.True(Vector3.Distance(face, mesh.normals[i]) < 1e-4f, $"normal {i}");
        }
        var body = gen.GetComponent<Rigidbody2D>();
        Assert.Equal(0.12f, body.mass, 4);
        Assert.Equal(2f, body.gravityScale);
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        var edge = gen.GetComponent<EdgeCollider2D>();
        Assert.Equal(new[] { new Vector2(-1f, 0), new Vector2(1f, 0) }, edge.points);
        Assert.Equal(new Vector3(2f, 2f, 0), gen.transform.position);
    }

    [Fact]
    public void RebuildsKeepTheBeamWhereTheFirstPlacedIt()
    {
        using var g = new TestGame();
        var gen = LooseGenerator(g);
        var p0 = new Vector3(1f, 2f, 0); var p1 = new Vector3(3f, 4f, 0); var p2 = new Vector3(5f, 0f, 0);
        gen.RenderNow(new List<Vector3> { p0, p1 });
        // first rebuild: at the origin, vertices in world coordinates
        Assert.Equal(Vector3.Zero, gen.transform.position);
        Assert.Equal(p0 + new Vector3(0, -0.13f, 1f), gen.vertices[0]);
        Assert.Equal(p0 + new Vector3(0, 0.13f, -1f), gen.vertices[2]);

        // the next segment is added where the beam is; the centre of the points is kept for the next line
        gen.RenderNow(new List<Vector3> { p0, p1, p2 });
        Assert.Equal(Vector3.Zero, gen.transform.position);
        Assert.Equal(p0 + new Vector3(0, -0.13f, 1f), gen.vertices[0]);
        Assert.Equal(p2 + new Vector3(0, 0.13f, 1f), gen.vertices[9]);
        Assert.Equal(new Vector3(3f, 2f, 0), gen.CenterPoint);
        Assert.Equal(12, gen.vertices.Count);
        Assert.Equal((8 * 3 - 4) * 3, gen.triangles.Count);
    }

    static readonly Vector3[] Corners = { new(0, -0.13f, 1f), new(0, 0.13f, 1f), new(0, 0.13f, -1f), new(0, -0.13f, -1f) };

    /// <summary>
    /// The growing beam must be the beam of the line as it stands: every ring at its point, the single-sided
    /// list in ring order, and the mesh holding each of its triangles both ways round.
    /// </summary>
    static void AssertBeamOf(MeshGenerator gen, IReadOnlyList<Vector3> line)
    {
        int n = line.Count;
        var mesh = gen.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal(4 * n, mesh.vertexCount);
        Assert.Equal(4 * n, gen.vertices.Count);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        var origin = gen.transform.position;
        for (int i = 0; i < n; i++)
            for (int c = 0; c < 4; c++)
            {
                var expected = line[i] + Corners[c];
                Assert.True(Vector3.Distance(expected, origin + mesh.vertices[4 * i + c]) < 1e-4f, $"ring {i} corner {c}: {origin + mesh.vertices[4 * i + c]}, not {expected}");
                Assert.Equal(mesh.vertices[4 * i + c], gen.vertices[4 * i + c]);
            }
        var single = new List<Vector3>(); var expectedTriangles = new List<int>();
        for (int i = 0; i < n; i++) gen.MakeCube(line[i], single, expectedTriangles, i, n - 1);
        Assert.Equal(expectedTriangles, gen.triangles);
        static IEnumerable<(int, int, int)> Tris(IReadOnlyList<int> t) => Enumerable.Range(0, t.Count / 3).Select(k => (t[3 * k], t[3 * k + 1], t[3 * k + 2]));
        var both = Tris(expectedTriangles).Concat(Tris(expectedTriangles).Select(t => (t.Item3, t.Item2, t.Item1)));
        Assert.Equal(both.OrderBy(t => t), Tris(mesh.triangles).OrderBy(t => t));
    }

    public enum LineChange { Append, MoveLast, AppendTwo, Shorter, OtherLine }

    [Theory]
    [InlineData(new[] { LineChange.Append, LineChange.Append, LineChange.Append })]
    [InlineData(new[] { LineChange.Append, LineChange.MoveLast, LineChange.Append, LineChange.MoveLast, LineChange.MoveLast })]
    [InlineData(new[] { LineChange.AppendTwo, LineChange.Append, LineChange.Shorter, LineChange.Append })]
    [InlineData(new[] { LineChange.Append, LineChange.Append, LineChange.OtherLine, LineChange.Append, LineChange.MoveLast })]
    public void TheGrowingBeamIsAlwaysTheBeamOfTheWholeLine(LineChange[] changes)
    {
        using var g = new TestGame();
        var gen = LooseGenerator(g);
        var line = new List<Vector3> { new(-2f, 1f, 0), new(-1.5f, 1.2f, 0) };
        gen.RenderNow(line);
        AssertBeamOf(gen, line);
        int k = 0;
        Vector3 Next() { k++; return line[^1] + new Vector3(0.45f, MathF.Sin(k) * 0.3f, 0); }
        foreach (var change in changes)
        {
            switch (change)
            {
                case LineChange.Append: line.Add(Next()); break;
                case LineChange.AppendTwo: line.Add(Next()); line.Add(Next()); break;
                case LineChange.MoveLast: line[^1] += new Vector3(0.1f, -0.2f, 0); break;
                case LineChange.Shorter: line.RemoveAt(line.Count - 1); line.RemoveAt(line.Count - 1); break;
                case LineChange.OtherLine: line = new List<Vector3> { new(3f, -1f, 0), new(3.5f, -0.5f, 0), new(4f, -1f, 0) }; break;
            }
            gen.RenderNow(line);
            AssertBeamOf(gen, line);
        }
    }

    [Fact]
    public void TheBeamDrawnByThePointerMatchesItsLineAtEveryFrameAndAfterAcceptance()
    {
        using var g = Level1();
        g.Press(-4f, -1.8f);
        // bends and uneven steps, so points come at uneven places
        for (int i = 1; i <= 30; i++)
        {
            g.MoveTo(-4f + 0.17f * i, -1.2f + 0.4f * MathF.Sin(i * 0.4f));
            Assert.False(g.Draw.IsDone, "the line met the ground");
            if (g.Drawer.points.Count >= 2) AssertBeamOf(g.Bridge, g.Drawer.points);
        }
        g.Release();
        Assert.True(g.Draw.IsDone);
        int n = g.Bridge.points.Count;
        var mesh = g.Bridge.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal(48 * n - 24, mesh.vertexCount);
        // the accepted beam is where the line was drawn: the first ring's first corner, flat-shaded
        var first = g.Bridge.points[0] + Corners[0];
        Assert.True(Vector3.Distance(first, g.Bridge.transform.position + mesh.vertices[0]) < 1e-4f);
    }

    [Fact]
    public void VerticalSegmentKeepsAnUprightRing()
    {
        using var g = new TestGame();
        var gen = LooseGenerator(g);
        gen.RenderNow(new List<Vector3> { new(0, 0, 0), new(0, 3f, 0) });
        var ring = gen.vertices.Take(4).ToList();
        Assert.All(ring, v => Assert.Equal(0f, v.X));
        Assert.Equal(new[] { -0.13f, 0.13f, 0.13f, -0.13f }, ring.Select(v => v.Y));
        Assert.Equal(new[] { 1f, 1f, -1f, -1f }, ring.Select(v => v.Z));
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 0, 2, 0 }, new float[] { 0, 0, 2, 0 })]
    [InlineData(new float[] { 0, 0, 1, 0, 2, 1 }, new float[] { 0, 0, 1, 0, 2, 1 })]
    [InlineData(new float[] { 0, 0, 1, 0 }, new float[] { 0, 0, 1, 0 })]
    [InlineData(new float[] { 0, 0, 1, 0, 2, 0, 3, 0 }, new float[] { 0, 0, 3, 0 })]
    public void RemoveColinearPoints(float[] xy, float[] expected)
    {
        using var g = new TestGame();
        var gen = LooseGenerator(g);
        gen.points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector3(xy[2 * i], xy[2 * i + 1], 0)).ToList();
        gen.RemoveColinearPoints();
        Assert.Equal(expected, gen.points.SelectMany(p => new[] { p.X, p.Y }));
    }
}

/// <summary>
/// The accepted beam's mass data, bit for bit: every outcome of a level depends on these floats, so a faster
/// way of making the body must give exactly the values the plain one gave.
/// </summary>
public class BeamMassTests
{
    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    static string MassData(TestGame g)
    {
        var body = g.Bridge.GetComponent<Rigidbody2D>();
        var c = body.centerOfMass;
        var at = string.Join(" ", new[] { body.mass, body.inertia, c.X, c.Y }.Select(Bits));
        // and where its first step takes it
        g.Frames(1);
        var w = body.worldCenterOfMass; var v = body.velocity;
        return at + " | " + string.Join(" ", new[] { w.X, w.Y, v.X, v.Y, body.angularVelocity }.Select(Bits));
    }

    /// <summary>A digest of every bit of the beam's mesh.</summary>
    internal static string MeshDigest(Mesh mesh)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.VertexSpan));
        hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.NormalSpan));
        hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.TriangleSpan));
        return $"{mesh.vertexCount} {mesh.triangleCount} {mesh.ColorSpan.Length} {Convert.ToHexString(hash.GetCurrentHash())[..16]}";
    }

    internal static void DrawHintLikeLine(TestGame g)
    {
        g.Drag(new Vector2(-1.8f, -1.8f), new Vector2(0f, -1.5f), new Vector2(2.5f, -1.8f));
        Assert.True(g.Draw.IsDone);
    }

    internal static void DrawLongCoil(TestGame g)
    {
        g.Press(3f, -1.8f);
        for (int k = 1; k <= 640; k++)
        {
            float a = 0.1f * k;
            g.MoveTo(3f + MathF.Sin(a) + 0.001f * k, -0.8f - MathF.Cos(a));
        }
        g.Release();
        Assert.True(g.Draw.IsDone);
        Assert.True(g.Bridge.points.Count > MeshGenerator.PiecesApartFrom);
    }

    /// <summary>
    /// The beams of a hint-like line and then a long coil, in one game, are the meshes they always were: the second
    /// line is drawn in the first one's kept buffers, which grow to it and are left as the coil's.
    /// </summary>
    [Fact]
    public void TheBeamsOfAHintLikeLineAndALongCoilAreTheMeshesTheyAlwaysWere()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        DrawHintLikeLine(g);
        var first = g.Bridge;
        var mesh = first.sceneObject.GetComponent<MeshFilter>().mesh;
        Assert.Equal("456 152 0 4A2F8D3A82394717", MeshDigest(mesh));
        g.StartLevel(1);
        Assert.True(first.isDestroyed);
        DrawLongCoil(g);
        Assert.Same(mesh, g.Bridge.sceneObject.GetComponent<MeshFilter>().mesh);
        Assert.Equal("6600 2200 0 63B7D16CDB125389", MeshDigest(mesh));
    }

    /// <summary>A generator alive beside the one holding the kept buffers draws its line in buffers of its own.</summary>
    [Fact]
    public void ASecondLivingBeamNeverSharesTheKeptBuffers()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        DrawHintLikeLine(g);
        var mesh = g.Bridge.meshOri;
        var digest = MeshDigest(mesh);
        var other = g.World.CreateObject("Second beam").AddComponent<MeshGenerator>();
        other.SetUp();
        other.RenderNow(new List<Vector3> { new(-3f, 1f, 0f), new(-2f, 1f, 0f), new(-1f, 1.2f, 0f) });
        Assert.NotSame(mesh, other.meshOri);
        Assert.NotSame(g.Bridge.triangles, other.triangles);
        Assert.Equal(digest, MeshDigest(mesh));
        Assert.Equal(3 * 4, other.meshOri.vertexCount);
        // once their holder is gone the next attempt's beam takes them, not the other generator
        g.StartLevel(1);
        g.Press(-1.8f, -1.8f);
        Assert.Same(mesh, g.Bridge.meshOri);
    }

    [Fact]
    public void AHintLikeLineGetsTheMassInertiaAndCentreItAlwaysHad()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        DrawHintLikeLine(g);
        Assert.Equal("3f199998 3f80060f bc859431 3c3db0f2 | 3ea74bdf bfd479be 00000000 bea76c8c be3b8e5c", MassData(g));
    }

    [Fact]
    public void ALongCoilGetsTheMassInertiaAndCentreItAlwaysHad()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        DrawLongCoil(g);
        Assert.Equal("41047adc 42d39c08 40552842 bf54fc18 | 40552842 bf566144 00000000 bea76c8c 427b0d17", MassData(g));
    }
}
