using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>
/// The root component of a level template. It keeps an inactive copy of the level's content and
/// plays every attempt on a fresh clone of it, so a retry starts exactly as designed.
/// </summary>
public class LevelMap : Component
{
    public int level = -1;
    public SceneObject content;
    public SceneObject tempMap;
    public SceneObject cloneMap;
    public SceneObject dynamicObj;
    public SceneObject dynamicContent;
    public SceneObject staticContent;
    public SceneObject cloneDynamicObj;
    public bool isFinished;
    protected bool isInit;
    protected bool isAttached;
    int t;
    public bool isLevelBonus;

    /// <summary>Number of playing clones made so far (names them map0, map1, ...).</summary>
    public int cloneCounter => t;

    public virtual void ShowHint() { }

    public virtual void Init()
    {
        if (isInit) return;
        isInit = true;
    }

    public virtual void Win() { if (isFinished) return; isFinished = true; }
    public virtual void Lose() { if (isFinished) return; isFinished = true; }

    public virtual void SetUp(int level)
    {
        Log.Info("LEVEL SETUP " + name);
        this.level = level;
        Active();
    }

    public virtual void Show()
    {
        Log.Info("LEVEL SHOW " + name);
        Active();
    }

    public virtual void Check() { }

    /// <summary>Makes the playing clone of the content copy; the argument is not used.</summary>
    public void Attach(SceneObject unused)
    {
        if (tempMap == null)
        {
            tempMap = FirstChild(sceneObject);
            tempMap.SetActive(false);
            dynamicObj = tempMap.transform.Find("Dynamic")?.sceneObject ?? throw new InvalidOperationException($"'{name}': the content copy has no \"Dynamic\" child");
        }
        // every attempt meets a fresh physics world: the outcome of a line must not depend on earlier attempts
        world.ResetPhysics();
        content = Instantiate(tempMap, transform);
        content.name = "map" + t;
        dynamicContent = FirstChild(content);
        staticContent = content.transform.childCount > 1 ? content.transform.GetChild(1).sceneObject : null;
        dynamicContent.SetActive(true);
        t += 1;
        content.SetActive(true);
        dynamicContent.SetActive(true);
        isAttached = true;
    }

    protected static SceneObject FirstChild(SceneObject o)
    {
        if (o.transform.childCount == 0) throw new InvalidOperationException($"'{o.name}' has no first child");
        return o.transform.GetChild(0).sceneObject;
    }

    /// <summary>Takes an object out of play at once and removes it at the end of the frame.</summary>
    protected void Discard(SceneObject o)
    {
        if (!SceneObject.Alive(o)) return;
        o.SetActive(false);
        Destroy(o);
    }

    public void DestroyClone() { Discard(content); }

    public void MakeClone()
    {
        if (cloneMap != null) Discard(cloneMap);
        if (cloneDynamicObj != null) Discard(cloneDynamicObj);
        cloneMap = Instantiate(content, transform);
        cloneDynamicObj = Instantiate(dynamicContent, transform);
        cloneMap.SetActive(false);
    }

    public void Active() => sceneObject.SetActive(true);

    public void Deactive()
    {
        Log.Info("LEVEL DEACTIVE " + name);
        sceneObject.SetActive(false);
    }
}

/// <summary>The level map of the bridge-drawing mode, used by every level.</summary>
public class DrawBridgeLevelMap : LevelMap
{
    /// <summary>The current game's listeners to the end of a level.</summary>
    sealed class Outcome { public Action win, lose; }
    static Outcome Listeners => GameWorld.CurrentServices.GetOrAdd<Outcome>();
    public static event Action OnWinGame { add => Listeners.win += value; remove => Listeners.win -= value; }
    public static event Action OnLoseGame { add => Listeners.lose += value; remove => Listeners.lose -= value; }
    public float timeToEndWin;
    public float timeToEndLose;
    SceneObject hintObject;
    public int hintLevel;
    /// <summary>The longest line the level allows, in world units along its points; 0 = no limit.</summary>
    public float inkLimit;

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        if (tempMap == null)
        {
            tempMap = FirstChild(sceneObject);
            tempMap.SetActive(false);
            dynamicObj = tempMap.transform.Find("Dynamic")?.sceneObject ?? throw new InvalidOperationException($"'{name}': the content copy has no \"Dynamic\" child");
            dynamicObj.SetActive(false);
        }
    }

    public override void SetUp(int level)
    {
        Clean();
        Init();
        Attach(tempMap);
        isFinished = false;
        this.level = level;
        hintObject = transform.Find("HintObj")?.sceneObject ?? throw new InvalidOperationException($"'{name}' has no \"HintObj\" child");
        hintLevel = level;
        if (!PrefInfo.IsLevelHinted(level, 0))
        {
            PanelGame.Instance?.EnableHint();
            return;
        }
        if (PrefInfo.IsLevelPassed(level, GameMode.DrawBridge)) HideHint();
        else ShowHint();
    }

    SceneObject HintTarget() => hintObject ?? dynamicContent?.transform.Find("HintObj")?.sceneObject;

    public override void ShowHint()
    {
        var h = HintTarget();
        h?.SetActive(true);
        PrefInfo.SetLevelHinted(hintLevel, 0);
        PanelGame.Instance?.DisableHint();
        base.ShowHint();
    }

    public void HideHint()
    {
        HintTarget()?.SetActive(false);
        PanelGame.Instance?.EnableHint();
    }

    public void Clean()
    {
        Discard(content);
        Discard(dynamicContent);
        if (cloneMap != null) { Discard(cloneMap); cloneMap = null; }
        isAttached = false;
    }

    public override void Win()
    {
        if (isFinished) return;
        world.Services.TryGet<Outcome>()?.win?.Invoke();
        isFinished = true;
        GameController.Instance.FinishLevel(timeToEndWin);
    }

    public override void Lose()
    {
        if (isFinished) return;
        world.Services.TryGet<Outcome>()?.lose?.Invoke();
        isFinished = true;
        GameController.Instance.GameOver(timeToEndLose);
    }

    public override void Check() { if (!isFinished) Win(); }
}
