/*
 * Checks how World.Scenes.LoadAsync takes a scene from preparation to the switch. Preparation may
 * run on another thread; objects are then built during frames, either by one callback or by an
 * iterator of steps. Progress stops at 0.9 until allowSceneActivation is set, and a later frame
 * makes the switch, destroying the old objects not marked keepOnSceneChange. Tests with background
 * loading therefore wait for a progress value first and only then run frames. A failure in
 * preparation or in a step is logged and does not stop the switch.
 */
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
        // Holds the preparation at its half-way report, so the test can read progress there
        // without racing the other thread.
        using var gate = new ManualResetEventSlim();
        object built = null;
        var load = tw.World.Scenes.LoadAsync(p => { p.Report(0.5f); gate.Wait(); return "data"; }, d => { built = d; tw.World.CreateObject("New"); });
        // The wait gives up after two seconds, and the assertion below then fails. Without build
        // steps preparation fills 0 to 0.9, so a report of 0.5 reads as 0.45.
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
        // With background loading off the test has no other thread to wait for.
        tw.World.Scenes.background = false;
        bool built = false;
        // built turns true only if the callback runs and is given null, so one flag covers both
        // facts.
        var load = tw.World.Scenes.LoadAsync(_ => throw new IOException("disk"), d => built = d == null);
        load.allowSceneActivation = true;
        tw.Frames(1);
        Assert.True(built);
        Assert.Contains(tw.LogLines, l => l.Contains("preparing failed: disk"));
    }
}

public class StagedSceneBuildTests
{
    /// <summary>A scene of three roots made one per step, each Awake and Start noted in order.</summary>
    sealed class Noter : Component
    {
        /// <summary>
        /// Must be set before the component is added, because Awake writes to it; hence the
        /// ready-made instance passed to AddComponent.
        /// </summary>
        public List<string> notes;
        protected internal override void Awake() => notes.Add("awake " + sceneObject.name);
        protected internal override void Start() => notes.Add("start " + sceneObject.name);
    }

    /// <summary>
    /// As an iterator it makes one root for each value asked for. The fraction counts notes, so it
    /// gives 1/3, 2/3 and 1 only when Awake has run by the time of the yield.
    /// </summary>
    static IEnumerable<float> ThreeSteps(GameWorld world, List<string> notes)
    {
        foreach (var name in new[] { "First", "Second", "Third" })
        {
            world.CreateObject(name).AddComponent(new Noter { notes = notes });
            yield return notes.Count / 3f;
        }
    }

    [Fact]
    public void ABackgroundLoadBuildsOneStepAFrameAheadAndTurnsItAllOnAtActivation()
    {
        using var tw = new TestWorld();
        var old = tw.World.CreateObject("Old");
        var notes = new List<string>();
        var load = tw.World.Scenes.LoadAsync(_ => "data", buildSteps: _ => ThreeSteps(tw.World, notes));
        // Preparation alone brings a load with build steps to 0.45; the steps, which need frames,
        // account for the rest up to 0.9.
        SpinWait.SpinUntil(() => load.progress >= 0.45f, 2000);
        var seen = new List<float>();
        // Six frames are more than the three steps need, so the load is also seen waiting after
        // the last one.
        for (int i = 0; i < 6; i++) { tw.Frames(1); seen.Add(load.progress); }
        Assert.Equal(0.9f, load.progress, 3); // built, held back
        Assert.Equal(seen.OrderBy(p => p), seen); // never goes back
        Assert.True(seen.Count(p => p < 0.9f) >= 2, "the steps took several frames");
        // made while the old scene still runs, but nothing of the new one runs or is found yet
        Assert.False(old.isDestroyed);
        // Passes both for an object Find does not return and for one that is found but inactive.
        Assert.All(new[] { "First", "Second", "Third" }, n => Assert.False(tw.World.Find(n)?.activeInHierarchy ?? false));
        Assert.DoesNotContain(notes, n => n.StartsWith("start"));

        load.allowSceneActivation = true;
        // The second frame is for Start: the inline test below sees only the Awake notes after a
        // single frame.
        tw.Frames(2);
        Assert.True(load.isDone);
        Assert.True(old.isDestroyed);
        Assert.All(new[] { "First", "Second", "Third" }, n => Assert.True(tw.World.Find(n).activeInHierarchy));
        Assert.Equal(new[] { "start First", "start Second", "start Third" }, notes.Where(n => n.StartsWith("start")));
    }

    [Fact]
    public void AnInlineLoadBuildsEveryStepInTheFrameItIsActivated()
    {
        using var tw = new TestWorld();
        tw.World.Scenes.background = false;
        var notes = new List<string>();
        var load = tw.World.Scenes.LoadAsync(_ => null, buildSteps: _ => ThreeSteps(tw.World, notes));
        tw.Frames(3);
        Assert.Equal(0.9f, load.progress, 3);
        // Inline, the steps are held back as well: progress reads 0.9 although none has run.
        Assert.Empty(notes);
        load.allowSceneActivation = true;
        tw.Frames(1);
        Assert.True(load.isDone);
        Assert.Equal(new[] { "awake First", "awake Second", "awake Third" }, notes);
    }

    [Fact]
    public void AStepThatThrowsEndsTheBuildButTheSceneStillSwitches()
    {
        using var tw = new TestWorld();
        var old = tw.World.CreateObject("Old");
        // The first step succeeds and the exception comes when the second is asked for, so "Made"
        // already exists and must still be switched on with the new scene.
        IEnumerable<float> Failing()
        {
            tw.World.CreateObject("Made");
            yield return 0.5f;
            throw new InvalidOperationException("broken step");
        }
        var load = tw.World.Scenes.LoadAsync(_ => null, buildSteps: _ => Failing());
        SpinWait.SpinUntil(() => load.progress >= 0.45f, 2000);
        tw.Frames(4);
        Assert.Equal(0.9f, load.progress, 3);
        load.allowSceneActivation = true;
        tw.Frames(1);
        Assert.True(old.isDestroyed);
        Assert.True(tw.World.Find("Made").activeInHierarchy);
        Assert.Contains(tw.LogLines, l => l.Contains("broken step"));
    }
}
