using System.Globalization;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Flow;

/// <summary>
/// Every record the game keeps in the preference store: the key names (<see cref="Keys"/>) and, for each,
/// its type, default and how it is tested. No other code names a key. Every call reads or writes the
/// store at once; nothing is cached here. Adding operations stop at the ends of the int range instead
/// of wrapping (a spend may still go below zero). Booleans are stored as 1 and 0.
/// </summary>
public static class PrefInfo
{
    /// <summary>The stored key names, exactly as saves hold them; composite keys are built by the functions.</summary>
    public static class Keys
    {
        public const string TotalCoin = "TotalCoin", HintCount = "HintCount", GameOpenCount = "GameOpenCount";
        public const string TotalExtraLife = "TotalExtraLife", Heart = "Heart", UnlimitedHeart = "UnlimitedHeart";
        public const string LastDieTime = "LastDieTime", PlayerName = "PlayerName", CurrentCar = "CurrentCar";
        public static string TotalUnlockedLevel(GameMode mode) => "TotalUnlockedLevel_" + ModeName(mode);
        public static string Lock(int level, GameMode mode) => "LOCK_" + level + "_" + ModeName(mode);
        public static string Stats(int level, GameMode mode) => "Stats_" + level + "_" + ModeName(mode);
        /// <summary>The mode as digits here, so level 12 of the first mode is Hint_12_0.</summary>
        public static string Hint(int level, int mode) => "Hint_" + level + "_" + mode;
        public static string ViewedAd(string item) => item + "AD";

        // first launch and sessions
        public const string FirstLogin = "FirstLogin", FirstSession = "FIRSTSESSION", SessionCount = "Count_Session";
        // the level flow: the review prompt and the random order
        public const string LevelShowRate = Remote.level_show_rate, Rate = "Rate", RandomLevel = "RandomLevel";
        // settings
        public const string SoundOn = "SoundOn", MusicOn = "MusicOn", Vibration = "Vibration", LoadingScreen = "LoadingScreen";
        // screens
        public const string FirstSeeSpin = "FirstSeeSpin", PlayMaxLevel = "PlayMaxLevel", ComingSoon = "ComingSoon";
        // advertisement switches and the connectivity check
        public const string InterSetting = Remote.InterSetting, InterHome = Remote.InterHome;
        public const string CheckInternet = Remote.CHECKINTERNET, CheckInternetLevel = Remote.CHECKINTERNET_LV;
        public const string LogInternet = "LOGINTERNET", LogInternetValue = "LOGINTERNET_VAL";
        // remote tuning values as cached by the remote service
        /// <summary>What the connectivity check may contact: hosts to ping and web addresses, each a list separated by commas or spaces. None ship.</summary>
        public const string ConnectivityHosts = "ConnectivityHosts", ConnectivityUrls = "ConnectivityUrls";
        // written by remote configuration (see Remote): one literal each
        public const string RemoteRewardEndgame = Remote.reward_endgame, RemoteRewardShopskin = Remote.reward_shopskin, RemoteArtRewardEndgame = Remote.art_reward_endgame;
        // the advertisement rules: the start of the interstitial wait, when the player left, the play count
        public const string TimeToShowAds = "TimeToShowAds", TimeQuit = "TimeQuit", CountGameToShowAds = "CountGameToShowAds";
        // skins
        public const string SkinSelected = "SKIN_SELECTED";
        public static string SkinState(int id) => "SKIN_STATE_" + id;
        // the skin shop
        public const string RandomPrice = "RandomPrice", InterShop = Remote.InterShop;
        // the daily gift
        public const string LastTimePlay = "LAST_TIME_PLAY", LastTimeRewarded = "LAST_TIME_REWARDED";
        public const string DidGetRewardDaily = "DID_GET_RW_DAILY", DidGetRewardDailyAds = "DID_GET_RW_DAILY_ADS";
        public const string CountGetReward = "COUNT_GET_RW", AdsGetReward = "ADS_GET_RW";
        /// <summary>The latest day a gift was counted for: a gift comes only on a later day, however the clock moves.</summary>
        public const string DailyLastDay = "DAILY_LAST_DAY";
        /// <summary>The number of a gift shown but not paid yet (-1: none); offered again at the next start.</summary>
        public const string DailyPendingGift = "DAILY_PENDING_GIFT";
        // the lucky wheel
        public const string SpinLastTime = "SPIN_LASTTIME", SpinFree = "SPIN_FREE", SpinAds = "SPIN_ADS", SpinAdsCount = "SPIN_ADS_COUNT";
        public const string SpinSkinGun = "SPIN_SKINGUN", SpinSkinGunId = "SPIN_SKINGUNID", SpinFirstInit = "First Init";
        /// <summary>The cell of a spin whose prize is not paid yet (-1: none); paid at the next start when the game closed meanwhile.</summary>
        public const string SpinPending = "SPIN_PENDING";
        /// <summary>A progress meter's records: its name, then "_VALUE", "_VALUE_EXTRA", "_LEVEL", "_DIDGETFIRST", ...</summary>
        public static string Progress(string meter, string suffix) => meter + suffix;
        // the garage: per item its owned levels ("0,2,1"), the level in use, and the advertisements watched towards a level
        public const string GaragePrefix = "GARAGE_", GarageSelectedPrefix = "GARAGE_SL_", GarageDefaultOwned = "0";
        public static string GarageOwned(int id) => GaragePrefix + id.ToString(CultureInfo.InvariantCulture);
        public static string GarageSelected(int id) => GarageSelectedPrefix + id.ToString(CultureInfo.InvariantCulture);
        /// <summary>The name the watched advertisements of a level are counted under (stored as this name + "AD").</summary>
        public static string GarageAdItem(int id, int level) => GarageOwned(id) + "_" + level.ToString(CultureInfo.InvariantCulture);
    }

