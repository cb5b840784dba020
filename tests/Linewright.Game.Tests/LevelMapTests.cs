/*
 * Checks what the level map keeps and what it renews from one attempt to the next. Each retry puts
 * a new playing clone beside an inactive content copy, while the hint object belongs to the map
 * and is shown or hidden by what PrefInfo remembers. The tests drive the game and the map directly
 * and then let some frames pass, so that the new set-up is in place when they look. Whatever
 * belongs to a clone, such as its car, has to be fetched again after a retry.
 */
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests;

public class LevelMapTests
{
    /// <summary>
    /// Looked up under the map itself and not under the playing clone. It throws if the level has
    /// no such object.
    /// </summary>
    static SceneObject HintObj(TestGame g) => g.Map.transform.Find("HintObj").sceneObject;

    /// <summary>
    /// Clones are told by the "map" prefix of their names. Destroyed ones are skipped, so the
    /// result is what is still live.
    /// </summary>
    static List<SceneObject> Clones(TestGame g) =>
        g.Map.transform.Children.Select(c => c.sceneObject).Where(o => o.name.StartsWith("map") && !o.isDestroyed).ToList();

    [Fact]
    public void RetriesKeepOneLivePlayingCloneBesideTheContentCopy()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        // The loss retries by itself during the second waited below, so this test sees three
        // set-ups: the load, this one and the explicit Retry.
        g.Game.GameOver(0.7f);
        g.Seconds(1f);
        g.Game.Retry();
        g.Frames(2);

        var clone = Assert.Single(Clones(g));
        // Names count from zero, so the third clone is "map2" while the counter already stands at
        // 3.
        Assert.Equal("map2", clone.name);
        Assert.Same(clone, g.Map.content);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal(3, g.Map.cloneCounter);
        // the content copy stays inactive and is never played on
        Assert.False(g.Map.tempMap.activeSelfFlag);
        Assert.False(g.Map.tempMap.isDestroyed);
        // exactly one live set of level input: no old clone still reads the pointer
        Assert.Single(g.Map.sceneObject.GetComponentsInChildren<Linewright.Game.Drawing.DrawControl>());
    }

    [Fact]
    public void EveryAttemptStartsFromTheDesignedState()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = g.Map.content.GetComponentInChildren<Linewright.Game.Vehicle.CarManager>().MainCar;
        var start = car.transform.position;
        g.Draw.TriggerCar();
        g.Seconds(1f);
        // Shows that the car really drove off. Without this the start position checked below would
        // prove nothing about the reset.
        Assert.NotEqual(start.X, car.transform.position.X);

        g.Game.Retry();
        g.Frames(2);
        var fresh = g.Map.content.GetComponentInChildren<Linewright.Game.Vehicle.CarManager>().MainCar;
        // The car is a new object and was not moved back, so the old reference is of no more use.
        Assert.NotSame(car, fresh);
        Assert.Equal(start.X, fresh.transform.position.X, 2);
        Assert.False(fresh.DidMove);
        Assert.False(g.Draw.IsDone);
    }

    [Fact]
    public void NeverBoughtHintLeavesTheHintObjectAndEnablesTheButton()
    {
        using var g = new TestGame();
        // Switched off first, so that the true below can only come from starting the level.
        PanelGame.Instance.DisableHint();
        g.StartLevel(1);
        Assert.True(PanelGame.Instance.hintEnabled);
        Assert.False(HintObj(g).activeSelfFlag);
    }

    [Fact]
    public void BoughtHintShowsOnEveryAttemptUntilTheLevelIsPassed()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        // the HUD opens the hint on the loaded map
        g.Map.ShowHint();
        Assert.True(HintObj(g).activeSelfFlag);
        Assert.False(PanelGame.Instance.hintEnabled);
        Assert.True(PrefInfo.IsLevelHinted(1, 0));

        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Puts the button into the opposite state before each retry, so the false below must
            // come from the new set-up and not from an earlier one.
            PanelGame.Instance.EnableHint();
            g.Game.Retry();
            g.Frames(2);
            Assert.True(HintObj(g).activeSelfFlag);
            Assert.False(PanelGame.Instance.hintEnabled);
        }

        // Passing the level ends the bought hint, but the map only shows this at its next set-up,
        // hence the retry.
        PrefInfo.PassLevel(1, GameMode.DrawBridge);
        g.Game.Retry();
        g.Frames(2);
        Assert.False(HintObj(g).activeSelfFlag);
        Assert.True(PanelGame.Instance.hintEnabled);
    }

    [Fact]
    public void HintBoughtInAnEarlierRunShowsWhenTheLevelLoads()
    {
        using var g = new TestGame();
        // Recorded before the level starts, because the load decides whether the hint is shown.
        PrefInfo.SetLevelHinted(3, 0);
        g.StartLevel(3);
        Assert.True(HintObj(g).activeSelfFlag);
        Assert.False(PanelGame.Instance.hintEnabled);
        // another level's hint is not affected
        g.StartLevel(2);
        Assert.False(HintObj(g).activeSelfFlag);
        Assert.True(PanelGame.Instance.hintEnabled);
    }

    [Fact]
    public void MapReportsOneDecisionPerAttempt()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        int wins = 0, losses = 0;
        // These events belong to the class and not to one map, so the handlers keep counting after
        // the retry further down.
        DrawBridgeLevelMap.OnWinGame += () => wins++;
        DrawBridgeLevelMap.OnLoseGame += () => losses++;

        g.Map.Lose();
        g.Map.Win();
        g.Map.Lose();
        // The first decision stands: of Lose, Win, Lose only the first is reported, giving 0 wins
        // and 1 loss.
        Assert.Equal((0, 1), (wins, losses));
        Assert.True(g.Map.isFinished);
        Assert.False(g.Game.lastDecisionWasWin);

        g.Seconds(1f); // the loss retries, which sets the map up again
        Assert.False(g.Map.isFinished);
        g.Map.Win();
        // The counts run on over both attempts, so one more win makes (1, 1).
        Assert.Equal((1, 1), (wins, losses));
        Assert.True(g.Game.lastDecisionWasWin);
    }

    [Fact]
    public void LeavingTheLevelOnlyHidesTheMap()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var map = g.Map;
        g.Game.ToLevelMenu();
        Assert.False(map.sceneObject.activeSelfFlag);
        // Leaving is neither a win nor a loss.
        Assert.False(g.Game.isLevelDone);
        Assert.True(g.LogHas("LEVEL DEACTIVE Level 1"));

        g.Game.InitStart();
        g.Frames(2);
        // The hidden map is shown again and no second one is built.
        Assert.Same(map, g.Map);
        Assert.True(map.sceneObject.activeInHierarchy);
    }
}
