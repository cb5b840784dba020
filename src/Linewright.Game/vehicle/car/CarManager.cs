using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;

namespace Linewright.Game.Vehicle;

/// <summary>
/// Places the player's car (its template chosen by the selected skin), starts every car of the
/// level, and decides each frame whether the cars have reached their flags.
/// </summary>
public class CarManager : Component
{
    /// <summary>The manager of the level in play; none before a level is loaded.</summary>
    public static CarManager Instance => GameWorld.CurrentServices.TryGet<CarManager>();

    public List<SceneObject> listCars = new();
    public Transform endFlag;
    public Transform carTrans;
    Car car;
    public List<Car> listCar = new();
    public Transform carBlueLeft;
    public Transform carBlueRight;
    public Transform flagBlue;
    [Transient] public float timeFreeze = 7f;
    public bool mediumSpeed, slowSpeed, fastSpeed;

    public Car MainCar => car;

    protected override void OnDestroy() => world?.Services.Remove(this);

    public void SetUp()
    {
        // the attempt being set up takes over from the one it replaces, which is still being destroyed
        world.Services.Set(this);
        int id = SkinManager.Instance.GetSelectedSkinData()?.id ?? 0;
        if (id < 0 || id >= listCars.Count || listCars[id] == null)
        {
            // a skin without a car template (missing or refused) drives the first car there is rather than none
            int first = listCars.FindIndex(c => c != null);
            Log.Error($"CAR MANAGER: no car template for skin {id}, using skin {Math.Max(first, 0)}");
            id = Math.Max(first, 0);
        }
        if (listCars.Count == 0 || listCars[id] == null) { Log.Error("CAR MANAGER: the level has no car templates"); return; }
        var clone = world.Clone(listCars[id], transform, carTrans.position);
        carTrans.sceneObject.SetActive(false);
        car = clone.GetComponent<Car>();
        car.SetUp();
        carTrans = clone.transform;
    }

    public void MoveCar()
    {
        car?.Move();
        foreach (var c in listCar) if (Component.Alive(c)) c.Move();
    }

    public void StopCar() => car?.ChangeSpeed(0, 0.2f);

    public void StopAllCar()
    {
        car?.ChangeSpeed(0, 0.2f);
        foreach (var c in listCar) if (Component.Alive(c)) c.ChangeSpeed(0, 0);
    }

    /// <summary>In the zone of flag F: past it in the driving direction and from 1 below to 3 above it.</summary>
    static bool InZone(Transform t, Transform flag, bool drivingRight)
    {
        if (t == null || flag == null || t.sceneObject.isDestroyed) return false;
        var p = t.position; var f = flag.position;
        bool past = drivingRight ? p.X >= f.X : p.X <= f.X;
        return past && p.Y >= f.Y - 1f && p.Y <= f.Y + 3f;
    }

    public bool CheckWin()
    {
        if (GameController.Instance.isLevelDone) return false;
        if ((carBlueLeft == null && carBlueRight == null) || flagBlue == null) return InZone(carTrans, endFlag, true);
        if (carBlueLeft != null && InZone(carTrans, endFlag, true) && InZone(carBlueLeft, flagBlue, false)) return true;
        if (carBlueRight != null) return InZone(carTrans, endFlag, true) && InZone(carBlueRight, flagBlue, true);
        return false;
    }

    public void DoWin()
    {
        CelebrateFlag(endFlag);
        if (flagBlue != null)
        {
            CelebrateFlag(flagBlue);
            EffectManager.Play("Confeti", flagBlue.position);
        }
        GameController.Instance.FinishLevel(0.25f);
        EffectManager.Play("Confeti", endFlag.position);
    }

    static void CelebrateFlag(Transform flag)
    {
        if (flag == null) return;
        if (flag.childCount > 0) flag.GetChild(0).TweenRotate(new Vector3(0, -6300, 0), 1.5f);
        var col = flag.sceneObject.GetComponent<PolygonCollider2D>();
        if (col != null) col.enabled = false;
    }

    public void DoLose() => GameController.Instance.GameOver(0.7f);

    public void UpdateCarEditor()
    {
        listCar.Clear();
        foreach (var c in GetComponentsInChildren<Car>(true)) if (c.sceneObject != sceneObject) listCar.Add(c);
    }
}
