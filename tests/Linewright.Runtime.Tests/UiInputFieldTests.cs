/*
 * Types text into a digits-only field through the test world's input and checks what the field
 * holds, what it turns away and what Enter submits.
 */
using System.Numerics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;

namespace Linewright.Runtime.Tests;

public class UiInputFieldTests
{
    /// <summary>
    /// Press and release get a frame each, so the UI meets them as separate events.
    /// </summary>
    static void Tap(TestWorld tw, Vector2 at)
    {
        tw.Input.Press(at); tw.Frames(1);
        tw.Input.Release(at); tw.Frames(1);
    }

    [Theory]
    // typed at once, what the field holds, whether it was refused
    [InlineData("12", "12", false)]
    [InlineData(" 12", "12", false)]
    [InlineData("-1", "", true)]
    [InlineData("ab", "", true)]
    [InlineData("1e2", "", true)]
    public void ADigitsOnlyFieldRefusesAnythingButDigits(string typed, string held, bool refused)
    {
        using var tw = new TestWorld();
        ((HeadlessDisplay)tw.World.Display).RunOverlays = true;
        var c = Ui.Canvas(tw.World, "c", 100);
        var box = Ui.Image(c, "field", Color.White).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        var field = box.sceneObject.AddComponent(new UiInputField { digitsOnly = true }) as UiInputField;
        string turnedAway = null, submitted = null;
        field.onRefused += s => turnedAway = s;
        field.onSubmit += s => submitted = s;
        tw.Frames(1);
        var r = c.ScreenRectOf(box.RectOf()).Value;
        Tap(tw, new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        tw.Input.Type(typed); tw.Frames(1);
        Assert.Equal(held, field.text);
        // A refusal hands back the whole string as typed: "1e2" leaves nothing behind, not "12". A
        // leading space is dropped without counting as a refusal.
        Assert.Equal(refused ? typed : null, turnedAway);
        Assert.Null(submitted);
        // Enter submits even after a refusal, giving an empty string rather than null, and ends
        // the focus.
        tw.Input.PressKey(Key.Enter); tw.Frames(1);
        Assert.Equal(held, submitted);
        Assert.False(field.isFocused);
    }
}
