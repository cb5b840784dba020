using System.Globalization;
using Linewright.Game.Flow;
using Linewright.Runtime.Timing;

namespace Linewright;

/// <summary>The command line of the game (see README).</summary>
public sealed class CommandLine
{
    public bool headless;
    public string dataDir;
    public (int from, int to)? playHints;
    public (int from, int to)? playNone;
    public int? levelInfo;
    public string playLines;
    public string contactSheet;
    public string smokeDir;
    public int? benchFrames;
    public int windowWidth = 540, windowHeight = 960;
    /// <summary>--clock: where the game's wall clock starts, and how fast it then runs.</summary>
    public DateTimeOffset? clockStart;
    public double clockRate = 1;
    /// <summary>--seed: the seed of the game's random source.</summary>
    public int? seed;
    /// <summary>The remote-configuration document: a full file path or an http(s) URL.</summary>
    public string remoteConfig;
    /// <summary>Where analytics batches are posted (http or https).</summary>
    public string analyticsUrl;
    /// <summary>--script: the file of checks to run headless.</summary>
    public string scriptFile;
    public string error;

    public const string RemoteConfigVariable = "LINEWRIGHT_REMOTE_CONFIG";
    public const string AnalyticsUrlVariable = "LINEWRIGHT_ANALYTICS_URL";

