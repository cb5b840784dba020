/*
 * Checks that the pause card really stops the game, and that leaving or deciding a level has no
 * late effects. Tests start an attempt, usually by drawing the hint line so the car drives, then
 * pause, leave or report a decision at a chosen frame. They compare the car, the clock, the play
 * count and the recorded events with values taken earlier. The pause works through the world's
 * timeScale, 0 under the card and 1 afterwards, while frames keep running. Waits given in seconds
 * therefore pass under the card as well, without moving the level.
 */
using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Particles;
using Linewright.Runtime.UI;

namespace Linewright.Game.Tests.UI;

/// <summary>The pause card, leaving a level, and what a decided attempt still allows.</summary>
public class PauseAndLeaveTests
{
    static List<string> Events => ServiceDoubles.Analytics.Sent;
    /// <summary>
    /// A running count, so tests compare it with a value they took beforehand.
    /// </summary>
    static int Interstitials => ServiceDoubles.Ads.Interstitials;

    /// <summary>Draws the level's hint line with the pointer; the car starts when it is released.</summary>
    static void DrawHint(TestGame g)
    {
        g.Seconds(0.5f);
        // The path is worked out from the level now loaded, so the map must be in place; Z is
        // dropped because the drag takes points in the plane.
        g.Drag(LevelBot.HintPath(g.Map).Select(p => new Vector2(p.X, p.Y)).ToArray());
    }

    static float CarX => CarManager.Instance.MainCar.transform.position.X;

    /// <summary>Where everything of the level is and how far every particle effect has run.</summary>
    static string Snapshot(TestGame g)
    {
        // Lists positions and rotations in tree order, then each effect's clock, count and
        // particles. Two equal texts mean that nothing in the level moved between them.
        var parts = new List<string>();
        foreach (var o in g.Map.content.SelfAndDescendants())
            parts.Add($"{o.name} {o.transform.position} {o.transform.rotation}");
        foreach (var ps in g.World.FindComponents<ParticleSystem>(true))
        {
            parts.Add($"{ps.name} {ps.time} {ps.particleCount}");
            foreach (var p in ps.Particles) parts.Add(p.position.ToString());
        }
        return string.Join("\n", parts);
    }

