/*
 * Starts real games on data folders that are broken, locked, shared or deleted, and checks what
 * the player is told and what ends up in progress.db. The usual path is to prepare the folder,
 * start a TestGame, compare Store.SaveProblem with the expected reason, let AssertNoticeShownOnce
 * watch the message, then close the game and open another to see what was really saved. PrefInfo
 * and Prefs are static and answer for the game started last, so the order in which games are
 * opened and closed matters. The later tests listen to the store's commits and check that numbers
 * stay within the range of an int.
 */
using System.Diagnostics;
using Linewright.Game.Flow;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Linewright.Game.Tests;

/// <summary>The save as the player meets it: folders that cannot be used, a second game, a win's bookkeeping.</summary>
public class SaveFolderTests
{
    /// <summary>
    /// Sets or clears the immutable flag through the chattr command, which holds back even root,
    /// unlike ordinary permissions. Returns false when the command is missing or refuses, so that
    /// the caller can give up the case.
    /// </summary>
    static bool Chattr(bool on, params string[] paths)
    {
        var existing = paths.Where(p => File.Exists(p) || Directory.Exists(p)).ToArray();
        // An empty list counts as success: the cases that froze nothing still pass through the
        // clean-up call.
        if (existing.Length == 0) return true;
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true };
            psi.ArgumentList.Add(on ? "+i" : "-i");
            foreach (var p in existing) psi.ArgumentList.Add(p);
            using var proc = Process.Start(psi)!;
            proc.WaitForExit();
            return proc.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Expects a game on its way to the home screen with the message not yet closed, and leaves it
    /// on the home screen again. The round through a level matters because coming home is the
    /// moment the message is shown.
    /// </summary>
    static void AssertNoticeShownOnce(TestGame g, string reason)
    {
        g.WaitForHome();
        Assert.True(PanelMessage.Instance.isShown, "the message pops up on the home screen");
        Assert.Equal(SaveProblemNotice.Text(reason), PanelMessage.Instance.tmp_Content.text);
        g.Settle();
        Assert.True(g.Click("BtnClose"));
        g.Settle();
        Assert.False(PanelMessage.Instance.isShown);
        // a level and back home: no second message
        Assert.True(g.Click("BtnStart"));
        g.Settle();
        Assert.True(g.Click("BtnHome"));
        g.WaitForHome();
        g.Settle();
        Assert.False(PanelMessage.Instance.isShown);
    }

    /// <summary>
    /// What stands in the data folder's place: a plain file, a link whose target does not exist, or
    /// a good folder with a save that has been made immutable.
    /// </summary>
    public enum Folder { IsAFile, DanglingLink, ReadOnly }

    [Theory]
    [InlineData(Folder.IsAFile, "the data folder cannot be used")]
    [InlineData(Folder.DanglingLink, "the data folder cannot be used")]
    [InlineData(Folder.ReadOnly, "the data folder cannot be written")]
    public void AnUnusableDataFolderStillGivesAGameThatSaysOnceWhyNothingIsSaved(Folder how, string reason)
    {
        using var root = new TestGame.DataFolder();
        var dir = Path.Combine(root.Path, "data");
        string[] frozen = Array.Empty<string>();
        switch (how)
        {
            case Folder.IsAFile: File.WriteAllText(dir, "a file"); break;
            case Folder.DanglingLink: File.CreateSymbolicLink(dir, Path.Combine(root.Path, "gone")); break;
            case Folder.ReadOnly:
                // SetCoin adds to the balance, so a new save ends up with 40.
                using (var first = new TestGame(dir)) PrefInfo.SetCoin(40);
                // Both the files and the folder are frozen: the flag on a file stops changes to
                // its content, the flag on the folder stops entries from being created or removed.
                // The list is kept for lifting the flags later.
                frozen = Directory.GetFiles(dir).Append(dir).ToArray();
                if (!Chattr(true, frozen)) return; // no chattr here: root writes anywhere, nothing to simulate
                break;
        }
        // The flags must come off even when an assertion fails, since a frozen folder cannot be
        // deleted. The game is closed inside this block, so its last writes meet the frozen folder
        // too.
        try
        {
            using var g = new TestGame(dir, options: new MainSceneOptions { automated = true, withStartScene = false });
            Assert.Equal(reason, g.Session.Store.SaveProblem);
            Assert.True(g.LogHas(dir), string.Join("\n", g.LogLines));
            // the progress on disk, where it can be read, and play goes on in memory
            Assert.Equal(how == Folder.ReadOnly ? 40 : 0, PrefInfo.GetCoin());
            // Raises the balance in memory to 45 in the read-only case; the 40 read after the thaw
            // proves that the 5 did not reach the disk.
            PrefInfo.SetCoin(5);
            AssertNoticeShownOnce(g, reason);
        }
        finally { Chattr(false, frozen); }
        if (how == Folder.ReadOnly)
        {
            using var again = new TestGame(dir);
            Assert.Null(again.Session.Store.SaveProblem);
            Assert.Equal(40, PrefInfo.GetCoin());
        }
    }

