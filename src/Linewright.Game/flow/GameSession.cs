using Linewright.Game.Audio;
using Linewright.Game.Loading;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.Templates;

namespace Linewright.Game.Flow;

/// <summary>
/// One run of the game: the store in a data folder, a world with the chosen backends and the main
/// scene in it. Tests, the level tools and the executable all start the game through this.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public GameWorld World { get; }
    public PreferenceStore Store { get; }
    public string DataDir { get; }
    readonly bool ownsDataDir;
    IDisposable fileLog;
    DataFolderLock folderLock;

    GameSession(GameWorld world, PreferenceStore store, string dataDir, bool ownsDataDir)
    {
        World = world; Store = store; DataDir = dataDir; this.ownsDataDir = ownsDataDir;
    }

    public const string AlreadyRunning = "the game is already running with this save";

    /// <summary>
    /// Starts a game. A null data folder makes a fresh temporary one that is removed on dispose.
    /// The log file goes into the data folder. A folder that cannot be used, or that another running
    /// game owns, still gives a game: it plays from memory, and the home screen says once why
    /// progress is not saved.
    /// </summary>
    /// <param name="resources">where the levels and templates come from; the default library when null</param>
    public static GameSession Start(string dataDir, IInputSource input = null, IDisplay display = null, MainSceneOptions options = null, bool logToFile = true,
        ResourceLibrary resources = null)
    {
        bool temp = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "linewright-" + Guid.NewGuid().ToString("N")[..12]);
        bool folderMade = TryMakeFolder(dataDir);
        IDisposable fileLog = null;
        if (logToFile && folderMade)
        {
            var logFile = Path.Combine(dataDir, "linewright.log");
            var sink = Log.TryFileSink(logFile, out var why);
            // the file takes this session's lines only, not those of another game in the process
            if (sink != null) fileLog = Log.Capture(sink);
            else Log.Warning($"LOG: cannot write the log file '{logFile}' ({why}); logging to the console only");
        }
        var folderLock = folderMade ? DataFolderLock.Take(dataDir) : null;
        var storeFile = Path.Combine(dataDir, "progress.db");
        var store = folderLock is { HeldElsewhere: true }
            ? PreferenceStore.ReadOnly(storeFile, AlreadyRunning)
            : new PreferenceStore(storeFile);
        var world = new GameWorld(input ?? new ScriptedInput(), display ?? new HeadlessDisplay(540, 960), resources ?? ResourceLibrary.Default);
        var opts = options ?? new MainSceneOptions();
        RegisterGameServices(world, store, opts);
        // headless runs load in the frame that asks, so every run of them is the same
        world.Scenes.background = !world.Display.IsHeadless;
        if (opts.withStartScene)
            StartScene.Build(world, () => world.Scenes.LoadAsync(p => PrepareMain(world, p), buildSteps: data => BuildMain(world, opts, data as AudioData)));
        else foreach (var _ in BuildMain(world, opts, AudioData.Load(world.Resources.Root))) { }
        return new GameSession(world, store, dataDir, temp) { fileLog = fileLog, folderLock = folderLock };
    }

    /// <summary>
    /// The store, the wall clock and the random source belong to this game; the game's services are found
    /// through the current world, so it is made current for whoever started it.
    /// </summary>
    static void RegisterGameServices(GameWorld world, PreferenceStore store, MainSceneOptions options)
    {
        world.Services.Set(store);
        var clock = options.clock ?? TimeProvider.System;
        world.Services.Set(clock);
        int seed = options.seed ?? GameRandom.SeedFrom(clock);
        world.Services.Set(new Random(seed));
        Log.Info($"SESSION: wall clock at {clock.GetLocalNow():yyyy-MM-dd'T'HH:mm:sszzz}, random seed {seed}");
        world.MakeCurrent();
    }

    static bool TryMakeFolder(string dataDir)
    {
        try { Directory.CreateDirectory(dataDir); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"SESSION: the data folder '{dataDir}' cannot be used ({e.Message})");
            return false;
        }
    }

    /// <summary>The main scene's file work, off the frame loop: the audio data with every clip's samples, and the level files read once.</summary>
    static object PrepareMain(GameWorld world, IProgress<float> progress)
    {
        var audio = AudioData.Load(world.Resources.Root);
        audio.PreloadStreamingClips();
        progress.Report(0.5f);
        var levels = Path.Combine(world.Resources.LevelsRoot, GameMode.DrawBridge.ToString());
        var files = Directory.Exists(levels) ? Directory.GetFiles(levels, "*.json") : Array.Empty<string>();
        // through one small buffer: whole files as arrays would be large objects, collected only in full collections
        var buffer = new byte[16384];
        for (int i = 0; i < files.Length; i++)
        {
            try
            {
                using var f = File.OpenRead(files[i]);
                while (f.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            progress.Report(0.5f + 0.5f * (i + 1) / files.Length);
        }
        return audio;
    }

    static IEnumerable<float> BuildMain(GameWorld world, MainSceneOptions options, AudioData audio)
    {
        foreach (var f in MainScene.BuildSteps(world, options)) yield return f * 0.9f;
        world.CreateObject("SaveProblemNotice").AddComponent<SaveProblemNotice>();
        GameAudio.Create(world, audio ?? AudioData.Load(world.Resources.Root));
        yield return 1f;
    }

    public ScriptedInput ScriptedInput => World.Input as ScriptedInput;

    public void Frame() => World.Tick(FrameTime);
    public void Frames(int n) { for (int i = 0; i < n; i++) World.Tick(FrameTime); }

    /// <summary>Runs frames until the condition holds or the game time runs out; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        Store.Dispose();
        folderLock?.Dispose();
        fileLog?.Dispose();
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
