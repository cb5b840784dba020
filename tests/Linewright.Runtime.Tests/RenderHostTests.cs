/*
 * Checks the conversion and statistics functions by calling them directly with inputs small enough
 * to work out by hand. The overlay test alone runs frames, through a TestWorld whose headless
 * display calls overlays once RunOverlays is set. The display check gets its environment lookup as
 * a function, so its answer does not depend on the variables of the machine running it.
 */
using System.Numerics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Tests;

/// <summary>The window backends' pure parts: input conversion, frame statistics, window checks, headless overlays.</summary>
public class RenderHostTests
{
    [Fact]
    public void MouseTopLeftBecomesBottomLeft()
    {
        // The y axis is flipped within the window and then scaled to render pixels: 960 - 200 =
        // 760, and at twice the pixels (100, 760) becomes (200, 1520).
        Assert.Equal(new Vector2(100, 760), RaylibInput.ToGameScreen(new Vector2(100, 200), 540, 960, 540, 960));
        Assert.Equal(new Vector2(0, 960), RaylibInput.ToGameScreen(Vector2.Zero, 540, 960, 540, 960));
        Assert.Equal(new Vector2(540, 0), RaylibInput.ToGameScreen(new Vector2(540, 960), 540, 960, 540, 960));
        // a high-DPI window renders twice the pixels of its screen size
        Assert.Equal(new Vector2(200, 1520), RaylibInput.ToGameScreen(new Vector2(100, 200), 540, 960, 1080, 1920));
    }

    [Fact]
    public void EveryGameKeyHasItsOwnKeyboardKey()
    {
        // Goes through the enum itself, so a Key added later is checked without touching this
        // test; it needs a keyboard key that is neither Null nor already used.
        var mapped = Enum.GetValues<Key>().Select(RaylibInput.ToRaylib).ToList();
        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
    }

    [Fact]
    public void FrameStatsMedianAndP99()
    {
        var s = Enumerable.Range(1, 100).Select(i => i / 1000.0).ToList(); // 1..100 ms
        // Samples go in as seconds and come out as milliseconds. With an even count the median is
        // the mean of the middle two, (50 + 51) / 2 = 50.5.
        var st = FrameTimeStats.From(s);
        Assert.Equal(100, st.Count);
        Assert.Equal(50.5, st.MedianMs, 6);
        Assert.Equal(99, st.P99Ms, 6);
        Assert.Equal(100, st.MaxMs, 6);
        Assert.Equal(0, FrameTimeStats.From(new List<double>()).Count);
        Assert.Equal(7, FrameTimeStats.From(new List<double> { 0.007 }).P99Ms, 6);
    }

    [Fact]
    public void RecorderRecordsOnlyWhenEnabled()
    {
        var r = new FrameTimeRecorder();
        r.Add(0.001, 0.016);
        Assert.Equal(0, r.Count);
        r.Enabled = true;
        // The zero period is left out of PeriodSeconds, but its work time still counts: the median
        // of 2 and 4 ms is 3.
        r.Add(0.002, 0.016); r.Add(0.004, 0);
        Assert.Equal(2, r.Count);
        Assert.Single(r.PeriodSeconds);
        Assert.Equal(3, r.Work.MedianMs, 6);
    }

    [Fact]
    public void NoDisplayServerMeansNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null means a window can be opened; otherwise the text gives the reason. A Wayland
        // display alone is not enough without DISPLAY.
        Assert.NotNull(RaylibWindow.WhyUnavailable(_ => null));
        Assert.Null(RaylibWindow.WhyUnavailable(n => n == "DISPLAY" ? ":0" : null));
        Assert.Contains("DISPLAY", RaylibWindow.WhyUnavailable(n => n == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        Assert.False(RaylibWindow.IsOpen);
    }

    [Fact]
    public void HeadlessDisplayRunsOverlaysInOrderAndSurvivesABrokenOne()
    {
        using var t = new TestWorld();
        ((HeadlessDisplay)t.World.Display).RunOverlays = true;
        var order = new List<string>();
        Action<IOverlayDrawer> a = d => order.Add("a" + d.Width);
        Action<IOverlayDrawer> b = d => order.Add("b");
        Action<IOverlayDrawer> broken = d => throw new InvalidOperationException("boom");
        Action<IOverlayDrawer> c = d => order.Add("c");
        // Added first but run last: lower numbers go first, and a and b, added without one, keep
        // the order they were added in. The exception at 5 is logged and c still runs.
        t.World.Display.AddOverlay(c, 10);
        t.World.Display.AddOverlay(a);
        t.World.Display.AddOverlay(broken, 5);
        t.World.Display.AddOverlay(b);
        t.Frames(1);
        Assert.Equal(new[] { "a540", "b", "c" }, order);
        Assert.Contains(t.LogLines, l => l.Contains("boom"));
        // Removal needs the same delegate that was added, hence the named variables.
        t.World.Display.RemoveOverlay(a);
        order.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "b", "c" }, order);
        Assert.False(t.World.Display.SaveScreenshot(Path.Combine(Path.GetTempPath(), "never.png")));
    }

    [Fact]
    public void NullDrawerMeasuresTextRoughly()
    {
        var d = new NullOverlayDrawer();
        // Each character counts as half the font size, 4 × 10 = 40. With a line break the longest
        // line sets the width, 3 × 10 = 30, and two lines give height 40.
        Assert.Equal(new Vector2(40, 20), d.MeasureText("abcd", 20));
        Assert.Equal(new Vector2(30, 40), d.MeasureText("abc\nx", 20));
        Assert.Same(d.LoadFont("a.ttf", 32), d.LoadFont("a.ttf", 32));
    }
}
