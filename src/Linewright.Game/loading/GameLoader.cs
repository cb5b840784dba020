using System.Collections;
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

    IEnumerator Load()
    {
        yield return new WaitForSeconds(0.1f);
        load = startLoad?.Invoke();
        if (load == null) yield break;
        float timer = 0f;
        SetFill(0f);
        while (load.progress < 0.9f)
        {
            SetFill(load.progress);
            timer += world.Time.deltaTime;
            yield return null;
        }
        float d = MinTime - timer;
        timer = 0f;
        while (timer < d)
        {
            SetFill(0.45f + 0.55f * timer / d);
            timer += world.Time.deltaTime;
            yield return null;
        }
        SetFill(1f);
        yield return new WaitForSeconds(0.3f);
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
