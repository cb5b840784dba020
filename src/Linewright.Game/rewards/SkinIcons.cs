using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Rewards;

/// <summary>
/// The skin icons of one game: each skin's car template rendered once into a picture (a three-quarter
/// view on a transparent background) and handed out as a <see cref="Sprite"/> for UI images. Icons are
/// made once per skin and kept by the game; the window renders each the first time it is drawn, the
/// headless display never draws them. Also finds a skin's car template for a <c>UiModelView</c>.
/// </summary>
public sealed class SkinIcons
{
    /// <summary>Icon pictures are this many pixels square.</summary>
    public const int IconSize = 200;
    /// <summary>Front to the right and a little towards the viewer, seen from slightly above.</summary>
    public static readonly ModelCamera IconView = new(yaw: 32f, pitch: 16f, distance: 0.8f);

    readonly Dictionary<int, Sprite> icons = new();
    GameWorld world;

    /// <summary>The icons of <paramref name="world"/>'s game.</summary>
    public static SkinIcons Of(GameWorld world)
    {
        var s = world.Services.GetOrAdd<SkinIcons>();
        s.world ??= world;
        return s;
    }

    /// <summary>How many icons were made (one per skin asked for, however often).</summary>
    public int IconsMade { get; private set; }

    /// <summary>The icon of a skin; a skin without a car template gets an empty picture that draws nothing.</summary>
    public Sprite Icon(int skinId)
    {
        if (icons.TryGetValue(skinId, out var sprite)) return sprite;
        var template = Template(skinId);
        sprite = template == null ? new Sprite() : new Sprite(new ModelPicture(ModelSnapshot.Of(template), IconView, IconSize, IconSize));
        icons[skinId] = sprite;
        IconsMade++;
        return sprite;
    }

    /// <summary>The dormant car template of a skin (shared: show it, never change it); null when there is none.</summary>
    public SceneObject Template(int skinId)
    {
        var path = SkinManager.CarTemplatePath(skinId);
        return skinId < 0 || world.Resources.TemplateFile(path) == null ? null : world.Resources.LoadTemplate(path);
    }
}
