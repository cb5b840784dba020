/*
 * Plays levels in a test game and inspects the objects under the map's "Decor" child: which trees,
 * bushes and clouds stand there, where, and in what colours. Pieces finds them by the prefix of
 * their names, and Layout turns the whole decor into strings that outlive the game they came from.
 * EditedLevel puts a changed level 1 into its own folder, and Play starts a game on that folder.
 * Tests declare the level before the game, so that `using` disposes the game first and its folder
 * after it. Several tests finish by playing the hint, which shows that the level can still be won
 * with its decor as it is.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Linewright.Game.Flow;
using Linewright.Game.Tests.UI;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;

namespace Linewright.Game.Tests;

/// <summary>The scenery a level file describes in a few numbers and the game builds at load.</summary>
public class LevelDecorTests
{
    /// <summary>
    /// Null when the map has no "Decor" child. Pieces turns that into an empty list, while Layout
    /// needs the child and throws without it.
    /// </summary>
    static SceneObject DecorOf(TestGame g) => g.Map.transform.Find("Decor")?.sceneObject;

    /// <summary>
    /// The space after the kind is part of the match, so "Tree" finds "Tree 1" but would not find
    /// "Treeline". Destroyed objects are left out, so a count covers live pieces only.
    /// </summary>
    static List<SceneObject> Pieces(TestGame g, string kind) =>
        DecorOf(g)?.transform.Children.Select(c => c.sceneObject).Where(o => o.name.StartsWith(kind + " ") && !o.isDestroyed).ToList() ?? new();

    /// <summary>Every piece with where it stands and how each of its parts is placed and painted.</summary>
    static List<string> Layout(TestGame g) =>
        DecorOf(g).transform.Children.Select(c =>
            c.sceneObject.name + " " + c.localPosition + " " + string.Join(" ", c.Children.Select(p =>
                $"{p.sceneObject.name}:{p.localPosition}:{p.localScale}:{p.sceneObject.GetComponent<MeshRenderer>()?.sharedMaterial?.color}"))).ToList();

    /// <summary>Level 1 (grounds x ≤ -1.5 and x ≥ 1.5) in a fresh folder with the decor templates, its decor fields changed.</summary>
    sealed class EditedLevel : IDisposable
    {
        /// <summary>
        /// Owns the folder that Root names. Dispose passes straight on to it, so a game on this
        /// level has to be finished before then.
        /// </summary>
        readonly DamagedLevelTests.Levels levels = new();
        public string Root => levels.Root;

        /// <summary>
        /// With no edit the level file stays as it is, and with withTemplates false the folder gets
        /// no decor templates, which is how a test stages their absence.
        /// </summary>
        public EditedLevel(Action<JsonObject> editDecor = null, bool withTemplates = true)
        {
            if (withTemplates)
            {
                // The templates come from the default library, because Play points the game's
                // resources at Root and the decor is looked up there.
                var from = Path.Combine(ResourceLibrary.Default.Root, "templates", "Decor");
                var to = Directory.CreateDirectory(Path.Combine(levels.Root, "templates", "Decor")).FullName;
                foreach (var f in Directory.GetFiles(from, "*.json")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            }
            if (editDecor == null) return;
            var root = JsonNode.Parse(File.ReadAllText(levels.Level1))!.AsObject();
            // Single throws unless exactly one child is named "Decor", and the next line asks the
            // same of its LevelDecor component. An edit therefore cannot miss its target and leave
            // a test checking an unchanged level.
            var decor = root["children"]!.AsArray().Select(c => c!.AsObject()).Single(c => (string)c["name"] == "Decor");
            editDecor(decor["components"]!.AsArray().Select(c => c!.AsObject()).Single(c => (string)c["type"] == "LevelDecor"));
            // The edit changed the parsed tree in place, so writing the root back saves it. This
            // must happen before Play, which loads the file.
            File.WriteAllText(levels.Level1, root.ToJsonString());
        }

        /// <summary>A game on this folder, in level 1 started from the home screen's PLAY.</summary>
        public TestGame Play()
        {
            var g = new TestGame();
            // Set before the home screen and PLAY, so that the level load already reads from the
            // edited folder.
            g.World.Resources = new ResourceLibrary(Root);
            g.WaitForHome();
            Assert.True(g.Click("BtnStart"));
            g.Seconds(0.5f);
            // Only level 1's file was edited, so a game that opened another level would make the
            // checks that follow meaningless.
            Assert.Equal(1, g.Map.level);
            return g;
        }

        public void Dispose() => levels.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(13)]
    [InlineData(30)]
    public void A_level_stands_among_trees_bushes_and_clouds_that_never_touch_play(int level)
    {
        using var g = new TestGame();
        g.StartLevel(level);

        var trees = Pieces(g, "Tree");
        Assert.NotEmpty(trees);
        Assert.NotEmpty(Pieces(g, "Bush"));
        // The cloud count is exact while trees and bushes only have to exist: the number of clouds
        // is a setting of its own, and the number of trees follows from a density.
        Assert.Equal(7, Pieces(g, "Cloud").Count);
        foreach (var tree in trees)
        {
            var p = tree.transform.position;
            // behind the road, inside what the widest window shows
            Assert.InRange(p.Z, 2.2f, 3.6f);
            // Bounded by the decor's own constant, so the test follows if the span is changed.
            Assert.InRange(p.X, -LevelDecor.SpanX, LevelDecor.SpanX);
            Assert.Equal(3, tree.transform.childCount);
        }
        // nothing of it takes part in physics or catches the pointer
        Assert.Empty(DecorOf(g).GetComponentsInChildren<Collider2D>(true));
        Assert.Empty(DecorOf(g).GetComponentsInChildren<Rigidbody2D>(true));
        // and the playing clone carries no decor of its own
        Assert.Null(g.Map.content.transform.Find("Decor"));
        Assert.True(g.PlayHint(), $"level {level} is won with its hint among its decor");
    }

    [Fact]
    public void Decor_is_built_once_per_load_and_stays_through_retries()
    {
        using var g = new TestGame();
        g.StartLevel(2);
        // Kept as a reference, because the test asks below whether it is still the very same
        // object and not merely an equal one.
        var first = Pieces(g, "Tree")[0];
        var layout = Layout(g);

        for (int i = 0; i < 2; i++)
        {
            g.Game.Retry();
            g.Frames(2);
        }
        // The load makes the first clone and each of the two retries one more, 1 + 2 = 3. This
        // proves that the retries really happened before the decor is compared.
        Assert.Equal(3, g.Map.cloneCounter);
        Assert.Same(first, Pieces(g, "Tree")[0]);
        Assert.False(first.isDestroyed);
        // The same first tree could still hide moved or repainted pieces, so the whole layout is
        // compared as well.
        Assert.Equal(layout, Layout(g));

        // another level and back: a fresh load builds it anew, the same again
        g.StartLevel(3);
        // Loading level 3 in between makes this a new load of level 2 and not a retry.
        g.StartLevel(2);
        Assert.NotSame(first, Pieces(g, "Tree")[0]);
        Assert.True(first.isDestroyed);
        // New objects with an equal layout: the build depends on the level's data and not on what
        // was loaded before.
        Assert.Equal(layout, Layout(g));
    }

    [Fact]
    public void The_same_seed_gives_the_same_decor_in_every_game_and_levels_differ()
    {
        // Each call uses a game of its own and disposes it before returning, so two equal results
        // cannot come from shared objects.
        List<string> Load(int level)
        {
            using var g = new TestGame();
            g.StartLevel(level);
            return Layout(g);
        }
        var five = Load(5);
        Assert.Equal(five, Load(5));
        Assert.NotEqual(five, Load(6));
    }

    /// <summary>
    /// Each row holds a label, an edit of the LevelDecor component's JSON, and a check that
    /// receives the trees, bushes and clouds in that order. Rows without a bound on some kind leave
    /// it open on purpose: "twice the trees" looks at trees alone.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, Action<List<SceneObject>, List<SceneObject>, List<SceneObject>>> Settings => new()
    {
        { "the usual", d => { }, (trees, bushes, clouds) => { Assert.InRange(trees.Count, 8, 16); Assert.Equal(7, clouds.Count); } },
        { "no trees", d => d["treeDensity"] = 0, (trees, bushes, clouds) => { Assert.Empty(trees); Assert.Empty(bushes); Assert.Equal(7, clouds.Count); } },
        { "twice the trees", d => d["treeDensity"] = 2, (trees, bushes, clouds) => Assert.InRange(trees.Count, 20, 32) },
        { "a clear sky", d => d["cloudCount"] = 0, (trees, bushes, clouds) => { Assert.Empty(clouds); Assert.NotEmpty(trees); } },
        { "three clouds", d => d["cloudCount"] = 3, (trees, bushes, clouds) =>
            {
                Assert.Equal(3, clouds.Count);
                // spread over the same sky as seven
                Assert.True(clouds.Max(c => c.transform.position.X) - clouds.Min(c => c.transform.position.X) > 15f);
            } },
        { "a bare first ground", d => d["bareGrounds"] = new JsonArray(1), (trees, bushes, clouds) =>
            {
                // Assert.All passes on an empty list, so this line makes sure there are trees to
                // check at all.
                Assert.NotEmpty(trees);
                // Ground 1 is the left one, x ≤ -1.5. With it bare, whatever is left has to stand
                // on the right ground, beyond 1.5.
                Assert.All(trees.Concat(bushes), t => Assert.True(t.transform.position.X > 1.5f, $"{t.name} at {t.transform.position}"));
            } },
        { "a ground number the level lacks", d => d["bareGrounds"] = new JsonArray(0, 9), (trees, bushes, clouds) =>
            {
                // Neither 0 nor 9 names a ground here, so nothing is cleared and both sides keep
                // their trees.
                Assert.Contains(trees, t => t.transform.position.X < -1.5f);
                Assert.Contains(trees, t => t.transform.position.X > 1.5f);
            } },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Its_few_numbers_decide_the_decor(string @case, Action<JsonObject> edit, Action<List<SceneObject>, List<SceneObject>, List<SceneObject>> check)
    {
        // Declared before the game and so disposed after it.
        using var level = new EditedLevel(edit);
        using var g = level.Play();
        var trees = Pieces(g, "Tree");
        check(trees, Pieces(g, "Bush"), Pieces(g, "Cloud"));
        // every tree and bush stands on its ground's top (level 1's grounds are flat at y = -2)
        Assert.All(trees.Concat(Pieces(g, "Bush")), t => Assert.Equal(-2f, t.transform.position.Y, 3));
        Assert.True(g.PlayHint(), @case);
    }

    [Fact]
    public void Each_palette_paints_crowns_and_bushes_its_own_colours()
    {
        // Filled with one set of colours per palette and compared after the loop, since a palette
        // can only be judged against all the others.
        var crowns = new Dictionary<DecorPalette, HashSet<Color>>();
        // Goes through the enum itself, so a palette added later is tested without a change here.
        foreach (var palette in Enum.GetValues<DecorPalette>())
        {
            using var level = new EditedLevel(d => d["palette"] = palette.ToString());
            using var g = level.Play();
            var colours = new HashSet<Color>();
            foreach (var piece in Pieces(g, "Tree").Concat(Pieces(g, "Bush")))
                foreach (var part in piece.transform.Children)
                    if (part.sceneObject.name != "Trunk") colours.Add(part.sceneObject.GetComponent<MeshRenderer>().sharedMaterial.color);
            // A guard for the comparison below: an empty set shares no colour with any other and
            // would pass unnoticed.
            Assert.True(colours.Count > 2, $"{palette}: {colours.Count} colours");
            crowns[palette] = colours;
            // the trunks stay wooden
            Assert.All(Pieces(g, "Tree"), t => Assert.Equal(Color.Hex("#a0522d"), t.transform.Find("Trunk").sceneObject.GetComponent<MeshRenderer>().sharedMaterial.color));
        }
        // Each palette is held against each other one, and a single shared colour fails the test.
        // The trunks were left out of the sets because they are the same brown in every palette.
        foreach (var a in crowns.Keys)
            foreach (var b in crowns.Keys.Where(b => b != a))
                Assert.Empty(crowns[a].Intersect(crowns[b]));
    }

    [Fact]
    public void Missing_decor_templates_leave_a_bare_level_that_plays()
    {
        using var level = new EditedLevel(withTemplates: false);
        using var g = level.Play();
        // A missing template is reported in the log and does not stop the load, as the hint played
        // at the end shows.
        Assert.True(g.LogHas("no template at 'Decor/Tree'"));
        Assert.Empty(Pieces(g, "Tree"));
        Assert.Empty(Pieces(g, "Cloud"));
        Assert.True(g.PlayHint());
    }
}
