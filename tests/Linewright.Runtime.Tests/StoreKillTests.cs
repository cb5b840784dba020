using System.Diagnostics;
using Linewright.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Tests;

/// <summary>
/// The save against a game killed outright (SIGKILL, no chance to close the store): everything a
/// write call had returned from before the kill is in the file, a win's batch is there whole or
/// not at all, and the file is sound.
/// </summary>
public class StoreKillTests
{
    static string TempFile() => Path.Combine(Directory.CreateTempSubdirectory("lw-kill").FullName, "progress.db");

    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var cli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(cli) && File.Exists(cli) ? cli : "dotnet";
    }

    static Process StartWriter(string file, int values)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(StoreWriterProgram).Assembly.Location);
        psi.ArgumentList.Add(StoreWriterProgram.Verb);
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(values.ToString());
        return Process.Start(psi)!;
    }

    static string IntegrityCheck(string file)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>
    /// Killed right after single writes, right after the first win's batch, and in a stream of
    /// batches long enough for checkpoints to run in it (on their own thread, and the writer's own
    /// once the log is long).
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(60, 1)]
    [InlineData(0, 700)]
    [InlineData(20, 4500)] // past the log length where the writer checkpoints itself
    public void A_killed_game_loses_nothing_it_had_written(int values, int batchesBeforeKill)
    {
        var file = TempFile();
        int lastBatch = 0, lastValue = -1;
        using (var writer = StartWriter(file, values))
        {
            var errors = writer.StandardError.ReadToEndAsync();
            try
            {
                for (string line; (lastValue < values - 1 || lastBatch < batchesBeforeKill) && (line = writer.StandardOutput.ReadLine()) != null;)
                {
                    if (line.StartsWith("value ")) lastValue = int.Parse(line[6..]);
                    else if (line.StartsWith("batch ")) lastBatch = int.Parse(line[6..]);
                }
            }
            finally { writer.Kill(); }
            writer.WaitForExit();
            Assert.True(lastBatch >= batchesBeforeKill, "the writer stopped early: " + errors.Result);
            Assert.Equal(values - 1, lastValue);
        }
        // the log was never closed, so what was written lives (partly) in it
        Assert.True(File.Exists(file + "-wal"));
        Assert.Equal("ok", IntegrityCheck(file));

        using var store = new PreferenceStore(file);
        Assert.Null(store.SaveProblem);
        Assert.Null(store.QuarantinedFile);
        for (int i = 0; i < values; i++) Assert.Equal(StoreWriterProgram.ValueOf(i), store.GetInt(StoreWriterProgram.ValueKey(i), -1));
        var win = StoreWriterProgram.WinKeys.Select(k => store.GetInt(k, 0)).ToArray();
        // the batch told last is there, a later one may be too, and each is there whole
        Assert.True(win[0] >= lastBatch, $"batch {lastBatch} was written before the kill, the file has {win[0]}");
        Assert.All(win, n => Assert.Equal(win[0], n));
    }

    [Fact]
    public void The_log_is_copied_into_the_file_during_play_not_only_at_close()
    {
        var file = TempFile();
        using var store = new PreferenceStore(file);
        int writes = WalCheckpointer.CommitsPerCheckpoint * 2 + 10;
        for (int i = 0; i < writes; i++) store.SetInt("k" + i, i);

        // the database file alone, without its log, as a copy elsewhere
        var copy = Path.Combine(Directory.CreateTempSubdirectory("lw-kill-copy").FullName, "copy.db");
        bool copied = SpinWait.SpinUntil(() =>
        {
            File.Copy(file, copy, true);
            SqliteConnection.ClearAllPools();
            using var c = new SqliteConnection($"Data Source={copy};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM prefs;";
            return (long)cmd.ExecuteScalar() >= WalCheckpointer.CommitsPerCheckpoint;
        }, TimeSpan.FromSeconds(20));
        Assert.True(copied, "no checkpoint reached the database file while the store was open");
        // and the store's own view never waited for it
        Assert.Equal(writes - 1, store.GetInt("k" + (writes - 1)));
    }
}
