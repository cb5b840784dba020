/*
 * Runs two routines side by side: one starts the scene load and eases the shown value towards its
 * real progress, the other cycles the caption. They share isLoading, which Load sets when it
 * begins and clears once the bar is full, and that ends the caption loop too. Activation is
 * allowed in that same step, so the next scene cannot replace this screen before 100% has been
 * shown.
 */
using System.Collections;
using System.Numerics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.Loading;

/// <summary>
/// The other loading screen: a percentage, a bar and a car that drives along it; the shown progress
/// moves at most <see cref="progressAnimationMultiplier"/> per second, so it takes at least four seconds.
/// </summary>
public class LoadingScene : Component
{
    /// <summary>The loading screen, while it is up.</summary>
    public static LoadingScene Instance => GameWorld.CurrentServices.TryGet<LoadingScene>();

    public UiText loadingText, percentText;
    public UiImage fillImg;
    public UiRect rocketIcon;
    public float loadingImgSizeX = 641f;
    public float progressAnimationMultiplier = 0.25f;
    public float minTime = 1.3f;
    public Func<SceneLoad> startLoad;
    SceneLoad asyncLoad;
    float currentValue, targetValue, timer;
    int percent;
    Vector3 temp;
    bool isLoading;

    public float shownProgress => currentValue;
    public SceneLoad load => asyncLoad;

    public static string toPercent(int percent) => percent <= 9 ? "0" + percent + "%" : percent + "%";

    protected override void Awake() => world.Services.TryAdd(this);
    protected override void OnDestroy() => world?.Services.Remove(this);

    protected override void Start()
    {
        StartRoutine(Load());
        StartRoutine(LoadText());
    }

    IEnumerator Load()
    {
        yield return WaitForEndOfFrame.Instance;
        // LoadText looks at this flag after 0.1 s and ends for good if it is still false.
        isLoading = true;
        asyncLoad = startLoad?.Invoke();
        if (asyncLoad == null) yield break;
        if (rocketIcon != null) temp = rocketIcon.transform.localPosition;
        while (isLoading)
        {
            float dt = world.Time.deltaTime;
            timer += dt;
            // Progress 0.9 counts as loaded while activation is held back, so it is stretched to
            // 1: 0.45 becomes 0.5.
            targetValue = asyncLoad.progress / 0.9f;
            currentValue = MoveTowards(currentValue, targetValue, progressAnimationMultiplier * dt);
            // The cast drops the fraction: 0.079 gives 7, shown as 07%.
            percent = (int)(currentValue * 100f);
            if (percentText != null) percentText.text = toPercent(percent);
            if (fillImg != null) fillImg.fillAmount = currentValue;
            if (rocketIcon != null) rocketIcon.transform.localPosition = new Vector3(loadingImgSizeX * currentValue, temp.Y, temp.Z);
            // At 0.25 per second a full bar already takes four seconds, so the default minTime
            // matters only with a multiplier above about 0.77 (1 / 1.3).
            if (MathF.Abs(currentValue - 1f) < 1e-4f && timer > minTime)
            {
                asyncLoad.allowSceneActivation = true;
                isLoading = false;
            }
            yield return null;
        }
        yield return new WaitForSeconds(0.1f);
        asyncLoad.allowSceneActivation = true;
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so the bar cannot overshoot and
    /// swing around it.
    /// </summary>
    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    IEnumerator LoadText()
    {
        yield return new WaitForSeconds(0.1f);
        string[] captions = { "Loading .", "Loading ..", "Loading ...", "Loading " };
        int i = 0;
        while (isLoading)
        {
            if (loadingText != null) loadingText.text = captions[i++ % captions.Length];
            yield return new WaitForSeconds(0.15f);
        }
    }
}
