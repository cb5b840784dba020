/*
 * Resumes enumerator bodies across frames, with the wait state and the stack of nested enumerators
 * kept on the Routine. Start steps a body at once; after that Tick asks IsReady, and Step runs the
 * body to its next wait and records it. Stopping or failing only sets finished, and both ticks
 * sweep finished routines out after their loops, so a step may start or stop others meanwhile.
 */
using System.Collections;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Timing;

/// <summary>
/// Runs timed routines. A routine runs at once up to its first wait; afterwards it resumes after
/// the frame's Update (or, when it waits for the end of the frame, after drawing). Routines of an
/// object stop when the object is deactivated or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    readonly GameWorld world;
    readonly List<Routine> running = new();
    readonly List<Routine> endOfFrame = new();

    internal RoutineRunner(GameWorld world) { this.world = world; }

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) return null;
        var r = new Routine(owner, body);
        if (owner != null && !owner.sceneObject.activeInHierarchy)
        {
            Log.Warning($"ROUTINE: {owner.GetType().Name} on inactive object '{owner.name}' cannot start a routine");
            r.finished = true;
            return r;
        }
        // Listed before its first step, so a StopAll called from inside the body already finds it.
        running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r) { if (r == null) return; r.finished = true; }

    public void StopAll(Component owner) { foreach (var r in running) if (r.owner == owner) r.finished = true; }

    internal void StopAllOf(SceneObject o) { foreach (var r in running) if (r.owner != null && r.owner.sceneObject == o) r.finished = true; }

    internal void Tick()
    {
        // Indexed, not foreach: a step may call Start, which appends to this list.
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.finished || r.endOfFrame) continue;
            if (IsReady(r)) Step(r);
        }
        running.RemoveAll(r => r.finished);
    }

    internal void TickEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Works on a copy, since a body that again yields WaitForEndOfFrame queues itself here for
        // the next frame.
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var r in batch)
        {
            r.endOfFrame = false;
            if (!r.finished) Step(r);
        }
        running.RemoveAll(r => r.finished);
    }

    bool IsReady(Routine r)
    {
        if (r.owner != null && r.owner.isDestroyed) { r.finished = true; return false; }
        // Resumes in the same Tick if the awaited routine finished earlier in the list, otherwise
        // in the next one.
        if (r.waitingOn != null) { if (!r.waitingOn.finished) return false; r.waitingOn = null; return true; }
        // The tolerance absorbs rounding in the summed clock, which could otherwise cost a frame.
        if (world.Time.time < r.wakeScaled - 1e-9) return false;
        if (world.Time.unscaledTime < r.wakeReal - 1e-9) return false;
        if (r.until != null)
        {
            bool ok;
            try { ok = r.until(); } catch (Exception e) { Fail(r, e); return false; }
            if (!ok) return false;
            r.until = null;
        }
        return true;
    }

    void Step(Routine r)
    {
        // Negative infinity means no timed wait, so both time checks in IsReady pass.
        r.wakeScaled = r.wakeReal = double.NegativeInfinity;
        while (!r.finished)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (!moved)
            {
                // A finished nested body hands control back to its parent in the same frame; the
                // routine ends when the stack is empty.
                r.stack.Pop();
                if (r.stack.Count == 0) { r.finished = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: return; // next frame
                // At time 10 a wait of 2 wakes at 12 on the scaled clock.
                case WaitForSeconds w: r.wakeScaled = world.Time.time + w.seconds; return;
                case WaitForSecondsRealtime w: r.wakeReal = world.Time.unscaledTime + w.seconds; return;
                case WaitForEndOfFrame: r.endOfFrame = true; endOfFrame.Add(r); return;
                // A condition that already holds costs no frame; one that throws has finished the
                // routine through Fail.
                case WaitUntil u: if (SafeTrue(r, u.condition)) continue; r.until = u.condition; return;
                case Routine other: if (other.finished) continue; r.waitingOn = other; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: return;
            }
        }
    }

    bool SafeTrue(Routine r, Func<bool> f)
    {
        try { return f(); } catch (Exception e) { Fail(r, e); return false; }
    }

    void Fail(Routine r, Exception e)
    {
        r.finished = true;
        Log.Error($"ROUTINE of {r.owner?.GetType().Name ?? "world"}: {e.Message}\n{e.StackTrace}");
    }
}
