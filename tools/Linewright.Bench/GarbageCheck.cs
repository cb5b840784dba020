using System.Diagnostics.Tracing;
using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Rendering;

namespace Linewright.Bench;

/// <summary>
/// Bytes allocated per frame in steady play (<c>--garbage</c>): the home screen drawn into the null
/// drawer with the pointer over a button, the frames of drawing level 1's hint, and the frames of the
/// drive; with <c>--types</c> the sampled allocation ticks name the types that make the garbage.
/// The soak (<c>--soak</c>) plays every shipped level by its hint three times in one process and
/// counts the gen-2 collections.
/// </summary>
public static class GarbageCheck
{
    public static int Run(bool types, string phase = null)
    {
        using var sampler = types ? new AllocationSampler() : null;
        Sampler = sampler;
        SampledPhase = phase;
        var home = HomeScreen(types ? 200000 : 600);
        Console.WriteLine($"home screen:   {home,10:0.0} bytes per frame");
        var (drawing, driving) = LevelOne(types ? 300 : 1);
        Console.WriteLine($"drawing beam:  {drawing,10:0.0} bytes per frame, of them {AetherBytesDrawing:0.0} inside Aether's step");
        Console.WriteLine($"driving (L1):  {driving,10:0.0} bytes per frame, of them {AetherBytesPerFrame:0.0} inside Aether's step");
        if (!types)
        {
            Console.WriteLine($"  home:    {HomeTally}");
            Console.WriteLine($"  drawing: {DrawingTally}");
            Console.WriteLine($"  driving: {DrivingTally}");
        }
        if (types)
        {
            Console.WriteLine($"  home by phase:    {HomePhases}");
            Console.WriteLine($"  drawing by phase: {DrawingPhases}");
            Console.WriteLine($"  driving by phase: {DrivingPhases}");
        }
        sampler?.Print();
        return 0;
    }

