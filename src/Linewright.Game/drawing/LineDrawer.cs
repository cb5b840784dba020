using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Drawing;

/// <summary>
/// Turns the pointer's path into the line's points, at least 0.4 units apart. The points are
/// positions of a small pointer body that follows the pointer one physics step behind.
/// The line never runs inside solid level geometry: begun inside the ground it starts where it
/// leaves it, and once it has a shape, a segment that runs into a surface ends the line there,
/// as a release would. A level's ink limit ends it the same way where the ink runs out.
/// </summary>
public class LineDrawer : Component
{
    public const float MinSpacing = 0.4f;

    public List<Vector3> points = new();
    public Rigidbody2D mouseRigidbody;
    public MeshGenerator meshDrawer;
    public bool canDraw;
    [EditorField] AudioSoundIdentify sound_Draw;
    [EditorField] AudioSoundIdentify sound_EndDraw;

    /// <summary>How far before a surface a line that runs into it ends: the beam's half height.</summary>
    public const float GroundClearance = 0.13f;

    /// <summary>The line ran into the ground or out of ink; the input ends it as a release.</summary>
    public bool lineEnded;
    float tailLength;
    DrawBridgeLevelMap levelMap;

    protected override void Start() => canDraw = true;

    /// <summary>The level's ink: the longest line it allows, 0 for no limit.</summary>
    public float InkLimit
    {
        get
        {
            levelMap ??= GetComponentInParent<DrawBridgeLevelMap>();
            var limit = levelMap?.inkLimit ?? 0f;
            return float.IsFinite(limit) && limit > 0f ? limit : 0f;
        }
    }
    public bool HasInkLimit => InkLimit > 0f;
    /// <summary>The length of the recorded line.</summary>
    public float LineLength
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < points.Count; i++) sum += Vector2.Distance(Flat(points[i - 1]), Flat(points[i]));
            return sum;
        }
    }
    /// <summary>The ink not yet used by the line and its live end; infinite without a limit.</summary>
    public float InkLeft => HasInkLimit ? MathF.Max(0f, InkLimit - LineLength - tailLength) : float.PositiveInfinity;

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>How the segment from the line's end towards a target may be drawn.</summary>
    readonly struct Reach
    {
        /// <summary>Where the drawable part begins: the line's end, or where it leaves the ground it began in.</summary>
        public readonly Vector2 start;
        public readonly Vector2 end;
        /// <summary>Still inside the ground the line began in: nothing to draw.</summary>
        public readonly bool inside;
        /// <summary>The segment runs into solid geometry (end is before the surface) or out of ink (end is where it ran out).</summary>
        public readonly bool blocked, inkOut;
        public Reach(Vector2 start, Vector2 end, bool inside, bool blocked, bool inkOut) { this.start = start; this.end = end; this.inside = inside; this.blocked = blocked; this.inkOut = inkOut; }
    }

    /// <summary>
    /// Level geometry that holds still while the line is drawn stops it: ground, pillars, ceilings,
    /// gadget parts, props held until the cars start. Moving bodies (cars, loose crates) do not.
    /// </summary>
    static bool StopsLine(Collider2D c)
    {
        if (c.isTrigger) return false;
        var rb = c.attachedRigidbody;
        return rb == null || rb.bodyType != RigidbodyType2D.Dynamic;
    }

    Reach ReachTowards(Vector2 from, Vector2 to, float ink)
    {
        float len = Vector2.Distance(from, to);
        if (len < 1e-5f) return new Reach(from, from, false, false, false);
        var d = (to - from) / len;
        // stretches inside solid geometry, in units along the segment, overlapping ones merged
        var runs = new List<(float enter, float exit)>();
        foreach (var s in world.Physics.SegmentSolidSpans(from, to))
        {
            if (!StopsLine(s.collider)) continue;
            float a = s.enter * len, b = s.exit * len;
            if (runs.Count > 0 && a <= runs[^1].exit + 1e-4f) runs[^1] = (runs[^1].enter, MathF.Max(runs[^1].exit, b));
            else runs.Add((a, b));
        }
        float begin = 0f;
        int next = 0;
        // a line of one point has no shape yet: begun inside the ground, it starts where it leaves it
        if (points.Count == 1 && runs.Count > 0 && runs[0].enter <= 1e-4f)
        {
            if (runs[0].exit >= len - 1e-4f) return new Reach(from, from, true, false, false);
            begin = runs[0].exit;
            next = 1;
        }
        float stop = len;
        bool blocked = next < runs.Count;
        if (blocked) stop = MathF.Max(begin, runs[next].enter - GroundClearance);
        bool inkOut = false;
        if (stop - begin >= ink) { stop = begin + ink; inkOut = true; blocked = false; }
        return new Reach(from + d * begin, from + d * stop, false, blocked, inkOut);
    }

    float RecordedInkLeft => HasInkLimit ? MathF.Max(0f, InkLimit - LineLength) : float.PositiveInfinity;

    /// <summary>A line of one point that leaves the ground it began in starts on its surface.</summary>
    void MoveStart(Reach r)
    {
        if (points.Count == 1 && Vector2.Distance(Flat(points[0]), r.start) > 1e-6f) points[0] = new Vector3(r.start, points[0].Z);
    }

    /// <summary>Ends the line at the point, exactly there even when closer than the spacing.</summary>
    void EndLineHere(Vector2 q, float z)
    {
        if (Vector2.Distance(Flat(points[^1]), q) > 1e-3f) points.Add(new Vector3(q, z));
        meshDrawer.RenderNow(points);
        meshDrawer.HideTail();
        tailLength = 0f;
        lineEnded = true;
    }

    /// <summary>The live end from the line's last point towards the pointer, stopped as the line would be.</summary>
    void ShowTail(Vector3 pointer)
    {
        var r = ReachTowards(Flat(points[^1]), Flat(pointer), RecordedInkLeft);
        tailLength = r.inside ? 0f : Vector2.Distance(r.start, r.end);
        if (r.inside || tailLength < 1e-3f) { meshDrawer.HideTail(); return; }
        meshDrawer.RenderTail(new Vector3(r.start, points[^1].Z), new Vector3(r.end, pointer.Z));
    }

    public void InitStartPoint(Vector3 pos)
    {
        lineEnded = false;
        tailLength = 0f;
        points.Clear();
        PlacePointer(pos);
        meshDrawer.SetUp();
        points.Add(pos);
    }

    void PlacePointer(Vector3 pos)
    {
        var t = mouseRigidbody.transform;
        t.position = new Vector3(pos.X, pos.Y, t.position.Z);
    }

    /// <summary>Where the pointer body is sent this frame: straight to the pointer.</summary>
    protected virtual Vector2 PointerTarget(Vector2 current, Vector2 pointer) => pointer;
    protected virtual float Spacing => MinSpacing;
    protected virtual bool PlaysSounds => true;

    public void UpdateLine(Vector3 newPoint)
    {
        if (!canDraw || (lineEnded && points.Count > 0)) return;
        var current = new Vector2(mouseRigidbody.transform.position.X, mouseRigidbody.transform.position.Y);
        mouseRigidbody.MovePosition(PointerTarget(current, new Vector2(newPoint.X, newPoint.Y)));
        var p2 = mouseRigidbody.transform.position;
        var p = new Vector3(p2.X, p2.Y, newPoint.Z);
        if (points.Count == 0)
        {
            PlacePointer(newPoint);
            mouseRigidbody.MovePosition(new Vector2(newPoint.X, newPoint.Y));
            var q2 = mouseRigidbody.transform.position;
            meshDrawer.SetUp();
            lineEnded = false;
            tailLength = 0f;
            points.Add(new Vector3(q2.X, q2.Y, newPoint.Z));
            return;
        }
        var reach = ReachTowards(Flat(points[^1]), Flat(p), RecordedInkLeft);
        if (reach.inside) { meshDrawer.HideTail(); tailLength = 0f; return; }
        MoveStart(reach);
        // a line of one point that meets the ground waits for a free way; a line with a shape ends
        if (reach.inkOut || (reach.blocked && points.Count >= 2)) { EndLineHere(reach.end, p.Z); return; }
        var last = points[^1];
        if (!reach.blocked && Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(p.X, p.Y)) > Spacing)
        {
            points.Add(p);
            meshDrawer.RenderNow(points);
            if (PlaysSounds) AudioLightweightManager.Play(sound_Draw);
        }
        ShowTail(newPoint);
    }

    /// <summary>
    /// On release the pointer's own position ends the line, so a quick last move is not lost: it is
    /// added when it lies beyond the spacing, else it takes the last point's place when that keeps
    /// the spacing. A line of one point stays a tap.
    /// </summary>
    public void EndLineAt(Vector3 pointer)
    {
        if (!canDraw || lineEnded || points.Count == 0) return;
        var reach = ReachTowards(Flat(points[^1]), Flat(pointer), RecordedInkLeft);
        if (reach.inside) return;
        MoveStart(reach);
        if (reach.inkOut || (reach.blocked && points.Count >= 2)) { EndLineHere(reach.end, pointer.Z); return; }
        if (reach.blocked) pointer = new Vector3(reach.end, pointer.Z);
        var q = new Vector2(pointer.X, pointer.Y);
        float Dist(Vector3 a) => Vector2.Distance(new Vector2(a.X, a.Y), q);
        if (Dist(points[^1]) > Spacing) points.Add(pointer);
        else if (points.Count >= 2 && Dist(points[^2]) > Spacing) points[^1] = pointer;
        else return;
        meshDrawer.RenderNow(points);
    }

    public virtual bool FinishDraw()
    {
        meshDrawer.HideTail();
        tailLength = 0f;
        AudioLightweightManager.Play(sound_EndDraw);
        if (points.Count < 2)
        {
            points.Clear();
            return false;
        }
        canDraw = false;
        meshDrawer.FinishRender();
        return true;
    }
}

/// <summary>
/// The alternative drawer: the pointer body eases 20 % of the way to the pointer each update,
/// points are 0.25 apart and nothing is heard. No level uses it today.
/// </summary>
public class LineDrawer1 : LineDrawer
{
    protected override Vector2 PointerTarget(Vector2 current, Vector2 pointer) => Vector2.Lerp(current, pointer, 0.2f);
    protected override float Spacing => 0.25f;
    protected override bool PlaysSounds => false;

    /// <summary>Its generator refuses a short line; the refusal is logged and the line rejected.</summary>
    public override bool FinishDraw()
    {
        meshDrawer.HideTail();
        try
        {
            meshDrawer.FinishRender();
        }
        catch (InvalidOperationException e)
        {
            Runtime.Diagnostics.Log.Error("LINE: " + e.Message);
            points.Clear();
            return false;
        }
        canDraw = false;
        return true;
    }
}
