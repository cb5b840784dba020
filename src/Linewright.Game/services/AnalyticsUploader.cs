using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Game.Services;

/// <summary>
/// Posts analytics lines to a URL in batches (newline-separated JSON), on a background task, in
/// real time: a batch goes when it is full or after a short wait; a failed post is retried with a
/// growing pause and keeps its lines in order. <see cref="Close"/> makes a last attempt at exit.
/// The lines are already in the analytics file; past a memory cap new ones wait there only.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    public const int MaxBatch = 100;
    public const int MaxQueued = 10_000;
    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(30);

    readonly Uri url;
    readonly TimeSpan interval;
    readonly HttpClient client;
    readonly List<string> pending = new();
    readonly SemaphoreSlim wake = new(0);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    bool failing, closed;
    int dropped;

    public AnalyticsUploader(Uri url, TimeSpan interval, TimeSpan requestTimeout)
    {
        this.url = url; this.interval = interval;
        client = new HttpClient { Timeout = requestTimeout };
        loop = Task.Run(() => Run(stop.Token));
    }

    /// <summary>Lines waiting to be posted.</summary>
    public int Pending { get { lock (pending) return pending.Count; } }

    public void Enqueue(string line)
    {
        bool full;
        lock (pending)
        {
            if (closed) return;
            // beyond the cap the newest wait in the file only: the batch in flight keeps its place
            if (pending.Count >= MaxQueued) { dropped++; return; }
            pending.Add(line);
            full = pending.Count == MaxBatch;
        }
        if (full) wake.Release();
    }

    async Task Run(CancellationToken ct)
    {
        var pause = FirstRetry;
        while (!ct.IsCancellationRequested)
        {
            try { await wake.WaitAsync(interval, ct); } catch (OperationCanceledException) { return; }
            while (Batch() is { } batch)
            {
                if (await Post(batch, ct)) { Posted(batch.Count); pause = FirstRetry; continue; }
                try { await Task.Delay(pause, ct); } catch (OperationCanceledException) { return; }
                pause = pause * 2 < LongestRetry ? pause * 2 : LongestRetry;
            }
        }
    }

    List<string> Batch()
    {
        lock (pending) return pending.Count == 0 ? null : pending.GetRange(0, Math.Min(MaxBatch, pending.Count));
    }

    void Posted(int count)
    {
        int lost;
        lock (pending)
        {
            pending.RemoveRange(0, count);
            lost = dropped; dropped = 0;
        }
        if (lost > 0) Log.Warning($"ANALYTICS: {lost} events were not posted (the upload queue was full); analytics.jsonl has them");
        if (failing) { failing = false; Log.Info("ANALYTICS: posting works again"); }
    }

    async Task<bool> Post(List<string> batch, CancellationToken ct)
    {
        try
        {
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(string.Join("\n", batch) + "\n"));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
            using var response = await client.PostAsync(url, content, ct);
            if (response.IsSuccessStatusCode) return true;
            Failed($"HTTP {(int)response.StatusCode}");
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested) { Failed("no answer in time"); }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is HttpRequestException or IOException) { Failed(e.Message); }
        return false;
    }

    void Failed(string why)
    {
        if (failing) return;
        failing = true;
        Log.Warning($"ANALYTICS: posting to {url} failed ({why}); retrying");
    }

    /// <summary>Stops the background task and posts what is left, for at most <paramref name="timeout"/>.</summary>
    public void Close(TimeSpan timeout)
    {
        lock (pending) { if (closed) return; closed = true; }
        stop.Cancel();
        try { loop.Wait(timeout); } catch (AggregateException) { }
        using var deadline = new CancellationTokenSource(timeout);
        while (!deadline.IsCancellationRequested && Batch() is { } batch)
        {
            if (!Post(batch, deadline.Token).GetAwaiter().GetResult()) break;
            Posted(batch.Count);
        }
        if (Pending > 0) Log.Warning($"ANALYTICS: {Pending} events were not posted before exit; analytics.jsonl has them");
    }

    public void Dispose()
    {
        Close(TimeSpan.Zero);
        client.Dispose();
        stop.Dispose();
    }
}
