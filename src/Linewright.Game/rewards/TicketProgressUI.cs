namespace Linewright.Game.Rewards;

/// <summary>The ticket meter's picture; animating it waits for the meter.</summary>
public class TicketProgressUI : Linewright.Runtime.Scene.Component
{
    public virtual void UpdateProgressIE(float fill, float delay) { }
}
