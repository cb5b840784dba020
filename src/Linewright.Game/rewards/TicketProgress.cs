using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;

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
