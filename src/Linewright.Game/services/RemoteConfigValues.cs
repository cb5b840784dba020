using System.Collections.ObjectModel;
using System.Globalization;
using System.Text.Json;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Services;

/// <summary>How a remote value is read before it is stored.</summary>
public enum RemoteValueKind
{
    /// <summary>A decimal integer within [min, max], stored as an integer.</summary>
    Integer,
    /// <summary>Comma-separated decimal integers within [min, max], at least one, stored as text.</summary>
    IntegerList,
    /// <summary>Text of at most <see cref="RemoteConfigValues.MaxTextLength"/> characters, stored as it is.</summary>
    Text,
    /// <summary>"a" or "a,b": a switch (0 or 1) and the level it starts at.</summary>
    InternetRequire,
}

/// <summary>One remote key: how it is checked and where it lands in the store.</summary>
public sealed record RemoteKey(string remote, RemoteValueKind kind, string stored, int min = 0, int max = int.MaxValue, bool nonDecreasing = false);

/// <summary>
/// The remote document's keys, in the order they are applied, and the rules a value must pass before
/// it replaces the stored one. A value that fails is logged and the stored value kept; a missing or
/// empty value leaves the stored one untouched.
/// </summary>
public static class RemoteConfigValues
{
    public const int MaxTextLength = 256;
    public const int MaxListEntries = 32;
    const int MaxLevel = 100_000;

    /// <summary>The advertisement rules, applied before the ad rules are reloaded.</summary>
    public static ReadOnlyCollection<RemoteKey> AdRuleKeys { get; } = Array.AsReadOnly(new RemoteKey[]
    {
        new("AdSetting_time_reward", RemoteValueKind.Integer, PrefInfo.Remote.AdSetting_time_reward, 0, 3600),
        new("AdSetting_time_normal", RemoteValueKind.IntegerList, PrefInfo.Remote.AdSetting_time_normal, 0, 86_400),
        new("AdSetting_play", RemoteValueKind.IntegerList, PrefInfo.Remote.AdSetting_play, 0, 1000),
        new("AdSetting_level", RemoteValueKind.IntegerList, PrefInfo.Remote.AdSetting_level, 0, MaxLevel, nonDecreasing: true),
        new("AdSetting_play_gateplay", RemoteValueKind.Text, PrefInfo.Remote.AdSetting_play_gateplay),
        new("AdSetting_time_gateplay", RemoteValueKind.Text, PrefInfo.Remote.AdSetting_time_gateplay),
        new("level_show_rate", RemoteValueKind.Integer, PrefInfo.Remote.level_show_rate, 0, MaxLevel),
    });

    /// <summary>The switches and reward variants, applied after the ad rules.</summary>
    public static ReadOnlyCollection<RemoteKey> OtherKeys { get; } = Array.AsReadOnly(new RemoteKey[]
    {
        new("NewGame", RemoteValueKind.Text, PrefInfo.Remote.NewGame),
        new("InterShop", RemoteValueKind.Integer, PrefInfo.Remote.InterShop, 0, 1),
        new("InterHome", RemoteValueKind.Integer, PrefInfo.Remote.InterHome, 0, 1),
        new("InterSetting", RemoteValueKind.Integer, PrefInfo.Remote.InterSetting, 0, 1),
        new("InternetRequire", RemoteValueKind.InternetRequire, PrefInfo.Remote.CHECKINTERNET),
        new("reward_end_game", RemoteValueKind.Integer, PrefInfo.Remote.reward_endgame, 0, 100),
        new("reward_shop_skin", RemoteValueKind.Integer, PrefInfo.Remote.reward_shopskin, 0, 100),
        new("art_ad_end_game", RemoteValueKind.Integer, PrefInfo.Remote.art_reward_endgame, 0, 100),
    });

    /// <summary>
    /// Reads a document: one JSON object whose values are strings or numbers (a number is read as its
    /// text). Answers null, with the reason, when the document is not such an object.
    /// </summary>
    public static Dictionary<string, string> Parse(string text, out string error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the document is not a JSON object"; return null; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString(); break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.Null: values.Remove(p.Name); break;
                    default: Log.Warning($"REMOTE: '{p.Name}' refused (a JSON {p.Value.ValueKind}, not text or a number); the stored value stays"); values.Remove(p.Name); break;
                }
            }
            return values;
        }
        catch (JsonException e) { error = "not JSON: " + e.Message; return null; }
    }

    /// <summary>Checks and stores the given keys' values, in order, in one transaction.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> values, IEnumerable<RemoteKey> keys) => Prefs.Batch(() =>
    {
        foreach (var key in keys)
        {
            if (!values.TryGetValue(key.remote, out var text) || string.IsNullOrWhiteSpace(text)) continue;
            if (Check(key, text, out var why) is { } writes)
                foreach (var (k, v) in writes) Store(k, v);
            else Log.Warning($"REMOTE: '{key.remote}' = '{Shorten(text)}' refused ({why}); the stored value stays");
        }
    });

    static void Store(string key, object value)
    {
        if (value is int i) Prefs.SetInt(key, i);
        else Prefs.SetString(key, (string)value);
    }

    /// <summary>The store writes a value makes, or null with the reason it is refused.</summary>
    public static (string key, object value)[] Check(RemoteKey key, string text, out string why)
    {
        why = null;
        switch (key.kind)
        {
            case RemoteValueKind.Integer:
                return Integer(text, key.min, key.max, out int v, out why) ? new[] { (key.stored, (object)v) } : null;
            case RemoteValueKind.IntegerList:
                var list = IntegerList(text, key, out why);
                return list == null ? null : new[] { (key.stored, (object)string.Join(",", list.Select(n => n.ToString(CultureInfo.InvariantCulture)))) };
            case RemoteValueKind.Text:
                if (text.Length > MaxTextLength) { why = $"longer than {MaxTextLength} characters"; return null; }
                return new[] { (key.stored, (object)text) };
            case RemoteValueKind.InternetRequire:
                var pieces = text.Split(',');
                if (!Integer(pieces[0], 0, 1, out int on, out why)) { why = "the switch: " + why; return null; }
                if (pieces.Length == 1) return new[] { (PrefInfo.Remote.CHECKINTERNET, (object)on) };
                if (!Integer(pieces[1], 1, MaxLevel, out int level, out why)) { why = "the level: " + why; return null; }
                return new[] { (PrefInfo.Remote.CHECKINTERNET, (object)on), (PrefInfo.Remote.CHECKINTERNET_LV, (object)level) };
        }
        why = "unknown kind";
        return null;
    }

    static bool Integer(string text, int min, int max, out int value, out string why)
    {
        why = null;
        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        { why = "not a decimal integer"; return false; }
        if (value < min || value > max) { why = $"outside {min}..{max}"; return false; }
        return true;
    }

    static List<int> IntegerList(string text, RemoteKey key, out string why)
    {
        why = null;
        var pieces = text.Split(',');
        if (pieces.Length > MaxListEntries) { why = $"more than {MaxListEntries} entries"; return null; }
        var list = new List<int>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (!Integer(piece, key.min, key.max, out int n, out why)) { why = $"entry '{Shorten(piece)}': {why}"; return null; }
            if (key.nonDecreasing && list.Count > 0 && n < list[^1]) { why = "the entries must not decrease"; return null; }
            list.Add(n);
        }
        return list;
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
