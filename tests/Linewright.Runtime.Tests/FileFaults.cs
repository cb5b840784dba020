using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Tests;

/// <summary>
/// Ways to make a data folder unusable for a test. Tests run as root, which may write into a folder
/// without write permission, so "cannot be written" uses the immutable attribute (chattr +i) instead.
/// </summary>
public static class FileFaults
{
    /// <summary>Sets or clears the immutable attribute; false where chattr or the file system cannot.</summary>
    public static bool SetImmutable(bool on, params string[] paths)
    {
        var existing = paths.Where(p => File.Exists(p) || Directory.Exists(p)).ToArray();
        if (existing.Length == 0) return true;
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(on ? "+i" : "-i");
            foreach (var p in existing) psi.ArgumentList.Add(p);
            using var proc = Process.Start(psi)!;
            proc.WaitForExit();
            return proc.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A connection of "another program" that holds the file's lock until disposed.</summary>
    public static SqliteConnection HoldLock(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET kind = kind;";
        cmd.ExecuteNonQuery();
        return c;
    }

    public static void Sql(string file, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
