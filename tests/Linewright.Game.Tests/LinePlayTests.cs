/*
 * Plays lines given as points and checks what the game decides, first through LevelBot and then
 * through the rows of a line file. PlayLine sets the level up afresh, draws the line with the
 * pointer and returns either a win or the reason for the loss, with Refused for a line that never
 * began. LineFile.Parse turns text into numbered rows, good or bad, and Program.PlayLines plays
 * them and prints one result for each. LevelInfo is tested beside them, since it describes the
 * same set-up that a line is drawn on.
 */
using System.Numerics;
using System.Text.Json;
using Linewright.Game.Bot;
using Linewright.Game.Flow;

namespace Linewright.Game.Tests;

/// <summary>The bot's one line through the pointer, the level description, and the --play-lines file.</summary>
public class LinePlayTests
{
    /// <summary>
    /// Points are parted by single spaces and read with the invariant culture, so "-2.3" means the
    /// same on a machine that writes decimals with a comma. A malformed point throws, unlike in
    /// LineFile, which reports it.
    /// </summary>
    static List<Vector2> Line(string points) => points.Split(' ').Select(p =>
    {
        var xy = p.Split(',');
        return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
    }).ToList();

    /// <summary>
    /// The last value is "won" or the reason of the loss. The rows on one level differ only in
    /// their line, so the outcome can be traced to the points: on level 28 a middle point at
    /// -2,-2.4 makes the difference between spikes and a win.
    /// </summary>
    [Theory]
    [InlineData(1, "-2.3,-2.05 -2.1,-1.9 2.3,-1.95", "won")]
    [InlineData(1, "-2.3,-2.05 -1.0,-2.0", "fall")]
    [InlineData(28, "-2.2,-2.55 0.5,-2.5", "spikes")]
    [InlineData(28, "-2.2,-2.55 -2,-2.4 1.4,-2.45", "won")]
    [InlineData(20, "-2.5,-2.05 0.3,-2.2", "pedestrian")]
    [InlineData(1, "0,3 2,3", LevelBot.Refused)]
    // a line must begin where it is pressed: dragging from the sky into the ground begins nothing
    [InlineData(1, "-2.3,1 -2.3,-2.5 2,-2.2", LevelBot.Refused)]
    // a line begins on the surface: a press on the earth's face just below the top edge draws the same
    // bridge, one deep in the earth is refused (dragged out, it would only begin far from the press)
    [InlineData(1, "-2.3,-2.6 -2.1,-1.9 2.3,-1.95", "won")]
    [InlineData(1, "-2.3,-3.2 -2.1,-1.9 2.3,-1.95", LevelBot.Refused)]
    [InlineData(1, "-4,-6 -2.1,-1.9 2.3,-1.95", LevelBot.Refused)]
    public void ALineIsPlayedThroughThePointerToTheGamesDecision(int level, string points, string expected)
    {
        using var g = new TestGame();
        var outcome = new LevelBot(g.Session).PlayLine(level, Line(points));
        // Folds the two parts of the outcome into one text, because a reason is compared only when
        // the line did not win.
        Assert.Equal(expected, outcome.won ? "won" : outcome.reason);
        Assert.Equal(level, outcome.level);
        // A refusal is also reported as not won, so the state of the game is checked to tell it
        // from a real loss, where the level is done.
        if (expected == LevelBot.Refused)
        {
            // nothing was drawn, nothing decided: the cars still wait for a line
            Assert.False(g.Game.isLevelDone);
            Assert.False(g.Draw.IsDone);
            Assert.Empty(g.Drawer.points);
        }
        else Assert.True(g.Game.isLevelDone);
    }

