/*
 * Moves a set of platforms vertically with tweens. Start runs SetUp, which gathers the platforms
 * and sends those of a bridge that begins open to the marker's local height. Active later moves
 * the same gathered list, so a platform left out then stays out until SetUp runs again.
 */
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;

namespace Linewright.Game.Vehicle;

/// <summary>Platforms that rise to (or sink from) the height of a marker when switched.</summary>
public class BridgeUp : FuncAbstract
{
    public const float OpenHeight = 1.25f;

    public Transform targetTrans;
    public Transform bridgeContainer;
    public bool isOpen;
    public float duration = 1f;
    readonly List<Transform> listBridge = new();

    public IReadOnlyList<Transform> Platforms => listBridge;

    protected override void Start() => SetUp();

    /// <summary>The platforms are the first children of the container's children, when active.</summary>
    public void SetUp()
    {
        // Emptied first, so that a repeated SetUp does not list a platform twice.
        listBridge.Clear();
        if (bridgeContainer == null) return;
        foreach (var holder in bridgeContainer.Children)
        {
            if (holder.childCount == 0) continue;
            var platform = holder.GetChild(0);
            if (platform.sceneObject.activeSelfFlag) listBridge.Add(platform);
        }
        if (!isOpen || targetTrans == null) return;
        foreach (var p in listBridge) p.TweenLocalMoveY(targetTrans.localPosition.Y, duration);
    }

    public override void Active()
    {
        if (listBridge.Count == 0) { Log.Info("No bridge found!"); return; }
        TriggerBridge();
    }

    public void TriggerBridge()
    {
        foreach (var p in listBridge)
        {
            // An open bridge goes to local height 1.25, a closed one to the marker's world height;
            // without a marker the closed one stays put.
            if (isOpen) p.TweenLocalMoveY(OpenHeight, duration);
            else if (targetTrans != null) p.TweenMoveY(targetTrans.position.Y, duration);
        }
    }
}
