using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Game.Services;

/// <summary>
/// A game's analytics: every event becomes one JSON line, appended to <see cref="FileName"/> in the
/// data folder the moment it is logged (one write to the system per event, so neither an exit nor a
/// crash of the game loses it), and handed to the uploader when a URL is set. One per game, in its
/// registry, so the session and the sequence run on when the manager component is replaced.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The file, or null where the game keeps no data folder.</summary>
    public string FilePath { get; }
    public string SessionId { get; } = Guid.NewGuid().ToString("N");
    public long Sequence { get; private set; }
    public AnalyticsUploader Uploader => uploader;

    readonly TimeProvider clock;
    readonly RemoteServiceSettings settings;
    readonly ArrayBufferWriter<byte> line = new(256);
    readonly Utf8JsonWriter json;
    FileStream file;
    AnalyticsUploader uploader;
    bool unavailable, uploaderMade;

    public AnalyticsLog(string dataFolder, RemoteServiceSettings settings, TimeProvider clock)
    {
        FilePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        this.settings = settings ?? new RemoteServiceSettings();
        this.clock = clock ?? TimeProvider.System;
        json = new Utf8JsonWriter(line, JsonOptions);
    }

    /// <summary>Appends one event; answers its sequence number.</summary>
    public long Append(string name, AnalyticsParam? param = null)
    {
        long seq = ++Sequence;
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        Span<char> time = stackalloc char[24];
        clock.GetUtcNow().UtcDateTime.TryFormat(time, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteString("time"u8, time[..n]);
        json.WriteString("session"u8, SessionId);
        json.WriteNumber("seq"u8, seq);
        json.WriteString("name"u8, name ?? "");
        json.WriteStartObject("params"u8);
        if (param is { } p)
        {
            if (p.number is long v) json.WriteNumber(p.name ?? "", v);
            else json.WriteString(p.name ?? "", p.text);
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        Upload();
        line.Write("\n"u8);
        Write(line.WrittenSpan);
        return seq;
    }

    void Upload()
    {
        if (!uploaderMade) MakeUploader();
        uploader?.Enqueue(Encoding.UTF8.GetString(line.WrittenSpan));
    }

    void MakeUploader()
    {
        uploaderMade = true;
        var address = settings.analyticsUrl;
        if (string.IsNullOrWhiteSpace(address)) return;
        if (!RemoteServiceSettings.IsUrl(address))
        {
            Log.Warning($"ANALYTICS: '{address}' is not an http(s) URL; events stay in {FileName} only");
            return;
        }
        uploader = new AnalyticsUploader(new Uri(address), settings.uploadInterval, settings.fetchTimeout);
    }

    void Write(ReadOnlySpan<byte> bytes)
    {
        if (FilePath == null || unavailable) return;
        try
        {
            file ??= new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            file.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            unavailable = true;
            file?.Dispose();
            file = null;
            Log.Warning($"ANALYTICS: cannot write '{FilePath}' ({e.Message}); events go to the log only");
        }
    }

    /// <summary>
    /// Closes the file and posts what is left (bounded in time). A later event opens both again, so a
    /// manager replaced while the game runs loses nothing.
    /// </summary>
    public void Close()
    {
        uploader?.Close(settings.uploadFlushTimeout);
        uploader?.Dispose();
        uploader = null;
        uploaderMade = false;
        file?.Dispose();
        file = null;
        unavailable = false;
    }

    public void Dispose() => Close();
}
