/*
 * Runs two parts of the interface in a headless game: the pooled coin burst, and the way from the
 * loading screen to home. Every test that runs a game builds its own TestGame, moves time on with
 * Seconds, Frames or RunUntil, and then reads the state of the live components. The loading tests
 * ask for the start scene and take a registered GameController as the sign that the main scene has
 * taken over. Two of them also advance the HostClock before each frame, because the loading
 * minimum is counted in real time.
 */
using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.Loading;
using Linewright.Game.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.UI;

public class CoinAndLoadingTests
{
    /// <summary>
    /// Looked up on each access and not kept, so a test gets the instance that is current when it
    /// asks.
    /// </summary>
    static CoinAddEffectUI Coins => CoinAddEffectUI.Instance;

    [Fact]
    public void BurstsReuseIdleImagesAndGrowOnlyWhenFourOverlap()
    {
        using var g = new TestGame();
        Assert.Equal(60, Coins.listImageCoin.Count);
        // A burst takes 20 images, so two at once use 40 of the 60 and the list need not grow.
        Coins.Show(Vector3.Zero, new Vector3(100, 100, 0));
        Coins.Show(Vector3.Zero, new Vector3(100, 100, 0));
        Assert.Equal(40, Coins.activeCoins);
        Assert.Equal(60, Coins.listImageCoin.Count);
        // The third burst takes the last 20 idle images; the fourth finds none and adds 20 more,
        // 60 + 20 = 80.
        Coins.Show(Vector3.Zero, Vector3.One);
        Coins.Show(Vector3.Zero, Vector3.One);
        Assert.Equal(80, Coins.listImageCoin.Count);
        g.Seconds(1.4f);
        Assert.Equal(0, Coins.activeCoins); // all switched off at 1.35 s
    }

    [Fact]
    public void CoinsFlyToTheirDestination()
    {
        using var g = new TestGame();
        var des = new Vector3(200, 1700, 0);
        Coins.Show(new Vector3(540, 900, 0), des);
        // Just short of the 1.35 s switch-off: the coins have arrived but are still active. Any
        // later, the filter below would find no coins and the loop would check nothing.
        g.Seconds(1.32f);
        foreach (var c in Coins.listImageCoin.Where(c => c.activeSelfFlag))
            Assert.True(Vector3.Distance(c.transform.localPosition, des) < 1f);
    }

    [Fact]
    public void HideAllStopsABurstAndTheNextReusesEveryImage()
    {
        using var g = new TestGame();
        Coins.Show(Vector3.Zero, Vector3.One);
        g.Seconds(0.3f);
        Coins.HideAll();
        Assert.Equal(0, Coins.activeCoins);
        Coins.Show(Vector3.Zero, Vector3.One);
        // The second burst takes the images from the front of the list again, so HideAll has made
        // them idle.
        Assert.All(Coins.listImageCoin.Take(20), c => Assert.True(c.activeSelfFlag));
        // Now 0.3 + 1.2 = 1.5 s after the first burst, past its 1.35 s, but only 1.2 s after the
        // second. A switch-off left over from the first burst would have darkened these images.
        g.Seconds(1.2f);
        Assert.Equal(20, Coins.activeCoins); // the earlier switch-offs are gone with HideAll
    }

    [Theory]
    [InlineData(0, "00%")]
    [InlineData(9, "09%")]
    [InlineData(10, "10%")]
    [InlineData(100, "100%")]
    public void PercentText(int percent, string text) => Assert.Equal(text, LoadingScene.toPercent(percent));

