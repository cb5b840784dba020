using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Runtime.Scene;
using Microsoft.Extensions.Time.Testing;

namespace Linewright.Game.Tests.Services;

/// <summary>
/// A network adapter for the rules' tests: loads answer after <see cref="loadSeconds"/> of real time
/// (or fail, for the kinds in <see cref="failing"/>), a shown advertisement closes by itself after
/// <see cref="showSeconds"/>, and every report reaches the rules on a later frame.
/// </summary>
public sealed class FakeAdNetwork : Component, IAdsController
{
    public float loadSeconds, showSeconds = 1f;
    public AdKind failing = AdKind.None;
    /// <summary>Rewarded videos are watched to the end (true) or closed early.</summary>
    public bool watchToEnd = true;
    public readonly List<double> BannerAttempts = new();
    public int InterstitialsShown, RewardedShown, OpenShown, InterstitialLoads, RewardedLoads;
    public AdKind OnScreen { get; private set; }
    public IAdsController Next;

    MasterAdsController ctr;
    Action ready;
    readonly Dictionary<AdKind, double> loading = new();
    AdKind loaded;
    double closesAt;

    double Now => world.Time.unscaledTime;

    public void Init(MasterAdsController c, Action callback) { ctr = c; ready = callback; }

    protected override void Update()
    {
        if (ready != null) { var r = ready; ready = null; r(); }
        foreach (var kind in loading.Keys.ToArray())
        {
            if (Now + 1e-6 < loading[kind]) continue;
            loading.Remove(kind);
            if ((failing & kind) != 0) { Failed(kind); continue; }
            loaded |= kind;
            if (kind == AdKind.Banner) ctr.currentLoadedBannerCtr = this;
            if (kind == AdKind.Interstitial) ctr.currentLoadedInterstitialCtr = this;
            if (kind == AdKind.Rewarded) ctr.currentLoadedRewardCtr = this;
            if (kind == AdKind.Open) ctr.currentLoadedOpenCtr = this;
        }
        if (OnScreen != AdKind.None && Now + 1e-6 >= closesAt) Close();
    }

    void Failed(AdKind kind)
    {
        if (kind == AdKind.Interstitial) ctr.InterstitialCallback(false);
        if (kind == AdKind.Rewarded) ctr.OnFail();
    }

    /// <summary>Closes what is on screen now, as the player would.</summary>
    public void Close()
    {
        var kind = OnScreen;
        OnScreen = AdKind.None;
        // like a network's adapter, each kind loads its next one as it closes
        if (kind == AdKind.Interstitial) { ctr.InterstitialCallback(true); LoadInterstitial(); }
        if (kind == AdKind.Rewarded) { if (watchToEnd) ctr.OnRewarded(); ctr.OnRewardedClosed(); LoadRewardedVideo(); }
        if (kind == AdKind.Open) { ctr.OnOpenAdClosed(); LoadOpen(); }
    }

    void Load(AdKind kind) { if ((loaded & kind) == 0 && !loading.ContainsKey(kind)) loading[kind] = Now + loadSeconds; }

    bool Show(AdKind kind)
    {
        if ((loaded & kind) == 0 || OnScreen != AdKind.None) return false;
        loaded &= ~kind;
        OnScreen = kind;
        closesAt = Now + showSeconds;
        return true;
    }

    public void LoadBanner() { BannerAttempts.Add(Now); Load(AdKind.Banner); }
    public bool ShowBanner() { BannerAttempts.Add(Now); return (loaded & AdKind.Banner) != 0; }
    public void HideBanner() { }
    public void LoadOpen() => Load(AdKind.Open);
    public void ShowOpen() { if (Show(AdKind.Open)) OpenShown++; else LoadOpen(); }
    public bool IsOpenReady() => (loaded & AdKind.Open) != 0;
    public void LoadInterstitial() { InterstitialLoads++; Load(AdKind.Interstitial); }
    public bool ShowInterstitial() { bool s = Show(AdKind.Interstitial); if (s) InterstitialsShown++; return s; }
    public void LoadInterstitialEvents() { }
    public bool IsInterstitialReady() => (loaded & AdKind.Interstitial) != 0;
    public void LoadRewardedVideo() { RewardedLoads++; Load(AdKind.Rewarded); }
    public bool ShowRewardedVideo() { bool s = Show(AdKind.Rewarded); if (s) RewardedShown++; return s; }
    public void OnRewarded() { }
    public void LoadNativeAd() { }
    public void ShowNativeAd() { }
    public void HideNativeAd() { }
    public void SetNext(IAdsController c) => Next = c;

    /// <summary>
    /// A game whose rules drive this fake network (advertisements on, as with --ads), on a fake wall
    /// clock; <paramref name="remoteDoc"/> is the remote document's text (the shipped one when null).
    /// </summary>
    public static (TestGame game, FakeAdNetwork net) Start(FakeTimeProvider clock, Action<FakeAdNetwork> setup = null,
        string dataDir = null, string remoteDoc = null, Action<TestGame> beforeFirstFrame = null)
    {
        var options = new MainSceneOptions { automated = true, clock = clock, ads = new HouseAdSettings { explicitlyEnabled = true } };
        if (remoteDoc != null)
        {
            string file = Path.Combine(Path.GetTempPath(), "linewright-remote-" + Guid.NewGuid().ToString("N")[..12] + ".json");
            File.WriteAllText(file, remoteDoc);
            options.remote = new RemoteServiceSettings { configSource = file };
        }
        var g = new TestGame(dataDir, options, warmUp: false);
        // the rules meet only this fake: the house network the scene brings stays out of the chain
        MasterAdsController.Instance.transform.Find("MaxAds")?.sceneObject.SetActive(false);
        var holder = g.World.CreateObject("FakeNetwork", MasterAdsController.Instance.transform);
        var net = holder.AddComponent<FakeAdNetwork>();
        setup?.Invoke(net);
        beforeFirstFrame?.Invoke(g);
        g.Frames(3);
        return (g, net);
    }

    public static FakeTimeProvider Clock()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return clock;
    }
}
