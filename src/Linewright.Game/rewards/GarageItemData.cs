using System.Globalization;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Rewards;

public enum PriceDataType { Coin = 0, Ads = 1 }

/// <summary>What one level of a garage item costs: coins, or a number of watched advertisements.</summary>
public sealed class PriceData
{
    public PriceDataType priceType;
    public int value;
    public PriceData() { }
    public PriceData(PriceDataType type, int value) { priceType = type; this.value = value; }
}

/// <summary>
/// One decoration of the home screen with its upgrade levels: level k has its price and its picture at
/// position k. The owned levels and the level in use come from the store; level 0 is always owned and
/// the level in use is always an owned level with a picture.
/// </summary>
public sealed class GarageItemData
{
    public int id;
    /// <summary>The name the garage shows.</summary>
    public string itemName = "";
    public int selectedLevelUpgrade;
    public readonly List<int> levelUpgrade = new() { 0 };
    public List<PriceData> listPrice = new();
    public List<Sprite> listSprite = new();
    /// <summary>A button picture per level; no screen shows it.</summary>
    public List<Sprite> listSpriteButton = new();

    /// <summary>The levels, one per picture.</summary>
    public int LevelCount => listSprite?.Count ?? 0;
    public int TopLevel => LevelCount - 1;

    /// <summary>Reads the owned levels and the level in use; a level in use that is not owned or has no picture is reset to 0 (and stored so), never granted.</summary>
    public void Load()
    {
        UpdateListLevelUpgraded(PrefInfo.GetGarageOwned(id));
        int selected = PrefInfo.GetGarageSelected(id);
        if (!isUnlocked(selected) || GetSprite(selected) == null)
        {
            Log.Warning($"GARAGE: item {id} had level {selected} in use, which is not owned or has no picture; back to level 0");
            selected = 0;
            TryWrite(() => PrefInfo.SetGarageSelected(id, 0));
        }
        selectedLevelUpgrade = selected;
    }

    /// <summary>The owned levels from their stored text: pieces that are not numbers are dropped, each level counts once, level 0 is always owned.</summary>
    public void UpdateListLevelUpgraded(string text)
    {
        levelUpgrade.Clear();
        foreach (var piece in (text ?? "").Split(','))
            if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int lv) && !levelUpgrade.Contains(lv))
                levelUpgrade.Add(lv);
        if (!levelUpgrade.Contains(0)) levelUpgrade.Insert(0, 0);
    }

    /// <summary>Writes the owned levels in their order and the level in use, which is written only when it is owned.</summary>
    public void SaveData() => TryWrite(() => Prefs.Batch(() =>
    {
        PrefInfo.SetGarageOwned(id, string.Join(",", levelUpgrade.Select(l => l.ToString(CultureInfo.InvariantCulture))));
        if (isUnlocked(selectedLevelUpgrade)) PrefInfo.SetGarageSelected(id, selectedLevelUpgrade);
        else Log.Warning($"GARAGE: item {id} level {selectedLevelUpgrade} is not owned; the level in use stays as stored");
    }));

    static void TryWrite(Action write)
    {
        try { write(); }
        catch (Exception e) { Log.Error("GARAGE: could not save: " + e.Message); }
    }

    public bool isUnlocked(int level) => levelUpgrade.Contains(level);

    public void Own(int level) { if (!isUnlocked(level)) levelUpgrade.Add(level); }

    public Sprite GetSprite() => GetSprite(selectedLevelUpgrade);
    public Sprite GetSprite(int lv) => listSprite != null && lv >= 0 && lv < listSprite.Count ? listSprite[lv] : null;

    public PriceData PriceOf(int lv) => listPrice != null && lv >= 0 && lv < listPrice.Count ? listPrice[lv] : null;

    /// <summary>A level can be bought when it has a picture and a price that is not negative.</summary>
    public bool ForSale(int lv) => GetSprite(lv) != null && PriceOf(lv) is { value: >= 0 };

    /// <summary>The owned levels from 1 up to the last picture, each once.</summary>
    public int BoughtCount()
    {
        int n = 0;
        foreach (int lv in levelUpgrade) if (lv >= 1 && lv <= TopLevel) n++;
        return n;
    }
}
