/*
 * Compares the collider shapes PreparedEdge makes while a line grows with those EdgeCollider2D
 * makes from the finished line alone. Points go in through Add, with Build called after each;
 * Keep(n) cuts the record back to its first n points, and changed points are then added again. The
 * result is handed to the collider through its prepared property, and the collider must end up
 * with the same fixtures whether or not the prepared ones still fit the accepted line.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Linewright.Runtime.Tests;

/// <summary>Boxes made ahead while a line is drawn give the body a build at acceptance would give it, bit for bit.</summary>
public class PreparedEdgeTests
{
    /// <summary>Straight stretches (merged into one box) between bends, points 0.42 apart.</summary>
    static List<Vector2> Line(int count, float wobble = 0f)
    {
        var line = new List<Vector2>();
        var p = new Vector2(-3f, 1f);
        float angle = 0f;
        for (int i = 0; i < count; i++)
        {
            line.Add(p);
            // The turn comes after the point is added, so points 6, 13, 20 and so on are the
            // corners. A wobble of 0.002 shifts points by only 0.42 × 0.002 = 0.00084, far below
            // the 0.01 merge tolerance; 0.03 shifts them by 0.0126, above it.
            if (i % 7 == 6) angle += 0.9f;
            p += 0.42f * new Vector2(MathF.Cos(angle), MathF.Sin(angle) + (i % 2 == 0 ? wobble : -wobble));
        }
        return line;
    }

    /// <summary>
    /// Turns the body's fixtures into text in list order, so a difference in shape, order or mass
    /// shows in the failure message. The R format round-trips floats, so equal text means equal
    /// values. Passing null for prepared gives the reference build.
    /// </summary>
    static List<string> Shapes(List<Vector2> line, PreparedEdge prepared, float radius = 0.05f)
    {
        using var world = new GameWorld();
        var edge = new EdgeCollider2D { points = line.ToList(), edgeRadius = radius, mergeTolerance = 0.01f, prepared = prepared };
        world.CreateObject("beam").AddComponent(edge);
        return edge.fixtures.Select(f => f.Shape switch
        {
            PolygonShape s => string.Join(" ", s.Vertices.Select(v => $"{v.X:R},{v.Y:R}")) + $" m{s.MassData.Mass:R}",
            CircleShape c => $"disc {c.Position.X:R},{c.Position.Y:R} {c.Radius:R}",
            _ => "?",
        }).ToList();
    }

    /// <summary>
    /// The last two make the prepared work stale: one point is moved after everything was built, or
    /// the collider asks for radius 0.08 where the boxes were made for 0.05.
    /// </summary>
    public enum Drawing { Appended, LastMovedEachTime, CutBackAndRedrawn, MiddlePointChangedAtTheEnd, OtherRadius }

    [Theory]
    [InlineData(Drawing.Appended)]
    [InlineData(Drawing.LastMovedEachTime)]
    [InlineData(Drawing.CutBackAndRedrawn)]
    [InlineData(Drawing.MiddlePointChangedAtTheEnd)]
    [InlineData(Drawing.OtherRadius)]
    public void BoxesMadeAheadAreTheBoxesOfTheLineAsAccepted(Drawing drawing)
    {
        var line = Line(60, wobble: 0.002f);
        var prepared = new PreparedEdge(0.05f, 0.01f);
        var drawn = new List<Vector2>();
        for (int i = 0; i < line.Count; i++)
        {
            if (drawing == Drawing.LastMovedEachTime && drawn.Count > 1)
            {
                // the last point first lands a little off, then is put right
                drawn[^1] += new Vector2(0.05f, -0.03f);
                prepared.Keep(drawn.Count - 1);
                prepared.Add(drawn[^1]);
                // Builds with the misplaced point on purpose, so that anything made from it must
                // be thrown away by the next Keep.
                prepared.Build();
                drawn[^1] = line[drawn.Count - 1];
                prepared.Keep(drawn.Count - 1);
                prepared.Add(drawn[^1]);
            }
            drawn.Add(line[i]);
            prepared.Add(line[i]);
            prepared.Build();
            if (drawing == Drawing.CutBackAndRedrawn && i == 40)
            {
                // At i = 40 there are 41 points; 30 are kept and points 30 to 40 are drawn again,
                // one Build each.
                drawn.RemoveRange(30, drawn.Count - 30);
                prepared.Keep(30);
                for (int k = 30; k <= i; k++) { drawn.Add(line[k]); prepared.Add(line[k]); prepared.Build(); }
            }
        }
        // Without this the comparison could pass with nothing made ahead, because both sides would
        // then be ordinary builds.
        Assert.True(prepared.Runs > 5, $"only {prepared.Runs} runs made ahead");
        var accepted = line.ToList();
        if (drawing == Drawing.MiddlePointChangedAtTheEnd) accepted[25] += new Vector2(0f, 0.2f);
        float radius = drawing == Drawing.OtherRadius ? 0.08f : 0.05f;
        Assert.Equal(Shapes(accepted, null, radius), Shapes(accepted, prepared, radius));
    }

    /// <summary>The fixtures made with the boxes become the body's own, set up as the collider sets up any fixture.</summary>
    [Fact]
    public void TheFixturesMadeAheadAreTheBodysWithTheCollidersSettings()
    {
        var line = Line(60, wobble: 0.002f);
        var prepared = new PreparedEdge(0.05f, 0.01f);
        foreach (var p in line) { prepared.Add(p); prepared.Build(); }
        // Read before the collider exists, because taking the fixtures over empties the list.
        var made = prepared.MadeFixtures();
        Assert.True(made.Count > 5, $"only {made.Count} fixtures made ahead");
        Assert.All(made, f => Assert.Null(f.Body));

        using var world = new GameWorld();
        var beam = world.CreateObject("beam");
        var body = beam.AddComponent<Rigidbody2D>();
        // Friction and bounciness are given only to the collider, so fixtures made earlier have to
        // receive them when they are taken over.
        var edge = new EdgeCollider2D { points = line.ToList(), edgeRadius = 0.05f, mergeTolerance = 0.01f, prepared = prepared, friction = 0.7f, bounciness = 0.1f };
        beam.AddComponent(edge);
        Assert.Equal(made, edge.fixtures.Take(made.Count));
        Assert.All(edge.fixtures, f =>
        {
            Assert.Same(body.link.body, f.Body);
            Assert.Same(edge, f.Tag);
            Assert.Equal((0.7f, 0.1f), (f.Friction, f.Restitution));
        });
        // No fixture may be attached twice, once as prepared and once by the collider's own build.
        Assert.Equal(edge.fixtures.Count, edge.fixtures.Distinct().Count());
        Assert.Empty(prepared.MadeFixtures()); // given once
    }

    [Fact]
    public void EachNewPointMakesAtMostOneBox()
    {
        var line = Line(400, wobble: 0.03f); // every segment its own box
        var prepared = new PreparedEdge(0.05f, 0.01f);
        int before = 0;
        foreach (var p in line)
        {
            prepared.Add(p);
            prepared.Build();
            // Zero is allowed as well: the first point, for one, has no segment yet and cannot
            // give a box.
            Assert.InRange(prepared.Runs - before, 0, 1);
            before = prepared.Runs;
        }
        Assert.True(prepared.Runs > 100, $"only {prepared.Runs} runs made ahead");
    }
}
