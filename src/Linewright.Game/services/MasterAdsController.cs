using System.Collections;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Services;

/// <summary>
/// The advertisement rules, as far as the flow needs them today: the play counter, the interstitial
/// request and the rewarded video, which no network fills yet. A network's adapter reports to
/// <see cref="OnRewarded"/>, <see cref="OnFail"/> and <see cref="OnRewardedClosed"/>.
/// </summary>
public class MasterAdsController : SingleInstance<MasterAdsController>
{
    /// <summary>The service hub (set by the hub; found in the game when a double took this one's place).</summary>
    public MasterControl masterControl;

    /// <summary>Level set-ups in this run of the app.</summary>
    public static int countGame { get => Run.countGame; set => Run.countGame = value; }
    /// <summary>Automated runs keep advertisements from filling.</summary>
    public static bool noFill { get => Run.noFill; set => Run.noFill = value; }
    sealed class RunState { public int countGame; public bool noFill; }
    static RunState Run => GameWorld.CurrentServices.GetOrAdd<RunState>();

    Routine noFillWait;

    MasterControl Hub => masterControl ??= world.Services.TryGet<MasterControl>();

    public virtual bool ShowInterstitial()
    {
        Log.Info("ADS: INTERSTITIAL REQUESTED (no network)");
        return false;
    }

    /// <summary>
    /// Shows a rewarded video. With no network, half a second of real time later the player is told
    /// that none is available, connectivity is checked, and the request fails.
    /// </summary>
    public virtual void ShowRewardedVideo()
    {
        // every request waits its own half second
        StopRoutine(noFillWait);
        noFillWait = StartRoutine(NoFill());
    }

    IEnumerator NoFill()
    {
        yield return new WaitForSecondsRealtime(MasterControl.NoFillDelay);
        noFillWait = null;
        Log.Info("ADS: NO REWARDED VIDEO");
        UI.PanelMessage.Instance?.SetUp(MasterControl.NoAdMessage);
        MasterControl.CheckInternet();
        OnFail();
    }

    // a report of the network ends the wait for a fill
    void NetworkAnswered() { StopRoutine(noFillWait); noFillWait = null; }

    /// <summary>The network granted the reward.</summary>
    public virtual void OnRewarded() { NetworkAnswered(); Hub?.OnRewardedAd(); }

    /// <summary>A rewarded video failed to load or to show.</summary>
    public virtual void OnFail() { NetworkAnswered(); Hub?.OnFail(); }

    /// <summary>The player closed the rewarded video (before or after the reward).</summary>
    public virtual void OnRewardedClosed() { NetworkAnswered(); Hub?.OnRewardedClosed(); }
}
