using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Game.Services;

/// <summary>
/// Posts analytics lines to a URL in batches (newline-separated JSON), on a background task, in
/// real time: a batch goes when it is full or after a short wait; a failed post is retried with a
/// growing pause and keeps its lines in order. <see cref="Close"/> posts what is left at exit, on
/// the closing thread. The lines are already in the analytics file; past a memory cap new ones
/// wait there only.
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
    // one post at a time, so a batch is never sent twice
    readonly SemaphoreSlim posting = new(1, 1);
    // stops the background waits; a post under way is cut only by the exit's deadline
    readonly CancellationTokenSource stopWaiting = new(), stopPosting = new();
    readonly Task loop;
    bool failing, closed;
    int dropped;

    public AnalyticsUploader(Uri url, TimeSpan interval, TimeSpan requestTimeout)
    {
        this.url = url; this.interval = interval;
        client = new HttpClient { Timeout = requestTimeout };
        loop = Task.Run(Run);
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

    async Task Run()
    {
        var ct = stopWaiting.Token;
        var pause = FirstRetry;
        try
        {
            while (true)
            {
                await wake.WaitAsync(interval, ct);
                while (Batch() is { } batch)
                {
                    await posting.WaitAsync(ct);
                    bool ok;
                    try { ok = await PostAsync(batch); if (ok) Posted(batch.Count); }
                    finally { posting.Release(); }
                    if (ok) { pause = FirstRetry; continue; }
                    await Task.Delay(pause, ct);
                    pause = pause * 2 < LongestRetry ? pause * 2 : LongestRetry;
                }
            }
        }
        catch (OperationCanceledException) { }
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

    HttpRequestMessage Request(List<string> batch)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(string.Join("\n", batch) + "\n"));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
        return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
    }

    async Task<bool> PostAsync(List<string> batch)
    {
        try
        {
            using var request = Request(batch);
            using var response = await client.SendAsync(request, stopPosting.Token);
            return Answered(response);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException) { return Failed(e); }
    }

    /// <summary>The exit's post: synchronous, so it needs no thread of the pool.</summary>
    bool Post(List<string> batch)
    {
        try
        {
            using var request = Request(batch);
            using var response = client.Send(request, stopPosting.Token);
            return Answered(response);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or NotSupportedException) { return Failed(e); }
    }

    bool Answered(HttpResponseMessage response)
    {
        if (response.IsSuccessStatusCode) return true;
        Failed($"HTTP {(int)response.StatusCode}");
        return false;
    }

    bool Failed(Exception e) { Failed(e is OperationCanceledException ? "no answer in time" : e.Message); return false; }

    void Failed(string why)
    {
        if (failing) return;
        failing = true;
        Log.Warning($"ANALYTICS: posting to {url} failed ({why}); retrying");
    }

    /// <summary>
    /// Stops the background task and posts what is left, for at most <paramref name="timeout"/>: a
    /// post under way is finished rather than cut (so nothing is sent twice); a failed post ends it.
    /// </summary>
    public void Close(TimeSpan timeout)
    {
        lock (pending) { if (closed) return; closed = true; }
        stopWaiting.Cancel();
        stopPosting.CancelAfter(timeout);
        if (posting.Wait(timeout))
        {
            try
            {
                while (!stopPosting.IsCancellationRequested && Batch() is { } batch && Post(batch)) Posted(batch.Count);
            }
            finally { posting.Release(); }
        }
        int left = Pending;
        if (left > 0) Log.Warning($"ANALYTICS: {left} events were not posted before exit; analytics.jsonl has them");
    }

    public void Dispose()
    {
        Close(TimeSpan.Zero);
        stopPosting.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(1)); } catch (AggregateException) { }
        client.Dispose();
    }
}
