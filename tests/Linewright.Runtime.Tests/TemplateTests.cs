/*
 * Checks the way from JSON to scene objects: TemplateReader turns a document into a dormant tree
 * that belongs to no world, World.Clone makes live copies of it, and ResourceLibrary finds
 * template files by path and caches what it read. Problems inside a template end up in the
 * reader's Warnings, while a missing or unreadable file is logged and gives null. The file tests
 * create their own temporary folders and delete them at the end. ComponentTypes maps the short
 * type names in the JSON to classes.
 */
using System.Text.Json;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;

namespace Linewright.Runtime.Tests;

/// <summary>
/// Has one field for each kind of value the tests follow through reading and cloning: references to
/// an object, a component and a list of transforms, an array and a plain number.
/// </summary>
public class Holder : Component
{
    public SceneObject target;
    public Holder other;
    public List<Transform> list = new();
    public int[] numbers = { 1, 2 };
    public float speed = 1;
}

public class TemplateTests
{
    /// <summary>
    /// The document is disposed on return, so the tree must not depend on its JSON elements
    /// afterwards.
    /// </summary>
    static SceneObject Read(string json, out List<string> warnings)
    {
        using var doc = JsonDocument.Parse(json);
        var reader = new TemplateReader(new ResourceLibrary(Path.GetTempPath()), "test");
        var tree = reader.Read(doc.RootElement);
        warnings = reader.Warnings;
        return tree;
    }

    /// <summary>
    /// A ref names an id, and the field's type decides what it yields: "b" becomes a SceneObject in
    /// target, a Holder in other and a Transform in list. The root refers to "a" and "b" before
    /// they appear, so references can only be settled once the children have been read.
    /// </summary>
    const string Tree = """
    { "name": "root", "components": [ { "type": "Holder", "target": {"ref": "b"}, "other": {"ref": "b"}, "list": [{"ref": "a"}, {"ref": "b"}], "speed": 2.5 } ],
      "children": [
        { "name": "a", "id": "a", "position": [1, 2, 3] },
        { "name": "b", "id": "b", "active": false, "components": [ { "type": "Holder", "speed": 7, "nonsense": 1 } ] } ] }
    """;

    [Fact]
    public void ATemplateReadsFieldsReferencesAndReportsUnknownKeys()
    {
        var root = Read(Tree, out var warnings);
        var h = root.GetComponent<Holder>();
        Assert.Equal(2.5f, h.speed);
        Assert.Equal("b", h.target.name);
        Assert.Equal(7f, h.other.speed);
        Assert.Equal(new[] { "a", "b" }, h.list.Select(t => t.sceneObject.name));
        Assert.Single(warnings, w => w.Contains("nonsense"));
        Assert.Null(root.World); // dormant
    }

    [Fact]
    public void ClonesAreIndependentAndRemapReferencesInsideTheTree()
    {
        using var tw = new TestWorld();
        var template = Read(Tree, out _);
        var outside = tw.World.CreateObject("outside");
        // A reference to something outside the template has no counterpart in a copy, so it must
        // come through unchanged.
        template.GetComponent<Holder>().list.Add(outside.transform);
        var a = tw.World.Clone(template);
        // Copied from the live clone rather than the template, so both kinds of source are
        // covered.
        var b = tw.World.Clone(a);
        var ha = a.GetComponent<Holder>();
        var hb = b.GetComponent<Holder>();
        Assert.Same(b.transform.Find("b").sceneObject, hb.target);
        Assert.Same(b.transform.Find("b").sceneObject.GetComponent<Holder>(), hb.other);
        Assert.Same(outside.transform, hb.list[2]);
        Assert.NotSame(ha.list, hb.list);
        Assert.NotSame(ha.numbers, hb.numbers);
        // Changing the copy's array shows that its contents are separate too; the source keeps its
        // 1.
        hb.numbers[0] = 9;
        Assert.Equal(1, ha.numbers[0]);
        Assert.False(b.transform.Find("b").sceneObject.activeSelfFlag);
    }

