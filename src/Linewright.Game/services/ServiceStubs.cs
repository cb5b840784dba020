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
    public const string key_remote_reward_endgame = "reward_endgame";
    public const string key_remote_reward_shopskin = "reward_shopskin";
    public const string key_remote_art_reward_endgame = "art_reward_endgame";
    public static int remote_reward_endgame => Runtime.Storage.Prefs.GetInt(key_remote_reward_endgame, 0);
    public static int remote_reward_shopskin => Runtime.Storage.Prefs.GetInt(key_remote_reward_shopskin, 0);
    public static int remote_art_reward_endgame => Runtime.Storage.Prefs.GetInt(key_remote_art_reward_endgame, 0);
}

/// <summary>Analytics: events go to the development log until the analytics adapter lands.</summary>
public class RemoteServicesManager : SingleInstance<RemoteServicesManager>
{
    public virtual void LogEvent(string name)
    {
        Log.Info("ANALYTICS: " + name);
    }
}