    [Fact]
    public void ABusySaveIsKeptAndTheGameStartsWithinTheBusyTimeout()
    {
        using var dir = new TestGame.DataFolder();
        using (var first = new TestGame(dir.Path)) PrefInfo.RecordLevelPassed(1, GameMode.DrawBridge);
        var file = Path.Combine(dir.Path, "progress.db");
        // Taken before the lock, to show at the end that not one byte of the save was changed.
        var before = File.ReadAllBytes(file);
        // Without pooling, disposing the connection really closes the file and drops its lock.
        using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                // The update sets a column to itself and is not committed, so it holds the write
                // lock and leaves the data as it was.
                cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET kind = kind;";
                cmd.ExecuteNonQuery();
            }
            // Closed before the locking connection is, so the save stays busy for the whole life
            // of this game.
            using var g = new TestGame(dir.Path);
            Assert.Equal("the save is in use by another program", g.Session.Store.SaveProblem);
            // A busy save is not a damaged one: it must not be set aside under another name.
            Assert.Null(g.Session.Store.QuarantinedFile);
            AssertNoticeShownOnce(g, g.Session.Store.SaveProblem);
        }
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        using var again = new TestGame(dir.Path);
        Assert.True(PrefInfo.IsLevelOpenned(2, GameMode.DrawBridge));
    }

    [Fact]
    public void ASecondGameOnTheSameFolderReadsTheSaveButNeverWritesIt()
    {
        using var dir = new TestGame.DataFolder();
        // Closed by hand in the finally block and not by a using declaration, which would keep it
        // open to the end of the method. The last game would then find the folder taken.
        var first = new TestGame(dir.Path);
        try
        {
            PrefInfo.SetCoin(70);
            using var second = new TestGame(dir.Path);
            Assert.Equal(GameSession.AlreadyRunning, second.Session.Store.SaveProblem);
            Assert.Equal(70, PrefInfo.GetCoin());
            // the second game plays a level to the end; none of it reaches the file
            second.StartLevel(1);
            Assert.True(second.PlayHint());
            second.Seconds(3f);
            // The win counts in the second game's memory, while the game opened afterwards must
            // not know of it.
            Assert.True(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
            Assert.True(second.LogHas(dir.Path));
        }
        finally { first.Dispose(); }
        using var again = new TestGame(dir.Path);
        Assert.Null(again.Session.Store.SaveProblem);
        Assert.Equal(70, PrefInfo.GetCoin());
        Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
    }

    [Fact]
    public void ASecondGameIsToldOnItsHomeScreen()
    {
        using var dir = new TestGame.DataFolder();
        // The lock alone is enough to make the folder look taken; no first game has to run.
        using var first = DataFolderLock.Take(dir.Path);
        using var g = new TestGame(dir.Path);
        AssertNoticeShownOnce(g, GameSession.AlreadyRunning);
    }

    [Fact]
    public void AFolderRemovedDuringPlayIsToldOnTheNextHomeScreen()
    {
        using var root = new TestGame.DataFolder();
        var dir = Path.Combine(root.Path, "data");
        using var g = new TestGame(dir);
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Settle();
        // The folder goes while a level is in play, so the win that follows is the write that runs
        // into the loss.
        Directory.Delete(dir, true);
        Assert.True(g.PlayHint());
        g.Seconds(3f);
        // the win is kept in memory for this run
        Assert.True(PrefInfo.IsLevelOpenned(2, GameMode.DrawBridge));
        // The problem is already known to the store here, but the message waits for the home
        // screen and does not interrupt the level.
        Assert.False(PanelMessage.Instance.isShown);
        Assert.Equal("the data folder was moved or removed", g.Session.Store.SaveProblem);
        Assert.True(g.LogHas(dir));
        g.WaitForEndScreen();
        Assert.True(g.Click("BtnHome"));
        g.WaitForHome();
        Assert.True(PanelMessage.Instance.isShown);
        Assert.Equal(SaveProblemNotice.Text("the data folder was moved or removed"), PanelMessage.Instance.tmp_Content.text);
    }

    [Fact]
    public void AHealthySaveShowsNoMessage()
    {
        using var g = new TestGame();
        g.WaitForHome();
        // Gives a message the time to pop up, so that its absence means something.
        g.Settle();
        Assert.Null(g.Session.Store.SaveProblem);
        Assert.False(PanelMessage.Instance.isShown);
    }

    /// <summary>The keys of each transaction that reached the file while the action ran.</summary>
    static List<string[]> Commits(TestGame g, Action play)
    {
        // Each set of keys is copied as it is reported. The handler is removed even if the action
        // fails, so it does not go on collecting.
        var commits = new List<string[]>();
        void Seen(IReadOnlyCollection<string> keys) => commits.Add(keys.ToArray());
        g.Session.Store.Committed += Seen;
        try { play(); } finally { g.Session.Store.Committed -= Seen; }
        return commits;
    }

    /// <summary>
    /// What passing level 1 must write together: level 1 as passed, level 2 as open, and the count
    /// of unlocked levels. Saved apart, a crash in between could leave a passed level with the next
    /// one still closed.
    /// </summary>
    static readonly string[] PassKeys = { "LOCK_1_DrawBridge", "LOCK_2_DrawBridge", "TotalUnlockedLevel_DrawBridge" };

    [Fact]
    public void AWinIsRecordedInOneTransaction()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var commits = Commits(g, () => { Assert.True(g.PlayHint()); g.Seconds(3f); });
        var pass = Assert.Single(commits, c => c.Contains("LOCK_1_DrawBridge"));
        // The first set is the allowed superset: the commit must hold all three keys and may hold
        // others.
        Assert.Subset(pass.ToHashSet(), PassKeys.ToHashSet());
        // Compares by reference, so any other commit that touches one of the keys fails the test,
        // even one with equal content.
        Assert.DoesNotContain(commits, c => c != pass && c.Intersect(PassKeys).Any());
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge));
    }

    [Fact]
    public void ASkipIsRecordedInOneTransaction()
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, isTest = true });
        // the test switch opens every level; close level 2 again so the skip has to open it
        Prefs.SetInt("LOCK_2_DrawBridge", 0);
        g.WaitForHome();
        g.Click("LevelField");
        g.Type("1");
        g.Click("BtnCustomStart");
        Assert.Equal(1, g.Game.currentLevel);
        var commits = Commits(g, () => Assert.True(g.Click("BtnSkip")));
        Assert.Equal(2, g.Game.currentLevel);
        var pass = Assert.Single(commits, c => c.Contains("LOCK_1_DrawBridge"));
        Assert.Subset(pass.ToHashSet(), PassKeys.ToHashSet());
        // 1 means open but not passed; the skip opens level 2 without winning it.
        Assert.Equal(1, Prefs.GetInt("LOCK_2_DrawBridge", 0));
    }

    /// <summary>
    /// Both calls add to the stored number. MaxValue - 10 + 30 would wrap to a negative balance and
    /// must stop at MaxValue instead; 30 - 50 may well go below zero, to -20.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 30, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(30, -50, -20)]
    public void CoinsAndHintsAddWithoutWrapping(int start, int add, int expected)
    {
        using var g = new TestGame();
        Prefs.SetInt("TotalCoin", start);
        Prefs.SetInt("HintCount", start);
        PrefInfo.SetCoin(add);
        PrefInfo.AddHint(add);
        Assert.Equal(expected, PrefInfo.GetCoin());
        Assert.Equal(expected, PrefInfo.GetHint());
    }

    [Fact]
    public void AHugeStoredBalanceShowsClampedOnTheHomeScreen()
    {
        using var dir = new TestGame.DataFolder();
        // Creates the TotalCoin row, which the UPDATE below needs to find.
        using (var first = new TestGame(dir.Path)) PrefInfo.SetCoin(1);
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir.Path, "progress.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Written by SQL because the number does not fit the int that Prefs.SetInt takes.
            cmd.CommandText = "UPDATE prefs SET ival = 1000000000000 WHERE key = 'TotalCoin';";
            cmd.ExecuteNonQuery();
        }
        using var g = new TestGame(dir.Path);
        g.WaitForHome();
        Assert.Equal(int.MaxValue.ToString(), PanelHome.Instance.tmp_Coin.text);
        PrefInfo.SetCoin(30);
        Assert.Equal(int.MaxValue, PrefInfo.GetCoin());
    }
}
