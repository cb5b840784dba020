using Linewright.Runtime.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Storage;

/// <summary>
/// Copies a store's write-ahead log back into its database file on a thread of its own, with a
/// connection of its own. A checkpoint is the one part of saving that waits for the disk (it
/// flushes the log and the file), so the thread that writes never runs one. A checkpoint never
/// holds back a writer; one that fails (the file busy, not writable) leaves the changes safe in
/// the log and is tried again later.
/// </summary>
sealed class WalCheckpointer : IDisposable
{
    /// <summary>
    /// Commits between checkpoints: keeps the log to a few megabytes. The write that starts the log
    /// over after a checkpoint flushes the log's new header, so this is also how seldom a write waits
    /// for the disk once.
    /// </summary>
    public const int CommitsPerCheckpoint = 500;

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

    int completed;

    /// <summary>Checkpoints that copied the whole log.</summary>
    public int Completed => Volatile.Read(ref completed);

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
                bool startedOver = false;
                try
                {
                    c ??= Open();
                    int frames = Checkpoint(c);
                    startedOver = frames >= 0 && frames < lastLogFrames;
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
                // a log copied to its end starts over at the next write that finds it so; a write that
                // slipped in while the copy ran keeps it going, so look again after the next one
                lock (gate) behind = !startedOver;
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
        int frames = r.GetInt32(1);
        if (frames == r.GetInt32(2)) Interlocked.Increment(ref completed);
        return frames;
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
