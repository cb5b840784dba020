/*
 * Turns a pointer drag over the area into a line clone and then a physics ribbon. Update moves the
 * pointer body, ends a drawing on release, starts one through InitStartPoint and StartNewPath, and
 * otherwise adds points through Drawing and DrawVisibleLine. EndDrawing finishes the clone with
 * colliders, raises onEndDraw and calls ActivePlumber, which builds the ribbon. These steps share
 * the clone, the two point lists and posCount, and the points are local to the clone, so the clone
 * must be in place before the first is recorded.
 */
using System.Numerics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// Follow_The_Edge makes the pointer's circle collider solid while drawing, Cut_After_Collision
/// probes under the pointer body each frame, and None does neither.
/// </summary>
public enum overlapHandlingChoices { Follow_The_Edge = 0, Cut_After_Collision = 1, None = 2 }

/// <summary>
/// A free-draw surface: pressing on its collider starts a path that follows the pointer body;
/// releasing the pointer ends it, and a path of two or more points becomes a ribbon body.
/// The pointer body (the area's first child) is moved here, towards the pointer each frame.
/// </summary>
public class DrawArea : Component
{
    /// <summary>
    /// A clone is on the first layer while it is being drawn and moves to the second when the
    /// drawing ends.
    /// </summary>
    public const int DrawingLayer = 12, DrawObjLayer = 13;
    /// <summary>Numbers the drawings of the current game.</summary>
    sealed class Drawings { public int cloneNumber; }
    /// <summary>
    /// The count lives in the current world's services rather than in a static field, so two games
    /// do not share it.
    /// </summary>
    public static int cloneNumber { get => GameWorld.CurrentServices.GetOrAdd<Drawings>().cloneNumber; set => GameWorld.CurrentServices.GetOrAdd<Drawings>().cloneNumber = value; }

    public int numConv = 5;
    public SceneObject path;
    public SceneObject mousePointer;
    public SceneObject clone;
    public Transform listClones;
    LineRenderer pathLineRenderer;
    /// <summary>
    /// Index of the newest point in newVerticies_, which therefore holds posCount + 1 points during
    /// a drawing.
    /// </summary>
    int posCount;
    /// <summary>
    /// Decides the end colliders and whether a drawing was too short; unlike newVerticies_, it also
    /// takes a midpoint and the release point, and stops growing once mouseHit is set.
    /// </summary>
    public List<Vector2> newVerticies = new();
    /// <summary>
    /// The accepted points alone, from which the ribbon is built.
    /// </summary>
    List<Vector2> newVerticies_ = new();
    public Color colorStart = Color.White, colorEnd = Color.White;
    public float widthStart = 0.2f, widthEnd = 0.2f;
    public float verticesDistance = 0.1f;
    public overlapHandlingChoices overlapHandling = overlapHandlingChoices.None;
    public int layerMask = Layers.DefaultRaycastMask;
    public float lenghLimit;
    public float lineLength;
    public bool useCombinedClick;
    public Key combinedKey = Key.Space;
    public event Action onEndDraw;
    public bool isUsingEndActionOneTime;
    public bool isCleanEndDraw;
    public Vector2 fixRotCamPos = new(-0.29100618f, 0);
    public SceneObject pipeObj;
    public bool isDrawing, drawing, canDraw = true, mouseHit, isUsingEnd;
    Vector3 prevPosMouse;
    RaycastHit2D lastProbe;
    Collider2D area;
    DrawControl drawControl;
    bool ribbonMade;

    /// <summary>
    /// This is the live list, not a copy: the next StartNewPath clears it.
    /// </summary>
    public IReadOnlyList<Vector2> RibbonPoints => newVerticies_;
    /// <summary>The last ribbon body made, if any.</summary>
    public PipeMeshGenerator LastPipe { get; private set; }

    protected override void Start()
    {
        area = GetComponent<Collider2D>();
        drawControl = LevelDrawControl();
        if (transform.childCount > 0) mousePointer = transform.GetChild(0).sceneObject;
        cloneNumber = 0;
        var line = path?.GetComponent<LineRenderer>();
        if (line != null)
        {
            line.useWorldSpace = false;
            line.color = colorStart;
            line.width = widthStart;
        }
        pathLineRenderer = line;
        posCount = 0;
    }

