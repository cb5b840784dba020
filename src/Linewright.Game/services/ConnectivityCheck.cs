using System.Net;
using System.Net.Http;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Game.Services;

/// <summary>How a ping went.</summary>
public enum PingOutcome
{
    /// <summary>The host answered.</summary>
    Answered,
    /// <summary>No answer in time, or the host is unreachable: offline.</summary>
    NoAnswer,
    /// <summary>The platform would not ping (no permission, no ping program): the web probes decide.</summary>
    Refused,
}

public readonly record struct PingResult(PingOutcome outcome, long milliseconds = 0);

/// <summary>
/// The probes behind the hub's connectivity check: what to contact (from the settings), the
/// platform's reachability, a ping and a web request. Each probe runs off the frame loop and never
/// throws; the hub polls it once per frame and gives up on it when its budget is spent.
/// </summary>
public class ConnectivityCheck : IDisposable
{
    /// <summary>Real seconds a check waits before it probes (a network coming back with the focus settles).</summary>
    public float settleDelay = 2f;
    /// <summary>Real seconds one ping or one web request may take.</summary>
    public float probeBudget = 5f;
    /// <summary>Real seconds after which a check answers "offline" whatever is still pending.</summary>
    public float checkCap = 20f;

    HttpClient http;

    public virtual string[] Hosts() => PrefInfo.GetConnectivityHosts();

    /// <summary>The configured web addresses that are absolute http or https addresses; the rest are skipped.</summary>
    public virtual string[] Urls()
    {
        var urls = new List<string>();
        foreach (var u in PrefInfo.GetConnectivityUrls())
        {
            if (Uri.TryCreate(u, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) urls.Add(u);
            else Log.Warning($"INTERNET: '{u}' is not a web address; skipped");
        }
        return urls.ToArray();
    }

    /// <summary>Whether any network other than this machine's own is up.</summary>
    public virtual bool NetworkAvailable()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException) { return true; }
    }

    /// <summary>True when every target is this machine (its own addresses need no network interface up).</summary>
    public static bool AllLocal(IEnumerable<string> hosts, IEnumerable<string> urls) =>
        hosts.Concat(urls.Select(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) ? uri.Host : u)).All(IsLoopback);

    static bool IsLoopback(string host)
    {
        host = host.Trim('[', ']');
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Starts a ping; the task never fails (a platform error is <see cref="PingOutcome.Refused"/>).</summary>
    public async Task<PingResult> StartPing(string host, CancellationToken cancel)
    {
        try { return await Ping(host, TimeSpan.FromSeconds(probeBudget), cancel); }
        catch (Exception e) { Log.Info($"INTERNET: ping {host} failed ({e.GetType().Name})"); return new PingResult(PingOutcome.Refused); }
    }

    /// <summary>Starts a web request; the task never fails (a failure answers false).</summary>
    public async Task<bool> StartFetch(string url, CancellationToken cancel)
    {
        try { return await Fetch(url, cancel); }
        catch (Exception e) { Log.Info($"INTERNET: {url} failed ({e.GetType().Name})"); return false; }
    }

    /// <summary>
    /// One ping, off the frame loop at once (the name lookup and the ping program start synchronously).
    /// Exceptions other than cancellation mean the platform refused it.
    /// </summary>
    protected virtual Task<PingResult> Ping(string host, TimeSpan timeout, CancellationToken cancel) => Task.Run(() => PingOnce(host, timeout, cancel));

    static async Task<PingResult> PingOnce(string host, TimeSpan timeout, CancellationToken cancel)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(host, timeout, null, null, cancel);
            return reply.Status == IPStatus.Success ? new PingResult(PingOutcome.Answered, reply.RoundtripTime) : new PingResult(PingOutcome.NoAnswer);
        }
        catch (OperationCanceledException) { return new PingResult(PingOutcome.NoAnswer); }
        catch (Exception e) when (e is PlatformNotSupportedException or PingException or InvalidOperationException or UnauthorizedAccessException or SocketException)
        {
            Log.Info($"INTERNET: the platform refused to ping {host} ({e.GetBaseException().Message})");
            return new PingResult(PingOutcome.Refused);
        }
    }

    /// <summary>One web request: any answer of the server, whatever its status, shows the way is open.</summary>
    protected virtual Task<bool> Fetch(string url, CancellationToken cancel) => Task.Run(() => FetchOnce(url, cancel));

    async Task<bool> FetchOnce(string url, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.ConnectionClose = true; // a pooled connection would answer for an earlier check
        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
        Log.Info($"INTERNET: {url} answered {(int)response.StatusCode}");
        return true;
    }

    HttpClient Client
    {
        get
        {
            lock (this)
                return http ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    public void Dispose()
    {
        lock (this) { http?.Dispose(); http = null; }
    }
}
