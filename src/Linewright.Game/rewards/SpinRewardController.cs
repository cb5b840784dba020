using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// The lucky wheel's rules: the eight prizes, the free spin every 24 hours of the game's wall clock,
/// and the weighted choice of a spin's prize. The chosen cell is stored with the spin itself and
/// cleared with its payment, so a prize is paid exactly once even when the game closes mid-spin.
/// </summary>
public class SpinRewardController : SingleInstance<SpinRewardController>
{
    public const int Cells = 8;
    public const int SkinCell = 1;
    public const int SkinCellCoins = 1500;
    public static readonly TimeSpan FreeSpinEvery = TimeSpan.FromHours(24);

    /// <summary>The eight prizes in cell order; entry 1 is the skin cell.</summary>
    public List<RewardData> listRewardData = DefaultPrizes();
    public Sprite coinRandomIcon = UiPicture.Named("coin_pile");

    /// <summary>The cell chosen for the current spin.</summary>
    public int SpinRewardIndex { get; private set; }

    // the last free spin as read from the store, parsed once per stored text
    string lastText;
    DateTime lastTime = DateTime.MinValue;

    public static List<RewardData> DefaultPrizes() => new()
    {
        new(RewardType.COIN, 100, 16) { icon = UiPicture.Named("coin") },
        new(RewardType.SKIN, 1, 4) { icon = UiPicture.Named("car") },
        new(RewardType.HINT, 1, 14) { icon = UiPicture.Named("hint") },
        new(RewardType.COIN, 200, 12) { icon = UiPicture.Named("coin") },
        new(RewardType.HINT, 2, 8) { icon = UiPicture.Named("hint") },
        new(RewardType.COIN, 50, 20) { icon = UiPicture.Named("coin") },
        new(RewardType.HINT, 3, 4) { icon = UiPicture.Named("hint") },
        new(RewardType.COIN, 500, 6) { icon = UiPicture.Named("coin_pile") },
    };

    protected override void Awake()
    {
        base.Awake();
        listRewardData = CheckedPrizes(listRewardData);
    }

    protected override void Start()
    {
        if (!PrefInfo.HasSpinFirstInit())
        {
            Prefs.Batch(() =>
            {
                PrefInfo.SetSpinFirstInit();
                PrefInfo.SetSpinAds(1);
                PrefInfo.SetSpinAdsCount(0);
                PrefInfo.SetSpinFree(true);
                PrefInfo.SetSpinSkinGun(0);
                PrefInfo.SetSpinLastTime(Converter.DateToString(WallClock.LocalNow.AddDays(-1)));
            });
        }
        CheckTime();
        if (world.Services.TryGet<SkinManager>() != null) RandomSkin();
        PayPendingPrize();
    }

    /// <summary>The free spin comes back while the game runs, whatever panel is open.</summary>
    protected override void Update()
    {
        if (!HasFreeSpin() && GetTimeLeft() <= 0) CheckTime();
    }

    /// <summary>
    /// The prize list as the wheel can use it: exactly eight cells with no negative weight; anything
    /// else is refused (named in the log) for the default prizes.
    /// </summary>
    public static List<RewardData> CheckedPrizes(List<RewardData> list)
    {
        string fault = list == null ? "no prize list"
            : list.Count != Cells ? $"{list.Count} prizes instead of {Cells}"
            : list.Any(r => r == null) ? "an empty prize"
            : list.Any(r => r.ratio < 0) ? "a negative weight"
            : null;
        if (fault == null) return list;
        Log.Warning("SPIN: prize list refused (" + fault + "), using the default prizes");
        return DefaultPrizes();
    }

    // ---- the free spin

    public static bool HasFreeSpin() => PrefInfo.IsSpinFree();

    /// <summary>The last free spin; unreadable or absent: long ago.</summary>
    public DateTime GetLastTimeSpin()
    {
        var text = PrefInfo.GetSpinLastTime();
        if (text != lastText)
        {
            lastText = text;
            lastTime = Converter.StringToDate(text);
        }
        return lastTime;
    }

    /// <summary>
    /// Gives the free spin back when 24 hours passed since the last one. A last spin later than now (the
    /// clock was set back) counts from now, so it never holds the free spin back for more than a day.
    /// </summary>
    public void CheckTime()
    {
        var now = WallClock.LocalNow;
        var last = GetLastTimeSpin();
        if (last > now)
        {
            Log.Info("SPIN: last spin " + Converter.DateToString(last) + " is later than now; counting from now");
            PrefInfo.SetSpinLastTime(Converter.DateToString(now));
            return;
        }
        if (HasFreeSpin() || now < last + FreeSpinEvery) return;
        Prefs.Batch(() =>
        {
            ResetReward();
            ResetAds();
        });
        Log.Info("SPIN: FREE SPIN BACK");
    }

    public void UseFreeSpin() => Prefs.Batch(() =>
    {
        PrefInfo.SetSpinLastTime(Converter.DateToString(WallClock.LocalNow));
        PrefInfo.SetSpinFree(false);
    });

    /// <summary>Seconds to the next free spin, at most 24 hours; 0 when it is due.</summary>
    public double GetTimeLeft()
    {
        var now = WallClock.LocalNow;
        var last = GetLastTimeSpin();
        if (last > now) last = now;
        if (last == DateTime.MinValue) return 0;
        double left = (last + FreeSpinEvery - now).TotalSeconds;
        return left > 0 ? left : 0;
    }

    public static void ResetReward() => PrefInfo.SetSpinFree(true);

    public static void ResetAds() => Prefs.Batch(() =>
    {
        PrefInfo.SetSpinAds(1);
        PrefInfo.SetSpinAdsCount(0);
    });

