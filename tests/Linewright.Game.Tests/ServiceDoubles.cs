using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests;

/// <summary>Analytics that keeps the names of the events the game sends.</summary>
public sealed class RecordingAnalytics : RemoteServicesManager
{
    public readonly List<string> Sent = new();
    protected override void Send(string name, AnalyticsParam? param) { Sent.Add(name); base.Send(name, param); }
}

/// <summary>Advertisement rules that count the interstitials asked for.</summary>
public sealed class CountingAds : MasterAdsController
{
    public int Interstitials;
    public override bool ShowInterstitial() { Interstitials++; return base.ShowInterstitial(); }
}

public sealed class CountingReview : GameReviewController
{
    public int Offers;
    public override void ShowReview() { Offers++; base.ShowReview(); }
}

public sealed class CountingTicket : TicketProgress
{
    public int Gains, GainsAgain;
    public override void OnProgressGain() { Gains++; base.OnProgressGain(); }
    public override void OnProgressGainAgain() { GainsAgain++; base.OnProgressGainAgain(); }
}

public sealed class CountingDaily : DailyRewardController
{
    public int Checks;
    public override void CheckForDailyReward() { Checks++; base.CheckForDailyReward(); }
}

/// <summary>Effects that keep every request, tag and position.</summary>
public sealed class RecordingEffects : Linewright.Game.Effects.EffectManager
{
    public readonly List<(string tag, System.Numerics.Vector3 position)> Played = new();

    public override Linewright.Game.Effects.EffectAbstract PlayParticle(string tag, System.Numerics.Vector3 position)
    {
        Played.Add((tag, position));
        return base.PlayParticle(tag, position);
    }

    public override Linewright.Game.Effects.EffectAbstract PlayParticle(string tag, Transform parent)
    {
        if (parent != null) Played.Add((tag, parent.position));
        return base.PlayParticle(tag, parent);
    }
}

/// <summary>
/// Puts the doubles above in the place of the main scene's services before its first frame, so
/// tests watch what the game asks of them without counters in the game's own classes.
/// </summary>
public static class ServiceDoubles
{
    public static void Install(GameWorld world)
    {
        if (!world.Services.Has<RemoteServicesManager>()) return; // no main scene yet (the loading screen)
        var ads = Replace<MasterAdsController, CountingAds>(world, MasterAdsController.Instance);
        if (MasterControl.Instance != null) MasterControl.Instance.adsController = ads;
        Replace<RemoteServicesManager, RecordingAnalytics>(world, RemoteServicesManager.Instance);
        Replace<GameReviewController, CountingReview>(world, GameReviewController.Instance);
        Replace<TicketProgress, CountingTicket>(world, TicketProgress.Instance);
        Replace<DailyRewardController, CountingDaily>(world, DailyRewardController.Instance);
        var fx = Linewright.Game.Effects.EffectManager.Instance;
        // the pool and the "+N" prototype are children the original brought; the double keeps them
        var prototype = fx.AddCoinEffect;
        Replace<Linewright.Game.Effects.EffectManager, RecordingEffects>(world, fx).AddCoinEffect = prototype;
    }

    static TDouble Replace<T, TDouble>(GameWorld world, T original) where T : SingleInstance<T> where TDouble : T, new()
    {
        var holder = original.sceneObject;
        world.DestroyComponentImmediate(original);
        var d = holder.AddComponent<TDouble>();
        if (!ReferenceEquals(SingleInstance<T>.Instance, d)) throw new InvalidOperationException($"the {typeof(T).Name} double did not take the original's place");
        return d;
    }

    public static RecordingAnalytics Analytics => (RecordingAnalytics)RemoteServicesManager.Instance;
    public static CountingAds Ads => (CountingAds)MasterAdsController.Instance;
    public static CountingReview Review => (CountingReview)GameReviewController.Instance;
    public static CountingTicket Ticket => (CountingTicket)TicketProgress.Instance;
    public static CountingDaily Daily => (CountingDaily)DailyRewardController.Instance;
    public static RecordingEffects Effects => (RecordingEffects)Linewright.Game.Effects.EffectManager.Instance;
}
