/*
 * Settles on one assets folder at the first read of Root and keeps it in a static field; setting
 * null makes the next read search again.
 */
namespace Linewright.Runtime.Templates;

/// <summary>Finds the assets folder: beside the program, or in a parent folder (source checkouts).</summary>
public static class AssetPaths
{
    static string root;

    public static string Root
    {
        get
        {
            if (root != null) return root;
            var env = Environment.GetEnvironmentVariable("LINEWRIGHT_ASSETS");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return root = env;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "levels"))) return root = candidate;
            }
            // Returned without a check that it exists, so a missing folder shows only when
            // something is looked up in it.
            return root = Path.Combine(AppContext.BaseDirectory, "assets");
        }
        set => root = value;
    }
}
