using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;

namespace Linewright.Game.Tests;

/// <summary>
/// A headless game in a fresh data folder (or a given one), with the log captured. It plays the fixture
/// levels beside the tests (the geometry the tests are written against), with every other resource
/// from the shipped assets; <c>shippedLevels</c> plays the levels the game ships instead.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>The shipped assets with the tests' own level set.</summary>
    public static readonly ResourceLibrary FixtureLibrary =
        new(AssetPaths.Root, Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels"));
    /// <summary>The shipped assets with the shipped levels.</summary>
    public static ResourceLibrary ShippedLibrary => ResourceLibrary.Default;

    public readonly GameSession Session;
    public readonly List<string> LogLines = new();
    readonly IDisposable logCapture;

    public TestGame(string dataDir = null, MainSceneOptions options = null, bool warmUp = true, bool shippedLevels = false)
    {
        Log.Reset();
        // this test's lines only, also while other tests run alongside
        logCapture = Log.Capture((lvl, msg) => { lock (LogLines) LogLines.Add($"{lvl}: {msg}"); });
        Session = GameSession.Start(dataDir, new ScriptedInput(), null, options ?? new MainSceneOptions { automated = true }, logToFile: false,
            resources: shippedLevels ? ShippedLibrary : FixtureLibrary);
        ServiceDoubles.Install(Session.World);
        // let every component of the main scene run Awake and Start
        if (warmUp) Session.Frames(2);
    }

    public GameWorld World => Session.World;
    public ScriptedInput Input => Session.ScriptedInput;
    public GameController Game => World.Services.Get<GameController>();
    public LevelManager Levels => Game.levelManager;
    public LevelMap Map => Levels.selectedLevelMap;

    public void Frames(int n) => Session.Frames(n);
    public void Seconds(float s) => Session.Frames((int)MathF.Round(s / GameSession.FrameTime));

    /// <summary>Sets up a level, shows the HUD instead of any open screen, and lets the level's own Start run.</summary>
    public void StartLevel(int level)
    {
        Game.SetUp(level, GameMode.DrawBridge, false, false);
        World.Services.Get<Linewright.Game.UI.UIManager>().ShowPlayScreen();
        Frames(3);
    }

    public DrawControl Draw => Map.content.GetComponentInChildren<DrawControl>();
    public LineDrawer Drawer => Map.content.GetComponentInChildren<LineDrawer>();
    public MeshGenerator Bridge => Map.content.GetComponentInChildren<MeshGenerator>();

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = World.MainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(float x, float y) => ScreenOf(new Vector3(x, y, 0));

    /// <summary>The pointer's world position as the game projects it.</summary>
    public Vector3 WorldOfPointer() => Draw.GetInputPosition();

    public void Press(float x, float y) { Input.Press(ScreenOf(x, y)); Frames(1); }
    public void MoveTo(float x, float y) { Input.MoveTo(ScreenOf(x, y)); Frames(1); }
    public void Release() { Input.Release(); Frames(1); }

    /// <summary>Drags from the first point to the last in steps of about 0.1 units, one frame per step.</summary>
    public void Drag(params Vector2[] path)
    {
        Press(path[0].X, path[0].Y);
        for (int i = 1; i < path.Length; i++)
        {
            var a = path[i - 1]; var b = path[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.1f));
            for (int s = 1; s <= steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                MoveTo(p.X, p.Y);
            }
        }
        Frames(1);
        Release();
    }

    /// <summary>A data folder that outlives one session, for relaunch tests; removed on dispose.</summary>
    public sealed class DataFolder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "linewright-test-" + Guid.NewGuid().ToString("N")[..12]);
        public DataFolder() => Directory.CreateDirectory(Path);
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    /// <summary>How many consecutive DrawBridge levels a test's game has (the fixture set's level count).</summary>
    public static int Shipped { get; } = CountLevels(FixtureLibrary);

    /// <summary>How many consecutive DrawBridge levels the game ships.</summary>
    public static int ShippedLevels { get; } = CountLevels(ShippedLibrary);

    static int CountLevels(ResourceLibrary library)
    {
        int n = 0;
        while (library.TemplateFile("DrawBridge/Level " + (n + 1)) != null) n++;
        return n;
    }

    public bool LogHas(string part) { lock (LogLines) return LogLines.Any(l => l.Contains(part)); }
    public int LogCount(string part) { lock (LogLines) return LogLines.Count(l => l.Contains(part)); }

    /// <summary>How many times the win screen opened.</summary>
    public int WinScreens => LogCount("PANEL END: SHOW WIN");

    /// <summary>How often a clip whose file name contains the text was started on the silent voices.</summary>
    public int SoundPlays(string clipName) =>
        World.FindComponents<Linewright.Runtime.Audio.AudioVoice>(true)
            .Select(v => v.Backend as Linewright.Runtime.Audio.SilentVoice)
            .Where(v => v?.Clip != null && v.Clip.path.Contains(clipName))
            .Sum(v => v.PlayCount);

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Session.Dispose();
        logCapture.Dispose();
    }
}