    [Fact]
    public void EachLineGetsAFreshSetUpAndTheSameLineTheSameDecisionFrame()
    {
        // One game and one bot serve all four attempts, so that anything left over from one would
        // reach the next.
        using var g = new TestGame();
        var bot = new LevelBot(g.Session);
        var hint = Line("-2.2,-2.55 -2,-2.4 1.4,-2.45");
        var first = bot.PlayLine(28, hint);
        // Read at once, because the next PlayLine replaces it.
        int frames = bot.LastAttemptFrames;
        // counted with no observer too: the wait, the drag and the drive
        Assert.True(frames > 60 + 36, $"{frames} frames");
        // a lost attempt and a refused one in between leave nothing behind for the next
        Assert.False(bot.PlayLine(28, Line("-2.2,-2.55 0.5,-2.5")).won);
        // This line runs through the sky and is refused, so the bot also has to recover from an
        // attempt that never came to a decision.
        Assert.Equal(LevelBot.Refused, bot.PlayLine(28, Line("0,4 1,4")).reason);
        var again = bot.PlayLine(28, hint);
        Assert.True(first.won && again.won);
        // An equal frame count is stricter than an equal result: it shows that the wait, the drag
        // and the drive all ran the same again.
        Assert.Equal(frames, bot.LastAttemptFrames);
        // Four set-ups have gone by and only one drawing control is left, so no earlier clone
        // still reads the pointer.
        Assert.Single(g.Map.transform.sceneObject.GetComponentsInChildren<Drawing.DrawControl>(false));
    }

    [Fact]
    public void TheLevelInfoDescribesWhatTheGameSetsUp()
    {
        using var g = new TestGame();
        // The test starts no level itself. Read sets up level 12 in the session, which is why
        // g.Map can be compared with the result below.
        var info = LevelInfo.Read(g.Session, 12);
        Assert.NotNull(info);
        // The bot's path has a third coordinate that the level description drops.
        Assert.Equal(LevelBot.HintPath(g.Map).Select(p => new Vector2(p.X, p.Y)), info.hint);
        Assert.True(info.OnDrawable(info.hint[0]));
        Assert.False(info.OnDrawable(new Vector2(0, 5)));
        // No limit is null and not 0, and the JSON below keeps the property with a null value
        // instead of leaving it out.
        Assert.Null(info.inkLimit);
        // The view is packed into four numbers: X left, Y bottom, Z right and W top. Points on the
        // border count as outside.
        bool InView(Vector2 p) => p.X > info.view.X && p.X < info.view.Z && p.Y > info.view.Y && p.Y < info.view.W;
        Assert.All(info.cars.Concat(info.flags), p => Assert.True(InView(p), $"{p} is outside the view {info.view}"));
        Assert.NotEmpty(info.cars);
        Assert.NotEmpty(info.flags);
        Assert.Contains(info.grounds, gr => gr.Drawable);
        // the car stands on drawable ground
        var top = info.DrawableTopBelow(info.cars[0].X, info.cars[0].Y);
        Assert.NotNull(top);
        // The car's position lies above the surface it stands on, hence a range from 0 to 1.5 and
        // not equality.
        Assert.InRange(info.cars[0].Y - top.Value, 0f, 1.5f);

        using var doc = JsonDocument.Parse(info.ToJson());
        var root = doc.RootElement;
        Assert.Equal(12, root.GetProperty("level").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("inkLimit").ValueKind);
        Assert.Equal(info.hint.Count, root.GetProperty("hint").GetArrayLength());
        Assert.Equal(540, root.GetProperty("view").GetProperty("width").GetInt32());
        // Fewer than three points could not enclose any ground.
        Assert.All(root.GetProperty("grounds").EnumerateArray(), e => Assert.True(e.GetProperty("outline").GetArrayLength() >= 3));
    }

