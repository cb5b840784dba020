/*
 * Damages copies of the shipped level and car files, then plays them as a player would, to show
 * that the game refuses or repairs bad data and stays usable. A test changes files in a temporary
 * Levels folder, starts a TestGame, points its World.Resources at that folder, and only then
 * clicks start, which loads the level from there. The outcome is read from the log, the panels and
 * the car. Shipped files are only read, never written.
 */
using System.Text.Json.Nodes;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Templates;

namespace Linewright.Game.Tests;

/// <summary>Level data damaged on disk, played through the home screen and the pointer.</summary>
public class DamagedLevelTests
{
    /// <summary>A copy of level 1 and the car templates in a fresh folder, changed by the test.</summary>
    public sealed class Levels : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("lw-levels").FullName;

        /// <summary>
        /// Repeats the shipped folder layout, because the resource library finds files by their
        /// path below its root. Only level 1 and the cars are copied, which is enough to start that
        /// level.
        /// </summary>
        public Levels()
        {
            var shipped = ResourceLibrary.Default.Root;
            Directory.CreateDirectory(Path.Combine(Root, "levels", "DrawBridge"));
            Directory.CreateDirectory(Path.Combine(Root, "templates", "Cars"));
            File.Copy(Path.Combine(shipped, "levels", "DrawBridge", "Level 1.json"), Level1);
            foreach (var car in Directory.GetFiles(Path.Combine(shipped, "templates", "Cars"), "*.json"))
                File.Copy(car, Path.Combine(Root, "templates", "Cars", Path.GetFileName(car)));
        }

        public string Level1 => Path.Combine(Root, "levels", "DrawBridge", "Level 1.json");
        public string Car0 => Path.Combine(Root, "templates", "Cars", "Car 0.json");
        public void Write(string path, string text) => File.WriteAllText(path, text);
        /// <summary>
        /// An edit that matches nothing leaves the file unchanged; the tests notice, because the
        /// log line they expect is then missing.
        /// </summary>
        public void Edit(string path, Func<string, string> edit) => File.WriteAllText(path, edit(File.ReadAllText(path)));
        /// <summary>
        /// A file still in use must not fail a test that has passed, so an IOException while
        /// deleting is ignored and the folder stays behind.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Searches depth first, the node itself before its children, and returns the first match or
    /// null. A node without children counts as having an empty list.
    /// </summary>
    static JsonObject Named(JsonNode node, string name)
    {
        if (node is not JsonObject o) return null;
        if ((string)o["name"] == name) return o;
        foreach (var c in o["children"]?.AsArray() ?? new JsonArray())
            if (Named(c, name) is { } found) return found;
        return null;
    }

    static string EditTree(string json, string objectName, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(json)!;
        // Throws when the object is missing, so a renamed part fails at once instead of leaving
        // the test to run on undamaged data.
        edit(Named(root, objectName) ?? throw new InvalidOperationException($"no '{objectName}'"));
        return root.ToJsonString();
    }

