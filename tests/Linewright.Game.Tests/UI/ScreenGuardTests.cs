/*
 * Tests the awkward moments of the screens: Esc pressed too early, panels reopened while closing,
 * flags left behind by a quit, bad level numbers and one screen lying over another. The tests
 * drive a fresh TestGame with clicks, keys and timed waits, then read panel state, preferences and
 * play counts. Timing carries much of the meaning: a screen ignores Esc for its first second and a
 * panel needs about half a second to close, so changing a wait can move a test out of the window
 * it aims at. A second class checks that the start-up hand-over leaves no uncovered frame and how
 * the settings rows look.
 */
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Input;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;

namespace Linewright.Game.Tests.UI;

/// <summary>Back guards, settings, messages and the level field, as a player meets them.</summary>
public class ScreenGuardTests
{
    /// <summary>
    /// Asserts the start click, so a failure to leave home shows up here and not as a timeout at
    /// the end screen.
    /// </summary>
    static void WinFromHome(TestGame g)
    {
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
    }

    /// <summary>
    /// The guard has to be armed afresh each time the end screen is shown. Both ways of leaving the
    /// first one are tried, because a guard left over as expired would let Esc through on the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("BtnNext")]
    [InlineData("BtnTryAgain")]
    public void TheSecondEndScreenHoldsEscForItsFirstSecond(string leaveBy)
    {
        using var g = new TestGame();
        WinFromHome(g);
        Assert.True(g.Click(leaveBy, "PanelEnd"));
        g.Seconds(1f);
        // Read after the first win was paid, so the later check measures the second payout alone.
        int coins = PrefInfo.GetCoin();
        g.Game.FinishLevel(0.25f);
        Assert.True(g.Session.RunUntil(() => PanelEnd.Instance.isShown, 5f));
        g.Seconds(0.3f);
        g.Back(); // too early: the screen has not paid yet
        Assert.True(PanelEnd.Instance.isShown);
        Assert.False(PanelHome.Instance.isShown);
        // The next button becomes usable only once the payout is done, which makes it the signal
        // that the guard is over.
        Assert.True(g.Session.RunUntil(() => PanelEnd.Instance.btn_Next.interactable, 5f));
        Assert.Equal(coins + 30, PrefInfo.GetCoin());
        g.Back(); // after the guard, Esc leaves for home as the home button does
        Assert.True(PanelHome.Instance.isShown);
    }

    [Fact]
    public void APopupOpenedJustBeforeTheScreenUnderItsGuardEndsKeepsItsOwnSecond()
    {
        using var g = new TestGame();
        g.WaitForHome(); // the home screen's own guard ends half a second from now
        Assert.True(g.Click("BtnSetting"));
        // By now the home screen's guard has ended, but the popup is only 0.6 seconds old, so Esc
        // must still be refused. After another 0.5 seconds it is 1.1 seconds old and Esc closes
        // it.
        g.Seconds(0.6f);
        g.Back();
        Assert.True(PanelSetting.Instance.isShown);
        g.Seconds(0.5f);
        g.Back();
        Assert.False(PanelSetting.Instance.isShown);
    }

    /// <summary>
    /// Holds names and not panels, because test data is gathered before any TestGame exists.
    /// PanelNamed looks up the live instance inside the test.
    /// </summary>
    public static IEnumerable<object[]> Panels() => new[]
    {
        new object[] { "PanelCheckInternet" }, new object[] { "PanelMessage" }, new object[] { "PanelSetting" },
    };

