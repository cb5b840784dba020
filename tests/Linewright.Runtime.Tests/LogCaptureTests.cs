/*
 * Checks that a log capture belongs to the flow that opened it and ends when disposed. Threads or
 * a task log around barriers and events that fix the order, and the captured lists are compared
 * afterwards.
 */
using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Tests;

public class LogCaptureTests
{
    [Fact]
    public void Two_flows_each_capture_only_their_own_lines_and_a_reset_in_one_leaves_the_other()
    {
        var lines = new[] { new List<string>(), new List<string>() };
        using var wrote = new Barrier(2);
        using var reset = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            Log.Reset();
            using var capture = Log.Capture((_, m) => lines[i].Add(m));
            Log.Info("flow " + i);
            // Both flows use the same key, yet each must get its line: what Once remembers is
            // separate per flow.
            Log.Once("shared key", LogLevel.Info, "once in flow " + i);
            wrote.SignalAndWait();
            if (i == 0) Log.Reset(); // forgets flow 0's capture only
            // Holds both last lines back until flow 0 has reset, so "after 0" must be missing and
            // "after 1" present.
            reset.SignalAndWait();
            Log.Info("after " + i);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(new[] { "flow 0", "once in flow 0" }, lines[0]);
        Assert.Equal(new[] { "flow 1", "once in flow 1", "after 1" }, lines[1]);
    }

    [Fact]
    public void A_closed_capture_gets_no_more_lines_even_from_work_it_started()
    {
        Log.Reset();
        var lines = new List<string>();
        var capture = Log.Capture((_, m) => { lock (lines) lines.Add(m); });
        using var go = new ManualResetEventSlim();
        // Started while the capture is open, but logs only after its disposal.
        var later = Task.Run(() => { go.Wait(); Log.Info("late"); });
        Log.Info("early");
        capture.Dispose();
        go.Set();
        later.Wait();
        Assert.Equal(new[] { "early" }, lines);
    }
}
