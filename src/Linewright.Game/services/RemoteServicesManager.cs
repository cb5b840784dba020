using System.Collections;
using System.Globalization;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Services;

/// <summary>
/// Remote configuration and analytics. Once per launch, when it starts, it reads the remote document
/// (<see cref="RemoteServiceSettings.configSource"/>, else the shipped default), checks every value
/// and copies the accepted ones into the store, where their consumers read them. A file is read at
/// once; a URL off the frame thread, its result applied on the frame loop. Analytics events are
/// written at once to <see cref="AnalyticsLog"/>, in real time: no wait, whatever the time scale.
/// </summary>
public class RemoteServicesManager : SingleInstance<RemoteServicesManager>
{
    public enum FetchStatus { Success = 0, Failure = 1, Pending = 2 }

    /// <summary>0: the services can be used.</summary>
    public int dependencyStatus = -1;
    public bool isReady;
    /// <summary>The last fetch succeeded; the fetched-values routine waits for it.</summary>
    public bool check;
    public FetchStatus result = FetchStatus.Pending;
    public bool isFetchedCompleted;

    /// <summary>The URL fetch of this launch, if any (headless runs and tests wait for it).</summary>
    public Task<FetchOutcome> pendingFetch { get; private set; }
    Dictionary<string, string> fetched;

    protected override void Awake()
    {
        base.Awake();
        DelayInit();
    }

    protected override void Start() => FetchData();

    protected override void OnDestroy()
    {
        world?.Services.TryGet<AnalyticsLog>()?.Close();
        base.OnDestroy();
    }

    RemoteServiceSettings Settings => world.Services.GetOrAdd<RemoteServiceSettings>();

    /// <summary>The game's analytics, made on first use.</summary>
    public AnalyticsLog Analytics
    {
        get
        {
            var services = world?.Services ?? GameWorld.CurrentServices;
            var made = services.TryGet<AnalyticsLog>();
            if (made != null) return made;
            var store = services.TryGet<PreferenceStore>();
            string folder = store?.FilePath is { } f ? Path.GetDirectoryName(Path.GetFullPath(f)) : null;
            made = new AnalyticsLog(folder, services.GetOrAdd<RemoteServiceSettings>(), services.TryGet<TimeProvider>());
            services.Set(made);
            return made;
        }
    }

    // ---- initialisation and fetch

    public void Init() => DelayInit();

    /// <summary>Our services are local: the dependency check always finds them available.</summary>
    public void DelayInit()
    {
        if (isReady) return;
        dependencyStatus = 0;
        InitializeServices();
    }

    public void InitializeServices() => isReady = true;

    public void FetchData()
    {
        check = false;
        StartRoutine(FetchRoutine());
        StartRoutine(FetchedValuesRoutine());
    }

    IEnumerator FetchRoutine()
    {
        while (!isReady) yield return null;
        Fetch();
        while (pendingFetch is { IsCompleted: false }) yield return null;
        if (pendingFetch != null) Fetched(pendingFetch.Result);
    }

    /// <summary>Starts the fetch: a file is read now, a URL in the background.</summary>
    public void Fetch()
    {
        var settings = Settings;
        string source = string.IsNullOrWhiteSpace(settings.configSource)
            ? Path.Combine(world.Resources.Root, RemoteServiceSettings.DefaultDocument)
            : settings.configSource;
        result = FetchStatus.Pending;
        Log.Info("REMOTE: FETCH " + source);
        if (RemoteServiceSettings.IsUrl(source)) pendingFetch = RemoteConfigSource.FetchUrl(source, settings.fetchTimeout, settings.maxDocumentBytes);
        else Fetched(RemoteConfigSource.ReadFile(source, settings.maxDocumentBytes));
    }

    void Fetched(FetchOutcome outcome)
    {
        string why = outcome.error;
        fetched = outcome.ok ? RemoteConfigValues.Parse(outcome.text, out why) : null;
        if (fetched == null)
        {
            result = FetchStatus.Failure;
            Log.Warning($"REMOTE: FETCH FAILED ({why}); the stored values stay");
            return;
        }
        result = FetchStatus.Success;
        check = true;
    }

    IEnumerator FetchedValuesRoutine()
    {
        while (!check) yield return null;
        if (result != FetchStatus.Success) yield break;
        RemoteConfigValues.Apply(fetched, RemoteConfigValues.AdRuleKeys);
        // the ad rules' reload belongs here: their lists are stored, the switches and variants not yet
        RemoteConfigValues.Apply(fetched, RemoteConfigValues.OtherKeys);
        isFetchedCompleted = true;
        Log.Info("REMOTE: VALUES STORED");
        ConfigurableVariable.FetchDataRemote();
    }

    // ---- analytics

    /// <summary>The level number padded to three digits (7 → "007"); longer numbers as they are.</summary>
    public static string GetLevel(int level) =>
        level <= 9 ? "00" + level.ToString(CultureInfo.InvariantCulture)
        : level <= 99 ? "0" + level.ToString(CultureInfo.InvariantCulture)
        : level.ToString(CultureInfo.InvariantCulture);

    public virtual void LogEvent(string name) => Send(name, null);
    public void LogEvent(string name, int number) => LogEvent(name + GetLevel(number));
    public void LogParam(string name, AnalyticsParam param) => Send(name, param);
    public void LogParam(string name, int number, AnalyticsParam param) => Send(name + GetLevel(number), param);
    public void LogLevel(int level) => LogEvent("Level_" + GetLevel(level));
    public void LogLevel(int level, int mode) => LogEvent("LEVEL_" + mode.ToString(CultureInfo.InvariantCulture) + "_" + GetLevel(level));

    /// <summary>Every event ends here: the log line, then the analytics line.</summary>
    protected virtual void Send(string name, AnalyticsParam? param)
    {
        Log.Info(param is { } p ? $"ANALYTICS: {name} {p}" : "ANALYTICS: " + name);
        Analytics.Append(name, param);
    }
}
