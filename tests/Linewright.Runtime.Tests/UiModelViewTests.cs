using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Runtime.Tests;

public class UiModelViewTests
{
    /// <summary>A little two-part model: a body cube and a wheel offset to the right.</summary>
    static SceneObject Toy(GameWorld world = null)
    {
        var root = new SceneObject("Toy", world);
        root.transform.localPosition = new Vector3(100, 50, 0); // where it stands must not matter to the view
        Part(root, "Body", Vector3.Zero, new Vector3(2, 1, 1), Color.Hex("#ff0000"));
        Part(root, "Wheel", new Vector3(3, 0, 0), new Vector3(2, 2, 2), Color.Hex("#00ff00"));
        return root;
    }

    static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 scale, Color color)
    {
        var o = new SceneObject(name, parent.World);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = at; o.transform.localScale = scale;
        o.AddComponent(new MeshFilter { mesh = Primitives.Get("cube") });
        o.AddComponent(new MeshRenderer { sharedMaterial = new Material(name, color) });
        return o;
    }

    static (TestWorld tw, HeadlessDisplay display, UiCanvas canvas) Setup()
    {
        var tw = new TestWorld();
        var display = new HeadlessDisplay(540, 960, runOverlays: true);
        tw.World.Display = display;
        return (tw, display, Ui.Canvas(tw.World, "c", 10));
    }

    static UiModelView View(Component parent, Vector2 position, Vector2 size)
    {
        var r = Ui.Rect(parent, "View").Place(new Vector2(0.5f), position, size);
        return r.sceneObject.AddComponent<UiModelView>();
    }

    [Fact]
    public void ASnapshotTakesTheRootEvenSwitchedOffButLeavesOutInactiveChildren()
    {
        var toy = Toy();
        toy.SetActive(false);
        var fire = Part(toy, "Fire", new Vector3(0, 9, 0), Vector3.One, Color.White);
        fire.SetActive(false);

        var s = ModelSnapshot.Of(toy);
        Assert.Equal(2, s.Parts.Count);
        // the cube is one unit across: the body spans x -1..1, the wheel 2..4; the root's own place is left out
        Assert.Equal(new Vector3(-1, -1, -1), s.boundsMin);
        Assert.Equal(new Vector3(4, 1, 1), s.boundsMax);
        Assert.Equal(new Vector3(1.5f, 0, 0), s.center);
        Assert.Empty(ModelSnapshot.Of(null).Parts);
    }

    [Theory]
    // speed in degrees per second, seconds of real time, paused, turning, start → angle
    [InlineData(30f, 1f, false, true, 0f, 30f)]
    [InlineData(45f, 2f, true, true, 0f, 90f)]      // a paused game: real time still turns it
    [InlineData(-90f, 1f, false, true, 0f, 270f)]   // backwards wraps below zero
    [InlineData(400f, 1f, false, true, 0f, 40f)]    // more than a turn a second wraps
    [InlineData(30f, 1f, false, false, 15f, 15f)]   // held: no turn
    [InlineData(30f, 1f, false, true, -30f, 0f)]    // a negative start is wrapped first
    public void TheModelTurnsByRealTime(float speed, float seconds, bool paused, bool turning, float start, float expected)
    {
        var (tw, _, c) = Setup();
        using var _t = tw;
        var view = View(c, Vector2.Zero, new Vector2(400, 300));
        view.Show(Toy(), start);
        view.degreesPerSecond = speed;
        view.turning = turning;
        if (paused) tw.World.Time.Hold(TimeHolds.Pause);
        tw.Seconds(seconds);
        Assert.Equal(expected, view.angle, 2);
        Assert.Equal(expected, view.Camera.yaw, 2);
    }

    [Fact]
    public void AViewWithNothingToShowStandsStillAndDrawsNothing()
    {
        var (tw, display, c) = Setup();
        using var _t = tw;
        var view = View(c, Vector2.Zero, new Vector2(400, 300));
        tw.Seconds(1);
        Assert.Equal(0f, view.angle);
        Assert.Equal(0, view.timesDrawn);
        Assert.NotNull(view.lastRect); // laid out all the same
    }

    [Fact]
    public void ALiveObjectShownIsKeptOutOfTheWorldsPhysicsAndThreeDPass()
    {
        var (tw, _, c) = Setup();
        using var _t = tw;
        var car = Toy(tw.World);
        var body = car.AddComponent<Rigidbody2D>();
        car.AddComponent<BoxCollider2D>();
        tw.Frames(2);
        var view = View(c, Vector2.Zero, new Vector2(400, 300));
        view.Show(car);
        var at = car.transform.position;
        tw.Seconds(1);

        Assert.False(car.activeSelfFlag);
        Assert.Equal(at, car.transform.position); // no gravity: the body is out of play
        var frame = new RenderFrame();
        frame.Gather(tw.World);
        Assert.Equal(0, frame.MeshCount);
        Assert.Equal(2, view.model.Parts.Count);
        Assert.Equal(60, view.timesDrawn);
    }

    public static TheoryData<string, float, float, float> Clips() => new()
    {
        // case, view x offset inside a 400-unit mask, expected visible width in pixels, times drawn in a frame
        { "inside", 0f, 100f, 1 },
        { "half out", 200f, 50f, 1 },
        { "far out", 400f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void AMaskClipsTheViewAndAViewClippedAwayIsNotDrawn(string name, float offset, float visibleWidth, float drawn)
    {
        var (tw, display, c) = Setup();
        using var _t = tw;
        var mask = Ui.Image(c, "Mask", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        mask.sceneObject.AddComponent<UiMask>();
        var view = View(mask, new Vector2(offset, 0), new Vector2(200, 200));
        view.Show(Toy());
        tw.Frames(1);

        // the 1080-unit canvas is drawn at half size in a 540-pixel display: 200 units are 100 pixels
        Assert.Equal(100f, view.lastRect.Value.width, 3);
        Assert.Equal(100f, view.lastRect.Value.height, 3);
        Assert.True(MathF.Abs(visibleWidth - view.visibleRect.Value.width) < 0.01f, name);
        Assert.Equal((int)drawn, view.timesDrawn);
    }

    [Fact]
    public void APictureOfAModelIsAPlaceholderHeadless()
    {
        var (tw, _, c) = Setup();
        using var _t = tw;
        var sprite = new Sprite(new ModelPicture(ModelSnapshot.Of(Toy()), new ModelCamera(30f), 128, 96));
        Assert.Equal((128, 96), UiPicture.NativeSize(sprite));
        var tex = UiPicture.Texture(new NullOverlayDrawer(), sprite);
        Assert.Equal(0, tex.Width); // an image showing it draws nothing
        Ui.Image(c, "Icon", Color.White, sprite: sprite);
        tw.Frames(2);
        Assert.Equal(0, sprite.picture.timesRendered);
    }
}
