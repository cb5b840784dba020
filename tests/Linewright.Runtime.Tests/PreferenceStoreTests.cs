/*
 * Exercises PreferenceStore, a key-value save kept in a SQLite file, along with DataFolderLock and
 * DataFolder. The usual path is to take a fresh temp file, write through one store, dispose it and
 * open a second store on the same path, so the values checked at the end come from disk and not
 * from the first store's memory. The failure tests damage or block the file somewhere along that
 * path, then check what the store reports through QuarantinedFile, IsPersistent and SaveProblem.
 * Where log lines matter, a TestWorld is created before the store, so that messages from opening
 * are caught too.
 */
using Linewright.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Linewright.Runtime.Tests;

public class PreferenceStoreTests
{
    /// <summary>
    /// Each call makes a new directory, so tests never meet each other's files, and any file the
    /// store puts beside the save lands there too. The database itself does not exist yet; the
    /// first store opened on the path has to create it.
    /// </summary>
    static string TempFile() => Path.Combine(Directory.CreateTempSubdirectory("lw-prefs").FullName, "progress.db");

    [Fact]
    public void ValuesSurviveAReopenAndAreReadWithTheirOwnType()
    {
        var file = TempFile();
        using (var s = new PreferenceStore(file))
        {
            s.SetInt("coins", 30);
            s.SetFloat("vol", 0.5f);
            s.SetString("name", "Ana");
            // Writes the same key twice, so the reopened store must give the later 45 and not 30.
            s.SetInt("coins", 45);
        }
        using var again = new PreferenceStore(file);
        Assert.Equal(45, again.GetInt("coins"));
        Assert.Equal(0.5f, again.GetFloat("vol"));
        Assert.Equal("Ana", again.GetString("name"));
        // A key of another type counts as a miss: the caller's default 7 comes back, with no
        // exception and no attempt to parse "Ana".
        Assert.Equal(7, again.GetInt("name", 7)); // written as a string
        Assert.False(again.HasKey("absent"));
        Assert.Equal(3, again.GetInt("absent", 3));
        again.DeleteKey("coins");
        Assert.False(again.HasKey("coins"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatThatIsNotFiniteIsRefusedAndTheOldValueKept(float bad)
    {
        var file = TempFile();
        using (var s = new PreferenceStore(file))
        {
            s.SetFloat("meter", 40f);
            // The refusal is quiet: SetFloat returns without throwing, and 40 is still there both
            // in this store and after the reopen, so the bad value reached neither memory nor
            // file.
            s.SetFloat("meter", bad);
            s.SetInt("coins", 5); // the store goes on writing
            Assert.Equal(40f, s.GetFloat("meter"));
        }
        using var again = new PreferenceStore(file);
        Assert.Equal(40f, again.GetFloat("meter"));
        Assert.Equal(5, again.GetInt("coins"));
    }

    /// <summary>
    /// The first text has no SQLite header at all. The second begins with the genuine 16-byte
    /// header, so looking at the header alone would accept it; the damage shows only when the
    /// content behind it is read.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("SQLite format 3\0 but then nothing sensible at all, just text that is long enough to look like a page")]
    public void ADamagedFileIsKeptAsideAndAFreshStoreIsUsed(string content)
    {
        using var tw = new TestWorld();
        var file = TempFile();
        File.WriteAllText(file, content);
        using var s = new PreferenceStore(file);
        // Quarantine does not mean playing from memory: the damaged file has been set aside, and
        // the fresh store saves under the original path.
        Assert.True(s.IsPersistent);
        Assert.NotNull(s.QuarantinedFile);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedFile));
        s.SetInt("k", 1);
        Assert.Contains(tw.LogLines, l => l.Contains("cannot be read"));
        // Closes the store before the file is opened again. The using declaration disposes it a
        // second time at the end of the method, so Dispose has to tolerate repeated calls.
        s.Dispose();
        using var again = new PreferenceStore(file);
        Assert.Equal(1, again.GetInt("k"));
    }

    /// <summary>
    /// Declares neither a primary key nor NOT NULL, so SQLite accepts the NULL key and the NULL
    /// kind inserted below.
    /// </summary>
    const string LooseTable = "CREATE TABLE prefs (key TEXT, kind INTEGER, ival INTEGER, fval REAL, sval TEXT);";

    /// <summary>Files the game cannot read row by row, each made by the named recipe.</summary>
    public static TheoryData<string> DamagedFiles => new() { "null key", "null kind", "truncated", "table without a unique key" };

    /// <summary>
    /// The three SQL recipes give files that SQLite itself opens without complaint; only the table
    /// or its rows are unacceptable to the store. The truncated recipe breaks the database file
    /// itself.
    /// </summary>
    static void MakeDamaged(string file, string how)
    {
        switch (how)
        {
            case "null key": FileFaults.Sql(file, LooseTable + "INSERT INTO prefs VALUES ('TotalCoin', 0, 5, 0, NULL), (NULL, 0, 1, 0, NULL);"); break;
            case "null kind": FileFaults.Sql(file, LooseTable + "INSERT INTO prefs VALUES ('TotalCoin', NULL, 5, 0, NULL);"); break;
            case "table without a unique key": FileFaults.Sql(file, LooseTable + "INSERT INTO prefs VALUES ('TotalCoin', 0, 5, 0, NULL);"); break;
            case "truncated":
                // Writes 300 values of 100 characters, some 30,000 in all, so the file spans many
                // pages and half of it is a real loss. The using ends with the loop, so the store
                // is closed before the bytes are read.
                using (var s = new PreferenceStore(file))
                    for (int i = 0; i < 300; i++) s.SetString("key" + i, new string('x', 100));
                var bytes = File.ReadAllBytes(file);
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
        }
        // Microsoft.Data.Sqlite keeps disposed connections open in a pool. Emptying it drops their
        // file handles, so the store under test starts from the file as it now is on disk.
        SqliteConnection.ClearAllPools();
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AFileThatCannotBeReadRowByRowIsKeptAsideForAFreshStore(string how)
    {
        using var tw = new TestWorld();
        var file = TempFile();
        MakeDamaged(file, how);
        // Taken after the damage and before the store opens, as the reference for the file kept
        // aside, which must match it byte for byte.
        var original = File.ReadAllBytes(file);

        using var s = new PreferenceStore(file);
        Assert.NotNull(s.QuarantinedFile);
        Assert.Equal(original, File.ReadAllBytes(s.QuarantinedFile));
        Assert.True(s.IsPersistent);
        Assert.Null(s.SaveProblem);
        // Nothing is salvaged, not even in the recipes whose TotalCoin row is well formed: the new
        // store starts empty.
        Assert.False(s.HasKey("TotalCoin"));
        Assert.Contains(tw.LogLines, l => l.Contains("cannot be read"));
        s.SetInt("k", 1);
        s.Dispose();
        using var again = new PreferenceStore(file);
        // The replacement must itself be a healthy file, or every start would quarantine again.
        Assert.Null(again.QuarantinedFile);
        Assert.Equal(1, again.GetInt("k"));
    }

    /// <summary>
    /// Busy and ReadOnlyFolder begin with a good save holding 70; in the other two cases the folder
    /// path leads nowhere, so there is no save at all.
    /// </summary>
    public enum Unusable { Busy, ReadOnlyFolder, FolderIsAFile, DanglingLink }

    /// <summary>
    /// A healthy save (or a path where none can be) that cannot be opened for writing right now: the
    /// file stays untouched where it is, the store plays from memory and says why, the log names the folder.
    /// </summary>
    [Theory]
    [InlineData(Unusable.Busy, "in use by another program", false)]
    [InlineData(Unusable.ReadOnlyFolder, "cannot be written", true)]
    [InlineData(Unusable.FolderIsAFile, "cannot be used", false)]
    [InlineData(Unusable.DanglingLink, "cannot be used", false)]
    public void ASaveThatCannotBeWrittenNowIsKeptAndPlayGoesOnInMemory(Unusable how, string reason, bool progressRead)
    {
        using var tw = new TestWorld();
        var root = Directory.CreateTempSubdirectory("lw-prefs").FullName;
        var folder = Path.Combine(root, "data");
        var file = Path.Combine(folder, "progress.db");
        // Declared outside the try so that the finally block can undo whichever obstacle was set
        // up.
        IDisposable holder = null;
        string[] frozen = Array.Empty<string>();
        switch (how)
        {
            case Unusable.Busy:
            case Unusable.ReadOnlyFolder:
                using (var s = new PreferenceStore(file)) s.SetInt("TotalCoin", 70);
                if (how == Unusable.Busy) holder = FileFaults.HoldLock(file);
                else
                {
                    // The folder is frozen along with its files: an immutable file cannot be
                    // written, and an immutable folder lets no entry be added, renamed or removed.
                    frozen = Directory.GetFiles(folder).Append(folder).ToArray();
                    if (!FileFaults.SetImmutable(true, frozen)) return; // no chattr here: nothing to simulate
                }
                break;
            case Unusable.FolderIsAFile: File.WriteAllText(folder, "not a folder"); break;
            case Unusable.DanglingLink: File.CreateSymbolicLink(folder, Path.Combine(root, "gone")); break;
        }
        // Stays null when no save exists, and later serves as the test for whether there is a file
        // to compare and reopen.
        byte[] before = File.Exists(file) ? File.ReadAllBytes(file) : null;
        try
        {
            using var store = new PreferenceStore(file);
            Assert.False(store.IsPersistent);
            Assert.Null(store.QuarantinedFile);
            Assert.Contains(reason, store.SaveProblem);
            Assert.Contains(tw.LogLines, l => l.Contains("progress cannot be saved") && l.Contains(folder));
            // Only the read-only folder still lets the old progress be read, giving 70. A busy
            // file yields nothing, so play starts from the default 0.
            Assert.Equal(progressRead ? 70 : 0, store.GetInt("TotalCoin"));
            store.SetInt("TotalCoin", 99);
            Assert.Equal(99, store.GetInt("TotalCoin"));
            // Frees the lock before the store closes. Writing would now be possible, yet the
            // comparison below demands that the 99 held in memory does not slip into the file on
            // Dispose.
            holder?.Dispose();
            store.Dispose();
            Assert.Empty(Directory.GetFiles(root, "*.damaged-*", SearchOption.AllDirectories));
            if (before != null) Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            // Runs again on the normal path, and for the first time if an assertion failed
            // earlier. Files left immutable could not be deleted afterwards.
            holder?.Dispose();
            FileFaults.SetImmutable(false, frozen);
        }
        if (before != null)
        {
            using var again = new PreferenceStore(file);
            Assert.Equal(70, again.GetInt("TotalCoin"));
        }
    }

    /// <summary>
    /// A plain cast would wrap instead: 2147483648 would become int.MinValue, and 1,000,000,000,000
    /// would become -727379968. The last two rows show that values within range pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_000_000L, int.MaxValue)]
    [InlineData(-1_000_000_000_000L, int.MinValue)]
    [InlineData(2147483648L, int.MaxValue)]
    [InlineData(2147483647L, int.MaxValue)]
    [InlineData(-5L, -5)]
    public void StoredIntegersBeyondTheIntRangeReadBackClamped(long stored, int expected)
    {
        var file = TempFile();
        using (var s = new PreferenceStore(file)) s.SetInt("TotalCoin", 1);
        // SetInt cannot produce a value this large, so SQL puts it in the file directly. The
        // UPDATE needs an existing row, which is why the key is written first.
        FileFaults.Sql(file, $"UPDATE prefs SET ival = {stored} WHERE key = 'TotalCoin';");
        using var again = new PreferenceStore(file);
        Assert.Equal(expected, again.GetInt("TotalCoin"));
    }

    [Fact]
    public void ABatchThatThrowsWritesNothingAnywhere()
    {
        var file = TempFile();
        using (var s = new PreferenceStore(file))
        {
            s.SetInt("LOCK_3", 1);
            var commits = new List<string[]>();
            // Subscribed after the first SetInt, so that write is not in the list. The keys are
            // copied at once, which keeps each entry independent of what happens to the store's
            // collection later.
            s.Committed += keys => commits.Add(keys.ToArray());
            // The exception reaches the caller unwrapped, since Assert.Throws accepts only the
            // exact type.
            Assert.Throws<InvalidOperationException>(() => s.Batch(() =>
            {
                s.SetInt("LOCK_3", 2);
                s.SetInt("LOCK_4", 1);
                Assert.Equal(2, s.GetInt("LOCK_3")); // the batch reads its own writes
                Assert.True(s.HasKey("LOCK_4"));
                throw new InvalidOperationException("half way");
            }));
            Assert.Empty(commits);
            Assert.Equal(1, s.GetInt("LOCK_3"));
            Assert.False(s.HasKey("LOCK_4"));

            // A batch that completes raises Committed once for its three changes, and a deleted
            // key is named even though it never existed.
            s.Batch(() => { s.SetInt("LOCK_3", 2); s.SetInt("LOCK_4", 1); s.DeleteKey("gone"); });
            Assert.Equal(new[] { "LOCK_3", "LOCK_4", "gone" }, Assert.Single(commits).Order());
        }
        using var again = new PreferenceStore(file);
        Assert.Equal(2, again.GetInt("LOCK_3"));
        Assert.Equal(1, again.GetInt("LOCK_4"));
    }

    [Fact]
    public void ABatchTheFileRefusesLeavesTheFileAsItWasAndIsSavedOnceItCanBe()
    {
        using var tw = new TestWorld();
        var file = TempFile();
        var folder = Path.GetDirectoryName(file)!;
        using var s = new PreferenceStore(file);
        s.SetInt("LOCK_3", 1);
        // the shared-memory index stays writable: SQLite maps it, and a frozen mapping kills the process
        var frozen = Directory.GetFiles(folder).Where(f => !f.EndsWith("-shm")).Append(folder).ToArray();
        if (!FileFaults.SetImmutable(true, frozen)) return;
        try
        {
            // Batch does not throw when the file refuses. Memory takes the new values, and
            // SaveProblem and the log carry the failure.
            s.Batch(() => { s.SetInt("LOCK_3", 2); s.SetInt("LOCK_4", 1); s.SetInt("TotalUnlockedLevel", 4); });
            Assert.Equal(2, s.GetInt("LOCK_3"));
            Assert.Equal("the data folder cannot be written", s.SaveProblem);
            Assert.Contains(tw.LogLines, l => l.Contains("progress cannot be saved") && l.Contains(folder));
            // A separate connection shows what is on disk while the store still holds newer
            // values. A half-written batch would read something like "LOCK_3=2,LOCK_4=1" here.
            using var reader = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
            reader.Open();
            using var cmd = reader.CreateCommand();
            cmd.CommandText = "SELECT group_concat(key || '=' || ival) FROM (SELECT * FROM prefs ORDER BY key);";
            Assert.Equal("LOCK_3=1", cmd.ExecuteScalar());
        }
        finally { FileFaults.SetImmutable(false, frozen); }
        // the held-back changes go out with the next write
        s.SetInt("other", 1);
        s.Dispose();
        using var again = new PreferenceStore(file);
        Assert.Equal(2, again.GetInt("LOCK_3"));
        Assert.Equal(4, again.GetInt("TotalUnlockedLevel"));
    }

    [Fact]
    public void ADataFolderRemovedInPlayStopsSavingAndSaysSo()
    {
        using var tw = new TestWorld();
        var file = TempFile();
        using var s = new PreferenceStore(file);
        s.SetInt("a", 1);
        Assert.Null(s.SaveProblem);
        // Removes the folder under an open store; the next write has to notice, keep the value in
        // memory and not recreate the file.
        Directory.Delete(Path.GetDirectoryName(file)!, true);
        s.SetInt("a", 2);
        Assert.Equal("the data folder was moved or removed", s.SaveProblem);
        Assert.False(s.IsPersistent);
        Assert.Equal(2, s.GetInt("a"));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void ADataFolderIsLockedByOneHolderAtATime()
    {
        var folder = Directory.CreateTempSubdirectory("lw-lock").FullName;
        using (var first = DataFolderLock.Take(folder))
        {
            Assert.True(first.Held);
            // A refused Take returns an object instead of throwing; HeldElsewhere tells a lock
            // owned by someone else from a folder where none can be made.
            using var second = DataFolderLock.Take(folder);
            Assert.False(second.Held);
            Assert.True(second.HeldElsewhere);
        }
        using var third = DataFolderLock.Take(folder);
        Assert.True(third.Held);
        // a folder where no lock file can be made is nobody's
        using var none = DataFolderLock.Take(Path.Combine(folder, "missing"));
        Assert.False(none.Held);
        Assert.False(none.HeldElsewhere);
    }

    [Fact]
    public void KeysWithQuotesAreDataNotSql()
    {
        var file = TempFile();
        // Pasted into SQL text, the quote in this key would end the literal and the DROP would
        // run. Getting "x" back under the same key shows that both write and read pass it as a
        // value.
        using (var s = new PreferenceStore(file)) s.SetString("a'); DROP TABLE prefs; --", "x");
        using var again = new PreferenceStore(file);
        Assert.Equal("x", again.GetString("a'); DROP TABLE prefs; --"));
    }

    [Fact]
    public void TheDataFolderFollowsTheCommandLineThenTheEnvironment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/a"), DataFolder.Resolve("/tmp/a"));
        // The variable belongs to the whole process, so the old value is put back whatever
        // happens; setting null removes it again.
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/b");
            Assert.Equal(Path.GetFullPath("/tmp/b"), DataFolder.Resolve(null));
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old); }
    }
}
