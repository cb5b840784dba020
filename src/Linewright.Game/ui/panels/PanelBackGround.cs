using Linewright.Game.Flow;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>The sky behind the level: one picture per ten levels. Pure decoration: never a pointer target.</summary>
public class PanelBackGround : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelBackGround Instance => GameWorld.CurrentServices.TryGet<PanelBackGround>();

    public readonly List<Sprite> listBG = new();
    public UiImage imageBG;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void Awake() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    public override void Show()
    {
        SetUpBG();
        base.Show();
    }

    public virtual void SetUpBG()
    {
        int level = LevelManager.Instance?.currentLevel ?? 0;
        if (level < 10 || imageBG == null) return;
        int i = level / 10;
        if (i < listBG.Count - 1) imageBG.overrideSprite = listBG[i];
    }

    public override void OnBack() { }

    // decoration: on the back stack it would swallow the HUD's back request
    protected override bool registersForBack => false;

    public static PanelBackGround Build(UiCanvas canvas, int skies)
    {
        var p = UiLook.PanelRoot<PanelBackGround>(canvas, "PanelBackGround");
        UiLook.FadeClips(p, 0.2f);
        for (int i = 0; i < skies; i++) p.listBG.Add(UiPicture.Named("sky" + i));
        p.imageBG = Ui.Image(p, "Sky", Color.White, sprite: p.listBG.Count > 0 ? p.listBG[0] : null, raycast: false);
        return p;
    }
}
