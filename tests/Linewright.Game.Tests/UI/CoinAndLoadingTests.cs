using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.Loading;
using Linewright.Game.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.UI;

public class CoinAndLoadingTests
{
    static CoinAddEffectUI Coins => CoinAddEffectUI.Instance;

    [Fact]
    public void BurstsReuseIdleImagesAndGrowOnlyWhenFourOverlap()
    {
        using var g = new TestGame();
        Assert.Equal(60, Coins.listImageCoin.Count);
        Coins.Show(Vector3.Zero, new Vector3(100, 100, 0));
        Coins.Show(Vector3.Zero, new Vector3(100, 100, 0));
        Assert.Equal(40, Coins.activeCoins);
        Assert.Equal(60, Coins.listImageCoin.Count);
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
        Assert.All(Coins.listImageCoin.Take(20), c => Assert.True(c.activeSelfFlag));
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
    public void LoadingSceneWaitsForItsShownProgress()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path)) Runtime.Storage.Prefs.SetInt(StartScene.SettingKey, 1);
        using var g2 = new TestGame(dir.Path, new MainSceneOptions { automated = true, withStartScene = true });
        var ls = g2.World.FindComponents<LoadingScene>().Single();
        g2.Seconds(3.5f);
        Assert.Null(g2.World.Services.TryGet<GameController>()); // 0.25 per second: not yet at 100 %
        Assert.InRange(ls.shownProgress, 0.8f, 0.9f);
        Assert.True(g2.Session.RunUntil(() => g2.World.Services.Has<GameController>(), 1.5f));
    }
}
