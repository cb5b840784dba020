using System.Text.Json;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Templates;

/// <summary>
/// Built-in resources by path: "DrawBridge/Level 12" is assets/levels/DrawBridge/Level 12.json,
/// "Cars/Car 0" is assets/templates/Cars/Car 0.json. Templates are read once and kept dormant;
/// materials are shared by name.
/// </summary>
public sealed class ResourceLibrary
{
    public static ResourceLibrary Default { get; set; } = new(AssetPaths.Root);

    public string Root { get; }
    /// <summary>The folder the levels are read from: the assets' "levels" unless another was given.</summary>
    public string LevelsRoot { get; }
    readonly Dictionary<string, SceneObject> templates = new();
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    // games on several threads share the default library; reading a template re-enters for its references
    readonly object gate = new();

    /// <param name="levelsRoot">a folder to read the levels from instead of the assets' own (a test's fixture
    /// set); every other resource still comes from the root</param>
    public ResourceLibrary(string root, string levelsRoot = null)
    {
        Root = root;
        LevelsRoot = levelsRoot ?? Path.Combine(root, "levels");
    }

    /// <summary>Where a template path lives on disk, or null when it names nothing inside the assets.</summary>
    public string TemplateFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var folder in new[] { LevelsRoot, Path.Combine(Root, "templates") })
        {
            var file = Path.Combine(folder, path + ".json");
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>The dormant template at the path; null (and a log line) when it is missing, malformed or refused.</summary>
    public SceneObject LoadTemplate(string path) => LoadTemplate(path, Array.Empty<string>());

    /// <param name="reading">the templates whose reading asked for this one, outermost first</param>
    internal SceneObject LoadTemplate(string path, IReadOnlyList<string> reading)
    {
        lock (gate) return LoadTemplateLocked(path, reading);
    }

    SceneObject LoadTemplateLocked(string path, IReadOnlyList<string> reading)
    {
        if (path != null && templates.TryGetValue(path, out var cached)) return cached;
        if (path != null && reading.Contains(path))
            throw new TemplateCycleException(path, reading.SkipWhile(p => p != path).Append(path).ToArray());
        var file = TemplateFile(path);
        if (file == null) { Log.Error($"RESOURCES: no template at '{path}'"); return null; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var tree = new TemplateReader(this, path, reading.Append(path).ToArray()).Read(doc.RootElement);
            templates[path] = tree;
            return tree;
        }
        // every template of the cycle is refused; the one where it closes says so
        catch (TemplateCycleException cycle) when (cycle.Origin != path) { throw; }
        catch (TemplateCycleException cycle)
        {
            Log.Error($"RESOURCES: template '{path}' refused: it refers to itself ({string.Join(" -> ", cycle.Chain)})");
            return null;
        }
        catch (TemplateRefusedException e)
        {
            Log.Error($"RESOURCES: template '{path}' refused: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"RESOURCES: template '{path}' is unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets cached templates (the level tools rewrite files while running).</summary>
    public void Forget(string path = null) { lock (gate) { if (path == null) templates.Clear(); else templates.Remove(path); } }

    public void RegisterMaterial(Material m) { lock (gate) materials[m.name] = m; }

    public Material GetMaterial(string name)
    {
        lock (gate)
        {
            if (name != null && materials.TryGetValue(name, out var m)) return m;
        }
        Log.Once("material:" + name, LogLevel.Warning, $"RESOURCES: no material named '{name}', using a plain one");
        var plain = new Material(name ?? "Missing", Color.Hex("#ff00ff"));
        lock (gate) { if (name != null) materials[name] = plain; }
        return plain;
    }
}

/// <summary>A template holds a value no level can be played with; the whole template is refused.</summary>
public class TemplateRefusedException(string message) : FormatException(message);
