using System.Numerics;
using BenchmarkDotNet.Attributes;
using Linewright.Game.Bot;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Bench;

/// <summary>
/// One whole attempt of a level (set-up, the hint drawn by the pointer, the drive: 420 frames of
/// 1/60 s) through the real game, against Aether alone building and stepping the same bodies
/// (terrain, cars, wheels, the same beam, flags, zones, pointer, hazards) through 420 steps.
/// Level 1 is the plain case; 25 (three cars over one bridge) and 29 (two cars, tunnels, a saw,
/// a coin) are the busiest.
/// </summary>
[MemoryDiagnoser]
public class AttemptBenchmarks
{
    public const int Frames = 420;
    [Params(1, 25, 29)] public int Level;
    GameSession session;
    World snapshot;
    readonly List<(int a, int b, AVec anchor, AVec axis, float speed, float torque, float hz, float damping)> joints = new();
    readonly List<float> gravityScales = new();

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        RunAttempt(untilAccepted: true);
        CaptureBodies();
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public bool RuntimeAttempt() => RunAttempt(untilAccepted: false);

    /// <summary>Setting up the next attempt of the level (the retry's work) and the frame that wakes it.</summary>
    [Benchmark]
    public int AttemptSetUp()
    {
        GameController.Instance.SetUp(Level, GameMode.DrawBridge, false, false);
        session.Frame();
        return session.World.Physics.BodyCount;
    }

    /// <summary>
    /// The physics reset alone, with the level's bodies in play moved into the fresh world: dearer than at
    /// a set-up, where they are on their way out and stay behind.
    /// </summary>
    [Benchmark]
    public int PhysicsResetWithLevelInPlay()
    {
        session.World.ResetPhysics();
        return session.World.Physics.BodyCount;
    }

    [Benchmark(Baseline = true)]
    public float AetherAlone()
    {
        var world = new World(new AVec(0, 0));
        var bodies = new List<Body>();
        foreach (var b in snapshot.BodyList) bodies.Add(b.DeepClone(world));
        foreach (var j in joints)
        {
            world.Add(new WheelJoint(bodies[j.a], bodies[j.b], j.anchor, j.axis, true)
            {
                MotorEnabled = true, MotorSpeed = j.speed, MaxMotorTorque = j.torque, Frequency = j.hz, DampingRatio = j.damping,
            });
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].IgnoreGravity = true;
        for (int step = 0; step < Frames; step++)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.BodyType == BodyType.Dynamic && gravityScales[i] != 0)
                    b.ApplyForce(new AVec(0, -9.81f * gravityScales[i] * b.Mass));
            }
            world.Step(1f / 60f);
        }
        return bodies[0].Position.X;
    }

    /// <summary>The level as a player plays it: set up, wait a second, draw the hint, let the cars drive.</summary>
    bool RunAttempt(bool untilAccepted)
    {
        var gc = GameController.Instance;
        var input = session.ScriptedInput;
        gc.SetUp(Level, GameMode.DrawBridge, false, false);
        Linewright.Game.UI.UIManager.Instance.ShowPlayScreen();
        int frame = 0;
        for (; frame < 60; frame++) session.Frame();
        var path = LevelBot.HintPath(gc.levelManager.selectedLevelMap);
        var cam = session.World.MainCamera;
        Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        input.Press(Screen(path[0]));
        session.Frame(); frame++;
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / LevelBot.StepLength));
            for (int s = 1; s <= steps; s++) { input.MoveTo(Screen(Vector3.Lerp(path[i - 1], path[i], s / (float)steps))); session.Frame(); frame++; }
        }
        session.Frame(); frame++;
        input.Release();
        session.Frame(); frame++;
        if (untilAccepted) return true;
        for (; frame < Frames; frame++) session.Frame();
        return gc.lastDecisionWasWin;
    }

    /// <summary>The level's Aether bodies right after the beam was accepted, with joints and gravity scales.</summary>
    void CaptureBodies()
    {
        var src = session.World.Physics.aether;
        snapshot = new World(new AVec(0, 0));
        var index = new Dictionary<Body, int>();
        foreach (var b in src.BodyList)
        {
            index[b] = index.Count;
            b.DeepClone(snapshot);
            gravityScales.Add((b.Tag as BodyLink)?.rigidbody?.gravityScale ?? 0f);
        }
        foreach (var j in src.JointList)
            if (j is WheelJoint w)
                joints.Add((index[w.BodyA], index[w.BodyB], w.WorldAnchorB, new AVec(0, 1), -620f * MathF.PI / 180f, w.MaxMotorTorque, w.Frequency, w.DampingRatio));
    }
}

/// <summary>Rebuilding the beam mesh of a 200-point line, as happens after every new point.</summary>
[MemoryDiagnoser]
public class BridgeBenchmarks
{
    GameWorld world;
    MeshGenerator generator;
    List<Vector3> points;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        var o = world.CreateObject("Bridge");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        generator = o.AddComponent<MeshGenerator>();
        generator.SetUp();
        points = Enumerable.Range(0, 200).Select(i => new Vector3(-8 + i * 0.41f * 0.2f, MathF.Sin(i * 0.1f), 0)).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Rebuild200Points()
    {
        generator.RenderNow(points);
        return generator.meshOri.vertexCount;
    }
}
