/*
 * Checks when components wake, run, pause and end, using a TestWorld advanced by frames or
 * seconds. Small components record their hook calls or the progress of their routines, and each
 * test changes one thing, such as activation, idleness, time scale or destruction, before
 * comparing the record. Lists are cleared between phases so that an assertion sees only the calls
 * made since the last change.
 */
using System.Collections;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Runtime.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void FixedUpdate() => calls.Add("FixedUpdate");
        protected internal override void Update() => calls.Add("Update");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void HooksRunInTheDocumentedOrder()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        // These two run inside AddComponent; Start waits for the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        tw.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.calls);
        r.calls.Clear();
        tw.World.Destroy(o);
        Assert.False(o.isDestroyed); // deferred to the end of the frame
        // An object waiting for destruction still gets its full set of frame hooks, and only then
        // OnDisable and OnDestroy. Start is missing from the list because it already ran in the
        // first frame.
        tw.Frames(1);
        Assert.True(o.isDestroyed);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.calls);
    }

    sealed class Idler : Component
    {
        public List<string> log;
        public bool Idle { set => idleInFrames = value; }
        /// <summary>
        /// The object's name is part of each entry, so one shared list shows how the hooks of two
        /// components interleave.
        /// </summary>
        protected internal override void FixedUpdate() => log.Add(name + ".FixedUpdate");
        protected internal override void Update() => log.Add(name + ".Update");
        protected internal override void LateUpdate() => log.Add(name + ".LateUpdate");
    }

    [Fact]
    public void AnIdleComponentSkipsItsFrameHooksAndComesBackInItsPlace()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var a = tw.World.CreateObject("a").AddComponent<Idler>();
        var b = tw.World.CreateObject("b").AddComponent<Idler>();
        // Must be set before the first frame, since the hooks write to the list without a null
        // check.
        a.log = b.log = log;
        tw.Frames(1);
        log.Clear();
        a.Idle = true;
        tw.Frames(1);
        Assert.Equal(new[] { "b.FixedUpdate", "b.Update", "b.LateUpdate" }, log);
        log.Clear();
        a.Idle = false;
        tw.Frames(1);
        // Hooks run phase by phase: both FixedUpdates, then both Updates, then both LateUpdates.
        // Within each phase a is again ahead of b, so the idle spell did not move it to the end.
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void AnInactiveObjectWakesOnlyWhenActivatedAndItsChildrenFollow()
    {
        using var tw = new TestWorld();
        var parent = tw.World.CreateObject("p");
        // Switched off before the child is made, so the child is inactive from the start and
        // adding its component calls nothing.
        parent.SetActive(false);
        var child = tw.World.CreateObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.calls);
        tw.Frames(2);
        Assert.Empty(r.calls);
        parent.SetActive(true);
        tw.Frames(1);
        Assert.Equal("Awake,OnEnable,Start,FixedUpdate,Update,LateUpdate", string.Join(",", r.calls));
        r.calls.Clear();
        parent.SetActive(false);
        // No frame has passed since the parent was switched off: the child's OnDisable comes
        // straight from SetActive.
        Assert.Equal(new[] { "OnDisable" }, r.calls);
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Stays 0 until a routine finishes, then holds 1 for the scaled wait or 2 for the
        /// real-time one; the last to finish wins.
        /// </summary>
        public int stage;
        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); stage = 1; }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); stage = 2; }
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroAndRealTimeWaitsDoNot()
    {
        using var tw = new TestWorld();
        var w = tw.World.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Scaled());
        tw.World.Time.timeScale = 0f;
        // Three seconds would be ample for the one-second wait, but no scaled time passes at scale
        // zero.
        tw.Seconds(3);
        Assert.Equal(0, w.stage);
        w.StartRoutine(w.Real());
        tw.Seconds(1.1f);
        Assert.Equal(2, w.stage);
        tw.World.Time.timeScale = 1f;
        tw.Seconds(1.1f);
        // The stage goes from 2 back to 1, which shows that the scaled routine was only held up
        // and finished once time ran again.
        Assert.Equal(1, w.stage);
    }

    [Fact]
    public void RoutinesStopWhenStoppedOrWhenTheirObjectIsDeactivated()
    {
        using var tw = new TestWorld();
        var w = tw.World.CreateObject("w").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Scaled());
        w.StopRoutine(r);
        tw.Seconds(1.5f);
        Assert.Equal(0, w.stage);
        w.StartRoutine(w.Scaled());
        // Off and on again before any frame runs: the deactivation alone ends the routine, and
        // reactivating does not resume it.
        w.sceneObject.SetActive(false);
        w.sceneObject.SetActive(true);
        tw.Seconds(1.5f);
        Assert.Equal(0, w.stage);
        int calls = 0;
        // The reactivated component can still schedule new work; only what was pending at the
        // deactivation is gone.
        w.CallAfter(0.5f, () => calls++);
        tw.Seconds(0.6f);
        Assert.Equal(1, calls);
    }

    sealed class Thrower : Component
    {
        public int updates;
        /// <summary>
        /// Counted before the throw, so three updates in three frames prove that a failing
        /// component keeps being called.
        /// </summary>
        protected internal override void Update() { updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AFailingComponentIsLoggedAndTheLoopGoesOn()
    {
        using var tw = new TestWorld();
        var t = tw.World.CreateObject("t").AddComponent<Thrower>();
        tw.Frames(3);
        Assert.Equal(3, t.updates);
        Assert.Contains(tw.LogLines, l => l.Contains("boom"));
    }

    [Fact]
    public void DelayedDestructionWaitsScaledSeconds()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("o");
        tw.World.Destroy(o, 1f);
        // Stops short of the one-second delay; the next 0.2 seconds bring the total to 1.1 and
        // pass it.
        tw.Seconds(0.9f);
        Assert.False(o.isDestroyed);
        tw.Seconds(0.2f);
        Assert.True(o.isDestroyed);
    }
}
