using Linewright.Game.UI.Ads;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Services;

/// <summary>What the house network tells its adapter; every call comes on a frame after the request that caused it.</summary>
public interface IHouseAdListener
{
    void OnNetworkReady();
    void OnAdLoaded(AdKind kind);
    void OnAdLoadFailed(AdKind kind, string why);
    void OnAdDisplayed(AdKind kind);
    void OnAdDisplayFailed(AdKind kind);
    /// <summary>The rewarded video was watched to its end.</summary>
    void OnAdRewarded();
    void OnAdHidden(AdKind kind);
    void OnAdClicked(AdKind kind);
    void OnAdRevenue(AdKind kind, double usd);
}

/// <summary>
/// Our local advertisement network: it "loads" each kind after <see cref="HouseAdSettings.loadSeconds"/>
/// of real time, fills at <see cref="HouseAdSettings.fill"/>, fails the kinds it is told to, and shows
/// its advertisements as overlays above every screen (<see cref="AdOverlay"/>). Loads and the
/// overlays run in real time, so a held game clock never stalls them.
/// </summary>
public sealed class HouseAdNetwork : Component
{
    /// <summary>What one impression earns, in US dollars (house figures).</summary>
    public const double BannerUsd = 0.0004, InterstitialUsd = 0.008, RewardedUsd = 0.015, OpenUsd = 0.006;

    public HouseAdSettings settings;
    public IHouseAdListener listener;
    public bool initialised { get; private set; }

    enum Note { Ready, Loaded, LoadFailed, Displayed, DisplayFailed, Rewarded, Hidden, Clicked, Revenue }
    readonly record struct Pending(Note note, AdKind kind, long frame);

    struct Slot { public bool loading, ready; public float waited; public int creative; }
    readonly Slot[] slots = new Slot[4];
    readonly List<Pending> notes = new();
    readonly List<Pending> due = new();
    bool initialising;
    int nextCreative;
    AdOverlay overlay;

    public HouseAdSettings Settings => settings ??= world.Services.TryGet<HouseAdSettings>() ?? new HouseAdSettings();
    public AdOverlay Overlay => overlay ??= AdOverlay.Create(world, this);

    static int Index(AdKind kind) => kind switch { AdKind.Banner => 0, AdKind.Interstitial => 1, AdKind.Rewarded => 2, _ => 3 };

    /// <summary>Starts the network; <see cref="IHouseAdListener.OnNetworkReady"/> follows on a later frame.</summary>
    public void Initialise()
    {
        if (initialised || initialising) return;
        initialising = true;
        Log.Info($"HOUSE ADS: starting ({Settings})");
        Queue(Note.Ready, AdKind.None);
    }

    /// <summary>Asks for an advertisement of a kind; a load under way or a loaded one is kept.</summary>
    public void Load(AdKind kind)
    {
        ref var s = ref slots[Index(kind)];
        if (s.loading || s.ready) return;
        s.loading = true;
        s.waited = 0f;
    }

    /// <summary>Drops a loaded advertisement that may no longer be shown (an expired app-open card).</summary>
    public void Discard(AdKind kind) => slots[Index(kind)].ready = false;

    public bool IsReady(AdKind kind) => slots[Index(kind)].ready;
    public bool IsLoading(AdKind kind) => slots[Index(kind)].loading;

    /// <summary>Shows a loaded advertisement; false (and nothing shown) when none is loaded.</summary>
    public bool Show(AdKind kind)
    {
        ref var s = ref slots[Index(kind)];
        if (!s.ready) return false;
        if (kind != AdKind.Banner)
        {
            if (Overlay.FullScreenShowing) { Queue(Note.DisplayFailed, kind); return false; }
            s.ready = false;
        }
        Overlay.Show(kind, s.creative);
        Queue(Note.Displayed, kind);
        Queue(Note.Revenue, kind);
        return true;
    }

    public void HideBanner() => overlay?.HideBanner();

    // --- what the overlay reports (a press or its own clock: never inside a call of the rules) ---
    internal void ReportRewarded() => Queue(Note.Rewarded, AdKind.Rewarded);
    internal void ReportHidden(AdKind kind) => Queue(Note.Hidden, kind);
    internal void ReportClicked(AdKind kind) => Queue(Note.Clicked, kind);

    void Queue(Note note, AdKind kind) => notes.Add(new Pending(note, kind, world.Time.frameCount));

    protected override void Update()
    {
        float dt = world.Time.unscaledDeltaTime;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (!s.loading) continue;
            var kind = (AdKind)(1 << i);
            s.waited += dt;
            // a kind told to fail is refused at once, as a network without stock would
            if (s.waited < Settings.loadSeconds && !Settings.Fails(kind)) continue;
            s.loading = false;
            if (Settings.Fails(kind) || GameRandom.Of(world).NextDouble() >= Settings.fill) { Queue(Note.LoadFailed, kind); continue; }
            s.ready = true;
            s.creative = nextCreative++ % AdCreative.All.Length;
            Queue(Note.Loaded, kind);
        }
        Deliver();
    }

    void Deliver()
    {
        if (notes.Count == 0) return;
        long now = world.Time.frameCount;
        due.Clear();
        int kept = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            if (notes[i].frame < now) due.Add(notes[i]);
            else notes[kept++] = notes[i];
        }
        if (due.Count == 0) return;
        notes.RemoveRange(kept, notes.Count - kept);
        foreach (var n in due)
        {
            if (n.note == Note.Ready) { initialising = false; initialised = true; }
            if (listener == null) continue;
            try { Tell(n); }
            catch (Exception e) { Log.Error($"HOUSE ADS: {n.note} {n.kind} failed in its handler: {e.Message}\n{e.StackTrace}"); }
        }
    }

    void Tell(Pending n)
    {
        switch (n.note)
        {
            case Note.Ready: listener.OnNetworkReady(); break;
            case Note.Loaded: listener.OnAdLoaded(n.kind); break;
            case Note.LoadFailed: listener.OnAdLoadFailed(n.kind, Settings.Fails(n.kind) ? "told to fail" : "no fill"); break;
            case Note.Displayed: listener.OnAdDisplayed(n.kind); break;
            case Note.DisplayFailed: listener.OnAdDisplayFailed(n.kind); break;
            case Note.Rewarded: listener.OnAdRewarded(); break;
            case Note.Hidden: listener.OnAdHidden(n.kind); break;
            case Note.Clicked: listener.OnAdClicked(n.kind); break;
            case Note.Revenue: listener.OnAdRevenue(n.kind, n.kind switch { AdKind.Banner => BannerUsd, AdKind.Interstitial => InterstitialUsd, AdKind.Rewarded => RewardedUsd, _ => OpenUsd }); break;
        }
    }
}
