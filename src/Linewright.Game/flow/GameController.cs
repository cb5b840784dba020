using System.Collections;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Flow;

/// <summary>
/// The game flow: starts levels, decides each attempt once (win or loss), keeps the unlock
/// bookkeeping, picks the next level (a shuffled order once every level has been won), and sends
/// the level events.
/// </summary>
public class GameController : Component
{
    public static GameController Instance => GameWorld.CurrentServices.Get<GameController>();

    public LevelManager levelManager;
    public GameMode currentMode = GameMode.DrawBridge;
    public int currentLevel;
    public bool canTap;
    public bool isPlaying;
    public bool isLevelDone;
    public int randomIndex = 1;
    public int playCount;
    public float timeWaitToShowWin = 1.5f;
    public int currentEarnCoin;
    public Material surfaceMaterial;
    public Material stoneMaterial;
    public bool canClickChangePopup { get; set; }
    public bool isHintOpenned { get; set; }
    int[] randomArray;
    List<int> randomListLevel;
    bool isRetry;
    bool isInit;
    /// <summary>Counts attempts: a set-up starts one, leaving the level ends it. A routine of an earlier attempt must not act.</summary>
    int attempt;
    bool inLevel;
    Routine decisionRoutine;
    /// <summary>The win screen is up; what follows it (the pass) belongs to the win and survives a new attempt.</summary>
    bool winShown;

    /// <summary>Why the attempt was lost, when a level object said so (for automated runs and the log).</summary>
    [Transient] public string lossCause;
    /// <summary>True once the attempt was decided as a win.</summary>
    [Transient] public bool lastDecisionWasWin;

    /// <summary>The current attempt; a callback that arrives later (an advertisement) checks it is still current.</summary>
    public int currentAttempt => attempt;
    /// <summary>A level is being played (from its set-up until the player leaves it).</summary>
    public bool isInLevel => inLevel;
    public bool IsCurrentAttempt(int a) => inLevel && a == attempt;

    protected override void Awake()
    {
        if (!world.Services.TryAdd(this)) return;
        Init();
    }

    protected override void OnDestroy() => world?.Services.Remove(this);

    public void Init()
    {
        levelManager?.Init();
        canClickChangePopup = true;
    }

    public void InitStart()
    {
        if (!levelManager.isRandom) SetUp(levelManager.GetMaxLevelCanPlay(GameMode.DrawBridge), GameMode.DrawBridge, false, false);
        else SetUp(RandomLevelIndex(), currentMode, false, false);
    }

    public void SetUp(int level, GameMode mode, bool isFromMenu, bool delay)
    {
        Log.Info("SET UP GAME " + level + " " + mode);
        bool random = LevelManager.Instance != null ? LevelManager.Instance.isRandom : levelManager.isRandom;
        RemoteServicesManager.Instance.LogEvent((random ? "RANDOM_LEVEL_" : "LEVEL_") + level.ToString("000"));
        currentEarnCoin = 0;
        canTap = true;
        MasterAdsController.countGame += 1;
        PrepareLevel(level, mode);
    }

    public void PrepareLevel(int level, GameMode mode)
    {
        EndAttempt();
        inLevel = true;
        isRetry = false;
        isLevelDone = false;
        lossCause = null;
        lastDecisionWasWin = false;
        if (level != currentLevel || mode != currentMode) isHintOpenned = false;
        currentLevel = level;
        currentMode = mode;
        try { levelManager.SetUp(level, (int)mode); }
        catch (Exception e) { Log.Error(e.Message); }
        isPlaying = true;
        canClickChangePopup = true;
        playCount += 1;
        PanelBackGround.Instance?.SetUpBG();
    }

