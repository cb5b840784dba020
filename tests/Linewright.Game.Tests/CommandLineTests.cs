/*
 * Pins down which command lines are accepted and what they turn into. CommandLine.Parse reports a
 * bad value or a forbidden combination through its error field instead of throwing, and leaves
 * that field null on success. Level numbers are checked in a second step, CheckLevels, because
 * Parse is not told how many levels ship. So a line can parse cleanly and still be refused
 * afterwards.
 */
namespace Linewright.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows sit at the edges of each format. Signs and spaces are not tolerated in numbers
    /// (+1-2, \" 5\"), ranges start at level 1 and may not run backwards, 2147483648 is one more
    /// than an int holds, and 1e400 is beyond a double. 100x100 is well formed but too small a
    /// window.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--smoke", "")]
    [InlineData("--play-hints", "0-3")]
    [InlineData("--play-hints", "5-2")]
    [InlineData("--play-hints", "+1-2")]
    [InlineData("--play-hints", "1-99999999999")]
    [InlineData("--bench-frames", " 5")]
    [InlineData("--window-size", "100x100")]
    [InlineData("--window-size", "540x")]
    [InlineData("--clock", "")]
    [InlineData("--clock", "2025-03-01 23:59")]
    [InlineData("--clock", "03/01/2025")]
    [InlineData("--clock", "2025-02-30T00:00")]
    [InlineData("--clock", "2025-03-01T24:00")]
    [InlineData("--clock", "2025-03-01T23:59:00,")]
    [InlineData("--clock", "2025-03-01T23:59:00,rate=0")]
    [InlineData("--clock", "2025-03-01T23:59:00,rate=-2")]
    [InlineData("--clock", "2025-03-01T23:59:00,rate=NaN")]
    [InlineData("--clock", "2025-03-01T23:59:00,rate=1e400")]
    [InlineData("--clock", "2025-03-01T23:59:00,speed=60")]
    [InlineData("--clock", "2025-03-01T23:59:00,rate=60,rate=2")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--script", "")]
    [InlineData("--script", "  ")]
    [InlineData("--level-info", "0")]
    [InlineData("--level-info", "x")]
    [InlineData("--level-info", "")]
    [InlineData("--play-lines", "")]
    [InlineData("--contact-sheet", " ")]
    public void BadValuesAreRefused(string option, string value)
    {
        var c = CommandLine.Parse(new[] { option, value });
        Assert.False(string.IsNullOrEmpty(c.error), $"{option} '{value}' was accepted");
    }

    /// <summary>
    /// Parse accepts these ranges, since they are well formed. With 30 levels, 30-31 is refused for
    /// its end alone, while 7-7 is a valid range of one level. The error must name the range that
    /// can be played.
    /// </summary>
    [Theory]
    [InlineData("1-999", true)]
    [InlineData("2147483647-2147483647", true)]
    [InlineData("30-31", true)]
    [InlineData("1-30", false)]
    [InlineData("7-7", false)]
    public void ARangeBeyondTheShippedLevelsIsOneError(string range, bool refused)
    {
        var c = CommandLine.Parse(new[] { "--play-hints", range });
        Assert.Null(c.error);
        var error = c.CheckLevels(30);
        Assert.Equal(refused, error != null);
        if (refused) Assert.Contains("1-30", error);
    }

    [Theory]
    [InlineData("--level-info", "3", "--play-hints", "1-2")]
    [InlineData("--play-lines", "rows.txt", "--play-none", "1-2")]
    [InlineData("--level-info", "3", "--play-lines", "rows.txt")]
    [InlineData("--contact-sheet", "sheet.png", "--headless", null)]
    [InlineData("--contact-sheet", "sheet.png", "--smoke", "shots")]
    public void ModesThatExcludeEachOtherAreRefused(string a, string av, string b, string bv)
    {
        // --headless takes no value, so its row carries null, which is dropped here to leave three
        // arguments.
        var args = new[] { a, av, b, bv }.Where(x => x != null).ToArray();
        Assert.False(string.IsNullOrEmpty(CommandLine.Parse(args).error), string.Join(" ", args));
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void LevelInfoOfALevelThatDoesNotShipIsRefused(int level, bool refused)
    {
        var c = CommandLine.Parse(new[] { "--level-info", level.ToString() });
        Assert.Null(c.error);
        // --level-info turns headless on by itself, without the option being given.
        Assert.True(c.headless);
        Assert.Equal(refused, c.CheckLevels(30) != null);
    }

    /// <summary>
    /// Parse keeps the requested window size as it is, without shrinking it. The relative folder
    /// becomes a full path during parsing, so a later change of the working directory cannot
    /// redirect it.
    /// </summary>
    [Fact]
    public void AHugeWindowIsAcceptedForFittingAndFoldersAreResolvedAtOnce()
    {
        var c = CommandLine.Parse(new[] { "--window-size", "100000x100000", "--data-dir", "some/where" });
        Assert.Null(c.error);
        Assert.Equal((100000, 100000), (c.windowWidth, c.windowHeight));
        Assert.True(Path.IsPathRooted(c.dataDir));
    }

    /// <summary>
    /// Seconds may be left out or carry a fraction, and the rate is 1 when none is given. The
    /// offset is kept as well as the instant.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01T23:59:00Z", "2025-03-01T23:59:00+00:00", 1)]
    [InlineData("2025-03-01T23:59:00Z,rate=60", "2025-03-01T23:59:00+00:00", 60)]
    [InlineData("2025-03-01T23:59+02:00,rate=0.5", "2025-03-01T23:59:00+02:00", 0.5)]
    [InlineData("2025-03-01T23:59:30.25-05:00", "2025-03-01T23:59:30.25-05:00", 1)]
    public void TheClockTakesAMomentAndARate(string text, string moment, double rate)
    {
        var c = CommandLine.Parse(new[] { "--clock", text });
        Assert.Null(c.error);
        Assert.Equal(DateTimeOffset.Parse(moment, System.Globalization.CultureInfo.InvariantCulture), c.clockStart);
        Assert.Equal(rate, c.clockRate);
    }

    [Theory]
    [InlineData("2025-03-01T23:59:00")]
    [InlineData("2025-03-01T23:59")]
    [InlineData("2025-03-01")]
    public void AMomentWithoutAZoneIsLocalTime(string text)
    {
        var c = CommandLine.Parse(new[] { "--clock", text });
        Assert.Null(c.error);
        var local = DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(local, c.clockStart.Value.DateTime);
        // The offset is looked up for the given date, not for today, since daylight saving can
        // make the two differ.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(local), c.clockStart.Value.Offset);
    }

    /// <summary>
    /// The script option comes first in each row and both values are valid on their own, so the
    /// error can only come from the combination.
    /// </summary>
    [Theory]
    [InlineData("--play-hints", "1-2")]
    [InlineData("--play-none", "1-2")]
    [InlineData("--bench-frames", "10")]
    [InlineData("--smoke", "shots")]
    public void AScriptRunsAlone(string option, string value)
    {
        var c = CommandLine.Parse(new[] { "--script", "check.txt", option, value });
        Assert.False(string.IsNullOrEmpty(c.error), $"--script with {option} was accepted");
    }

    /// <summary>
    /// A clock and a seed are the options that may accompany a script, as they set up the run and
    /// do not choose another mode.
    /// </summary>
    [Fact]
    public void AScriptIsHeadlessAndItsFileResolvedAtOnce()
    {
        var c = CommandLine.Parse(new[] { "--script", "docs/scripts/check.txt", "--clock", "2025-03-01", "--seed", "7" });
        Assert.Null(c.error);
        Assert.True(c.headless);
        Assert.True(Path.IsPathRooted(c.scriptFile));
    }
}
