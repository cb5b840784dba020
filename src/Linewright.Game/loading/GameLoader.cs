using System.Collections;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.Loading;

/// <summary>
/// The loading screen with a bar: loads the main scene in the background, shows at least two
/// seconds in all, then lets the main scene replace the start scene.
/// </summary>
public class GameLoader : Component
{
    /// <summary>True once the main scene was allowed to activate (the ad rules wait for it).</summary>
    public static bool isLoadingCompleted { get => GameWorld.CurrentServices.GetOrAdd<Progress>().completed; set => GameWorld.CurrentServices.GetOrAdd<Progress>().completed = value; }
    sealed class Progress { public bool completed; }

    public UiText text;
    public UiImage loadingBar;
    /// <summary>Starts the background load of the main scene, with its activation held back.</summary>
    public Func<SceneLoad> startLoad;
    public SceneLoad load { get; private set; }
    public const float MinTime = 2f;
    static readonly string[] captions = { "LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING..", "LOADING." };

    protected override void Start()
    {
        isLoadingCompleted = false;
        StartRoutine(Load());
        StartRoutine(Interface());
    }

    public void LoadScene() => StartRoutine(Load());

    /// <summary>
    /// Real seconds in a window (slow frames do not stretch the minimum time); game time headless, so runs repeat.
    /// </summary>
    double Now => world.Services.TryGet<HostClock>() is { } clock ? clock.Seconds : world.Time.unscaledTime;

    IEnumerator WaitForTime(double time)
    {
        while (Now < time) yield return null;
    }

    /// <remarks>
    /// Each wait ends at a time counted from the loader's start, not from the frame that ended the wait before,
    /// so frames that come late do not add up: a quick load switches 2.4 s after the start.
    /// </remarks>
    IEnumerator Load()
    {
        double begun = Now;
        yield return WaitForTime(begun + 0.1);
        load = startLoad?.Invoke();
        if (load == null) yield break;
        double start = begun + 0.1;
        SetFill(0f);
        while (load.progress < 0.9f)
        {
            SetFill(load.progress);
            yield return null;
        }
        double ready = Now;
        float d = MinTime - (float)(ready - start);
        double full = ready + Math.Max(0f, d);
        while (Now < full)
        {
            SetFill(0.45f + 0.55f * (float)(Now - ready) / d);
            yield return null;
        }
        SetFill(1f);
        yield return WaitForTime(full + 0.3);
        load.allowSceneActivation = true;
        isLoadingCompleted = true;
    }

    void SetFill(float f) { if (loadingBar != null) loadingBar.fillAmount = f; }

    IEnumerator Interface()
    {
        int i = 0;
        while (isActiveAndEnabled)
        {
            if (text != null) text.text = captions[i++ % captions.Length];
            yield return new WaitForSeconds(0.15f);
        }
    }
}
