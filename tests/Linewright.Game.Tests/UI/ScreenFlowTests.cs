/*
 * Walks the player's route through the screens: home, level, end screen, then next level, retry,
 * pause or home, plus direct level entry and settings. Each test starts its own TestGame, waits
 * for home, and acts through named buttons or direct handler calls. Results are read from the
 * panels' static instances, the saved preferences and the recorded analytics events. Panels take
 * about half a second to close, so tests either wait that out or act inside it on purpose.
 */
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests.UI;

public class ScreenFlowTests
{
    /// <summary>
    /// Names of the events recorded by the analytics double. The list is static, so the
    /// single-event asserts hold only if it starts empty for the test.
    /// </summary>
    static List<string> Events => ServiceDoubles.Analytics.Sent;

    [Fact]
    public void HomeStartWinPaysThirtyThenNextReachesLevelTwo()
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.Null(g.Map); // nothing loads before Start
        Assert.True(g.Click("BtnStart"));
        Assert.Equal(1, g.Game.currentLevel);
        Assert.True(PanelGame.Instance.isShown);
        Assert.Equal("Level 1", PanelGame.Instance.tmpLevel.text);
        Assert.False(PanelHome.Instance.isShown);

        // Wins by really playing the hint, where other tests call FinishLevel to conclude the
        // level directly.
        Assert.True(g.PlayHint(), "level 1 is won with its hint");
        g.WaitForEndScreen();
        Assert.Equal(30, PrefInfo.GetCoin());
        Assert.Equal("+30 <sprite=0>", PanelEnd.Instance.tmp_CoinAdd.text);
        Assert.Equal("30", PanelEnd.Instance.tmp_Coin.text);
        Assert.Equal(PanelEnd.FrontOrder, PanelEnd.Instance.GetComponentInParent<Runtime.UI.UiCanvas>().order);

