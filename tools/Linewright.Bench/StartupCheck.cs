/*
 * Launches two programs by turns as child processes, scrapes their start-up times from standard
 * output and compares the medians. Run drives it: each round calls Measure once for this same
 * executable with the bare-window option and once for the built game, and Median then reduces the
 * collected pairs. A launch that prints no figures is reported and dropped, so the two lists can
 * differ in length. The exit code tells only whether figures were obtained, not how good the ratio
 * is.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Linewright.Runtime.Templates;

namespace Linewright.Bench;

/// <summary>
/// Start-up against the bare baseline: runs the bare window and the built game (`--startup-report`)
/// a few times each, in turns, and prints the medians and the ratio of the first frames.
/// Needs a display (xvfb-run) and a Release build of the game.
/// </summary>
public static partial class StartupCheck
{
    /// <summary>
    /// The home part is optional, so a line with only a first frame still matches and leaves group
    /// 2 unset.
    /// </summary>
    [GeneratedRegex(@"first frame ([0-9.]+) s(?:, home interactive ([0-9.]+) s)?")]
    private static partial Regex Figures();

    public static int Run(int runs)
    {
        var self = Environment.ProcessPath;
        var game = Path.Combine(Path.GetDirectoryName(AssetPaths.Root)!, "src", "Linewright", "bin", "Release", "net10.0", "Linewright");
        if (!File.Exists(game)) { Console.Error.WriteLine($"build the game first (Release): {game}"); return 2; }
        // taken in turns, so a change in the machine's load falls on both alike
        var bare = new List<(double first, double home)>();
        var full = new List<(double first, double home)>();
        for (int i = 0; i < runs; i++)
        {
            bare.AddRange(Measure(self, "--bare-window", 1));
            full.AddRange(Measure(game, "--startup-report", 1));
        }
        if (bare.Count == 0 || full.Count == 0) { Console.Error.WriteLine("no figures (is there a display?)"); return 1; }
        double bareFirst = Median(bare.Select(f => f.first)), first = Median(full.Select(f => f.first));
        // A home time of 0 means none was reported; counting it would pull the median down.
        double home = Median(full.Where(f => f.home > 0).Select(f => f.home));
        Console.WriteLine($"bare window: first frame median {bareFirst:F3} s over {bare.Count} runs");
        Console.WriteLine($"game: first frame median {first:F3} s, home interactive median {home:F3} s over {full.Count} runs");
        Console.WriteLine($"first frame ratio game/bare: {first / bareFirst:F2}");
        return 0;
    }

    static List<(double first, double home)> Measure(string program, string flag, int runs)
    {
        var figures = new List<(double, double)>();
        for (int i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo(program, flag) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            // Standard error is read and thrown away, because a child that fills an undrained pipe
            // blocks, and ReadToEnd below would then wait forever.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = Figures().Match(output);
            if (!m.Success) { Console.Error.WriteLine($"{Path.GetFileName(program)} {flag}: no figures in '{output.Trim()}'"); continue; }
            double home = m.Groups[2].Success ? double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 0;
            figures.Add((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), home));
            Console.WriteLine($"  {Path.GetFileName(program)}: {m.Value}");
        }
        return figures;
    }

    /// <summary>
    /// Sorts a copy; an even count averages the middle two, so 1, 2, 4, 9 gives 3. Empty input
    /// gives 0.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        if (s.Length == 0) return 0;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
