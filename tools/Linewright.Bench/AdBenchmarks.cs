using BenchmarkDotNet.Attributes;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;

namespace Linewright.Bench;

/// <summary>
/// A home-screen frame with the house advertisements live (loads settled), bare, with the banner,
/// and with a full-screen advertisement over it. Advertisements never close on their own here.
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
{
    GameSession session;

    /// <summary>What shows over the home screen: nothing (the controller live only), the banner, or the banner and an interstitial.</summary>
    [Params("none", "banner", "banner+interstitial")]
    public string shown;

    [GlobalSetup]
    public void Setup()
    {
        var ads = HouseAdSettings.Parse("fill=1,load=0", out _);
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true, ads = ads }, logToFile: false);
        ((Linewright.Runtime.Rendering.HeadlessDisplay)session.World.Display).RunOverlays = true;
        session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f);
        var adapter = session.World.FindComponents<MaxAdController>()[0];
        session.RunUntil(() => adapter.Network.IsReady(AdKind.Banner) && adapter.IsInterstitialReady(), 5f);
        if (shown != "none") adapter.ShowBanner();
        if (shown.EndsWith("interstitial", StringComparison.Ordinal)) adapter.ShowInterstitial();
        session.Frames(120);
        session.ScriptedInput.MoveTo(UiPointer.CenterOf(session.World, "BtnStart") ?? default);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public void HomeScreenFrameWithAds() => session.Frame();
}
