using Linewright.Runtime.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Storage;

/// <summary>
/// Integers, floats and strings by key, kept in one SQLite file. Every write is a single durable
/// upsert (WAL journal, synchronous FULL); reads come from a cache filled at open. A key read with
/// another type than it was written with yields the default. A damaged file is moved aside and a
/// fresh store is used; a failed write is logged and the value stays in memory for this run.
/// A store made with no path lives in memory only (tests and throw-away runs).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    enum Kind { Int = 0, Float = 1, String = 2 }
    readonly record struct Entry(Kind kind, long i, double f, string s);

    readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    SqliteConnection connection;
    public string FilePath { get; }
    /// <summary>Where a damaged store file was moved, when that happened at open.</summary>
    public string QuarantinedFile { get; private set; }

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        if (filePath == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        try { OpenAndLoad(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException)
        {
            Log.Error($"PREFS: the store '{filePath}' cannot be read ({e.Message}); keeping it aside and starting a fresh one");
            CloseConnection();
            QuarantinedFile = MoveAside(filePath);
            cache.Clear();
            try { OpenAndLoad(); }
            catch (Exception again)
            {
                Log.Error($"PREFS: no store can be opened at '{filePath}' ({again.Message}); progress of this run stays in memory");
                CloseConnection();
            }
        }
    }

    public bool IsPersistent => connection != null;

    void OpenAndLoad()
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says '{result}'");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var kind = (Kind)r.GetInt32(1);
            cache[r.GetString(0)] = new Entry(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
        }
    }

    void Exec(string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, target);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, target + side);
            Log.Warning($"PREFS: damaged store kept as '{target}'");
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"PREFS: could not move the damaged store aside: {e.Message}");
            return null;
        }
    }

    void CloseConnection()
    {
        try { connection?.Dispose(); } catch { }
        connection = null;
    }

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        cache.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s : defaultValue;

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Write(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        cache.Remove(key);
        if (connection == null) return;
        try
        {
            using var c = connection.CreateCommand();
            c.CommandText = "DELETE FROM prefs WHERE key = $k;";
            c.Parameters.AddWithValue("$k", key);
            c.ExecuteNonQuery();
        }
        catch (SqliteException e) { Log.Error($"PREFS: could not delete '{key}': {e.Message}"); }
    }

    public IReadOnlyCollection<string> Keys => cache.Keys;

    void Write(string key, Entry e)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        cache[key] = e;
        if (connection == null) return;
        try
        {
            using var c = connection.CreateCommand();
            c.CommandText = "INSERT INTO prefs (key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s) " +
                            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
            c.Parameters.AddWithValue("$k", key);
            c.Parameters.AddWithValue("$kind", (int)e.kind);
            c.Parameters.AddWithValue("$i", e.i);
            c.Parameters.AddWithValue("$f", e.f);
            c.Parameters.AddWithValue("$s", (object)e.s ?? DBNull.Value);
            c.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"PREFS: could not store '{key}': {ex.Message}");
        }
    }

    public void Dispose() => CloseConnection();
}

/// <summary>
/// The process's current store, reached by the game's static store facades. The host sets it at
/// start; tests set a fresh one and call <see cref="Reset"/> afterwards.
/// </summary>
public static class Prefs
{
    static PreferenceStore current;
    public static PreferenceStore Store => current ??= new PreferenceStore(null);
    public static void Use(PreferenceStore store) => current = store;
    public static void Reset() { current?.Dispose(); current = null; }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}

/// <summary>The per-user data folder: --data-dir, then LINEWRIGHT_DATA_DIR, then the platform's place.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LINEWRIGHT_DATA_DIR";

    public static string Resolve(string commandLineValue)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return Path.GetFullPath(commandLineValue);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "linewright");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Linewright");
    }
}
