using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Rendering;

/// <summary>Overlay callbacks in drawing order; shared by the display backends.</summary>
public sealed class OverlayList
{
    readonly List<(Action<IOverlayDrawer> draw, int order, long seq)> items = new();
    (Action<IOverlayDrawer> draw, int order, long seq)[] snapshot = Array.Empty<(Action<IOverlayDrawer>, int, long)>();
    bool dirty;
    long nextSeq;

    public int Count => items.Count;

    public void Add(Action<IOverlayDrawer> draw, int order)
    {
        if (draw == null) return;
        items.Add((draw, order, nextSeq++));
        dirty = true;
    }

    public void Remove(Action<IOverlayDrawer> draw)
    {
        int i = items.FindIndex(x => x.draw == draw);
        if (i >= 0) { items.RemoveAt(i); dirty = true; }
    }

    /// <summary>Runs every callback in order; one that throws is logged and the rest still run.</summary>
    public void Run(IOverlayDrawer drawer) => Run(drawer, int.MinValue, int.MaxValue);

    /// <summary>Runs the callbacks whose order lies in [<paramref name="fromOrder"/>, <paramref name="toOrder"/>].</summary>
    public void Run(IOverlayDrawer drawer, int fromOrder, int toOrder)
    {
        if (dirty)
        {
            items.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            snapshot = items.ToArray();
            dirty = false;
        }
        foreach (var (draw, order, _) in snapshot)
        {
            if (order < fromOrder || order > toOrder) continue;
            try { draw(drawer); }
            catch (Exception e) { Log.Error($"overlay {draw.Method.Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
