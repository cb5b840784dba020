using System.Collections;
using Linewright.Game.Rewards;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Memory;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Flow;

/// <summary>Owns the level counts per mode and the one level map loaded at a time.</summary>
public class LevelManager : Component
{
    /// <summary>Registered when it starts; until then the game controller's own reference serves.</summary>
    public static LevelManager Instance => GameWorld.CurrentServices.TryGet<LevelManager>();

    public LevelMap selectedLevelMap;
    public int currentLevel;
    public int currentMode = -1;
    public bool isRandom;
    bool isInit;
    [EditorField] int[] totalLevels = { 275, 70, 70, 60, 60 };
    // garbage is collected between levels, not in the middle of one (the runtime's full collections come
    // from promotions made while a level is in play)
    readonly CollectionPacer collections = new();

    /// <summary>Young collections this game brought forward to a level's set-up.</summary>
    public int CollectionsBroughtForward => collections.BroughtForward;

    protected override void Start()
    {
        world.Services.TryAdd(this);
        if (!PrefInfo.IsLevelOpenned(1, GameMode.DrawBridge)) PrefInfo.OpenLevel(1, GameMode.DrawBridge);
        if (Controller.Instance.isTest)
            for (int i = 1; i < totalLevels[0]; i++) PrefInfo.OpenLevel(i, GameMode.DrawBridge);
    }

    protected override void OnDestroy() => world?.Services.Remove(this);

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        isRandom = GetTotalLevel(0) < PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge);
    }

    public int GetTotalLevel(int mode = 0) => totalLevels[mode];

    /// <summary>Sets how many levels a mode ships; the main scene lowers it while fewer levels exist.</summary>
    public void SetTotalLevel(int mode, int count) => totalLevels[mode] = count;

    public int GetMaxLevelCanPlay(GameMode mode)
    {
        for (int n = totalLevels[(int)mode]; n >= 1; n--)
            if (PrefInfo.IsLevelOpenned(n, mode)) return n;
        return 1;
    }

    public void SetUp(int level, int mode)
    {
        StopAllRoutines();
        StartRoutine(DoSetUp(level, mode));
    }

    public IEnumerator DoSetUp(int level, int mode)
    {
        Log.Info("LEVEL MANAGER: " + level + " mode " + mode);
        collections.CollectIfDue();
        if (currentMode != mode || currentLevel != level)
        {
            Guarded(() =>
            {
                if (selectedLevelMap != null)
                {
                    // out of play at once: the old map must not report anything for the new level
                    selectedLevelMap.sceneObject.SetActive(false);
                    Destroy(selectedLevelMap.sceneObject);
                }
                selectedLevelMap = null;
            });
            Guarded(() =>
            {
                var path = ((GameMode)mode) + "/Level " + level;
                var template = world.Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"level template '{path}' is missing or unreadable");
                var clone = Instantiate(template, transform);
                clone.name = "Level " + level;
                selectedLevelMap = clone.GetComponent<LevelMap>() ?? throw new InvalidOperationException($"'{path}' has no level map on its root");
                selectedLevelMap.Init();
            });
        }
        currentLevel = level;
        currentMode = mode;
        Guarded(() => Require().SetUp(level));
        Guarded(() => PanelGame.Instance?.ReloadUI());
        Guarded(() => Require().Show());
        if (selectedLevelMap == null)
        {
            // a level that cannot be loaded leaves nothing to play: the player goes back to the home
            // screen (after the frame, so a screen opened by the caller does not cover it)
            Log.Error($"LEVEL MANAGER: level {level} cannot be played, back to the home screen");
            yield return null;
            if (selectedLevelMap == null) LeaveForHome();
            yield break;
        }
        yield return new WaitForSeconds(0.5f);
        if (DailyRewardController.count == 1) DailyRewardController.Instance.CheckForDailyReward();
    }

    static void LeaveForHome()
    {
        Guarded(() => GameController.Instance.EndGame());
        Guarded(() => PanelHome.Instance?.SetUp());
        Guarded(() => PanelGame.Instance?.Close());
    }

    LevelMap Require() => selectedLevelMap ?? throw new InvalidOperationException("no level map is loaded");

    static void Guarded(Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Error(e.Message); }
    }
}
