using System.Globalization;
using Linewright.Game.Flow;

namespace Linewright.Game.Services;

/// <summary>
/// The remote reward variants, read from the keys remote configuration stores them under (0 until
/// a fetch has stored one), and the sign put before reward amounts. The variants are read at each
/// use, so a fetch reaches the end screen and the shop at once and no copy lives in a static.
/// </summary>
public static class ConfigurableVariable
{
    public const string string_plus = "+";
    public const string key_remote_reward_endgame = PrefInfo.Remote.reward_endgame;
    public const string key_remote_reward_shopskin = PrefInfo.Remote.reward_shopskin;
    public const string key_remote_art_reward_endgame = PrefInfo.Remote.art_reward_endgame;
    public static int remote_reward_endgame => PrefInfo.GetRemoteRewardEndgame();
    public static int remote_reward_shopskin => PrefInfo.GetRemoteRewardShopskin();
    public static int remote_art_reward_endgame => PrefInfo.GetRemoteArtRewardEndgame();

    /// <summary>The variant event's name for the stored variants.</summary>
    public static string VariantEventName() =>
        string.Create(CultureInfo.InvariantCulture, $"USER_AB_18_{remote_reward_endgame}_{remote_reward_shopskin}");

    /// <summary>
    /// After an accepted fetch: reports the variants this installation got, once per installation
    /// (the mark is stored first, so a crash in between never reports twice).
    /// </summary>
    public static void FetchDataRemote()
    {
        if (PrefInfo.IsVariantEventSent()) return;
        PrefInfo.SetVariantEventSent();
        RemoteServicesManager.Instance.LogEvent(VariantEventName());
    }
}
