using Linewright.Runtime.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Storage;

/// <summary>
/// Copies a store's write-ahead log back into its database file on a thread of its own, with a
/// connection of its own. A checkpoint flushes the log and the file to the disk, the slow part of
/// saving, so the thread that writes does not run one. A checkpoint never holds back a writer; one
/// that fails (the file busy, not writable) leaves the changes safe in the log and is tried again.
/// </summary>
sealed class WalCheckpointer : IDisposable
{
    /// <summary>
    /// Commits between checkpoints; the log then holds about 4 MB, as with SQLite's own default. The
    /// write that starts the log over after a checkpoint flushes the log's new header, so this is
    /// also how seldom a write waits for the disk once.
    /// </summary>
    public const int CommitsPerCheckpoint = 1000;

    readonly string connectionString;
    readonly Thread thread;
    readonly object gate = new();
    int commits;
    // the log has not started over since the last full round: every commit wakes the thread, until
    // a checkpoint finds the log shorter than before (a write started it over)
    bool behind;
    int lastLogFrames;
    bool stopping;
    bool failureLogged;

    public WalCheckpointer(string connectionString)
    {
        this.connectionString = connectionString;
        thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints" };
        thread.Start();
    }

    /// <summary>Counts one commit; every <see cref="CommitsPerCheckpoint"/>th wakes the thread. Never waits.</summary>
    public void Committed()
    {
        lock (gate)
        {
            if (++commits >= (behind ? 1 : CommitsPerCheckpoint)) Monitor.Pulse(gate);
        }
    }

    void Run()
    {
        SqliteConnection c = null;
        try
        {
            while (true)
            {
                lock (gate)
                {
                    while (!stopping && commits < (behind ? 1 : CommitsPerCheckpoint)) Monitor.Wait(gate);
                    if (stopping) return;
                    commits = 0;
                }
                // a log copied to its end starts over at the next write that finds it so; a write that
                // slipped in while the copy ran keeps it going, so look again after the next one
                bool lookAgainSoon = false;
                try
                {
                    c ??= Open();
                    int frames = Checkpoint(c);
                    lookAgainSoon = frames < 0 || frames >= lastLogFrames;
                    if (frames >= 0) lastLogFrames = frames;
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    // a connection that failed once may be on a file that is gone: open afresh next time
                    try { c?.Dispose(); } catch (SqliteException) { }
                    c = null;
                    if (!failureLogged) Log.Warning($"PREFS: a checkpoint failed ({e.Message}); the changes stay in the write-ahead log");
                    failureLogged = true;
                }
                lock (gate) behind = lookAgainSoon;
            }
        }
        catch (Exception e)
        {
            // housekeeping must never take the game down
            Log.Error($"PREFS: checkpoints stopped: {e.Message}");
        }
        finally
        {
            try { c?.Dispose(); } catch (SqliteException) { }
        }
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>Copies what it can; answers the frames in the log, or -1 when it could not look.</summary>
    int Checkpoint(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        // PASSIVE never takes the write lock, so the game's next write does not wait for it
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var r = cmd.ExecuteReader();
        if (!r.Read() || r.GetInt32(0) != 0) return -1;
        return r.GetInt32(1);
    }

    /// <summary>Stops the thread after the checkpoint in progress, if any, and closes its connection.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
        }
        if (Thread.CurrentThread != thread) thread.Join();
    }
}
