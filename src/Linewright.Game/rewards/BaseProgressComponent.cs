using Linewright.Game.Flow;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Rewards;

/// <summary>
/// A persistent progress meter in percent (0 to 100): first-time wins add the gain of the meter's
/// level, replays add <see cref="gainExtra"/>; emptying it raises its level, up to the last gain.
/// Every gain is stored at once under the meter's <see cref="ProgressName"/>.
/// </summary>
public class BaseProgressComponent : Component
{
    public const string Value = "_VALUE", ValueExtra = "_VALUE_EXTRA", Level = "_LEVEL", DidGetFirst = "_DIDGETFIRST";

    public string ProgressName = "PROGRESS";
    public List<float> listGain = new();
    public float gainExtra = 2f;
    public float deltaProgressAceptable = 0.001f;
    public int currentLevelProgress;

    UIProgressComponent display;
    /// <summary>The meter's display; found by the meter's name when none was given.</summary>
    public UIProgressComponent uiComponent
    {
        get
        {
            if (display == null || !SceneObject.Alive(display.sceneObject))
                display = world?.FindComponents<UIProgressComponent>(true).FirstOrDefault(u => u.progressName == ProgressName);
            return display;
        }
        set => display = value;
    }

    protected override void Start() => FetchData();

    /// <summary>The level pulled into the gains list (a save may hold one beyond it, or a negative one).</summary>
    int StoredLevel => listGain.Count == 0 ? 0 : Math.Clamp(PrefInfo.GetProgressInt(ProgressName, Level), 0, listGain.Count - 1);

    public virtual void FetchData()
    {
        currentLevelProgress = StoredLevel;
        uiComponent?.SetProgressFill(GetProgress());
    }

    /// <summary>A stored value that is not a number (a damaged save) counts as nothing earned.</summary>
    float Stored(string suffix)
    {
        float v = PrefInfo.GetProgressFloat(ProgressName, suffix);
        return float.IsFinite(v) ? v : 0f;
    }

    public float GetProgressValue() => Stored(Value);
    public float GetProgressValueExtra() => Stored(ValueExtra);
    public float GetProgress() => MathF.Min(100f, GetProgressValue() + GetProgressValueExtra());
    public bool IsProgressComplete() => GetProgress() >= 100f - deltaProgressAceptable;

    /// <summary>What one first-time win adds now; no gains at all add nothing.</summary>
    public float GetProgressGain()
    {
        FetchData();
        return listGain.Count == 0 ? 0f : listGain[currentLevelProgress];
    }

    public virtual void OnProgressGain()
    {
        float g = listGain.Count == 0 ? 0f : listGain[Math.Clamp(currentLevelProgress, 0, listGain.Count - 1)];
        PrefInfo.SetProgressFloat(ProgressName, Value, MathF.Max(GetProgressValue(), 0f) + g);
    }

    public virtual void OnProgressGainAgain() =>
        PrefInfo.SetProgressFloat(ProgressName, ValueExtra, MathF.Max(GetProgressValueExtra(), 0f) + gainExtra);

    public virtual void GainReward() => OnProgressComplete();
    public virtual void RewardRejected() => OnProgressComplete();

    /// <summary>Empties the meter and raises its level, as one write.</summary>
    public void OnProgressComplete()
    {
        Prefs.Batch(() =>
        {
            PrefInfo.SetProgressFloat(ProgressName, Value, 0f);
            PrefInfo.SetProgressFloat(ProgressName, ValueExtra, 0f);
            int next = listGain.Count == 0 ? 0 : Math.Min(StoredLevel + 1, listGain.Count - 1);
            PrefInfo.SetProgressInt(ProgressName, Level, next);
        });
        FetchData();
        uiComponent?.SetProgressFill(0f);
    }

    public void OnGetReward() => PrefInfo.SetProgressInt(ProgressName, DidGetFirst, 1);
    public bool DidGetFirstReward() => PrefInfo.GetProgressInt(ProgressName, DidGetFirst) == 1;
}
