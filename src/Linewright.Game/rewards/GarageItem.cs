using System.Globalization;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Rewards;

/// <summary>
/// One level of the garage's strip: its picture, a lock while it is not owned, and a button with its
/// price ("USE" once owned). A tap on the picture previews the level on the home screen; the button
/// buys it with coins or counts a watched advertisement towards it. An advertisement asked for here is
/// credited to the item and level it was asked for, once, whatever the strip shows when it answers.
/// </summary>
public class GarageItem : Component
{
    public const string UseText = "USE", InUseText = "IN USE", NotForSaleText = "-";

    public UiImage backgroundImage, iconImage, btnImage;
    public UiText btnText, levelText;
    public SceneObject lockObj, btnObj, usedObj;
    public int level;
    public PriceDataType type;
    public int price;
    public bool isLocked = true;
    public bool isUsed;
    public bool forSale = true;
    /// <summary>An advertisement asked for by this cell has not answered yet.</summary>
    public bool waitingForAd;

    static PanelGarage Panel => PanelGarage.Instance;
    static RemoteServicesManager Analytics => GameWorld.CurrentServices.TryGet<RemoteServicesManager>();

    public void UpdateData(Sprite sprIcon, bool isLock, bool isUsed, int price, PriceDataType type, int lv, bool forSale = true)
    {
        if (iconImage != null) iconImage.sprite = sprIcon;
        level = lv;
        this.type = type;
        this.price = price;
        this.forSale = forSale;
        if (levelText != null) levelText.text = "Level " + (lv + 1).ToString(CultureInfo.InvariantCulture);
        if (btnText != null) btnText.text = PriceText(Panel?.selectedId ?? 0);
        UpdateState(isLock, isUsed);
    }

    public void UpdateState(bool isLock, bool isUsed)
    {
        isLocked = isLock;
        this.isUsed = isUsed;
        var panel = Panel;
        if (panel != null)
        {
            if (backgroundImage != null) backgroundImage.color = isLock ? panel.bgLock : isUsed ? panel.bgOpen : panel.bgNotInUse;
            if (btnImage != null) btnImage.color = isLock ? (type == PriceDataType.Ads ? panel.btnAds : panel.btnLock) : panel.btnUse;
        }
        lockObj?.SetActive(isLock);
        // the button shows the price while locked and "USE" while owned; the level in use only wears its mark
        btnObj?.SetActive(!isUsed);
        usedObj?.SetActive(isUsed && !isLock);
        if (!isLock && !isUsed && btnText != null) btnText.text = UseText;
        else if (isLock && btnText != null) btnText.text = PriceText(panel?.selectedId ?? 0);
    }

    /// <summary>The price with its inline picture: coins as "&lt;sprite=0&gt; 300", advertisements as "&lt;sprite=1&gt; 1/2".</summary>
    string PriceText(int itemId)
    {
        if (!forSale) return NotForSaleText;
        if (type == PriceDataType.Ads)
            return "<sprite=1> " + PrefInfo.GetGarageAdsWatched(itemId, level).ToString(CultureInfo.InvariantCulture) + "/" + price.ToString(CultureInfo.InvariantCulture);
        return "<sprite=0> " + price.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        var panel = Panel;
        if (panel == null || !panel.isShown) return;
        AudioManager.PlayClickSound();
        var item = GarageController.Instance.GetItemData(panel.selectedId);
        if (item == null) return;
        if (item.isUnlocked(level)) { DoUse(); return; }
        if (!item.ForSale(level)) { Refuse(); return; }
        if (type == PriceDataType.Ads) AskForAd(item.id, level);
        else if (GarageController.Instance.BuyWithCoins(item, level)) DoUnlock();
        else Refuse();
    }

    void Refuse() => btnObj?.transform.PunchPosition(new Vector3(14, 0, 0), 0.35f);

    void AskForAd(int itemId, int lv)
    {
        if (waitingForAd) return;
        waitingForAd = true;
        bool answered = false;
        MasterControl.ShowRewardedAd(ok =>
        {
            // one answer per request: a late second one is ignored
            if (answered) return;
            answered = true;
            waitingForAd = false;
            if (!ok) return;
            var rs = Analytics;
            rs?.LogEvent("Ads_reward");
            rs?.LogEvent("ADS_REWARDED");
            rs?.LogEvent("Ads_reward_Gara_" + itemId.ToString(CultureInfo.InvariantCulture));
            AdViewed(itemId, lv);
        });
    }

    /// <summary>One more advertisement watched for level <paramref name="lv"/> of item <paramref name="itemId"/>; the last one needed buys it.</summary>
    public void AdViewed(int itemId, int lv)
    {
        var item = GarageController.Instance.GetItemData(itemId);
        int n = GarageController.Instance.AdWatched(item, lv, out bool bought);
        var panel = Panel;
        bool stillShown = panel != null && panel.selectedId == itemId && level == lv;
        if (bought)
        {
            if (stillShown) DoUnlock();
            else Unlocked(itemId, lv);
            return;
        }
        if (stillShown && btnText != null) btnText.text = "<sprite=1> " + n.ToString(CultureInfo.InvariantCulture) + "/" + price.ToString(CultureInfo.InvariantCulture);
    }

    public void DoUnlock()
    {
        var panel = Panel;
        Unlocked(panel?.selectedId ?? 0, level);
        panel?.ShowBuyEffect(this);
        DoUse();
    }

    static void Unlocked(int itemId, int lv)
    {
        Log.Info("GARA_BUY_" + itemId.ToString(CultureInfo.InvariantCulture) + "_" + lv.ToString(CultureInfo.InvariantCulture));
        int maxLevel = LevelManager.Instance?.GetMaxLevelCanPlay(GameMode.DrawBridge) ?? 1;
        Analytics?.LogParam("GARA_BUY", new AnalyticsParam("pLEVEL", maxLevel));
        AudioLightweightManager.Stop_Bus("SFX");
        AudioLightweightManager.Play(GameSounds.Prize);
        PanelHome.Instance?.UpdateItems();
        Panel?.UpdateStatus(Panel.Current);
    }

    public void DoUse()
    {
        var panel = Panel;
        var controller = GarageController.Instance;
        var item = controller.GetItemData(panel?.selectedId ?? 0);
        if (item == null || !item.isUnlocked(level)) return;
        item.selectedLevelUpgrade = level;
        item.SaveData();
        controller.FetchData();
        UpdateState(false, true);
        PanelHome.Instance?.UpdateItems();
        panel?.UpdateStatus(controller.GetItemData(item.id));
    }

    public void DoPreview()
    {
        var panel = Panel;
        if (panel == null || !panel.isShown) return;
        AudioManager.PlayClickSound();
        PanelHome.Instance?.PreviewItem(panel.selectedId, level);
        var item = GarageController.Instance.GetItemData(panel.selectedId);
        if (item != null && item.isUnlocked(level)) DoUse();
    }
}