    /// <summary>Frames counted one by one: how many allocate nothing outside Aether's step, and the most one did.</summary>
    sealed class FrameTally
    {
        public int frames, clean;
        public long most;
        public void Frame(GameSession session, Linewright.Runtime.Scene.FrameProfile profile)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread(), aether = profile.aetherBytes;
            session.Frame();
            long ours = GC.GetAllocatedBytesForCurrentThread() - bytes - (profile.aetherBytes - aether);
            frames++;
            if (ours == 0) clean++;
            most = Math.Max(most, ours);
        }
        public override string ToString() => $"{clean} of {frames} frames allocate nothing outside Aether's step (the most one did: {most} bytes)";
    }
    static FrameTally HomeTally, DrawingTally, DrivingTally;

    static AllocationSampler Sampler;
    static string SampledPhase;
    static void Record(string phase, bool on) { if (SampledPhase == null || SampledPhase == phase) Sampler?.Record(on); }
    static double AetherBytesPerFrame, AetherBytesDrawing;
    static string DrawingPhases, DrivingPhases, HomePhases;

    static string Phases(Linewright.Runtime.Scene.FrameProfile p, int frames) =>
        string.Join(", ", Linewright.Runtime.Scene.FrameProfile.PhaseNames.Select((n, i) => $"{n} {p.phaseBytes[i] / (double)Math.Max(1, frames):0}"));

    static double HomeScreen(int frames)
    {
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        ((HeadlessDisplay)session.World.Display).RunOverlays = true;
        session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f);
        session.ScriptedInput.MoveTo(UiPointer.CenterOf(session.World, "BtnStart") ?? default);
        session.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Record("home", true);
        var profile = session.World.Profile = new Linewright.Runtime.Scene.FrameProfile();
        HomeTally = new FrameTally();
        for (int i = 0; i < frames; i++) HomeTally.Frame(session, profile);
        session.World.Profile = null;
        HomePhases = Phases(profile, frames);
        Record("home", false);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>Level 1 played twice (the first warms up); the second's drawing and driving frames are measured.</summary>
    static (double drawing, double driving) LevelOne(int attempts)
    {
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        Attempt(session, out _, out _);
        double d = 0, r = 0;
        for (int i = 0; i < attempts; i++)
        {
            if (!Attempt(session, out var di, out var ri)) return (double.NaN, double.NaN);
            d += di / attempts; r += ri / attempts;
        }
        return (d, r);
    }

    static bool Attempt(GameSession session, out double drawing, out double driving)
    {
        var gc = GameController.Instance;
        var input = session.ScriptedInput;
        gc.SetUp(1, GameMode.DrawBridge, false, false);
        UIManager.Instance.ShowPlayScreen();
        session.Frames(60);
        var path = LevelBot.HintPath(gc.levelManager.selectedLevelMap);
        var cam = session.World.MainCamera;
        Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        input.Press(Screen(path[0]));
        session.Frame();
        // the drag: every frame moves the pointer about a step and the beam grows
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        Record("drawing", true);
        var drawProfile = session.World.Profile = new Linewright.Runtime.Scene.FrameProfile();
        DrawingTally = new FrameTally();
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / LevelBot.StepLength));
            for (int s = 1; s <= steps; s++) { input.MoveTo(Screen(Vector3.Lerp(path[i - 1], path[i], s / (float)steps))); DrawingTally.Frame(session, drawProfile); frames++; }
        }
        drawing = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        session.World.Profile = null;
        Record("drawing", false);
        AetherBytesDrawing = drawProfile.aetherBytes / (double)frames;
        DrawingPhases = Phases(drawProfile, frames);
        session.Frame();
        input.Release();
        // the cars start a moment after the release; measure the drive after that
        session.Frames(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        frames = 0;
        Record("driving", true);
        var profile = session.World.Profile = new Linewright.Runtime.Scene.FrameProfile();
        DrivingTally = new FrameTally();
        while (!gc.isLevelDone && frames < 1800) { DrivingTally.Frame(session, profile); frames++; }
        session.World.Profile = null;
        Record("driving", false);
        AetherBytesPerFrame = profile.aetherBytes / (double)Math.Max(1, frames);
        DrivingPhases = Phases(profile, frames);
        driving = frames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames : double.NaN;
        return gc.lastDecisionWasWin;
    }

    /// <summary>Bytes one set-up of a level allocates (the retry's work), and with <c>--types</c> by what.</summary>
    public static int SetUp(int level, bool types)
    {
        using var sampler = types ? new AllocationSampler() : null;
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        for (int i = 0; i < 3; i++) { GameController.Instance.SetUp(level, GameMode.DrawBridge, false, false); session.Frame(); }
        int n = types ? 300 : 20;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampler?.Record(true);
        for (int i = 0; i < n; i++) { GameController.Instance.SetUp(level, GameMode.DrawBridge, false, false); session.Frame(); }
        sampler?.Record(false);
        Console.WriteLine($"set-up of level {level} and its first frame: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n / 1024:0.0} KB");
        // of it: the copy of the level's content an attempt plays on, and the fresh physics world
        var map = GameController.Instance.levelManager.selectedLevelMap;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            var copy = session.World.Clone(map.tempMap, map.transform);
            copy.SetActive(true);
            session.World.DestroyImmediate(copy);
        }
        Console.WriteLine($"  the content's clone, switched on (its colliders and bodies made) and removed: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n / 1024:0.0} KB");
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) session.World.ResetPhysics();
        Console.WriteLine($"  a physics reset with the level in play: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n / 1024:0.0} KB");
        sampler?.Print();
        return 0;
    }

    public static int Soak(bool types = false)
    {
        using var sampler = types ? new AllocationSampler() : null;
        using var fulls = new FullCollections();
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        var bot = new LevelBot(session);
        int levels = Directory.GetFiles(Path.Combine(session.World.Resources.Root, "levels", "DrawBridge"), "Level *.json").Length;
        // no collection of our own first: the collector's budgets must be those of a game as a player starts it
        // (after an induced full collection the first young one is raised to a full one)
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int won = 0, plays = 0, older = gen1;
        var olderSeen = new List<string>();
        sampler?.Record(true);
        for (int round = 0; round < 3; round++)
            for (int level = 1; level <= levels; level++)
            {
                plays++;
                fulls.Began($"round {round + 1}, level {level}");
                if (bot.Play(level, drawHint: true).won) won++;
                if (GC.CollectionCount(1) != older)
                {
                    older = GC.CollectionCount(1);
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    olderSeen.Add($"  gen{info.Generation} collection in round {round + 1}, level {level}: promoted {info.PromotedBytes / 1024} KB, " +
                        $"oldest generation {info.GenerationInfo[2].SizeBeforeBytes / 1024} -> {info.GenerationInfo[2].SizeAfterBytes / 1024} KB");
                }
            }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"soak: {plays} plays, {won} won, {bytes / (1024.0 * 1024.0):0.0} MB allocated, {bytes / (double)plays / 1024.0:0} KB per play");
        Console.WriteLine($"collections during the soak: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}" +
            $", paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms in all");
        Console.WriteLine($"  of the young ones, {session.World.Services.Get<LevelManager>().CollectionsBroughtForward} brought forward to a level's set-up");
        var lastFull = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        if (GC.CollectionCount(2) > gen2 && lastFull.Index > 0)
            Console.WriteLine($"  the last blocking full collection paused {lastFull.PauseDurations[0].TotalMilliseconds:0.00} ms with {lastFull.HeapSizeBytes / 1024} KB on the heap");
        Console.WriteLine($"heap at the end: {GC.GetGCMemoryInfo().HeapSizeBytes / 1024} KB, gen2 {GC.GetGCMemoryInfo().GenerationInfo[2].SizeAfterBytes / 1024} KB");
        fulls.Print();
        olderSeen.ForEach(Console.WriteLine);
        sampler?.Record(false);
        sampler?.Print();
        return 0;
    }

    /// <summary>
    /// Each full collection during the soak: the play it fell in, and why the collector went for a full one
    /// (the budget's reason, and the conditions that raised a younger collection to a full one).
    /// </summary>
    sealed class FullCollections : EventListener
    {
        // the runtime's events arrive late, on another thread: a collection is placed by its time stamp
        readonly List<(DateTime at, string play)> plays = new();
        readonly List<(DateTime at, string what)> seen = new();
        bool full;

        public void Began(string play) { lock (plays) plays.Add((DateTime.UtcNow, play)); }
        static readonly string[] Reasons = ["small allocations", "induced", "low memory", "empty", "large allocations",
            "out of space (small)", "out of space (large)", "induced, not forced", "stress", "low memory, induced"];
        // the runtime's bits for what raised the generation (its condemn conditions), in their order
        static readonly string[] Conditions = ["induced", "expansion", "high memory", "very high memory", "low ephemeral space",
            "card marking inefficient", "ephemeral fragmented", "oldest fragmented", "oldest fragmented (ephemeral)",
            "oldest fragmented (memory)", "oldest fragmented (virtual memory)", "the oldest generation's budget spent",
            "before running out of memory", "too small a heap for a background collection", "induced, not forced",
            "before a background collection", "almost at the allocation limit"];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            object Field(string name) => e.PayloadNames.IndexOf(name) is var i and >= 0 ? e.Payload[i] : null;
            if (e.EventName.StartsWith("GCStart"))
            {
                full = Convert.ToInt32(Field("Depth")) == 2;
                if (!full) return;
                int r = Convert.ToInt32(Field("Reason"));
                string kind = Convert.ToInt32(Field("Type")) == 1 ? "background" : "blocking";
                lock (seen) seen.Add((e.TimeStamp.ToUniversalTime(), $"{kind}, for {(r < Reasons.Length ? Reasons[r] : r.ToString())}"));
            }
            else if (full && e.EventName.StartsWith("GCPerHeapHistory") && Field("CondemnReasons1") is { } bits)
            {
                int c = Convert.ToInt32(bits);
                var why = Enumerable.Range(0, Conditions.Length).Where(i => (c & (1 << i)) != 0).Select(i => Conditions[i]).ToList();
                if (why.Count > 0) lock (seen) seen[^1] = (seen[^1].at, seen[^1].what + "; raised: " + string.Join(", ", why));
            }
        }

        public void Print()
        {
            Thread.Sleep(1500);
            lock (seen) lock (plays)
                foreach (var (at, what) in seen)
                    if (plays.LastOrDefault(p => p.at <= at).play is { } play)
                        Console.WriteLine($"  full collection in {play}: {what}");
        }
    }

    /// <summary>The runtime's allocation ticks (about one per 100 KB allocated), counted by type.</summary>
    sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, long> byType = new();
        volatile bool recording;

        public void Record(bool on) => recording = on;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!recording || e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload[i] as string ?? "?";
            lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
        }

        public void Print()
        {
            lock (byType)
                foreach (var (name, n) in byType.OrderByDescending(p => p.Value).Take(25))
                    Console.WriteLine($"  {n,6}  {name}");
        }
    }
}

