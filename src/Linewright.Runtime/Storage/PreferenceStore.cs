using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Storage;

/// <summary>
/// Integers, floats and strings by key, kept in one SQLite file. Every write is a single
/// transaction, committed before the call returns; <see cref="Batch"/> makes several writes one
/// transaction. The journal is a write-ahead log with synchronous NORMAL: a commit is a write into
/// the log that the system holds at once, so it survives the process being killed, and waits for
/// the disk only when it starts the log over; the flushes happen in checkpoints, on a thread of
/// their own (<see cref="WalCheckpointer"/>), and at close. Power lost in play may take back the last commits,
/// never damage the file. Reads come from a cache filled at open. A key read with another type than
/// it was written with yields the default.
/// Only a file that really is damaged (not a database, failing the integrity check, rows that cannot
/// be read) is moved aside for a fresh store. A file that cannot be opened or written right now (busy,
/// disk full, folder not writable) stays where it is: the game plays on from memory and
/// <see cref="SaveProblem"/> says why. A store made with no path lives in memory only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public enum Kind { Int = 0, Float = 1, String = 2 }
    readonly record struct Entry(Kind kind, long i, double f, string s);

    /// <summary>Seconds a busy file is waited for; start-up must not hang on another program.</summary>
    public const int BusyTimeoutSeconds = 2;

    const string UpsertSql = "INSERT INTO prefs (key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";

    readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    // changes not yet in the file (a null entry deletes the key): kept after a failed write and tried again with the next one
    readonly Dictionary<string, Entry?> unsaved = new(StringComparer.Ordinal);
    // the open batch's writes, applied only when its body finishes
    Dictionary<string, Entry?> batch;
    SqliteConnection connection;
    // prepared once: a write is then only the binding and the step
    SqliteCommand upsert, delete;
    WalCheckpointer checkpointer;

    public string FilePath { get; }
    /// <summary>Where a damaged store file was moved, when that happened at open.</summary>
    public string QuarantinedFile { get; private set; }
    /// <summary>Why changes are not being saved, in the player's words ("the disk is full"); null while they are.</summary>
    public string SaveProblem { get; private set; }
    /// <summary>Raised after each transaction reached the file, with the keys it wrote.</summary>
    public event Action<IReadOnlyCollection<string>> Committed;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        if (filePath == null) return;
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportProblem("the data folder cannot be used", e.Message);
            return;
        }
        try { OpenAndLoad(); return; }
        catch (Exception e) when (IsDamage(e))
        {
            Log.Error($"PREFS: the store '{filePath}' cannot be read ({e.Message}); keeping it aside and starting a fresh one");
            CloseConnection();
            cache.Clear();
            QuarantinedFile = MoveAside(filePath);
            if (QuarantinedFile == null) { ReportProblem("the damaged save cannot be moved aside", "the folder refuses the move"); return; }
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            CloseConnection();
            cache.Clear();
            ReportProblem(Reason(e), e.Message);
            // busy means another program holds it; reading would wait once more for nothing
            if (!IsBusy(e)) LoadReadOnly();
            return;
        }
        try { OpenAndLoad(); }
        catch (Exception again) when (IsDamage(again) || IsUnavailable(again))
        {
            CloseConnection();
            cache.Clear();
            ReportProblem(Reason(again), again.Message);
        }
    }

    /// <summary>
    /// A store that reads what it can from the file and never writes to it: the game plays from memory
    /// and <see cref="SaveProblem"/> is the given reason (for example, another game owns the folder).
    /// </summary>
    public static PreferenceStore ReadOnly(string filePath, string reason)
    {
        var s = new PreferenceStore(null, filePath);
        s.ReportProblem(reason, "reading it only");
        s.LoadReadOnly();
        return s;
    }

    PreferenceStore(SqliteConnection none, string filePath) { FilePath = filePath; }

    public bool IsPersistent => connection != null;
    string Folder => Path.GetDirectoryName(Path.GetFullPath(FilePath));

    SqliteConnection Connect(SqliteOpenMode mode) => new(ConnectionString(mode));

    string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath, Pooling = false, Mode = mode, DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    void OpenAndLoad()
    {
        connection = Connect(SqliteOpenMode.ReadWriteCreate);
        connection.Open();
        // everything that can find damage runs before the first write, so a damaged file is kept as it was found
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says '{result}'");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        ReadRows(connection);
        // a table of another shape would refuse every later write
        OfShape(() =>
        {
            upsert = connection.CreateCommand();
            upsert.CommandText = UpsertSql;
            foreach (var name in new[] { "$k", "$kind", "$i", "$f", "$s" }) upsert.Parameters.Add(new SqliteParameter { ParameterName = name });
            upsert.Prepare();
            delete = connection.CreateCommand();
            delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
            delete.Parameters.Add(new SqliteParameter { ParameterName = "$k" });
            delete.Prepare();
        });
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        // the checkpointer's thread does them, so no write waits for the disk; this connection
        // checkpoints only should writes outrun it for a long time, which keeps the log bounded
        Exec($"PRAGMA wal_autocheckpoint={WalCheckpointer.CommitsPerCheckpoint * 4};");
        checkpointer = new WalCheckpointer(ConnectionString(SqliteOpenMode.ReadWrite));
    }

    /// <summary>Loads what a file holds without writing to it; on any failure the cache stays empty.</summary>
    void LoadReadOnly()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            try { using var c = Connect(SqliteOpenMode.ReadOnly); c.Open(); ReadRows(c); }
            catch (SqliteException e) when (!IsDamage(e) && !IsBusy(e))
            {
                // a save in a folder nothing can be written to: WAL readers need a file beside it, so
                // read the closed file as it stands
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = new Uri(Path.GetFullPath(FilePath)).AbsoluteUri + "?immutable=1", Pooling = false, Mode = SqliteOpenMode.ReadOnly,
                }.ToString());
                c.Open();
                ReadRows(c);
            }
            Log.Info($"PREFS: read {cache.Count} records from '{FilePath}' without saving to it");
        }
        catch (Exception e) when (IsDamage(e) || IsUnavailable(e))
        {
            cache.Clear();
            Log.Warning($"PREFS: could not read '{FilePath}' either ({e.Message}); starting from defaults");
        }
    }

    void ReadRows(SqliteConnection c)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        OfShape(() =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
            using var r = cmd.ExecuteReader();
            for (int row = 1; r.Read(); row++)
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) throw new InvalidDataException($"row {row} has no key or no kind");
                var kind = (Kind)r.GetInt32(1);
                rows[r.GetString(0)] = new Entry(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
            }
        });
        cache.Clear();
        foreach (var (k, e) in rows) cache[k] = e;
    }

    /// <summary>Runs schema-dependent work; a table of the wrong shape counts as damage.</summary>
    static void OfShape(Action work)
    {
        try { work(); }
        catch (SqliteException e) when (e.SqliteErrorCode == 1) { throw new InvalidDataException("the prefs table has another shape: " + e.Message, e); }
    }

    static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: 11 or 26 }; // CORRUPT, NOTADB

    static bool IsUnavailable(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    static bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 }; // BUSY, LOCKED

    const int ENOSPC = 28, ERROR_DISK_FULL = 112, ERROR_HANDLE_DISK_FULL = 39;

    /// <summary>What stops saving, said so a player understands it.</summary>
    static string Reason(Exception e) => e switch
    {
        _ when IsBusy(e) => "the save is in use by another program",
        _ when IsDamage(e) => "the save is damaged and cannot be replaced",
        SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        IOException io when io.HResult is ENOSPC || (io.HResult & 0xFFFF) is ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL => "the disk is full",
        _ => "the data folder cannot be written",
    };

    void ReportProblem(string reason, string detail)
    {
        SaveProblem ??= reason;
        string where = FilePath == null ? "memory" : $"the folder '{Folder}'";
        Log.Error($"PREFS: progress cannot be saved in {where}: {reason} ({detail}); playing on from memory");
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
        checkpointer?.Dispose();
        checkpointer = null;
        try { upsert?.Dispose(); delete?.Dispose(); } catch { }
        upsert = delete = null;
        // the last connection to close checkpoints the whole log into the file and flushes it
        try { connection?.Dispose(); } catch { }
        connection = null;
    }

    bool TryGet(string key, out Entry e)
    {
        if (batch != null && batch.TryGetValue(key, out var pending))
        {
            e = pending.GetValueOrDefault();
            return pending.HasValue;
        }
        return cache.TryGetValue(key, out e);
    }

    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>What the key holds, or null when it is not stored.</summary>
    public Kind? KindOf(string key) => TryGet(key, out var e) ? e.kind : null;

    /// <summary>An integer; a stored value beyond the int range reads as the nearest int.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.kind == Kind.Int ? (int)Math.Clamp(e.i, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) && e.kind == Kind.Float ? (float)e.f : defaultValue;

    /// <summary>A string; a string row holding no text reads as absent.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.kind == Kind.String && e.s != null ? e.s : defaultValue;

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Write(key, new Entry(Kind.String, 0, 0, value ?? ""));
    public void DeleteKey(string key) => Write(key, null);

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            if (batch == null) return cache.Keys;
            var keys = new HashSet<string>(cache.Keys, StringComparer.Ordinal);
            foreach (var (k, e) in batch) { if (e.HasValue) keys.Add(k); else keys.Remove(k); }
            return keys;
        }
    }

    /// <summary>
    /// Runs the writes as one transaction: the file gets all of them or none. Reads inside see the
    /// batch's own writes. When the body throws, nothing is written, not even to memory. A batch
    /// inside a batch joins the outer one.
    /// </summary>
    public void Batch(Action writes)
    {
        if (batch != null) { writes(); return; }
        batch = new Dictionary<string, Entry?>(StringComparer.Ordinal);
        Dictionary<string, Entry?> done;
        try { writes(); done = batch; }
        finally { batch = null; }
        foreach (var (k, e) in done) Apply(k, e);
        Flush();
    }

    void Write(string key, Entry? e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (batch != null) { batch[key] = e; return; }
        Apply(key, e);
        Flush();
    }

    void Apply(string key, Entry? e)
    {
        if (e is Entry v) cache[key] = v; else cache.Remove(key);
        if (connection != null) unsaved[key] = e;
    }

    /// <summary>Writes every unsaved change in one transaction; on failure they stay unsaved for the next try.</summary>
    void Flush()
    {
        if (connection == null || unsaved.Count == 0) return;
        SqliteTransaction tx = null;
        try
        {
            tx = connection.BeginTransaction();
            foreach (var (key, e) in unsaved)
            {
                var c = e.HasValue ? upsert : delete;
                c.Transaction = tx;
                c.Parameters[0].Value = key;
                if (e is Entry v)
                {
                    c.Parameters[1].Value = (int)v.kind;
                    c.Parameters[2].Value = v.i;
                    c.Parameters[3].Value = v.f;
                    c.Parameters[4].Value = (object)v.s ?? DBNull.Value;
                }
                c.ExecuteNonQuery();
            }
            tx.Commit();
            checkpointer?.Committed();
            var keys = unsaved.Keys.ToArray();
            unsaved.Clear();
            Committed?.Invoke(keys);
        }
        catch (SqliteException ex)
        {
            try { tx?.Rollback(); } catch (SqliteException) { } catch (InvalidOperationException) { }
            ReportProblem(Reason(ex), $"could not store {string.Join(", ", unsaved.Keys)}: {ex.Message}");
        }
        finally { tx?.Dispose(); }
        // SQLite goes on writing into a file whose folder was moved or removed, where no one finds it again
        if (connection != null && !File.Exists(FilePath))
        {
            ReportProblem("the data folder was moved or removed", $"'{FilePath}' is gone");
            CloseConnection();
        }
    }

    public void Dispose()
    {
        Flush();
        CloseConnection();
    }
}

