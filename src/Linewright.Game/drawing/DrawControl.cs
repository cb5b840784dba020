using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>
/// Reads the pointer for the level's one line: a line may begin only on a "CanDraw" surface and
/// not over the UI; releasing an accepted line starts the cars, and input is ignored afterwards.
/// </summary>
public class DrawControl : Component
{
    public const string CanDrawTag = "CanDraw";

    public bool isDrawing;
    public LineDrawer lineDrawer;
    public CarManager carManager;
    public GamePlayController gamePlayController;
    Transform camTrans;
    float camZ;
    bool isInit;
    bool isDone;
    // a free-draw area of this level took the current drag; its release is the area's
    bool dragOwnedByArea;
    List<DrawArea> drawAreas = new();

    public bool IsDone => isDone;
    /// <summary>A line is being drawn in the current drag.</summary>
    public bool HoldsLine => isDrawing && !dragOwnedByArea && lineDrawer.points.Count > 0;

    protected override void Start()
    {
        var cam = world.MainCamera;
        camTrans = cam?.transform;
        camZ = camTrans?.position.Z ?? -10f;
        carManager.SetUp();
        var parent = transform.parent;
        gamePlayController = parent != null && parent.childCount > 0 ? parent.GetChild(0).sceneObject.GetComponent<GamePlayController>() : null;
        drawAreas = parent != null ? parent.sceneObject.GetComponentsInChildren<DrawArea>(true) : new List<DrawArea>();
    }

    public Vector3 GetInputPosition()
    {
        var cam = world.MainCamera;
        var pos = world.Input.pointerPosition;
        if (cam == null) return new Vector3(pos.X, pos.Y, 0);
        return cam.ScreenToWorldPoint(new Vector3(pos.X, pos.Y, -camZ));
    }

    public bool CheckCanDraw()
    {
        if (!lineDrawer.canDraw) return false;
        var p = GetInputPosition();
        var hit = world.Physics.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, 1f, Layers.DefaultRaycastMask);
        if (hit.collider != null) return hit.collider.CompareTag(CanDrawTag) && NearTerrainTop(hit.collider, p);
        return SeesTerrainTop(p);
    }

    /// <summary>How steep a face the view ray may enter by and still be on a top surface.</summary>
    const float MinTopNormal = 0.3f;

    /// <summary>How far below the terrain's top edge a press still begins a line: about its grass band.</summary>
    public const float StartDepth = 0.7f;

    /// <summary>
    /// A line begins on the terrain's surface: a press on its face just below the top edge starts
    /// there, one deep in the earth is refused (drawn from there, the line would only appear where the
    /// pointer leaves the ground, far from the press). Other drawable pieces take a press anywhere.
    /// </summary>
    static bool NearTerrainTop(Collider2D collider, Vector3 p) =>
        collider.GetComponentInParent<SplineShape>() == null || !collider.OverlapPoint(new Vector2(p.X, p.Y + StartDepth));

    /// <summary>
    /// The terrain is drawn as its outline run <see cref="MapGenerator.Depth"/> deep, so above its
    /// front edge the player sees its top surface. The view ray meets that surface where, between
    /// the front plane and the back one, the ray's 2D track first enters a terrain collider.
    /// </summary>
    bool SeesTerrainTop(Vector3 front)
    {
        var cam = world.MainCamera;
        if (cam == null) return false;
        var s = world.Input.pointerPosition;
        var back = cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, -camZ + MapGenerator.Depth));
        var from = new Vector2(front.X, front.Y);
        var track = new Vector2(back.X, back.Y) - from;
        if (track.LengthSquared() < 1e-10f) return false;
        var hit = world.Physics.Raycast(from, track, track.Length(), Layers.DefaultRaycastMask);
        // through a top (seen from above); above the camera the ray meets an overhang's underside instead,
        // and a press under a roof is a press in the air
        return hit.collider != null && hit.normal.Y > MinTopNormal && hit.collider.CompareTag(CanDrawTag) && hit.collider.GetComponentInParent<SplineShape>() != null;
    }

    bool AreaHasDrag()
    {
        foreach (var a in drawAreas) if (Alive(a) && a.isDrawing) return true;
        return false;
    }

    bool AreaCovers(Vector3 p)
    {
        foreach (var a in drawAreas) if (Alive(a) && a.Covers(new Vector2(p.X, p.Y))) return true;
        return false;
    }

    /// <summary>A small mark where a press was refused, so the player sees where lines may begin.</summary>
    void ShowRefused(Vector3 p) => EffectManager.Play(EffectManager.noDraw, new Vector3(p.X, p.Y, RefusedMarkZ));

    // in front of the terrain's face, as the hint line is
    const float RefusedMarkZ = -0.6f;

    public void TriggerCar()
    {
        isDone = true;
        // the cars may be started by another drawer while the pointer is still down
        isDrawing = false;
        carManager.MoveCar();
        if (gamePlayController != null) gamePlayController.SetUp();
    }

    protected override void Update()
    {
        var gift = GiftDailyPopUp.Instance;
        if (gift != null && gift.sceneObject.activeInHierarchy) return;
        if (isDone) return;
        var input = world.Input;
        bool pressed = false;
        if (input.pointerDown && !isDrawing)
        {
            if (Controller.Instance.IsPointerOverUIObject()) return;
            isDrawing = true;
            pressed = true;
            // a press on a free-draw board is the board's, whatever this input would do with it
            dragOwnedByArea = AreaCovers(GetInputPosition());
        }
        if (isDrawing && !dragOwnedByArea && lineDrawer.points.Count == 0 && AreaHasDrag()) dragOwnedByArea = true;
        if (input.pointerUp)
        {
            if (!isDrawing) return;
            isDrawing = false;
            if (dragOwnedByArea) { dragOwnedByArea = false; return; }
            // a drag cut short by a resize ends where it was drawn, not where the stale position now maps
            if (!input.pointerCancelled) lineDrawer.EndLineAt(GetInputPosition());
            if (lineDrawer.FinishDraw()) TriggerCar();
        }
        if (!isDrawing || dragOwnedByArea) return;
        if (isInit)
        {
            lineDrawer.UpdateLine(GetInputPosition());
            // the line met the ground or ran out of ink: it ends as if the pointer were lifted here
            if (lineDrawer.lineEnded)
            {
                isDrawing = false;
                if (lineDrawer.FinishDraw()) TriggerCar();
            }
        }
        else if (CheckCanDraw())
        {
            lineDrawer.InitStartPoint(GetInputPosition());
            isInit = true;
        }
        else if (pressed && lineDrawer.canDraw && !AreaHasDrag()) ShowRefused(GetInputPosition());
    }
}