    /// <summary>The level's bridge input: the nearest one among the area's ancestors' descendants.</summary>
    DrawControl LevelDrawControl()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var dc = t.sceneObject.GetComponentInChildren<DrawControl>(true);
            if (dc != null) return dc;
        }
        // With no input found, MayStart depends on ribbonMade alone.
        return null;
    }

    /// <summary>
    /// A drawing may begin: one line per attempt, so not once this area made a ribbon or the level's
    /// line was accepted, and not while the bridge line of the same drag is being drawn. The level's
    /// input decides whether a press counts at all (not on the UI, not under the daily gift).
    /// </summary>
    public bool MayStart => !ribbonMade && (drawControl == null || drawControl.isDrawing && !drawControl.IsDone && !drawControl.HoldsLine);

    /// <summary>Whether a press at the world point would begin a drawing here.</summary>
    public bool Covers(Vector2 p) => !isDrawing && MayStart && isActiveAndEnabled && area != null && area.OverlapPoint(p);

    Vector3 PointerWorld()
    {
        var cam = world.MainCamera;
        var s = world.Input.pointerPosition;
        if (cam == null) return new Vector3(s.X, s.Y, 0);
        // The depth passed is the camera's distance to the z = 0 plane: a camera at z = -10 gives
        // 10.
        var p = cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, -cam.transform.position.Z));
        return new Vector3(p.X, p.Y, 0);
    }

    Vector3 PointerBody => mousePointer != null ? mousePointer.transform.position : PointerWorld();

    protected override void Update()
    {
        var input = world.Input;
        FollowPointer();
        // Release is handled before anything else, so no point is added in the frame that ends the
        // drawing.
        if (isDrawing && !input.pointerHeld) { EndDrawing(); return; }
        var p = PointerWorld();
        // This tests for a held pointer, not a fresh press, so a drag that began outside starts a
        // drawing when it enters the area.
        if (input.pointerHeld && Covers(new Vector2(p.X, p.Y))) InitStartPoint();
        if (!isDrawing) return;
        // Zero means no limit. At the limit points stop but the drawing stays open until release;
        // the last step may overshoot, as 4.9 plus 0.5 gives 5.4 under a limit of 5.
        if (lenghLimit != 0 && lineLength >= lenghLimit) return;
        if (overlapHandling == overlapHandlingChoices.Cut_After_Collision)
        {
            var b = PointerBody;
            lastProbe = world.Physics.Raycast(new Vector2(b.X, b.Y), Vector2.Zero, 0f, layerMask);
        }
        Drawing();
    }

    void FollowPointer()
    {
        if (mousePointer == null) return;
        var p = PointerWorld();
        var rb = mousePointer.GetComponent<Rigidbody2D>();
        if (rb != null) rb.MovePosition(new Vector2(p.X, p.Y));
        else mousePointer.transform.position = p;
    }

    public void InitStartPoint()
    {
        var start = PointerWorld();
        // Zero direction and distance make this a probe of a single point. Subtracting the offset
        // shifts it right: a press at (1, 2) probes about (1.291, 2). Unless Cut_After_Collision
        // refreshes it, this result serves the whole drawing.
        lastProbe = world.Physics.Raycast(new Vector2(start.X, start.Y) - fixRotCamPos, Vector2.Zero, 0f, layerMask);
        canDraw = drawing = isDrawing = true;
        var pointerCollider = mousePointer?.GetComponent<CircleCollider2D>();
        if (pointerCollider != null && overlapHandling == overlapHandlingChoices.Follow_The_Edge)
        {
            pointerCollider.isTrigger = false;
            pointerCollider.Rebuild();
        }
        if (mousePointer != null)
        {
            mousePointer.transform.localScale = new Vector3(widthEnd);
            // the body trails the pointer by a step; a drawing starts where the pointer is
            mousePointer.transform.position = start;
        }
        // Must follow the move above, because the first point is read from the pointer body.
        StartNewPath();
        if (clone != null) clone.layer = DrawingLayer;
    }

    public void StartNewPath()
    {
        if (path == null) return;
        var at = PointerBody;
        clone = world.Clone(path, listClones, at);
        clone.name = "Drawing" + cloneNumber++;
        clone.SetActive(true);
        // The clone is placed before any point is converted, since LinePoint and Relative both go
        // through its transform.
        clone.transform.localPosition = Vector3.Zero;
        clone.transform.localRotation = Quaternion.Identity;
        pathLineRenderer = clone.GetComponent<LineRenderer>();
        if (pathLineRenderer != null)
        {
            pathLineRenderer.useWorldSpace = false;
            pathLineRenderer.width = widthStart;
            pathLineRenderer.color = colorStart;
            pathLineRenderer.points = new List<Vector3> { LinePoint(at) };
        }
        newVerticies.Clear();
        newVerticies_.Clear();
        lineLength = 0f;
        var rel = Relative(at);
        newVerticies.Add(rel);
        newVerticies_.Add(rel);
        prevPosMouse = at;
    }

    // the line is drawn a little in front of the terrain, as the hint is
    Vector3 LinePoint(Vector3 worldPoint) => clone.transform.InverseTransformPoint(worldPoint) + new Vector3(0, 0, -0.6f);

    Vector2 Relative(Vector3 worldPoint)
    {
        var l = clone.transform.InverseTransformPoint(worldPoint);
        return new Vector2(l.X, l.Y);
    }

    public void Drawing()
    {
        // the input source reports key presses per frame only
        if (useCombinedClick && !world.Input.KeyPressed(combinedKey)) return;
        if (!canDraw || clone == null) return;
        if (lastProbe.collider != null) mouseHit = true;
        DrawVisibleLine();
    }

    public void DrawVisibleLine()
    {
        var at = PointerBody;
        var rel = Relative(at);
        // Measured from the last accepted point, so slow movement adds up: with a spacing of 0.1,
        // a pointer 0.06 away is ignored and one 0.12 away is taken.
        float d = Vector2.Distance(rel, newVerticies_[posCount]);
        if (d <= verticesDistance) return;
        var line = pathLineRenderer?.points;
        // Runs once, at the third point, and smooths the start of the visible line: from (0, 0) to
        // (0.4, 0.2), its second point is replaced by (0.2, 0.1). newVerticies gains that midpoint
        // as an extra entry, while newVerticies_ is untouched.
        if (posCount == 1)
        {
            var m = (at + prevPosMouse) * 0.5f;
            if (line != null) { while (line.Count <= posCount) line.Add(default); line[posCount] = LinePoint(m); }
            newVerticies.Add(Relative(m));
            prevPosMouse = m;
        }
        lineLength += d;
        posCount++;
        if (line != null)
        {
            while (line.Count < posCount + 1) line.Add(default);
            if (line.Count > posCount + 1) line.RemoveRange(posCount + 1, line.Count - posCount - 1);
            line[posCount] = LinePoint(at);
        }
        newVerticies_.Add(rel);
        // mouseHit lasts until the drawing ends, and holds points back from this list only; the
        // visible line and the ribbon's points go on.
        if (!mouseHit) newVerticies.Add(rel);
    }

    public void EndDrawing()
    {
        if (!isDrawing) return;
        // Cleared first, so an onEndDraw handler that calls EndDrawing again returns at once.
        isDrawing = false;
        if (canDraw && clone != null)
        {
            var pointerCollider = mousePointer?.GetComponent<CircleCollider2D>();
            if (pointerCollider != null && !pointerCollider.isTrigger) { pointerCollider.isTrigger = true; pointerCollider.Rebuild(); }
            mouseHit = false;
            // A tap leaves one point: the clone becomes a dot, with its origin moved onto that
            // point and a circle collider there.
            if (newVerticies.Count < 2)
            {
                var poly = clone.GetComponent<PolygonCollider2D>();
                if (poly != null) Destroy(poly);
                clone.AddComponent(new CircleCollider2D { radius = widthStart / 2f });
                if (pathLineRenderer != null) pathLineRenderer.points = new List<Vector3> { Vector3.Zero, Vector3.Zero };
                var first = newVerticies.Count > 0 ? newVerticies[0] : Vector2.Zero;
                clone.transform.position = clone.transform.TransformPoint(new Vector3(first, 0));
            }
            else
            {
                newVerticies.Add(Relative(PointerBody));
                clone.AddComponent(new CircleCollider2D { radius = widthStart / 2f, offset = newVerticies[0] });
                // The release point was just appended, so [^2] is the last point recorded before
                // it.
                clone.AddComponent(new CircleCollider2D { radius = widthStart / 2f, offset = newVerticies[^2] });
                clone.tag = "Player";
            }
            clone.layer = DrawObjLayer;
            posCount = 0;
            // With isUsingEndActionOneTime set, only the first finished drawing raises the event.
            // Handlers run before ActivePlumber, so LastPipe does not yet show this drawing's
            // ribbon.
            if (!isUsingEndActionOneTime || !isUsingEnd)
            {
                isUsingEnd = true;
                onEndDraw?.Invoke();
            }
        }
        canDraw = true;
        drawing = false;
        bool tooShort = newVerticies.Count < 2;
        ActivePlumber();
        // The clone goes only after ActivePlumber, which reads its position to place the ribbon.
        if (clone != null && (tooShort || isCleanEndDraw)) Destroy(clone);
    }

    public void ActivePlumber()
    {
        // Cleared up front, so a drawing that yields no ribbon leaves null here rather than the
        // previous one.
        LastPipe = null;
        if (pipeObj == null || clone == null || newVerticies_.Count <= 1) return;
        var pipe = world.Clone(pipeObj, transform, clone.transform.position);
        pipe.transform.rotation = Quaternion.Identity;
        var rb = pipe.GetComponent<Rigidbody2D>();
        // Mass follows the number of points, not the length: 20 points weigh 10.
        if (rb != null) rb.mass = 0.5f * newVerticies_.Count;
        var gen = pipe.GetComponent<PipeMeshGenerator>();
        // the ribbon's points are relative to the path; the pipe stands at the path's position
        gen?.RenderNow(newVerticies_.ToList());
        pipe.SetActive(true);
        LastPipe = gen;
        // Nothing in this class clears the flag, so MayStart stays false for this area from here
        // on.
        ribbonMade = true;
    }
}