    /// <summary>
    /// Each row has one thing wrong, and the text names the part at fault. The level is checked for
    /// being a number and then for its range. "5 1,2 3" has enough parts, so it fails on the '3'
    /// and not on the count. NaN and 1e3 are refused although a plain float parse can read both.
    /// </summary>
    [Theory]
    [InlineData("x 1,2 3,4", "'x' is not a level number")]
    [InlineData("-3 1,2 3,4", "'-3' is not a level number")]
    [InlineData("0 1,2 3,4", "level 0 is not one of 1-30")]
    [InlineData("31 1,2 3,4", "level 31 is not one of 1-30")]
    [InlineData("5 1,2", "a line needs at least two points")]
    [InlineData("5", "a line needs at least two points")]
    [InlineData("5 1,2 3", "'3' is not a point x,y")]
    [InlineData("5 1,2 3,4,5", "'3,4,5' is not a point x,y")]
    [InlineData("5 1,2 NaN,4", "'NaN,4' is not a point x,y")]
    [InlineData("5 1,2 1e3,4", "'1e3,4' is not a point x,y")]
    [InlineData("5 1;2 3,4", "'1;2' is not a point x,y")]
    public void ABadRowSaysWhy(string row, string why)
    {
        var rows = LineFile.Parse(row, shippedLevels: 30);
        // A bad row is returned with its error and not thrown or dropped, so the rows after it can
        // still be played.
        var r = Assert.Single(rows);
        Assert.False(r.ok);
        Assert.Equal(why, r.error);
        // A bad row is never played, so Describe gets no outcome and must do without one.
        Assert.Equal($"row 1: bad row ({why})", LineFile.Describe(r, null));
    }

    [Fact]
    public void RowsAreNumberedByTheirLineAndReadWhateverTheSpacing()
    {
        // The comment and the blank line give no rows but still count, so the first row is number
        // 3. The text mixes double spaces, a tab, both kinds of line ending, leading and trailing
        // spaces and a plus sign.
        var rows = LineFile.Parse("# a comment\n\n12  -3.4,-2.05\t0.2,-1.9 3.4,-1.95\r\n  3 -1,-2 +1.5,-2.5  \n", shippedLevels: 30);
        Assert.Equal(new[] { 3, 4 }, rows.Select(r => r.number));
        Assert.All(rows, r => Assert.True(r.ok, r.error));
        Assert.Equal(new[] { new Vector2(-3.4f, -2.05f), new Vector2(0.2f, -1.9f), new Vector2(3.4f, -1.95f) }, rows[0].points);
        Assert.Equal(new Vector2(1.5f, -2.5f), rows[1].points[1]);
    }

    [Fact]
    public void PlayLinesPrintsOneLinePerRowInOrderAndExitsZero()
    {
        var file = Path.Combine(Path.GetTempPath(), "linewright-lines-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        // Covers a win, an unreadable row, a refused line and a loss, and ends with a win to show
        // that play goes on after all of them.
        File.WriteAllText(file, "28 -2.2,-2.55 -2,-2.4 1.4,-2.45\nbad row here\n1 0,3 2,3\n28 -2.2,-2.55 0.5,-2.5\n1 -2.3,-2.05 -2.1,-1.9 2.3,-1.95\n");
        try
        {
            var output = new StringWriter();
            int code = Linewright.Program.PlayLines(new Linewright.CommandLine(), file, 30, output, TestGame.FixtureLibrary);
            // Lost, refused and bad rows are results to print, so the exit code stays 0 as long as
            // the file could be read.
            Assert.Equal(0, code);
            Assert.Equal(new[]
            {
                "row 1 level 28: won",
                "row 2: bad row ('bad' is not a level number)",
                "row 3 level 1: lost (refused)",
                "row 4 level 28: lost (spikes)",
                "row 5 level 1: won",
            }, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void AnUnreadableLineFileExitsTwo()
    {
        var output = new StringWriter();
        // Neither the file nor its folder exists, so this also covers a path that fails before the
        // file itself.
        var missing = Path.Combine(Path.GetTempPath(), "linewright-none-" + Guid.NewGuid().ToString("N"), "lines.txt");
        Assert.Equal(2, Linewright.Program.PlayLines(new Linewright.CommandLine(), missing, 30, output));
        // a folder is not a file either
        Assert.Equal(2, Linewright.Program.PlayLines(new Linewright.CommandLine(), Path.GetTempPath(), 30, output));
        // Nothing may reach the output that carries the results, so a reader of it never takes an
        // error for a row.
        Assert.Equal("", output.ToString());
    }
}