    /// <summary>
    /// Any name other than the first two falls through to the settings panel, so a new entry in
    /// Panels needs its own case here.
    /// </summary>
    static PanelAbstract PanelNamed(string name) => name switch
    {
        "PanelCheckInternet" => PanelCheckInternet.Instance,
        "PanelMessage" => PanelMessage.Instance,
        _ => PanelSetting.Instance,
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void APanelShownAgainWhileItClosesStaysShown(string name)
    {
        using var g = new TestGame();
        g.WaitForHome();
        var panel = PanelNamed(name);
        panel.Show();
        g.Seconds(0.6f);
        panel.Close();
        // Still inside the closing time. The one-second wait after the second Show is long enough
        // for a leftover closing step to switch the panel off, if it had not been cancelled.
        g.Seconds(0.2f);
        panel.Show();
        g.Seconds(1f);
        Assert.True(panel.sceneObject.activeSelfFlag);
        Assert.True(panel.isShown);
        // Also proves that the pointer lookup finds the panel, which the two flags alone do not
        // show.
        Assert.NotNull(UiPointer.CenterOf(g.World, name));
    }

    /// <summary>
    /// Had the end screen stayed in front after being left by either button, it would block the
    /// clicks on the settings button and the sound switch.
    /// </summary>
    [Theory]
    [InlineData("BtnClose")]
    [InlineData("BtnHome")]
    public void SettingsOpenOnTheHomeScreenReachedFromTheEndScreen(string leaveBy)
    {
        using var g = new TestGame();
        WinFromHome(g);
        Assert.True(g.Click(leaveBy, "PanelEnd"));
        g.Settle();
        Assert.True(PanelHome.Instance.isShown);
        Assert.True(g.Click("BtnSetting"));
        Assert.True(PanelSetting.Instance.isShown);
        g.Settle();
        Assert.True(g.Click("BtnSound"));
        Assert.Equal(0, Prefs.GetInt("SoundOn", 1));
    }

    [Fact]
    public void AComingSoonFlagLeftByAQuitDoesNotTurnTheNextOkIntoASkip()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path))
        {
            g.WaitForHome();
            g.Levels.SetTotalLevel(0, 3);
            g.Click("LevelField");
            g.Type("3");
            g.Click("BtnCustomStart");
            g.Game.FinishLevel(0.25f);
            g.WaitForEndScreen();
            Assert.True(g.Click("BtnNext"));
            Assert.True(PanelMessage.Instance.isShown);
            Assert.Equal(1, Prefs.GetInt("ComingSoon", 0));
        } // the game quits with the message up
        using (var g = new TestGame(dir.Path))
        {
            // Checked before waiting for home, so start-up itself must clear the flag. The
            // fallback of 1 makes a missing key fail.
            Assert.Equal(0, Prefs.GetInt("ComingSoon", 1));
            g.WaitForHome();
            Assert.True(g.Click("BtnStart"));
            int level = g.Game.currentLevel, plays = g.Game.playCount;
            g.Settle();
            Assert.True(g.Click("BtnSkip")); // no advertisement: a message
            Assert.True(g.Session.RunUntil(() => PanelMessage.Instance.isShown, 2f));
            Assert.Equal(MasterControl.NoAdMessage, PanelMessage.Instance.tmp_Content.text);
            g.Settle();
            Assert.True(g.Click("BtnClose", "PanelMessage"));
            g.Seconds(0.6f);
            // Closing an ordinary message must neither change the level nor start a play. With the
            // old flag still set, this OK would have been taken for the coming-soon one.
            Assert.Equal((level, plays), (g.Game.currentLevel, g.Game.playCount));
        }
    }

    [Fact]
    public void AComingSoonMessageTakenAwayWithoutItsOkClearsTheFlag()
    {
        using var g = new TestGame();
        g.WaitForHome();
        // Sets up by hand the state the end screen leaves behind after the last level: the message
        // showing and the flag stored.
        PanelMessage.Instance.SetUp(PanelEnd.ComingSoonText);
        Prefs.SetInt("ComingSoon", 1);
        g.StartLevel(2); // a level started by code takes every pop-up away at once
        Assert.Equal(0, Prefs.GetInt("ComingSoon", 1));
    }

    /// <summary>
    /// One past the shipped count is computed, so it stays out of range when levels are added. "-1"
    /// must leave the field empty: keeping just the "1" would start level 1.
    /// </summary>
    public static IEnumerable<object[]> FieldInputs()
    {
        int n = TestGame.Shipped;
        // typed text, what the field then holds
        yield return new object[] { "0", "0" };
        yield return new object[] { (n + 1).ToString(), (n + 1).ToString() };
        yield return new object[] { "9999", "9999" };
        yield return new object[] { "-1", "" };
        yield return new object[] { "abc", "" };
        yield return new object[] { "", "" };
    }

    [Theory]
    [MemberData(nameof(FieldInputs))]
    public void TheLevelFieldAnswersANumberItHasNoLevelFor(string typed, string held)
    {
        // The button and the Enter key must behave alike, and each gets a new game so the hint
        // starts hidden.
        foreach (var submit in new[] { "Go", "Enter" })
        {
            using var g = new TestGame();
            g.WaitForHome();
            Assert.Null(UiPointer.CenterOf(g.World, "LevelHint"));
            Assert.True(g.Click("LevelField"));
            g.Type(typed);
            Assert.Equal(held, PanelHome.Instance.tmpLevel.text);
            if (submit == "Go") Assert.True(g.Click("BtnCustomStart"));
            else { g.Input.PressKey(Key.Enter); g.Frames(1); }
            // Gives a wrongly started level a few frames to appear before the map is checked.
            g.Frames(5);
            Assert.Null(g.Map);
            Assert.True(PanelHome.Instance.isShown);
            Assert.NotNull(UiPointer.CenterOf(g.World, "LevelHint"));
            Assert.Contains(PanelHome.Instance.GetComponentsInChildren<UiText>(), t => t.text == "Levels 1 to " + TestGame.Shipped);
            // typing again takes the answer away
            Assert.True(g.Click("LevelField"));
            g.Input.PressKey(Key.Backspace); g.Frames(1);
            g.Type("2");
            Assert.Null(UiPointer.CenterOf(g.World, "LevelHint"));
        }
    }

    [Theory]
    [InlineData("Go")]
    [InlineData("Enter")]
    public void TheLevelFieldStartsAGoodNumberWithGoOrEnter(string submit)
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("LevelField"));
        g.Type("7");
        if (submit == "Go") Assert.True(g.Click("BtnCustomStart"));
        else { g.Input.PressKey(Key.Enter); g.Frames(1); }
        Assert.Equal(7, g.Game.currentLevel);
        Assert.True(PanelGame.Instance.isShown);
        Assert.False(PanelHome.Instance.isShown);
    }

    [Fact]
    public void TheEndScreenOverTheHomeScreenTakesThePointer()
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        // Home is then set up before the end screen appears, so both are shown at once with the
        // end screen in front.
        g.Game.FinishLevel(0.25f);
        // the home screen comes up under the end screen while the level is being concluded
        PanelHome.Instance.SetUp();
        g.WaitForEndScreen();
        Assert.True(PanelHome.Instance.isShown);
        int plays = g.Game.playCount;
        // PLAY on the home screen lies under this button, so a click that fell through would raise
        // the play count.
        Assert.True(g.Click("BtnAds"));
        Assert.Equal(plays, g.Game.playCount); // PLAY under it was not pressed
        Assert.True(PanelHome.Instance.isShown);
        // the advertisement was asked for (there is none)
        Assert.True(g.Session.RunUntil(() => PanelMessage.Instance.isShown, 2f));
    }
}

