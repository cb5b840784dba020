/*
 * Shows one skin in a shop cell and turns a tap into a preview and, for an unlocked skin, a
 * selection. Build makes the scene objects but gives them no skin; SetSkinData supplies it and
 * passes on to UpdateData, which reads the lock and worn state afresh each time. The cell stores
 * neither state: a tap writes the choice to SkinManager and asks the shop to reload.
 */
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Rewards;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>One cell of a shop page: the skin's icon, a lock while it is locked, a mark while it is worn.</summary>
public class ShopSkinItem : Component
{
    public SkinData skinData;
    public UiImage iconImg;
    public SceneObject selectedObj;
    public SceneObject lockedObj;
    bool bound;

    public int id => skinData?.id ?? -1;

    public void SetSkinData(SkinData data)
    {
        skinData = data;
        // SkinPage.Setup calls this again for each new set of skins, so the flag keeps OnClick
        // from being added twice and running twice per tap. It stands before the null check, so a
        // cell that starts out empty is bound as well.
        if (!bound && GetComponent<UiButton>() is { } b) { b.onClick += OnClick; bound = true; }
        // An empty cell keeps its old icon and marks; SkinPage.Setup hides it.
        if (data == null) return;
        if (iconImg != null) iconImg.sprite = SkinPreview.Icon(data);
        UpdateData();
    }

    public void UpdateData()
    {
        if (skinData == null) return;
        iconImg?.sceneObject.SetActive(true);
        var skins = SkinManager.Instance;
        if (skins.IsSkinUnLocked(skinData.id))
        {
            lockedObj?.SetActive(false);
            bool worn = skinData.id == PanelShopSkin.WornSkin;
            selectedObj?.SetActive(worn);
            // Refreshing the cell of the worn skin also brings the large preview back to that
            // skin.
            if (worn) PanelShopSkin.Instance?.ShowSkin3D(skinData.id);
        }
        else
        {
            selectedObj?.SetActive(false);
            lockedObj?.SetActive(true);
        }
    }

    public void OnClick()
    {
        if (skinData == null) return;
        var shop = PanelShopSkin.Instance;
        if (shop == null || shop.isRandomSkin) return;
        // The preview comes before the lock check, so a locked skin can be looked at but not
        // selected.
        ShowSkin();
        AudioManager.PlayClickSound();
        if (!SkinManager.Instance.IsSkinUnLocked(skinData.id)) return;
        // Stored before the reload, so that the redraw comes after the choice is made.
        SkinManager.Instance.SelectSkin(skinData.id);
        shop.ReLoadUI();
    }

    public void ShowSkin() => PanelShopSkin.Instance?.ShowSkin3D(skinData.id);

    /// <summary>Shows the unlocked skin as worn; the store already holds it (see <see cref="PanelShopSkin"/>).</summary>
    public void Open() => PanelShopSkin.Instance?.ReLoadUI();

    public static ShopSkinItem Build(Component parent, string name, Vector2 position, float size)
    {
        var rect = Ui.Rect(parent, name).Place(new Vector2(0.5f), position, new Vector2(size, size));
        var item = rect.sceneObject.AddComponent<ShopSkinItem>();
        Ui.Image(rect, "Shadow", Palette.CardShade, 44, raycast: false).Fill(0, -10, 0, 4);
        // The other images turn raycast off, which leaves the face to take the tap.
        var face = Ui.Image(rect, "Face", Palette.Card, 44);
        var b = rect.sceneObject.AddComponent<UiButton>();
        b.targetGraphic = face;
        Ui.Image(face, "Floor", Palette.Soft, 40, raycast: false).Fill(14, 14, 14, size * 0.45f);
        item.iconImg = Ui.Image(face, "Icon", Color.White, raycast: false).Fill(18, 18, 18, 18);
        item.iconImg.preserveAspect = true;
        var lockShade = Ui.Image(face, "Locked", Color.Hex("#2d3142a8"), 44, raycast: false);
        Ui.Image(lockShade, "Padlock", Color.White, sprite: UiPicture.Named("padlock"), raycast: false)
            .Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f)).preserveAspect = true;
        // the worn mark: a green rim round the cell and a tick in its corner
        var selected = Ui.Rect(rect, "Selected").Fill(-14, -14, -14, -14);
        Ui.Image(selected, "Rim", Palette.Green, sprite: UiPicture.Named("frame"), raycast: false);
        var badge = Ui.Image(selected, "Badge", Palette.Green, 34, raycast: false).Rect(new Vector2(1, 1), new Vector2(8, 8), new Vector2(68, 68));
        Ui.Image(badge, "Check", Color.White, sprite: UiPicture.Named("icon_check"), raycast: false)
            .Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(42, 42)).preserveAspect = true;
        item.selectedObj = selected.sceneObject;
        item.lockedObj = lockShade.sceneObject;
        item.selectedObj.SetActive(false);
        return item;
    }
}
