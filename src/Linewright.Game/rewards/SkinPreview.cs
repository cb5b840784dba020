using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// Where a skin is shown: its preview in the shop and the gift panel, and its icon in the shop's cells.
/// The preview is the skin's picture for now; the 3D model view takes its place here.
/// </summary>
public static class SkinPreview
{
    /// <summary>One skin's preview, filling <paramref name="parent"/>.</summary>
    public static UiRect Build(UiRect parent, SkinData skin)
    {
        var img = Ui.Image(parent, "Skin" + skin.id, Color.White, sprite: Icon(skin), raycast: false).Fill(60, 40, 60, 40);
        img.preserveAspect = true;
        return img.RectOf();
    }

    /// <summary>The skin's icon for a cell.</summary>
    public static Sprite Icon(SkinData skin) => skin.skinSprite;
}
