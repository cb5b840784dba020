using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween.
///
/// Building: <see cref="Append"/> places a tween at the current end of the sequence, <see cref="Join"/>
/// at the start of the tween placed last, <see cref="Insert"/> at a given time; intervals and
/// callbacks likewise. A sequence is built in the frame it is made: once it has started it no longer
/// changes (additions are refused with a warning). A tween placed in a sequence leaves the runner and
/// follows the sequence's clock (its own unscaled flag and pause are ignored; its delay and loops are
/// kept; a forever-looping tween plays one loop). Each nested tween captures its start value when the
/// sequence first reaches it, so consecutive moves of one transform chain without jumps.
///
/// Playing: time runs linearly (a sequence has no ease of its own). Callbacks run when the sequence
/// passes their time going forward, in time order with the nested tweens; a nested tween whose target
/// was destroyed drops out silently and the rest go on.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Entry
    {
        public double at;
        public Tween tween;
        public Action callback;
    }

    readonly List<Entry> entries = new();
    double lastStart;
    long currentLoop = -1;
    double currentPos = double.NegativeInfinity;

    internal Sequence() { easeKind = Ease.Linear; }

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int Count => entries.Count;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween)) Place(durationValue, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start time of the tween placed last (0 if none).</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween)) Place(lastStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="at"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (Adopt(tween)) Place(Math.Max(0f, at), tween);
        return this;
    }

    /// <summary>Lengthens the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable() && seconds > 0f) durationValue += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(durationValue, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        if (!Editable() || callback == null) return this;
        at = Math.Max(0f, at);
        AddEntry(new Entry { at = at, callback = callback });
        durationValue = Math.Max(durationValue, at);
        return this;
    }

    bool Editable()
    {
        if (isKilled) return false; // a dead sequence (made with no world) takes nothing, quietly
        if (isStarted)
        {
            Log.Warning("TWEEN: a sequence cannot change once it has started");
            return false;
        }
        return true;
    }

    bool Adopt(Tween t)
    {
        if (!Editable() || t == null || t.isKilled) return false;
        if (t == this || t.parent != null || t.isStarted || t.runner != runner)
        {
            Log.Warning("TWEEN: a sequence takes only a fresh tween of its own world that is in no other sequence");
            return false;
        }
        if (t.loopCount < 0)
        {
            Log.Warning("TWEEN: a tween that loops forever plays one loop inside a sequence");
            t.loopCount = 1;
        }
        t.parent = this;
        return true;
    }

    void Place(double at, Tween t)
    {
        AddEntry(new Entry { at = at, tween = t });
        lastStart = at;
        durationValue = (float)Math.Max(durationValue, at + t.totalDuration);
    }

    void AddEntry(Entry e)
    {
        // ordered by time; equal times keep the order of placement
        int i = entries.Count;
        while (i > 0 && entries[i - 1].at > e.at) i--;
        entries.Insert(i, e);
    }

    internal override bool Startup()
    {
        currentLoop = -1;
        currentPos = double.NegativeInfinity;
        return true;
    }

    internal override void Apply(long loop, double inner)
    {
        double d = durationValue;
        bool yoyo = loopKind == LoopType.Yoyo;
        double pos = yoyo && (loop & 1) == 1 ? d - inner : inner;
        if (loop != currentLoop)
        {
            if (currentLoop >= 0)
            {
                bool wasBackward = yoyo && (currentLoop & 1) == 1;
                MoveTo(wasBackward ? 0 : d); // finish the loop we were in
                if (!yoyo)
                {
                    MoveTo(0); // rewind: nested tweens show their start values again
                    currentPos = double.NegativeInfinity; // callbacks at 0 fire again
                }
            }
            currentLoop = loop;
        }
        MoveTo(pos);
    }

    void MoveTo(double to)
    {
        double from = currentPos;
        if (to >= from)
        {
            for (int i = 0; i < entries.Count && !isKilled; i++)
            {
                var e = entries[i];
                if (e.callback != null)
                {
                    if (from < e.at && e.at <= to) Invoke(e.callback, "sequence callback");
                    continue;
                }
                Drive(e, to);
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0 && !isKilled; i--)
            {
                var e = entries[i];
                if (e.callback == null) Drive(e, to);
            }
        }
        currentPos = to;
    }

    static void Drive(Entry e, double to)
    {
        var t = e.tween;
        if (t.isKilled) return;
        double local = to - e.at;
        if (local < 0)
        {
            if (!t.isStarted) return; // not reached yet
            local = 0;
        }
        local = Math.Min(local, t.totalDuration);
        if (t.isStarted && t.elapsed == local) return; // unchanged: do not overwrite a later tween's value
        t.Goto(local);
    }
}
