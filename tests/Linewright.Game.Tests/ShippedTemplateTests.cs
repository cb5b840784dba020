using System.Text.Json;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;

namespace Linewright.Game.Tests;

/// <summary>
/// Templates name component types and fields by text; these hold every shipped one to the code
/// as it is now: every type found, every field known, every reference resolved.
/// </summary>
public class ShippedTemplateTests
{
    public static IEnumerable<object[]> ShippedPaths()
    {
        foreach (var folder in new[] { "levels", "templates" })
        {
            var root = Path.Combine(AssetPaths.Root, folder);
            // the solver's manifest and cost table sit beside the levels; they are not templates
            foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Where(f => Path.GetDirectoryName(f) != root || folder != "levels").Order())
                yield return new object[] { Path.GetRelativePath(root, file)[..^".json".Length].Replace('\\', '/') };
        }
    }

    [Theory]
    [MemberData(nameof(ShippedPaths))]
    public void AShippedTemplateReadsWithoutAWarning(string path)
    {
        _ = typeof(Flow.GameController); // the game's component types are loaded before the scan
        var resources = new ResourceLibrary(AssetPaths.Root);
        var file = resources.TemplateFile(path);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var reader = new TemplateReader(resources, path);
        var tree = reader.Read(doc.RootElement);

        Assert.NotNull(tree);
        Assert.Empty(reader.Warnings);
    }

    [Fact]
    public void EveryLevelAndTheCarAndEffectTemplatesAreAmongThem()
    {
        var paths = ShippedPaths().Select(p => (string)p[0]).ToList();
        Assert.Contains("DrawBridge/Level 1", paths);
        Assert.Contains($"DrawBridge/Level {TestGame.ShippedLevels}", paths);
        Assert.Contains("Cars/Car 0", paths);
        Assert.Contains("Effects/Pool", paths);
    }

    [Fact]
    public void NoTwoComponentTypesOfTheGameShareASimpleName()
    {
        var shipped = new[] { typeof(Component).Assembly, typeof(Flow.GameController).Assembly };
        var clashes = shipped.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .GroupBy(t => t.Name)
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" / ", g.Select(t => t.FullName)))
            .ToList();
        Assert.Empty(clashes);
    }
}
