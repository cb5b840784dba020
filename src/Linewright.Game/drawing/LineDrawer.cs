using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Drawing;

/// <summary>
/// Turns the pointer's path into the line's points, at least 0.4 units apart. The points are
/// positions of a small pointer body that follows the pointer one physics step behind.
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

    protected override void Start() => canDraw = true;

    public void InitStartPoint(Vector3 pos)
    {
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
        if (!canDraw) return;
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
            points.Add(new Vector3(q2.X, q2.Y, newPoint.Z));
            return;
        }
        var last = points[^1];
        if (Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(p.X, p.Y)) > Spacing)
        {
            points.Add(p);
            meshDrawer.RenderNow(points);
            if (PlaysSounds) AudioLightweightManager.Play(sound_Draw);
        }
        meshDrawer.RenderTail(points[^1], newPoint);
    }

    /// <summary>
    /// On release the pointer's own position ends the line, so a quick last move is not lost: it is
    /// added when it lies beyond the spacing, else it takes the last point's place when that keeps
    /// the spacing. A line of one point stays a tap.
    /// </summary>
    public void EndLineAt(Vector3 pointer)
    {
        if (!canDraw || points.Count == 0) return;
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
