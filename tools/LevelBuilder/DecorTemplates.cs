using System.Text.Json;
using System.Text.Json.Nodes;
using Linewright.Runtime.Rendering;
using static Linewright.Tools.LevelBuilder.J;

namespace Linewright.Tools.LevelBuilder;

/// <summary>
/// The shared decor pieces (assets/templates/Decor) that every level's LevelDecor clones: a tree with
/// a trunk one unit high (the level stretches it), a bush and a cloud. Crown and leaf colours here are
/// the meadow palette's first; the level repaints them from its palette.
/// </summary>
static class DecorTemplates
{
    public static void WriteAll(string assets, JsonSerializerOptions opts)
    {
        var dir = Path.Combine(assets, "templates", "Decor");
        Directory.CreateDirectory(dir);
        foreach (var (name, template) in new[] { ("Tree", Tree()), ("Bush", Bush()), ("Cloud", Cloud()) })
            File.WriteAllText(Path.Combine(dir, name + ".json"), template.ToJsonString(opts) + "\n");
    }

    static JsonObject Tree()
    {
        var green = Color.Hex("#51cf66");
        return Obj("Tree").Children(
            Shape("Trunk", "cylinder8", Color.Hex("#a0522d"), 0, 0.5f, 0, 0.16f, 0.16f, 1f).Rot(90, 0, 0),
            Shape("Crown", "sphere", green, 0, 1.35f, 0, 0.95f, 0.9f, 0.95f),
            Shape("Crown2", "sphere", green.Scale(0.9f), 0.25f, 1.7f, -0.1f, 0.6f, 0.6f, 0.6f));
    }

    static JsonObject Bush()
    {
        var green = Color.Hex("#40c057");
        return Obj("Bush").Children(
            Shape("Leaves", "sphere", green, 0, 0.26f, 0, 0.85f, 0.7f, 0.7f),
            Shape("Leaves2", "sphere", green.Scale(0.88f), 0.42f, 0.16f, -0.08f, 0.55f, 0.5f, 0.5f),
            Shape("Leaves3", "sphere", green.Scale(0.88f), -0.38f, 0.14f, -0.05f, 0.5f, 0.45f, 0.45f));
    }

    static JsonObject Cloud() =>
        Obj("Cloud").Children(
            Shape("Puff", "sphere", Color.White, 0, 0, 0, 2.2f, 1.3f, 1f, "Unlit"),
            Shape("Puff2", "sphere", Color.White, 1.1f, -0.2f, 0, 1.6f, 1.0f, 1f, "Unlit"),
            Shape("Puff3", "sphere", Color.Hex("#f1f8ff"), -1.0f, -0.25f, 0, 1.4f, 0.9f, 1f, "Unlit"));
}
