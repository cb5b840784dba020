/*
 * Checks single tweens: how they start, step, loop, finish and die, and how the easing curves
 * behave. Most tests make a tween on an object in a TestWorld, advance it by whole frames of 1/60
 * s, and compare the transform with a value worked out by hand. End values are often compared
 * without tolerance, because a finished tween must land exactly on its target. Callback counters
 * and flags tell completion from a plain kill, and the log shows whether an error was reported.
 * Near and Probe are shared helpers.
 */
using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Tests;

public class TweensTests
{
    /// <summary>
    /// The failure message carries both vectors, since a bare distance check would only report
    /// false. The default tolerance absorbs float rounding; callers with coarser sums pass their
    /// own.
    /// </summary>
    internal static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Relies on error lines in the captured log starting with the word Error.
    /// </summary>
    static List<string> Errors(TestWorld tw) => tw.LogLines.Where(l => l.StartsWith("Error")).ToList();

    [Fact]
    public void MoveReachesItsEndExactlyAndCallsBackOnce()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        o.transform.position = new Vector3(0.1f, 0.2f, 0.3f);
        var end = new Vector3(1.7f, -2.3f, 0.9f);
        int calls = 0;
        o.transform.TweenMove(end, 0.5f).OnComplete(() => calls++);

        // A 0.5 s tween takes 30 frames, so 29 leave it just unfinished and the next one must both
        // write the end value and call back.
        tw.Frames(29);
        Assert.Equal(0, calls);
        Assert.NotEqual(end, o.transform.position);
        tw.Frames(1);
        Assert.Equal(end, o.transform.position); // bit for bit
        Assert.Equal(1, calls);
        tw.Frames(30);
        Assert.Equal(1, calls);
        Assert.Equal(end, o.transform.position);
        Assert.Equal(0, tw.World.Tweens.Count);
    }

    [Fact]
    public void LinearAndDefaultEaseAtHalfTime()
    {
        using var tw = new TestWorld();
        var a = tw.World.CreateObject("a");
        var b = tw.World.CreateObject("b");
        a.transform.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        b.transform.TweenLocalMoveX(10f, 1f); // world default: OutQuad
        tw.Frames(30);
        Assert.Equal(5f, a.transform.localPosition.X, 3);
        // OutQuad at half time is 1 − (1 − 0.5)² = 0.75, which makes 7.5 of 10.
        Assert.Equal(7.5f, b.transform.localPosition.X, 3);
        // The new default is set before c is made, and c then follows the linear curve, reaching 5
        // where b had reached 7.5.
        tw.World.Tweens.defaultEase = Ease.Linear;
        var c = tw.World.CreateObject("c");
        c.transform.TweenLocalMoveX(10f, 1f);
        tw.Frames(30);
        Assert.Equal(5f, c.transform.localPosition.X, 3);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItEnds()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        bool done = false;
        o.transform.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        tw.Frames(15);
        Assert.Equal(Vector3.Zero, o.transform.localPosition);
        o.transform.localPosition = new Vector3(4, 0, 0); // moved during the delay
        tw.Frames(30); // 0.25 s into the move
        // The move runs from 4, the value found when the delay ended, to 10; half of its 0.5 s has
        // passed, so X is 4 + 6 × 0.5 = 7. Reading the start at creation would give 5.
        Near(new Vector3(7, 0, 0), o.transform.localPosition, 1e-3f);
        Assert.False(done);
        tw.Frames(15);
        Assert.True(done);
        Assert.Equal(new Vector3(10, 0, 0), o.transform.localPosition);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotUnscaledOnes()
    {
        using var tw = new TestWorld();
        var s = tw.World.CreateObject("scaled");
        var u = tw.World.CreateObject("unscaled");
        bool scaledDone = false, unscaledDone = false;
        s.transform.TweenScale(2f, 1f).OnComplete(() => scaledDone = true);
        u.transform.TweenScale(2f, 1f).SetUnscaled().OnComplete(() => unscaledDone = true);
        tw.Frames(30);
        var frozen = s.transform.localScale;
        tw.World.Time.timeScale = 0f;
        // These 60 frames are a full second of unscaled time, enough for the unscaled tween, while
        // the scaled one still has half of its duration to go.
        tw.Frames(60);
        Assert.Equal(frozen, s.transform.localScale);
        Assert.False(scaledDone);
        Assert.True(unscaledDone);
        Assert.Equal(new Vector3(2f), u.transform.localScale);
        tw.World.Time.timeScale = 1f;
        tw.Frames(30);
        Assert.True(scaledDone);
        Assert.Equal(new Vector3(2f), s.transform.localScale);
    }

    [Fact]
    public void ATweenMadeAtTimeScaleZeroDoesNotStart()
    {
        using var tw = new TestWorld();
        tw.World.Time.timeScale = 0f;
        var o = tw.World.CreateObject("x");
        bool done = false;
        // Zero duration is the hard case, as the tween would finish on its first step. With no
        // scaled time passing, that step must not happen, so neither the value nor the callback
        // may come until the scale is back at 1.
        o.transform.TweenScale(3f, 0f).OnComplete(() => done = true);
        tw.Frames(10);
        Assert.False(done);
        Assert.Equal(Vector3.One, o.transform.localScale);
        tw.World.Time.timeScale = 1f;
        tw.Frames(1);
        Assert.True(done);
        Assert.Equal(new Vector3(3f), o.transform.localScale);
    }

    [Fact]
    public void RotationInterpolatesEulerAnglesThroughManyTurns()
    {
        using var tw = new TestWorld();
        var flag = tw.World.CreateObject("flag");
        bool done = false;
        // The turn is −6300 / 90 = −70° per frame, 17.5 turns in total. Interpolating quaternions
        // along the shortest arc would lose the full turns, so the Euler angles themselves have to
        // be interpolated.
        flag.transform.TweenRotate(new Vector3(0, -6300, 0), 1.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        float turned = 0f, last = flag.transform.eulerAngles.Y;
        for (int i = 0; i < 90; i++)
        {
            tw.Frames(1);
            float y = flag.transform.eulerAngles.Y;
            // Maps the difference into −180 to 180, so that a wrap in the angle read back does no
            // harm. Going from 10 to 300 gives 290, then (290 + 540) % 360 = 110, and 110 − 180 =
            // −70.
            float step = ((y - last) % 360f + 540f) % 360f - 180f; // per frame 70°, so unambiguous
            turned += step;
            last = y;
            if (i == 44) Assert.Equal(90f, y, 2); // −3150° ≡ 90°
        }
        Assert.True(done);
        Assert.Equal(-6300f, turned, 1);
        var expected = MathUtil.FromEuler(new Vector3(0, -6300, 0));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, flag.transform.rotation)) > 0.99999f);
    }

    [Fact]
    public void GenericValuesFloatVector2AndColor()
    {
        using var tw = new TestWorld();
        var ui = tw.World.CreateObject("ui");
        float fill = 0f;
        Vector2 size = Vector2.Zero;
        var color = Color.White;
        // The getter and setter work on captured locals, so these tweens have no transform to
        // write to; the first argument only ties them to an object or to the world.
        Tween.To(ui, () => fill, v => fill = v, 1f, 0.25f);
        Tween.To(ui, () => size, v => size = v, new Vector2(3, 4), 0.25f).SetEase(Ease.InOutSine);
        Tween.To(tw.World, () => color, v => color = v, Color.Clear, 0.25f).SetEase(Ease.Linear);
        tw.Frames(8);
        Assert.InRange(fill, 0.01f, 0.99f);
        Assert.InRange(color.a, 0.01f, 0.99f);
        // 16 frames are 0.267 s, just past the 0.25 s duration, so the end values must be held
        // exactly and not overshot.
        tw.Frames(8);
        Assert.Equal(1f, fill);
        Assert.Equal(new Vector2(3, 4), size);
        Assert.Equal(Color.Clear, color);
    }

    [Fact]
    public void RelativeAndFrom()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        o.transform.localPosition = new Vector3(1, 1, 0);
        // With SetRelative the vector is an offset from the start: (1, 1, 0) + (2, 0, 0) ends at
        // (3, 1, 0).
        o.transform.TweenLocalMove(new Vector3(2, 0, 0), 0.25f).SetRelative();
        // The scale is already 1, so without From nothing would be seen to move. After one frame
        // the default OutQuad gives 1 − (14/15)² ≈ 0.13, which is below the 0.2 checked.
        o.transform.TweenScale(1f, 0.25f).From(new Vector3(0f));
        tw.Frames(1);
        Assert.True(o.transform.localScale.X < 0.2f);
        tw.Frames(15);
        Assert.Equal(new Vector3(3, 1, 0), o.transform.localPosition);
        Assert.Equal(Vector3.One, o.transform.localScale);
    }

    [Fact]
    public void YoyoLoopsEndAtTheStartAndRestartLoopsCount()
    {
        using var tw = new TestWorld();
        var a = tw.World.CreateObject("a");
        var b = tw.World.CreateObject("b");
        bool aDone = false;
        a.transform.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => aDone = true);
        b.transform.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear).SetLoops(3);
        tw.Frames(30);
        Assert.Equal(4f, a.transform.localPosition.Y, 3);
        // At 45 frames both are halfway through their second loop and both read 2, a on its way
        // down from 4 and b on its way up again from 0.
        tw.Frames(15);
        Assert.Equal(2f, a.transform.localPosition.Y, 3);
        Assert.Equal(2f, b.transform.localPosition.Y, 3);
        tw.Frames(15);
        Assert.True(aDone);
        // The second yoyo pass ends on the start value, so a completes at 0 and not at the 4 it
        // was given; b still has one of its three loops left.
        Assert.Equal(0f, a.transform.localPosition.Y);
        Assert.True(b.transform.IsTweening());
        tw.Frames(30);
        Assert.False(b.transform.IsTweening());
        Assert.Equal(4f, b.transform.localPosition.Y);
    }

    [Fact]
    public void ForeverLoopsRunUntilKilled()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("spinner");
        bool done = false;
        var t = o.transform.TweenLocalRotate(new Vector3(0, 0, 360), 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done = true);
        // Ten seconds cover 20 turns of 0.5 s, and a loop count of −1 must not let the tween
        // finish in that time.
        tw.Seconds(10f);
        Assert.True(t.isPlaying);
        t.Kill();
        var at = o.transform.localRotation;
        tw.Frames(10);
        Assert.Equal(at, o.transform.localRotation);
        // A plain Kill is not a completion, so OnComplete stays silent and the rotation remains
        // where it was.
        Assert.False(done);
        Assert.False(t.isActive);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillCompleteJumpsToTheEnd()
    {
        using var tw = new TestWorld();
        var a = tw.World.CreateObject("a");
        var b = tw.World.CreateObject("b");
        int aCalls = 0, bCalls = 0;
        var ta = a.transform.TweenLocalMoveX(10f, 1f).OnComplete(() => aCalls++);
        var tb = b.transform.TweenLocalMoveX(10f, 1f).OnComplete(() => bCalls++);
        tw.Frames(20);
        ta.Kill();
        float stopped = a.transform.localPosition.X;
        Assert.InRange(stopped, 0.1f, 9.9f);
        tb.Kill(complete: true);
        // Value and callback are checked before another frame runs, so Kill with complete has to
        // do both itself. The 60 frames that follow show that the callback is not run a second
        // time.
        Assert.Equal(10f, b.transform.localPosition.X);
        Assert.Equal(1, bCalls);
        tw.Frames(60);
        Assert.Equal(stopped, a.transform.localPosition.X);
        Assert.Equal(0, aCalls);
        Assert.Equal(1, bCalls);
        Assert.Equal(0, tw.World.Tweens.Count);
    }

    [Fact]
    public void KillByTargetFindsTheTweensOfAnObject()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        o.transform.TweenLocalMoveX(1f, 1f);
        o.transform.TweenScale(2f, 1f);
        // No frame has run yet, so completing must also work for tweens that have not started. The
        // return value is the number of tweens killed.
        Assert.Equal(2, o.transform.KillTweens(complete: true));
        Assert.Equal(new Vector3(2f), o.transform.localScale);
        Assert.Equal(1f, o.transform.localPosition.X);
        Assert.False(o.transform.IsTweening());
    }

    [Fact]
    public void PunchShakesAndReturnsExactlyToTheStart()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        o.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        o.transform.localPosition = new Vector3(2, 3, 0);
        o.transform.localEulerAngles = new Vector3(0, 0, 30);
        var scale0 = o.transform.localScale;
        var pos0 = o.transform.localPosition;
        var rot0 = o.transform.localRotation;
        int done = 0;
        // The three punches run side by side on one transform, because each drives a different
        // property; none may end another.
        o.transform.PunchScale(new Vector3(0.4f), 0.5f, 10, 1f).OnComplete(() => done++);
        o.transform.PunchPosition(new Vector3(1, 0, 0), 0.5f, 10, 0f);
        o.transform.PunchRotation(new Vector3(0, 0, 5), 0.5f, 10, 1f);
        // The minimums begin at the largest float and minX's counterpart at the lowest, so the
        // first frame replaces them whatever its value.
        float maxScale = 0f, minScale = float.MaxValue, minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            tw.Frames(1);
            maxScale = MathF.Max(maxScale, o.transform.localScale.X);
            minScale = MathF.Min(minScale, o.transform.localScale.X);
            minX = MathF.Min(minX, o.transform.localPosition.X);
            maxX = MathF.Max(maxX, o.transform.localPosition.X);
        }
        Assert.True(maxScale > 1.7f, $"max {maxScale}");
        Assert.True(minScale < 1.3f, $"min {minScale}"); // elasticity 1 swings past the start
        Assert.True(maxX > 2.5f);
        // Position uses elasticity 0, so it may swing only between the start and the punch side;
        // the small margin allows for rounding around 2.
        Assert.True(minX >= 2f - 1e-5f, $"elasticity 0 never goes behind the start: {minX}");
        Assert.Equal(1, done);
        // Scale and position must return without any error, while the rotation is compared by dot
        // product, where q and −q count as equal.
        Assert.Equal(scale0, o.transform.localScale);
        Assert.Equal(pos0, o.transform.localPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(rot0, o.transform.localRotation)) > 0.999999f);
    }

    [Fact]
    public void ANewPunchCompletesTheRunningOneSoPunchesNeverDrift()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("pointer");
        for (int i = 0; i < 20; i++)
        {
            o.transform.PunchRotation(new Vector3(0, 0, 5), 0.1f, 10, 1f);
            // Three frames are 0.05 s, half of the punch. If the next punch took that tilted pose
            // as its start, the error would build up over 20 rounds and the final rotation would
            // not be the identity.
            tw.Frames(3); // a new punch before the old one ends
        }
        tw.Frames(10);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, o.transform.localRotation)) > 0.999999f);
    }

    [Fact]
    public void DestroyingTheTargetMidTweenIsHarmless()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        var owner = tw.World.CreateObject("owner").AddComponent<Probe>();
        bool done = false;
        o.transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        o.transform.PunchScale(Vector3.One, 1f);
        float value = 0f;
        // This tween is tied to a component and not to a transform, so it must stop when only the
        // component is destroyed. Its setter writes a local and would go on working, so nothing
        // but the owner check can end it.
        Tween.To(owner, () => value, v => value = v, 1f, 1f).OnComplete(() => done = true);
        tw.Frames(20);
        tw.World.Destroy(o);
        owner.Destroy(owner);
        tw.Frames(60);
        Assert.False(done);
        Assert.Equal(0, tw.World.Tweens.Count);
        Assert.Empty(Errors(tw));
        // tweens of a dead object are returned dead
        var late = o.transform.TweenMove(Vector3.One, 1f).SetDelay(1f).SetLoops(2).OnComplete(() => done = true);
        Assert.False(late.isActive);
        tw.Frames(10);
        Assert.False(done);
    }

    [Fact]
    public void TweensOfATemplateWithNoWorldNeverRun()
    {
        using var tw = new TestWorld();
        // Made with the constructor and not through a world, the object has no runner to step its
        // tween, so the tween is inactive from the start.
        var template = new SceneObject("template");
        var t = template.transform.TweenMove(Vector3.One, 0.1f).SetEase(Ease.OutBack);
        Assert.False(t.isActive);
        Assert.Equal(Vector3.Zero, template.transform.position);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheLoopGoesOn()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        bool other = false;
        // Both tweens end on the same frame, after 0.1 s. The exception from this one must be
        // caught around its callback, or the scale tween's completion could be lost.
        o.transform.TweenLocalMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        o.transform.TweenScale(2f, 0.1f).OnComplete(() => other = true);
        tw.Frames(10);
        Assert.True(other);
        Assert.Contains(Errors(tw), l => l.Contains("boom"));
    }

    [Fact]
    public void ATweenMadeInUpdateMovesInTheSameFrameAndOneMadeInACallbackWaits()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        var p = o.AddComponent<Probe>();
        // Clearing onUpdate inside the callback makes it run once; otherwise each frame would
        // start another tween.
        p.onUpdate = () => { o.transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear); p.onUpdate = null; };
        tw.Frames(1);
        // X has moved by one frame's share, so tweens are stepped after Update within a frame.
        Assert.Equal(1f / 60f, o.transform.localPosition.X, 5);

        var q = tw.World.CreateObject("q");
        Tweener<float> second = null;
        // The first tween lasts a single frame, so its callback creates the second while the
        // tweens are being stepped. The new one must wait for the next frame instead of joining
        // the pass under way.
        q.transform.TweenLocalMoveX(1f, 1f / 60f).OnComplete(() => second = q.transform.TweenLocalMoveY(1f, 1f));
        tw.Frames(1);
        Assert.NotNull(second);
        Assert.False(second.isStarted);
        tw.Frames(1);
        Assert.True(second.isStarted);
    }

    [Fact]
    public void EasingCurvesStartAtZeroAndEndAtOne()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, because a curve that missed 0 or 1 would make tweens
            // start or finish off their values.
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            float mid = Easing.Evaluate(e, 0.5f);
            // The range is wider than 0 to 1 because some curves overshoot, as OutBack does below.
            Assert.InRange(mid, -0.5f, 1.5f);
        }
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f); // overshoot
    }

    /// <summary>
    /// Lets a test run its own code in the Update step of a frame, and serves as a plain component
    /// that can be destroyed. A null onUpdate does nothing, so a test may leave it unset or clear
    /// it while it runs.
    /// </summary>
    internal sealed class Probe : Component
    {
        public Action onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }
}