    /// <summary>Plays the hint; after <paramref name="driveFrames"/> frames of driving the pause card is up for
    /// <paramref name="pausedFrames"/> frames (none: no pause). Answers the scaled time and the car's x at the decision.</summary>
    static (double time, float x, bool won) PlayWithPause(int level, int driveFrames, int pausedFrames)
    {
        // Each play has a game of its own, so nothing carries over from one to the other.
        using var g = new TestGame();
        g.StartLevel(level);
        DrawHint(g);
        g.Frames(driveFrames);
        if (pausedFrames > 0)
        {
            Assert.True(g.Click("BtnPause"));
            g.Frames(pausedFrames);
            Assert.True(g.Click("BtnContinue"));
        }
        else g.Frames(4); // the same frames as the two clicks take
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 30f), "the attempt is decided");
        // Scaled time stands still under the card, so a paused and an unpaused play can answer the
        // same number.
        return (g.World.Time.time, CarX, g.Game.lastDecisionWasWin);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)] // moving saws
    [InlineData(30)] // a cannon, rocks, a pedestrian and coins
    public void PauseFreezesTheLevelAndContinueGoesOnFromThere(int level)
    {
        using var g = new TestGame();
        g.StartLevel(level);
        DrawHint(g);
        // Far enough for the car to be under way, yet before the attempt is decided, so there is
        // motion to freeze.
        g.Frames(20);
        Assert.False(g.Game.isLevelDone);

        Assert.True(g.Click("BtnPause"));
        Assert.True(PanelPause.Instance.isShown);
        Assert.Equal(0f, g.World.Time.timeScale);
        float x = CarX;
        double time = g.World.Time.time;
        string still = Snapshot(g);
        g.Frames(60);
        // Compared exactly and without tolerance: even one small step under the card would fail.
        Assert.Equal(x, CarX);
        Assert.Equal(time, g.World.Time.time);
        Assert.Equal(still, Snapshot(g));
        // the card itself opens while the game stands still
        Assert.Equal(1f, PanelPause.Instance.GetComponent<UiRect>().alpha);

        // long enough for any drive to end: nothing is decided behind the card
        g.Seconds(10f);
        Assert.False(g.Game.isLevelDone);
        Assert.False(PanelEnd.Instance.isShown);
        Assert.Equal(still, Snapshot(g));

        Assert.True(g.Click("BtnContinue"));
        Assert.Equal(1f, g.World.Time.timeScale);
        g.Frames(10);
        Assert.NotEqual(x, CarX);
        // The card's object is switched off only after its closing animation, which runs on after
        // the game has resumed.
        g.Seconds(0.6f);
        Assert.False(PanelPause.Instance.sceneObject.activeSelfFlag);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    public void APausedDriveEndsExactlyAsAnUnpausedOne(int level)
    {
        // Thirty frames of driving come first in both plays; the second then spends 120 frames
        // under the card.
        var straight = PlayWithPause(level, 30, 0);
        var paused = PlayWithPause(level, 30, 120);
        Assert.True(straight.won);
        // Tuples are equal only if time, position and outcome all are, so one lost or extra step
        // would show.
        Assert.Equal(straight, paused);
    }

    [Theory]
    [InlineData("pause card")]
    [InlineData("hud")]
    public void HomeDuringADriveThatWouldWinEndsTheLevel(string via)
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        DrawHint(g);
        g.Frames(20);
        Assert.False(g.Game.isLevelDone);
        // Taken during the drive, so a retry or an interstitial on the way out counts as a change
        // too.
        int plays = g.Game.playCount, ads = Interstitials;

        if (via == "pause card")
        {
            Assert.True(g.Click("BtnPause"));
            // The HUD and the card each have a BtnHome, so the second argument says which panel's
            // button is meant.
            Assert.True(g.Click("BtnHome", "PanelPause"));
        }
        else Assert.True(g.Click("BtnHome", "PanelGame"));
        Assert.True(PanelHome.Instance.isShown);
        // Leaving through the card has to undo the freeze, or home would stand still.
        Assert.Equal(1f, g.World.Time.timeScale);
        // Counted only after home is up, because leaving may send an event of its own; from here
        // on there must be none.
        int events = Events.Count;

        // Time enough for the drive to have reached its win, had it gone on.
        g.Seconds(10f);
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(PanelEnd.Instance.isShown);
        Assert.False(PanelGame.Instance.isShown);
        Assert.False(g.Game.isLevelDone);
        // A win would leave two marks in the store: level 1 passed and level 2 opened.
        Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
        Assert.False(PrefInfo.IsLevelOpenned(2, GameMode.DrawBridge));
        Assert.Equal(plays, g.Game.playCount);
        Assert.Equal(ads, Interstitials);
        Assert.Equal(events, Events.Count);
    }

    public enum Decision { Win, Loss }

    [Theory]
    [InlineData(Decision.Win)]
    [InlineData(Decision.Loss)]
    public void ADecisionThatLandsUnderTheCardIsDroppedByGoingHome(Decision decision)
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.True(g.Click("BtnPause"));
        // Counted before the report, so a loss that retried the level would show as one more play.
        int plays = g.Game.playCount, ads = Interstitials;
        // the car's report in the frame the card opened
        if (decision == Decision.Win) g.Game.FinishLevel(0.25f); else g.Game.GameOver(0.7f);

        // The decision waits while the card is up: neither the end screen of a win nor the retry
        // of a loss comes.
        g.Seconds(3f);
        Assert.False(PanelEnd.Instance.isShown);
        Assert.Equal(plays, g.Game.playCount);

        Assert.True(g.Click("BtnHome", "PanelPause"));
        int events = Events.Count;
        // Time runs again at home, so a decision that was only delayed would come through now.
        g.Seconds(10f);
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(PanelEnd.Instance.isShown);
        Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
        Assert.False(PrefInfo.IsLevelOpenned(2, GameMode.DrawBridge));
        Assert.Equal(plays, g.Game.playCount);
        Assert.Equal(ads, Interstitials);
        Assert.Equal(events, Events.Count);
    }

    [Fact]
    public void ADecisionUnderTheCardGoesOnAfterContinue()
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.True(g.Click("BtnPause"));
        g.Game.FinishLevel(0.25f);
        g.Seconds(3f);
        Assert.False(PanelEnd.Instance.isShown);
        Assert.True(g.Click("BtnContinue"));
        // Continue lifts the freeze but does not put the decided attempt back into play; the end
        // screen then follows as usual.
        Assert.False(g.Game.isPlaying);
        Assert.False(g.Game.canClickChangePopup);
        g.WaitForEndScreen();
        Assert.True(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
    }

    // the window's own notifications while the card is up: (minimised?, focused?) in order
    [Theory]
    [InlineData("focus-", "focus+")]
    [InlineData("focus+")]
    [InlineData("focus-", "min", "focus+", "restore")]
    [InlineData("focus-", "min", "restore", "focus+")]
    public void TheWindowComingAndGoingKeepsAPauseFrozen(params string[] notifications)
    {
        // Each case plays one order of notifications, since focus and minimising are reported
        // separately and can arrive either way round.
        using var g = new TestGame();
        g.StartLevel(1);
        DrawHint(g);
        g.Frames(20);
        Assert.True(g.Click("BtnPause"));
        float x = CarX;
        foreach (var n in notifications)
        {
            switch (n)
            {
                case "focus-": g.World.NotifyFocus(false); break;
                case "focus+": g.World.NotifyFocus(true); break;
                case "min": g.World.NotifyPause(true); break;
                case "restore": g.World.NotifyPause(false); break;
            }
            // Half a minute of checks is not needed: thirty frames would already move the car if
            // the notification had set the time scale back.
            g.Frames(30);
            Assert.Equal(0f, g.World.Time.timeScale);
            Assert.Equal(x, CarX);
        }
        // Repeated so that Continue is pressed in a focused, restored window whatever the case
        // sent last.
        g.World.NotifyFocus(true);
        g.World.NotifyPause(false);
        Assert.True(g.Click("BtnContinue"));
        Assert.Equal(1f, g.World.Time.timeScale);
        g.Frames(10);
        Assert.NotEqual(x, CarX);
    }

    /// <summary>
    /// A line over the gap pressed on the far ground's top near the right edge, beside where the card's
    /// buttons sit (a press deep in the earth would begin no line at all).
    /// </summary>
    static void DragAcrossTheBottom(TestGame g) => g.Drag(new Vector2(5.6f, -2.05f), new Vector2(2f, -1.9f), new Vector2(-4f, -1.9f));

    [Fact]
    public void NothingIsDrawnUnderTheCard()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        g.Seconds(0.5f);
        Assert.True(g.Click("BtnPause"));
        DragAcrossTheBottom(g);
        // The press falls beside the card's buttons, so it must not close the card either.
        Assert.True(PanelPause.Instance.isShown);
        Assert.False(g.Draw.IsDone);
        Assert.Empty(g.Drawer.points);
        Assert.True(g.Click("BtnContinue"));
        g.Seconds(1f);
        Assert.False(CarManager.Instance.MainCar.DidMove); // no line, so the car has not started
        // the same drag without the card draws
        DragAcrossTheBottom(g);
        Assert.True(g.Draw.IsDone);
    }

    [Fact]
    public void EscOnTheCardContinues()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        // Settles once for the level's panels and again for the card, because a back press soon
        // after opening is not served.
        g.Settle();
        Assert.True(g.Click("BtnPause"));
        g.Settle();
        g.Back();
        Assert.False(PanelPause.Instance.isShown);
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.True(g.Game.isPlaying);
    }

    [Fact]
    public void PauseIsRefusedOnceTheLevelIsDecided()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        g.Game.FinishLevel(0.25f);
        // The result of the click is left unchecked; what matters is that no card opens and time
        // keeps running.
        g.Click("BtnPause");
        Assert.False(PanelPause.Instance.isShown);
        Assert.Equal(1f, g.World.Time.timeScale);
        // The refused pause must not hold up the win, which still leads to its end screen.
        g.WaitForEndScreen();
    }

    [Fact]
    public void RestartFromTheCardPlaysAgainUnfrozen()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        int plays = g.Game.playCount;
        Assert.True(g.Click("BtnPause"));
        Assert.True(g.Click("BtnRestart"));
        // A restart counts as a new play.
        Assert.Equal(plays + 1, g.Game.playCount);
        Assert.Equal(1f, g.World.Time.timeScale);
        g.Seconds(0.6f);
        Assert.False(PanelPause.Instance.sceneObject.activeSelfFlag);
        // Draws and drives the restarted level to a win, which shows that neither drawing nor time
        // stayed blocked.
        DrawHint(g);
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 30f));
        Assert.True(g.Game.lastDecisionWasWin);
    }

    [Theory]
    [InlineData(Decision.Win)]
    [InlineData(Decision.Loss)]
    public void SkipIsRefusedOnceTheLevelIsDecided(Decision decision)
    {
        // the test switch grants the skip's advertisement at once
        using var g = new TestGame(options: new MainSceneOptions { automated = true, isTest = true });
        g.WaitForHome();
        g.Click("LevelField");
        g.Type("1");
        Assert.True(g.Click("BtnCustomStart"));
        // A win comes from a real drive with the hint, a loss from a direct report; both leave the
        // level decided before the skip is pressed.
        if (decision == Decision.Win) Assert.True(g.PlayHint(), "level 1 is won with its hint");
        else g.Game.GameOver(0.7f); // a hazard's report
        int plays = g.Game.playCount;

        // The click itself lands and the advertisement would be granted, so only the decision
        // stands in the way of the skip.
        Assert.True(g.Click("BtnSkip"));
        Assert.Equal(1, g.Game.currentLevel);
        Assert.Equal(plays, g.Game.playCount);
        Assert.DoesNotContain(Events, e => e.StartsWith("AD_SKIP_"));

        if (decision == Decision.Win)
        {
            g.WaitForEndScreen();
            Assert.Equal(1, g.Game.currentLevel);
            Assert.True(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
            // Level 2 must not be marked: the win belongs to level 1, and a skip on top of it
            // would have moved the game on.
            Assert.False(PrefInfo.IsLevelPassed(2, GameMode.DrawBridge));
        }
        else
        {
            // The retry adds exactly one play and stays on level 1; a skip taken as well would
            // have shown level 2.
            g.Seconds(1f);
            Assert.Equal(plays + 1, g.Game.playCount); // the loss retried level 1 by itself
            Assert.Equal(1, g.Game.currentLevel);
            Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
        }
    }
}
