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
