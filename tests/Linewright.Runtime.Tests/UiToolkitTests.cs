/*
 * Tests the UI's layout, hit testing, controls, scrolling and text parsing on a headless display.
 * Canvas sizes that display and makes the canvas. Layout tests then read FrameFor or ScreenRectOf
 * at once, while input tests step a frame first, aim with Center or a fixed point, and step again
 * after each input so that the UI can react before the asserts. Screen positions count y upwards
 * from the bottom, and in a 1080 by 1920 window one canvas unit is one pixel.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Runtime.Tests;

public class UiToolkitTests
{
    /// <summary>
    /// Needs the world's own HeadlessDisplay still in place, since the casts throw on another kind
    /// of display. The size is set before the canvas is made.
    /// </summary>
    static UiCanvas Canvas(TestWorld w, int width, int height, CanvasScaleMode mode = CanvasScaleMode.Letterbox)
    {
        ((HeadlessDisplay)w.World.Display).Width = width;
        ((HeadlessDisplay)w.World.Display).Height = height;
        ((HeadlessDisplay)w.World.Display).RunOverlays = true; // these tests look at what is drawn
        return Ui.Canvas(w.World, "Canvas", 100, mode);
    }

    /// <summary>
    /// The rectangle is worked out on request from the current layout, so the point is right only
    /// until the element moves; take it again after a scroll or a resize.
    /// </summary>
    static Vector2 Center(UiCanvas c, Component e)
    {
        var r = c.ScreenRectOf(e.RectOf()).Value;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly. For 1280 by 720 that is 720 / 1920 = 0.375, so the canvas is 405 px wide and (1280 -
    /// 405) / 2 = 437.5 px remain on each side. The box stays 1080 by 1920 units throughout.
    /// </summary>
    [Theory]
    // portrait window: fits exactly; landscape: bars left and right; tall: bars top and bottom
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1280, 720, 0.375f, 437.5f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void LetterboxScalesAndCentres(int w, int h, float scale, float ox, float oy)
    {
        using var tw = new TestWorld();
        var f = Canvas(tw, w, h).FrameFor(w, h);
        Assert.Equal(scale, f.scale, 4);
        Assert.Equal(new Vector2(ox, oy), f.origin);
        Assert.Equal(new UiBox(0, 0, 1080, 1920), f.box);
    }

    /// <summary>
    /// The scale is still 0.375, as in the letterbox case, but the box widens instead of leaving
    /// bars: 1280 / 0.375 is about 3413 units across, with the height kept at 1920.
    /// </summary>
    [Fact]
    public void ExpandCoversTheWholeWindow()
    {
        using var tw = new TestWorld();
        var f = Canvas(tw, 1280, 720, CanvasScaleMode.Expand).FrameFor(1280, 720);
        Assert.Equal(Vector2.Zero, f.origin);
        Assert.Equal(1280 / 0.375f, f.box.width, 2);
        Assert.Equal(1920f, f.box.height, 2);
    }

    [Theory]
    // anchor top-right, pivot top-right, 40 units in from each side
    [InlineData(1f, 1f, -40f, -40f, 840f, 1680f)]
    // centred
    [InlineData(0.5f, 0.5f, 0f, 0f, 440f, 860f)]
    // bottom-left
    [InlineData(0f, 0f, 10f, 20f, 10f, 20f)]
    public void AnchorsAndPivotsPlaceABox(float ax, float ay, float px, float py, float x, float y)
    {
        // Rect uses its first argument as both anchor and pivot. For the top-right case the box's
        // right edge is at 1080 - 40 = 1040, so its left is at 840, and likewise 1920 - 40 - 200 =
        // 1680 for y.
        using var tw = new TestWorld();
        var c = Canvas(tw, 1080, 1920);
        var e = Ui.Image(c, "e", Color.White).Rect(new Vector2(ax, ay), new Vector2(px, py), new Vector2(200, 200));
        var r = c.ScreenRectOf(e.RectOf()).Value;
        Assert.Equal(new OverlayRect(x, y, 200, 200), r);
    }

    [Fact]
    public void ScaleShrinksAboutThePivotAndChildrenFollow()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 1080, 1920);
        var panel = Ui.Image(c, "panel", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = Ui.Image(panel, "child", Color.White).Rect(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        // The panel spans 340 to 740 in x and shrinks about its centre at 540 to 440 to 640. The
        // child, held to the top-right corner, halves to 50 and ends at that corner: 640 - 50 =
        // 590 in x and 1060 - 50 = 1010 in y.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new OverlayRect(440, 860, 200, 200), c.ScreenRectOf(panel.RectOf()).Value);
        Assert.Equal(new OverlayRect(590, 1010, 50, 50), c.ScreenRectOf(child.RectOf()).Value);
    }

    [Fact]
    public void HitTestSkipsDecorationInactiveAndCoveredElements()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 1080, 1920);
        var bg = Ui.Image(c, "bg", Color.White, raycast: false);
        var low = Ui.Image(c, "low", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        var top = Ui.Image(c, "top", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        tw.Frames(1);
        var es = UiEventSystem.Of(tw.World);
        Assert.Same(top, es.Raycast(new Vector2(540, 960)));
        // At x = 660 the point is past the top image, which ends at 590, but still within the low
        // one, which ends at 690.
        Assert.Same(low, es.Raycast(new Vector2(540 + 120, 960)));
        Assert.Null(es.Raycast(new Vector2(10, 10))); // only the decoration is there
        Assert.False(tw.World.UiHitTest.IsOverUi(new Vector2(10, 10)));
        // No frame runs between switching an element off and the next raycast, so the active state
        // has to be read at the time of asking.
        top.sceneObject.SetActive(false);
        Assert.Same(low, es.Raycast(new Vector2(540, 960)));
        c.sceneObject.SetActive(false);
        Assert.Null(es.Raycast(new Vector2(540, 960)));
    }

    /// <summary>
    /// Without releaseAt the release lands where the press did. Each event gets its own frame.
    /// </summary>
    static void Tap(TestWorld tw, Vector2 at, Vector2? releaseAt = null)
    {
        tw.Input.Press(at); tw.Frames(1);
        tw.Input.Release(releaseAt ?? at); tw.Frames(1);
    }

    [Theory]
    [InlineData(true, false, 1)]   // press and release inside
    [InlineData(true, true, 0)]    // released outside
    [InlineData(false, false, 0)]  // not interactable
    public void ButtonClicksOnPressAndReleaseInside(bool interactable, bool releaseOutside, int clicks)
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 540, 960);
        int n = 0;
        var b = Ui.Button(c, "b", Color.White, 20, () => n++).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 150));
        b.interactable = interactable;
        tw.Frames(1);
        var at = Center(c, b);
        // The button covers 150 by 75 px around the middle of the window, so (5, 5) is well
        // outside it.
        Tap(tw, at, releaseOutside ? new Vector2(5, 5) : at);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void ButtonLooksPressedOnlyWhileHeldOverIt()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 540, 960);
        var b = Ui.Button(c, "b", Color.White, 20, null).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 150));
        tw.Frames(1);
        // The check below asks only for a scale under 1, so the depth of the press effect can
        // change freely.
        tw.Input.Press(Center(c, b)); tw.Frames(2);
        Assert.True(b.RectOf().pressScale < 1f);
        // The pointer is still held here: leaving the button is enough to restore its size, and
        // the later release must not alter it.
        tw.Input.MoveTo(new Vector2(5, 5)); tw.Frames(1);
        Assert.Equal(1f, b.RectOf().pressScale);
        tw.Input.Release(); tw.Frames(1);
        Assert.Equal(1f, b.RectOf().pressScale);
    }

    [Fact]
    public void ButtonGreysWhileNotInteractableAndComesBackAfterIdleFrames()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 540, 960);
        var b = Ui.Button(c, "b", Color.White, 20, null).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 150));
        var face = b.GetComponent<UiImage>();
        // Idle frames come before each change, so a button that stops watching its state while
        // nothing happens would be caught.
        tw.Frames(5);
        b.interactable = false; tw.Frames(1);
        Assert.Equal(b.disabledTint, face.stateTint);
        tw.Frames(5);
        b.interactable = true; tw.Frames(1);
        Assert.Equal(Color.White, face.stateTint);
        // switched off and on again while greyed, it is greyed again at once
        b.interactable = false; tw.Frames(1);
        // Switching the object off gives the face its plain tint back, although interactable is
        // still false. One frame after it is switched on, the grey must return without
        // interactable being set again.
        b.sceneObject.SetActive(false); tw.Frames(3);
        Assert.Equal(Color.White, face.stateTint);
        b.sceneObject.SetActive(true); tw.Frames(1);
        Assert.Equal(b.disabledTint, face.stateTint);

        // a copy of a greyed button is greyed and refuses clicks too
        var copy = tw.World.Clone(b.sceneObject, c.transform).GetComponent<UiButton>();
        // The copy must carry over the false flag and, within a frame, tint its own face.
        tw.Frames(1);
        Assert.False(copy.interactable);
        Assert.Equal(copy.disabledTint, copy.GetComponent<UiImage>().stateTint);
    }

    [Fact]
    public void InputFieldTakesTypedTextWhileFocused()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 540, 960);
        var box = Ui.Image(c, "field", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        var field = box.sceneObject.AddComponent(new UiInputField { characterLimit = 4 }) as UiInputField;
        tw.Frames(1);
        // Text typed without focus is lost, not queued: after the tap the field takes "1234", with
        // no "12" in front.
        tw.Input.Type("12"); tw.Frames(1);
        Assert.Equal("", field.text); // not focused yet
        Tap(tw, Center(c, box));
        Assert.True(field.isFocused);
        // Text over the limit is cut to its first four characters, not refused as a whole.
        tw.Input.Type("123456"); tw.Frames(1);
        Assert.Equal("1234", field.text);
        tw.Input.PressKey(Runtime.Input.Key.Backspace); tw.Frames(1);
        Assert.Equal("123", field.text);
        string ended = null;
        field.onEndEdit += s => ended = s;
        Tap(tw, new Vector2(5, 5)); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        Assert.Equal("123", ended);
    }

    [Fact]
    public void ScrollRectMovesContentWithinItsEnds()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 1080, 1920);
        var view = Ui.Image(c, "view", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        view.sceneObject.AddComponent<UiMask>();
        var content = Ui.Rect(view, "content");
        // The content hangs from the view's top edge at y = 1160 and is 1000 tall, so the item at
        // its bottom lies at 160 to 260, far beneath the view's lower edge at 760.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000); content.anchoredPosition = Vector2.Zero;
        var scroll = view.sceneObject.AddComponent(new UiScrollRect { content = content }) as UiScrollRect;
        var item = Ui.Image(content, "item", Color.White).Rect(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(100, 100));
        tw.Frames(1);
        var es = UiEventSystem.Of(tw.World);
        Assert.NotSame(item, es.Raycast(Center(c, view) + new Vector2(0, -150))); // clipped below the viewport
        tw.Input.Press(new Vector2(540, 900)); tw.Frames(1);
        tw.Input.MoveTo(new Vector2(540, 1200)); tw.Frames(1);
        Assert.Equal(300f, scroll.offset, 2);
        // The finger has left the view, whose top is at 1160, yet the drag goes on. It has moved
        // 1100 in all, and the offset stops at 1000 - 400 = 600.
        tw.Input.MoveTo(new Vector2(540, 2000)); tw.Frames(1);
        Assert.Equal(600f, scroll.offset, 2); // 1000 of content in a 400 view
        tw.Input.Release(); tw.Frames(1);
    }

    /// <summary>A strip 1000 wide in a 400 view, one button on it: the drag's end → offset, and whether the button clicked.</summary>
    [Theory]
    [InlineData(5f, true, 0f, true)]       // a tap that wobbles a little stays a click
    [InlineData(-300f, true, 300f, false)] // dragged left: the strip follows the finger
    [InlineData(-2000f, true, 600f, false)] // past the end: held at content minus view
    [InlineData(2000f, true, 0f, false)]   // past the start
    [InlineData(-300f, false, 0f, false)]  // switched off: no scroll, and the drag is no click either
    public void HorizontalScrollFollowsTheDragWithinItsEndsAndTakesItFromAButton(float dx, bool on, float offset, bool clicked)
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 1080, 1920);
        var view = Ui.Image(c, "view", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        view.sceneObject.AddComponent<UiMask>();
        var content = Ui.Rect(view, "content");
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(1000, 400);
        var scroll = view.sceneObject.AddComponent(new UiScrollRect { content = content, vertical = false, horizontal = on }) as UiScrollRect;
        int clicks = 0;
        var button = Ui.Button(content, "button", Color.White, 10, () => clicks++);
        button.Rect(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(300, 300));
        tw.Frames(1);
        // The button's centre is at x = 590 and the button spans 440 to 740. With scrolling off it
        // stays there, so a drag of -300 is released at 290, outside it.
        var at = Center(c, button);
        tw.Input.Press(at); tw.Frames(1);
        // The drag comes in ten steps, a frame each, so it passes through small distances first.
        // The offset is still expected to equal the full drag, with nothing lost at its start.
        for (int i = 1; i <= 10; i++) { tw.Input.MoveTo(at + new Vector2(dx * i / 10f, 0)); tw.Frames(1); }
        tw.Input.Release(); tw.Frames(1);
        Assert.Equal(offset, scroll.horizontalOffset, 2);
        // The offset counts how far the strip has gone to the left, so the content's position is
        // its negative.
        Assert.Equal(-offset, content.anchoredPosition.X, 2);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// A tag whose index is not a number still splits the text around it, giving three runs, while
    /// a tag that is never closed stays part of one plain run.
    /// </summary>
    [Theory]
    [InlineData("+30 <sprite=0>", 2)]
    [InlineData("<sprite=2>", 1)]
    [InlineData("a <sprite=x> b", 3)]
    [InlineData("no tag <sprite=1", 1)]
    public void TextSplitsIntoRunsAndSpriteTags(string text, int runs)
    {
        var lines = UiText.Parse(text);
        Assert.Single(lines);
        Assert.Equal(runs, lines[0].Count);
    }

    [Fact]
    public void SpriteTagGivesItsIndex()
    {
        var lines = UiText.Parse("There is no ad\n+90 <sprite=0>");
        Assert.Equal(2, lines.Count);
        // A run pairs its text with a sprite index: -1 marks plain text, and a sprite's run has
        // empty text. The line break starts a new list, so the tag is found in the second line.
        Assert.Equal(("+90 ", -1), lines[1][0]);
        Assert.Equal(("", 0), lines[1][1]);
    }

    [Fact]
    public void NativeSizeComesFromThePicture()
    {
        using var tw = new TestWorld();
        var c = Canvas(tw, 540, 960);
        var img = Ui.Image(c, "coin", Color.White, sprite: UiPicture.Named("coin"));
        img.SetNativeSize();
        // The size is in canvas units and is not adjusted for this canvas being drawn at half
        // scale. No frame is needed before it is set.
        Assert.Equal(new Vector2(128, 128), img.RectOf().sizeDelta);
    }

    [Fact]
    public void CanvasesBelowTheSceneDrawFirst()
    {
        using var tw = new TestWorld();
        ((HeadlessDisplay)tw.World.Display).RunOverlays = true;
        var order = new List<string>();
        // The front overlay is added first on purpose: if overlays ran in the order they were
        // added, the list would come out reversed.
        tw.World.Display.AddOverlay(_ => order.Add("front"), 100);
        tw.World.Display.AddOverlay(_ => order.Add("back"), OverlayOrder.Scene - 10);
        tw.Frames(1);
        Assert.Equal(new[] { "back", "front" }, order);
    }
}
