/*
 * Drives the level flow in a headless TestGame and checks play counts, saved progress, analytics
 * events, adverts and the order of random levels. Most tests start a level, report a win or a loss
 * straight to the GameController and then step frames, because the delayed routines only advance
 * while frames run. Prefs, PrefInfo, MixArray and the service doubles are reached through static
 * members that name no game, so each test builds its TestGame before it touches them. Tests of a
 * relaunch open two games in turn on one data folder, and the second sees what the first stored.
 */
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests;

public class GameFlowTests
{
    /// <summary>
    /// A running total, so the tests that check adverts take a reading first and compare the
    /// difference.
    /// </summary>
    static int Interstitials => ServiceDoubles.Ads.Interstitials;
    // the flow's events: a fresh installation's start-up also reports its remote variants (tested with remote configuration)
    static List<string> Events => ServiceDoubles.Analytics.Sent.Where(e => !e.StartsWith("USER_AB_18_")).ToList();

    // the win routine waits 0.25 + 1.5 s, then one frame before the bookkeeping
    static void RunWinRoutine(TestGame g) => g.Seconds(2f);

    /// <summary>
    /// Both launches share one folder, so the second starts from what the first stored: FirstLogin
    /// stays 1 while FIRSTSESSION goes from 1 to 0. The default of -1 tells a key that was never
    /// written from a stored 0.
    /// </summary>
    [Fact]
    public void FirstLaunchThenSecondLaunch()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path))
        {
            Assert.Equal(1, Prefs.GetInt("FirstLogin", -1));
            Assert.Equal(1, Prefs.GetInt("FIRSTSESSION", -1));
            Assert.True(PrefInfo.IsLevelOpenned(1, GameMode.DrawBridge));
            // nothing is loaded before Start is pressed
            Assert.Null(g.Map);
        }
        using (var g = new TestGame(dir.Path))
        {
            Assert.Equal(1, Prefs.GetInt("FirstLogin", -1));
            Assert.Equal(0, Prefs.GetInt("FIRSTSESSION", -1));
        }
    }

    /// <summary>
    /// InitStart loads the highest open level, which is level 1 on a fresh installation. Comparing
    /// the whole event list also proves that nothing else was sent.
    /// </summary>
    [Fact]
    public void StartPlaysLevelOneAndSendsItsEvent()
    {
        using var g = new TestGame();
        g.Game.InitStart();
        g.Frames(3);
        Assert.Equal(1, g.Game.currentLevel);
        Assert.Equal("Level 1", g.Map.name);
        Assert.Equal(1, g.Map.level);
        Assert.Equal(new[] { "LEVEL_001" }, Events);
        Assert.True(g.Game.isPlaying);
        Assert.False(g.Game.isLevelDone);
        Assert.True(g.LogHas("SET UP GAME 1 DrawBridge"));
        Assert.True(g.LogHas("LEVEL MANAGER: 1 mode 0"));
    }

    /// <summary>
    /// The regime changes only the prefix of the event, and the number is padded to three digits:
    /// level 7 gives LEVEL_007 in sequence and RANDOM_LEVEL_007 at random.
    /// </summary>
    [Theory]
    [InlineData(7, "LEVEL_007", false)]
    [InlineData(12, "LEVEL_012", false)]
    [InlineData(7, "RANDOM_LEVEL_007", true)]
    public void SetUpEventNamesFollowTheRegime(int level, string expected, bool random)
    {
        using var g = new TestGame();
        // Set before StartLevel, because the event is sent while the level starts.
        g.Levels.isRandom = random;
        g.StartLevel(level);
        Assert.Equal(expected, Events.Last());
    }

    /// <summary>
    /// The 0.7 s delay is bracketed: at 0.6 s nothing has changed, and at 0.8 s the retry has run
    /// and one interstitial was shown. The LevelMap object survives a retry but its content is a
    /// new clone, so references into the old content must be fetched again.
    /// </summary>
    [Fact]
    public void LossRetriesTheSameMapAfterItsDelayWithAnInterstitial()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var map = g.Map;
        var firstClone = map.content;
        int plays = g.Game.playCount, ads = Interstitials;

        g.Game.GameOver(0.7f);
        Assert.True(g.Game.isLevelDone);
        Assert.False(g.Game.isPlaying);
        g.Seconds(0.6f);
        Assert.Equal(plays, g.Game.playCount);
        Assert.Equal(ads, Interstitials);

        g.Seconds(0.2f);
        Assert.Equal(plays + 1, g.Game.playCount);
        Assert.Equal(ads + 1, Interstitials);
        Assert.Same(map, g.Map);
        Assert.NotSame(firstClone, map.content);
        Assert.False(g.Game.isLevelDone);
        Assert.Equal(2, Events.Count(e => e == "LEVEL_001"));
    }

    [Fact]
    public void FallingCarLosesAndTheLevelStartsAgain()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        // start the car with no bridge: it drives into the gap
        g.Draw.TriggerCar();
        // Read before the car falls, so that the retry shows as a rise. RunUntil then gets 7 s for
        // the loss and 1 s for the retry, and a false result fails the test.
        int plays = g.Game.playCount;
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 7f));
        Assert.False(g.Game.lastDecisionWasWin);
        Assert.Equal("fall", g.Game.lossCause);
        Assert.True(g.Session.RunUntil(() => g.Game.playCount > plays, 1f));
        Assert.Equal(1, g.Game.currentLevel);
        Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
    }

    /// <summary>
    /// FinishLevel gives the ticket at once but saves progress later. At 1.5 s, short of the 1.75 s
    /// the routine waits, level 1 is not yet passed and no win screen has opened; two more seconds
    /// complete it and the unlocked count goes from 1 to 2.
    /// </summary>
    [Fact]
    public void FirstWinOpensTheNextLevelAndCountsIt()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        int ads = Interstitials;
        g.Game.FinishLevel(0.25f);
        Assert.True(g.Game.isLevelDone);
        Assert.Equal(1, ServiceDoubles.Ticket.Gains);
        // the bookkeeping waits for the win screen
        g.Seconds(1.5f);
        Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
        Assert.Equal(0, g.WinScreens);

        RunWinRoutine(g);
        Assert.Equal(1, g.WinScreens);
        Assert.Equal(ads + 1, Interstitials);
        Assert.True(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
        Assert.True(PrefInfo.IsLevelOpenned(2, GameMode.DrawBridge));
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
        Assert.False(g.Levels.isRandom);
    }

    /// <summary>
    /// The second win of level 1 is booked under GainsAgain instead of Gains, and the unlocked
    /// count stays at 2. Level 2 is open by then but must not become passed.
    /// </summary>
    [Fact]
    public void WinningAPassedLevelAgainCountsNothingNew()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        g.Game.FinishLevel(0.25f);
        RunWinRoutine(g);
        g.Game.Retry();
        g.Frames(3);
        g.Game.FinishLevel(0.25f);
        RunWinRoutine(g);
        Assert.Equal(1, ServiceDoubles.Ticket.Gains);
        Assert.Equal(1, ServiceDoubles.Ticket.GainsAgain);
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
        Assert.False(PrefInfo.IsLevelPassed(2, GameMode.DrawBridge));
    }

    public enum Report { Win, Loss }

    /// <summary>
    /// Both reports arrive before any frame runs, so the second one meets an attempt that is
    /// decided but whose routine is still waiting. Loss then Win must give one retry, no win
    /// screen, no ticket and a count of 1; Win then Loss must give one win screen, one ticket, no
    /// retry and a count of 2.
    /// </summary>
    [Theory]
    [InlineData(Report.Loss, Report.Win)]
    [InlineData(Report.Win, Report.Loss)]
    [InlineData(Report.Loss, Report.Loss)]
    [InlineData(Report.Win, Report.Win)]
    public void OnlyTheFirstDecisionOfAnAttemptCounts(Report first, Report second)
    {
        using var g = new TestGame();
        g.StartLevel(1);
        int plays = g.Game.playCount;
        void Send(Report r) { if (r == Report.Win) g.Game.FinishLevel(0.25f); else g.Game.GameOver(0.7f); }
        Send(first);
        Send(second);
        Assert.Equal(first == Report.Win, g.Game.lastDecisionWasWin);
        RunWinRoutine(g);
        // A few more frames, so that a second routine would have time to show in the counts.
        g.Frames(5);

        bool won = first == Report.Win;
        Assert.Equal(won, PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
        Assert.Equal(won ? 1 : 0, g.WinScreens);
        Assert.Equal(won ? 1 : 0, ServiceDoubles.Ticket.Gains);
        // a loss retries exactly once, a win never
        Assert.Equal(won ? plays : plays + 1, g.Game.playCount);
        Assert.Equal(won ? 2 : 1, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
    }

    /// <summary>
    /// Without a stored setting the review comes after level 5. The first NextLevel makes the offer
    /// and stores Rate as 1; winning level 5 again adds no offer, and both times the player goes on
    /// to level 6.
    /// </summary>
    [Fact]
    public void ReviewIsOfferedOnceAfterLevelFive()
    {
        using var g = new TestGame();
        g.StartLevel(5);
        g.Game.FinishLevel(0.25f);
        RunWinRoutine(g);
        g.Game.NextLevel();
        g.Frames(3);
        Assert.Equal(1, ServiceDoubles.Review.Offers);
        Assert.Equal(1, Prefs.GetInt("Rate", 0));
        Assert.Equal(6, g.Game.currentLevel);
        Assert.Equal(6, g.Map.level);

        g.StartLevel(5);
        g.Game.FinishLevel(0.25f);
        RunWinRoutine(g);
        g.Game.NextLevel();
        g.Frames(3);
        Assert.Equal(1, ServiceDoubles.Review.Offers);
        Assert.Equal(6, g.Game.currentLevel);
    }

    [Fact]
    public void ReviewLevelGoesOnInSequenceEvenInTheRandomRegime()
    {
        using var g = new TestGame();
        // Moves the review level from 5 to 3.
        Prefs.SetInt("level_show_rate", 3);
        // Gives the random order plenty of candidates, so that landing on level 4 is not the
        // fallback for an empty order.
        for (int i = 1; i <= 12; i++) PrefInfo.OpenLevel(i, GameMode.DrawBridge);
        g.StartLevel(3);
        g.Levels.isRandom = true;
        g.Game.NextLevel();
        g.Frames(3);
        Assert.Equal(1, ServiceDoubles.Review.Offers);
        Assert.Equal(4, g.Game.currentLevel);
    }

    [Fact]
    public void WinningTheLastLevelTurnsTheRegimeRandom()
    {
        using var g = new TestGame();
        // OpenLevel leaves the unlocked count alone, so the count is set separately to match a
        // player who has reached the last level.
        for (int i = 1; i <= TestGame.Shipped; i++) PrefInfo.OpenLevel(i, GameMode.DrawBridge);
        PrefInfo.SetTotalUnlockedLevel(TestGame.Shipped, GameMode.DrawBridge);
        g.StartLevel(TestGame.Shipped);
        g.Game.FinishLevel(0.25f);
        RunWinRoutine(g);
        // The win opens a number one past the last level, although no template exists for it, and
        // the count goes past the number of levels with it.
        Assert.True(PrefInfo.IsLevelOpenned(TestGame.Shipped + 1, GameMode.DrawBridge));
        Assert.Equal(TestGame.Shipped + 1, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
        Assert.True(g.Levels.isRandom);

        g.Game.NextLevel();
        g.Frames(3);
        var ev = Events.Last();
        Assert.StartsWith("RANDOM_LEVEL_", ev);
        // The last two levels are kept out of the random order, so a draw lies between 1 and
        // Shipped - 2.
        Assert.InRange(g.Game.currentLevel, 1, TestGame.Shipped - 2);
        Assert.NotEqual(TestGame.Shipped, g.Game.currentLevel);
        Assert.Equal("RANDOM_LEVEL_" + g.Game.currentLevel.ToString("000"), ev);
        Assert.Equal(g.Game.currentLevel, g.Map.level);
    }

    /// <summary>
    /// The first game only writes the state of a player who has won everything. The second must
    /// derive the random regime from that state at start-up, with no win in between, so that its
    /// very first event already carries the random prefix.
    /// </summary>
    [Fact]
    public void RandomRegimeIsKnownAtLaunch()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path))
        {
            for (int i = 1; i <= TestGame.Shipped + 1; i++) PrefInfo.OpenLevel(i, GameMode.DrawBridge);
            PrefInfo.SetTotalUnlockedLevel(TestGame.Shipped + 1, GameMode.DrawBridge);
        }
        using (var g = new TestGame(dir.Path))
        {
            Assert.True(g.Levels.isRandom);
            g.Game.InitStart();
            g.Frames(3);
            Assert.StartsWith("RANDOM_LEVEL_", Events.Single());
            Assert.InRange(g.Game.currentLevel, 1, TestGame.Shipped - 2);
        }
    }

    /// <summary>
    /// A round hands out each eligible level once, in shuffled order, and is compared after
    /// sorting. With level 4 current, the open levels 1, 2, 3, 5, 7, 9 and last - 2 qualify, while
    /// 4, last - 1 and last do not.
    /// </summary>
    [Fact]
    public void RandomOrderVisitsEachOpenLevelOnceThenRebuilds()
    {
        using var g = new TestGame();
        // A fixed seed makes the shuffled order repeatable from run to run.
        MixArray.Seed(1234);
        int last = TestGame.Shipped;
        int[] open = { 1, 2, 3, 4, 5, 7, 9, last - 2, last - 1, last };
        foreach (var l in open) PrefInfo.OpenLevel(l, GameMode.DrawBridge);
        g.StartLevel(4);

        // eligible: open, within 1..total-2, and not the level current at the rebuild
        var expected = open.Where(l => l <= last - 2 && l != 4).ToArray();
        // RandomLevelIndex only returns a number and does not start that level, so level 4 stays
        // current for the whole round.
        var firstRound = Enumerable.Range(0, expected.Length).Select(_ => g.Game.RandomLevelIndex()).ToList();
        Assert.Equal(expected, firstRound.OrderBy(x => x));

        // exhausted: the next call rebuilds around the level now current
        g.StartLevel(7);
        var second = open.Where(l => l <= last - 2 && l != 7).ToArray();
        var secondRound = Enumerable.Range(0, second.Length + 1).Select(_ => g.Game.RandomLevelIndex()).ToList();
        Assert.Equal(second, secondRound.Take(second.Length).OrderBy(x => x));
        Assert.DoesNotContain(7, secondRound.Take(second.Length));
        // and the next call starts a third round
        Assert.Contains(secondRound[^1], second);
    }

    /// <summary>
    /// The current level is the last one, which is not eligible anyway, so every round holds all of
    /// 1 to Shipped - 2 and the rounds differ only in order.
    /// </summary>
    [Fact]
    public void RandomOrderIsReshuffledOnRebuild()
    {
        using var g = new TestGame();
        MixArray.Seed(99);
        for (int i = 1; i <= TestGame.Shipped; i++) PrefInfo.OpenLevel(i, GameMode.DrawBridge);
        g.StartLevel(TestGame.Shipped);
        var rounds = Enumerable.Range(0, 6)
            .Select(_ => string.Join(",", Enumerable.Range(0, TestGame.Shipped - 2).Select(_ => g.Game.RandomLevelIndex())))
            .ToList();
        // Sorting a round and comparing it with the full range shows that no level is missing or
        // repeated.
        Assert.All(rounds, r => Assert.Equal(Enumerable.Range(1, TestGame.Shipped - 2), r.Split(',').Select(int.Parse).OrderBy(x => x)));
        // Two rounds may match by chance, so one difference among the six is enough.
        Assert.True(rounds.Distinct().Count() > 1, "every round came out in the same order");
    }

    /// <summary>
    /// Only level 1 is open and it is the current one, which leaves the order empty.
    /// RandomLevelIndex then answers with the current level plus one, here 2, and logs why.
    /// </summary>
    [Fact]
    public void RandomOrderWithNothingEligibleGoesOnInSequence()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        Assert.Equal(2, g.Game.RandomLevelIndex());
        Assert.True(g.LogHas("no eligible level"));
    }

    /// <summary>
    /// Levels 3 to 6 stay closed, yet the answer is 7: the highest open number counts, and a gap
    /// below it does not end the search. InitStart uses the same answer to choose its level.
    /// </summary>
    [Fact]
    public void MaxPlayableLevelAllowsGaps()
    {
        using var g = new TestGame();
        PrefInfo.OpenLevel(2, GameMode.DrawBridge);
        PrefInfo.OpenLevel(7, GameMode.DrawBridge);
        Assert.Equal(7, g.Levels.GetMaxLevelCanPlay(GameMode.DrawBridge));
        g.Game.InitStart();
        g.Frames(3);
        Assert.Equal(7, g.Map.level);
        Assert.Equal("LEVEL_007", Events.Single());
    }

    [Fact]
    public void MaxPlayableLevelWithNothingOpenIsOne()
    {
        // Without the warm-up frames, start-up has not yet opened level 1, so the lookup has
        // nothing to find and falls back to 1.
        using var g = new TestGame(warmUp: false);
        Assert.Equal(1, g.Levels.GetMaxLevelCanPlay(GameMode.DrawBridge));
        Assert.Equal(1, g.Levels.GetMaxLevelCanPlay(GameMode.CommingSoon));
    }

    /// <summary>
    /// Pausing sets timeScale to 0 and pause(false) does not bring it back; a focus notification
    /// does, whether it carries false or true. The controller skips one pause notification, and the
    /// warm-up frames have to use that up, or the first pause(true) here would be ignored and the
    /// first check would fail.
    /// </summary>
    [Fact]
    public void StartUpNotificationIsTheIgnoredOneSoThePlayersPauseFreezesTime()
    {
        using var g = new TestGame();
        // the runtime sends pause(false) once after Start; that is the notification the controller skips
        g.World.NotifyPause(true);
        Assert.Equal(0f, g.World.Time.timeScale);
        g.World.NotifyPause(false);
        Assert.Equal(0f, g.World.Time.timeScale);
        g.World.NotifyFocus(false);
        Assert.Equal(1f, g.World.Time.timeScale);
        g.World.NotifyPause(true);
        Assert.Equal(0f, g.World.Time.timeScale);
        g.World.NotifyFocus(true);
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    /// <summary>
    /// The loss delay counts game time. The frames of 3 s pass at a timeScale of 0 and use up none
    /// of the 0.7 s, and after the focus notification 1 s is enough for the retry.
    /// </summary>
    [Fact]
    public void LossRoutineStandsStillWhileTimeIsFrozen()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        int plays = g.Game.playCount;
        g.Game.GameOver(0.7f);
        g.World.NotifyPause(true);
        g.Seconds(3f);
        Assert.Equal(plays, g.Game.playCount);

        g.World.NotifyFocus(false);
        g.Seconds(1f);
        Assert.Equal(plays + 1, g.Game.playCount);
    }

    /// <summary>
    /// A level found in no searched row gives -1 and false, so a caller must test the row before it
    /// uses the flag.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, true)]
    [InlineData(1, -1, false)]
    [InlineData(5, -1, false)]
    [InlineData(999, -1, false)]
    public void UnlockLevelLookupWithTheShippedTable(int level, int row, bool isFirst)
    {
        using var g = new TestGame();
        Assert.Equal(row, Controller.Instance.IsAtUnlockLevel(level, out bool first));
        Assert.Equal(isFirst, first);
    }

    /// <summary>
    /// The column decides the flag: an even one gives true and an odd one false. The value 42 in
    /// row 1, column 6 gives row 1 and true; in row 1, column 15 it gives row 1 and false.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, true)]
    [InlineData(0, 3, 0, false)]
    [InlineData(1, 6, 1, true)]
    [InlineData(1, 15, 1, false)]
    [InlineData(2, 0, -1, false)] // the third row is not searched
    public void UnlockLevelLookupFindsRowAndColumnParity(int row, int col, int expectedRow, bool expectedFirst)
    {
        using var g = new TestGame();
        Controller.Instance.levelChallengeUnlock[row][col] = 42;
        Assert.Equal(expectedRow, Controller.Instance.IsAtUnlockLevel(42, out bool first));
        Assert.Equal(expectedFirst, first);
    }

    /// <summary>
    /// Leaves the numbers to Random and counts the calls, whichever of these overloads the shuffle
    /// uses.
    /// </summary>
    sealed class CountingRandom : Random
    {
        public int draws;
        public override int Next(int maxValue) { draws++; return base.Next(maxValue); }
        public override int Next(int minValue, int maxValue) { draws++; return base.Next(minValue, maxValue); }
        public override int Next() { draws++; return base.Next(); }
        public override double NextDouble() { draws++; return base.NextDouble(); }
    }

    /// <summary>
    /// A shuffle of n elements makes n - 1 swaps with one draw each, so 5 elements take 4 draws,
    /// and arrays of none or one take no draw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void ShuffleDrawsOncePerSwap(int length, int draws)
    {
        using var g = new TestGame();
        var rng = new CountingRandom();
        MixArray.rng = rng;
        var a = Enumerable.Range(10, length).ToArray();
        MixArray.Shuffle(a);
        Assert.Equal(draws, rng.draws);
        // The sorted result equals the input, so the shuffle neither loses nor repeats an element.
        Assert.Equal(Enumerable.Range(10, length), a.OrderBy(x => x));
    }

    /// <summary>
    /// Setting up a level without a template must log an error and not throw. The old map is
    /// destroyed, Map becomes null and currentLevel still takes the missing number, and from that
    /// state the next StartLevel has to work as usual.
    /// </summary>
    [Fact]
    public void MissingLevelTemplateIsLoggedAndTheNextSetUpWorks()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var level1 = g.Map;
        int missing = TestGame.Shipped + 1;
        // The frames run inside the recorded call, so an exception thrown in a later frame is
        // caught as well.
        var ex = Record.Exception(() => { g.Game.SetUp(missing, GameMode.DrawBridge, false, false); g.Frames(10); });
        Assert.Null(ex);
        Assert.True(g.LogHas($"Error: level template 'DrawBridge/Level {missing}' is missing"), string.Join("\n", g.LogLines));
        Assert.Null(g.Map);
        Assert.True(level1.sceneObject.isDestroyed);
        Assert.Equal(missing, g.Game.currentLevel);
        Assert.True(PanelGame.Instance.reloadCount >= 2, "the HUD is still refreshed");

        g.StartLevel(2);
        Assert.Equal(2, g.Map.level);
        Assert.Equal("Level 2", g.Map.name);
        Assert.NotNull(g.Map.content.GetComponentInChildren<DrawControl>());
        Assert.Equal("LEVEL_002", Events.Last());
    }

    /// <summary>
    /// Reloading the same level keeps the LevelMap object, while another level number destroys it
    /// and makes a new one.
    /// </summary>
    [Fact]
    public void AnotherLevelReplacesTheMapARetryKeepsIt()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var first = g.Map;
        g.Game.ReloadLevel();
        g.Frames(2);
        Assert.Same(first, g.Map);

        g.StartLevel(2);
        Assert.True(first.sceneObject.isDestroyed);
        Assert.NotSame(first, g.Map);
        // The destroyed map must also have left the tree, so that only the map of level 2 remains
        // under the manager.
        Assert.Single(g.Levels.transform.Children);
    }
    /// <summary>
    /// The unlocked count goes up by one for a newly opened level and is not the level's number:
    /// skipping 3 opens 4 and moves the count from 1 to 2.
    /// </summary>
    [Fact]
    public void SkipPassesAndOpensTheNextLevelWithoutRewardOrAdvert()
    {
        using var g = new TestGame();
        g.StartLevel(3);
        int ads = Interstitials;
        g.Game.OpenHint();
        g.Game.SkipLevel();
        g.Frames(3);
        Assert.True(PrefInfo.IsLevelPassed(3, GameMode.DrawBridge));
        Assert.True(PrefInfo.IsLevelOpenned(4, GameMode.DrawBridge));
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
        Assert.Equal(4, g.Map.level);
        Assert.False(g.Game.isHintOpenned);
        Assert.Equal(ads, Interstitials);
        Assert.Equal(0, ServiceDoubles.Ticket.Gains);
        Assert.Equal(0, g.WinScreens);

        // skipping into an already open level does not count it again
        PrefInfo.OpenLevel(5, GameMode.DrawBridge);
        g.Game.SkipLevel();
        g.Frames(3);
        Assert.Equal(5, g.Map.level);
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
    }

    /// <summary>
    /// The first character of the record is the number of stars, which QuickSkip raises to at least
    /// 3. With "21" the record becomes "31" but the count stays 1, because the level already had
    /// stars; with "x1" the stars read as 0, so the record becomes "31" and the count goes to 2.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "31")]   // default "00": 0 stars
    [InlineData("21", 1, "31")]
    [InlineData("51", 1, "51")]   // more stars are kept
    [InlineData("x1", 2, "31")]   // not a digit: 0 stars
    [InlineData("", 2, "31")]
    public void QuickSkipRaisesStarsAndCountsOnlyAZeroStarLevel(string record, int unlocked, string stored)
    {
        using var g = new TestGame();
        // Null leaves the key unwritten so that the default record applies, which is a different
        // case from a stored empty string.
        if (record != null) Prefs.SetString("Stats_4_DrawBridge", record);
        g.StartLevel(4);
        g.Game.QuickSkip();
        g.Frames(3);
        Assert.Equal(unlocked, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
        Assert.Equal(stored, PrefInfo.GetLevelStats(4, GameMode.DrawBridge));
        Assert.Equal("01", PrefInfo.GetLevelStats(5, GameMode.DrawBridge));
        Assert.Equal(5, g.Game.currentLevel);
    }

    /// <summary>
    /// The flag survives a Retry of the same level. SetUp with another level number clears it
    /// during the call, before any frame has run.
    /// </summary>
    [Fact]
    public void HintFlagIsClearedOnlyByAnotherLevel()
    {
        using var g = new TestGame();
        g.StartLevel(2);
        g.Game.OpenHint();
        g.Game.Retry();
        Assert.True(g.Game.isHintOpenned);
        g.Game.SetUp(3, GameMode.DrawBridge, false, false);
        Assert.False(g.Game.isHintOpenned);
    }

    /// <summary>
    /// The first NextLevel starts the checks and the second ends them. In between, a Retry brings a
    /// check of its own, so the number goes 0, 1, 2 and then stays at 2. Each step gets 0.6 s for
    /// the check to happen.
    /// </summary>
    [Fact]
    public void DailyGiftIsCheckedOnlyBetweenTheFirstAndSecondNextLevel()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        g.Seconds(0.6f);
        Assert.Equal(0, ServiceDoubles.Daily.Checks);
        g.Game.NextLevel();
        g.Seconds(0.6f);
        Assert.Equal(1, ServiceDoubles.Daily.Checks);
        g.Game.Retry();
        g.Seconds(0.6f);
        Assert.Equal(2, ServiceDoubles.Daily.Checks);
        g.Game.NextLevel();
        g.Seconds(0.6f);
        Assert.Equal(2, ServiceDoubles.Daily.Checks);
    }

    /// <summary>
    /// The three set-ups are the start, the Retry and the automatic retry 0.7 s after the loss,
    /// which the wait of 1 s covers.
    /// </summary>
    [Fact]
    public void EverySetUpCountsAGame()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        g.Game.Retry();
        g.Game.GameOver(0.7f);
        g.Seconds(1f);
        Assert.Equal(3, MasterAdsController.countGame);
        Assert.Equal(3, g.Game.playCount);
    }
    /// <summary>
    /// Start-up opens level 1 on a fresh installation. On a relaunch that step must not turn the
    /// passed record back into a merely open one.
    /// </summary>
    [Fact]
    public void RelaunchDoesNotReopenAPassedFirstLevel()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path)) PrefInfo.PassLevel(1, GameMode.DrawBridge);
        using (var g = new TestGame(dir.Path)) Assert.True(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
    }

    /// <summary>
    /// The switch opens levels 1 to Shipped - 1 and leaves the unlocked count at 1, so a test game
    /// still runs in sequence and not in the random regime.
    /// </summary>
    [Fact]
    public void TestSwitchOpensAllButTheLastLevelAndLeavesTheCount()
    {
        using var g = new TestGame(options: new MainSceneOptions { isTest = true, automated = true });
        Assert.All(Enumerable.Range(1, TestGame.Shipped - 1), l => Assert.True(PrefInfo.IsLevelOpenned(l, GameMode.DrawBridge), $"level {l}"));
        Assert.False(PrefInfo.IsLevelOpenned(TestGame.Shipped, GameMode.DrawBridge));
        Assert.Equal(1, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
        Assert.False(g.Levels.isRandom);
    }
}
