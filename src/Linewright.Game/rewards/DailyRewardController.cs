using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Rewards;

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