    static int Plus(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    static void SetFlag(string key, bool on) => Prefs.SetInt(key, on ? 1 : 0);

    /// <summary>A mode in a key: its member name, or its digits when it names no member.</summary>
    static string ModeName(GameMode mode) => Enum.IsDefined(mode) ? mode.ToString() : ((int)mode).ToString(CultureInfo.InvariantCulture);

    public static int GetCoin() => Prefs.GetInt(Keys.TotalCoin, 0);
    public static void SetCoin(int value) => Prefs.SetInt(Keys.TotalCoin, Plus(GetCoin(), value));

    public static int GetHint() => Prefs.GetInt(Keys.HintCount, 0);
    public static void AddHint(int value) => Prefs.SetInt(Keys.HintCount, Plus(GetHint(), value));

    public static int GetTotalUnlockedLevel(GameMode mode) => Prefs.GetInt(Keys.TotalUnlockedLevel(mode), 1);
    public static void SetTotalUnlockedLevel(int total, GameMode mode) => Prefs.SetInt(Keys.TotalUnlockedLevel(mode), total);

    static string LockKey(int level, GameMode mode) => Keys.Lock(level, mode);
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
        Prefs.GetString(Keys.Stats(level, mode), "0" + (level == 1 ? "1" : "0"));
    public static void SetLevelStats(int level, GameMode mode, int totalStar, bool isUnlocked) =>
        Prefs.SetString(Keys.Stats(level, mode), string.Format(CultureInfo.InvariantCulture, "{0}{1}", totalStar, isUnlocked ? 1 : 0));

    public static bool IsLevelHinted(int level, int mode) => Prefs.GetInt(Keys.Hint(level, mode), 0) == 1;
    public static void SetLevelHinted(int level, int mode) => Prefs.SetInt(Keys.Hint(level, mode), 1);

    public static void OpenGame() => Prefs.SetInt(Keys.GameOpenCount, Plus(GetGameOpenCount(), 1));
    public static int GetGameOpenCount() => Prefs.GetInt(Keys.GameOpenCount, 0);

    public static int ViewAd(string v) { int n = Plus(GetViewedAd(v), 1); Prefs.SetInt(Keys.ViewedAd(v), n); return n; }
    public static int GetViewedAd(string v) => Prefs.GetInt(Keys.ViewedAd(v), 0);

    public static int TotalExtraLife() => Prefs.GetInt(Keys.TotalExtraLife, 5);
    public static void SetTotalExtraLife(int total) => Prefs.SetInt(Keys.TotalExtraLife, total);

    public static int GetHeart()
    {
        bool unlimited = IsUnlimited();
        int capacity = TotalExtraLife();
        if (unlimited) return capacity;
        return Math.Max(0, Prefs.GetInt(Keys.Heart, capacity));
    }
    public static void SetHeart(int c) => Prefs.SetInt(Keys.Heart, c);

    public static bool IsUnlimited() => Prefs.GetInt(Keys.UnlimitedHeart, 0) == 1;
    public static void SetUnlimited(bool active = false) => SetFlag(Keys.UnlimitedHeart, active);

    /// <summary>
    /// How the last death time is written: the invariant culture's short date, a blank and its long time
    /// ("03/01/2025 23:59:07"), which is what saves hold (the game always ran with the invariant culture).
    /// Fixed here, so a machine's culture can never write another calendar or order into the save.
    /// </summary>
    public const string DieTimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The last death time; an absent or unreadable stored text falls back to the game's now.</summary>
    public static DateTime GetLastDieTime()
    {
        var text = Prefs.GetString(Keys.LastDieTime, null);
        if (text == null) return WallClock.LocalNow;
        var inv = CultureInfo.InvariantCulture;
        return DateTime.TryParseExact(text, DieTimeFormat, inv, DateTimeStyles.None, out var t)
            || DateTime.TryParse(text, inv, DateTimeStyles.None, out t) ? t : WallClock.LocalNow;
    }
    public static void SetLastDieTime(DateTime time) =>
        Prefs.SetString(Keys.LastDieTime, time.ToString(DieTimeFormat, CultureInfo.InvariantCulture));

    public static string GetName() => Prefs.GetString(Keys.PlayerName, "You");
    public static void SetName(string name) => Prefs.SetString(Keys.PlayerName, name);

    public static int GetCurrentCar() => Prefs.GetInt(Keys.CurrentCar, 0);

    // ---- first launch and sessions

    /// <summary>Whether the game was ever started on this store (the key exists, whatever its value).</summary>
    public static bool HasFirstLogin() => Prefs.HasKey(Keys.FirstLogin);
    public static void SetFirstLogin() => Prefs.SetInt(Keys.FirstLogin, 1);
    public static bool IsFirstSession() => Prefs.GetInt(Keys.FirstSession, 0) == 1;
    public static void SetFirstSession(bool first) => SetFlag(Keys.FirstSession, first);

    public static int GetSessionCount() => Prefs.GetInt(Keys.SessionCount, 0);
    public static void SetSessionCount(int count) => Prefs.SetInt(Keys.SessionCount, count);

    // ---- the level flow

    /// <summary>The level after whose win the review prompt is offered.</summary>
    public static int GetLevelShowRate() => Prefs.GetInt(Keys.LevelShowRate, 5);
    /// <summary>Whether the review prompt was offered already (any value but 0).</summary>
    public static bool IsRateAsked() => Prefs.GetInt(Keys.Rate, 0) != 0;
    public static void SetRateAsked() => Prefs.SetInt(Keys.Rate, 1);
    /// <summary>Whether the random order may follow a win (1, the default).</summary>
    public static bool IsRandomLevelOn() => Prefs.GetInt(Keys.RandomLevel, 1) == 1;

    // ---- settings (on unless stored as anything but 1)

    public static bool IsSoundOn() => Prefs.GetInt(Keys.SoundOn, 1) == 1;
    public static void SetSoundOn(bool on) => SetFlag(Keys.SoundOn, on);
    public static bool IsMusicOn() => Prefs.GetInt(Keys.MusicOn, 1) == 1;
    public static void SetMusicOn(bool on) => SetFlag(Keys.MusicOn, on);
    public static bool IsVibrationOn() => Prefs.GetInt(Keys.Vibration, 1) == 1;
    public static void SetVibrationOn(bool on) => SetFlag(Keys.Vibration, on);
    /// <summary>1 picks the percentage loading screen; anything else the bar.</summary>
    public static bool IsPercentLoadingScreen() => Prefs.GetInt(Keys.LoadingScreen, 0) == 1;

    // ---- screens

    public static bool HasSeenSpin() => Prefs.HasKey(Keys.FirstSeeSpin);
    public static void SetSeenSpin() => Prefs.SetInt(Keys.FirstSeeSpin, 1);
    /// <summary>Whether the coming-soon message is still to be shown after the last level (1, the default).</summary>
    public static bool IsPlayMaxLevel() => Prefs.GetInt(Keys.PlayMaxLevel, 1) == 1;
    public static void SetPlayMaxLevel(bool pending) => SetFlag(Keys.PlayMaxLevel, pending);
    /// <summary>The coming-soon mark of the message screen: 1 while its OK leads on to the next level.</summary>
    public static int GetComingSoon() => Prefs.GetInt(Keys.ComingSoon, 0);
    public static bool IsComingSoon() => GetComingSoon() == 1;
    public static void SetComingSoon(bool on) => SetFlag(Keys.ComingSoon, on);

    // ---- advertisement switches and the connectivity check

    public static bool IsInterSettingOn() => Prefs.GetInt(Keys.InterSetting, 0) == 1;
    public static bool IsInterHomeOn() => Prefs.GetInt(Keys.InterHome, 0) == 1;
    public static bool IsCheckInternetOn() => Prefs.GetInt(Keys.CheckInternet, 0) == 1;
    public static int GetCheckInternetLevel() => Prefs.GetInt(Keys.CheckInternetLevel, 10);
    public static int GetLogInternetValue() => Prefs.GetInt(Keys.LogInternetValue, 0);
    /// <summary>Records the connectivity check's answer: logged, with 1 when the player was offline.</summary>
    public static void SetInternetLogged(bool offline) => Prefs.Batch(() =>
    {
        Prefs.SetInt(Keys.LogInternetValue, offline ? 1 : 0);
        Prefs.SetInt(Keys.LogInternet, 1);
    });

    // ---- remote tuning values (0 until the remote service caches one)

    public static int GetRemoteRewardEndgame() => Prefs.GetInt(Keys.RemoteRewardEndgame, 0);
    public static int GetRemoteArtRewardEndgame() => Prefs.GetInt(Keys.RemoteArtRewardEndgame, 0);
    public static int GetRemoteRewardShopskin() => Prefs.GetInt(Keys.RemoteRewardShopskin, 0);

    // ---- skins

    public static bool HasSkinState(int id) => Prefs.HasKey(Keys.SkinState(id));
    public static bool IsSkinUnlocked(int id) => Prefs.GetInt(Keys.SkinState(id), 0) == 1;
    public static void UnlockSkin(int id) => Prefs.SetInt(Keys.SkinState(id), 1);
    public static int GetSelectedSkin() => Prefs.GetInt(Keys.SkinSelected, 0);
    public static void SetSelectedSkin(int id) => Prefs.SetInt(Keys.SkinSelected, id);

    // ---- the skin shop

    public const int RandomPriceStart = 1500, RandomPriceStep = 100;
    /// <summary>What the next random unlock costs; a stored price below the first one (a negative one would pay out) reads as the first.</summary>
    public static int GetRandomPrice() => Math.Max(RandomPriceStart, Prefs.GetInt(Keys.RandomPrice, RandomPriceStart));
    public static void SetRandomPrice(int price) => Prefs.SetInt(Keys.RandomPrice, price);
    public static bool IsInterShopOn() => Prefs.GetInt(Keys.InterShop, 0) == 1;

    // ---- progress meters (each under its own name)

    public static float GetProgressFloat(string meter, string suffix) => Prefs.GetFloat(Keys.Progress(meter, suffix), 0f);
    public static void SetProgressFloat(string meter, string suffix, float value) => Prefs.SetFloat(Keys.Progress(meter, suffix), value);
    public static int GetProgressInt(string meter, string suffix, int defaultValue = 0) => Prefs.GetInt(Keys.Progress(meter, suffix), defaultValue);
    public static void SetProgressInt(string meter, string suffix, int value) => Prefs.SetInt(Keys.Progress(meter, suffix), value);
    public static bool HasProgressKey(string meter, string suffix) => Prefs.HasKey(Keys.Progress(meter, suffix));
    public static void DeleteProgressKey(string meter, string suffix) => Prefs.DeleteKey(Keys.Progress(meter, suffix));

    // ---- the daily gift (dates as "ddMMyyyy HHmmss" in the invariant culture, see Rewards.Converter)

    public static string GetLastTimePlay() => Prefs.GetString(Keys.LastTimePlay, "");
    public static void SetLastTimePlay(string text) => Prefs.SetString(Keys.LastTimePlay, text);
    public static string GetLastTimeRewarded() => Prefs.GetString(Keys.LastTimeRewarded, "");
    public static void SetLastTimeRewarded(string text) => Prefs.SetString(Keys.LastTimeRewarded, text);
    public static string GetDailyLastDay() => Prefs.GetString(Keys.DailyLastDay, "");
    public static void SetDailyLastDay(string text) => Prefs.SetString(Keys.DailyLastDay, text);
    public static bool DidGetRewardDaily() => Prefs.GetInt(Keys.DidGetRewardDaily, 0) == 1;
    public static void SetDidGetRewardDaily(bool given) => SetFlag(Keys.DidGetRewardDaily, given);
    public static bool DidGetRewardDailyAds() => Prefs.GetInt(Keys.DidGetRewardDailyAds, 0) == 1;
    public static void SetDidGetRewardDailyAds(bool used) => SetFlag(Keys.DidGetRewardDailyAds, used);
    public static int GetCountGetReward() => Prefs.GetInt(Keys.CountGetReward, 0);
    public static void SetCountGetReward(int count) => Prefs.SetInt(Keys.CountGetReward, count);
    public static int GetAdsGetReward() => Prefs.GetInt(Keys.AdsGetReward, 0);
    public static void SetAdsGetReward(int count) => Prefs.SetInt(Keys.AdsGetReward, count);
    public static int GetDailyPendingGift() => Prefs.GetInt(Keys.DailyPendingGift, -1);
    public static void SetDailyPendingGift(int id) => Prefs.SetInt(Keys.DailyPendingGift, id);

    // ---- the lucky wheel (the last free spin as "ddMMyyyy HHmmss", see Rewards.Converter)

    public static string GetSpinLastTime() => Prefs.GetString(Keys.SpinLastTime, "");
    public static void SetSpinLastTime(string text) => Prefs.SetString(Keys.SpinLastTime, text);
    public static bool IsSpinFree() => Prefs.GetInt(Keys.SpinFree, 1) == 1;
    public static void SetSpinFree(bool available) => SetFlag(Keys.SpinFree, available);
    public static void SetSpinAds(int value) => Prefs.SetInt(Keys.SpinAds, value);
    public static void SetSpinAdsCount(int count) => Prefs.SetInt(Keys.SpinAdsCount, count);
    public static int GetSpinSkinGun() => Prefs.GetInt(Keys.SpinSkinGun, 2);
    public static void SetSpinSkinGun(int value) => Prefs.SetInt(Keys.SpinSkinGun, value);
    public static int GetSpinSkinGunId() => Prefs.GetInt(Keys.SpinSkinGunId, 0);
    public static void SetSpinSkinGunId(int id) => Prefs.SetInt(Keys.SpinSkinGunId, id);
    public static bool HasSpinFirstInit() => Prefs.HasKey(Keys.SpinFirstInit);
    public static void SetSpinFirstInit() => Prefs.SetInt(Keys.SpinFirstInit, 1);
    public static int GetSpinPending() => Prefs.GetInt(Keys.SpinPending, -1);
    public static void SetSpinPending(int cell) => Prefs.SetInt(Keys.SpinPending, cell);

    // ---- the connectivity check's targets (settings or remote configuration; none ship)

    public static string[] GetConnectivityHosts() => SplitList(Prefs.GetString(Keys.ConnectivityHosts, ""));
    public static string[] GetConnectivityUrls() => SplitList(Prefs.GetString(Keys.ConnectivityUrls, ""));
    public static void SetConnectivityHosts(params string[] hosts) => Prefs.SetString(Keys.ConnectivityHosts, string.Join(",", hosts));
    public static void SetConnectivityUrls(params string[] urls) => Prefs.SetString(Keys.ConnectivityUrls, string.Join(",", urls));

    static string[] SplitList(string text) =>
        (text ?? "").Split(new[] { ',', ';', ' ', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // ---- the advertisement rules

    public const string DefaultAdSettingLevel = "2,15,35,60,100", DefaultAdSettingPlay = "2,2,2,2,2", DefaultAdSettingTimeNormal = "120,55,50,48,45";
    public const int DefaultAdSettingTimeReward = 15;

    public static string GetAdSettingLevel() => Prefs.GetString(Remote.AdSetting_level, DefaultAdSettingLevel);
    public static string GetAdSettingPlay() => Prefs.GetString(Remote.AdSetting_play, DefaultAdSettingPlay);
    public static string GetAdSettingTimeNormal() => Prefs.GetString(Remote.AdSetting_time_normal, DefaultAdSettingTimeNormal);
    public static int GetAdSettingTimeReward() => Prefs.GetInt(Remote.AdSetting_time_reward, DefaultAdSettingTimeReward);

    /// <summary>What a missing advertisement date reads as: long enough ago that any wait is over.</summary>
    public static readonly DateTime AdDateMissing = new(1990, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The start of the interstitial wait (UTC); null when the stored text cannot be read.</summary>
    public static DateTime? GetTimeToShowAds() => GetAdDate(Keys.TimeToShowAds);
    public static void SetTimeToShowAds(DateTime utc) => SetAdDate(Keys.TimeToShowAds, utc);
    public static void DeleteTimeToShowAds() => Prefs.DeleteKey(Keys.TimeToShowAds);
    /// <summary>When the player last left the game (UTC); null when the stored text cannot be read.</summary>
    public static DateTime? GetTimeQuit() => GetAdDate(Keys.TimeQuit);
    public static void SetTimeQuit(DateTime utc) => SetAdDate(Keys.TimeQuit, utc);
    public static void SetCountGameToShowAds(int count) => Prefs.SetInt(Keys.CountGameToShowAds, count);

    /// <summary>Advertisement dates are written as ISO 8601 UTC in the invariant culture, whatever the machine's culture.</summary>
    static void SetAdDate(string key, DateTime utc) =>
        Prefs.SetString(key, DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture));

    /// <summary>
    /// Reads an advertisement date: ISO 8601 as written now, else the local date-time text older saves
    /// hold (the current culture's, then the invariant culture's), taken in the game clock's zone.
    /// </summary>
    static DateTime? GetAdDate(string key)
    {
        var text = Prefs.GetString(key, null);
        if (text == null) return AdDateMissing;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
            return t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t)
            && !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)) return null;
        if (t.Kind == DateTimeKind.Utc) return t;
        if (t.Kind == DateTimeKind.Local) return t.ToUniversalTime(); // the text named its offset
        try { return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(t, DateTimeKind.Unspecified), WallClock.Current.LocalTimeZone); }
        catch (ArgumentException) { return DateTime.SpecifyKind(t, DateTimeKind.Utc); } // a local time the zone skips
    }

    // ---- remote configuration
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
        /// <summary>The house advertisement network's settings ("fill=F,load=S,fail=KINDS,watch=..."), as --ads takes them.</summary>
        public const string HouseAds = "HouseAds";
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

    public static string GetHouseAds() => Prefs.GetString(Remote.HouseAds, "");
    public static bool IsVariantEventSent() => Prefs.HasKey(Remote.LOG_AB_18);
    public static void SetVariantEventSent() => Prefs.SetInt(Remote.LOG_AB_18, 1);

    // ---- the garage

    public static string GetGarageOwned(int id) => Prefs.GetString(Keys.GarageOwned(id), Keys.GarageDefaultOwned);
    public static void SetGarageOwned(int id, string levels) => Prefs.SetString(Keys.GarageOwned(id), levels);
    public static int GetGarageSelected(int id) => Prefs.GetInt(Keys.GarageSelected(id), 0);
    public static void SetGarageSelected(int id, int level) => Prefs.SetInt(Keys.GarageSelected(id), level);
    public static int GetGarageAdsWatched(int id, int level) => GetViewedAd(Keys.GarageAdItem(id, level));
    /// <summary>Counts one more advertisement watched towards a level; the new count.</summary>
    public static int AddGarageAdWatched(int id, int level) => ViewAd(Keys.GarageAdItem(id, level));
}
