using System.Globalization;

namespace Linewright.Game.Services;

/// <summary>The four kinds of advertisement the house network serves.</summary>
[Flags]
public enum AdKind { None = 0, Banner = 1, Interstitial = 2, Rewarded = 4, Open = 8 }

/// <summary>How rewarded videos end in unattended runs: the player decides, or every one is watched or closed early.</summary>
public enum AdWatch { Player, Auto, Close }

/// <summary>
/// The house network's settings: how often it fills, how long a load takes (real seconds), which kinds
/// always fail, and who watches rewarded videos. Read from remote configuration and from
/// <c>--ads fill=F,load=S,fail=KINDS,watch=auto|close</c>.
/// </summary>
public sealed class HouseAdSettings
{
    /// <summary>Share of loads that fill, 0 … 1.</summary>
    public float fill = 1f;
    /// <summary>Real seconds a load takes before it answers.</summary>
    public float loadSeconds = 1.5f;
    public AdKind failKinds = AdKind.None;
    public AdWatch watch = AdWatch.Player;
    /// <summary>Set by an explicit <c>--ads</c>: advertisements fill also in bot and script runs.</summary>
    public bool explicitlyEnabled;

    public bool Fails(AdKind kind) => (failKinds & kind) != 0;

    /// <summary>
    /// Reads "fill=F,load=S,fail=KINDS,watch=auto|close" (any subset, any order; the kinds of fail are
    /// separated by commas too: "fail=rewarded,interstitial"). Null and a message on a bad text.
    /// </summary>
    public static HouseAdSettings Parse(string text, out string error)
    {
        error = null;
        var s = new HouseAdSettings { explicitlyEnabled = true };
        if (string.IsNullOrWhiteSpace(text)) { error = "--ads needs fill=F,load=S,fail=KINDS,watch=auto|close"; return null; }
        string key = null;
        foreach (var raw in text.Split(','))
        {
            var piece = raw.Trim();
            if (piece.Length == 0) continue;
            string value = piece;
            int eq = piece.IndexOf('=');
            if (eq >= 0) { key = piece[..eq].Trim().ToLowerInvariant(); value = piece[(eq + 1)..].Trim(); }
            else if (key != "fail") { error = $"--ads: '{piece}' is not name=value"; return null; }
            switch (key)
            {
                case "fill":
                    if (!Number(value, out s.fill) || s.fill < 0 || s.fill > 1) { error = "--ads: fill is a number from 0 to 1"; return null; }
                    break;
                case "load":
                    if (!Number(value, out s.loadSeconds) || s.loadSeconds < 0 || s.loadSeconds > 600) { error = "--ads: load is seconds from 0 to 600"; return null; }
                    break;
                case "fail":
                    if (value.Length == 0 || value.Equals("none", StringComparison.OrdinalIgnoreCase)) break;
                    if (!Kind(value, out var kind)) { error = $"--ads: '{value}' is not banner, interstitial, rewarded or open"; return null; }
                    s.failKinds |= kind;
                    break;
                case "watch":
                    if (value.Equals("auto", StringComparison.OrdinalIgnoreCase)) s.watch = AdWatch.Auto;
                    else if (value.Equals("close", StringComparison.OrdinalIgnoreCase)) s.watch = AdWatch.Close;
                    else { error = "--ads: watch is auto or close"; return null; }
                    break;
                default: error = $"--ads: unknown setting '{key}'"; return null;
            }
        }
        return s;
    }

    public static bool Kind(string text, out AdKind kind)
    {
        kind = text.ToLowerInvariant() switch
        {
            "banner" => AdKind.Banner,
            "interstitial" or "inter" => AdKind.Interstitial,
            "rewarded" or "reward" => AdKind.Rewarded,
            "open" or "app-open" => AdKind.Open,
            _ => AdKind.None,
        };
        return kind != AdKind.None;
    }

    static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// The settings remote configuration stored (a bad or empty text gives the defaults); they do not make
    /// advertisements fill in automated runs, as an explicit --ads does.
    /// </summary>
    public static HouseAdSettings FromStored(string text)
    {
        var s = string.IsNullOrWhiteSpace(text) ? null : Parse(text, out _);
        if (s == null) return new HouseAdSettings();
        s.explicitlyEnabled = false;
        return s;
    }

    /// <summary>Takes over another's network settings in place (the network keeps reading this object).</summary>
    public void CopyFrom(HouseAdSettings other)
    {
        fill = other.fill; loadSeconds = other.loadSeconds; failKinds = other.failKinds; watch = other.watch;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"fill={fill},load={loadSeconds},fail={failKinds},watch={watch}");
}
