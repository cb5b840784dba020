/*
 * Checks sequences, which place tweens, intervals and callbacks on one timeline and play them as a
 * single tween. Each test builds a sequence on a TestWorld, steps it with Frames at 60 frames per
 * second, and looks at the transforms and at a log or flag filled by callbacks. Once a tween is
 * added, the sequence drives it in place of the world's runner, so pausing, looping and killing
 * act on the whole timeline. Parts must be added before the first step, because a started sequence
 * refuses changes.
 */
using System.Numerics;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Tests;

public class TweensSequenceTests
{
    [Fact]
    public void SequenceRunsInOrderWithTheTotalDurationOfItsParts()
    {
        using var tw = new TestWorld();
        var coin = tw.World.CreateObject("coin");
        var events = new List<string>();
        // Join starts together with the part before it, and the next Append waits for the longer
        // of the two. The parts therefore lie at 0–0.25 (move), 0–0.5 (scale), 0.5–0.75
        // (interval), 0.75 (callback) and 0.75–1.25 (second move).
        var seq = Tween.Sequence(tw.World)
            .Append(coin.transform.TweenMove(new Vector3(1, 0, 0), 0.25f).OnComplete(() => events.Add("spread")))
            .Join(coin.transform.TweenScale(2f, 0.5f).OnComplete(() => events.Add("grown")))
            .AppendInterval(0.25f)
            .AppendCallback(() => events.Add("callback"))
            .Append(coin.transform.TweenMove(new Vector3(1, 5, 0), 0.5f).OnComplete(() => events.Add("arrived")))
            .OnComplete(() => events.Add("sequence"));
        Assert.Equal(1.25f, seq.duration, 5);

        tw.Frames(15); // 0.25 s
        Assert.Equal(new[] { "spread" }, events);
        Assert.Equal(new Vector3(1, 0, 0), coin.transform.position);
        Assert.True(coin.transform.localScale.X is > 1f and < 2f);
        tw.Frames(15); // 0.5 s
        Assert.Equal(new[] { "spread", "grown" }, events);
        tw.Frames(15); // 0.75 s: the interval is over
        Assert.Equal(new[] { "spread", "grown", "callback" }, events);
        TweensTests.Near(new Vector3(1, 0, 0), coin.transform.position); // the last move starts from where the first ended
        // This stops one frame short of the end, at 74 of 75 frames, to show that completion does
        // not come early.
        tw.Frames(29);
        Assert.True(coin.transform.position.Y is > 0f and < 5f);
        Assert.DoesNotContain("sequence", events);
        tw.Frames(1); // 1.25 s
        Assert.Equal(new[] { "spread", "grown", "callback", "arrived", "sequence" }, events);
        Assert.Equal(new Vector3(1, 5, 0), coin.transform.position);
        Assert.Equal(0, tw.World.Tweens.Count);
    }

