/*
 * Decides which gift the skin meter holds and keeps that choice in PrefInfo, so it survives a
 * restart. FetchData loads it and starts ShowGift, which waits for the catalogue and the meter's
 * picture before drawing. Gaining or rejecting the reward, or an unlock reported by SkinManager,
 * leads to UpdateRandomSkin, which draws a locked skin or settles on the coin box.
 */
using System.Collections;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Rewards;

/// <summary>
/// A meter that carries its gift from the start: a locked skin drawn in advance (shown as the bar's
/// picture), or a coin gift box once no skin is left to draw. A gift skin unlocked elsewhere is
/// replaced by a new draw.
/// </summary>
public class SkinProgress : BaseProgressComponent
{
    public const string SkinOrCoin = "_SKINORCOIN", IdSkinOrGun = "_IDSKINORGUN", SkinOrGun = "_SKINORGUN";
    public const int GiftSkin = 0, GiftCoinBox = 2;

    /// <summary>Registered when it starts; absent before and in a scene without one.</summary>
    public static SkinProgress Instance => GameWorld.CurrentServices.TryGet<SkinProgress>();

    public int idSkin;
    public SkinData currentSkinData;
    public Sprite iconGiftBox = new("pictures/giftbox.png");
    Routine giftDisplay;

    /// <summary>
    /// Part of the key for each stored value here, so changing the name loses sight of saved gifts.
    /// </summary>
    public SkinProgress() => ProgressName = "SKIN_PROGRESS";

    protected override void Start()
    {
        base.Start();
        world.Services.TryAdd(this);
        SkinManager.onNewSkinOpenned += OnSkinOpennedCheck;
    }

    protected override void OnDestroy()
    {
        if (world == null) return;
        world.Services.Remove(this);
        // Skipped once the skin manager is no longer registered.
        if (world.Services.Has<SkinManager>()) SkinManager.onNewSkinOpenned -= OnSkinOpennedCheck;
    }

    public override void FetchData()
    {
        base.FetchData();
        idSkin = PrefInfo.GetProgressInt(ProgressName, IdSkinOrGun);
        // A repeated fetch replaces the waiting routine, so two of them cannot both draw a first
        // gift.
        if (giftDisplay != null) StopRoutine(giftDisplay);
        giftDisplay = StartRoutine(ShowGift());
    }

    IEnumerator ShowGift()
    {
        // Each wait lasts up to about a second. Without a catalogue the routine gives up, but
        // without a picture it goes on and still sets the gift.
        for (float waited = 0f; !world.Services.Has<SkinManager>() && waited < 1f; waited += world.Time.deltaTime) yield return WaitForEndOfFrame.Instance;
        for (float waited = 0f; uiComponent == null && waited < 1f; waited += world.Time.deltaTime) yield return WaitForEndOfFrame.Instance;
        giftDisplay = null;
        if (!world.Services.Has<SkinManager>()) yield break;
        if (!PrefInfo.HasProgressKey(ProgressName, SkinOrCoin)) UpdateRandomSkin();
        var skin = IsGetSkin() ? SkinManager.Instance.GetSkinData(idSkin) : null;
        if (skin != null) { currentSkinData = skin; uiComponent?.SetIconSprite(skin.skinSprite); }
        else { currentSkinData = null; uiComponent?.SetIconSprite(iconGiftBox); }
        uiComponent?.SetProgressFill(GetProgress());
    }

    /// <summary>
    /// A missing key counts as a skin, which lets the very first draw pick one.
    /// </summary>
    public bool IsGetSkin() => PrefInfo.GetProgressInt(ProgressName, SkinOrCoin, GiftSkin) == GiftSkin;

    public void UpdateRandomSkin()
    {
        var locked = SkinManager.Instance.GetListIdSkinLock();
        // Once the coin box is stored IsGetSkin is false, so later calls keep the box even if
        // locked skins exist.
        if (IsGetSkin() && locked.Count > 0) RandomSkin(locked);
        else GiftCoin();
    }

    /// <summary>
    /// The list must not be empty: Next(0) returns 0 and the indexing would throw.
    /// </summary>
    void RandomSkin(List<int> locked)
    {
        PrefInfo.SetProgressInt(ProgressName, SkinOrGun, 0);
        idSkin = locked[GameRandom.Of(world).Next(locked.Count)];
        var skin = SkinManager.Instance.GetSkinData(idSkin);
        if (skin == null)
        {
            Log.Error("Skin data random null");
            GiftCoin();
            return;
        }
        PrefInfo.SetProgressInt(ProgressName, IdSkinOrGun, skin.id);
        currentSkinData = skin;
        PrefInfo.SetProgressInt(ProgressName, SkinOrCoin, GiftSkin);
        uiComponent?.SetIconSprite(skin.skinSprite);
        Log.Info("PROGRESS: Random done - Skin " + skin.id);
    }

    void GiftCoin()
    {
        PrefInfo.SetProgressInt(ProgressName, SkinOrCoin, GiftCoinBox);
        currentSkinData = null;
        uiComponent?.SetIconSprite(iconGiftBox);
    }

    void OnSkinOpennedCheck()
    {
        if (!IsGetSkin()) return;
        idSkin = PrefInfo.GetProgressInt(ProgressName, IdSkinOrGun);
        // Unlocking some other skin leaves the gift as it is.
        if (SkinManager.Instance.IsSkinUnLocked(idSkin)) UpdateRandomSkin();
    }

    public override void GainReward()
    {
        base.GainReward();
        // Null means the coin box, or a stored id outside the catalogue; then just the base step
        // runs.
        if (currentSkinData == null) return;
        // unlocking draws the next gift at once (the listener above), so the id is taken first
        int id = currentSkinData.id;
        SkinManager.Instance.OpenSkin(id);
        SkinManager.Instance.SelectSkin(id);
        // Draws once more after the listener's draw. With 3 and 5 locked and 3 gained, both draws
        // give 5; if 3 was the last, both give the box.
        UpdateRandomSkin();
    }

    public override void RewardRejected()
    {
        base.RewardRejected();
        // The rejected skin is still locked, so it can be drawn again.
        UpdateRandomSkin();
    }
}