/// <summary>
/// The store of the game whose code runs (<see cref="GameWorld.Current"/>), reached by the game's static
/// store facades; the session registers it in the world's services. A world with none gets a store in
/// memory of its own; code running outside any game gets the process's fallback, which <see cref="Use"/>
/// sets when no game is current.
/// </summary>
public static class Prefs
{
    static PreferenceStore outsideAnyGame;

    public static PreferenceStore Store => Of(GameWorld.Current);

    /// <summary>The store of <paramref name="world"/>; with no world, the process's fallback.</summary>
    public static PreferenceStore Of(GameWorld world)
    {
        if (world == null) return outsideAnyGame ??= new PreferenceStore(null);
        var store = world.Services.TryGet<PreferenceStore>();
        if (store == null) world.Services.Set(store = new PreferenceStore(null));
        return store;
    }

    /// <summary>Makes <paramref name="store"/> the current game's store (or the fallback, with no game current); null forgets it.</summary>
    public static void Use(PreferenceStore store)
    {
        if (GameWorld.Current is { } world) world.Services.Set(store);
        else outsideAnyGame = store;
    }

    public static void Reset() { outsideAnyGame?.Dispose(); outsideAnyGame = null; }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>Several writes as one durable transaction (see <see cref="PreferenceStore.Batch"/>).</summary>
    public static void Batch(Action writes) => Store.Batch(writes);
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
