using System.Globalization;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Loading;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Services;

/// <summary>
/// The advertisement rules: when an interstitial may show (a minimum level, then enough games or
/// enough time, tiered by progress), and the chain of network adapters that load and show. The
/// adapters are the <see cref="IAdsController"/>s of this object's children, in order; loading always
/// starts at the head. Every wait here runs in real time, so a held clock never stalls a rule. While a
/// full-screen advertisement shows, the game's clock is held for "ads" and the mix is silent.
/// </summary>
public class MasterAdsController : SingleInstance<MasterAdsController>
{
    /// <summary>The service hub (set by the hub; found in the game when a double took this one's place).</summary>
    public MasterControl masterControl;
    public readonly List<IAdsController> adsControllers = new();
    public float interstitialTimer;
    public float timeDelayBanner = 4f;
    public IAdsController currentLoadedBannerCtr;
    public IAdsController currentLoadedInterstitialCtr;
    public IAdsController currentLoadedRewardCtr;
    public IAdsController currentLoadedOpenCtr;
    public bool isInitialized;
    public float rewardedAdWaitTime;
    public float bannerAdWaitTime;
    public float delayRewardTimer;
    /// <summary>The adapters reported ready; the next frame starts loading.</summary>
    public bool isInit;
    public float timerOpenAd;
    public bool showOpen;
    public bool showBanner;
    public bool showReward;
    public bool showInterstitialSuccess;
    public bool notShowInterstitialSuccess;
    public int currentNetworkForReward;
    public string adSetting_time_normal = "", adSetting_play = "", adSetting_level = "";
    public int adSetting_time_reward = 30;
    public int[] adSetting_time_normal_list, adSetting_time_list1;
    public int[] adSetting_play_list, adSetting_play_list1;
    public int[] adSetting_level_list;
    /// <summary>A rewarded video was shown since the last interstitial attempt.</summary>
    public bool isReward;
    /// <summary>Not the first launch: app-open advertisements are allowed.</summary>
    public bool isOpenAd;

    /// <summary>Seconds a requested rewarded video may take to be there before the player is told there is none.</summary>
    public const float RewardWait = MasterControl.NoFillDelay;
    /// <summary>Seconds an app-open advertisement may take to be there when one is wanted.</summary>
    public const float OpenWait = 2f;
    /// <summary>Seconds away from the game after which coming back brings an app-open advertisement.</summary>
    public const double OpenAfterAway = 10;
    public const float BannerDelayStart = 4f, BannerDelayStep = 2f, BannerDelayMax = 10f;
    // frames of 1/60 s add up to a hair under a whole second
    const float Slack = 1e-3f;

    /// <summary>Level set-ups since the last interstitial attempt in this run of the app.</summary>
    public static int countGame { get => Run.countGame; set => Run.countGame = value; }
    /// <summary>Automated runs keep advertisements from filling: the chain stays empty.</summary>
    public static bool noFill { get => Run.noFill; set => Run.noFill = value; }
    sealed class RunState { public int countGame; public bool noFill; }
    static RunState Run => GameWorld.CurrentServices.GetOrAdd<RunState>();

    /// <summary>The full-screen advertisements on screen now.</summary>
    AdKind showing;
    /// <summary>The player left the game (minimised or unfocused) and has not come back yet.</summary>
    bool away;

    MasterControl Hub => masterControl ??= world.Services.TryGet<MasterControl>();
    IAdsController Head => adsControllers.Count > 0 ? adsControllers[0] : null;
    DateTime UtcNow => WallClock.Of(world).GetUtcNow().UtcDateTime;

    // ---- start-up

    /// <summary>Called once by the hub: the dates, this launch counted, the rules, then the chain.</summary>
    public void Init()
    {
        if (isInitialized) return;
        timeDelayBanner = BannerDelayStart;
        var now = UtcNow;
        PrefInfo.SetTimeToShowAds(now);
        PrefInfo.SetTimeQuit(now);
        // counted before any adapter starts, so the app-open rule sees this launch
        PrefInfo.OpenGame();
        LoadRule();
        BuildChain();
        isInitialized = true;
        foreach (var ctr in adsControllers.ToArray())
        {
            try { ctr.Init(this, OnInitComnpleted); }
            catch (Exception e)
            {
                Log.Error($"ADS: the adapter {Describe(ctr)} failed to start and leaves the chain: {e.Message}");
                adsControllers.Remove(ctr);
                Relink();
            }
        }
    }