    [Fact]
    public void NestedTweensLeaveTheRunnerAndFollowTheSequence()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        // The tween belongs to the world's runner when it is made; if Append left it there, it
        // would be stepped twice and the count below would be 2.
        var move = o.transform.TweenLocalMoveX(1f, 0.5f);
        var seq = Tween.Sequence(o).AppendInterval(0.5f).Append(move);
        tw.Frames(1);
        Assert.Equal(1, tw.World.Tweens.Count); // the sequence only
        tw.Frames(28);
        Assert.Equal(0f, o.transform.localPosition.X); // still in the interval
        tw.World.Time.timeScale = 0f;
        tw.Frames(30);
        Assert.Equal(0f, o.transform.localPosition.X);
        tw.World.Time.timeScale = 1f;
        // The 30 frames at time scale 0 add nothing, so 29 + 31 = 60 frames give 1 s, which is the
        // interval plus the move.
        tw.Frames(31);
        Assert.Equal(1f, o.transform.localPosition.X);
        Assert.True(seq.isComplete);
    }

    [Fact]
    public void InsertAndInsertCallbackPlaceByTime()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        var log = new List<string>();
        // The callbacks are added out of time order on purpose: they must fire by their position
        // on the timeline, not by the order of the calls. The duration is the latest end, 0.5 +
        // 0.25 = 0.75.
        var seq = Tween.Sequence(tw.World)
            .Insert(0.5f, o.transform.TweenLocalMoveY(1f, 0.25f).OnComplete(() => log.Add("move")))
            .InsertCallback(0.1f, () => log.Add("early"))
            .InsertCallback(0f, () => log.Add("zero"));
        Assert.Equal(0.75f, seq.duration, 5);
        tw.Frames(1);
        Assert.Equal(new[] { "zero" }, log);
        tw.Frames(10);
        Assert.Equal(new[] { "zero", "early" }, log);
        tw.Frames(40);
        Assert.Equal(new[] { "zero", "early", "move" }, log);
        Assert.Equal(1f, o.transform.localPosition.Y);
    }

    [Fact]
    public void LoopingSequencesRestartAndYoyo()
    {
        using var tw = new TestWorld();
        var a = tw.World.CreateObject("a");
        var b = tw.World.CreateObject("b");
        int aCallbacks = 0;
        bool aDone = false, bDone = false;
        Tween.Sequence(tw.World)
            .Append(a.transform.TweenLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => aCallbacks++)
            .SetLoops(3)
            .OnComplete(() => aDone = true);
        Tween.Sequence(tw.World)
            .Append(b.transform.TweenLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(b.transform.TweenLocalMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => bDone = true);

        tw.Frames(30); // a: loop 2 starts again from 0; b: forward pass done
        Assert.Equal(2, aCallbacks);
        TweensTests.Near(new Vector3(1, 1, 0), b.transform.localPosition);
        // Now 38 frames, or 0.633 s, have passed. Sequence a is 0.133 s into its third pass, so X
        // is about 0.53. Sequence b is as far into its way back, which undoes the Y move first: Y
        // is about 0.47 while X still holds 1.
        tw.Frames(8);
        Assert.InRange(a.transform.localPosition.X, 0.4f, 0.6f);
        Assert.Equal(1f, b.transform.localPosition.X);
        Assert.InRange(b.transform.localPosition.Y, 0.4f, 0.6f); // coming back
        tw.Frames(22);
        Assert.True(aDone);
        Assert.True(bDone);
        Assert.Equal(3, aCallbacks);
        Assert.Equal(1f, a.transform.localPosition.X);
        Assert.Equal(Vector3.Zero, b.transform.localPosition);
    }

    [Fact]
    public void ARestartingSequenceRewindsNestedTweensToTheirStart()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        var s = tw.World.CreateObject("s");
        // One pass lasts 0.1 + 0.25 = 0.35 s, as the nested delay counts towards the length, so
        // both loops are over after 42 frames.
        Tween.Sequence(tw.World)
            .Append(o.transform.TweenLocalMoveX(1f, 0.25f).SetDelay(0.1f))
            .Join(s.transform.TweenScale(5f, 0f).SetDelay(0.1f)) // zero length: jumps at 0.1 s
            .SetLoops(2);
        tw.Frames(20); // 0.333 s: loop 0 nearly done
        Assert.True(o.transform.localPosition.X > 0.5f);
        Assert.Equal(new Vector3(5f), s.transform.localScale);
        tw.Frames(4); // 0.4 s: loop 1, inside the nested delay again
        // The restart must put both values back at once, though neither nested tween has passed
        // its delay in this loop; otherwise they would keep their end values from loop 0 until 0.1
        // s.
        Assert.Equal(0f, o.transform.localPosition.X);
        Assert.Equal(Vector3.One, s.transform.localScale);
        tw.Frames(30);
        Assert.Equal(1f, o.transform.localPosition.X);
        Assert.Equal(new Vector3(5f), s.transform.localScale);
    }

    [Fact]
    public void ADestroyedNestedTargetDropsOutAndTheRestGoesOn()
    {
        using var tw = new TestWorld();
        var gone = tw.World.CreateObject("gone");
        var stays = tw.World.CreateObject("stays");
        bool done = false;
        Tween.Sequence(tw.World)
            .Append(gone.transform.TweenLocalMoveX(1f, 0.5f))
            .Join(stays.transform.TweenLocalMoveX(1f, 0.5f))
            .Append(gone.transform.TweenScale(3f, 0.5f))
            .OnComplete(() => done = true);
        tw.Frames(10);
        tw.World.Destroy(gone);
        tw.Frames(60);
        Assert.True(done);
        Assert.Equal(1f, stays.transform.localPosition.X);
        Assert.DoesNotContain(tw.LogLines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void ASequenceRefusesChangesAfterItStarted()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        var seq = Tween.Sequence(tw.World).AppendInterval(1f);
        tw.Frames(1);
        var late = o.transform.TweenLocalMoveX(1f, 0.1f);
        // The refused tween must stay with the world's runner: the sequence keeps its length of 1
        // s, and the 0.1 s move finishes within the next 10 frames.
        seq.Append(late);
        Assert.Equal(1f, seq.duration);
        tw.Frames(10);
        Assert.Equal(1f, o.transform.localPosition.X); // it ran on its own
        Assert.Contains(tw.LogLines, l => l.Contains("cannot change once it has started"));
    }

    [Fact]
    public void KillingASequenceWithCompleteRunsItsRemainingCallbacks()
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("x");
        var log = new List<string>();
        var seq = Tween.Sequence(tw.World)
            .Append(o.transform.TweenLocalMoveX(2f, 1f))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("done"));
        tw.Frames(10);
        seq.Kill(complete: true);
        // The log is read before another frame runs, so Kill itself must run the outstanding
        // callbacks, in timeline order and ahead of the sequence's own OnComplete.
        Assert.Equal(new[] { "cb", "done" }, log);
        Assert.Equal(2f, o.transform.localPosition.X);
        tw.Frames(10);
        Assert.Equal(2, log.Count);
    }
}