    public void NextLevel()
    {
        Log.Info("NEXT LEVEL");
        DailyRewardController.count += 1;
        if (currentLevel < levelManager.GetTotalLevel((int)currentMode))
        {
            if (currentMode != GameMode.DrawBridge) SetUp(currentLevel + 1, currentMode, false, false);
            else if (currentLevel == PrefInfo.GetLevelShowRate())
            {
                if (!PrefInfo.IsRateAsked())
                {
                    GameReviewController.Instance.ShowReview();
                    PrefInfo.SetRateAsked();
                }
                SetUp(currentLevel + 1, currentMode, false, false);
            }
            else if (LevelManager.Instance != null && LevelManager.Instance.isRandom && PrefInfo.IsRandomLevelOn())
                SetUp(RandomLevelIndex(), currentMode, false, false);
            else SetUp(currentLevel + 1, currentMode, false, false);
        }
        else
        {
            SetUp(RandomLevelIndex(), currentMode, false, false);
            ReleasePause();
        }
    }

    public void SkipLevel()
    {
        // a decided attempt goes its own way (a pending win would otherwise pay the skipped-to level)
        if (!inLevel || isLevelDone) return;
        isRetry = false;
        canClickChangePopup = false;
        isHintOpenned = false;
        PrefInfo.RecordLevelPassed(currentLevel, currentMode, openNext: currentLevel < levelManager.GetTotalLevel((int)currentMode));
        if (currentLevel < levelManager.GetTotalLevel((int)currentMode))
        {
            SetUp(currentLevel + 1, currentMode, false, false);
        }
        else SetUp(RandomLevelIndex(), currentMode, false, false);
    }

    public void QuickSkip()
    {
        int a = StarsOf(PrefInfo.GetLevelStats(currentLevel, currentMode));
        if (a == 0) PrefInfo.SetTotalUnlockedLevel(PrefInfo.GetTotalUnlockedLevel(currentMode) + 1, currentMode);
        PrefInfo.SetLevelStats(currentLevel, currentMode, Math.Max(a, 3), true);
        int b = StarsOf(PrefInfo.GetLevelStats(currentLevel + 1, currentMode));
        PrefInfo.SetLevelStats(currentLevel + 1, currentMode, Math.Max(b, 0), true);
        int r = Controller.Instance.IsAtUnlockLevel(currentLevel, out bool isFirst);
        if (currentMode == GameMode.DrawBridge && !(r != -1 && isFirst)) NextLevel();
    }

    /// <summary>The star digit of a statistics record; a record that does not start with a digit counts 0.</summary>
    static int StarsOf(string record) => !string.IsNullOrEmpty(record) && char.IsAsciiDigit(record[0]) ? record[0] - '0' : 0;

    public void QuickContinue() => SetUp(currentLevel, currentMode, false, false);
    public void ReloadLevel() => SetUp(currentLevel, currentMode, false, false);

    public void Retry()
    {
        isRetry = true;
        ShowAdsInter();
        SetUp(currentLevel, currentMode, false, false);
    }

    public void RetryNoAds()
    {
        isRetry = true;
        SetUp(currentLevel, currentMode, false, false);
    }

    public void PlayRandomLevel() => SetUp(RandomLevelIndex(), currentMode, false, false);

    public int RandomLevelIndex()
    {
        if (randomArray == null || randomArray.Length == 0 || randomListLevel == null || randomListLevel.Count == 0)
        {
            int total = levelManager.GetTotalLevel(0);
            int n = Math.Max(0, total - randomIndex - 1);
            randomArray = Enumerable.Range(randomIndex, n).ToArray();
            MixArray.Shuffle(randomArray);
            randomListLevel = randomArray.Where(l => PrefInfo.IsLevelOpenned(l, currentMode) && l != currentLevel).ToList();
        }
        if (randomListLevel.Count == 0)
        {
            // nothing eligible (every other level closed): go on in sequence rather than stall
            int total = levelManager.GetTotalLevel((int)currentMode);
            int fallback = currentLevel < total ? currentLevel + 1 : 1;
            Log.Warning("RANDOM LEVEL: no eligible level, playing " + fallback);
            return fallback;
        }
        int next = randomListLevel[0];
        randomListLevel.RemoveAt(0);
        return next;
    }

    public bool IsNoMoreLevel() => currentLevel >= levelManager.GetTotalLevel((int)currentMode);

