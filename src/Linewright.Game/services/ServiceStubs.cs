using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;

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
}

/// <summary>
/// The advertisement rules, as far as the flow needs them today: the play counter and the
/// interstitial request, which no network fills yet.
/// </summary>
public class MasterAdsController : SingleInstance<MasterAdsController>
{
    /// <summary>Level set-ups in this run of the app.</summary>
    public static int countGame;
    /// <summary>Automated runs keep advertisements from filling.</summary>
    public static bool noFill;
    public int interstitialRequests;

    public static void ResetRun() { countGame = 0; }

    public virtual bool ShowInterstitial()
    {
        interstitialRequests++;
        Log.Info("ADS: INTERSTITIAL REQUESTED (no network)");
        return false;
    }
}

/// <summary>Analytics: events go to the development log until the analytics adapter lands.</summary>
public class RemoteServicesManager : SingleInstance<RemoteServicesManager>
{
    public readonly List<string> sentEvents = new();

    public virtual void LogEvent(string name)
    {
        sentEvents.Add(name);
        Log.Info("ANALYTICS: " + name);
    }
}

/// <summary>The review prompt; until the dialog lands, the offer is only logged.</summary>
public class GameReviewController : SingleInstance<GameReviewController>
{
    public static bool suppressed;
    public int offers;

    public virtual void ShowReview()
    {
        offers++;
        Log.Info(suppressed ? "REVIEW: suppressed" : "REVIEW: OFFERED");
    }
}
