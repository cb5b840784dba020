using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Services;

/// <summary>The service hub; lives across scene changes.</summary>
public class MasterControl : SingleInstance<MasterControl>
{
    public MasterAdsController adsController;

    protected override void Awake()
    {
        base.Awake();
        sceneObject.keepOnSceneChange = true;
        adsController ??= GetComponent<MasterAdsController>();
    }

    public static bool ShowInterstitialAd() => Instance?.adsController?.ShowInterstitial() ?? false;

    public const string NoAdMessage = "There is no ad available,\nPlease try again later";
    /// <summary>How long an empty network takes to say that no video is available.</summary>
    public const float NoFillDelay = 0.5f;

    /// <summary>
    /// A rewarded video. No ad network exists yet: with the test switch on the reward is granted at
    /// once; otherwise, half a second later, the player is told that no ad is available and the
    /// callback receives false.
    /// </summary>
    public static void ShowRewardedAd(Action<bool> callback)
    {
        var hub = Instance;
        if (Controller.Instance.isTest) { callback?.Invoke(true); return; }
        if (hub == null || !hub.isActiveAndEnabled) { callback?.Invoke(false); return; }
        Log.Info("ADS: REWARDED REQUESTED (no network)");
        hub.CallAfter(NoFillDelay, () =>
        {
            UI.PanelMessage.Instance?.SetUp(NoAdMessage);
            callback?.Invoke(false);
        });
    }

    /// <summary>The last connectivity result (true until a check says otherwise).</summary>
    public bool isConnected = true;
    public ConnectivityCheck connectivity = new();

    /// <summary>Tests connectivity in the background and calls back on the frame loop.</summary>
    public static void CheckInternet(Action<bool> callback, bool useWaitingUI = false)
    {
        var hub = Instance;
        if (hub == null) { callback?.Invoke(true); return; }
        hub.StartRoutine(hub.CheckRoutine(callback));
    }

    System.Collections.IEnumerator CheckRoutine(Action<bool> callback)
    {
        var task = connectivity.Probe();
        while (!task.IsCompleted) yield return null;
        isConnected = task.IsCompletedSuccessfully && task.Result;
        callback?.Invoke(isConnected);
    }
}

/// <summary>
/// Whether the network is reachable. With no host set (the default) nothing is sent anywhere and
/// the answer is "connected"; a host set by configuration is tried with one TCP connection.
/// </summary>
public sealed class ConnectivityCheck
{
    public string host;
    public int port = 443;
    public int timeoutMs = 3000;

    public Task<bool> Probe()
    {
        if (string.IsNullOrWhiteSpace(host)) return Task.FromResult(true);
        string h = host; int p = port, t = timeoutMs;
        return Task.Run(async () =>
        {
            try
            {
                using var client = new System.Net.Sockets.TcpClient();
                using var cts = new CancellationTokenSource(t);
                await client.ConnectAsync(h, p, cts.Token);
                return true;
            }
            catch (Exception) { return false; }
        });
    }
}

/// <summary>
/// The advertisement rules, as far as the flow needs them today: the play counter and the
/// interstitial request, which no network fills yet.
/// </summary>
public class MasterAdsController : SingleInstance<MasterAdsController>
{
    /// <summary>Level set-ups in this run of the app.</summary>
    public static int countGame { get => Run.countGame; set => Run.countGame = value; }
    /// <summary>Automated runs keep advertisements from filling.</summary>
    public static bool noFill { get => Run.noFill; set => Run.noFill = value; }
    sealed class RunState { public int countGame; public bool noFill; }
    static RunState Run => GameWorld.CurrentServices.GetOrAdd<RunState>();

    public virtual bool ShowInterstitial()
    {
        Log.Info("ADS: INTERSTITIAL REQUESTED (no network)");
        return false;
    }
}

/// <summary>The review prompt; until the dialog lands, the offer is only logged.</summary>
public class GameReviewController : SingleInstance<GameReviewController>
{
    public static bool suppressed { get => GameWorld.CurrentServices.GetOrAdd<Suppression>().on; set => GameWorld.CurrentServices.GetOrAdd<Suppression>().on = value; }
    sealed class Suppression { public bool on; }

    public virtual void ShowReview()
    {
        Log.Info(suppressed ? "REVIEW: suppressed" : "REVIEW: OFFERED");
    }
}