    void BuildChain()
    {
        adsControllers.Clear();
        if (noFill) { Log.Info("ADS: automated run, no advertisement network"); return; }
        foreach (var child in transform.Children)
        {
            if (!child.sceneObject.activeInHierarchy) continue;
            if (child.sceneObject.GetComponent<IAdsController>() is { } ctr) adsControllers.Add(ctr);
        }
        Relink();
        Log.Info(adsControllers.Count == 0 ? "ADS: no advertisement network" : "ADS: chain " + string.Join(" > ", adsControllers.Select(Describe)));
    }

    /// <summary>Links every adapter to the one after it; the last to none, so no old link makes a loop.</summary>
    void Relink()
    {
        for (int i = 0; i < adsControllers.Count; i++)
            adsControllers[i].SetNext(i + 1 < adsControllers.Count ? adsControllers[i + 1] : null);
    }

    static string Describe(IAdsController ctr) => ctr is Component c && c.sceneObject != null ? $"{c.name} ({c.GetType().Name})" : ctr.ToString();

    /// <summary>The adapters' ready call.</summary>
    public void OnInitComnpleted()
    {
        isInit = true;
        isOpenAd = PrefInfo.GetGameOpenCount() > 1;
        if (isOpenAd) showOpen = true;
    }

    public void ShowOpenAd() { if (isOpenAd) showOpen = true; }

    /// <summary>Moves the first adapter whose name contains <paramref name="adNetworkName"/> to the head of the chain.</summary>
    public void SetOnTop(string adNetworkName)
    {
        int at = adsControllers.FindIndex(c => Describe(c).Contains(adNetworkName ?? "", StringComparison.Ordinal));
        if (at < 0) return;
        var top = adsControllers[at];
        adsControllers.RemoveAt(at);
        adsControllers.Insert(0, top);
        Relink();
    }

    // ---- the rules

    /// <summary>
    /// Reads the rule lists from the store. A list that is not whole numbers of 0 or more falls back to
    /// its default, with a log line; this never throws, so a bad stored value cannot stop the services.
    /// </summary>
    public void LoadRule()
    {
        (adSetting_level, adSetting_level_list) = Rule(PrefInfo.Remote.AdSetting_level, PrefInfo.GetAdSettingLevel(), PrefInfo.DefaultAdSettingLevel);
        (adSetting_play, adSetting_play_list1) = Rule(PrefInfo.Remote.AdSetting_play, PrefInfo.GetAdSettingPlay(), PrefInfo.DefaultAdSettingPlay);
        (adSetting_time_normal, adSetting_time_list1) = Rule(PrefInfo.Remote.AdSetting_time_normal, PrefInfo.GetAdSettingTimeNormal(), PrefInfo.DefaultAdSettingTimeNormal);
        adSetting_play_list = adSetting_play_list1;
        adSetting_time_normal_list = adSetting_time_list1;
        adSetting_time_reward = PrefInfo.GetAdSettingTimeReward();
        if (adSetting_time_reward < 0)
        {
            Log.Warning($"ADS: {PrefInfo.Remote.AdSetting_time_reward} {adSetting_time_reward} is negative; using {PrefInfo.DefaultAdSettingTimeReward}");
            adSetting_time_reward = PrefInfo.DefaultAdSettingTimeReward;
        }
    }

    static (string text, int[] list) Rule(string name, string text, string fallback)
    {
        if (ParseList(text) is { } list) return (text, list);
        Log.Warning($"ADS: {name} '{text}' is not a list of whole numbers of 0 or more; using '{fallback}'");
        return (fallback, ParseList(fallback));
    }