/// <summary>
/// Where an attempt's time goes (<c>--attempt-profile LEVEL</c>): the frame phases of the benchmark's
/// attempt and what lies outside the frames (the set-up, the pointer script), averaged after a warm-up.
/// </summary>
public static class AttemptProfile
{
    /// <summary>
    /// <c>--attempt-profile busiest</c>: plays every shipped level's hint once and ranks the levels by what
    /// the drive's Aether world holds (fixtures, then bodies, then joints), the busiest first.
    /// </summary>
    public static int Busiest(int levels = 275)
    {
        var rows = new List<(int level, int bodies, int fixtures, int joints)>();
        var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(10);
        var stdout = Console.Out;
        for (int level = 1; level <= levels; level++)
        {
            var bench = new AttemptBenchmarks { Level = level };
            Console.SetOut(TextWriter.Null);
            try { bench.Setup(session); }
            finally { Console.SetOut(stdout); }
            rows.Add((level, bench.DriveBodies, bench.DriveFixtures, bench.DriveJoints));
        }
        session.Dispose();
        foreach (var r in rows.OrderByDescending(r => r.fixtures).ThenByDescending(r => r.bodies).ThenByDescending(r => r.joints).Take(10))
            Console.WriteLine($"level {r.level}: {r.bodies} bodies, {r.fixtures} fixtures, {r.joints} joints in the drive");
        return 0;
    }

