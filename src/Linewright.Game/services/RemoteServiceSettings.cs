namespace Linewright.Game.Services;

/// <summary>
/// Where remote configuration comes from and where analytics go, for one game. Made by whoever
/// starts the game (the command line, a test) and kept in the world's registry.
/// </summary>
public sealed class RemoteServiceSettings
{
    /// <summary>The shipped default document, relative to the assets folder.</summary>
    public const string DefaultDocument = "remote-config.json";

    /// <summary>A file path or an http(s) URL; null: the shipped default document.</summary>
    public string configSource;
    /// <summary>Where analytics batches are posted; null (the default): nowhere, the file only.</summary>
    public string analyticsUrl;
    /// <summary>A URL fetch gives up after this much real time.</summary>
    public TimeSpan fetchTimeout = TimeSpan.FromSeconds(5);
    /// <summary>A larger document is refused whole.</summary>
    public int maxDocumentBytes = 64 * 1024;
    /// <summary>How long a batch waits for more events before it is posted.</summary>
    public TimeSpan uploadInterval = TimeSpan.FromSeconds(2);
    /// <summary>At exit, how long the last batches may take.</summary>
    public TimeSpan uploadFlushTimeout = TimeSpan.FromSeconds(2);

    public static bool IsUrl(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
