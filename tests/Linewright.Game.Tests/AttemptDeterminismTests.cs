using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.Tests.UI;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Tests;

/// <summary>
/// An attempt's outcome depends only on the line drawn: the same drag gives the same car poses, bit for
/// bit, whatever the session played before.
/// </summary>
public class AttemptDeterminismTests
{
    const int WaitBeforeDrag = 30;
    const int DriveFrames = 120;

    public enum History { FreshGame, FourthAfterThreeOtherLines, RetryAfterForeignColliders, AfterAnotherLevel }

    // 1 plain, 15 a moving saw, 21 a button and a drawbridge, 25 three cars, 26 the free-draw board
    public static TheoryData<int, History> Cases()
    {
        var d = new TheoryData<int, History>();
        foreach (int level in new[] { 1, 15, 21, 25, 26 })
            foreach (var h in new[] { History.FourthAfterThreeOtherLines, History.RetryAfterForeignColliders, History.AfterAnotherLevel })
                d.Add(level, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSameLineGivesTheSameCarPosesWhateverCameBefore(int level, History history)
    {
        var fresh = Play(level, History.FreshGame);
        var after = Play(level, history);
        Assert.NotEmpty(fresh.poses);
        Assert.True(fresh.moved, "the cars drive in the measured attempt");
        Assert.Equal(fresh.poses, after.poses);
    }

    static (List<string> poses, bool moved) Play(int level, History history)
    {
        using var g = new TestGame();
        switch (history)
        {
            case History.FreshGame:
                Begin(g, level);
                break;
            case History.FourthAfterThreeOtherLines:
                Begin(g, level);
                var hint = HintLine(g);
                // higher, shorter, and a line pressed off the ground (refused)
                DriveAttempt(g, hint.Select(p => p + new Vector2(0, 0.4f)).ToList());
                RetryByButton(g);
                DriveAttempt(g, hint.Take(Math.Max(2, hint.Count / 2)).ToList());
                RetryByButton(g);
                DriveAttempt(g, hint.Select(p => p + new Vector2(0, 6f)).ToList());
                RetryByButton(g);
                break;
            case History.RetryAfterForeignColliders:
                Begin(g, level);
                DriveAttempt(g, HintLine(g));
                var foreign = ForeignColliders(g);
                g.Frames(20);
                foreach (var o in foreign) g.World.Destroy(o);
                g.Frames(2);
                RetryByButton(g);
                break;
            case History.AfterAnotherLevel:
                int other = level == 3 ? 4 : 3;
                Assert.True(new LevelBot(g.Session).Play(other, drawHint: true).won);
                Begin(g, level);
                break;
        }
        return MeasuredAttempt(g);
    }

    static void Begin(TestGame g, int level)
    {
        g.Game.SetUp(level, GameMode.DrawBridge, false, false);
        Linewright.Game.UI.UIManager.Instance?.ShowPlayScreen();
    }

    static List<Vector2> HintLine(TestGame g) => LevelBot.HintPath(g.Map).Select(p => new Vector2(p.X, p.Y)).ToList();

    static List<Car> Cars(TestGame g) => g.Map.content.GetComponentsInChildren<Car>().ToList();

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    static List<string> Poses(TestGame g) =>
        Cars(g).Select(c => $"{c.name} {Bits(c.transform.position.X)} {Bits(c.transform.position.Y)} {Bits(c.transform.angle2D)}").ToList();

    /// <summary>The hint drawn after a fixed wait, then a fixed drive; the cars' poses at the end.</summary>
    static (List<string> poses, bool moved) MeasuredAttempt(TestGame g)
    {
        g.Frames(WaitBeforeDrag);
        var start = Cars(g).Select(c => c.transform.position).ToList();
        g.Drag(HintLine(g).ToArray());
        g.Frames(DriveFrames);
        var end = Cars(g).Select(c => c.transform.position).ToList();
        bool moved = start.Count == end.Count && start.Zip(end).Any(p => Vector3.Distance(p.First, p.Second) > 0.5f);
        return (Poses(g), moved);
    }

    static void DriveAttempt(TestGame g, List<Vector2> line)
    {
        g.Frames(WaitBeforeDrag);
        g.Drag(line.ToArray());
        g.Frames(DriveFrames);
    }

    /// <summary>Presses retry in the HUD (or lets a decided attempt retry by itself) and runs until the new attempt is set up.</summary>
    static void RetryByButton(TestGame g)
    {
        int before = g.Map.cloneCounter;
        if (!g.Game.isLevelDone) Assert.True(g.Click("BtnRetry"));
        for (int i = 0; i < 600 && g.Map.cloneCounter == before; i++) g.Frames(1);
        Assert.NotEqual(before, g.Map.cloneCounter);
    }

    /// <summary>Bodies that have nothing to do with the level, away from it: a falling box, a ground, a trigger.</summary>
    static List<Linewright.Runtime.Scene.SceneObject> ForeignColliders(TestGame g)
    {
        var made = new List<Linewright.Runtime.Scene.SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var ground = g.World.CreateObject("Foreign ground " + i);
            ground.transform.position = new Vector3(200 + 10 * i, -50, 0);
            ground.AddComponent(new BoxCollider2D { size = new Vector2(8, 1) });
            var box = g.World.CreateObject("Foreign box " + i);
            box.transform.position = new Vector3(200 + 10 * i, -47, 0);
            box.AddComponent(new Rigidbody2D());
            box.AddComponent(new BoxCollider2D { size = Vector2.One });
            var zone = g.World.CreateObject("Foreign zone " + i);
            zone.transform.position = new Vector3(200 + 10 * i, -48, 0);
            zone.AddComponent(new BoxCollider2D { size = new Vector2(3, 3), isTrigger = true });
            made.AddRange(new[] { ground, box, zone });
        }
        return made;
    }
}
