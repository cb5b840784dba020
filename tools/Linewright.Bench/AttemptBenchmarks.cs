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
/// 1/60 s) through the real game, against Aether alone stepping what the attempt's Aether world
/// steps: the bodies and joints in play before the line, for as many steps as the game runs before
/// the release, then those in play once the beam is a body, for the rest of the attempt's steps, each
/// copied from the game's own world at that point and pulled by gravity as the game pulls them.
/// Level 1 is the plain case; 25 (three cars over one bridge) and 29 (two cars, tunnels, a saw,
/// a coin; the largest level file) are the busiest.
/// </summary>
[MemoryDiagnoser]
public class AttemptBenchmarks
{
    public const int Frames = 420;
    [Params(1, 25, 29)] public int Level;
    GameSession session;
    AetherPhase beforeLine, drive;

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        Record();
    }

    /// <summary>Records the level's attempt in a game already running (the busiest-level scan plays them all in one).</summary>
    public void Setup(GameSession running)
    {
        session = running;
        Record();
    }

    public int DriveBodies => drive.Bodies;
    public int DriveFixtures => drive.Fixtures;
    public int DriveJoints => drive.Joints;

    void Record()
    {
        RunAttempt(record: true);
        Console.WriteLine($"// level {Level}: {beforeLine} before the line, {drive} in the drive");
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    public GameWorld World => session.World;

    [Benchmark]
    public bool RuntimeAttempt() => RunAttempt(record: false);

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
    public float AetherAlone() => beforeLine.Run() + drive.Run();

    /// <summary>
    /// The level as a player plays it: set up, wait a second, draw the hint, let the cars drive. Recording,
    /// it copies the game's Aether world after the first frame and after the release, and counts the steps.
    /// </summary>
    bool RunAttempt(bool record)
    {
        var gc = GameController.Instance;
        var input = session.ScriptedInput;
        var profile = record ? session.World.Profile = new FrameProfile() : null;
        gc.SetUp(Level, GameMode.DrawBridge, false, false);
        Linewright.Game.UI.UIManager.Instance.ShowPlayScreen();
        session.Frame();
        int frame = 1;
        long mark = 0;
        if (record) { beforeLine = AetherPhase.Capture(session.World.Physics); mark = profile.steps - 1; }
        for (; frame < 60; frame++) { session.Frame(); if (record) beforeLine.Record(); }
        var path = LevelBot.HintPath(gc.levelManager.selectedLevelMap);
        var cam = session.World.MainCamera;
        Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        input.Press(Screen(path[0]));
        session.Frame(); frame++;
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / LevelBot.StepLength));
            for (int s = 1; s <= steps; s++) { input.MoveTo(Screen(Vector3.Lerp(path[i - 1], path[i], s / (float)steps))); session.Frame(); frame++; if (record) beforeLine.Record(); }
        }
        session.Frame(); frame++;
        if (record) beforeLine.Record();
        input.Release();
        session.Frame(); frame++;
        // the beam becomes a body at the release and is put in place at the next step: copy after that
        session.Frame(); frame++;
        if (record)
        {
            beforeLine.steps = (int)(profile.steps - 1 - mark);
            drive = AetherPhase.Capture(session.World.Physics);
            mark = profile.steps - 1;
        }
        for (; frame < Frames; frame++) { session.Frame(); if (record) drive.Record(); }
        if (record)
        {
            drive.steps = (int)(profile.steps - mark);
            session.World.Profile = null;
        }
        return gc.lastDecisionWasWin;
    }
}

/// <summary>
/// A copy of the game's Aether world at one point of an attempt (bodies, wheel joints with their motors,
/// the gravity scale the game pulls each body with) and how many steps the game ran from there. What the
/// game's code changes frame by frame is recorded and played back before each step: the motors (the cars
/// ramp their speed up and stop at the flag) and which bodies are in play (a coin taken, a gadget
/// switched off); bodies the game adds later (a cannon ball) are not.
/// </summary>
sealed class AetherPhase
{
    World snapshot;
    readonly List<(int a, int b, AVec anchor, AVec axis, bool motor, float speed, float torque, float hz, float damping, bool collide)> joints = new();
    readonly List<float> gravityScales = new();
    public int steps;
    readonly List<Body> sourceBodies = new();
    readonly List<WheelJoint> sourceJoints = new();
    World source;
    // per recorded frame: each joint's motor (on, speed, torque), each body's presence
    readonly List<(bool on, float speed, float torque)[]> motorTrack = new();
    readonly List<bool[]> presenceTrack = new();

