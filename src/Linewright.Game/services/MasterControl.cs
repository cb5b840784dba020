using System.Collections;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Services;

/// <summary>
/// The service hub; lives across scene changes. It answers rewarded requests (one answer per
/// request), forwards interstitials to the ad rules, checks connectivity and opens links. Every
/// wait of the hub runs in real time, so a held clock (an advertisement, a pause) never stalls it.
/// </summary>
public class MasterControl : SingleInstance<MasterControl>
{
    public MasterAdsController adsController;
    public bool isInit;
    /// <summary>The answer of the last completed connectivity check; false until one completes.</summary>
    public bool isConnected;
    /// <summary>The hosts pinged for the best host, as configured when the hub was created.</summary>
    public string[] hosts = Array.Empty<string>();
    /// <summary>The host the check pings: the fastest of <see cref="hosts"/>, else the first.</summary>
    public string bestHost;
    /// <summary>Test switch: rewarded requests succeed at once without an advertisement.</summary>
    public bool turnOffAdsForTest;
    public ConnectivityCheck connectivity = new();

    public const string NoAdMessage = "There is no ad available,\nPlease try again later";
    /// <summary>Real seconds an empty network takes to say that no video is available.</summary>
    public const float NoFillDelay = 0.5f;
    /// <summary>Real seconds after a check during which a focus change starts no new one.</summary>
    public const float FocusCheckInterval = 30f;

    /// <summary>A full-screen advertisement of the game is on screen.</summary>
    public static bool IsShowingAds { get => State.showingAds; set => State.showingAds = value; }
    sealed class HubState { public bool showingAds; }
    static HubState State => GameWorld.CurrentServices.GetOrAdd<HubState>();

    RewardedRequest pending;
    int runningChecks;
    double lastCheckEnded = double.NegativeInfinity;
    readonly List<CancellationTokenSource> probes = new();

