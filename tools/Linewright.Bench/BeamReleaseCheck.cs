/*
 * Times what a long drawn line costs, for a zigzag and then a coil. Each run of the first pass
 * starts a fresh attempt, draws the path, releases it and steps one frame, reading the clock and
 * the gen-2 count between stages. The second pass lets a shorter line settle and times its later
 * frames. Both share one session and leave their first two runs out of the medians.
 */
using System.Diagnostics;
using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Bench;

/// <summary>
/// A quick look at an 800-point zigzag and coil on level 1: the drawing of all its points, the release itself
/// and its first frame (Aether's step apart), medians of a few runs, gen-2 collections, and the shapes the beam's
/// body got; then the frames of a 400-point one at rest on the ground.
/// </summary>
public sealed class BeamReleaseCheck : LevelBench
{
    /// <summary>
    /// Needs at least 1 run: with 0 only the warm-up happens and Median indexes an empty list.
    /// </summary>
    public static int Run(int runs)
    {
        var check = new BeamReleaseCheck();
        check.StartSession();
        foreach (var shape in new[] { Scribble.Shape.Zigzag, Scribble.Shape.Coil })
        {
            var release = new List<double>(); var frame = new List<double>(); var aether = new List<double>(); var draw = new List<double>();
            int fixtures = 0, gen2Drawing = 0, gen2Release = 0, gen2WarmUp = 0;
            for (int i = 0; i < runs + 2; i++)
            {
                check.NewAttempt(1);
                var path = Scribble.Make(shape, new Vector2(-4f, 1f), 800);
                int collections = GC.CollectionCount(2);
                long d = Stopwatch.GetTimestamp();
                Expect(800, DrawWithDrawer(check.Drawer, path));
                draw.Add(Ms(Stopwatch.GetTimestamp() - d));
                int drawn = GC.CollectionCount(2);
                // Attached only around the release and first frame, so the Aether time holds
                // nothing from the drawing or the next set-up.
                var profile = check.session.World.Profile = new FrameProfile();
                long a = Stopwatch.GetTimestamp();
                check.Release();
                long b = Stopwatch.GetTimestamp();
                check.session.Frame();
                long c = Stopwatch.GetTimestamp();
                check.session.World.Profile = null;
                if (i >= 2) { gen2Drawing += drawn - collections; gen2Release += GC.CollectionCount(2) - drawn; }
                else gen2WarmUp += GC.CollectionCount(2) - collections;
                // Overwritten on every run, so the printed count is the last run's; without an
                // edge collider it is 0.
                fixtures = check.Drawer.meshDrawer.GetComponent<Linewright.Runtime.Physics.EdgeCollider2D>()?.fixtures.Count ?? 0;
                if (i < 2) continue; // warm-up
                if (i == runs + 1) Console.WriteLine($"{shape}, the last first frame: {profile}");
                release.Add(Ms(b - a)); frame.Add(Ms(c - b)); aether.Add(Ms(profile.aetherStep));
            }
            // Unlike the other lists, this one also holds the warm-up runs. They must go while it
            // is still in run order, because Median sorts it.
            draw.RemoveRange(0, 2);
            Console.WriteLine($"{shape}: drawing all 800 points {Median(draw):0.00} ms (least {draw.Min():0.00}); gen-2 collections in {runs} drawings {gen2Drawing}, in their releases and first frames {gen2Release} (in the two warm-up lines, whose buffers grow: {gen2WarmUp})");
            // Pairs each release with its own first frame, so it has to come before Median sorts
            // the two lists separately.
            var total = release.Zip(frame, (x, y) => x + y).ToList();
            Console.WriteLine($"{shape}: release {Median(release):0.00} ms + first frame {Median(frame):0.00} ms (Aether {Median(aether):0.00}) = {Median(total):0.00} ms (least {total.Min():0.00}); {fixtures} fixtures in the beam (medians of {runs})");
        }
        // a 400-point scribble lying on level 1's ground: settled for two seconds, then 20 frames
        foreach (var shape in new[] { Scribble.Shape.Zigzag, Scribble.Shape.Coil })
        {
            var frames = new List<double>();
            for (int i = 0; i < runs + 2; i++)
            {
                check.NewAttempt(1);
                Expect(400, DrawWithDrawer(check.Drawer, Scribble.Make(shape, new Vector2(-4f, 1f), 400)));
                check.Release();
                check.session.Frames(120);
                long a = Stopwatch.GetTimestamp();
                check.session.Frames(20);
                // One timing spans 20 frames, so each entry is a run's average frame.
                if (i >= 2) frames.Add(Ms(Stopwatch.GetTimestamp() - a) / 20);
            }
            Console.WriteLine($"{shape} of 400 points at rest on the ground: {Median(frames):0.000} ms a frame (median of {runs})");
        }
        check.Cleanup();
        return 0;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    /// <summary>
    /// Sorts the caller's list in place; an even count gives the upper middle, index 2 of 4 values.
    /// </summary>
    static double Median(List<double> l) { l.Sort(); return l[l.Count / 2]; }
}
