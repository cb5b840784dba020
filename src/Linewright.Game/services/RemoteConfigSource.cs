/*
 * Turns a file or a URL into a FetchOutcome holding either text or a reason. Both routes read the
 * stream into a buffer one byte larger than the cap and finish in Decode, which applies the size
 * and encoding rules, so a document is accepted or refused alike wherever it came from.
 */
using System.Net.Http;
using System.Text;

namespace Linewright.Game.Services;

/// <summary>A fetched document's text, or why there is none.</summary>
public readonly record struct FetchOutcome(string text, string error)
{
    /// <summary>
    /// Success is the absence of an error; the text may still be empty.
    /// </summary>
    public bool ok => error == null;
    public static FetchOutcome Failed(string why) => new(null, why);
}

/// <summary>
/// Reads the remote-configuration document from a file or an http(s) URL, at most a size cap.
/// A URL is fetched off the frame thread with a real-time timeout; the outcome never throws.
/// </summary>
public static class RemoteConfigSource
{
    public static FetchOutcome ReadFile(string path, int maxBytes)
    {
        try
        {
            // Sharing ReadWrite lets the file be read while another process has it open for
            // writing.
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReadCapped(f, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FetchOutcome.Failed(e.Message);
        }
    }

    public static Task<FetchOutcome> FetchUrl(string url, TimeSpan timeout, int maxBytes) => Task.Run(async () =>
    {
        // One token covers both headers and body, so the timeout limits the whole fetch; the
        // client's own timeout is switched off below.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
            // Returns once the headers are in, so an oversized body can be refused before it is
            // downloaded.
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode) return FetchOutcome.Failed($"HTTP {(int)response.StatusCode}");
            // A missing length is null and compares false; the capped read then enforces the
            // limit.
            if (response.Content.Headers.ContentLength > maxBytes) return TooLarge(maxBytes);
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
            return await ReadCappedAsync(body, maxBytes, cts.Token);
        }
        catch (OperationCanceledException) { return FetchOutcome.Failed($"no answer within {timeout.TotalSeconds:0.#} s"); }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException) { return FetchOutcome.Failed(e.Message); }
    });

    static FetchOutcome TooLarge(int maxBytes) => FetchOutcome.Failed($"larger than {maxBytes} bytes");

    static FetchOutcome ReadCapped(Stream s, int maxBytes)
    {
        // The extra byte tells a full document from an oversized one: with a cap of 65536, reading
        // 65537 bytes means too large. A read may return less than asked, hence the loop.
        var buffer = new byte[maxBytes + 1];
        int n = 0, got;
        while (n < buffer.Length && (got = s.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        return Decode(buffer, n, maxBytes);
    }

    static async Task<FetchOutcome> ReadCappedAsync(Stream s, int maxBytes, CancellationToken ct)
    {
        var buffer = new byte[maxBytes + 1];
        int n = 0, got;
        while (n < buffer.Length && (got = await s.ReadAsync(buffer.AsMemory(n, buffer.Length - n), ct)) > 0) n += got;
        return Decode(buffer, n, maxBytes);
    }

    static FetchOutcome Decode(byte[] buffer, int n, int maxBytes)
    {
        if (n > maxBytes) return TooLarge(maxBytes);
        // The strict decoder throws on invalid bytes instead of replacing them. GetString keeps a
        // leading byte order mark, so it is trimmed here.
        try { return new FetchOutcome(new UTF8Encoding(false, true).GetString(buffer, 0, n).TrimStart('\uFEFF'), null); }
        catch (DecoderFallbackException) { return FetchOutcome.Failed("not UTF-8 text"); }
    }
}
