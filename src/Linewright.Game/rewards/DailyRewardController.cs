using System.Collections;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Rewards;

/// <summary>
/// The daily gift: a cycle of gifts, one per calendar day of the game's wall clock, shown after the first
/// next-level press of a run. A day counts only when it is later than the latest day already counted, so
/// setting the clock back and forward again gives nothing twice. A gift shown but not paid stays stored
/// and is offered again.
/// </summary>
public class DailyRewardController : SingleInstance<DailyRewardController>
{
    /// <summary>Raised by each NextLevel in this run of the app.</summary>
    public static int count { get => Run.count; set => Run.count = value; }
    /// <summary>Automated runs keep the gift from opening.</summary>
    public static bool suppressed { get => Run.suppressed; set => Run.suppressed = value; }
    sealed class RunState { public int count; public bool suppressed; }
    static RunState Run => GameWorld.CurrentServices.GetOrAdd<RunState>();

    /// <summary>The gifts of the cycle, day 0 first; gift n of the player's life is entry n mod the list's length.</summary>
    public List<RewardData> listRewardData = DefaultGifts();

    Routine opening;

    public static List<RewardData> DefaultGifts() => new()
    {
        new(RewardType.COIN, 50), new(RewardType.HINT, 1), new(RewardType.COIN, 100), new(RewardType.HINT, 2),
        new(RewardType.COIN, 150), new(RewardType.HINT, 3), new(RewardType.COIN, 300),
    };

    protected override void Start()
    {
        CheckDatePlay();
        count = 0;
    }

    /// <summary>At every start: a later calendar day than any counted before clears the day's flags.</summary>
    public void CheckDatePlay()
    {
        var now = WallClock.LocalNow;
        var counted = LastDayCounted();
        bool newDay = now.Date > counted;
        Prefs.Batch(() =>
        {
            PrefInfo.SetLastTimePlay(Converter.DateToString(now));
            PrefInfo.SetDailyLastDay(Converter.DateToString(newDay ? now.Date : counted));
            if (!newDay) return;
            PrefInfo.SetDidGetRewardDailyAds(false);
            PrefInfo.SetDidGetRewardDaily(false);
        });
        if (newDay) Log.Info("DAILY: NEW DAY " + Converter.DateToString(now.Date));
    }

    /// <summary>The latest day counted; saves from before the mark was kept count the day of their last start.</summary>
    static DateTime LastDayCounted()
    {
        var mark = PrefInfo.GetDailyLastDay();
        var day = Converter.StringToDate(mark.Length > 0 ? mark : PrefInfo.GetLastTimePlay()).Date;
        return day;
    }

    public virtual void CheckForDailyReward()
    {
        if (suppressed) return;
        Log.Info("DAILY: CHECK");
        if (opening != null || GiftDailyPopUp.Instance?.isShown == true) return;
        int pending = PrefInfo.GetDailyPendingGift();
        if (pending >= 0)
        {
            Log.Info("DAILY: OFFERED AGAIN " + pending);
            opening = StartRoutine(Open(pending));
            return;
        }
        if (CanGetReward()) ShowReward(GetRewardedCount());
    }

    public void ShowReward(int id)
    {
        Log.Info("Click reward " + id);
        if (!CanGetReward() || GetRewardedCount() != id) return;
        // counted as given the moment it is shown; the pending number keeps it until it is paid
        Prefs.Batch(() =>
        {
            GetReward();
            PrefInfo.SetDailyPendingGift(id);
        });
        Log.Info("DAILY_REWARD_" + id.ToString("00"));
        opening = StartRoutine(Open(id));
    }

    IEnumerator Open(int id)
    {
        yield return WaitForEndOfFrame.Instance;
        // never over the review dialog; it comes first when both are due
        yield return new WaitUntil(() => !GameReviewController.isShowRate && PanelReview.Instance?.isShown != true);
        opening = null;
        var gift = GiftOf(id);
        var popup = GiftDailyPopUp.Instance;
        if (gift == null || popup == null) { Log.Warning("DAILY: nothing to show for gift " + id); yield break; }
        popup.SetUp(gift, id);
    }

    /// <summary>The gift for a number: the cycle repeats whatever its length; no list, no gift.</summary>
    public RewardData GiftOf(int id)
    {
        int n = listRewardData?.Count ?? 0;
        if (n == 0) return null;
        return listRewardData[(int)(((long)id % n + n) % n)];
    }

    public static bool CanGetReward() => !DidGetReward();
    public static bool DidGetReward() => PrefInfo.DidGetRewardDaily();
    public static void ResetDidGetReward() => PrefInfo.SetDidGetRewardDaily(false);

    public static void GetReward() => Prefs.Batch(() =>
    {
        PrefInfo.SetDidGetRewardDaily(true);
        PrefInfo.SetAdsGetReward(0);
        PrefInfo.SetCountGetReward(GetRewardedCount() + 1);
    });

    /// <summary>The number of gifts given; a damaged negative count starts the cycle again.</summary>
    public static int GetRewardedCount() => Math.Max(0, PrefInfo.GetCountGetReward());

    public static void SetLastTimePlay() => PrefInfo.SetLastTimePlay(Converter.DateToString(WallClock.LocalNow));
    public static string GetLastTimePlay() => PrefInfo.GetLastTimePlay();
    public static string GetLastTimeReward() => PrefInfo.GetLastTimeRewarded();

    public static void FirstInit() => Prefs.Batch(() =>
    {
        PrefInfo.SetCountGetReward(0);
        PrefInfo.SetDidGetRewardDaily(false);
        PrefInfo.SetDidGetRewardDailyAds(false);
        PrefInfo.SetAdsGetReward(0);
        PrefInfo.SetLastTimeRewarded(Converter.DateToString(WallClock.LocalNow.AddDays(-1)));
        SetLastTimePlay();
    });

    public static bool IsGetRewardToday() => Converter.StringToDate(GetLastTimeReward()).Date == WallClock.LocalNow.Date;

    public static bool CanViewAds() => !PrefInfo.DidGetRewardDailyAds();

    public static bool ViewAds()
    {
        int n = PrefInfo.GetAdsGetReward() + 1;
        PrefInfo.SetAdsGetReward(n);
        if (n < 1) return false;
        PrefInfo.SetDidGetRewardDailyAds(true);
        return true;
    }

    public static string GetAdsText() => PrefInfo.GetAdsGetReward() + "/2";

    /// <summary>Seconds to the next local midnight: 86400 at 00:00:00, 1 at 23:59:59.</summary>
    public static float GetTimeLeft()
    {
        var now = WallClock.LocalNow;
        return (23 - now.Hour) * 3600 + (59 - now.Minute) * 60 + (60 - now.Second);
    }

    public string dayToString(int day) => day + 1 <= 9 ? "0" + (day + 1) : (day + 1).ToString();
}
