using Linewright.Game.Flow;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Rewards;

/// <summary>The daily gift pop-up; while its object is active, drawing input is ignored.</summary>
public class GiftDailyPopUp : SingleInstance<GiftDailyPopUp>
{
    /// <summary>Registered once its object is first shown; absent before.</summary>
    public static new GiftDailyPopUp Instance => GameWorld.CurrentServices.TryGet<GiftDailyPopUp>();
}
