using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Rewards;

/// <summary>The gift-skin pop-up, as far as the end screen needs it: it can be asked to show.</summary>
public class PanelGiftSkin : SingleInstance<PanelGiftSkin>
{
    /// <summary>The gift-skin panel is not part of every build; absent, nothing is offered.</summary>
    public static new PanelGiftSkin Instance => GameWorld.CurrentServices.TryGet<PanelGiftSkin>();
    public virtual void Show() => Log.Info("GIFT SKIN: SHOW (not built yet)");
}
