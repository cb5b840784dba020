/*
 * Checks what the UI asks its drawer to draw, by comparing short strings rather than pixels. Setup
 * puts a RecordingDisplay into a TestWorld and makes a canvas there; a test then adds elements,
 * steps frames and reads the strings that the Recorder kept for the latest frame. The window is
 * 540 by 960, where the canvas is drawn at half scale, so sizes given in canvas units appear
 * halved in the strings.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Runtime.Tests;

public class UiDrawingTests
{
    /// <summary>Runs the overlays against a drawer that writes down what it is asked to draw.</summary>
    sealed class RecordingDisplay : IDisplay
    {
        readonly OverlayList overlays = new();
        public readonly Recorder drawer = new();
        public int Width => 540;
        public int Height => 960;
        public bool IsHeadless => true;
        /// <summary>
        /// The list is emptied before the overlays run, so it holds one frame's calls however many
        /// frames a test steps. The Assert.Single checks rely on that.
        /// </summary>
        public void Present(GameWorld world) { drawer.calls.Clear(); overlays.Run(drawer); }
        public void AddOverlay(Action<IOverlayDrawer> draw, int order = 0) => overlays.Add(draw, order);
        public void RemoveOverlay(Action<IOverlayDrawer> draw) => overlays.Remove(draw);
        public bool SaveScreenshot(string path) => false;
    }

    /// <summary>
    /// An entry starts with the kind of call, so a test can split off the first word and compare
    /// order alone. Only plain rectangles record a position, and no entry records a colour.
    /// </summary>
    sealed class Recorder : IOverlayDrawer
    {
        public readonly List<string> calls = new();
        readonly NullOverlayDrawer inner = new();
        public int Width => 540;
        public int Height => 960;
        public OverlayFont LoadFont(string path, int baseSize = 64) => inner.LoadFont(path, baseSize);
        /// <summary>
        /// A texture measures 100 by 50 whatever its path; the source width that the fill test
        /// expects follows from that 100.
        /// </summary>
        public OverlayTexture LoadTexture(string path) => new(path, 100, 50);
        public void DrawRectangle(OverlayRect r, Color c) => calls.Add($"rect {r.x} {r.y} {r.width} {r.height}");
        public void DrawRectangleRounded(OverlayRect r, float radius, Color c) => calls.Add($"round {r.width} {r.height} {radius}");
        public void DrawText(string text, Vector2 p, float size, Color c, OverlayFont font = null, float spacing = 0) => calls.Add($"text {text} {size}");
        /// <summary>
        /// Measuring is left to the headless drawer, which takes a character as half the font size
        /// wide, so the numbers in the shrinking tests can be worked out by hand.
        /// </summary>
        public Vector2 MeasureText(string text, float size, OverlayFont font = null, float spacing = 0) => inner.MeasureText(text, size, font, spacing);
        /// <summary>
        /// The source part is written only when the caller passes one, so an uncut picture's entry
        /// ends after its size.
        /// </summary>
        public void DrawTexture(OverlayTexture t, OverlayRect dest, Color tint, OverlayRect? source = null) =>
            calls.Add($"tex {Path.GetFileName(t.Path)} {dest.width} {dest.height}" + (source is { } s ? $" src {s.width}" : ""));
        public void PushClip(OverlayRect rect) => calls.Add("clip");
        public void PopClip() => calls.Add("unclip");
        public void DrawModel(object owner, ModelSnapshot model, in ModelCamera camera, OverlayRect dest, Color tint) => calls.Add($"model {dest.width} {dest.height}");
    }

    /// <summary>
    /// The display is swapped before the canvas is made. The caller owns the TestWorld and must
    /// dispose it, hence the using line that follows each call.
    /// </summary>
    static (TestWorld, RecordingDisplay, UiCanvas) Setup()
    {
        var tw = new TestWorld();
        var d = new RecordingDisplay();
        tw.World.Display = d;
        return (tw, d, Ui.Canvas(tw.World, "c", 10));
    }

    [Fact]
    public void ParentsDrawBeforeChildrenAndInactiveOrClearOnesNotAtAll()
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        var card = Ui.Image(c, "card", Color.White, 40).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        Ui.Image(card, "inner", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var hidden = Ui.Image(c, "hidden", Color.White);
        hidden.sceneObject.SetActive(false);
        var faded = Ui.Image(c, "faded", Color.White);
        faded.RectOf().alpha = 0f;
        tw.Frames(1);
        // Only the first words are compared: one rounded card, then one plain inner rectangle, and
        // no entry for the hidden or the faded image.
        Assert.Equal(new[] { "round 200 100 20", "rect 270 480 50 50" }.Select(s => s.Split(' ')[0]), d.drawer.calls.Select(s => s.Split(' ')[0]));
        Assert.Equal("round 200 100 20", d.drawer.calls[0]); // half scale: units become half pixels
    }

    /// <summary>
    /// Each change is made to one living text, which must then draw exactly like a text made anew
    /// with the same settings. A font size fitted to an earlier box, wording or drawer and wrongly
    /// kept would fail here.
    /// </summary>
    [Fact]
    public void AShrunkTextKeepsFittingAsItsBoxSizeAndWordsChangeAndAsDrawersTakeTurns()
    {
        // the oracle: a text made afresh with the same settings, drawn once
        static string Fresh(string words, float size, float width)
        {
            var (tw, d, c) = Setup();
            using var _ = tw;
            Ui.Text(c, "t", words, size, Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(width, 100));
            tw.Frames(1);
            return Assert.Single(d.drawer.calls);
        }
        var (tw, d, c) = Setup();
        using var __ = tw;
        var other = new RecordingDisplay();
        var text = Ui.Text(c, "t", "a line far too long for its box", 60, Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100));
        // Changes pile up, so each row restates the whole state after its change. The first two
        // change nothing, which makes the second a plain redraw. The 31 characters at 60 units
        // need 465 px in a 150 px box, while "short" at 40 units needs 50 px in 250 and must come
        // back to its full size.
        var steps = new (Action change, string words, float size, float width)[]
        {
            (() => { }, "a line far too long for its box", 60, 300),
            (() => { }, "a line far too long for its box", 60, 300),
            (() => text.RectOf().sizeDelta = new Vector2(500, 100), "a line far too long for its box", 60, 500),
            (() => text.fontSize = 40, "a line far too long for its box", 40, 500),
            (() => text.text = "short", "short", 40, 500),
            (() => text.text = "a line far too long for its box, again", "a line far too long for its box, again", 40, 500),
        };
        foreach (var (change, words, size, width) in steps)
        {
            change();
            string expected = Fresh(words, size, width);
            tw.Frames(1);
            Assert.Equal(expected, Assert.Single(d.drawer.calls));
            // another drawer in between (the window measures each frame against a recording drawer too)
            tw.World.Display = other;
            tw.Frames(1);
            Assert.Equal(expected, Assert.Single(other.drawer.calls));
            tw.World.Display = d;
            // Returning to the first display must give the same single call again.
            tw.Frames(1);
            Assert.Equal(expected, Assert.Single(d.drawer.calls));
        }
    }

    /// <summary>
    /// The canvas runs three frames on the world's first display before the swap, so this fails if
    /// it stays tied to the display it began with. Assert.Single also rules out drawing twice into
    /// the new one.
    /// </summary>
    [Fact]
    public void ACanvasMadeBeforeTheDisplayIsReplacedDrawsIntoTheNewOne()
    {
        using var tw = new TestWorld();
        var c = Ui.Canvas(tw.World, "c", 10);
        Ui.Image(c, "card", Color.White, 40).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        tw.Frames(3);
        var d = new RecordingDisplay();
        tw.World.Display = d;
        tw.Frames(1);
        Assert.Equal("round 200 100 20", Assert.Single(d.drawer.calls));
    }

    /// <summary>
    /// The 400 by 100 units are 200 by 50 px. At 0.5 the target shrinks to 100 px and the source to
    /// 50 of the texture's 100, so the picture is cut, not squeezed. At 0 nothing is drawn, and
    /// FirstOrDefault turns the empty list into the expected null.
    /// </summary>
    [Theory]
    [InlineData(1f, "tex bar.png 200 50")]
    [InlineData(0.5f, "tex bar.png 100 50 src 50")]
    [InlineData(0f, null)]
    public void FillAmountCutsThePicture(float fill, string expected)
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        var img = Ui.Image(c, "bar", Color.White, sprite: new Sprite("pictures/bar.png")).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100));
        img.fillAmount = fill;
        tw.Frames(1);
        Assert.Equal(expected, d.drawer.calls.FirstOrDefault());
    }

    [Fact]
    public void OverridePictureWinsAndCoverWindowFillsTheWindow()
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        // Without the two overrides this would be a.png at 5 by 5 px, so the name and the size in
        // the expected string each prove one of them.
        var img = Ui.Image(c, "sky", Color.White, sprite: new Sprite("pictures/a.png")).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        img.overrideSprite = new Sprite("pictures/b.png");
        img.coverWindow = true;
        tw.Frames(1);
        Assert.Equal("tex b.png 540 960", d.drawer.calls.Single());
    }

    [Fact]
    public void InlineSpriteTagsDrawTheirPicture()
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        // The number in a sprite tag is an index into this list, so the picture must be here
        // before the text is drawn.
        c.inlineSprites.Add(new Sprite("pictures/coin.png"));
        Ui.Text(c, "t", "+30 <sprite=0>", 60, Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 100));
        tw.Frames(1);
        Assert.Equal(2, d.drawer.calls.Count);
        // The space before the tag stays in the text run. StartsWith leaves the font size and the
        // picture's size unchecked.
        Assert.StartsWith("text +30 ", d.drawer.calls[0]);
        Assert.StartsWith("tex coin.png", d.drawer.calls[1]);
    }

    [Fact]
    public void LongTextShrinksToItsBox()
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        Ui.Text(c, "t", "0123456789", 100, Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(250, 200));
        tw.Frames(1);
        // ten characters at half the size each: 50 px wide at 100 units would be 250 px in a 125 px box
        Assert.Equal("text 0123456789 25", d.drawer.calls.Single());
    }

    [Fact]
    public void MaskClipsItsChildren()
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        var view = Ui.Image(c, "view", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        // The mask sits on the view itself, yet the view's own rectangle is drawn before the clip
        // begins; the clip holds for its children.
        view.sceneObject.AddComponent<UiMask>();
        Ui.Image(view, "child", Color.White);
        tw.Frames(1);
        Assert.Equal(new[] { "rect", "clip", "rect", "unclip" }, d.drawer.calls.Select(s => s.Split(' ')[0]));
    }

    [Fact]
    public void AModelViewDrawsInItsPlaceAmongTheOtherGraphics()
    {
        var (tw, d, c) = Setup();
        using var _ = tw;
        Ui.Image(c, "back", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var box = Ui.Image(c, "box", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        box.sceneObject.AddComponent<UiMask>();
        // The view is given no size here; the expected 50 by 50 is the box's 100 units at half
        // scale.
        var view = Ui.Rect(box, "view").sceneObject.AddComponent<UiModelView>();
        var model = new SceneObject("m");
        model.AddComponent(new MeshFilter { mesh = Primitives.Get("cube") });
        model.AddComponent(new MeshRenderer());
        view.Show(model);
        Ui.Image(c, "front", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        tw.Frames(1);
        // The model keeps its whole entry so that its size is checked, while the others are cut to
        // their kind. The last rectangle shows that the model is drawn in its turn, not after the
        // flat graphics.
        Assert.Equal(new[] { "rect", "rect", "clip", "model 50 50", "unclip", "rect" },
            d.drawer.calls.Select(s => s.StartsWith("model") ? s : s.Split(' ')[0]));
    }
}
