/*
 * Runs a level map from set-up to a single result. SetUp discards the previous content, lets Init
 * find the template on its first run, attaches it and settles the hint. Win and Lose share
 * isFinished: the first to act notifies the listeners and passes its delay to GameController, and
 * later calls return until SetUp clears the flag.
 */
using Linewright.Game.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>The level map of the bridge-drawing mode, used by every level.</summary>
public class DrawBridgeLevelMap : LevelMap
{
    /// <summary>The current game's listeners to the end of a level.</summary>
    sealed class Outcome { public Action win, lose; }
    /// <summary>
    /// Held in the current world's services, so subscribers in one world do not hear results from
    /// another.
    /// </summary>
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
        // An unhinted level only gets its hint button enabled; a hinted one shows the hint again
        // until the level is passed.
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
        // Stored per level, so the next SetUp of this level, if still unpassed, shows the hint
        // unasked.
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
        // This delay comes before GameController's own timeWaitToShowWin: 1 here plus the default
        // 1.5 shows the win screen after 2.5 seconds.
        GameController.Instance.FinishLevel(timeToEndWin);
    }

    public override void Lose()
    {
        if (isFinished) return;
        world.Services.TryGet<Outcome>()?.lose?.Invoke();
        isFinished = true;
        // No extra wait is added here: the retry starts once timeToEndLose has passed.
        GameController.Instance.GameOver(timeToEndLose);
    }

    /// <summary>
    /// Reaching this call undecided counts as a win, with no further condition tested.
    /// </summary>
    public override void Check() { if (!isFinished) Win(); }
}