    // ---- the skin cell

    /// <summary>The skin cell pays a skin while one is locked, else 1500 coins.</summary>
    public void CheckRewardData()
    {
        var skins = world.Services.TryGet<SkinManager>();
        if (skins == null) return;
        if (skins.GetListIdSkinLock().Count == 0) SkinCellToCoins();
        else { var e = listRewardData[SkinCell]; e.type = RewardType.SKIN; e.value = 1; e.icon = SkinIcon; }
    }

    public void UpdateRewardData()
    {
        if (PrefInfo.GetSpinSkinGun() != 0) SkinCellToCoins();
        else { var e = listRewardData[SkinCell]; e.type = RewardType.SKIN; e.value = PrefInfo.GetSpinSkinGunId(); e.icon = SkinIcon; }
    }

    static Sprite SkinIcon => UiPicture.Named("car");

    void SkinCellToCoins()
    {
        var e = listRewardData[SkinCell];
        e.type = RewardType.COIN;
        e.value = SkinCellCoins;
        e.icon = coinRandomIcon;
    }

    public void RandomSkin()
    {
        int id = SkinManager.Instance.GetRandomSkin();
        if (id == -1) { CantRandomSkinAndGun(); return; }
        Prefs.Batch(() =>
        {
            PrefInfo.SetSpinSkinGun(0);
            PrefInfo.SetSpinSkinGunId(id);
        });
    }

    public void CantRandomSkinAndGun()
    {
        Log.Info("SPIN: Random skin and gun FAILED! Change to coin: ");
        Prefs.Batch(() =>
        {
            PrefInfo.SetSpinSkinGun(1);
            PrefInfo.SetSpinSkinGunId(SkinCellCoins);
        });
        UpdateRewardData();
    }

    // ---- the prize

    /// <summary>
    /// Chooses the spin's cell by weight: each cell wins with its weight over the total. With no weight
    /// at all the first cell wins. Stored at once, so the prize survives the game closing mid-spin.
    /// </summary>
    public void SetSpinRewardIndex()
    {
        SpinRewardIndex = Choose(listRewardData, GameRandom.Of(world));
        PrefInfo.SetSpinPending(SpinRewardIndex);
    }

    public static int Choose(IReadOnlyList<RewardData> list, Random random)
    {
        long sum = 0;
        if (list != null) foreach (var r in list) sum += Math.Max(0, r.ratio);
        if (sum <= 0) { random.NextDouble(); return 0; }
        long pick = random.NextInt64(sum);
        for (int i = 0; i < list.Count; i++)
        {
            pick -= Math.Max(0, list[i].ratio);
            if (pick < 0) return i;
        }
        return 0;
    }

    /// <summary>The wheel stopped on the chosen cell: the buttons wait, and the gift panel offers the prize a quarter second later.</summary>
    public void OnItemReward()
    {
        var spin = PanelSpin.Instance;
        if (spin != null) spin.isLock = true;
        var data = listRewardData[SpinRewardIndex];
        Log.Info("SPIN: REWARD " + data.type + "-" + data.value);
        spin?.OfferLater(data, SpinRewardIndex);
    }

    public List<RewardData> GetListRewardData() => listRewardData;

    /// <summary>The cell of a spin not paid yet, or -1.</summary>
    public int PendingPrize
    {
        get
        {
            int cell = PrefInfo.GetSpinPending();
            return cell >= 0 && cell < listRewardData.Count ? cell : -1;
        }
    }

    /// <summary>A spin's prize the player never received (the panel or the game closed mid-spin): paid plainly, once.</summary>
    public void PayPendingPrize()
    {
        int cell = PendingPrize;
        if (cell < 0)
        {
            if (PrefInfo.GetSpinPending() != -1) PrefInfo.SetSpinPending(-1);
            return;
        }
        Log.Info("SPIN: PAYING THE PRIZE OF AN UNFINISHED SPIN, CELL " + cell);
        var data = listRewardData[cell];
        if (data.type == RewardType.SKIN) GiveSkin();
        else Pay(data, 1);
    }

    /// <summary>Pays a coin or hint prize <paramref name="times"/> over and ends the pending spin, in one write.</summary>
    public static int Pay(RewardData data, int times)
    {
        int amount = (int)Math.Clamp((long)data.value * times, int.MinValue, int.MaxValue);
        Prefs.Batch(() =>
        {
            if (data.type == RewardType.COIN) PrefInfo.SetCoin(amount);
            else if (data.type == RewardType.HINT) PrefInfo.AddHint(amount);
            PrefInfo.SetSpinPending(-1);
        });
        Log.Info($"SPIN: PAID {data.type} {amount}");
        return amount;
    }

    /// <summary>
    /// The skin prize: a random locked skin (any skin when none is locked) unlocked and worn, the ticket
    /// meter emptied, the pending spin ended, in one write; the last locked skin turns the cell into coins.
    /// </summary>
    public int GiveSkin()
    {
        var skins = SkinManager.Instance;
        var locked = skins.GetListIdSkinLock();
        var random = GameRandom.Of(world);
        int id = locked.Count > 0 ? locked[random.Next(locked.Count)] : random.Next(Math.Max(1, skins.totalSkinCount));
        Prefs.Batch(() =>
        {
            world.Services.TryGet<TicketProgress>()?.GainReward();
            skins.OpenSkin(id);
            skins.SelectSkin(id);
            PrefInfo.SetSpinPending(-1);
        });
        Log.Info("SPIN: PAID SKIN " + id);
        if (locked.Count == 1) CantRandomSkinAndGun();
        return id;
    }
}
