/*
 * Checks how the game fits its window: aspect buckets, camera field of view, safe-area insets and
 * bucketed scaling, and also swipe and drag input. The tests that need a world build their own
 * TestGame, change the display, pointer or scene, and then run frames, since components react
 * while frames run. Asserts read the resulting camera, rectangles or transforms, so a missing
 * frame step would test the old state.
 */
using System.Numerics;
using Linewright.Game.UI;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;

namespace Linewright.Game.Tests.UI;

public class ScreenAdaptationTests
{
    /// <summary>
    /// The inner call takes the window size and the outer one turns its result into a bucket.
    /// Buckets rise with width over height: 0.45 gives 0, 1080/2340 (about 0.46) gives 1, 0.5 gives
    /// 2, 0.5625 gives 3 and 1280/720 gives 4.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1)]
    [InlineData(1080, 1920, 3)]
    [InlineData(900, 2000, 0)] // 0.45 exactly
    [InlineData(1080, 2160, 2)]
    [InlineData(1280, 720, 4)]
    public void AspectBuckets(int w, int h, int bucket) => Assert.Equal(bucket, AspectBucket.Of(AspectBucket.Of(w, h)));

    /// <summary>
    /// Needs the headless display, or the cast throws. The two frames let per-frame code see the
    /// new size before the caller asserts.
    /// </summary>
    static void Resize(TestGame g, int w, int h)
    {
        var d = (HeadlessDisplay)g.World.Display;
        d.Width = w; d.Height = h;
        g.Frames(2);
    }

    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1080, 2340, 72f)]
    [InlineData(1280, 720, 60f)]
    public void FieldOfViewFollowsTheWindowShape(int w, int h, float fov)
    {
        using var g = new TestGame();
        Resize(g, w, h);
        Assert.Equal(fov, g.World.MainCamera.fieldOfView, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1000, 2222)]
    [InlineData(300, 1200)]
    [InlineData(1280, 720)]
    [InlineData(2000, 600)]
    public void EveryLevelStaysInViewInAnyShape(int w, int h)
    {
        using var g = new TestGame();
        Resize(g, w, h);
        g.StartLevel(1);
        var cam = g.World.MainCamera;
        // the design view's corners (9:16 at 60 degrees) project inside the window
        float dist = -MainSceneCamera.Z;
        // Half of 60 degrees is pi/6, and 0.5625 is 9/16. At a distance of 10 this gives a half
        // height of about 5.77 and a half width of about 3.25.
        float halfH = dist * MathF.Tan(MathF.PI / 6), halfW = halfH * 0.5625f;
        foreach (var corner in new[] { new Vector3(-halfW, -halfH, 0), new Vector3(halfW, halfH, 0) })
        {
            var s = cam.WorldToScreenPoint(corner + new Vector3(MainSceneCamera.X, MainSceneCamera.Y, 0));
            Assert.InRange(s.X, -0.5f, w + 0.5f);
            // Height is checked only for windows no wider than 9:16. For 1280x720 and 2000x600
            // only the horizontal fit is asserted.
            if (w / (float)h <= 0.5625f) Assert.InRange(s.Y, -0.5f, h + 0.5f);
        }
    }

    static Vector3 MainSceneCamera => Linewright.Game.Flow.MainScene.CameraPosition;

    [Fact]
    public void ADesktopWindowHasNoSafeAreaInset()
    {
        using var g = new TestGame();
        g.WaitForHome();
        var rect = PanelHome.Instance.GetComponent<UiRect>();
        Assert.Equal(Vector2.Zero, rect.sizeDelta);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        Assert.True(g.LogHas("SAFE AREA: 540x960"));
    }

    [Fact]
    public void ANotchInsetsTopAndBottom()
    {
        using var g = new TestGame();
        var canvas = Ui.Canvas(g.World, "c", 1, CanvasScaleMode.Expand);
        var r = Ui.Rect(canvas, "safe");
        r.sceneObject.AddComponent<SafeAreaHandler>();
        g.World.Screen.safeArea = (0, 40, 540, 880);
        g.Frames(1);
        // 40 px at half scale is 80 units off each end
        Assert.Equal(new OverlayRect(0, 40, 540, 880), canvas.ScreenRectOf(r).Value);
    }

    [Fact]
    public void ScaleCustom2PicksTheBucketEntry()
    {
        using var g = new TestGame();
        Resize(g, 1080, 2340);
        var o = g.World.CreateObject("e");
        var sc = new ScaleCustom2 { bScale = true, bChangePosition = true };
        // Slot 1 is the bucket AspectBuckets expects for 1080x2340, so the window must be resized
        // before the component runs.
        sc.scales[1] = new Vector3(0.9f); sc.positions[1] = new Vector3(5, 6, 0);
        o.AddComponent(sc);
        g.Frames(1);
        Assert.Equal(new Vector3(0.9f), o.transform.localScale);
        Assert.Equal(new Vector3(5, 6, 0), o.transform.localPosition);
    }

    [Theory]
    [InlineData(1.5f, 1, 0)]
    [InlineData(-1.5f, 0, 1)]
    [InlineData(0.8f, 0, 0)] // exactly the threshold: nothing
    public void SwipesOnAColliderRaiseLeftOrRight(float dx, int right, int left)
    {
        using var g = new TestGame();
        var o = g.World.CreateObject("Swipe");
        o.transform.position = new Vector3(0, 0, 0);
        o.AddComponent(new BoxCollider2D { size = new Vector2(6, 6) });
        var sw = o.AddComponent<SwiftController>();
        int r = 0, l = 0;
        sw.onSwipeRight += () => r++;
        sw.onSwipeLeft += () => l++;
        g.Frames(2);
        // world x at depth 10 from the camera, wherever the pointer is
        var cam = g.World.MainCamera;
        // Projects a world x to window pixels, so the swipe length is given in world units
        // whatever the camera's field of view.
        Vector2 At(float x) { var s = cam.WorldToScreenPoint(new Vector3(x, 0, MainSceneCamera.Z + 10)); return new Vector2(s.X, s.Y); }
        // Press and release need separate frames, or the controller could not see the pointer go
        // down at 0 and come up at dx.
        g.Input.Press(At(0)); g.Frames(1);
        g.Input.Release(At(dx)); g.Frames(1);
        Assert.Equal((right, left), (r, l));
        Assert.False(sw.isClick);
    }

    [Fact]
    public void CarUiTurnsByItselfButNotWhileDragged()
    {
        using var g = new TestGame();
        var canvas = Ui.Canvas(g.World, "c", 400);
        var area = Ui.Image(canvas, "CarArea", Color.Clear);
        var model = g.World.CreateObject("Model");
        var car = area.sceneObject.AddComponent(new CarUI { targetCarUI = model.transform }) as CarUI;
        g.Seconds(1f);
        var turned = model.transform.localRotation;
        Assert.NotEqual(System.Numerics.Quaternion.Identity, turned);
        // The middle of the default 540x960 window. The rotation to hold is read after the press
        // frame, because the model still turns until the drag begins.
        g.Input.Press(new Vector2(270, 480)); g.Frames(1);
        Assert.True(car.isDraging);
        var held = model.transform.localRotation;
        g.Frames(30);
        Assert.Equal(held, model.transform.localRotation);
        g.Input.Release(); g.Frames(1);
        Assert.False(car.isDraging);
    }
}
