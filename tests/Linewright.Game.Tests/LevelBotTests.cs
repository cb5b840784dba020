/*
 * Plays levels with LevelBot and checks the outcome and the stored progress. Each shipped level
 * must be won when its hint is drawn and lost when nothing is drawn, which shows that it is
 * solvable and not trivial. Further tests repeat a level to compare two runs, play several levels
 * in one session, and start the bot before any frame has run.
 */
using Linewright.Game.Bot;
using Linewright.Game.Flow;

namespace Linewright.Game.Tests;

public class LevelBotTests
{
    /// <summary>
    /// Yields the numbers 1 to ShippedLevels inclusive, so an added level gets its own win and loss
    /// cases without a change here.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 1; i <= TestGame.ShippedLevels; i++) d.Add(i);
        return d;
    }

    [Fact]
    public void TheShippedLevelsSetTheLevelCount()
    {
        using var g = new TestGame(shippedLevels: true);
        Assert.True(TestGame.ShippedLevels >= 30);
        Assert.Equal(TestGame.ShippedLevels, g.Levels.GetTotalLevel(0));
        // the line is written only when fewer levels ship than the game has room for
        if (TestGame.ShippedLevels < 275) Assert.True(g.LogHas($"LEVEL MANAGER: {TestGame.ShippedLevels} levels ship in this build"));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void HintDrawingWinsTheLevel(int level)
    {
        using var g = new TestGame(shippedLevels: true);
        var outcome = new LevelBot(g.Session).Play(level, drawHint: true);
        Assert.True(outcome.won, outcome.ToString());
        Assert.True(PrefInfo.IsLevelPassed(level, GameMode.DrawBridge));
        // Winning level n must also open n + 1. For the last shipped level this asks about a
        // number beyond the shipped range.
        Assert.True(PrefInfo.IsLevelOpenned(level + 1, GameMode.DrawBridge));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void NoLineLosesTheLevel(int level)
    {
        using var g = new TestGame(shippedLevels: true);
        var outcome = new LevelBot(g.Session).Play(level, drawHint: false);
        Assert.False(outcome.won, outcome.ToString());
        // Not winning is not enough: a run that ended undecided, or was lost without a known
        // cause, must fail as well.
        Assert.NotEqual("no decision", outcome.reason);
        Assert.NotEqual("unknown", outcome.reason);
        Assert.False(PrefInfo.IsLevelPassed(level, GameMode.DrawBridge));
    }

    static (LevelOutcome outcome, int decidedAt) PlayOnce(int level, bool hint)
    {
        using var g = new TestGame();
        var bot = new LevelBot(g.Session);
        int decidedAt = -1;
        // The check for a negative value keeps the first frame in which the level is done; -1
        // remains if it never is.
        bot.Observer = f => { if (decidedAt < 0 && GameController.Instance.isLevelDone) decidedAt = f; };
        // Tuple elements are evaluated left to right, so Play has finished and the observer has
        // set decidedAt before it is read. Swapping the two would return -1 each time.
        return (bot.Play(level, hint), decidedAt);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(12, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void OutcomeIsTheSameOnTwoRuns(int level, bool hint)
    {
        var a = PlayOnce(level, hint);
        var b = PlayOnce(level, hint);
        Assert.Equal(a.outcome, b.outcome);
        // same frame of decision too: nothing in the run depends on the clock
        Assert.Equal(a.decidedAt, b.decidedAt);
    }

    [Fact]
    public void LevelsPlayedInOneSessionAreWonInTurn()
    {
        using var g = new TestGame();
        var results = new LevelBot(g.Session).PlayRange(1, 4, drawHint: true);
        Assert.All(results, r => Assert.True(r.won, r.ToString()));
        // Winning 1 to 4 opens level 5, so five levels are unlocked.
        Assert.Equal(5, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
    }

    [Fact]
    public void TheBotCanPlayTheMomentTheGameHasStarted()
    {
        // no frame has run yet: the home screen must not open over the level afterwards
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        Assert.True(new LevelBot(session).Play(1, drawHint: true).won);
    }
}
