using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Services;

/// <summary>
/// The remote reward variants, read from the keys remote configuration stores them under (0 until
/// a fetch has stored one), and the sign put before reward amounts.
/// </summary>
public static class ConfigurableVariable
{
    public const string string_plus = "+";
    public const string key_remote_reward_endgame = Flow.PrefInfo.Keys.RemoteRewardEndgame;
    public const string key_remote_reward_shopskin = Flow.PrefInfo.Keys.RemoteRewardShopskin;
    public const string key_remote_art_reward_endgame = Flow.PrefInfo.Keys.RemoteArtRewardEndgame;
    public static int remote_reward_endgame => Flow.PrefInfo.GetRemoteRewardEndgame();
    public static int remote_reward_shopskin => Flow.PrefInfo.GetRemoteRewardShopskin();
    public static int remote_art_reward_endgame => Flow.PrefInfo.GetRemoteArtRewardEndgame();
}

/// <summary>Analytics: events go to the development log until the analytics adapter lands.</summary>
public class RemoteServicesManager : SingleInstance<RemoteServicesManager>
{
    public virtual void LogEvent(string name)
    {
        Log.Info("ANALYTICS: " + name);
    }
}
