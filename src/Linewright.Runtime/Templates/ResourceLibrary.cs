using System.Text.Json;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Templates;

/// <summary>
/// Built-in resources by path: "DrawBridge/Level 12" is assets/levels/DrawBridge/Level 12.json,
/// "Cars/Car 0" is assets/templates/Cars/Car 0.json. Templates are read once and kept dormant, the levels
/// only the last few of them (<see cref="LevelsKept"/>); materials are shared by name.
/// </summary>
public sealed class ResourceLibrary
{
    public static ResourceLibrary Default { get; set; } = new(AssetPaths.Root);

    public string Root { get; }
    /// <summary>The folder the levels are read from: the assets' "levels" unless another was given.</summary>
    public string LevelsRoot { get; }
    readonly Dictionary<string, SceneObject> templates = new();
    /// <summary>
    /// The level templates kept, at most this many, the least recently asked for dropped first: all 275 would
    /// be some 11 MB, moved into the oldest generation as a player goes through the levels and freed only by
    /// full collections. A level in play is its own copy; its template is asked for again only on a change.
    /// </summary>
    public const int LevelsKept = 3;
    readonly List<string> levelsByUse = new(LevelsKept + 1);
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
    public string TemplateFile(string path) => TemplateFile(path, out _);

    string TemplateFile(string path, out bool isLevel)
    {
        isLevel = false;
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var folder in new[] { LevelsRoot, Path.Combine(Root, "templates") })
        {
            var file = Path.Combine(folder, path + ".json");
            if (!File.Exists(file)) continue;
            isLevel = folder == LevelsRoot;
            return file;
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
        if (path != null && templates.TryGetValue(path, out var cached)) { Used(path); return cached; }
        if (path != null && reading.Contains(path))
            throw new TemplateCycleException(path, reading.SkipWhile(p => p != path).Append(path).ToArray());
        var file = TemplateFile(path, out bool isLevel);
        if (file == null) { Log.Error($"RESOURCES: no template at '{path}'"); return null; }
        try
        {
            // parsed from the stream: the file as one string would be a large object (a level is 20-70 KB),
            // allocated anew on every read and freed only by a full collection
            using var stream = File.OpenRead(file);
            using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var tree = new TemplateReader(this, path, reading.Append(path).ToArray()).Read(doc.RootElement);
            templates[path] = tree;
            if (isLevel) KeptAsLevel(path);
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

    void Used(string path)
    {
        int i = levelsByUse.IndexOf(path);
        if (i < 0 || i == levelsByUse.Count - 1) return;
        levelsByUse.RemoveAt(i);
        levelsByUse.Add(path);
    }

    void KeptAsLevel(string path)
    {
        levelsByUse.Add(path);
        if (levelsByUse.Count <= LevelsKept) return;
        templates.Remove(levelsByUse[0]);
        levelsByUse.RemoveAt(0);
    }

    /// <summary>Forgets cached templates (the level tools rewrite files while running).</summary>
    public void Forget(string path = null)
    {
        lock (gate)
        {
            if (path == null) { templates.Clear(); levelsByUse.Clear(); }
            else { templates.Remove(path); levelsByUse.Remove(path); }
        }
    }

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
