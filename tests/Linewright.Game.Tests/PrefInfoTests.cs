/*
 * Pins down how PrefInfo turns game progress into stored keys and values: defaults, key spellings,
 * clamping and what survives a restart. PrefInfo and Prefs are static and take no store, so a test
 * creates its TestGame before it calls them. Several tests write through PrefInfo and read the raw
 * key through Prefs, or the other way round, so a changed key fails even when getter and setter
 * still agree. The restart tests run two games in turn on one DataFolder and dispose the first
 * before the second opens it.
 */
using Linewright.Game.Flow;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests;

public class PrefInfoTests
{
    /// <summary>
    /// The reads are delegates because this table is built before the test body creates its
    /// TestGame; a direct call here would run too early. Level 1 differs from level 2 only in the
    /// second character of its stats, the flag that SetLevelStats writes last.
    /// </summary>
    public static TheoryData<string, Func<object>, object> EmptyStoreDefaults => new()
    {
        { "coins", () => PrefInfo.GetCoin(), 0 },
        { "hints", () => PrefInfo.GetHint(), 0 },
        { "unlocked count", () => PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge), 1 },
        { "stats of level 1", () => PrefInfo.GetLevelStats(1, GameMode.DrawBridge), "01" },
        { "stats of level 2", () => PrefInfo.GetLevelStats(2, GameMode.DrawBridge), "00" },
        { "name", () => PrefInfo.GetName(), "You" },
        { "hearts", () => PrefInfo.GetHeart(), 5 },
        { "life capacity", () => PrefInfo.TotalExtraLife(), 5 },
        { "unlimited", () => PrefInfo.IsUnlimited(), false },
        { "current car", () => PrefInfo.GetCurrentCar(), 0 },
        { "open count", () => PrefInfo.GetGameOpenCount(), 0 },
        { "level 2 open", () => PrefInfo.IsLevelOpenned(2, GameMode.DrawBridge), false },
        { "level 1 hinted", () => PrefInfo.IsLevelHinted(1, 0), false },
    };

    [Theory]
    [MemberData(nameof(EmptyStoreDefaults))]
    public void EmptyStoreGivesDefaultsAndWritesNothingBack(string what, Func<object> read, object expected)
    {
        using var g = new TestGame();
        // A getter that stored its own default would add a key. The comparison is with a snapshot
        // and not with an empty set, so keys that startup itself writes do no harm.
        var keysBefore = g.Session.Store.Keys.ToHashSet();
        Assert.True(Equals(expected, read()), what);
        Assert.Equal(keysBefore, g.Session.Store.Keys.ToHashSet());
    }

    [Fact]
    public void LevelOneIsOpenedOnlyWhenTheLevelManagerStarts()
    {
        // Without the warm-up level 1 is still closed, and the single frame run below opens it. It
        // must come out open but not passed.
        using var g = new TestGame(warmUp: false);
        Assert.False(PrefInfo.IsLevelOpenned(1, GameMode.DrawBridge));
        g.Frames(1);
        Assert.True(PrefInfo.IsLevelOpenned(1, GameMode.DrawBridge));
        Assert.False(PrefInfo.IsLevelPassed(1, GameMode.DrawBridge));
    }

    /// <summary>
    /// A mode without a name goes into the key as its number, so (GameMode)7 gives LOCK_12_7.
    /// </summary>
    [Theory]
    [InlineData(GameMode.DrawBridge, "LOCK_12_DrawBridge")]
    [InlineData(GameMode.CommingSoon, "LOCK_12_CommingSoon")]
    [InlineData((GameMode)7, "LOCK_12_7")]
    public void LockKeyGoesOpenPassedAndBackToOpen(GameMode mode, string key)
    {
        using var g = new TestGame();
        PrefInfo.OpenLevel(12, mode);
        // The lock is one integer per level and mode: 1 for open, 2 for passed. The default of -1
        // makes an absent key fail here.
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(PrefInfo.IsLevelOpenned(12, mode));
        Assert.False(PrefInfo.IsLevelPassed(12, mode));

        PrefInfo.PassLevel(12, mode);
        Assert.Equal(2, Prefs.GetInt(key, -1));
        Assert.True(PrefInfo.IsLevelPassed(12, mode));

        // opening again overwrites the pass
        PrefInfo.OpenLevel(12, mode);
        // Both states share the one integer, so a caller that wants to keep a pass must not call
        // OpenLevel on that level again.
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(PrefInfo.IsLevelOpenned(12, mode));
        Assert.False(PrefInfo.IsLevelPassed(12, mode));
    }

    [Fact]
    public void StatsHintAndUnlockedCountUseTheirKeyForms()
    {
        using var g = new TestGame();
        // Stats are two characters, the number and then the flag as 1 or 0: 3 with true gives
        // "31", 0 with false gives "00".
        PrefInfo.SetLevelStats(5, GameMode.DrawBridge, 3, true);
        Assert.Equal("31", Prefs.GetString("Stats_5_DrawBridge", null));
        PrefInfo.SetLevelStats(6, GameMode.DrawBridge, 0, false);
        Assert.Equal("00", Prefs.GetString("Stats_6_DrawBridge", null));

        // the hint key takes the mode as a number, not a name
        PrefInfo.SetLevelHinted(12, 0);
        Assert.Equal(1, Prefs.GetInt("Hint_12_0", -1));
        Assert.False(Prefs.HasKey("Hint_12_DrawBridge"));
        Assert.True(PrefInfo.IsLevelHinted(12, 0));
        Assert.False(PrefInfo.IsLevelHinted(12, 1));

        PrefInfo.SetTotalUnlockedLevel(9, GameMode.DrawBridge);
        Assert.Equal(9, Prefs.GetInt("TotalUnlockedLevel_DrawBridge", -1));
        // The count is kept per mode: writing 9 for DrawBridge leaves CommingSoon at its default
        // of 1.
        Assert.Equal(1, PrefInfo.GetTotalUnlockedLevel(GameMode.CommingSoon));
    }

    [Fact]
    public void HintFlagCountsOnlyWhenExactlyOne()
    {
        using var g = new TestGame();
        // Written past the setter to show that the getter compares with 1 and does not accept just
        // any nonzero value.
        Prefs.SetInt("Hint_3_0", 2);
        Assert.False(PrefInfo.IsLevelHinted(3, 0));
    }

    [Fact]
    public void SetCoinAddsAndMayGoNegative()
    {
        using var g = new TestGame();
        // SetCoin adds its argument to the balance: 0 + 30 = 30, then 30 - 50 = -20, with no floor
        // at zero. To reach a given balance, pass the difference.
        PrefInfo.SetCoin(30);
        Assert.Equal(30, PrefInfo.GetCoin());
        PrefInfo.SetCoin(-50);
        Assert.Equal(-20, PrefInfo.GetCoin());
        Assert.Equal(-20, Prefs.GetInt("TotalCoin", 0));

        PrefInfo.AddHint(2);
        PrefInfo.AddHint(-3);
        Assert.Equal(-1, PrefInfo.GetHint());
    }

    [Fact]
    public void ViewAdCountsPerItem()
    {
        using var g = new TestGame();
        // ViewAd raises the counter and returns the new count. The key is the item's name followed
        // by AD, so "x" and "y" count apart.
        Assert.Equal(1, PrefInfo.ViewAd("x"));
        Assert.Equal(1, Prefs.GetInt("xAD", 0));
        Assert.Equal(2, PrefInfo.ViewAd("x"));
        Assert.Equal(2, PrefInfo.GetViewedAd("x"));
        Assert.Equal(0, PrefInfo.GetViewedAd("y"));
    }

    /// <summary>
    /// Unlimited is decided first and gives the capacity, whatever is stored: 2 hearts with
    /// capacity 8 read as 8. Otherwise the stored count is used, or the capacity if there is none.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, 5)]  // absent: the capacity
    [InlineData(-3, null, false, 0)]    // clamped up to 0
    [InlineData(3, null, false, 3)]
    [InlineData(-3, null, true, 5)]     // unlimited answers the capacity
    [InlineData(2, 8, true, 8)]
    [InlineData(null, 8, false, 8)]     // absent heart defaults to the changed capacity
    public void GetHeart(int? stored, int? capacity, bool unlimited, int expected)
    {
        using var g = new TestGame();
        // A null row skips the setter, which leaves the key absent; storing 0 would be a different
        // case.
        if (stored is int s) PrefInfo.SetHeart(s);
        if (capacity is int c) PrefInfo.SetTotalExtraLife(c);
        PrefInfo.SetUnlimited(unlimited);
        Assert.Equal(expected, PrefInfo.GetHeart());
    }

    [Fact]
    public void RecordsSurviveAReopenOfTheSameDataFolder()
    {
        using var dir = new TestGame.DataFolder();
        using (var g = new TestGame(dir.Path))
        {
            PrefInfo.SetCoin(70);
            PrefInfo.PassLevel(3, GameMode.DrawBridge);
            PrefInfo.SetLevelStats(3, GameMode.DrawBridge, 2, true);
            PrefInfo.SetName("Ada");
            PrefInfo.SetLevelHinted(4, 0);
        }
        using (var g = new TestGame(dir.Path))
        {
            Assert.True(g.Session.Store.IsPersistent);
            Assert.Equal(70, PrefInfo.GetCoin());
            Assert.True(PrefInfo.IsLevelPassed(3, GameMode.DrawBridge));
            Assert.Equal("21", PrefInfo.GetLevelStats(3, GameMode.DrawBridge));
            Assert.Equal("Ada", PrefInfo.GetName());
            Assert.True(PrefInfo.IsLevelHinted(4, 0));
        }
    }

    [Fact]
    public void DamagedStoreIsKeptAsideAndTheGameStartsFresh()
    {
        using var dir = new TestGame.DataFolder();
        var file = Path.Combine(dir.Path, "progress.db");
        // Repeatable bytes 11, 48, 85 and so on, wrapping at 256 (i = 7 gives 270, kept as 14), so
        // the file set aside can be compared byte for byte.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray();
        File.WriteAllBytes(file, garbage);

        using var g = new TestGame(dir.Path);
        var aside = g.Session.Store.QuarantinedFile;
        Assert.NotNull(aside);
        Assert.NotEqual(Path.GetFullPath(file), Path.GetFullPath(aside));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.True(g.LogHas("damaged store kept as"), string.Join("\n", g.LogLines));
        Assert.True(g.LogHas(aside));

        // a fresh, working store: treated as a first launch, and writes persist
        Assert.True(g.Session.Store.IsPersistent);
        Assert.Equal(1, Prefs.GetInt("FIRSTSESSION", -1));
        PrefInfo.SetCoin(5);
        g.Game.InitStart();
        g.Frames(3);
        Assert.Equal(1, g.Map.level);
        // Closes the store before the folder is opened again. The using disposes g a second time
        // at the end, so TestGame.Dispose must bear being called twice.
        g.Dispose();

        using var again = new TestGame(dir.Path);
        Assert.Null(again.Session.Store.QuarantinedFile);
        Assert.Equal(5, PrefInfo.GetCoin());
    }
    [Fact]
    public void LastDeathTimeRoundTripsToTheSecondAndFallsBackToNow()
    {
        using var g = new TestGame();
        // The saved form stops at whole seconds, so the 535 milliseconds are missing from the
        // value read back.
        var t = new DateTime(2026, 3, 14, 15, 9, 26, 535);
        PrefInfo.SetLastDieTime(t);
        Assert.Equal(t.AddMilliseconds(-535), PrefInfo.GetLastDieTime());

        Prefs.SetString("LastDieTime", "not a time");
        // The fallback lies between two clock readings; the extra second on each side leaves room
        // for a time cut to whole seconds.
        var before = DateTime.Now;
        var got = PrefInfo.GetLastDieTime();
        Assert.InRange(got, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void LastDeathTimeIsWrittenInTheSavesFormWhateverTheCulture()
    {
        using var g = new TestGame();
        var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        // With these patterns a culture-dependent write would give "2025.01.03 11:59 PM": day and
        // month swapped and the seconds lost.
        odd.DateTimeFormat.ShortDatePattern = "yyyy.dd.MM";
        odd.DateTimeFormat.LongTimePattern = "h:mm tt";
        // Restored in the finally block, so a failed assertion does not leave the odd culture to
        // whatever runs next.
        var was = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = odd;
        try
        {
            var t = new DateTime(2025, 3, 1, 23, 59, 7);
            PrefInfo.SetLastDieTime(t);
            Assert.Equal("03/01/2025 23:59:07", Prefs.GetString("LastDieTime", null));
            Assert.Equal(t, PrefInfo.GetLastDieTime());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }
}
