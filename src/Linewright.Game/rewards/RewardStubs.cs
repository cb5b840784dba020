using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Rewards;

/// <summary>The ticket meter, as far as the flow needs it today: it logs the gains it is told of.</summary>
public class TicketProgress : SingleInstance<TicketProgress>
{
    public virtual void OnProgressGain() => Log.Info("PROGRESS: GAIN");
    public virtual void OnProgressGainAgain() => Log.Info("PROGRESS: GAIN AGAIN");

    /// <summary>The meter's fill 0..1; the meter itself is not built yet, so it stays empty.</summary>
    public virtual float GetProgress() => 0f;
    public virtual bool IsProgressComplete() => false;
    /// <summary>The meter's picture on the end screen; none yet.</summary>
    public TicketProgressUI uiComponent;
}

/// <summary>The ticket meter's picture; animating it waits for the meter.</summary>
public class TicketProgressUI : Linewright.Runtime.Scene.Component
{
    public virtual void UpdateProgressIE(float fill, float delay) { }
}

/// <summary>The gift-skin pop-up, as far as the end screen needs it: it can be asked to show.</summary>
public class PanelGiftSkin : SingleInstance<PanelGiftSkin>
{
    /// <summary>The gift-skin panel is not part of every build; absent, nothing is offered.</summary>
    public static new PanelGiftSkin Instance => GameWorld.CurrentServices.TryGet<PanelGiftSkin>();
    public virtual void Show() => Log.Info("GIFT SKIN: SHOW (not built yet)");
}

/// <summary>The daily gift, as far as the flow needs it today: the run counter and the check hook.</summary>
public class DailyRewardController : SingleInstance<DailyRewardController>
{
    /// <summary>Raised by each NextLevel in this run of the app.</summary>
    public static int count { get => Run.count; set => Run.count = value; }
    /// <summary>Automated runs keep the gift from opening.</summary>
    public static bool suppressed { get => Run.suppressed; set => Run.suppressed = value; }
    sealed class RunState { public int count; public bool suppressed; }
    static RunState Run => GameWorld.CurrentServices.GetOrAdd<RunState>();

    public virtual void CheckForDailyReward()
    {
        if (suppressed) return;
        Log.Info("DAILY: CHECK");
    }
}

/// <summary>The daily gift pop-up; while its object is active, drawing input is ignored.</summary>
public class GiftDailyPopUp : SingleInstance<GiftDailyPopUp>
{
    /// <summary>Registered once its object is first shown; absent before.</summary>
    public static new GiftDailyPopUp Instance => GameWorld.CurrentServices.TryGet<GiftDailyPopUp>();
}
