using Linewright.Game.Audio;
using Linewright.Game.Rewards;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>
/// A decoration on the home screen: the garage item's picture at its level in use (or the level the
/// garage previews), glowing at the item's top level. A tap opens the garage on this item; while the
/// garage is open an upgrade badge marks every decoration.
/// </summary>
public class ButtonSelectItemGara_Home : Component
{
    public int id;
    public SceneObject buttonUpgrageObj;
    public SceneObject effectObj;
    public UiImage itemImage;
    public bool useNativeSize;
    Animator animator;
    bool isButtonsActive;
    bool isPreviewing;

    public bool isPreviewingLevel => isPreviewing;

    Animator Anim => animator ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        UpdateImage();
        buttonUpgrageObj?.SetActive(isButtonsActive);
    }

    public void UpdateImage()
    {
        if (isPreviewing)
        {
            isPreviewing = false;
            Anim?.SetTrigger("Click");
        }
        var item = GameWorld.CurrentServices.TryGet<GarageController>()?.GetItemData(id);
        Show(item, item?.selectedLevelUpgrade ?? 0);
    }

    public void PreviewLevel(int level)
    {
        var item = GameWorld.CurrentServices.TryGet<GarageController>()?.GetItemData(id);
        Show(item, level);
        isPreviewing = item != null && level != item.selectedLevelUpgrade;
    }

    void Show(GarageItemData item, int level)
    {
        var sprite = item?.GetSprite(level);
        if (itemImage != null)
        {
            itemImage.sprite = sprite;
            itemImage.sceneObject.SetActive(sprite != null);
            if (useNativeSize && sprite != null) itemImage.SetNativeSize();
        }
        // the glow marks the top level (level 4 of five)
        effectObj?.SetActive(item != null && sprite != null && level == item.TopLevel);
    }

    public void OnClicked()
    {
        AudioManager.PlayClickSound();
        Anim?.SetTrigger("Click");
        var garage = PanelGarage.Instance;
        if (garage == null) return;
        garage.Setup(id);
        if (!isButtonsActive && garage.canActive)
        {
            PanelHome.Instance?.GaraOn();
            garage.Setup();
        }
    }

    public void ActiveButton() { isButtonsActive = true; buttonUpgrageObj?.SetActive(true); }
    public void DeactiveButton() { isButtonsActive = false; buttonUpgrageObj?.SetActive(false); }
}
