using System.Net;
using System.Net.Sockets;

namespace Linewright.Game.Tests;

/// <summary>
/// An HTTP server on 127.0.0.1 for one test: answers every request with the handler's status and
/// body and keeps the bodies of the requests it received, in order.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public delegate (int status, byte[] body) Handler(int index, string method, byte[] body);

    readonly HttpListener listener = new();
    readonly Handler handler;
    readonly List<(string method, byte[] body)> received = new();
    readonly CancellationTokenSource stop = new();
    readonly Thread thread;
    /// <summary>Answers wait until this is set (a server that does not answer until the test says so).</summary>
    public readonly ManualResetEventSlim Answer = new(true);

    public string Url { get; }

    public LocalHttpServer(Handler handler)
    {
        this.handler = handler;
        // a free port, then its prefix; retried in the rare case another test took it in between
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Url);
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // a thread of its own: a busy pool (tests run in parallel) never holds an answer back
            new Thread(() => Reply(ctx)) { IsBackground = true }.Start();
        }
    }

    void Reply(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            ctx.Request.InputStream.CopyTo(ms);
            int index;
            lock (received) { index = received.Count; received.Add((ctx.Request.HttpMethod, ms.ToArray())); }
            Answer.Wait(stop.Token);
            var (status, body) = handler(index, ctx.Request.HttpMethod, ms.ToArray());
            ctx.Response.StatusCode = status;
            if (body != null) ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or OperationCanceledException or ObjectDisposedException or IOException) { }
    }

    public int Requests { get { lock (received) return received.Count; } }

    public List<(string method, byte[] body)> Received { get { lock (received) return received.ToList(); } }

    /// <summary>Waits (in real time, generously) until the server has seen at least <paramref name="n"/> requests.</summary>
    public bool WaitForRequests(int n)
    {
        return SpinWait.SpinUntil(() => Requests >= n, TimeSpan.FromSeconds(30));
    }

    public void Dispose()
    {
        stop.Cancel();
        Answer.Set();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