    public const string Usage =
        "usage: Linewright [--data-dir DIR] [--headless] [--play-hints A-B | --play-none A-B] [--level-info N] [--play-lines FILE] [--smoke DIR | --contact-sheet FILE] [--script FILE] [--bench-frames N] [--window-size WxH] [--clock YYYY-MM-DDTHH:MM[:SS][ZONE][,rate=R]] [--seed N] [--remote-config PATH|URL] [--analytics-url URL]";

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": c.headless = true; break;
                case "--data-dir": c.dataDir = Folder(c, Next(), "--data-dir needs a folder"); break;
                case "--play-hints": c.playHints = Range(c, Next()); c.headless = true; break;
                case "--play-none": c.playNone = Range(c, Next()); c.headless = true; break;
                case "--level-info":
                    c.levelInfo = Number(Next(), out var li) && li >= 1 ? li : null;
                    if (c.levelInfo == null) Fail(c, "--level-info needs a level number");
                    c.headless = true;
                    break;
                case "--play-lines":
                    c.playLines = Next();
                    if (string.IsNullOrWhiteSpace(c.playLines)) Fail(c, "--play-lines needs a file");
                    c.headless = true;
                    break;
                case "--contact-sheet":
                    c.contactSheet = Next();
                    if (string.IsNullOrWhiteSpace(c.contactSheet)) Fail(c, "--contact-sheet needs a file");
                    else c.contactSheet = Path.GetFullPath(c.contactSheet);
                    break;
                case "--smoke": c.smokeDir = Folder(c, Next(), "--smoke needs a folder"); break;
                case "--bench-frames":
                    c.benchFrames = Number(Next(), out var n) && n > 0 ? n : null;
                    if (c.benchFrames == null) Fail(c, "--bench-frames needs a positive number");
                    break;
                case "--window-size":
                    var size = Next()?.Split('x');
                    // a size beyond the screen is fitted to it when the window opens
                    if (size is { Length: 2 } && Number(size[0], out int w) && Number(size[1], out int h) && w >= 270 && h >= 270)
                    { c.windowWidth = w; c.windowHeight = h; }
                    else Fail(c, "--window-size needs WxH, each at least 270");
                    break;
                case "--clock": Clock(c, Next()); break;
                case "--seed":
                    c.seed = Number(Next(), out var seed) ? seed : null;
                    if (c.seed == null) Fail(c, "--seed needs a number from 0 to 2147483647");
                    break;
                case "--remote-config": c.remoteConfig = RemoteSource(c, Next()); break;
                case "--analytics-url": c.analyticsUrl = Url(c, Next(), "--analytics-url"); break;
                case "--script": c.scriptFile = ScriptFile(c, Next()); c.headless = true; break;
                case "-h": case "--help": Fail(c, ""); break;
                default: Fail(c, $"unknown option '{a}'"); break;
            }
        }
        if (c.playHints != null && c.playNone != null) Fail(c, "--play-hints and --play-none exclude each other");
        if (new object[] { c.playHints ?? c.playNone, c.levelInfo, c.playLines }.Count(o => o != null) > 1)
            Fail(c, "choose one of --play-hints, --play-none, --level-info, --play-lines");
        if (c.smokeDir != null && c.headless) Fail(c, "--smoke needs a window");
        if (c.scriptFile != null && (c.playHints != null || c.playNone != null || c.benchFrames != null)) Fail(c, "--script runs alone, without --play-hints, --play-none or --bench-frames");
        if (c.contactSheet != null && (c.headless || c.smokeDir != null)) Fail(c, "--contact-sheet needs a window of its own");
        return c;
    }

    /// <summary>
    /// The session options with the command line's clock and seed. The clock starts running now, so call
    /// this as the game starts.
    /// </summary>
    /// <summary>Puts what the command line says of the clock, the seed and the remote services into <paramref name="options"/>.</summary>
    public MainSceneOptions ApplyTo(MainSceneOptions options)
    {
        if (clockStart is { } start) options.clock = new ScaledClock(start, clockRate);
        if (seed is int s) options.seed = s;
        options.remote = RemoteSettings();
        return options;
    }

    /// <summary>An ISO-8601 moment (local time unless it names a zone: Z or ±HH:MM), optionally ",rate=R" with R &gt; 0.</summary>
    static void Clock(CommandLine c, string text)
    {
        const string message = "--clock needs YYYY-MM-DDTHH:MM[:SS] (a zone Z or +HH:MM may follow), optionally ,rate=R with R > 0";
        var parts = text?.Split(',');
        if (parts is not { Length: 1 or 2 }
            || !ClockMoment.TryParse(parts[0], out var start))
        { Fail(c, message); return; }
        double rate = 1;
        if (parts.Length == 2 && !(parts[1].StartsWith("rate=", StringComparison.Ordinal)
            && double.TryParse(parts[1].AsSpan(5), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out rate)
            && double.IsFinite(rate) && rate > 0))
        { Fail(c, message); return; }
        c.clockStart = start;
        c.clockRate = rate;
    }

    static string Fail(CommandLine c, string message) { c.error ??= message; return null; }

    /// <summary>A folder argument: not empty, and resolved now, before anything changes the working directory.</summary>
    static string Folder(CommandLine c, string text, string message)
    {
        if (string.IsNullOrWhiteSpace(text)) return Fail(c, message);
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return Fail(c, $"'{text}' is not a usable folder"); }
    }

    /// <summary>Fills what the command line left open from the environment, checked as the options are.</summary>
    public void UseEnvironment(Func<string, string> variable)
    {
        if (remoteConfig == null && variable(RemoteConfigVariable) is { Length: > 0 } source) remoteConfig = RemoteSource(this, source);
        if (analyticsUrl == null && variable(AnalyticsUrlVariable) is { Length: > 0 } url) analyticsUrl = Url(this, url, AnalyticsUrlVariable);
    }

    /// <summary>An http(s) URL as it is, anything else as a file path resolved now.</summary>
    static string RemoteSource(CommandLine c, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Fail(c, "--remote-config needs a file or an http(s) URL");
        if (Game.Services.RemoteServiceSettings.IsUrl(text)) return text;
        if (text.Contains("://")) return Fail(c, $"--remote-config: '{text}' is neither a file nor an http(s) URL");
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return Fail(c, $"'{text}' is not a usable file path"); }
    }

    static string Url(CommandLine c, string text, string option) =>
        Game.Services.RemoteServiceSettings.IsUrl(text) ? text : Fail(c, $"{option} needs an http(s) URL, not '{text}'");

    /// <summary>The remote services as the options ask.</summary>
    public Game.Services.RemoteServiceSettings RemoteSettings() => new() { configSource = remoteConfig, analyticsUrl = analyticsUrl };

    /// <summary>A script file argument, resolved now; whether it can be read is the script run's to say.</summary>
    static string ScriptFile(CommandLine c, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Fail(c, "--script needs a file");
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return Fail(c, $"'{text}' is not a usable file name"); }
    }

    /// <summary>
    /// Checks the bot's level range against the levels that ship (1..<paramref name="shipped"/>); answers
    /// the error to print, or null.
    /// </summary>
    public string CheckLevels(int shipped)
    {
        foreach (var (option, range) in new[] { ("--play-hints", playHints), ("--play-none", playNone) })
        {
            if (range is not { } r) continue;
            if (shipped < 1) return $"{option}: no levels ship in this build";
            if (r.to > shipped) return $"{option} {r.from}-{r.to}: the levels are 1-{shipped}";
        }
        if (levelInfo is int n && n > shipped) return shipped < 1 ? "--level-info: no levels ship in this build" : $"--level-info {n}: the levels are 1-{shipped}";
        return null;
    }

    /// <summary>Plain decimal digits only (no sign, spaces or separators).</summary>
    static bool Number(string text, out int value)
    {
        value = 0;
        return !string.IsNullOrEmpty(text) && text.All(char.IsAsciiDigit)
            && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    static (int, int)? Range(CommandLine c, string text)
    {
        var parts = text?.Split('-');
        if (parts is { Length: 2 } && Number(parts[0], out int a) && Number(parts[1], out int b) && a >= 1 && b >= a)
            return (a, b);
        Fail(c, $"a level range is A-B with 1 <= A <= B, not '{text}'");
        return null;
    }
}
