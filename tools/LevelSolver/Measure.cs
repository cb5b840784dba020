using System.Diagnostics;
using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Runtime.Scene;

namespace Linewright.Tools.LevelSolver;

/// <summary>What the solver measured on one level, as a worker sends it back.</summary>
public sealed class LevelReport
{
    public int level;
    public string error;
    public List<float[]> hint = new();
    public float hintLength;
    public float? inkLimit;
    public int hintRuns, hintFreshWins, hintHistoryWins;
    public List<string> hintLosses = new();
    public bool lostWithoutLine;
    public string noLineReason;
    public int forgivenessWins, forgivenessSample;
    public int batteryLines;
    public List<string> batteryWinning = new();
    public int otherHintsTried;
    public List<int> otherHintsWinning = new();
    public int difficultyWins, difficultySample;
    public int attempts, costAttempts;
    public long frames;
    // timings: real time, so they stay out of the byte-stable manifest
    public double seconds, setUpMs, hintFrameMs, scribbleFrameMs, scribbleMedianMs, scribbleReleaseMs;
    public int scribblePoints;
}

/// <summary>Settings every worker gets: the seed and the sample sizes.</summary>
public sealed record SolverSettings(long seed, int sample, int hintRuns, int search)
{
    /// <summary>The seed and size of the random sample the manifest's difficulty is measured with.</summary>
    public const long DefaultSeed = 1;
    public const int DefaultSample = 300;
}

/// <summary>
/// Measures one level through the real game: each attempt is a fresh set-up of the level played by
/// the bot through the pointer. The hint is played in fresh games, then again between the level's
/// other attempts (after a history of them).
/// </summary>
public sealed class LevelMeasure
{
    readonly SolverSettings settings;
    readonly Func<IReadOnlyDictionary<int, List<Vector2>>> allHints;

    public LevelMeasure(SolverSettings settings, Func<IReadOnlyDictionary<int, List<Vector2>>> allHints)
    {
        this.settings = settings; this.allHints = allHints;
    }

    public static GameSession NewGame()
    {
        var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        session.Frames(2);
        return session;
    }

    public LevelReport Run(int level)
    {
        var clock = Stopwatch.StartNew();
        var report = new LevelReport { level = level, hintRuns = settings.hintRuns };
        int attempts = 0; long frames = 0;
        LevelOutcome Play(LevelBot bot, List<Vector2> line)
        {
            var r = bot.PlayLine(level, line);
            attempts++; frames += bot.LastAttemptFrames;
            return r;
        }

        // the other levels' hints are read in a game of their own, before this level's games start
        var others = allHints();
        LevelInfo info;
        using (var game = NewGame()) info = LevelInfo.Read(game, level);
        if (info == null) { report.error = "the level cannot be set up"; return report; }
        var hint = info.hint;
        report.hint = hint.Select(p => new[] { p.X, p.Y }).ToList();
        report.hintLength = Lines.Length(hint);
        report.inkLimit = info.inkLimit;

        for (int i = 0; i < settings.hintRuns; i++)
        {
            using var fresh = NewGame();
            var r = Play(new LevelBot(fresh), hint);
            if (r.won) report.hintFreshWins++; else report.hintLosses.Add("fresh: " + r.reason);
        }
        using var session = NewGame();
        var bot = new LevelBot(session);
        // the history holds other levels too: the neighbours are played first, with their own hints
        foreach (int n in new[] { level - 1, level + 1 })
            if (others.TryGetValue(n, out var theirs) && theirs.Count >= 2)
            {
                bot.PlayLine(n, theirs);
                attempts++; frames += bot.LastAttemptFrames;
            }
        var none = bot.Play(level, drawHint: false);
        attempts++; frames += bot.LastAttemptFrames;
        report.lostWithoutLine = !none.won;
        report.noLineReason = none.won ? "won" : none.reason;

        // the rest, in a fixed order, with the hint played again after every tenth of it
        var work = new List<(string kind, Candidate line, int other)>();
        foreach (var v in Lines.Variations(hint)) work.Add(("variation", v, 0));
        foreach (var b in Lines.Battery(info)) work.Add(("battery", b, 0));
        foreach (var (n, h) in others.OrderBy(kv => kv.Key))
            if (n != level && h.Count >= 2) work.Add(("other", new Candidate($"hint of {n}", h), n));
        foreach (var c in RandomSample(info, settings.seed, settings.sample)) work.Add(("random", c, 0));
        int nextHint = 1;
        for (int i = 0; i < work.Count; i++)
        {
            var (kind, line, other) = work[i];
            bool won = false;
            if (line != null)
            {
                won = Play(bot, line.points).won;
            }
            switch (kind)
            {
                case "variation": report.forgivenessSample++; if (won) report.forgivenessWins++; break;
                case "battery": report.batteryLines++; if (won) report.batteryWinning.Add(line.name); break;
                case "other": report.otherHintsTried++; if (won) report.otherHintsWinning.Add(other); break;
                case "random": report.difficultySample++; if (won) report.difficultyWins++; break;
            }
            while (nextHint <= settings.hintRuns && (i + 1) * settings.hintRuns >= nextHint * work.Count)
            {
                var r = Play(bot, hint);
                if (r.won) report.hintHistoryWins++; else report.hintLosses.Add("after history: " + r.reason);
                nextHint++;
            }
        }
        for (; nextHint <= settings.hintRuns; nextHint++)
        {
            var r = Play(bot, hint);
            if (r.won) report.hintHistoryWins++; else report.hintLosses.Add("after history: " + r.reason);
        }
        report.setUpMs = SetUpCost(session, level);
        // the timed attempts come last and are counted apart: nothing in the manifest depends on them
        report.attempts = attempts;
        report.frames = frames;
        int costAttempts = 0; long costFrames = 0;
        report.hintFrameMs = DrivingFrameCost(session, bot, level, hint, ref costAttempts, ref costFrames).driving;
        (report.scribbleFrameMs, report.scribbleMedianMs, report.scribbleReleaseMs) = DrivingFrameCost(session, bot, level, Lines.Scribble(info).points, ref costAttempts, ref costFrames);
        var drawer = GameController.Instance.levelManager.selectedLevelMap?.content?.GetComponentInChildren<Linewright.Game.Drawing.LineDrawer>();
        report.scribblePoints = drawer?.points.Count ?? 0;
        report.costAttempts = costAttempts;
        report.seconds = clock.Elapsed.TotalSeconds;
        return report;
    }

