using Linewright.Game.Flow;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Rewards;

/// <summary>
/// The ticket meter the level flow feeds: filled on the end screen after every win; when full, the
/// gift-skin panel offers a locked skin. The offered skin is kept (<see cref="Gift"/>) from the moment
/// the meter is emptied until the player answers, so a game closed with the gift panel open offers
/// the same gift after the next win instead of losing it.
/// </summary>
public class TicketProgress : BaseProgressComponent
{
    public const string Gift = "_GIFT";
    /// <summary>Four wins fill the first meter, five the second, ten every later one.</summary>
    public static IReadOnlyList<float> DefaultGains => new[] { 25f, 20f, 10f };

    public static TicketProgress Instance => GameWorld.CurrentServices.Get<TicketProgress>();

    public TicketProgress()
    {
        ProgressName = "TICKET";
        listGain = new List<float>(DefaultGains);
    }

    protected override void Awake() => world.Services.TryAdd<TicketProgress>(this);
    protected override void OnDestroy() => world?.Services.Remove<TicketProgress>(this);

    /// <summary>
    /// The skin offered by a gift panel the player has not answered yet; -1 for none, and for an offer
    /// that no longer stands (the skin was unlocked meanwhile, or is not in the catalogue).
    /// </summary>
    public int PendingGift
    {
        get
        {
            int id = PrefInfo.GetProgressInt(ProgressName, Gift, -1);
            var skins = world?.Services.TryGet<SkinManager>();
            return skins != null && skins.GetSkinData(id) != null && !skins.IsSkinUnLocked(id) ? id : -1;
        }
    }
    public bool HasPendingGift() => PendingGift >= 0;

    /// <summary>The gift panel opened: the meter is emptied (its level raised) and the offer kept, in one write.</summary>
    public void OfferGift(int skinId) => Prefs.Batch(() =>
    {
        GainReward();
        PrefInfo.SetProgressInt(ProgressName, Gift, skinId);
    });

    /// <summary>The player answered the offer (claimed, lost or left it).</summary>
    public void ClearGift() { if (PrefInfo.HasProgressKey(ProgressName, Gift)) PrefInfo.DeleteProgressKey(ProgressName, Gift); }
}
