namespace Linewright.Runtime.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The development log. Lines go to every attached sink (stderr and the log file in the game;
/// a list in tests). Nothing here is ever shown to a player.
/// </summary>
public static class Log
{
    static readonly List<Action<LogLevel, string>> sinks = new();
    static readonly HashSet<string> onceKeys = new();
    static readonly object gate = new();

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Drops every sink and the once-only memory; tests call it between runs.</summary>
    public static void Reset() { lock (gate) { sinks.Clear(); onceKeys.Clear(); } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the line only the first time this key is seen in the process.</summary>
    public static void Once(string key, LogLevel level, string message)
    {
        lock (gate) { if (!onceKeys.Add(key)) return; }
        Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s(level, message); } catch { /* a broken sink must not break the game */ }
        }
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
