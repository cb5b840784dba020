namespace Linewright.Game.Tests;

public class CommandLineTests
{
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
    public void BadValuesAreRefused(string option, string value)
    {
        var c = CommandLine.Parse(new[] { option, value });
        Assert.False(string.IsNullOrEmpty(c.error), $"{option} '{value}' was accepted");
    }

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

    [Fact]
    public void AHugeWindowIsAcceptedForFittingAndFoldersAreResolvedAtOnce()
    {
        var c = CommandLine.Parse(new[] { "--window-size", "100000x100000", "--data-dir", "some/where" });
        Assert.Null(c.error);
        Assert.Equal((100000, 100000), (c.windowWidth, c.windowHeight));
        Assert.True(Path.IsPathRooted(c.dataDir));
    }
}