    /// <summary>Notes the motors and the bodies in play after one of the game's frames (before its next step).</summary>
    public void Record()
    {
        var m = new (bool, float, float)[sourceJoints.Count];
        for (int i = 0; i < m.Length; i++) m[i] = (sourceJoints[i].MotorEnabled, sourceJoints[i].MotorSpeed, sourceJoints[i].MaxMotorTorque);
        motorTrack.Add(m);
        var p = new bool[sourceBodies.Count];
        for (int i = 0; i < p.Length; i++) p[i] = sourceBodies[i].World == source && sourceBodies[i].Enabled;
        presenceTrack.Add(p);
    }

    public static AetherPhase Capture(PhysicsWorld physics)
    {
        var phase = new AetherPhase();
        var src = physics.aether;
        phase.snapshot = new World(new AVec(0, 0));
        var index = new Dictionary<Body, int>();
        int srcFixtures = 0, srcAwake = 0;
        foreach (var b in src.BodyList) { srcFixtures += b.FixtureList.Count; if (b.Awake) srcAwake++; }
        Console.WriteLine($"// the game's world: {src.BodyList.Count} bodies ({srcAwake} awake, {srcFixtures} fixtures), {src.ContactCount} contacts");
        foreach (var b in src.BodyList)
        {
            index[b] = index.Count;
            b.DeepClone(phase.snapshot);
            phase.gravityScales.Add((b.Tag as BodyLink)?.rigidbody?.gravityScale ?? 0f);
            phase.sourceBodies.Add(b);
        }
        foreach (var j in src.JointList)
            if (j is WheelJoint w && index.ContainsKey(w.BodyA) && index.ContainsKey(w.BodyB))
            {
                phase.joints.Add((index[w.BodyA], index[w.BodyB], w.WorldAnchorB, w.Axis, w.MotorEnabled, w.MotorSpeed, w.MaxMotorTorque, w.Frequency, w.DampingRatio, w.CollideConnected));
                phase.sourceJoints.Add(w);
            }
        phase.source = src;
        phase.Record();
        return phase;
    }

    /// <summary>A fresh world of the copied bodies and joints, stepped as often as the game stepped it.</summary>
    public float Run()
    {
        var world = new World(new AVec(0, 0));
        var bodies = new List<Body>();
        foreach (var b in snapshot.BodyList) bodies.Add(b.DeepClone(world));
        var wheels = new List<WheelJoint>();
        foreach (var j in joints)
        {
            var w = new WheelJoint(bodies[j.a], bodies[j.b], j.anchor, j.axis, true)
            {
                MotorEnabled = j.motor, MotorSpeed = j.speed, MaxMotorTorque = j.torque, Frequency = j.hz, DampingRatio = j.damping,
                CollideConnected = j.collide,
            };
            world.Add(w);
            wheels.Add(w);
        }
        for (int step = 0; step < steps; step++)
        {
            if (step < motorTrack.Count)
            {
                var m = motorTrack[step];
                for (int i = 0; i < wheels.Count; i++)
                {
                    var w = wheels[i];
                    if (w.MotorEnabled != m[i].on) w.MotorEnabled = m[i].on;
                    if (w.MotorSpeed != m[i].speed) w.MotorSpeed = m[i].speed;
                    if (w.MaxMotorTorque != m[i].torque) w.MaxMotorTorque = m[i].torque;
                }
                var p = presenceTrack[step];
                for (int i = 0; i < bodies.Count; i++) if (bodies[i].Enabled != p[i]) bodies[i].Enabled = p[i];
            }
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.BodyType == BodyType.Dynamic && gravityScales[i] != 0)
                    b.ApplyForce(new AVec(0, -9.81f * gravityScales[i] * b.Mass));
            }
            world.Step(1f / 60f);
        }
        return bodies.Count > 0 ? bodies[0].Position.X : 0f;
    }

    public int Bodies => gravityScales.Count;
    public int Joints => joints.Count;
    public int Fixtures { get { int n = 0; foreach (var b in snapshot.BodyList) n += b.FixtureList.Count; return n; } }

    public override string ToString()
    {
        int fixtures = 0, awake = 0, enabled = 0;
        foreach (var b in snapshot.BodyList) { fixtures += b.FixtureList.Count; if (b.Awake) awake++; if (b.Enabled) enabled++; }
        return $"{gravityScales.Count} bodies ({awake} awake, {enabled} enabled, {fixtures} fixtures), {joints.Count} joints, {steps} steps";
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
