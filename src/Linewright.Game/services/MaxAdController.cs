/*
 * Connects one ad network to the rules object in masterAdsController. Init must come first: it
 * registers this object as the network's listener and starts the network, whose ready notification
 * loads the banner and the app-open ad and then runs the caller's callback. After that the Load
 * and Show methods only make requests; outcomes arrive through the listener methods, which tell
 * the rules and request the next load. Rewards and revenue are only flagged there and passed on by
 * Update. The retry flags and the count of full-screen ads tie these paths together.
 */
using System.Collections;
using Linewright.Game.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Services;

/// <summary>
/// The adapter of the ad rules' chain over our house network (<see cref="HouseAdNetwork"/>, on the same
/// object). It announces what is loaded, reports outcomes on a later frame, retries failed interstitial
/// and rewarded loads with a back-off of 2, 4, 8 … 64 s (real time), lets an app-open advertisement
/// expire after 4 hours, and while a full-screen one shows holds the game clock and silences the mix.
/// </summary>
public class MaxAdController : Component, IAdsController, IHouseAdListener
{
    /// <summary>An app-open advertisement this old is never shown.</summary>
    public static readonly TimeSpan OpenLifetime = TimeSpan.FromHours(4);
    /// <summary>
    /// Caps the shift in BackOffSeconds: 1 &lt;&lt; 6 is 64 s, so the sixth and later failures in a
    /// row all wait the same time.
    /// </summary>
    public const int MaxBackOffExponent = 6;

    public MasterAdsController masterAdsController;
    public IAdsController next;
    public bool active = true;
    public bool isShowingAdOpen;
    public bool adOpen;
    public DateTimeOffset loadTime_AdOpen;
    /// <summary>
    /// Interstitial load failures in a row. It sets the length of the next wait and returns to 0
    /// only when a load succeeds.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public bool isPause;
    public bool isOnReward;
    /// <summary>
    /// Each flag marks the revenue field in the same position below as waiting to be sent; Update
    /// clears it as it sends.
    /// </summary>
    bool check1, check2, check3;
    double interRevenue, rewardRevenue, openRevenue;
    Action initCallback;
    Routine interRetry, rewardRetry;
    /// <summary>
    /// True from a failed load until its back-off ends. Meanwhile the matching Load method returns
    /// without asking the network.
    /// </summary>
    bool interRetryPending, rewardRetryPending;
    /// <summary>Full-screen advertisements on screen; the clock is held and the mix silent while any is.</summary>
    int fullScreenShowing;

    HouseAdNetwork network;
    public HouseAdNetwork Network => network ??= GetComponent<HouseAdNetwork>() ?? sceneObject.AddComponent<HouseAdNetwork>();

    /// <summary>The back-off before the next load after <paramref name="failures"/> failures in a row, seconds.</summary>
    public static float BackOffSeconds(int failures) => 1 << Math.Clamp(failures, 1, MaxBackOffExponent);