    [Fact]
    public void TheGameOpensOnTheLoadingScreenThenHome()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        var loader = g.World.FindComponents<GameLoader>().Single();
        Assert.Null(g.World.Services.TryGet<GameController>());
        Assert.False(GameLoader.isLoadingCompleted);
        g.Seconds(1f);
        // After the 0.1 s lead about 0.9 s of the two-second bar has run, and 0.9 / 2 = 0.45 is
        // the least fill to expect.
        Assert.InRange(loader.loadingBar.fillAmount, 0.45f, 1f);
        Assert.True(loader.load.progress >= 0.9f); // ready, held back
        Assert.False(loader.load.isDone);
        // about 2.4 s in all: 0.1 s, two seconds of bar, 0.3 s full
        Assert.True(g.Session.RunUntil(() => g.World.Services.Has<GameController>(), 2f));
        Assert.True(GameLoader.isLoadingCompleted);
        Assert.InRange(g.World.Time.time, 2.3, 2.6);
        Assert.Empty(g.World.FindComponents<GameLoader>(true)); // the start scene is gone
        Assert.NotNull(g.World.Find("EventSystem")); // kept across the change
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.Equal(1, g.Game.currentLevel);
    }

    [Fact]
    public void TheHomeMusicIsReadWhileTheLoadingScreenIsUpNotWhenHomeOpens()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        Assert.True(g.Session.RunUntil(() => g.World.Services.Has<GameController>(), 3f));
        var music = g.World.FindComponents<MyManager.GameElements.AudioSystem.Lightweight.AudioLightweightManager>(true).Single()
            .audioSoundAssets.SelectMany(a => a.audioSoundInfos).Select(e => e.audioClip).First(c => c?.name == "home_music");
        Assert.Equal(Runtime.Audio.ClipLoadType.Streaming, music.loadType);
        Assert.True(music.isLoaded);
        // Home is not up yet at this point, so the clip checked above was loaded before home
        // opened.
        Assert.False(PanelHome.Instance?.isShown == true);
    }

    [Fact]
    public void LoadingSceneWaitsForItsShownProgress()
    {
        using var dir = new TestGame.DataFolder();
        // The first game only writes the setting into the shared folder. It is disposed before the
        // second one starts there and comes up with LoadingScene.
        using (var g = new TestGame(dir.Path)) Runtime.Storage.Prefs.SetInt(StartScene.SettingKey, 1);
        using var g2 = new TestGame(dir.Path, new MainSceneOptions { automated = true, withStartScene = true });
        var ls = g2.World.FindComponents<LoadingScene>().Single();
        g2.Seconds(3.5f);
        Assert.Null(g2.World.Services.TryGet<GameController>()); // 0.25 per second: not yet at 100 %
        // 3.5 s at 0.25 per second is 0.875. The bar is full at 4 s, which the further 1.5 s below
        // covers.
        Assert.InRange(ls.shownProgress, 0.8f, 0.9f);
        Assert.True(g2.Session.RunUntil(() => g2.World.Services.Has<GameController>(), 1.5f));
    }

    [Fact]
    public void TheLoadingMinimumIsCountedInRealTimeNotStretchedBySlowFrames()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        // a window whose frames take 0.2 s each, while a frame's game time stays capped
        var clock = g.World.Services.GetOrAdd<Runtime.Hosting.HostClock>();
        int frames = 0;
        // The limit of 200 frames makes a loader that never finishes fail the range check and not
        // hang the run.
        while (!g.World.Services.Has<GameController>() && frames < 200) { clock.Advance(0.2); g.Frames(1); frames++; }
        // 0.1 s, two seconds of bar, 0.3 s full: 2.4 s of real time is a dozen such frames
        Assert.InRange(frames, 12, 15);
        Assert.True(GameLoader.isLoadingCompleted);
    }

    [Theory]
    [InlineData(0.07)]
    [InlineData(0.09)]
    [InlineData(0.13)]
    [InlineData(1 / 60.0)]
    public void LateFramesDoNotAddToTheLoadingMinimum(double frame)
    {
        // Without the warm-up the loader's first frame is the first one stepped here, so its start
        // can be read from the clock.
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true }, warmUp: false);
        var clock = g.World.Services.GetOrAdd<Runtime.Hosting.HostClock>();
        double started = -1;
        int frames = 0;
        while (!g.World.Services.Has<GameController>() && frames < 200)
        {
            clock.Advance(frame);
            if (started < 0) started = clock.Seconds; // the loader starts in this first frame
            g.Frames(1);
            frames++;
        }
        // the switch is allowed in the first frame at or past 2.4 s from the start, whatever the frames
        double switchedAt = clock.Seconds - started;
        // With frames of 0.07 s, 34 of them give 2.38 s, too early, and 35 give 2.45 s, within 2.4
        // + 0.07. The small allowance below 2.4 is for rounding in the summed frame times.
        Assert.InRange(switchedAt, 2.4 - 1e-6, 2.4 + frame);
    }

    [Fact]
    public void TheMainSceneIsBuiltAFewSkinIconsAFrame()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        g.World.Scenes.background = true; // as in the window: prepared on a worker, built across frames
        var icons = Linewright.Game.Rewards.SkinIcons.Of(g.World);
        var loader = g.World.FindComponents<GameLoader>().Single();
        int most = 0, frames = 0;
        // The pattern also holds while load is still null, so the loop runs on until a load exists
        // and is done.
        while (loader.load is not { isDone: true } && frames < 100_000)
        {
            int before = icons.IconsMade;
            g.Frames(1);
            // Keeps the largest number of icons made in any single frame; the total alone would
            // not show a burst.
            most = Math.Max(most, icons.IconsMade - before);
            frames++;
            if (frames > 200) Thread.Sleep(1); // the worker reads the level files meanwhile
        }
        Assert.True(loader.load.isDone);
        Assert.Equal(MainScene.SkinNames.Length, icons.IconsMade);
        Assert.InRange(most, 1, 3);
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        Assert.Equal(1, g.Game.currentLevel);
    }

    [Fact]
    public void PlayTakesAClickInTheFrameRightAfterHomeOpens()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        // Stops as soon as home reports itself shown, and the click follows with no settling time
        // between.
        Assert.True(g.Session.RunUntil(() => PanelHome.Instance is { isShown: true }, 4f));
        Assert.True(g.Click("BtnStart"));
        Assert.Equal(1, g.Game.currentLevel);
        Assert.True(PanelGame.Instance is { isShown: true });
    }

    [Fact]
    public void TheLoadingPictureLiftsAsSoonAsHomeIsUpAndHomeIsWholeUnderIt()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, withStartScene = true });
        // Fetched before the scenes change and held, so that the loop can still ask whether it was
        // destroyed.
        var picture = g.World.Find("LoadingCanvas").transform.Find("Loading").sceneObject.GetComponent<Runtime.UI.UiRect>();
        Assert.True(g.Session.RunUntil(() => PanelHome.Instance is { isShown: true }, 4f));
        int frames = 0;
        // Ends when the picture begins to fade or is already gone, so frames counts how long it
        // stayed fully opaque over home.
        while (!picture.isDestroyed && picture.alpha >= 1f && frames < 60) { g.Frames(1); frames++; }
        Assert.InRange(frames, 0, 3); // not after home's own fade-in, which nobody could see
        Assert.Equal(1f, PanelHome.Instance.GetComponent<Runtime.UI.UiRect>().alpha);
        Assert.False(picture.interactive); // presses reach home while the picture fades
    }
}