        Assert.True(g.Click("BtnNext"));
        Assert.Equal(2, g.Game.currentLevel);
        Assert.True(PanelGame.Instance.isShown);
        Assert.Equal("Level 2", PanelGame.Instance.tmpLevel.text);
        // A closed panel reports isShown false at once, but its object stays active until the
        // closing ends, so the active flag is checked only after 0.6 seconds.
        g.Seconds(0.6f);
        Assert.False(PanelEnd.Instance.sceneObject.activeSelfFlag);
        // The balance is read again to show that moving on does not pay the 30 coins a second
        // time.
        Assert.Equal(30, PrefInfo.GetCoin());
    }

    /// <summary>
    /// Reaches the end screen of level 1 without playing it. It returns once the end screen is
    /// ready, so callers can press its buttons straight away.
    /// </summary>
    static void WinLevelOne(TestGame g)
    {
        g.WaitForHome();
        g.Click("BtnStart");
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
    }

    [Fact]
    public void NextPressedTwiceActsOnce()
    {
        using var g = new TestGame();
        WinLevelOne(g);
        // The position is taken once, before the first press, so the second press lands on the
        // same spot even if the button can no longer be found by name.
        var at = UiPointer.CenterOf(g.World, "BtnNext").Value;
        for (int i = 0; i < 2; i++)
        {
            g.Input.Press(at); g.Frames(1);
            g.Input.Release(at); g.Frames(1);
        }
        PanelEnd.Instance.OnClickBtnContinue(); // even a direct second call
        // Three attempts were made, two by pointer and one by direct call. If each had counted,
        // the level would be 4 instead of 2.
        Assert.Equal(2, g.Game.currentLevel);
        Assert.Single(Events, e => e == "CLICK_NEXTLEVEL");
        Assert.Single(Events, e => e == "LEVEL_002");
    }

    /// <summary>
    /// The first choice on the end screen wins: once next is taken, a home call in the same frame
    /// must neither log its event nor bring up the home screen.
    /// </summary>
    [Fact]
    public void NextThenHomeActsOnce()
    {
        using var g = new TestGame();
        WinLevelOne(g);
        PanelEnd.Instance.OnClickBtnContinue();
        PanelEnd.Instance.OnClickBtnHome();
        Assert.DoesNotContain("CLICK_HOME_1", Events);
        Assert.False(PanelHome.Instance.isShown);
    }

    [Fact]
    public void LeavingBeforeThePayoutPaysNothing()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        g.Game.FinishLevel(0.25f);
        // Waits only until the panel is shown, not with WaitForEndScreen, which would return after
        // the payout and miss the moment under test.
        Assert.True(g.Session.RunUntil(() => PanelEnd.Instance.isShown, 5f));
        g.Seconds(0.2f);
        PanelEnd.Instance.OnClickBtnHome();
        // Two seconds give a payout that was still pending time to arrive, so zero coins means it
        // was cancelled and not merely late.
        g.Seconds(2f);
        Assert.Equal(0, PrefInfo.GetCoin());
        Assert.True(PanelHome.Instance.isShown);
        Assert.Equal(0, CoinAddEffectUI.Instance.activeCoins);
    }

    [Fact]
    public void HudRetryRestartsAndHomeLeaves()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        int plays = g.Game.playCount;
        Assert.True(g.Click("BtnRetry"));
        Assert.Equal(plays + 1, g.Game.playCount);
        Assert.Equal(1, g.Game.currentLevel);
        // The second argument names the panel to search in, needed because the pause and end
        // screens have a BtnHome too.
        Assert.True(g.Click("BtnHome", "PanelGame"));
        Assert.True(PanelHome.Instance.isShown);
        // Leaving from the HUD is logged with the suffix 0, while the end screen's home button
        // uses CLICK_HOME_1.
        Assert.Contains("CLICK_HOME_0", Events);
        g.Seconds(0.6f);
        Assert.False(PanelGame.Instance.sceneObject.activeSelfFlag);
        Assert.False(g.Map.gameObjectActive());
    }

    [Fact]
    public void PauseHomeGoesHomeAndContinueResumes()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        Assert.True(g.Click("BtnPause"));
        Assert.True(PanelPause.Instance.isShown);
        Assert.True(g.Click("BtnContinue"));
        Assert.False(PanelPause.Instance.isShown);
        Assert.True(g.Game.isPlaying);
        // Lets the pause panel finish closing before it is opened again.
        g.Seconds(0.6f);
        Assert.True(g.Click("BtnPause"));
        Assert.True(g.Click("BtnHome", "PanelPause"));
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(PanelGame.Instance.isShown);
    }

    /// <summary>
    /// Closing the HUD switches its object off only later. If that delayed step outlived a new
    /// start, it would hide the HUD of the running level, so the test starts again three frames
    /// into the closing and then waits a full second.
    /// </summary>
    [Fact]
    public void StartingAgainWithinTheClosingHalfSecondKeepsTheHud()
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        g.Seconds(0.5f);
        g.Click("BtnHome", "PanelGame");
        g.Frames(3);
        PanelHome.Instance.OnClickBtnStart();
        g.Seconds(1f);
        Assert.True(PanelGame.Instance.isShown);
        Assert.True(PanelGame.Instance.sceneObject.activeSelfFlag);
    }

    /// <summary>
    /// A leading space is accepted: " 12" starts level 12.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData(" 12", 12)]
    public void DirectStartPlaysTheTypedLevel(string typed, int level)
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("LevelField"));
        g.Type(typed);
        Assert.True(g.Click("BtnCustomStart"));
        Assert.Equal(level, g.Game.currentLevel);
        Assert.True(PanelGame.Instance.isShown);
        Assert.False(PanelHome.Instance.isShown);
    }

    /// <summary>
    /// Text, nothing, zero, a negative number and a number past the last level must all leave the
    /// home screen up with no map loaded. "1e2" must not be read as 100.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-2")]
    [InlineData("0")]
    [InlineData("9999")]
    [InlineData("1e2")]
    public void DirectStartWithSomethingThatIsNotALevelStartsNothing(string typed)
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("LevelField");
        g.Type(typed);
        Assert.True(g.Click("BtnCustomStart"));
        g.Frames(10);
        Assert.Null(g.Map);
        Assert.True(PanelHome.Instance.isShown);
        Assert.False(g.LogHas("Error:"));
        // and the screen still works
        Assert.True(g.Click("BtnStart"));
        Assert.Equal(1, g.Game.currentLevel);
    }

    [Fact]
    public void ComingSoonAfterTheLastLevelThenTheNextStartsOnce()
    {
        using var g = new TestGame();
        g.WaitForHome();
        // Makes level 3 the last one, so winning it leads to the coming-soon message instead of
        // level 4.
        g.Levels.SetTotalLevel(0, 3);
        g.Click("LevelField");
        g.Type("3");
        g.Click("BtnCustomStart");
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        Assert.True(g.Click("BtnNext"));
        Assert.Equal(3, g.Game.currentLevel); // nothing started yet
        Assert.True(PanelMessage.Instance.isShown);
        Assert.Equal(PanelEnd.ComingSoonText, PanelMessage.Instance.tmp_Content.text);
        // The fallback passed to GetInt differs from the expected value here and in the ComingSoon
        // checks, so a key that was never written fails the assert.
        Assert.Equal(0, Prefs.GetInt("PlayMaxLevel", 1));
        Assert.Equal(1, Prefs.GetInt("ComingSoon", 0));
        int plays = g.Game.playCount;
        g.Settle();
        Assert.True(g.Click("BtnClose", "PanelMessage"));
        // A second close right after the click must not start another level: the play count may
        // rise by one only.
        PanelMessage.Instance.OnClickBtnClose();
        Assert.Equal(plays + 1, g.Game.playCount);
        Assert.Equal(0, Prefs.GetInt("ComingSoon", 1));
        Assert.True(PanelGame.Instance.isShown);

        // the next time, next simply starts a level
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        plays = g.Game.playCount;
        g.Click("BtnNext");
        Assert.Equal(plays + 1, g.Game.playCount);
        Assert.False(PanelMessage.Instance.isShown);
    }

    /// <summary>
    /// Both games use the same data folder. The first must be disposed before the second starts,
    /// and the folder is declared outside both so that it outlives them.
    /// </summary>
    [Fact]
    public void SettingsSwitchesPersistAcrossARestart()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path))
        {
            g.WaitForHome();
            Assert.True(g.Click("BtnSetting"));
            Assert.True(PanelSetting.Instance.isShown);
            Assert.True(g.Click("BtnSound"));
            Assert.True(g.Click("BtnVibrate"));
            Assert.Equal(0, Prefs.GetInt("SoundOn", 1));
            // Music was not touched, so this passes whether the key is stored as 1 or missing.
            Assert.Equal(1, Prefs.GetInt("MusicOn", 1));
            Assert.Equal(0, Prefs.GetInt("Vibration", 1));
            Assert.True(PanelSetting.Instance.soundOff.activeSelfFlag);
            Assert.StartsWith("Version ", PanelSetting.Instance.version.text);
        }
        using (var g = new TestGame(dir.Path))
        {
            // applied at start-up, before the panel is ever opened
            Assert.True(PanelSetting.Instance.soundOff.activeSelfFlag);
            Assert.False(PanelSetting.Instance.soundOn.activeSelfFlag);
            Assert.True(PanelSetting.Instance.musicOn.activeSelfFlag);
            Assert.True(PanelSetting.Instance.vibrateOff.activeSelfFlag);
            // Effects were switched off and sit at the silent level, while music stays at 0 dB,
            // its unattenuated level.
            Assert.Equal(Linewright.Game.Audio.AudioManager.SilentDb, MixerDb(Linewright.Game.Audio.AudioManager.EffectsVolume));
            Assert.Equal(0f, MixerDb(Linewright.Game.Audio.AudioManager.MusicVolume));
        }
    }

    static float MixerDb(string name)
    {
        Linewright.Game.Audio.AudioManager.Instance.Mixer.GetFloat(name, out float db);
        return db;
    }
}

static class MapExtensions
{
    /// <summary>
    /// Reads the flag of the map's own object, not of its parents. Throws if no map has been
    /// loaded.
    /// </summary>
    public static bool gameObjectActive(this LevelMap map) => map.sceneObject.activeSelfFlag;
}
