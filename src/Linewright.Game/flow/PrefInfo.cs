using System.Globalization;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Flow;

/// <summary>
/// The game's core records in the preference store. Every call reads or writes the store at once;
/// nothing is cached here. Adding operations stop at the ends of the int range instead of wrapping
/// (a spend may still go below zero).
/// </summary>
public static class PrefInfo
{
    static int Plus(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A mode in a key: its member name, or its digits when it names no member.</summary>
    static string ModeName(GameMode mode) => Enum.IsDefined(mode) ? mode.ToString() : ((int)mode).ToString(CultureInfo.InvariantCulture);

    public static int GetCoin() => Prefs.GetInt("TotalCoin", 0);
    public static void SetCoin(int value) => Prefs.SetInt("TotalCoin", Plus(GetCoin(), value));

    public static int GetHint() => Prefs.GetInt("HintCount", 0);
    public static void AddHint(int value) => Prefs.SetInt("HintCount", Plus(GetHint(), value));

    public static int GetTotalUnlockedLevel(GameMode mode) => Prefs.GetInt("TotalUnlockedLevel_" + ModeName(mode), 1);
    public static void SetTotalUnlockedLevel(int total, GameMode mode) => Prefs.SetInt("TotalUnlockedLevel_" + ModeName(mode), total);

    static string LockKey(int level, GameMode mode) => "LOCK_" + level + "_" + ModeName(mode);
    public static bool IsLevelOpenned(int level, GameMode mode) => Prefs.GetInt(LockKey(level, mode), 0) > 0;
    public static bool IsLevelPassed(int level, GameMode mode) => Prefs.GetInt(LockKey(level, mode), 0) > 1;
    public static void OpenLevel(int level, GameMode mode) => Prefs.SetInt(LockKey(level, mode), 1);
    public static void PassLevel(int level, GameMode mode) => Prefs.SetInt(LockKey(level, mode), 2);

    /// <summary>
    /// A win's or a skip's bookkeeping as one transaction: the level passed and, with
    /// <paramref name="openNext"/>, the next level opened and counted when it was not open yet.
    /// A hard kill leaves either all of it or none.
    /// </summary>
    public static void RecordLevelPassed(int level, GameMode mode, bool openNext = true) => Prefs.Batch(() =>
    {
        PassLevel(level, mode);
        if (openNext && !IsLevelOpenned(level + 1, mode))
        {
            OpenLevel(level + 1, mode);
            SetTotalUnlockedLevel(GetTotalUnlockedLevel(mode) + 1, mode);
        }
    });

    public static string GetLevelStats(int level, GameMode mode) =>
        Prefs.GetString("Stats_" + level + "_" + ModeName(mode), "0" + (level == 1 ? "1" : "0"));
    public static void SetLevelStats(int level, GameMode mode, int totalStar, bool isUnlocked) =>
        Prefs.SetString("Stats_" + level + "_" + ModeName(mode), string.Format(CultureInfo.InvariantCulture, "{0}{1}", totalStar, isUnlocked ? 1 : 0));

    public static bool IsLevelHinted(int level, int mode) => Prefs.GetInt("Hint_" + level + "_" + mode, 0) == 1;
    public static void SetLevelHinted(int level, int mode) => Prefs.SetInt("Hint_" + level + "_" + mode, 1);

    public static void OpenGame() => Prefs.SetInt("GameOpenCount", Plus(GetGameOpenCount(), 1));
    public static int GetGameOpenCount() => Prefs.GetInt("GameOpenCount", 0);

    public static int ViewAd(string v) { int n = Plus(GetViewedAd(v), 1); Prefs.SetInt(v + "AD", n); return n; }
    public static int GetViewedAd(string v) => Prefs.GetInt(v + "AD", 0);

    public static int TotalExtraLife() => Prefs.GetInt("TotalExtraLife", 5);
    public static void SetTotalExtraLife(int total) => Prefs.SetInt("TotalExtraLife", total);

    public static int GetHeart()
    {
        bool unlimited = IsUnlimited();
        int capacity = TotalExtraLife();
        if (unlimited) return capacity;
        return Math.Max(0, Prefs.GetInt("Heart", capacity));
    }
    public static void SetHeart(int c) => Prefs.SetInt("Heart", c);

    public static bool IsUnlimited() => Prefs.GetInt("UnlimitedHeart", 0) == 1;
    public static void SetUnlimited(bool active = false) => Prefs.SetInt("UnlimitedHeart", active ? 1 : 0);

    /// <summary>The last death time; an unreadable stored text falls back to now.</summary>
    public static DateTime GetLastDieTime()
    {
        var text = Prefs.GetString("LastDieTime", null);
        if (text == null) return DateTime.Now;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t) ? t : DateTime.Now;
    }
    public static void SetLastDieTime(DateTime time) =>
        Prefs.SetString("LastDieTime", time.ToString(CultureInfo.CurrentCulture.DateTimeFormat.ShortDatePattern + " " + CultureInfo.CurrentCulture.DateTimeFormat.LongTimePattern, CultureInfo.CurrentCulture));

    public static string GetName() => Prefs.GetString("PlayerName", "You");
    public static void SetName(string name) => Prefs.SetString("PlayerName", name);

    public static int GetCurrentCar() => Prefs.GetInt("CurrentCar", 0);

    /// <summary>
    /// The keys remote configuration stores its values under. Each consumer reads its key with its own
    /// default; a key stays as the last accepted fetch left it, across launches.
    /// </summary>
    public static class Remote
    {
        public const string AdSetting_time_reward = "AdSetting_time_reward";
        public const string AdSetting_time_normal = "AdSetting_time_normal";
        public const string AdSetting_play = "AdSetting_play";
        public const string AdSetting_level = "AdSetting_level";
        public const string AdSetting_play_gateplay = "AdSetting_play_gateplay";
        public const string AdSetting_time_gateplay = "AdSetting_time_gateplay";
        public const string level_show_rate = "level_show_rate";
        public const string NewGame = "NewGame";
        public const string InterShop = "InterShop";
        public const string InterHome = "InterHome";
        public const string InterSetting = "InterSetting";
        public const string CHECKINTERNET = "CHECKINTERNET";
        public const string CHECKINTERNET_LV = "CHECKINTERNET_LV";
        public const string reward_endgame = "reward_endgame";
        public const string reward_shopskin = "reward_shopskin";
        public const string art_reward_endgame = "art_reward_endgame";
        /// <summary>Written once the variant event has been sent; only its presence counts.</summary>
        public const string LOG_AB_18 = "LOG_AB_18";
    }

    public static int GetRemoteRewardEndGame() => Prefs.GetInt(Remote.reward_endgame, 0);
    public static int GetRemoteRewardShopSkin() => Prefs.GetInt(Remote.reward_shopskin, 0);
    public static int GetRemoteArtRewardEndGame() => Prefs.GetInt(Remote.art_reward_endgame, 0);
    public static bool IsVariantEventSent() => Prefs.HasKey(Remote.LOG_AB_18);
    public static void SetVariantEventSent() => Prefs.SetInt(Remote.LOG_AB_18, 1);
}
