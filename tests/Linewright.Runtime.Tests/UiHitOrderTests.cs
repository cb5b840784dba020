using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;

namespace Linewright.Runtime.Tests;

public class UiHitOrderTests
{
    static void Tap(TestWorld tw, Vector2 at)
    {
        tw.Input.Press(at); tw.Frames(1);
        tw.Input.Release(at); tw.Frames(1);
    }

    [Theory]
    // orders of the first and the second canvas at creation, then the second's new order; who gets the press
    [InlineData(100, -50, 150, "second")]  // raised over the first while shown
    [InlineData(100, 200, 50, "first")]    // lowered under it
    [InlineData(100, 100, 100, "second")]  // equal orders: the later one draws on top
    [InlineData(100, -50, -50, "first")]
    public void ThePressGoesToTheCanvasDrawnOnTop(int first, int second, int secondLater, string winner)
    {
        using var tw = new TestWorld();
        ((HeadlessDisplay)tw.World.Display).RunOverlays = true;
        string hit = null;
        UiCanvas Make(string name, int order)
        {
            var c = Ui.Canvas(tw.World, name, order, CanvasScaleMode.Expand);
            Ui.Button(c, "b", Color.White, 0, () => hit = name);
            return c;
        }
        Make("first", first);
        var b = Make("second", second);
        tw.Frames(1);
        b.order = secondLater;
        Tap(tw, new Vector2(270, 480));
        Assert.Equal(winner, hit);
    }
}
