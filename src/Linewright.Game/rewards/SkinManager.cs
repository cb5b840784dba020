/*
 * Keeps the list of car skins and answers which are unlocked, which is selected and which could be
 * drawn next. Unlocks and the selection are stored through PrefInfo, while the selection in use
 * and the listeners live in a Selection object among the current game's services. OpenSkin and
 * SelectSkin store first and then notify, so listeners read the new state.
 */
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Rewards;

/// <summary>The skin catalogue: which skins are unlocked and which one the car wears.</summary>
public class SkinManager : Component
{
    public static SkinManager Instance => GameWorld.CurrentServices.Get<SkinManager>();
    /// <summary>The current game's selection and listeners.</summary>
    sealed class Selection { public int currentSkinID; public OnSkinChanged onSkinChanged, onNewSkinOpenned; }
    /// <summary>
    /// Made on first use, so listeners can subscribe before a SkinManager is registered.
    /// </summary>
    static Selection Current => GameWorld.CurrentServices.GetOrAdd<Selection>();
    public static int currentSkinID { get => Current.currentSkinID; set => Current.currentSkinID = value; }
    public static OnSkinChanged onSkinChanged { get => Current.onSkinChanged; set => Current.onSkinChanged = value; }
    public static OnSkinChanged onNewSkinOpenned { get => Current.onNewSkinOpenned; set => Current.onNewSkinOpenned = value; }

    public List<SkinData> listSkinData = new();
    Random random => GameRandom.Of(world);

    public int totalSkinCount => listSkinData.Count;
    public List<SkinData> listSkinData_Public => listSkinData;

    protected override void Awake()
    {
        // A second manager in the same game is refused by TryAdd and removes its object.
        if (!world.Services.TryAdd(this)) Destroy(sceneObject);
        if (!PrefInfo.HasSkinState(0)) PrefInfo.UnlockSkin(0);
    }

    protected override void Start() => CheckSkin();

    protected override void OnDestroy() => world?.Services.Remove(this);

    public SkinData GetSkinData(int index) => index < 0 || index >= totalSkinCount ? null : listSkinData[index];

    /// <summary>The selected skin; a stored selection outside the catalogue falls back to skin 0.</summary>
    public SkinData GetSelectedSkinData()
    {
        var s = GetSkinData(currentSkinID);
        if (s != null) return s;
        Log.Once("skin-fallback", LogLevel.Warning, $"SET SKIN: stored skin {currentSkinID} is not in the catalogue, using skin 0");
        return GetSkinData(0);
    }

    public bool IsSkinUnLocked(int id) => PrefInfo.IsSkinUnlocked(id);

    public int GetTotalSkinUnlockedCount() => listSkinData.Count(s => IsSkinUnLocked(s.id));

    public void OpenSkin(int id)
    {
        PrefInfo.UnlockSkin(id);
        onNewSkinOpenned?.Invoke();
    }

    /// <summary>
    /// Checks the range but not the unlock, so callers open the skin first, as
    /// SkinProgress.GainReward does.
    /// </summary>
    public void SelectSkin(int id)
    {
        if (id < 0 || id >= totalSkinCount)
        {
            Log.Error("SET SKIN: Wrong id " + id);
            return;
        }
        currentSkinID = id;
        PrefInfo.SetSelectedSkin(id);
        onSkinChanged?.Invoke();
    }

    public void CheckSkin()
    {
        // Taken as stored, without a range check; GetSelectedSkinData handles an id outside the
        // catalogue.
        currentSkinID = PrefInfo.GetSelectedSkin();
        onSkinChanged?.Invoke();
    }

    public List<int> GetListIdSkinLock()
    {
        var list = new List<int>();
        for (int i = 0; i < totalSkinCount; i++) if (!IsSkinUnLocked(i)) list.Add(i);
        return list;
    }

    /// <summary>
    /// Gives -1 when nothing is locked. With five skins and 0 and 2 unlocked, the list is 1, 3, 4
    /// and Next(3) picks index 0 to 2.
    /// </summary>
    public int GetRandomSkin()
    {
        var locked = GetListIdSkinLock();
        return locked.Count == 0 ? -1 : locked[random.Next(locked.Count)];
    }
}
