using System.Collections;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Services;

/// <summary>
/// The review prompt: an in-game dialog asking the player to rate the game. The answer is logged and
/// sent as an analytics event; automated runs never open it.
/// </summary>
public class GameReviewController : SingleInstance<GameReviewController>
{
    public const string RateEvent = "REVIEW_RATE", NotNowEvent = "REVIEW_NOT_NOW";

    /// <summary>Automated runs: the dialog never opens.</summary>
    public static bool suppressed { get => State.suppressed; set => State.suppressed = value; }
    /// <summary>The review dialog is up (an app-open advertisement must not come on top of it).</summary>
    public static bool isShowRate { get => State.showRate; set => State.showRate = value; }
    sealed class ReviewState { public bool suppressed, showRate; }
    static ReviewState State => GameWorld.CurrentServices.GetOrAdd<ReviewState>();

    public virtual void ShowReview()
    {
        StopAllRoutines();
        if (suppressed) { Log.Info("REVIEW: suppressed"); return; }
        var dialog = PanelReview.Instance;
        if (dialog == null) { Log.Warning("REVIEW: no dialog to show"); return; }
        Log.Info("REVIEW: OFFERED");
        isShowRate = true;
        StartRoutine(ShowDialog(dialog));
    }

    // the next level's screen opens in this frame; the dialog comes on top of it, also for back requests
    IEnumerator ShowDialog(PanelReview dialog)
    {
        yield return null;
        dialog.Show();
    }

    /// <summary>The player's answer in the dialog.</summary>
    public virtual void OnAnswer(bool rate)
    {
        Log.Info(rate ? "REVIEW: RATED" : "REVIEW: NOT NOW");
        RemoteServicesManager.Instance.LogEvent(rate ? RateEvent : NotNowEvent);
    }

    /// <summary>The dialog went away, however it closed.</summary>
    public virtual void OnDialogClosed() => isShowRate = false;
}
