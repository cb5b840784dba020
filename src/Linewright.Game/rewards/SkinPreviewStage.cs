using System.Numerics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// A stage with one preview per skin of the catalogue (child i shows skin i), made as skins appear,
/// of which at most one is shown.
/// </summary>
public sealed class SkinPreviewStage : Component
{
    public int shown = -1;

    UiRect Rect => GetComponent<UiRect>();

    /// <summary>Adds the previews of skins the stage does not have yet.</summary>
    public void EnsurePreviews()
    {
        var skins = SkinManager.Instance;
        for (int i = transform.childCount; i < skins.totalSkinCount; i++)
        {
            var preview = SkinPreview.Build(Rect, skins.GetSkinData(i));
            preview.sceneObject.SetActive(false);
        }
    }

    public void Show(int index)
    {
        EnsurePreviews();
        shown = -1;
        for (int i = 0; i < transform.childCount; i++)
        {
            bool on = i == index;
            transform.GetChild(i).sceneObject.SetActive(on);
            if (on) shown = i;
        }
    }

    public void Hide()
    {
        shown = -1;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.SetActive(false);
    }

    public static SkinPreviewStage Build(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Ui.Rect(parent, name).Place(anchor, position, size);
        return rect.sceneObject.AddComponent<SkinPreviewStage>();
    }
}
