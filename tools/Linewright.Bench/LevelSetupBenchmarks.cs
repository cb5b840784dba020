using BenchmarkDotNet.Attributes;
using Linewright.Game.Flow;
using Linewright.Runtime.Scene;

namespace Linewright.Bench;

/// <summary>
/// Setting up the largest level file: reading the template from disk, cloning it under the level
/// manager (which builds its decor) and preparing the map with its first playing clone (what a level
/// load costs), and a retry on a loaded map (what every further attempt costs). Must stay within 5 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelSetupBenchmarks
{
    GameSession session;
    GameWorld world;
    Transform parent;
    string path;
    int level;
    LevelMap loaded;

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        world = session.World;
        parent = GameController.Instance.levelManager.transform;
        var largest = new DirectoryInfo(Path.Combine(world.Resources.Root, "levels", "DrawBridge"))
            .GetFiles("Level *.json").OrderByDescending(f => f.Length).First();
        level = int.Parse(Path.GetFileNameWithoutExtension(largest.Name)["Level ".Length..]);
        path = "DrawBridge/Level " + level;
        Console.WriteLine($"// largest level: {path} ({largest.Length} bytes)");
        loaded = LoadCloneMap();
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    LevelMap LoadCloneMap()
    {
        world.Resources.Forget(path);
        var template = world.Resources.LoadTemplate(path);
        var clone = world.Clone(template, parent);
        clone.name = "Level " + level;
        var map = clone.GetComponent<LevelMap>();
        map.Init();
        map.SetUp(level);
        return map;
    }

    // Each set-up is followed by the frame that removes what it replaced, as in play; the bare frame
    // is measured beside them.

    [Benchmark]
    public int LoadCloneAndMap()
    {
        var map = LoadCloneMap();
        int n = map.transform.childCount;
        map.sceneObject.SetActive(false);
        world.Destroy(map.sceneObject);
        session.Frame();
        return n;
    }

    [Benchmark]
    public int Retry()
    {
        loaded.SetUp(level);
        session.Frame();
        return loaded.cloneCounter;
    }

    [Benchmark(Baseline = true)]
    public void Frame() => session.Frame();
}
