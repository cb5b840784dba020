using System.Globalization;
using System.Text.RegularExpressions;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Hosting;

/// <summary>Names for screenshots in their folder: always a new file, never one that exists.</summary>
public static partial class Screenshots
{
    /// <summary>
    /// Claims a new file "linewright-yyyyMMdd-HHmmss[-N].png" in <paramref name="folder"/> (created empty,
    /// so two savers cannot pick the same name) and answers its path.
    /// </summary>
    public static string NewName(string folder, DateTime time, string extension = ".png")
    {
        string stem = "linewright-" + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, (n == 1 ? stem : $"{stem}-{n}") + extension);
            try
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                return path;
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { }
        }
    }

    [GeneratedRegex(@"^(screenshot\d+\.png|screenrec\d+\.gif)$")]
    private static partial Regex WindowLibraryName();

    /// <summary>
    /// Gives the files raylib's own keys wrote into <paramref name="folder"/> ("screenshot000.png",
    /// "screenrec000.gif") new names, so its next one cannot replace them. Answers how many moved.
    /// </summary>
    public static int AdoptStrays(string folder)
    {
        if (folder == null || !Directory.Exists(folder)) return 0;
        int moved = 0;
        try
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                if (!WindowLibraryName().IsMatch(Path.GetFileName(file))) continue;
                var target = NewName(folder, File.GetLastWriteTime(file), Path.GetExtension(file));
                File.Move(file, target, overwrite: true); // over our own empty claim only
                moved++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshots: {e.Message}");
        }
        return moved;
    }
}
