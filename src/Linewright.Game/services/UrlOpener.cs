using System.Diagnostics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Services;

/// <summary>
/// The one way the game opens a link: in the player's browser when a player sits at the window;
/// tests, bot runs and the smoke tour (automated or windowless games) only log it. Only absolute
/// http and https addresses are opened, so a stored or remote text can never start a program.
/// </summary>
public static class UrlOpener
{
    /// <summary>This game only logs links (set for automated runs).</summary>
    public static bool logOnly { get => State.logOnly; set => State.logOnly = value; }
    sealed class OpenerState { public bool logOnly; }
    static OpenerState State => GameWorld.CurrentServices.GetOrAdd<OpenerState>();

    /// <summary>True when the link was handed to the browser.</summary>
    public static bool Open(string link)
    {
        if (!Uri.TryCreate(link?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OPEN URL: '{link}' is not a web address; not opened");
            return false;
        }
        var world = GameWorld.Current;
        if (logOnly || world == null || world.Display.IsHeadless)
        {
            Log.Info("OPEN URL (not opened in this run): " + uri.AbsoluteUri);
            return false;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            Log.Info("OPEN URL: " + uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"OPEN URL: the browser could not be started for {uri.AbsoluteUri} ({e.Message})");
            return false;
        }
    }
}
