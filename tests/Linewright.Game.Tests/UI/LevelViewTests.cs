/*
 * Checks the camera's framing by projecting world points to the screen and listing whatever falls
 * outside the window. The theory sets one window shape, then starts the shipped levels one after
 * another and passes each to Outside. That method tests the cars, the flags, the driven ground and
 * the edges of the terrain, and returns one line of text per problem. The lines are gathered over
 * all levels, so one failed run names every level that needs attention.
 */
using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.UI;

/// <summary>Every shipped level, in windows of very different shapes, as the camera shows it at the start of an attempt.</summary>
public class LevelViewTests
{
    /// <summary>
    /// Changes the headless display's size, then runs two frames so that nothing is measured in the
    /// frame of the change itself.
    /// </summary>
    static void Resize(TestGame g, int w, int h)
    {
        var d = (HeadlessDisplay)g.World.Display;
        d.Width = w; d.Height = h;
        g.Frames(2);
    }

    /// <summary>
    /// Yields, in world space, the eight corners of each mesh's local bounds. Bits 0, 1 and 2 of i
    /// choose the minimum or maximum of X, Y and Z: i = 5 is maximum X, minimum Y, maximum Z.
    /// </summary>
    static IEnumerable<Vector3> MeshCorners(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var (min, max) = mesh.Bounds();
            for (int i = 0; i < 8; i++)
                yield return r.transform.TransformPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        }
    }

    static List<string> Outside(TestGame g, int level, int w, int h)
    {
        var cam = g.World.MainCamera;
        var problems = new List<string>();
        // A point behind the camera can still project to coordinates within the window, hence the
        // test on Z. Points exactly on the window's edge count as inside.
        bool Inside(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return s.Z > 0 && s.X >= 0 && s.X <= w && s.Y >= 0 && s.Y <= h;
        }
        var content = g.Map.content;
        var cars = content.GetComponentsInChildren<Car>().ToList();
        Assert.NotEmpty(cars);
        // A manager may lack either flag, so nulls are dropped before the flags are measured.
        var flags = content.GetComponentsInChildren<CarManager>()
            .SelectMany(m => new[] { m.endFlag, m.flagBlue }).Where(f => f != null).ToList();
        Assert.NotEmpty(flags);
        foreach (var car in cars)
            if (!MeshCorners(car.sceneObject).All(Inside)) problems.Add($"level {level}: car {car.name} at {car.transform.position.X:0.0}");
        foreach (var flag in flags)
            if (!MeshCorners(flag.sceneObject).All(Inside)) problems.Add($"level {level}: flag at {flag.position.X:0.0}");

        // the ground's top from the leftmost car to the rightmost flag is where the cars drive
        var keyX = cars.Select(c => c.transform.position.X).Concat(flags.Select(f => f.position.X)).ToList();
        float from = keyX.Min(), to = keyX.Max();
        var shapes = content.GetComponentsInChildren<SplineShape>().ToList();
        foreach (var shape in shapes)
        {
            var pts = shape.points.Select(p => shape.transform.TransformPoint(p)).ToList();
            // Points within 0.01 of the outline's lowest Y are taken as its underside, which may
            // lie off screen.
            float floor = pts.Min(p => p.Y);
            // Stops at the first hidden point, so each shape adds at most one line to the report.
            foreach (var p in pts.Where(p => p.Y > floor + 0.01f && p.X >= from && p.X <= to))
                if (!Inside(p)) { problems.Add($"level {level}: ground at ({p.X:0.0}, {p.Y:0.0})"); break; }
        }

        // ground made to run off both sides never shows its ends: at the window's sides the strips' far edge is still there
        var all = shapes.SelectMany(s => s.points.Select(p => s.transform.TransformPoint(p))).ToList();
        float left = all.Min(p => p.X), right = all.Max(p => p.X);
        // Only terrain reaching at least 20 units to both sides is held to this; shorter ground
        // may show its ends.
        if (left <= -20f && right >= 20f)
        {
            // Distance from the camera to the plane of the strips' far edge, as ScreenToWorldPoint
            // needs it.
            float back = MapGenerator.Depth - cam.transform.position.Z;
            // The highest ground at or left of the leftmost car; where there is none, the default
            // point gives height 0.
            float groundY = all.Where(p => p.X <= from).DefaultIfEmpty(new Vector3(0, 0, 0)).Max(p => p.Y);
            var sy = cam.WorldToScreenPoint(new Vector3(0, groundY, MapGenerator.Depth)).Y;
            var l = cam.ScreenToWorldPoint(new Vector3(0, sy, back));
            var r = cam.ScreenToWorldPoint(new Vector3(w, sy, back));
            if (l.X < left || r.X > right) problems.Add($"level {level}: the terrain's ends show (view {l.X:0.0} … {r.X:0.0}, terrain {left:0.0} … {right:0.0})");
        }
        // nor its bottom, in a tall window
        float bottom = all.Min(p => p.Y);
        // The world point at the middle of the window's lower edge, taken in the plane z = 0.
        var low = cam.ScreenToWorldPoint(new Vector3(w / 2f, 0, -cam.transform.position.Z));
        if (low.Y < bottom) problems.Add($"level {level}: the terrain's bottom shows (view from {low.Y:0.0}, terrain from {bottom:0.0})");
        return problems;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 300)]
    [InlineData(300, 1000)]
    public void EveryLevelsCarsFlagsAndGroundAreInView(int w, int h)
    {
        using var g = new TestGame();
        Resize(g, w, h);
        var problems = new List<string>();
        for (int level = 1; level <= TestGame.Shipped; level++)
        {
            g.StartLevel(level);
            problems.AddRange(Outside(g, level, w, h));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
