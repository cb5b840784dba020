using Linewright.Game.UI;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.Loading;

/// <summary>
/// Keeps the loading picture up across the scene change until the main scene has a screen to show
/// (home, or the HUD of a level started by code), then fades it out; without it the first frames of
/// the main scene would show an empty sky. It goes anyway after <see cref="MaxWait"/>.
/// </summary>
public class LoadingCurtain : Component
{
    public const float FadeTime = 0.25f, MaxWait = 5f;
    public UiRect picture;
    float waited, fade = -1f;

    /// <summary>The main scene is built (its UI manager exists).</summary>
    static bool MainSceneUp => GameWorld.CurrentServices.Has<UIManager>();

    static bool ScreenUp =>
        (PanelHome.Instance is { isShown: true } home && home.GetComponent<UiRect>() is { alpha: >= 0.999f })
        || PanelGame.Instance is { isShown: true };

    /// <summary>
    /// Home fading in under the opaque picture would only keep the player waiting: it is shown whole at
    /// once, and the picture's own fade reveals it.
    /// </summary>
    static void FinishHomeFadeIn()
    {
        if (PanelHome.Instance is not { isShown: true } home) return;
        var anim = home.GetComponent<Animator>();
        if (anim == null || !anim.IsPlaying("Open")) return;
        anim.Stop();
        if (home.GetComponent<UiRect>() is { } rect) rect.alpha = 1f;
    }

    /// <remarks>After the frame's routines, where the UI opens home: the picture gives way in that same frame.</remarks>
    protected override void LateUpdate()
    {
        if (!MainSceneUp) return;
        float dt = world.Time.unscaledDeltaTime;
        if (fade < 0f)
        {
            waited += dt;
            FinishHomeFadeIn();
            if (!ScreenUp && waited < MaxWait) return;
            fade = 0f;
            if (picture != null) picture.interactive = false;
        }
        fade += dt;
        if (picture != null) picture.alpha = MathF.Max(0f, 1f - fade / FadeTime);
        if (fade >= FadeTime) Destroy(sceneObject);
    }
}
