using System.Numerics;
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

    public bool IsDone => isDone;

    protected override void Start()
    {
        var cam = world.MainCamera;
        camTrans = cam?.transform;
        camZ = camTrans?.position.Z ?? -10f;
        carManager.SetUp();
        var parent = transform.parent;
        gamePlayController = parent != null && parent.childCount > 0 ? parent.GetChild(0).sceneObject.GetComponent<GamePlayController>() : null;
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
        return hit.collider != null && hit.collider.CompareTag(CanDrawTag);
    }

    public void TriggerCar()
    {
        isDone = true;
        carManager.MoveCar();
        if (gamePlayController != null) gamePlayController.SetUp();
    }

    protected override void Update()
    {
        var gift = GiftDailyPopUp.Instance;
        if (gift != null && gift.sceneObject.activeInHierarchy) return;
        if (isDone) return;
        var input = world.Input;
        if (input.pointerDown && !isDrawing)
        {
            if (Controller.Instance != null && Controller.Instance.IsPointerOverUIObject()) return;
            isDrawing = true;
        }
        if (input.pointerUp)
        {
            if (!isDrawing) return;
            isDrawing = false;
            if (lineDrawer.FinishDraw()) TriggerCar();
        }
        if (!isDrawing) return;
        if (isInit) lineDrawer.UpdateLine(GetInputPosition());
        else if (CheckCanDraw())
        {
            lineDrawer.InitStartPoint(GetInputPosition());
            isInit = true;
        }
    }
}