    /// <summary>
    /// Wall-clock time, from the registered TimeProvider if there is one, so holding the game clock
    /// does not stop an app-open ad from ageing.
    /// </summary>
    DateTimeOffset UtcNow => (world.Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
    string At => world.Time.unscaledTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s";

    bool Guard(string what)
    {
        if (active && !isPause && !isDestroyed) return true;
        Log.Info($"ADS: {what} skipped ({(!active ? "inactive" : isDestroyed ? "destroyed" : "paused")})");
        return false;
    }

    // --- IAdsController ---

    public void Init(MasterAdsController ctr, Action callback)
    {
        masterAdsController = ctr;
        // An inactive controller never registers with the network, and the callback is neither
        // kept nor run.
        if (!active) return;
        // Stored before Initialise, so that OnNetworkReady finds it.
        initCallback = callback;
        Network.listener = this;
        Network.Initialise();
    }

    public void LoadBanner() { }

    public bool ShowBanner()
    {
        if (!Guard("SHOW BANNER")) return false;
        if (Network.Show(AdKind.Banner)) return true;
        // a banner that failed to load asks again whenever it is wanted
        Network.Load(AdKind.Banner);
        return false;
    }

    public void HideBanner() { if (active) Network.HideBanner(); }

    public void LoadOpen()
    {
        if (!Guard("LOAD OPEN")) return;
        Network.Load(AdKind.Open);
    }

    /// <summary>
    /// The comparison is strict, so an ad exactly 4 hours old already counts as expired.
    /// </summary>
    public bool IsOpenReady() => adOpen && UtcNow - loadTime_AdOpen < OpenLifetime;

    public void ShowOpen()
    {
        if (!active) return;
        if (!IsOpenReady() || isShowingAdOpen)
        {
            // A loaded ad that is not ready can only be too old, since IsOpenReady tests nothing
            // else. It is discarded before the new load is requested.
            if (adOpen && !isShowingAdOpen) { Log.Info("ADS: APP-OPEN EXPIRED, LOADING A NEW ONE"); adOpen = false; Network.Discard(AdKind.Open); }
            LoadOpen();
            return;
        }
        if (!Guard("SHOW OPEN")) return;
        // Cleared before showing, so one loaded ad is offered once; OnAdLoaded sets it again for
        // the next.
        adOpen = false;
        if (Network.Show(AdKind.Open)) isShowingAdOpen = true;
        else LoadOpen();
    }

    public void LoadInterstitial()
    {
        // A request during the back-off is dropped, not queued, because the waiting routine makes
        // the load itself.
        if (!Guard("LOAD INTERSTITIAL") || interRetryPending) return;
        Log.Info($"ADS: LOAD INTERSTITIAL at {At}");
        Network.Load(AdKind.Interstitial);
    }

    public bool ShowInterstitial()
    {
        if (!active) return false;
        if (!Network.initialised || !IsInterstitialReady())
        {
            if (!Network.initialised) Network.Initialise();
            // The refusal reaches the rules a frame later, after this method has returned false,
            // so the callback never runs inside the caller's own call.
            StartRoutine(Later(() => masterAdsController?.InterstitialCallback(false)));
            return false;
        }
        return Network.Show(AdKind.Interstitial);
    }

    public void LoadInterstitialEvents() { }

    public bool IsInterstitialReady() => active && !isPause && !isDestroyed && Network.IsReady(AdKind.Interstitial);

    public void LoadRewardedVideo()
    {
        if (!Guard("LOAD REWARDED") || rewardRetryPending) return;
        Log.Info($"ADS: LOAD REWARDED at {At}");
        Network.Load(AdKind.Rewarded);
    }

    public bool ShowRewardedVideo()
    {
        // Unlike ShowInterstitial, a refusal here is reported by the return value alone; no OnFail
        // follows.
        if (!Guard("SHOW REWARDED") || !Network.IsReady(AdKind.Rewarded)) return false;
        return Network.Show(AdKind.Rewarded);
    }

    public void OnRewarded() => isOnReward = true;
    public void LoadNativeAd() { }
    public void ShowNativeAd() { }
    public void HideNativeAd() { }
    public void SetNext(IAdsController ctr) => next = ctr;

    // --- the network's notifications (each on a frame after what caused it) ---

    void IHouseAdListener.OnNetworkReady()
    {
        // the banner is made once and then keeps itself loaded
        if (Guard("LOAD BANNER")) Network.Load(AdKind.Banner);
        LoadOpen();
        var cb = initCallback;
        // Cleared before the call, so a repeated ready notification cannot run the callback twice.
        initCallback = null;
        cb?.Invoke();
    }

    void IHouseAdListener.OnAdLoaded(AdKind kind)
    {
        var rules = masterAdsController;
        switch (kind)
        {
            case AdKind.Banner: if (rules != null) rules.currentLoadedBannerCtr = this; break;
            case AdKind.Interstitial:
                interstitialRetryAttempt = 0;
                if (rules != null) rules.currentLoadedInterstitialCtr = this;
                break;
            case AdKind.Rewarded:
                rewardedRetryAttempt = 0;
                if (rules != null) rules.currentLoadedRewardCtr = this;
                break;
            case AdKind.Open:
                adOpen = true;
                // The lifetime is counted from the load, not from the first attempt to show.
                loadTime_AdOpen = UtcNow;
                if (rules != null) rules.currentLoadedOpenCtr = this;
                break;
        }
        Log.Info($"ADS: {kind.ToString().ToUpperInvariant()} LOADED at {At}");
    }

    void IHouseAdListener.OnAdLoadFailed(AdKind kind, string why)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                interstitialRetryAttempt++;
                // Set before the rules are told below, so a LoadInterstitial they make from that
                // callback is dropped instead of bypassing the wait.
                interRetryPending = true;
                // The flag must fall before the load, or LoadInterstitial would turn its own retry
                // away.
                interRetry = Retry(interRetry, kind, interstitialRetryAttempt, why, () => { interRetryPending = false; LoadInterstitial(); });
                masterAdsController?.InterstitialCallback(false);
                break;
            case AdKind.Rewarded:
                // the rules' failure path asks for a new load at once; the back-off keeps the network from being asked every frame
                rewardedRetryAttempt++;
                rewardRetryPending = true;
                rewardRetry = Retry(rewardRetry, kind, rewardedRetryAttempt, why, () => { rewardRetryPending = false; LoadRewardedVideo(); });
                masterAdsController?.OnFail();
                break;
            default: Log.Info($"ADS: {kind.ToString().ToUpperInvariant()} LOAD FAILED ({why})"); break;
        }
    }

    Routine Retry(Routine running, AdKind kind, int failures, string why, Action load)
    {
        // Attempt 1 waits 2 s, attempt 3 waits 8 s, attempt 6 and later 64 s.
        float wait = BackOffSeconds(failures);
        Log.Info($"ADS: {kind.ToString().ToUpperInvariant()} LOAD FAILED ({why}), attempt {failures}, retry in {wait:0} s");
        // Stops the earlier wait of the same kind, so at most one retry per kind is outstanding.
        StopRoutine(running);
        return StartRoutine(LoadAfter(wait, load));
    }

    static IEnumerator LoadAfter(float seconds, Action load)
    {
        yield return new WaitForSecondsRealtime(seconds);
        load();
    }

    void IHouseAdListener.OnAdDisplayed(AdKind kind)
    {
        if (kind == AdKind.Banner) return;
        Log.Info($"ADS: {kind.ToString().ToUpperInvariant()} DISPLAYED");
        // Only the step from 0 to 1 takes the hold and pauses the audio; a second ad on top just
        // raises the count to 2.
        if (fullScreenShowing++ > 0) return;
        world.Time.Hold(TimeHolds.Ads);
        world.Services.TryGet<AudioManager>()?.PauseForAds();
    }

    void IHouseAdListener.OnAdDisplayFailed(AdKind kind)
    {
        switch (kind)
        {
            // A failed display changes no retry counter and starts no back-off: the next load is
            // requested at once, unless a retry is already waiting.
            case AdKind.Interstitial: LoadInterstitial(); masterAdsController?.InterstitialCallback(false); break;
            case AdKind.Rewarded: masterAdsController?.OnFail(); LoadRewardedVideo(); break;
            case AdKind.Open: isShowingAdOpen = false; LoadOpen(); break;
        }
    }

    void IHouseAdListener.OnAdRewarded()
    {
        Log.Info("ADS: REWARD GRANTED");
        OnRewarded();
    }

    void IHouseAdListener.OnAdHidden(AdKind kind)
    {
        if (kind == AdKind.Banner) return;
        Log.Info($"ADS: {kind.ToString().ToUpperInvariant()} CLOSED");
        // With two ads up, the first close takes the count from 2 to 1 and keeps the hold; the
        // second reaches 0 and releases it. The test for > 0 keeps a close without a counted
        // display from driving the count negative.
        if (fullScreenShowing > 0 && --fullScreenShowing == 0)
        {
            world.Time.Release(TimeHolds.Ads);
            world.Services.TryGet<AudioManager>()?.ContinueForAds();
        }
        switch (kind)
        {
            // The only place that reports true to the rules: an interstitial succeeds when it
            // closes, not when it appears. The clock has been released by then if no other
            // full-screen ad remains.
            case AdKind.Interstitial: masterAdsController?.InterstitialCallback(true); LoadInterstitial(); break;
            case AdKind.Rewarded:
                // a close before the end is a refusal; after the reward the rules' answer is already true
                masterAdsController?.OnRewardedClosed();
                LoadRewardedVideo();
                break;
            case AdKind.Open: isShowingAdOpen = false; LoadOpen(); break;
        }
    }

    void IHouseAdListener.OnAdClicked(AdKind kind)
    {
        Log.Info($"ADS: {kind.ToString().ToUpperInvariant()} CLICKED");
        // the return to the game must not bring an app-open advertisement
        MasterControl.IsShowingAds = true;
    }

    void IHouseAdListener.OnAdRevenue(AdKind kind, double usd)
    {
        // Only stores the amount for Update to send. A banner's revenue matches no case and is not
        // recorded.
        switch (kind)
        {
            case AdKind.Interstitial: check1 = true; interRevenue = usd; break;
            case AdKind.Rewarded: check2 = true; rewardRevenue = usd; break;
            case AdKind.Open: check3 = true; openRevenue = usd; break;
        }
    }

    // --- every frame ---

    protected override void Update()
    {
        if (isOnReward)
        {
            // Lowered before the rules are called, so one reward is delivered once.
            isOnReward = false;
            masterAdsController?.OnRewarded();
        }
        if (check1) { check1 = false; SendRevenue("ADS_REVENUE_INTER", interRevenue); }
        if (check2) { check2 = false; SendRevenue("ADS_REVENUE_REWARD", rewardRevenue); }
        if (check3) { check3 = false; SendRevenue("ADS_REVENUE_OPEN", openRevenue); }
    }

    void SendRevenue(string name, double usd)
    {
        var analytics = world.Services.TryGet<RemoteServicesManager>();
        // Sent as whole millionths of a dollar: 0.0125 becomes 12500. Without a
        // RemoteServicesManager the amount is dropped, as its flag is already cleared.
        analytics?.LogParam(name, new AnalyticsParam("usd_micros", (long)Math.Round(usd * 1_000_000)));
    }

    /// <summary>
    /// While paused, Guard refuses loads and shows, and IsInterstitialReady answers false.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => isPause = paused;

    /// <summary>
    /// One release is enough whatever the count, because OnAdDisplayed takes the hold only once.
    /// </summary>
    protected override void OnDestroy()
    {
        // an advertisement taken down with the game leaves no hold behind
        if (fullScreenShowing > 0) { world?.Time.Release(TimeHolds.Ads); fullScreenShowing = 0; }
    }

    /// <summary>
    /// Yields first, so the action runs only after the routine has been resumed.
    /// </summary>
    static IEnumerator Later(Action a) { yield return null; a(); }
}