    /// <summary>
    /// Covers three ways to get null: no such file, a file that is not JSON, and a path with "..".
    /// Log lines are checked for the first two.
    /// </summary>
    [Fact]
    public void AMissingOrBrokenTemplateIsLoggedAndYieldsNothing()
    {
        using var tw = new TestWorld();
        var dir = Directory.CreateTempSubdirectory("lw-res").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "levels", "Broken.json"), "{ not json");
        var lib = new ResourceLibrary(dir);
        Assert.Null(lib.LoadTemplate("Nope/Level 1"));
        Assert.Null(lib.LoadTemplate("Broken"));
        Assert.Null(lib.LoadTemplate("../etc/passwd"));
        Assert.Contains(tw.LogLines, l => l.Contains("no template at 'Nope/Level 1'"));
        Assert.Contains(tw.LogLines, l => l.Contains("'Broken' is unreadable"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_separate_levels_folder_gives_the_levels_while_the_other_templates_come_from_the_root()
    {
        using var tw = new TestWorld();
        var dir = Directory.CreateTempSubdirectory("lw-res").FullName;
        var own = Directory.CreateTempSubdirectory("lw-levels").FullName;
        // "Level 2" exists only under the root, so the null for it below shows that a separate
        // levels folder replaces the root's levels without falling back to them.
        foreach (var (folder, file, name) in new[] { (Path.Combine(dir, "levels"), "Level 1.json", "shipped"), (Path.Combine(dir, "levels"), "Level 2.json", "shipped only"),
                     (own, "Level 1.json", "fixture"), (Path.Combine(dir, "templates"), "Car 0.json", "car") })
        {
            Directory.CreateDirectory(Path.Combine(folder, "M"));
            // With two dollar signs only doubled braces are filled in, so the single ones stay as
            // JSON.
            File.WriteAllText(Path.Combine(folder, "M", file), $$"""{ "name": "{{name}}" }""");
        }
        var lib = new ResourceLibrary(dir, own);
        Assert.Equal(own, lib.LevelsRoot);
        Assert.Equal("fixture", lib.LoadTemplate("M/Level 1").name);
        Assert.Null(lib.LoadTemplate("M/Level 2"));
        Assert.Equal("car", lib.LoadTemplate("M/Car 0").name);
        Assert.Equal("shipped", new ResourceLibrary(dir).LoadTemplate("M/Level 1").name);
        Directory.Delete(dir, true);
        Directory.Delete(own, true);
    }

    [Fact]
    public void Only_the_levels_asked_for_last_are_kept_and_every_other_template_stays()
    {
        var dir = Directory.CreateTempSubdirectory("lw-res").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "levels", "M"));
        Directory.CreateDirectory(Path.Combine(dir, "templates", "M"));
        // One level more than the cache keeps, so that loading the last one pushes exactly one
        // out.
        for (int i = 1; i <= ResourceLibrary.LevelsKept + 1; i++)
            File.WriteAllText(Path.Combine(dir, "levels", "M", $"Level {i}.json"), $$"""{ "name": "level {{i}}" }""");
        File.WriteAllText(Path.Combine(dir, "templates", "M", "Car 0.json"), """{ "name": "car" }""");
        var lib = new ResourceLibrary(dir);
        var car = lib.LoadTemplate("M/Car 0");
        var first = lib.LoadTemplate("M/Level 1");
        var second = lib.LoadTemplate("M/Level 2");
        // Together with levels 1 and 2 this fills the cache without dropping anything.
        for (int i = 3; i <= ResourceLibrary.LevelsKept; i++) lib.LoadTemplate($"M/Level {i}");
        // the first level asked for again becomes the latest used: the second is the one dropped next
        Assert.Same(first, lib.LoadTemplate("M/Level 1"));
        lib.LoadTemplate($"M/Level {ResourceLibrary.LevelsKept + 1}");
        // Must come before level 2 is read again, because that load pushes out a level in its
        // turn.
        Assert.Same(first, lib.LoadTemplate("M/Level 1"));
        var again = lib.LoadTemplate("M/Level 2");
        // A different object with the same name means the file was read anew, so level 2 was the
        // one dropped.
        Assert.NotSame(second, again);
        Assert.Equal("level 2", again.name);
        // The car was loaded before any level and is still the same object, so it neither ages nor
        // counts towards LevelsKept.
        Assert.Same(car, lib.LoadTemplate("M/Car 0"));
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// Two component classes answer to "TwinPart", so the reader skips that component instead of
/// picking one, and goes on to the Holder after it. The single warning gives both full names; the
/// skipped component's "size" key adds none of its own.
/// </summary>
public class AmbiguousTypeNameTests
{
    [Fact]
    public void ATypeNameTwoComponentClassesShareIsRefusedAndNamedInAWarning()
    {
        using var doc = JsonDocument.Parse("""
        { "name": "root", "components": [ { "type": "TwinPart", "size": 3 }, { "type": "Holder", "speed": 4 } ] }
        """);
        var reader = new TemplateReader(new ResourceLibrary(Path.GetTempPath()), "test");
        var root = reader.Read(doc.RootElement);

        Assert.Null(root.GetComponent<Twins.Left.TwinPart>());
        Assert.Null(root.GetComponent<Twins.Right.TwinPart>());
        Assert.Equal(4f, root.GetComponent<Holder>().speed);
        var w = Assert.Single(reader.Warnings);
        Assert.Contains("'TwinPart' is ambiguous", w);
        Assert.Contains(typeof(Twins.Left.TwinPart).FullName, w);
        Assert.Contains(typeof(Twins.Right.TwinPart).FullName, w);
        Assert.Null(ComponentTypes.Find("TwinPart"));
        Assert.Equal(typeof(Holder), ComponentTypes.Find("Holder"));
    }
}
