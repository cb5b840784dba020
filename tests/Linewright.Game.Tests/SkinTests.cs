/*
 * Pins down how skins are unlocked, selected and remembered. SkinManager keeps its state in Prefs,
 * one SKIN_STATE_n per skin and a single SKIN_SELECTED, and reports changes through static events
 * that the tests count. Tests about a relaunch open two TestGames in turn on one DataFolder; the
 * first must be disposed before the second starts and reads what was stored.
 */
using Linewright.Game.Rewards;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests;

public class SkinTests
{
    /// <summary>
    /// Looked up on each use and not kept in a field, so that after a relaunch within one test it
    /// gives the new game's manager.
    /// </summary>
    static SkinManager Skins => SkinManager.Instance;

    [Fact]
    public void FreshInstallHasOnlyTheFirstSkinUnlockedAndSelected()
    {
        using var g = new TestGame();
        Assert.Equal(12, Skins.totalSkinCount);
        // The default of -1 tells a stored 1 from an absent key, so this proves that the first
        // launch wrote the state.
        Assert.Equal(1, Prefs.GetInt("SKIN_STATE_0", -1));
        Assert.True(Skins.IsSkinUnLocked(0));
        Assert.All(Enumerable.Range(1, 11), i => Assert.False(Skins.IsSkinUnLocked(i)));
        Assert.Equal(1, Skins.GetTotalSkinUnlockedCount());
        Assert.Equal(Enumerable.Range(1, 11), Skins.GetListIdSkinLock());
        Assert.Equal(0, SkinManager.currentSkinID);
        Assert.Equal(0, Skins.GetSelectedSkinData().id);
        // With 0 as the default, this holds whether the selection was stored as 0 or not stored
        // yet.
        Assert.Equal(0, Prefs.GetInt("SKIN_SELECTED", 0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]  // the catalogue's size
    [InlineData(100)]
    public void SelectingAnIdOutsideTheCatalogueIsLoggedAndChangesNothing(int id)
    {
        using var g = new TestGame();
        // Skin 2 is still locked on a fresh install, yet it is selected: SelectSkin checks the id
        // against the catalogue, not the lock. Selecting before the handler is attached keeps this
        // change out of the count.
        Skins.SelectSkin(2);
        int changes = 0;
        SkinManager.onSkinChanged += () => changes++;

        Skins.SelectSkin(id);
        Assert.True(g.LogHas("Error: SET SKIN: Wrong id " + id));
        Assert.Equal(0, changes);
        Assert.Equal(2, SkinManager.currentSkinID);
        Assert.Equal(2, Prefs.GetInt("SKIN_SELECTED", -1));
    }

    [Fact]
    public void SelectedSkinIsStoredAndDrivesTheCarTemplate()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path))
        {
            int changes = 0;
            SkinManager.onSkinChanged += () => changes++;
            Skins.SelectSkin(3);
            Assert.Equal(1, changes);
            g.StartLevel(1);
            // The chosen id reaches the level by name: selecting 3 makes the main car's object
            // "Car 3".
            Assert.Equal("Car 3", g.Map.content.GetComponentInChildren<CarManager>().MainCar.sceneObject.name);
        }
        using (var g = new TestGame(dir.Path))
        {
            Assert.Equal(3, SkinManager.currentSkinID);
            Assert.Equal(3, Skins.GetSelectedSkinData().id);
        }
    }

    [Theory]
    [InlineData(12)]  // just past the catalogue, and past every car template
    [InlineData(40)]
    [InlineData(-3)]
    public void StoredSkinOutsideTheCatalogueFallsBackToTheFirst(int stored)
    {
        using var dir = new TestGame.DataFolder();
        // Written straight to Prefs because SelectSkin would refuse these ids. This is how a bad
        // value can be in the store when the next game starts.
        using (var g = new TestGame(dir.Path)) Prefs.SetInt("SKIN_SELECTED", stored);
        using (var g = new TestGame(dir.Path))
        {
            Assert.Equal(0, Skins.GetSelectedSkinData().id);
            g.StartLevel(1);
            var car = g.Map.content.GetComponentInChildren<CarManager>().MainCar;
            Assert.Equal("Car 0", car.sceneObject.name);
            // Both log checks matter: the bad id is caught when the stored selection is read, so
            // the car manager never gets as far as looking for a template that does not exist.
            Assert.True(g.LogHas($"stored skin {stored} is not in the catalogue"));
            Assert.False(g.LogHas("CAR MANAGER: no car template"));
        }
    }

    [Fact]
    public void OpeningASkinAlwaysAnnouncesIt()
    {
        using var g = new TestGame();
        int opened = 0;
        SkinManager.onNewSkinOpenned += () => opened++;
        Skins.OpenSkin(0); // already unlocked
        Assert.Equal(1, opened);
        Skins.OpenSkin(4);
        Assert.Equal(2, opened);
        Assert.True(Skins.IsSkinUnLocked(4));
        // Skins 0 and 4. Opening skin 0 a second time raised the event but added nothing to the
        // count.
        Assert.Equal(2, Skins.GetTotalSkinUnlockedCount());
    }

    [Fact]
    public void RandomSkinIsAlwaysALockedOneAndNoneOnceAllAreUnlocked()
    {
        using var g = new TestGame();
        // Opens 2 and 5 to 11, which with skin 0 leaves exactly 1, 3 and 4 locked.
        foreach (var i in Enumerable.Range(1, Skins.totalSkinCount - 1).Except(new[] { 1, 3, 4 })) Skins.OpenSkin(i);
        // The draw is random, hence the repeats. A draw from all twelve skins would pass once with
        // a chance of 3 in 12, but fifty times in a row practically never.
        for (int i = 0; i < 50; i++) Assert.Contains(Skins.GetRandomSkin(), new[] { 1, 3, 4 });
        foreach (var i in new[] { 1, 3, 4 }) Skins.OpenSkin(i);
        Assert.Equal(-1, Skins.GetRandomSkin());
        Assert.Empty(Skins.GetListIdSkinLock());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(0)]
    public void OnlyAStateOfExactlyOneCountsAsUnlocked(int state)
    {
        using var g = new TestGame();
        // Goes around OpenSkin to plant the state. The count below stays at 1, for skin 0 alone,
        // so a test such as "not zero" or "above zero" in the manager would fail here.
        Prefs.SetInt("SKIN_STATE_3", state);
        Assert.False(Skins.IsSkinUnLocked(3));
        Assert.Contains(3, Skins.GetListIdSkinLock());
        Assert.Equal(1, Skins.GetTotalSkinUnlockedCount());
    }

    [Fact]
    public void ARelaunchDoesNotRelockTheFirstSkin()
    {
        using var dir = new TestGame.DataFolder();
        // 2 is present but does not mean unlocked. A launch that granted the first skin whenever
        // it was not unlocked would write 1 over it, and the next game would show that.
        using (var g = new TestGame(dir.Path)) Prefs.SetInt("SKIN_STATE_0", 2);
        using (var g = new TestGame(dir.Path))
        {
            // the first skin is granted only while its state is absent
            Assert.Equal(2, Prefs.GetInt("SKIN_STATE_0", -1));
            Assert.False(Skins.IsSkinUnLocked(0));
        }
    }
}
