using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// The garage's catalogue of home decorations and their stored state. The catalogue is checked when the
/// controller is made: a level with a negative price or without a picture is not for sale. A purchase
/// is one write: the coins (or the advertisement count) and the ownership go together.
/// </summary>
public class GarageController : SingleInstance<GarageController>
{
    public const string GARAITEM = PrefInfo.Keys.GaragePrefix, DEFAULTITEM = PrefInfo.Keys.GarageDefaultOwned;

    public List<GarageItemData> listGarageItem = DefaultCatalogue();
    /// <summary>What the last check of the catalogue found, one line each.</summary>
    public readonly List<string> problems = new();
    bool fetched;

    public static readonly IReadOnlyList<string> ItemNames = new[] { "House", "Tree", "Lamp", "Flowers", "Balloon" };
    static readonly IReadOnlyList<string> PictureNames = new[] { "house", "tree", "lamp", "flowers", "balloon" };
    public const int LevelsPerItem = 5;

    /// <summary>Five decorations of five levels; level 0 is free and owned from the start.</summary>
    public static List<GarageItemData> DefaultCatalogue()
    {
        PriceData C(int v) => new(PriceDataType.Coin, v);
        PriceData A(int v) => new(PriceDataType.Ads, v);
        var prices = new[]
        {
            new[] { C(0), C(300), C(800), A(2), C(2500) },
            new[] { C(0), A(1), C(500), C(1200), A(3) },
            new[] { C(0), C(200), A(2), C(900), C(2000) },
            new[] { C(0), C(150), C(400), A(2), C(1500) },
            new[] { C(0), A(1), C(700), A(3), C(3000) },
        };
        var list = new List<GarageItemData>();
        for (int i = 0; i < PictureNames.Count; i++)
        {
            var item = new GarageItemData { id = i, itemName = ItemNames[i], listPrice = prices[i].ToList() };
            for (int lv = 0; lv < LevelsPerItem; lv++) item.listSprite.Add(UiPicture.Named("garage/" + PictureNames[i] + lv));
            list.Add(item);
        }
        return list;
    }

    protected override void Awake()
    {
        base.Awake();
        Validate();
    }

    protected override void Start() => EnsureFetched();

    /// <summary>Checks the catalogue: ids once each, prices not negative, a price and a picture for every level.</summary>
    public void Validate()
    {
        problems.Clear();
        var seen = new HashSet<int>();
        foreach (var item in listGarageItem ?? new List<GarageItemData>())
        {
            if (item == null) { problems.Add("an empty entry"); continue; }
            if (!seen.Add(item.id)) problems.Add($"item {item.id} appears twice; the first counts");
            for (int lv = 1; lv < Math.Max(item.LevelCount, item.listPrice?.Count ?? 0); lv++)
            {
                var price = item.PriceOf(lv);
                if (price == null) problems.Add($"item {item.id} level {lv} has no price");
                else if (price.value < 0) problems.Add($"item {item.id} level {lv} has a negative price {price.value}");
                if (item.GetSprite(lv) == null) problems.Add($"item {item.id} level {lv} has no picture");
            }
        }
        foreach (var p in problems) Log.Error("GARAGE: CATALOGUE: " + p + " (not for sale)");
    }

    void EnsureFetched() { if (!fetched) FetchData(); }

    public void FetchData()
    {
        fetched = true;
        foreach (var item in listGarageItem) item?.Load();
    }

    public void Save() { foreach (var item in listGarageItem) item?.SaveData(); }

    public GarageItemData GetItemData(int id)
    {
        EnsureFetched();
        foreach (var item in listGarageItem) if (item != null && item.id == id) return item;
        return null;
    }

    public Runtime.Rendering.Sprite GetSprite(int id) => GetItemData(id)?.GetSprite();
    public Runtime.Rendering.Sprite GetSprite(int id, int level) => GetItemData(id)?.GetSprite(level);

    public int GetTotalBoughtItemCount()
    {
        EnsureFetched();
        int n = 0;
        var counted = new HashSet<int>();
        foreach (var item in listGarageItem)
            if (item != null && counted.Add(item.id)) n += item.BoughtCount();
        return n;
    }

    /// <summary>Buys a level for coins and puts it in use, in one write; false (nothing taken) when it is not for sale, owned already, or the coins are short.</summary>
    public bool BuyWithCoins(GarageItemData item, int level)
    {
        if (item == null || item.isUnlocked(level) || !item.ForSale(level)) return false;
        var price = item.PriceOf(level);
        if (price.priceType != PriceDataType.Coin || PrefInfo.GetCoin() < price.value) return false;
        Prefs.Batch(() =>
        {
            PrefInfo.SetCoin(-price.value);
            Grant(item, level);
        });
        return true;
    }

    /// <summary>Counts one watched advertisement towards a level; the last one needed buys it in the same write. The new count.</summary>
    public int AdWatched(GarageItemData item, int level, out bool bought)
    {
        bought = false;
        if (item == null || item.isUnlocked(level) || !item.ForSale(level)) return 0;
        var price = item.PriceOf(level);
        int n = 0;
        bool done = false;
        Prefs.Batch(() =>
        {
            n = PrefInfo.AddGarageAdWatched(item.id, level);
            if (n < price.value) return;
            done = true;
            Grant(item, level);
        });
        bought = done;
        return n;
    }

    static void Grant(GarageItemData item, int level)
    {
        item.Own(level);
        item.selectedLevelUpgrade = level;
        item.SaveData();
    }
}
