using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

public class SceneLoaderTests
{
    [Fact]
    public void ALoadWaitsForActivationThenReplacesTheSceneKeepingMarkedObjects()
    {
        using var tw = new TestWorld();
        var old = tw.World.CreateObject("Old");
        var kept = tw.World.CreateObject("Kept");
        kept.keepOnSceneChange = true;
        using var gate = new ManualResetEventSlim();
        object built = null;
        var load = tw.World.Scenes.LoadAsync(p => { p.Report(0.5f); gate.Wait(); return "data"; }, d => { built = d; tw.World.CreateObject("New"); });
        SpinWait.SpinUntil(() => load.progress > 0f, 2000);
        Assert.Equal(0.45f, load.progress, 3); // half prepared
        gate.Set();
        SpinWait.SpinUntil(() => load.progress >= 0.9f, 2000);
        tw.Frames(3);
        Assert.Equal(0.9f, load.progress, 3); // ready, held back
        Assert.False(old.isDestroyed);
        load.allowSceneActivation = true;
        tw.Frames(1);
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal("data", built);
        Assert.True(old.isDestroyed);
        Assert.False(kept.isDestroyed);
        Assert.NotNull(tw.World.Find("New"));
    }

    [Fact]
    public void AFailedPreparationStillBuildsWithNothing()
    {
        using var tw = new TestWorld();
        tw.World.Scenes.background = false;
        bool built = false;
        var load = tw.World.Scenes.LoadAsync(_ => throw new IOException("disk"), d => built = d == null);
        load.allowSceneActivation = true;
        tw.Frames(1);
        Assert.True(built);
        Assert.Contains(tw.LogLines, l => l.Contains("preparing failed: disk"));
    }
}
