/*
 * Holds the car skins to what players see of them: a car that drives and wins, a look of its own,
 * an icon in the menu. Each test starts its own TestGame and reaches the skins through
 * SkinManager, for the choice, or through SkinIcons.Of(world), for templates and icons. Icons
 * belong to one game's world, while the templates stay dormant, so the tests compare instances as
 * well as values.
 */
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;

namespace Linewright.Game.Tests;

/// <summary>The car skins: one template each, all distinct, all able to win, each with an icon made once.</summary>
public class SkinCarsTests
{
    /// <summary>
    /// One row per entry of MainScene.SkinNames, so a newly added name is driven through the level
    /// with no change here.
    /// </summary>
    public static TheoryData<int> Skins()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < MainScene.SkinNames.Length; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void EveryCarLoadsCleanAndWinsTheFirstLevelWithItsHint(int skin)
    {
        using var g = new TestGame();
        SkinManager.Instance.OpenSkin(skin);
        SkinManager.Instance.SelectSkin(skin);
        // The ??= keeps the first car name the bot's observer sees. CarManager or its car may
        // still be missing on early calls, and those leave the value null.
        string drove = null;
        var bot = new LevelBot(g.Session) { Observer = _ => drove ??= CarManager.Instance?.MainCar?.sceneObject.name };

        var outcome = bot.Play(1, drawHint: true);

        Assert.True(outcome.won, $"{MainScene.SkinNames[skin]}: {outcome}");
        Assert.Equal("Car " + skin, drove);
        // The list is locked while it is searched, so that lines logged meanwhile under the same
        // lock cannot disturb the enumeration.
        lock (g.LogLines) Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Error") || l.StartsWith("Warning"));
    }

    [Fact]
    public void TheCarsAreTwelveDistinctToys()
    {
        using var g = new TestGame();
        var icons = SkinIcons.Of(g.World);
        Assert.True(MainScene.SkinNames.Length >= 12);
        Assert.Equal(MainScene.SkinNames.Length, MainScene.SkinNames.Distinct().Count());
        // a car's look: its shapes and their colours; no two cars may look the same
        var looks = Enumerable.Range(0, MainScene.SkinNames.Length).Select(i =>
        {
            // Only mesh name, colour and position enter the text. Two cars whose parts differ just
            // in rotation or scale would therefore count as the same look and fail the Distinct
            // check below.
            var model = ModelSnapshot.Of(icons.Template(i));
            Assert.True(model.Parts.Count >= 8, $"car {i} has {model.Parts.Count} parts");
            return string.Join(";", model.Parts.Select(p => $"{p.mesh.name} {p.color} {p.pose.Translation}"));
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void IconsAreMadeOncePerSkinAndKeptByTheirOwnGame()
    {
        using var g = new TestGame();
        using var other = new TestGame();
        var icons = SkinIcons.Of(g.World);
        var skins = g.World.Services.Get<SkinManager>();
        // The count is taken before the first Icon call and already equals the number of skins, so
        // the loop below must be served wholly from icons that exist.
        int made = icons.IconsMade;
        Assert.Equal(skins.totalSkinCount, made);

        for (int i = 0; i < skins.totalSkinCount; i++)
        {
            var sprite = skins.GetSkinData(i).skinSprite;
            Assert.Same(sprite, icons.Icon(i));
            Assert.NotEmpty(sprite.picture.model.Parts);
            Assert.Equal((SkinIcons.IconSize, SkinIcons.IconSize), UiPicture.NativeSize(sprite));
            Assert.NotSame(sprite, SkinIcons.Of(other.World).Icon(i));
        }
        Assert.Equal(made, icons.IconsMade);
        g.Frames(5);
        Assert.Equal(0, icons.Icon(3).picture.timesRendered); // headless: never drawn
    }

    /// <summary>
    /// The three cases lie below the range, just past it and far past it. 12 is the first id
    /// without a car only while there are twelve skins, so a thirteenth would have to move that
    /// row.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(500)]
    public void ASkinWithoutACarGetsAnEmptyIconAndNoModel(int skin)
    {
        using var g = new TestGame();
        var icons = SkinIcons.Of(g.World);
        var sprite = icons.Icon(skin);
        Assert.Null(sprite.picture);
        Assert.Null(sprite.path);
        // The empty icon is kept too: asking twice for the same bad id gives the same sprite
        // instance.
        Assert.Same(sprite, icons.Icon(skin));
        Assert.Null(icons.Template(skin));
        Assert.Equal((0, 0), UiPicture.NativeSize(sprite));
    }

    [Fact]
    public void AModelViewShowsACarTemplateWithoutTouchingIt()
    {
        using var g = new TestGame();
        var template = SkinIcons.Of(g.World).Template(9);
        var before = template.transform.localRotation;
        var canvas = Ui.Canvas(g.World, "Test", 900);
        var view = Ui.Rect(canvas, "View").sceneObject.AddComponent<UiModelView>();
        view.Show(template);
        g.Seconds(2);
        // Two seconds of frames bring the view's own angle to 60, compared to one decimal, while
        // the template's rotation stays as it was. The turning thus lives in the view and not in
        // the shared template.
        Assert.Equal(60f, view.angle, 1);
        Assert.Equal(before, template.transform.localRotation);
        Assert.Null(template.World); // still a dormant template, shared by every game
    }
}