    /// <summary>Decimal whole numbers of 0 or more separated by commas; null for anything else.</summary>
    public static int[] ParseList(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var pieces = text.Split(',');
        var list = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out list[i])) return null;
        return list;
    }

    /// <summary>
    /// Whether the rules allow an interstitial now: from the first tier's level on, when enough games
    /// were started, or enough time has passed since the wait began (more after a rewarded video).
    /// An unreadable date or a list too short for the player's tier answers no.
    /// </summary>
    public bool isAllowShowInter(bool overwrite)
    {
        if (overwrite) return true;
        int level = LevelManager.Instance?.GetMaxLevelCanPlay(GameMode.DrawBridge) ?? 1;
        if (PrefInfo.GetTimeToShowAds() is not { } since) return false;
        double elapsed = (UtcNow - since).TotalSeconds;
        var l = adSetting_level_list;
        if (l == null || l.Length == 0 || level < l[0]) return false;
        int tier = -1;
        for (int i = 1; i <= 3 && tier < 0; i++)
        {
            if (i >= l.Length) return false; // the list ends before the player's tier
            if (level < l[i]) tier = i - 1;
        }
        if (tier < 0) tier = 3;
        adSetting_play_list = adSetting_play_list1;
        adSetting_time_normal_list = adSetting_time_list1;
        if (tier >= adSetting_play_list.Length || tier >= adSetting_time_normal_list.Length) return false;
        double wait = adSetting_time_normal_list[tier] + (isReward ? adSetting_time_reward : 0);
        return countGame >= adSetting_play_list[tier] || elapsed >= wait;
    }

    /// <summary>
    /// An interstitial, when the rules allow one and one is loaded: it shows now and the answer is true.
    /// Otherwise the answer is false (and a load is asked for when the rules allowed one).
    /// </summary>
    public virtual bool ShowInterstitial()
    {
        if (IsFullScreenShowing || !isAllowShowInter(false)) return false;
        var ctr = currentLoadedInterstitialCtr;
        if (ctr == null || !ctr.IsInterstitialReady())
        {
            Log.Info("ADS: INTERSTITIAL ALLOWED, NONE LOADED");
            currentLoadedInterstitialCtr = null;
            LoadInterstitial();
            return false;
        }
        PrefInfo.DeleteTimeToShowAds();
        currentLoadedInterstitialCtr = null;
        MasterControl.IsShowingAds = true;
        if (!ctr.ShowInterstitial())
        {
            // the adapter reports the failure, which restarts the wait
            MasterControl.IsShowingAds = IsFullScreenShowing;
            Log.Info("ADS: INTERSTITIAL NOT SHOWN");
            return false;
        }
        Log.Info("ADS: INTERSTITIAL SHOWN");
        FullScreenShown(AdKind.Interstitial);
        return true;
    }

    /// <summary>The adapter's end of an interstitial: closed after showing (true) or failed to load or show.</summary>
    public void InterstitialCallback(bool showResult)
    {
        if (showResult) showInterstitialSuccess = true;
        else notShowInterstitialSuccess = true;
        isReward = false;
        FullScreenClosed(AdKind.Interstitial);
        // settled at once: a level set up before a later frame would otherwise lose its count to the reset
        SettleInterstitial();
    }

    public bool CanPlayInterstitialAd() => interstitialTimer <= 0;
    public float GetInterstitialTimer() => interstitialTimer;
    public void SetInterstitialTimer(float time) => interstitialTimer = time;

    public void ResetCountGame()
    {
        countGame = 0;
        PrefInfo.SetCountGameToShowAds(0);
    }

    // ---- rewarded videos

    /// <summary>
    /// A rewarded video: shown on the next frame when one is loaded; otherwise, when none has come
    /// within half a second of real time, the player is told and the request fails. Each request
    /// waits its own half second.
    /// </summary>
    public virtual void ShowRewardedVideo()
    {
        showReward = true;
        rewardedAdWaitTime = 0;
        if (currentLoadedRewardCtr != null)
        {
            if (UI.PanelMessage.Instance is { isShown: true } message) message.Close();
            SetRewardUser();
        }
        else LoadRewardedVideo();
    }

    /// <summary>A rewarded video shown pushes the next interstitial back.</summary>
    public void SetRewardUser()
    {
        isReward = true;
        PrefInfo.SetTimeToShowAds(UtcNow.AddSeconds(adSetting_time_reward));
    }

    // a report of the network ends the wait for a fill
    void NetworkAnswered() { showReward = false; rewardedAdWaitTime = 0; }

    /// <summary>The network granted the reward.</summary>
    public virtual void OnRewarded()
    {
        NetworkAnswered();
        Hub?.OnRewardedAd();
        LoadRewardedVideo();
    }

    /// <summary>A rewarded video failed to load or to show.</summary>
    public virtual void OnFail()
    {
        NetworkAnswered();
        FullScreenClosed(AdKind.Rewarded);
        Hub?.OnFail();
        LoadRewardedVideo();
    }

    /// <summary>The player closed the rewarded video (before or after the reward).</summary>
    public virtual void OnRewardedClosed()
    {
        NetworkAnswered();
        FullScreenClosed(AdKind.Rewarded);
        Hub?.OnRewardedClosed();
    }

    /// <summary>The app-open advertisement closed (or failed to present).</summary>
    public void OnOpenAdClosed() => FullScreenClosed(AdKind.Open);

    // ---- loading, always from the head of the chain

    public void LoadBanner() => Head?.LoadBanner();
    public void LoadOpenAd() => Head?.LoadOpen();

    public void LoadInterstitial()
    {
        if (currentLoadedInterstitialCtr != null) return;
        Head?.LoadInterstitial();
    }

    public void LoadRewardedVideo()
    {
        if (currentLoadedRewardCtr != null) return;
        if (Head == null) return;
        Head.LoadRewardedVideo();
        currentNetworkForReward = 0;
    }

    public bool IsInterstitialReady() => Head?.IsInterstitialReady() ?? false;
    public void LoadInterstitialEvents() => Head?.LoadInterstitialEvents();

    // ---- the banner

    /// <summary>Wants the banner; it shows at the next of the spaced attempts. False with no network.</summary>
    public bool ShowBanner()
    {
        if (Head == null) return false;
        showBanner = true;
        if (currentLoadedBannerCtr == null) LoadBanner();
        return true;
    }

    public bool ShowBannerImediately()
    {
        if (Head == null) return false;
        showBanner = true;
        if (currentLoadedBannerCtr == null) LoadBanner();
        else if (currentLoadedBannerCtr.ShowBanner()) showBanner = false;
        return true;
    }

    public void HideBanner()
    {
        showBanner = false;
        Head?.HideBanner();
    }

    // ---- full-screen advertisements: the clock and the mix

    /// <summary>Whether a full-screen advertisement is on screen.</summary>
    public bool IsFullScreenShowing => showing != AdKind.None;

    /// <summary>A full-screen advertisement opened: game time stands still and the mix is silent until it closes.</summary>
    public void FullScreenShown(AdKind kind)
    {
        bool first = showing == AdKind.None;
        showing |= kind;
        MasterControl.IsShowingAds = true;
        if (!first) return;
        world.Time.Hold(TimeHolds.Ads);
        world.Services.TryGet<AudioManager>()?.PauseForAds();
    }

    /// <summary>A full-screen advertisement closed; with none left, time runs (unless something else holds it) and the mix returns.</summary>
    public void FullScreenClosed(AdKind kind)
    {
        if ((showing & kind) == 0) return;
        showing &= ~kind;
        if (showing != AdKind.None) return;
        world.Time.Release(TimeHolds.Ads);
        world.Services.TryGet<AudioManager>()?.ContinueForAds();
        // a desktop does not leave the game for an advertisement, so no resume follows to clear this
        MasterControl.IsShowingAds = false;
    }

    // ---- every frame

    protected override void Update()
    {
        float dt = world.Time.unscaledDeltaTime;
        SettleInterstitial();
        if (isInit)
        {
            LoadInterstitial();
            LoadRewardedVideo();
            ShowBanner();
            isInit = false;
        }
        if (interstitialTimer > 0) interstitialTimer -= dt;
        BannerStep(dt);
        OpenStep(dt);
        if (delayRewardTimer > 0) delayRewardTimer -= dt;
        RewardStep(dt);
    }

    /// <summary>The interstitial's outcome: the wait restarts from now and the count from 0.</summary>
    void SettleInterstitial()
    {
        if (showInterstitialSuccess)
        {
            showInterstitialSuccess = false;
            PrefInfo.SetTimeToShowAds(UtcNow);
            world.Services.TryGet<RemoteServicesManager>()?.LogEvent("ADS_INTERSTITIAL");
            ResetCountGame();
        }
        if (notShowInterstitialSuccess)
        {
            notShowInterstitialSuccess = false;
            PrefInfo.SetTimeToShowAds(UtcNow);
            ResetCountGame();
        }
    }

    /// <summary>Banner attempts 4, 6, 8, then every 10 seconds until one is displayed.</summary>
    void BannerStep(float dt)
    {
        if (!showBanner) return;
        bannerAdWaitTime += dt;
        if (bannerAdWaitTime + Slack < timeDelayBanner) return;
        bannerAdWaitTime = 0;
        if (timeDelayBanner < BannerDelayMax) timeDelayBanner = Math.Min(BannerDelayMax, timeDelayBanner + BannerDelayStep);
        if (currentLoadedBannerCtr == null) LoadBanner();
        else if (currentLoadedBannerCtr.ShowBanner()) showBanner = false;
    }

    void OpenStep(float dt)
    {
        if (!showOpen || !LoadingDone()) return;
        if (currentLoadedOpenCtr is { } ctr)
        {
            showOpen = false;
            bool ready = ctr.IsOpenReady() && !IsFullScreenShowing;
            ctr.ShowOpen(); // an expired one is reloaded by the adapter instead
            if (ready) FullScreenShown(AdKind.Open);
            return;
        }
        timerOpenAd += dt;
        if (timerOpenAd <= OpenWait) return;
        // the chance is given up
        LoadOpenAd();
        timerOpenAd = 0;
        showOpen = false;
    }

    /// <summary>The loading screen has finished, or this game opened without one.</summary>
    bool LoadingDone() => GameLoader.isLoadingCompleted || world.FindComponents<GameLoader>(true).Count == 0;

    void RewardStep(float dt)
    {
        if (!showReward) return;
        if (currentLoadedRewardCtr is { } ctr)
        {
            currentLoadedRewardCtr = null;
            MasterControl.IsShowingAds = true;
            if (ctr.ShowRewardedVideo())
            {
                showReward = false;
                delayRewardTimer = 5;
                FullScreenShown(AdKind.Rewarded);
                SetRewardUser();
                return;
            }
            // announced but gone: wait for a new load like any request, so the caller still gets its answer
            MasterControl.IsShowingAds = IsFullScreenShowing;
            LoadRewardedVideo();
        }
        rewardedAdWaitTime += dt;
        if (rewardedAdWaitTime <= RewardWait) return;
        rewardedAdWaitTime = 0;
        showReward = false;
        Log.Info("ADS: NO REWARDED VIDEO");
        UI.PanelMessage.Instance?.SetUp(MasterControl.NoAdMessage);
        MasterControl.CheckInternet();
        OnFail();
    }

    // ---- leaving and coming back

    protected override void OnApplicationPause(bool paused) { if (paused) Left(); else CameBack(); }
    protected override void OnApplicationFocus(bool focused) { if (focused) CameBack(); else Left(); }

    // minimising sends both a pause and a focus loss: the first one counts
    void Left()
    {
        if (!isInitialized || away) return;
        away = true;
        PrefInfo.SetTimeQuit(UtcNow);
    }

    void CameBack()
    {
        if (!away) return;
        away = false;
        if (isOpenAd && isInitialized && !MasterControl.IsShowingAds && !GameReviewController.isShowRate
            && PrefInfo.GetTimeQuit() is { } quit && (UtcNow - quit).TotalSeconds >= OpenAfterAway)
            ShowOpenAd();
        // an advertisement still on screen keeps its mark
        if (!IsFullScreenShowing) MasterControl.IsShowingAds = false;
        GameReviewController.isShowRate = false;
    }

    protected override void OnDestroy()
    {
        if (showing != AdKind.None) world?.Time.Release(TimeHolds.Ads);
        base.OnDestroy();
    }
}