    /// <summary>
    /// The fixed sample of player-like lines the difficulty is measured with (null where no line could
    /// start). One sample for every level, not seeded by its number, so a level keeps its figure when the
    /// generator moves it to another number.
    /// </summary>
    public static List<Candidate> RandomSample(LevelInfo info, long seed, int sample)
    {
        var rng = new Rng(seed, 0, 1);
        var road = Lines.RoadOf(info);
        return Enumerable.Range(0, sample).Select(i => Lines.Random(info, rng, i, road)).ToList();
    }

    /// <summary>The median of seven set-ups of the level (the game's SetUp call), after a warm one.</summary>
    static double SetUpCost(GameSession session, int level)
    {
        var times = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            GameController.Instance.SetUp(level, GameMode.DrawBridge, false, false);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            session.Frames(2);
            if (i > 0) times.Add(ms);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>
    /// The physics of each frame after the release's own frame (which builds the beam's body), until
    /// the decision: the slowest and the median; and the whole release frame. The line is played three
    /// times (the same frames each time) and each frame keeps its quickest time, so that a moment when
    /// the machine was busy elsewhere does not count as the level's cost.
    /// </summary>
    static (double driving, double median, double release) DrivingFrameCost(GameSession session, LevelBot bot, int level, List<Vector2> line, ref int attempts, ref long frames)
    {
        List<double> best = null;
        double bestRelease = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var (physics, release) = PhysicsPerFrame(session, bot, level, line);
            attempts++; frames += bot.LastAttemptFrames;
            bestRelease = Math.Min(bestRelease, release);
            if (best == null) best = physics;
            else for (int i = 0; i < Math.Min(best.Count, physics.Count); i++) best[i] = Math.Min(best[i], physics[i]);
        }
        var sorted = best.OrderBy(x => x).ToList();
        return (sorted.Count == 0 ? 0 : sorted[^1], sorted.Count == 0 ? 0 : sorted[sorted.Count / 2], Math.Max(bestRelease, 0));
    }

    static (List<double> physics, double release) PhysicsPerFrame(GameSession session, LevelBot bot, int level, List<Vector2> line)
    {
        var profile = new FrameProfile();
        session.World.Profile = profile;
        double release = -1;
        var physics = new List<double>();
        bool held = false, released = false;
        long lastPhysics = 0, last = Stopwatch.GetTimestamp();
        bot.Observer = f =>
        {
            long now = Stopwatch.GetTimestamp();
            bool down = session.World.Input.pointerHeld;
            if (down) held = true;
            else if (held && !released) { released = true; release = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds; }
            else if (released) physics.Add((profile.physics - lastPhysics) * 1000.0 / Stopwatch.Frequency);
            lastPhysics = profile.physics;
            last = Stopwatch.GetTimestamp();
        };
        bot.PlayLine(level, line);
        bot.Observer = null;
        session.World.Profile = null;
        return (physics, release);
    }
}
