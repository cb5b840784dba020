namespace Linewright.Runtime.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The development log. Lines go to the process's sinks (stderr in the game) and to the sinks captured
/// for the flow of control that writes them (<see cref="Capture"/>: a session's log file, a test's list),
/// so two games in one process, on two threads or in two tests, each capture only their own lines.
/// Nothing here is ever shown to a player.
/// </summary>
public static class Log
{
    static readonly List<Action<LogLevel, string>> sinks = new();
    static readonly HashSet<string> onceKeys = new();
    static readonly object gate = new();
    static readonly AsyncLocal<Scope> flow = new();

    /// <summary>One captured sink of a flow of control, in a chain back to the flow's first one.</summary>
    sealed class Scope : IDisposable
    {
        public readonly Scope outer;
        public readonly Action<LogLevel, string> sink;
        public readonly HashSet<string> onceKeys;
        public volatile bool closed;

        public Scope(Scope outer, Action<LogLevel, string> sink, bool freshOnce)
        {
            this.outer = outer; this.sink = sink;
            onceKeys = freshOnce || outer == null ? new HashSet<string>() : outer.onceKeys;
        }

        // closed rather than unlinked: flows started meanwhile still hold the chain
        public void Dispose()
        {
            closed = true;
            if (flow.Value == this) flow.Value = outer;
        }
    }

    /// <summary>A sink for the whole process (stderr, a tool's console).</summary>
    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>
    /// Sends the lines written by the calling flow of control, and by what it starts from now on (its
    /// frames, its background loads), to <paramref name="sink"/> until the result is disposed.
    /// </summary>
    public static IDisposable Capture(Action<LogLevel, string> sink)
    {
        var s = new Scope(flow.Value, sink, freshOnce: false);
        flow.Value = s;
        return s;
    }

    /// <summary>
    /// Starts the calling flow of control afresh: none of its earlier captures, and a once-only memory of
    /// its own. The process's sinks stay. Test fixtures call it first.
    /// </summary>
    public static void Reset() => flow.Value = new Scope(null, null, freshOnce: true);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the line only the first time this key is seen in this flow (or the process, outside any).</summary>
    public static void Once(string key, LogLevel level, string message)
    {
        var keys = flow.Value?.onceKeys ?? onceKeys;
        lock (keys) { if (!keys.Add(key)) return; }
        Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy) Deliver(s, level, message);
        for (var sc = flow.Value; sc != null; sc = sc.outer)
            if (!sc.closed && sc.sink != null) Deliver(sc.sink, level, message);
    }

    static void Deliver(Action<LogLevel, string> sink, LogLevel level, string message)
    {
        try { sink(level, message); } catch { /* a broken sink must not break the game */ }
    }

    /// <summary>A sink that appends timestamped lines to a file and flushes each one.</summary>
    public static Action<LogLevel, string> FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        return (level, msg) => { lock (writer) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {msg}"); };
    }

    /// <summary>The file sink, or null (with the reason) when the file cannot be opened.</summary>
    public static Action<LogLevel, string> TryFileSink(string path, out string error)
    {
        error = null;
        try { return FileSink(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    public static Action<LogLevel, string> StderrSink() =>
        (level, msg) => Console.Error.WriteLine($"{Tag(level)} {msg}");

    static string Tag(LogLevel level) => level switch { LogLevel.Warning => "[warn]", LogLevel.Error => "[error]", _ => "[info]" };
}