    public void FinishLevel(float t)
    {
        if (isLevelDone || !inLevel) return;
        canClickChangePopup = false;
        isPlaying = false;
        isLevelDone = true;
        lastDecisionWasWin = true;
        Log.Info("FINISH LEVEL " + currentLevel);
        if (PrefInfo.IsLevelPassed(currentLevel, currentMode)) TicketProgress.Instance.OnProgressGainAgain();
        else TicketProgress.Instance.OnProgressGain();
        decisionRoutine = StartRoutine(DoShowWin(t));
    }

    public IEnumerator DoShowWin(float t)
    {
        int mine = attempt;
        // the level won, whatever is played by the time the bookkeeping runs
        int currentLevel = this.currentLevel;
        GameMode currentMode = this.currentMode;
        yield return new WaitForSeconds(t);
        yield return new WaitForSeconds(timeWaitToShowWin);
        if (mine != attempt) yield break;
        winShown = true;
        PanelEnd.Instance?.ShowWin();
        ShowAdsInter();
        yield return null;
        PrefInfo.RecordLevelPassed(currentLevel, currentMode);
        levelManager.isRandom = levelManager.GetTotalLevel(0) < PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge);
    }

    public void GameOver(float time)
    {
        if (isLevelDone || !inLevel) return;
        isPlaying = false;
        isLevelDone = true;
        canClickChangePopup = false;
        Log.Info("GAME OVER " + currentLevel + (lossCause != null ? " (" + lossCause + ")" : ""));
        decisionRoutine = StartRoutine(DoShowLose(time));
    }

    /// <summary>Records why the attempt is about to be lost; only the first cause of an attempt counts.</summary>
    public void NoteLossCause(string cause)
    {
        if (!isLevelDone && lossCause == null) lossCause = cause;
    }

    public IEnumerator DoShowLose(float timeDelay)
    {
        int mine = attempt;
        yield return new WaitForSeconds(timeDelay);
        if (mine != attempt) yield break;
        Retry();
    }

    /// <summary>
    /// Ends the attempt in play: its win or loss routine is stopped (unless the win screen is already
    /// up, which lets the win's bookkeeping finish), and a pause of it no longer holds time.
    /// </summary>
    void EndAttempt()
    {
        attempt++;
        inLevel = false;
        if (decisionRoutine != null && !winShown) StopRoutine(decisionRoutine);
        decisionRoutine = null;
        winShown = false;
        ReleasePause();
    }

    public void ShowAdsInter() => MasterControl.Instance.adsController?.ShowInterstitial();

    /// <summary>The pause card: the level stands still until <see cref="ContinueGame"/> or the player leaves.</summary>
    public void PauseGame()
    {
        isPlaying = false;
        canClickChangePopup = false;
        if (inLevel) world.Time.Hold(TimeHolds.Pause);
    }

    public void EndGame() { isPlaying = false; canClickChangePopup = false; }

    public void ContinueGame()
    {
        ReleasePause();
        // a decision that landed under the card stands
        if (isLevelDone) return;
        isPlaying = true;
        canClickChangePopup = true;
    }

    void ReleasePause() => world?.Time.Release(TimeHolds.Pause);
    public void OpenHint() => isHintOpenned = true;
    public void ClearHint() { }

    /// <summary>Leaves the level: nothing of this attempt acts any more, the map is put away.</summary>
    public void Clear()
    {
        EndAttempt();
        isPlaying = false;
        isLevelDone = false;
        levelManager?.StopAllRoutines();
        if (levelManager?.selectedLevelMap != null) levelManager.selectedLevelMap.Deactive();
    }

    public void Close() => ReleasePause();
    public void ToLevelMenu() => Clear();
    public void ToIQPackMenu() => Clear();

    protected override void OnApplicationPause(bool paused)
    {
        if (!isInit) { isInit = true; return; }
        if (paused) world.Time.Hold(TimeHolds.Background);
    }

    // either direction, as the app comes back; a pause or an advertisement keeps its own hold
    protected override void OnApplicationFocus(bool focused) => world.Time.Release(TimeHolds.Background);
}
