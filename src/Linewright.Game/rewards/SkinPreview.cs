using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// Where a skin is shown: its preview in the shop and the gift panel, and its icon in the shop's cells.
/// The preview is the skin's car model turning in a model view; the icon is rendered from that model.
/// </summary>
public static class SkinPreview
{
    /// <summary>One skin's preview, filling <paramref name="parent"/>.</summary>
    public static UiRect Build(UiRect parent, SkinData skin)
    {
        var rect = Ui.Rect(parent, "Skin" + skin.id).Fill(60, 40, 60, 40);
        var view = rect.sceneObject.AddComponent<UiModelView>();
        view.Show(SkinIcons.Of(parent.world).Template(skin.id), 300f);
        view.degreesPerSecond = 40f;
        return rect;
    }

    /// <summary>The skin's icon for a cell.</summary>
    public static Sprite Icon(SkinData skin) => skin.skinSprite;
}
