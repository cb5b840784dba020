/*
 * Writes small JSON templates into a temporary folder, loads them through a ResourceLibrary and
 * checks both the result and the log. A reference cycle or a number that is not finite refuses the
 * whole template, and LoadTemplate gives null. A zero scale or a mass of zero or less is replaced
 * by 1 and the template stays usable. The TestWorld is made before loading, since the messages are
 * read from its LogLines. The last test sets masses directly on a body, without a template.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;

namespace Linewright.Runtime.Tests;

/// <summary>Templates with values no level can be played with, each written into a fresh folder.</summary>
public class DamagedTemplateTests
{
    /// <summary>
    /// Each file lands in "levels" under the root with ".json" added, so the path "Loop" is what
    /// LoadTemplate("Loop") finds. The files are written before the library is made.
    /// </summary>
    sealed class Folder : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("lw-tpl").FullName;
        public readonly ResourceLibrary Library;
        public Folder(params (string path, string json)[] files)
        {
            foreach (var (path, json) in files)
            {
                var file = Path.Combine(Root, "levels", path + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, json);
            }
            Library = new ResourceLibrary(Root);
        }
        /// <summary>
        /// Only an IOException is swallowed, so a folder that can't be deleted just then does not
        /// fail a test that passed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// With two dollar signs only the doubled braces are filled in; single braces stay plain JSON.
    /// </summary>
    static string RefersTo(string path) => $$"""{ "name": "root", "components": [ { "type": "Holder", "target": { "template": "{{path}}" } } ], "children": [ { "name": "child" } ] }""";

    /// <summary>
    /// Each row holds a label, the files and a part of the expected log line. Every row has a
    /// "Loop", because that is the template the test loads, and a logged cycle runs from it back to
    /// its own name. The largest float is about 3.4e38, so 1e39 and -4e38 are valid JSON numbers,
    /// and finite as doubles, but overflow a float.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> Refused => new()
    {
        { "a template that names itself", new[] { ("Loop", RefersTo("Loop")) }, "refers to itself (Loop -> Loop)" },
        { "two templates that name each other", new[] { ("Loop", RefersTo("Other")), ("Other", RefersTo("Loop")) }, "refers to itself (Loop -> Other -> Loop)" },
        { "a cycle of three through a list", new[] { ("Loop", """{ "components": [ { "type": "Holder", "list": [ { "template": "B" } ] } ] }"""), ("B", RefersTo("C")), ("C", RefersTo("Loop")) }, "refers to itself (Loop -> B -> C -> Loop)" },
        { "a position beyond any float", new[] { ("Loop", """{ "children": [ { "name": "Flag", "position": [1e39, 0, 0] } ] }""") }, "1e39 is not a finite number" },
        { "a rotation beyond any float", new[] { ("Loop", """{ "rotation": [0, 0, -4e38] }""") }, "-4e38 is not a finite number" },
        { "a field beyond any float", new[] { ("Loop", """{ "components": [ { "type": "Holder", "speed": 1e300 } ] }""") }, "1e300 is not a finite number" },
        { "a field written as NaN", new[] { ("Loop", """{ "components": [ { "type": "Holder", "speed": "NaN" } ] }""") }, "'NaN' is not a finite number" },
        { "a scale written as Infinity", new[] { ("Loop", """{ "scale": [1, "-Infinity", 1] }""") }, "'-Infinity' is not a finite number" },
        { "a bad number inside a record", new[] { ("Loop", """{ "components": [ { "type": "WheelJoint2D", "motorValue": { "motorSpeed": 1e39 } } ] }""") }, "1e39 is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ATemplateWithACycleOrANumberThatIsNotFiniteIsRefusedWithALogLine(string @case, (string, string)[] files, string logged)
    {
        using var tw = new TestWorld();
        using var folder = new Folder(files);
        // Compared by hand instead of with Assert.Null so that a failure shows the row's label.
        Assert.True(folder.Library.LoadTemplate("Loop") == null, @case);
        Assert.Contains(tw.LogLines, l => l.Contains("template 'Loop' refused") && l.Contains(logged));
        // asked again, it is refused again rather than half-read
        Assert.Null(folder.Library.LoadTemplate("Loop"));
    }

    [Fact]
    public void ATemplateThatNamesARefusedOneLosesOnlyThatReference()
    {
        using var tw = new TestWorld();
        // Outer itself is sound; only the template it points to is a cycle.
        using var folder = new Folder(("Outer", """{ "name": "outer", "components": [ { "type": "Holder", "target": { "template": "Loop" }, "speed": 3 } ] }"""), ("Loop", RefersTo("Loop")));
        var outer = folder.Library.LoadTemplate("Outer");
        var h = outer.GetComponent<Holder>();
        Assert.Null(h.target);
        Assert.Equal(3f, h.speed);
        // The logged chain begins at Loop, where the cycle is, not at Outer, and it is logged only
        // once.
        Assert.Single(tw.LogLines, l => l.Contains("refers to itself (Loop -> Loop)"));
    }

    [Fact]
    public void ATemplateNamedTwiceWithoutACycleIsRead()
    {
        using var tw = new TestWorld();
        using var folder = new Folder(("Loop", """{ "components": [ { "type": "Holder", "target": { "template": "Leaf" }, "list": [ { "template": "Leaf" } ] } ] }"""), ("Leaf", """{ "name": "leaf" }"""));
        var h = folder.Library.LoadTemplate("Loop").GetComponent<Holder>();
        // Both references give the same loaded leaf, not two copies. Meeting a template a second
        // time is no cycle as long as it does not lead back to itself.
        Assert.Same(h.target.transform, h.list[0]);
        Assert.DoesNotContain(tw.LogLines, l => l.Contains("refused"));
    }

    /// <summary>
    /// Each axis is judged on its own: [0, 2, 0] becomes (1, 2, 1) and keeps its 2. Negative zero
    /// counts as zero, while 0.5 and 3 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("[0, 2, 0]", 1f, 2f, 1f)]
    [InlineData("[0, 0, 0]", 1f, 1f, 1f)]
    [InlineData("[-0.0, 0.5, 3]", 1f, 0.5f, 3f)]
    public void AZeroScaleIsReadAsOneWithAWarning(string scale, float x, float y, float z)
    {
        using var tw = new TestWorld();
        using var folder = new Folder(("Loop", $$"""{ "name": "flat", "scale": {{scale}} }"""));
        Assert.Equal(new Vector3(x, y, z), folder.Library.LoadTemplate("Loop").transform.localScale);
        Assert.Contains(tw.LogLines, l => l.Contains("object 'flat': scale") && l.Contains("read as 1"));
    }

    /// <summary>
    /// Both spellings of the field are checked alike, and even a tiny negative such as -1e-9 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("\"mass\": 0")]
    [InlineData("\"mass\": -2")]
    [InlineData("\"_mass\": 0")]
    [InlineData("\"_mass\": -1e-9")]
    public void ABodyWithNoOrNegativeMassFallsAsABodyOfMassOne(string mass)
    {
        using var tw = new TestWorld();
        using var folder = new Folder(("Loop", $$"""{ "name": "crate", "components": [ { "type": "Rigidbody2D", {{mass}} }, { "type": "BoxCollider2D" } ] }"""));
        var crate = tw.World.Clone(folder.Library.LoadTemplate("Loop"));
        // Half a second of physics shows that the replaced mass really works: the body must fall,
        // and its position must stay finite.
        tw.Seconds(0.5f);
        var body = crate.GetComponent<Rigidbody2D>();
        Assert.Equal(1f, body.mass, 4);
        Assert.True(body.position.Y < -0.5f && float.IsFinite(body.position.Y));
        Assert.Contains(tw.LogLines, l => l.Contains("'crate': mass") && l.Contains("refused"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    public void SettingAMassThatMakesNoSenseKeepsTheOneBefore(float mass)
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("crate");
        o.AddComponent<BoxCollider2D>();
        var body = o.AddComponent<Rigidbody2D>();
        // 2.5 differs from the 1 that a refused template mass becomes, so keeping the earlier mass
        // can be told from falling back to 1.
        body.mass = 2.5f;
        body.mass = mass;
        tw.Seconds(0.5f);
        Assert.Equal(2.5f, body.mass, 4);
        Assert.True(float.IsFinite(body.position.Y) && body.position.Y < -0.5f);
    }
}