    /// <summary>
    /// The first two rows build reference cycles, and the expected text spells out the chain back
    /// to its start. 1e39 is valid JSON and fits a double, but is beyond the float maximum of about
    /// 3.4e38. NaN is written as a string because JSON has no such number.
    /// </summary>
    public static TheoryData<string, Action<Levels>, string> Broken => new()
    {
        { "a level that names itself as a car", l => l.Edit(l.Level1, j => j.Replace("\"Cars/Car 0\"", "\"DrawBridge/Level 1\"")), "refers to itself (DrawBridge/Level 1 -> DrawBridge/Level 1)" },
        { "a level and a car that name each other", l => l.Edit(l.Car0, j => EditTree(j, "Car 0", o => o["components"]!.AsArray().Add(JsonNode.Parse("""{ "type": "CarManager", "listCars": [ { "template": "DrawBridge/Level 1" } ] }""")))), "refers to itself (DrawBridge/Level 1 -> Cars/Car 0 -> DrawBridge/Level 1)" },
        { "a flag at 1e39", l => l.Edit(l.Level1, j => EditTree(j, "Flag", o => o["position"] = JsonNode.Parse("[1e39, 0, 0]"))), "1e39 is not a finite number" },
        { "a flag turned by NaN", l => l.Edit(l.Level1, j => EditTree(j, "Flag", o => o["rotation"] = JsonNode.Parse("""[0, "NaN", 0]"""))), "'NaN' is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ALevelThatIsRefusedSendsThePlayerBackToAWorkingHomeScreen(string @case, Action<Levels> damage, string logged)
    {
        using var levels = new Levels();
        damage(levels);
        using var g = new TestGame();
        g.World.Resources = new ResourceLibrary(levels.Root);
        g.WaitForHome();

        Assert.True(g.Click("BtnStart"), @case);
        g.Seconds(1f);

        Assert.True(g.LogHas(logged), $"{@case}: nothing logged about '{logged}'");
        Assert.True(g.LogHas("level 1 cannot be played"));
        Assert.True(PanelHome.Instance.isShown, $"{@case}: the home screen is back");
        Assert.False(PanelGame.Instance.isShown);
        // the home screen still answers: start again, and again it comes back
        g.Settle();
        Assert.True(g.Click("BtnStart"));
        g.Seconds(1f);
        Assert.True(PanelHome.Instance.isShown);
    }

    /// <summary>
    /// The wheels are moved 6 and 40 units down and 9 units sideways, so the limit has to work on
    /// the distance in the plane and not on one axis.
    /// </summary>
    [Theory]
    [InlineData("FrontWheel", 0.53, -6.0)]
    [InlineData("BackWheel", -0.53, -40.0)]
    [InlineData("FrontWheel", 9.0, -0.26)]
    public void AWheelPlacedFarFromItsCarIsPulledBackAndTheCarDrives(string wheel, double x, double y)
    {
        using var levels = new Levels();
        levels.Edit(levels.Car0, j => EditTree(j, wheel, o => o["position"] = new JsonArray(x, y, 0)));
        using var g = new TestGame();
        g.World.Resources = new ResourceLibrary(levels.Root);
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Seconds(0.5f);

        var car = CarManager.Instance.MainCar;
        Assert.NotNull(car);
        Assert.True(g.LogHas($"wheel '{wheel}' is"), "the move is logged");
        foreach (var joint in new[] { car.frontwheel, car.backwheel })
        {
            var d = joint.connectedBody.transform.position - car.transform.position;
            // Measured after half a second of play, so 0.2 is allowed on top of the reach for
            // movement at the joint.
            Assert.True(new System.Numerics.Vector2(d.X, d.Y).Length() <= Car.MaxWheelReach + 0.2f, $"wheel at {d}");
        }
        // an odd car, but one that plays: the attempt ends in a decision and nothing leaves the world
        g.PlayHint();
        Assert.True(g.Game.isLevelDone);
        Assert.True(float.IsFinite(car.transform.position.X) && float.IsFinite(car.transform.position.Y));
    }

    [Fact]
    public void ARefusedCarTemplateLeavesTheLevelPlayableWithTheNextCar()
    {
        using var levels = new Levels();
        // Only skin 0 is damaged. Its template is refused as a whole, the game moves on to skin 1,
        // and the level must then be won, not merely loaded.
        levels.Edit(levels.Car0, j => j.Replace("\"mass\": 1.6", "\"mass\": \"NaN\""));
        using var g = new TestGame();
        g.World.Resources = new ResourceLibrary(levels.Root);
        g.WaitForHome();
        Assert.True(g.Click("BtnStart"));
        g.Seconds(0.5f);

        Assert.True(g.LogHas("template 'Cars/Car 0' refused"));
        Assert.True(g.LogHas("no car template for skin 0, using skin 1"));
        Assert.StartsWith("Car 1", CarManager.Instance.MainCar.name);
        Assert.True(g.PlayHint(), "level 1 is won with the next car");
    }
}
