using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.UI;
using Linewright.Runtime.Input;

namespace Linewright.Game.Tests.UI;

/// <summary>Drives the screens of a headless game through the pointer and the keys, in the real frame loop.</summary>
public static class UiDriver
{
    /// <summary>Presses and releases the pointer on the shown element named <paramref name="name"/>; false when it is not shown.</summary>
    public static bool Click(this TestGame g, string name, string under = null)
    {
        var at = UiPointer.CenterOf(g.World, name, under);
        if (at == null) return false;
        g.Input.Press(at.Value);
        g.Frames(1);
        g.Input.Release(at.Value);
        g.Frames(1);
        return true;
    }

    public static void Back(this TestGame g)
    {
        g.Input.PressKey(Key.Escape);
        g.Frames(1);
    }

    public static void Type(this TestGame g, string text)
    {
        g.Input.Type(text);
        g.Frames(1);
    }

    /// <summary>Runs until the home screen is up (the UI opens it 0.1 s after start) and its fade is done.</summary>
    public static void WaitForHome(this TestGame g)
    {
        Assert.True(g.Session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f), "the home screen opens");
        g.Seconds(0.5f);
    }

    /// <summary>Waits out the opening animation and the back guard (a second after each new screen).</summary>
    public static void Settle(this TestGame g) => g.Seconds(1.1f);

    /// <summary>Draws the current level's hint line with the pointer and waits for the decision.</summary>
    public static bool PlayHint(this TestGame g)
    {
        g.Seconds(0.5f);
        var path = LevelBot.HintPath(g.Map);
        g.Drag(path.Select(p => new Vector2(p.X, p.Y)).ToArray());
        return g.Session.RunUntil(() => g.Game.isLevelDone, 30f) && g.Game.lastDecisionWasWin;
    }

    /// <summary>Waits until the end screen is up and its win sequence has paid out.</summary>
    public static void WaitForEndScreen(this TestGame g)
    {
        Assert.True(g.Session.RunUntil(() => PanelEnd.Instance.isShown, 5f), "the end screen opens");
        Assert.True(g.Session.RunUntil(() => PanelEnd.Instance.btn_Next.interactable, 5f), "next becomes usable");
    }
}