    double Now => world.Time.unscaledTime;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(world.Services.TryGet<MasterControl>(), this))
        {
            Destroy(sceneObject); // one hub per game
            return;
        }
        sceneObject.keepOnSceneChange = true;
        adsController ??= GetComponent<MasterAdsController>() ?? GetComponentInChildren<MasterAdsController>();
        if (adsController != null) adsController.masterControl = this;
        hosts = connectivity.Hosts();
        bestHost = hosts.FirstOrDefault();
        if (hosts.Length > 1) StartRoutine(FindBestHost());
    }

    protected override void Start()
    {
        Init();
        CheckInternet();
    }

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        IsShowingAds = false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // a desktop gains the focus often: one check at a time, and not again right after one
        if (!focused || runningChecks > 0 || Now - lastCheckEnded < FocusCheckInterval) return;
        CheckInternet();
    }

    protected override void OnDestroy()
    {
        foreach (var p in probes.ToArray()) p.Cancel();
        probes.Clear();
        connectivity?.Dispose();
        base.OnDestroy();
    }

    // --- advertisements ---

    public static bool ShowInterstitialAd() => Instance?.adsController?.ShowInterstitial() ?? false;

    /// <summary>
    /// A rewarded video. The callback is called exactly once: true when the reward is earned (at once
    /// with a test switch on), false on no fill, a failure to load or show, an early close, or when a
    /// later request replaces this one.
    /// </summary>
    public static void ShowRewardedAd(Action<bool> callback)
    {
        var hub = Instance;
        if (!hub.isActiveAndEnabled) { new RewardedRequest(callback).Answer(false); return; }
        hub.RequestRewarded(callback);
    }

    void RequestRewarded(Action<bool> callback)
    {
        var replaced = pending;
        pending = new RewardedRequest(callback);
        if (replaced != null)
        {
            Log.Info("ADS: REWARDED REQUEST REPLACED");
            replaced.Answer(false);
        }
        if (Controller.Instance.isTest || turnOffAdsForTest) { OnRewardedAd(); return; }
        Log.Info("ADS: REWARDED REQUESTED");
        if (adsController == null) { OnFail(); return; }
        adsController.ShowRewardedVideo();
    }

    /// <summary>The reward was earned.</summary>
    public void OnRewardedAd() => TakePending()?.Answer(true);

    /// <summary>No video, or it failed to load or to show.</summary>
    public void OnFail() => TakePending()?.Answer(false);

    /// <summary>
    /// The player closed the video. Before the reward that is a refusal; the answer waits a frame so
    /// that a reward reported in the same frame as the close still counts.
    /// </summary>
    public void OnRewardedClosed()
    {
        var request = pending;
        if (request == null) return;
        StartRoutine(AnswerClosed(request));
    }

    IEnumerator AnswerClosed(RewardedRequest request)
    {
        yield return null;
        if (!ReferenceEquals(pending, request)) yield break;
        Log.Info("ADS: REWARDED CLOSED BEFORE THE REWARD");
        TakePending().Answer(false);
    }

    /// <summary>Whether a rewarded request waits for its answer.</summary>
    public bool HasPendingReward => pending != null;

    RewardedRequest TakePending()
    {
        var r = pending;
        pending = null;
        return r;
    }

    sealed class RewardedRequest
    {
        Action<bool> callback;
        public RewardedRequest(Action<bool> callback) { this.callback = callback; }

        public void Answer(bool rewarded)
        {
            var c = callback;
            callback = null; // one answer, also when the callback asks again
            if (c == null) return;
            try { c(rewarded); }
            catch (Exception e) { Log.Error($"ADS: the rewarded callback failed: {e.Message}\n{e.StackTrace}"); }
        }
    }

    // --- connectivity ---

    /// <summary>Checks connectivity; the answer goes to <see cref="isConnected"/>.</summary>
    public static void CheckInternet() => CheckInternet(null);

    /// <summary>
    /// Checks connectivity and calls <paramref name="action"/> with the answer on the frame loop,
    /// within <see cref="ConnectivityCheck.checkCap"/> seconds. With nothing configured to contact the
    /// answer is "connected" at once, and nothing is sent anywhere.
    /// </summary>
    public static void CheckInternet(Action<bool> action, bool useWaitingUI = false)
    {
        var hub = GameWorld.CurrentServices.TryGet<MasterControl>();
        if (hub == null || !hub.isActiveAndEnabled) { Deliver(action, true); return; }
        hub.StartCheck(action);
    }

    void StartCheck(Action<bool> action)
    {
        var targetHosts = connectivity.Hosts();
        var urls = connectivity.Urls();
        if (targetHosts.Length == 0 && urls.Length == 0) { Finish(action, true, "nothing to contact"); return; }
        runningChecks++;
        StartRoutine(Check(action, targetHosts, urls));
    }

    IEnumerator Check(Action<bool> action, string[] targetHosts, string[] urls)
    {
        try
        {
            double cap = Now + connectivity.checkCap;
            yield return new WaitForSecondsRealtime(Math.Min(connectivity.settleDelay, connectivity.checkCap));
            if (!ConnectivityCheck.AllLocal(targetHosts, urls) && !connectivity.NetworkAvailable()) { Finish(action, false, "no network"); yield break; }

            var ping = new PingResult(PingOutcome.Refused);
            if (targetHosts.Length > 0)
            {
                string host = Array.IndexOf(targetHosts, bestHost) >= 0 ? bestHost : targetHosts[0];
                var probe = StartProbe();
                var task = connectivity.StartPing(host, probe.Token);
                foreach (var w in WaitFor(task, cap)) yield return w;
                // read the answer before cancelling: a cancelled ping may still complete (as refused) inside Cancel
                bool answered = task.IsCompletedSuccessfully;
                EndProbe(probe);
                ping = answered ? task.Result : new PingResult(PingOutcome.NoAnswer);
                if (ping.outcome == PingOutcome.NoAnswer) { Finish(action, false, $"no ping answer from {host}"); yield break; }
            }
            if (urls.Length == 0)
            {
                // a ping the platform refused proves nothing either way; with nothing else to try, stay online
                Finish(action, true, ping.outcome == PingOutcome.Answered ? "ping answered" : "ping refused, no web address to try");
                yield break;
            }
            foreach (var url in urls)
            {
                if (Now >= cap) break;
                var probe = StartProbe();
                var task = connectivity.StartFetch(url, probe.Token);
                foreach (var w in WaitFor(task, cap)) yield return w;
                bool fetched = task.IsCompletedSuccessfully && task.Result;
                EndProbe(probe);
                if (fetched) { Finish(action, true, url + " answered"); yield break; }
            }
            Finish(action, false, Now >= cap ? "out of time" : "no web address answered");
        }
        finally { runningChecks--; }
    }

    /// <summary>Frames until the probe ends, its budget is spent or the check's cap is reached.</summary>
    IEnumerable WaitFor(Task task, double cap)
    {
        double deadline = Math.Min(Now + connectivity.probeBudget, cap);
        while (!task.IsCompleted && Now < deadline) yield return null;
    }

    CancellationTokenSource StartProbe()
    {
        var cts = new CancellationTokenSource();
        probes.Add(cts);
        return cts;
    }

    void EndProbe(CancellationTokenSource cts)
    {
        probes.Remove(cts);
        cts.Cancel(); // a probe over its budget stops; a finished one has nothing left to stop
        cts.Dispose();
    }

    void Finish(Action<bool> action, bool connected, string why)
    {
        Log.Info($"INTERNET: {(connected ? "connected" : "offline")} ({why})");
        isConnected = connected;
        lastCheckEnded = Now;
        Deliver(action, connected);
    }

    static void Deliver(Action<bool> action, bool connected)
    {
        if (action == null) return;
        try { action(connected); }
        catch (Exception e) { Log.Error($"INTERNET: the check's callback failed: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>Pings every host once, in order, and keeps the fastest that answers within the budget.</summary>
    IEnumerator FindBestHost()
    {
        long best = long.MaxValue;
        foreach (var host in hosts)
        {
            var probe = StartProbe();
            var task = connectivity.StartPing(host, probe.Token);
            foreach (var w in WaitFor(task, double.PositiveInfinity)) yield return w;
            EndProbe(probe);
            if (task.IsCompletedSuccessfully && task.Result.outcome == PingOutcome.Answered && task.Result.milliseconds < best)
            {
                best = task.Result.milliseconds;
                bestHost = host;
            }
        }
        Log.Info("INTERNET: best host " + bestHost);
    }

    // --- the platform ---

    /// <summary>Opens a link in the player's browser (automated and windowless runs only log it).</summary>
    public static void OpenURL(string link) => UrlOpener.Open(link);

    public static void ToStore() { }

    /// <summary>A desktop has no package manager to ask for another game's launch intent.</summary>
    public static bool CheckAppInstallation(string bundleId) => false;
}
