/*
 * Guards the names under which progress is stored, since a changed key would silently lose a
 * player's save. One half scans the source under src, line by line, for store calls whose key is
 * written as a literal anywhere but in PrefInfo. The other half opens copies of a saved database
 * and checks that PrefInfo reads the expected values and that the set of keys is fully accounted
 * for. The last test starts a whole game on that save and goes on from it.
 */
using System.Text.RegularExpressions;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests;

public class StoredKeysTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file, so the result
    /// does not depend on the working directory or build configuration. It throws when the root is
    /// passed, because a scan of a wrong folder could find nothing and pass.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Linewright.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The receiver must end in the whole word Prefs or Store, so "session.Store.SetInt(" matches
    /// and "n.GetString(" does not. The match ends just after the opening bracket, which is where
    /// the key begins.
    /// </summary>
    static readonly Regex StoreCall = new(@"\b(?:Prefs|Store)\s*\.\s*(?:GetInt|SetInt|GetFloat|SetFloat|GetString|SetString|HasKey|DeleteKey)\s*\(", RegexOptions.Compiled);

    /// <summary>The store calls on a line whose key (the first argument) is or contains a text literal.</summary>
    static IEnumerable<string> LiteralKeys(string line)
    {
        foreach (Match m in StoreCall.Matches(line))
        {
            // The key runs from the bracket to the first comma or closing bracket at depth 0. In
            // "Prefs.GetInt(Keys.Lock(level, mode), 0)" the comma after "level" is at depth 1 and
            // is passed over, so the key is "Keys.Lock(level, mode)".
            int depth = 0, i = m.Index + m.Length;
            int start = i;
            for (; i < line.Length; i++)
            {
                char ch = line[i];
                if (ch == '(') depth++;
                else if (ch == ')') { if (depth == 0) break; depth--; }
                else if (ch == ',' && depth == 0) break;
            }
            var key = line[start..i];
            // One quotation mark anywhere in the key is enough, which covers plain, interpolated
            // and joined literals alike. A comma inside a literal cuts the key short, but the
            // opening quote is still in it.
            if (key.Contains('"')) yield return m.Value + key;
        }
    }

    /// <summary>
    /// The last three rows guard against false alarms: a key built by a method, a literal that is
    /// only the default value in second place, and a GetString on something that is not the store.
    /// </summary>
    [Theory]
    [InlineData("Prefs.GetInt(\"SoundOn\", 1)", true)]
    [InlineData("Runtime.Storage.Prefs.SetInt( \"x\" + id, 1);", true)]
    [InlineData("Prefs.HasKey($\"SKIN_{id}\")", true)]
    [InlineData("Prefs.SetString(v + \"AD\", n)", true)]
    [InlineData("session.Store.SetInt(\"TotalCoin\", 3)", true)]
    [InlineData("Prefs.GetInt(Keys.Lock(level, mode), 0) > 0", false)]
    [InlineData("Prefs.GetString(PrefInfo.Keys.PlayerName, \"You\")", false)]
    [InlineData("e.TryGetProperty(\"name\", out var n) ? n.GetString() : null", false)]
    public void TheScanFindsALiteralKeyInEveryForm(string line, bool flagged) =>
        Assert.Equal(flagged, LiteralKeys(line).Any());

    [Fact]
    public void NoCodeOutsidePrefInfoNamesAStoredKey()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        // Compared below as plain text with the enumerated paths, so the folder names and their
        // case must match the disk exactly. If PrefInfo moves, this path has to follow.
        var home = Path.Combine(src, "Linewright.Game", "flow", "PrefInfo.cs");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Generated sources under obj are left out along with PrefInfo, the one place where
            // literal keys belong.
            if (file == home || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int n = 0; n < lines.Length; n++)
                foreach (var call in LiteralKeys(lines[n]))
                    found.Add($"{Path.GetRelativePath(src, file)}:{n + 1}: {call}");
        }
        // Findings are gathered over the whole tree first, so one failing run lists every place
        // with its file and line.
        Assert.True(found.Count == 0, "stored keys named outside PrefInfo:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Every key of a save written by the game before its keys moved into PrefInfo
    /// (Fixtures/saved-progress.db: a first launch, then every record set away from its default by the
    /// game's own calls), with what PrefInfo reads from it.
    /// </summary>
    public static TheoryData<string, Func<object>, object> SavedRecords => new()
    {
        { "TotalCoin", () => PrefInfo.GetCoin(), 1234 },
        { "HintCount", () => PrefInfo.GetHint(), 7 },
        { "TotalUnlockedLevel_DrawBridge", () => PrefInfo.GetTotalUnlockedLevel(GameMode.DrawBridge), 12 },
        { "LOCK_11_DrawBridge", () => PrefInfo.IsLevelPassed(11, GameMode.DrawBridge), true },
        { "LOCK_12_DrawBridge", () => (PrefInfo.IsLevelOpenned(12, GameMode.DrawBridge), PrefInfo.IsLevelPassed(12, GameMode.DrawBridge)), (true, false) },
        { "LOCK_3_CommingSoon", () => PrefInfo.IsLevelOpenned(3, GameMode.CommingSoon), true },
        { "Stats_5_DrawBridge", () => PrefInfo.GetLevelStats(5, GameMode.DrawBridge), "31" },
        { "Stats_6_DrawBridge", () => PrefInfo.GetLevelStats(6, GameMode.DrawBridge), "00" },
        { "Hint_12_0", () => PrefInfo.IsLevelHinted(12, 0), true },
        { "GameOpenCount", () => PrefInfo.GetGameOpenCount(), 2 },
        { "garageAD", () => PrefInfo.GetViewedAd("garage"), 3 },
        { "TotalExtraLife", () => PrefInfo.TotalExtraLife(), 8 },
        { "Heart", () => PrefInfo.GetHeart(), 4 },
        { "UnlimitedHeart", () => PrefInfo.IsUnlimited(), false },
        { "LastDieTime", () => PrefInfo.GetLastDieTime(), new DateTime(2025, 3, 1, 23, 59, 7) },
        { "PlayerName", () => PrefInfo.GetName(), "Ada" },
        { "CurrentCar", () => PrefInfo.GetCurrentCar(), 2 },
        { "FirstLogin", () => PrefInfo.HasFirstLogin(), true },
        { "FIRSTSESSION", () => PrefInfo.IsFirstSession(), true },
        { "Count_Session", () => PrefInfo.GetSessionCount(), 11 },
        { "level_show_rate", () => PrefInfo.GetLevelShowRate(), 3 },
        { "Rate", () => PrefInfo.IsRateAsked(), true },
        { "RandomLevel", () => PrefInfo.IsRandomLevelOn(), false },
        { "SoundOn", () => PrefInfo.IsSoundOn(), false },
        { "MusicOn", () => PrefInfo.IsMusicOn(), false },
        { "Vibration", () => PrefInfo.IsVibrationOn(), false },
        { "LoadingScreen", () => PrefInfo.IsPercentLoadingScreen(), true },
        { "FirstSeeSpin", () => PrefInfo.HasSeenSpin(), true },
        { "PlayMaxLevel", () => PrefInfo.IsPlayMaxLevel(), false },
        { "ComingSoon", () => PrefInfo.IsComingSoon(), true },
        { "InterSetting", () => PrefInfo.IsInterSettingOn(), true },
        { "InterHome", () => PrefInfo.IsInterHomeOn(), true },
        { "CHECKINTERNET", () => PrefInfo.IsCheckInternetOn(), true },
        { "CHECKINTERNET_LV", () => PrefInfo.GetCheckInternetLevel(), 4 },
        { "LOGINTERNET_VAL", () => PrefInfo.GetLogInternetValue(), 1 },
        { "SKIN_STATE_3", () => PrefInfo.IsSkinUnlocked(3), true },
        { "SKIN_SELECTED", () => PrefInfo.GetSelectedSkin(), 3 },
    };

    // read, not tested on their own: level passes 1-10 (as level 11), skin 0 and the connectivity log mark
    static readonly string[] AlsoInTheSave =
        Enumerable.Range(1, 10).Select(l => $"LOCK_{l}_DrawBridge").Append("SKIN_STATE_0").Append("LOGINTERNET").ToArray();

    // the old build read its remote variants under keys nothing ever wrote; they now come from the keys
    // remote configuration writes ("reward_endgame", ...), so these rows of an old save are left unread
    static readonly string[] NoLongerRead = { "remote_reward_endgame", "remote_art_reward_endgame", "remote_reward_variant" };

    /// <summary>
    /// Works on a copy so that no test can alter the fixture. The file takes the name a game opens
    /// in its data folder, which the last test relies on. File.Copy throws if the target exists, so
    /// each folder can take the save once.
    /// </summary>
    static string CopyOfTheSave(string folder)
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "saved-progress.db");
        var file = Path.Combine(folder, "progress.db");
        File.Copy(fixture, file);
        return file;
    }

    /// <summary>The save opened alone, in a bare world of its own: nothing of a starting game writes to it.</summary>
    static (GameWorld, PreferenceStore) OpenSave(string folder)
    {
        // The store is registered before the world becomes current, because PrefInfo's calls take
        // no world and must find this store when they run. The caller owns both results and
        // disposes the world before the store.
        var store = new PreferenceStore(CopyOfTheSave(folder));
        var world = new GameWorld();
        world.Services.Set(store);
        world.MakeCurrent();
        return (world, store);
    }

    [Theory]
    [MemberData(nameof(SavedRecords))]
    public void ASaveFromBeforeReadsEveryValueUnchanged(string key, Func<object> read, object expected)
    {
        using var dir = new TestGame.DataFolder();
        var (world, store) = OpenSave(dir.Path);
        try
        {
            Assert.True(store.IsPersistent);
            // Checked before the value is read, since a getter may answer with its default when
            // the key is gone. A row expecting false, such as UnlimitedHeart, could otherwise pass
            // without any stored record.
            Assert.True(store.HasKey(key), $"the save has no {key}");
            // The rows carry delegates and not values, so PrefInfo is first called here, when the
            // save's world is current.
            Assert.Equal(expected, read());
        }
        finally { world.Dispose(); store.Dispose(); }
    }

    [Fact]
    public void EveryKeyOfTheSaveIsOneTheGameStillReads()
    {
        using var dir = new TestGame.DataFolder();
        var (world, store) = OpenSave(dir.Path);
        try
        {
            // The three lists together must equal the store's keys exactly. A key of the save that
            // no list names fails, and so does a listed key that the save lacks; a new fixture
            // therefore needs its keys entered in one of them.
            var known = SavedRecords.Select(row => (string)row[0]).Concat(AlsoInTheSave).Concat(NoLongerRead).ToHashSet();
            Assert.Equal(known.Order(), store.Keys.Order());
        }
        finally { world.Dispose(); store.Dispose(); }
    }

    [Fact]
    public void AGameStartedOnASaveFromBeforePlaysOnWhereItWas()
    {
        using var dir = new TestGame.DataFolder();
        CopyOfTheSave(dir.Path);
        // Unlike the tests above, this runs the full start of a game on the save, including
        // whatever the start itself writes.
        using var g = new TestGame(dir.Path);
        // a second launch: the first-session mark goes down, the progress stays
        Assert.False(PrefInfo.IsFirstSession());
        Assert.Equal(1234, PrefInfo.GetCoin());
        Assert.Equal(3, SkinManager.Instance.GetSelectedSkinData().id);
        // Agrees with the 12 stored under TotalUnlockedLevel_DrawBridge.
        Assert.Equal(12, g.Levels.GetMaxLevelCanPlay(GameMode.DrawBridge));

        // the settings stored as off show as off, and a press turns one on under its old key
        g.WaitForHome();
        Assert.True(g.Click("BtnSetting"));
        Assert.True(PanelSetting.Instance.soundOff.activeSelfFlag);
        Assert.True(PanelSetting.Instance.musicOff.activeSelfFlag);
        Assert.True(PanelSetting.Instance.vibrateOff.activeSelfFlag);
        Assert.True(g.Click("BtnSound"));
        // The save holds sound as off, so a 1 here can only come from the press. Reading the key
        // by its literal name, not through PrefInfo, shows that the old record itself was updated.
        Assert.Equal(1, Prefs.GetInt("SoundOn", -1));
    }
}
