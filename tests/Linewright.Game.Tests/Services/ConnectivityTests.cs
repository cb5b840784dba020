using System.Net;
using System.Net.Sockets;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;

namespace Linewright.Game.Tests.Services;

/// <summary>
/// Web documents on 127.0.0.1: "/ok" answers, "/hang" takes the request and never answers; a
/// refused address is a port nothing listens on.
/// </summary>
public sealed class LocalWeb : IDisposable
{
    readonly HttpListener listener = new();
    readonly List<HttpListenerContext> held = new();
    readonly int port = FreePort();
    int requests;

    public LocalWeb()
    {
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        Task.Run(Serve);
    }

    public int Requests => Volatile.Read(ref requests);
    public string Ok => $"http://127.0.0.1:{port}/ok";
    public string Hang => $"http://127.0.0.1:{port}/hang";
    public static string Refused => $"http://127.0.0.1:{FreePort()}/";

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref requests);
            if (ctx.Request.Url.AbsolutePath == "/hang") { lock (held) held.Add(ctx); continue; }
            var body = "ok"u8.ToArray();
            ctx.Response.ContentLength64 = body.Length;
            try { ctx.Response.OutputStream.Write(body); ctx.Response.Close(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}

/// <summary>Probes that are told what to answer, and keep what they were asked; nothing leaves the process.</summary>
public sealed class ScriptedProbes : ConnectivityCheck
{
    public bool network = true;
    public PingOutcome? ping = PingOutcome.Answered; // null: the ping never ends
    public bool webAnswers = true;
    public int networkQueries, pings, fetches;

    public override bool NetworkAvailable() { networkQueries++; return network; }

    protected override async Task<PingResult> Ping(string host, TimeSpan timeout, CancellationToken cancel)
    {
        Interlocked.Increment(ref pings);
        if (ping == null) { await Task.Delay(Timeout.Infinite, cancel); }
        return new PingResult(ping ?? PingOutcome.NoAnswer, 3);
    }

    protected override Task<bool> Fetch(string url, CancellationToken cancel)
    {
        Interlocked.Increment(ref fetches);
        return Task.FromResult(webAnswers);
    }
}

public class ConnectivityTests
{
    /// <summary>Opens the connectivity panel and presses its retry button with the pointer.</summary>
    static void Retry(TestGame g)
    {
        g.WaitForHome();
        PanelCheckInternet.Instance.Show();
        g.Seconds(0.5f);
        Assert.True(g.Click("BtnCheckInternet"));
    }

    static bool Waiting => PanelCheckInternet.Instance.isShown && PanelCheckInternet.Instance.loadingIconObj.activeSelfFlag;

    /// <summary>
    /// Frames until the panel has its answer: closed (online) or the retry button back (offline).
    /// Each frame also gives the probes' threads a moment, as a window's frame would.
    /// </summary>
    static bool AnswerOf(TestGame g, out double seconds, bool paced = true)
    {
        double start = g.World.Time.unscaledTime;
        for (int i = 0; i < 60 * 60 && Waiting; i++)
        {
            g.Frames(1);
            if (paced) Thread.Sleep(3);
        }
        seconds = g.World.Time.unscaledTime - start;
        Assert.False(Waiting, "the panel is still on Checking...");
        bool online = !PanelCheckInternet.Instance.isShown;
        Assert.Equal(!online, PanelCheckInternet.Instance.btnCheckInternetObj.activeSelfFlag);
        return online;
    }

    [Theory]
    [InlineData("refused,ok", true)]
    [InlineData("hang,ok", true)]
    [InlineData("ok", true)]
    [InlineData("refused", false)]
    [InlineData("refused,refused,refused", false)]
    public void TheWebProbesAnswerInOrder(string urls, bool online)
    {
        using var web = new LocalWeb();
        using var g = new TestGame();
        PrefInfo.SetConnectivityUrls(urls.Split(',').Select(u => u switch { "ok" => web.Ok, "hang" => web.Hang, _ => LocalWeb.Refused }).ToArray());
        Retry(g);
        Assert.Equal(online, AnswerOf(g, out var seconds));
        Assert.True(seconds <= 20.01, $"answered after {seconds} s");
        Assert.Equal(online, MasterControl.Instance.isConnected);
    }

    [Theory]
    [InlineData(5f, 20f)]   // three hung requests: each gives up after its budget
    [InlineData(60f, 20f)]  // budgets longer than the cap: the cap ends the check
    [InlineData(60f, 4f)]
    public void HungRequestsEndInOfflineWithinTheCap(float budget, float cap)
    {
        using var web = new LocalWeb();
        using var g = new TestGame();
        MasterControl.Instance.connectivity.probeBudget = budget;
        MasterControl.Instance.connectivity.checkCap = cap;
        PrefInfo.SetConnectivityUrls(web.Hang, web.Hang, web.Hang);
        Retry(g);
        Assert.False(AnswerOf(g, out var seconds, paced: false));
        Assert.InRange(seconds, Math.Min(cap, 2f), cap + 0.05);
        // the panel can be retried: the way out stays open
        Assert.True(g.Click("BtnCheckInternet"));
        Assert.True(Waiting);
    }

    [Fact]
    public void NothingConfiguredIsConnectedWithoutTouchingTheNetwork()
    {
        using var g = new TestGame();
        var probes = new ScriptedProbes { network = false, ping = PingOutcome.NoAnswer, webAnswers = false };
        MasterControl.Instance.connectivity = probes;
        PrefInfo.SetConnectivityUrls("not a web address", "file:///etc/passwd");
        Retry(g);
        g.Frames(1);
        Assert.False(PanelCheckInternet.Instance.isShown);
        Assert.True(MasterControl.Instance.isConnected);
        Assert.Equal((0, 0, 0), (probes.networkQueries, probes.pings, probes.fetches));
        // shown again later, the panel offers its retry button, not the last check's indicator
        PanelCheckInternet.Instance.Show();
        g.Seconds(0.5f);
        Assert.False(Waiting);
        Assert.True(g.Click("BtnCheckInternet"));
    }

    [Fact]
    public void TheGameStartsConnectedWithTheShippedSettings()
    {
        using var g = new TestGame();
        Assert.True(MasterControl.Instance.isConnected);
        Assert.True(g.LogHas("INTERNET: connected (nothing to contact)"));
    }

    /// <summary>What the ping and the platform say, and whether the check then asks the web.</summary>
    [Theory]
    [InlineData(true, PingOutcome.Refused, true, true, 1)]   // no permission to ping: the web decides
    [InlineData(true, PingOutcome.Refused, false, false, 1)]
    [InlineData(true, PingOutcome.Answered, true, true, 1)]
    [InlineData(true, PingOutcome.NoAnswer, true, false, 0)] // a host that does not answer: offline
    [InlineData(true, null, true, false, 0)]                 // a ping that never ends: offline after its budget
    [InlineData(false, PingOutcome.Answered, true, false, 0)] // no network at all: offline, no probe
    public void PingAndReachability(bool network, PingOutcome? ping, bool webAnswers, bool online, int fetches)
    {
        using var g = new TestGame();
        var probes = new ScriptedProbes { network = network, ping = ping, webAnswers = webAnswers };
        MasterControl.Instance.connectivity = probes;
        PrefInfo.SetConnectivityHosts("ping.invalid");
        PrefInfo.SetConnectivityUrls("http://web.invalid/");
        Retry(g);
        Assert.Equal(online, AnswerOf(g, out var seconds));
        Assert.True(seconds <= 20.01);
        Assert.Equal(network ? 1 : 0, probes.pings);
        Assert.Equal(fetches, probes.fetches);
    }

    [Fact]
    public void ThisMachinesOwnAddressesNeedNoNetworkInterface()
    {
        using var web = new LocalWeb();
        using var g = new TestGame();
        // a machine offline but for its loopback: the local server still counts
        MasterControl.Instance.connectivity = new LoopbackOnly();
        PrefInfo.SetConnectivityUrls(web.Ok);
        Retry(g);
        Assert.True(AnswerOf(g, out _));
        Assert.Equal(1, web.Requests);
    }

    sealed class LoopbackOnly : ConnectivityCheck
    {
        public override bool NetworkAvailable() => false;
    }

    [Fact]
    public void APingThePlatformRefusesGoesOnToTheWeb()
    {
        // the real ping: on a machine that may not ping, refused; elsewhere, answered; never offline
        using var web = new LocalWeb();
        using var g = new TestGame();
        PrefInfo.SetConnectivityHosts("127.0.0.1");
        PrefInfo.SetConnectivityUrls(web.Ok);
        Retry(g);
        Assert.True(AnswerOf(g, out _));
        Assert.Equal(1, web.Requests);
    }

    [Fact]
    public void FocusStartsNoCheckWhileOneRunsOrWithinHalfAMinuteOfTheLast()
    {
        using var g = new TestGame();
        var probes = new ScriptedProbes();
        MasterControl.Instance.connectivity = probes;
        PrefInfo.SetConnectivityUrls("http://web.invalid/");
        void Refocus() { g.World.NotifyFocus(false); g.Frames(1); g.World.NotifyFocus(true); g.Frames(1); }

        Refocus(); // the start-up check has just ended
        g.Seconds(3);
        Assert.Equal(0, probes.networkQueries);

        g.Seconds(28);
        Refocus();
        Refocus(); // while that check waits to probe
        g.Seconds(3);
        Assert.Equal(1, probes.networkQueries);
        Refocus(); // just after it
        g.Seconds(3);
        Assert.Equal(1, probes.networkQueries);

        g.Seconds(28);
        Refocus();
        g.Seconds(3);
        Assert.Equal(2, probes.networkQueries);
    }

    [Fact]
    public void AnExplicitCheckIsNeverHeldBack()
    {
        using var g = new TestGame();
        var probes = new ScriptedProbes();
        MasterControl.Instance.connectivity = probes;
        PrefInfo.SetConnectivityUrls("http://web.invalid/");
        var answers = new List<bool>();
        MasterControl.CheckInternet(answers.Add);
        MasterControl.CheckInternet(answers.Add);
        g.Seconds(3);
        Assert.Equal(new[] { true, true }, answers);
        Assert.Equal(2, probes.fetches);
    }

    [Fact]
    public void NoFillChecksConnectivity()
    {
        using var g = new TestGame();
        var probes = new ScriptedProbes { webAnswers = false };
        MasterControl.Instance.connectivity = probes;
        PrefInfo.SetConnectivityUrls("http://web.invalid/");
        MasterControl.ShowRewardedAd(_ => { });
        g.Seconds(3);
        Assert.Equal(1, probes.fetches);
        Assert.False(MasterControl.Instance.isConnected);
    }
}