public class StartAndSettingsLookTests
{
    /// <summary>Something opaque covers the whole window: the loading picture, or the home screen with its own sky.</summary>
    static bool WindowCovered(TestGame g)
    {
        // An object counts only if it exists, is active, is nearly opaque and has an image set to
        // cover the window. The null and destroyed checks come first, so components are read only
        // from a live object. The 0.999 limit allows for rounding at the end of a fade.
        bool Covers(Runtime.Scene.SceneObject o) =>
            o != null && o.activeInHierarchy && !o.isDestroyed && o.GetComponent<UiRect>().alpha >= 0.999f
            && o.GetComponentsInChildren<UiImage>().Any(i => i.coverWindow);
        // Once the loading canvas is gone the chain yields null, Covers answers false, and the
        // home screen alone has to cover the window.
        var loading = g.World.Find("LoadingCanvas")?.transform.Find("Loading")?.sceneObject;
        var home = PanelHome.Instance;
        return Covers(loading) || (home != null && home.isShown && Covers(home.sceneObject));
    }

    [Fact]
    public void NoEmptySkyFrameBetweenTheLoadingScreenAndHome()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        // The controller's registration marks the switch from the start scene to the main one, and
        // frame counting begins there.
        Assert.True(g.Session.RunUntil(() => g.World.Services.Has<GameController>(), 4f));
        for (int frame = 0; frame < 90; frame++)
        {
            // Checked before stepping, so the very first frame after the switch is included.
            Assert.True(WindowCovered(g), $"frame {frame} after the switch shows neither the loading picture nor home");
            g.Frames(1);
        }
        // then the loading picture is gone and the home screen takes the pointer
        Assert.Null(g.World.Find("LoadingCanvas"));
        Assert.True(g.Click("BtnStart"));
        Assert.Equal(1, g.Game.currentLevel);
    }

    /// <summary>
    /// The row name builds both object names: "Sound" gives the button BtnSound and the row
    /// SoundRow.
    /// </summary>
    [Theory]
    [InlineData("Sound")]
    [InlineData("Music")]
    [InlineData("Vibrate")]
    public void ASwitchedOffRowShowsItsIconCrossedOutAndTheKnobLeft(string row)
    {
        using var g = new TestGame();
        g.WaitForHome();
        Assert.True(g.Click("BtnSetting"));
        g.Settle();
        // The third argument limits the search to this row, since the rows use the same names for
        // cross and knob.
        Assert.Null(UiPointer.CenterOf(g.World, "Cross", row + "Row"));
        var knobOn = UiPointer.CenterOf(g.World, "Knob", row + "Row").Value;
        Assert.True(g.Click("Btn" + row));
        Assert.NotNull(UiPointer.CenterOf(g.World, "Cross", row + "Row"));
        // Read in the switched-off state and compared with the earlier position, so the test
        // depends on the direction of the move and not on exact layout numbers.
        var knobOff = UiPointer.CenterOf(g.World, "Knob", row + "Row").Value;
        Assert.True(knobOff.X < knobOn.X);
        // switched back on, the plain icon returns
        Assert.True(g.Click("Btn" + row));
        Assert.Null(UiPointer.CenterOf(g.World, "Cross", row + "Row"));
    }
}