    /// <summary>
    /// Attempts (and now and then Aether alone) until the JIT has gone quiet: the game's code reaches its
    /// optimised tier long after Aether's step does (hundreds of methods called once or a few times a frame,
    /// each instrumented first), so a ratio taken sooner weighs half-compiled game code against compiled Aether.
    /// </summary>
    static void WarmUp(AttemptBenchmarks bench, int quietAttempts = 100, double maxSeconds = 60)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(maxSeconds * System.Diagnostics.Stopwatch.Frequency);
        long compiled = -1;
        int quiet = 0, n = 0;
        while (quiet < quietAttempts && System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            bench.RuntimeAttempt();
            if (n++ % 10 == 0) bench.AetherAlone();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        Console.WriteLine($"// warmed up over {n} attempts ({compiled} methods compiled, none in the last {quiet})");
    }

    /// <summary>
    /// With <paramref name="plainOnly"/> only the plain ratio (for a sampling profiler, which the per-hook timing would skew);
    /// with <paramref name="sampleSeconds"/> then only attempts for that long, nothing else to sample.
    /// </summary>
    public static int Run(int level, int attempts = 200, bool plainOnly = false, double sampleSeconds = 0)
    {
        var bench = new AttemptBenchmarks { Level = level };
        bench.Setup();
        WarmUp(bench);
        // the plain ratio first, attempts and Aether alone in turns, each the median of its runs: the
        // per-hook timing below costs more than the cheapest hooks themselves
        var plain = new List<double>();
        var alone = new List<double>();
        for (int i = 0; i < attempts; i++)
        {
            long a = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.RuntimeAttempt();
            long b = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.AetherAlone();
            long c = System.Diagnostics.Stopwatch.GetTimestamp();
            plain.Add((b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            alone.Add((c - b) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        }
        double Median(List<double> l) { l.Sort(); return l[l.Count / 2]; }
        double mp = Median(plain), ma = Median(alone);
        Console.WriteLine($"level {level}: attempt {mp:0.000} ms, Aether alone {ma:0.000} ms, ratio {mp / ma:0.00} (medians of {attempts}, no profile)");
        // Aether's own step timed in place inside the attempt (the phase timers only, a few per frame): the
        // same bodies, fixtures and contacts the game steps, so the rest is the game's own cost
        var inPlace = new List<(double attempt, double aether)>();
        for (int i = 0; i < attempts; i++)
        {
            var fp = bench.World.Profile = new Linewright.Runtime.Scene.FrameProfile();
            long a = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.RuntimeAttempt();
            long b = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.World.Profile = null;
            inPlace.Add(((b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency, fp.aetherStep * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
        }
        inPlace.Sort((x, y) => x.attempt.CompareTo(y.attempt));
        var mid = inPlace[inPlace.Count / 2];
        Console.WriteLine($"level {level}: attempt {mid.attempt:0.000} ms, of it Aether's step in place {mid.aether:0.000} ms, ratio {mid.attempt / mid.aether:0.00} (the median attempt)");
        if (sampleSeconds > 0)
        {
            // attempts alone, for a sampling profiler attached from outside (perf with DOTNET_PerfMapEnabled=1)
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(sampleSeconds * System.Diagnostics.Stopwatch.Frequency);
            int n = 0;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { bench.RuntimeAttempt(); n++; }
            Console.WriteLine($"level {level}: {n} attempts sampled");
            bench.Cleanup();
            return 0;
        }
        if (plainOnly) { bench.Cleanup(); return 0; }
        var p = bench.World.Profile = new Linewright.Runtime.Scene.FrameProfile { byType = new(), callsByType = new() };
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < attempts; i++) bench.RuntimeAttempt();
        long total = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        bench.World.Profile = null;
        double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / attempts;
        long frames = p.starts + p.fixedUpdate + p.physics + p.contacts + p.update + p.routines + p.tweens + p.present + p.endOfFrame;
        Console.WriteLine($"live: {bench.World.Lifecycle.LiveUpdateCount} updates per frame");
        Console.WriteLine($"level {level}: attempt {Ms(total):0.000} ms, outside the frames (set-up, script) {Ms(total - frames):0.000} ms");
        Console.WriteLine($"  starts {Ms(p.starts):0.000} fixed {Ms(p.fixedUpdate):0.000} physics {Ms(p.physics):0.000} (aether {Ms(p.aetherStep):0.000}) contacts {Ms(p.contacts):0.000} " +
            $"update {Ms(p.update):0.000} routines {Ms(p.routines):0.000} tweens+late {Ms(p.tweens):0.000} present {Ms(p.present):0.000} end {Ms(p.endOfFrame):0.000} ms");
        foreach (var ((type, hook), ticks) in p.byType.OrderByDescending(e => e.Value).Take(30))
            Console.WriteLine($"    {type.Name}.{hook} {Ms(ticks):0.000} ms, {p.callsByType.GetValueOrDefault((type, hook)) / (double)attempts:0} calls");
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < attempts; i++) bench.AetherAlone();
        Console.WriteLine($"  Aether alone {Ms(System.Diagnostics.Stopwatch.GetTimestamp() - t0):0.000} ms");
        bench.Cleanup();
        return 0;
    }
}
