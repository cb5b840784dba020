/*
 * Feeds a whole game session through queued pointer and key events, without a window, and checks
 * the panels and the drawn line. The constructor brings every test to an open home screen; from
 * there a test queues input and then runs frames, since nothing queued is handled until a frame
 * runs. Screen positions come from the session's world and camera, so they must be looked up while
 * the layout they belong to is in place.
 */
using System.Numerics;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;

namespace Linewright.Game.Tests.Input;

/// <summary>
/// The game fed the way the window feeds it: presses, releases and keys queued as they happened,
/// several of them possibly between two frames.
/// </summary>
public sealed class QuickInputTests : IDisposable
{
    readonly QueuedInput input = new();
    readonly HeadlessDisplay display = new(540, 960);
    readonly GameSession session;

    public QuickInputTests()
    {
        session = GameSession.Start(null, input, display, new MainSceneOptions { automated = true }, logToFile: false, resources: TestGame.FixtureLibrary);
        session.Frames(2);
        Assert.True(session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f));
        session.Frames(90); // the home screen takes back requests a second after it opened
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// A missing button fails the test with its name instead of tapping at some default position.
    /// </summary>
    Vector2 Centre(string name) => UiPointer.CenterOf(session.World, name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    void Tap(Vector2 at, int times = 1)
    {
        input.currentPosition = at;
        // No frame runs between press and release, so the session meets both in its next frame. A
        // button that only sampled the held state would miss the tap.
        for (int i = 0; i < times; i++) { input.Pointer.Press(at); input.Pointer.Release(at); }
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesStartsTheGame()
    {
        Tap(Centre("BtnStart"));
        session.Frames(2);
        Assert.True(PanelGame.Instance?.isShown == true, "PLAY was tapped inside one frame");
        Assert.Equal(1, GameController.Instance.currentLevel);
    }

    [Fact]
    public void AnEscapeTapClosesThePauseScreenOnly()
    {
        Tap(Centre("BtnStart"));
        session.Frames(2);
        session.Frames(90);
        Tap(Centre("BtnPause"));
        session.Frames(2);
        Assert.True(PanelPause.Instance?.isShown == true);
        session.Frames(90);

        input.Keys.Press(Key.Escape);
        session.Frames(1);
        // If the single key press were handled by more than one panel, the game panel underneath
        // would close as well.
        Assert.False(PanelPause.Instance.isShown, "one Esc closes the pause screen");
        Assert.True(PanelGame.Instance.isShown, "and only it");
    }

    [Fact]
    public void AResizeWhileDrawingEndsTheLineWhereItWas()
    {
        Tap(Centre("BtnStart"));
        session.Frames(2);
        session.Frames(60);
        var map = GameController.Instance.levelManager.selectedLevelMap;
        var drawer = map.content.GetComponentInChildren<LineDrawer>();
        // Converts with the camera as it is at the time of the call, so the same world point can
        // give another pixel after a resize. The moves after the resize therefore step in pixels
        // from the last position.
        Vector2 Screen(float x, float y) { var s = session.World.MainCamera.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }

        var start = Screen(-4f, -1.8f);
        input.currentPosition = start;
        input.Pointer.Press(start);
        session.Frames(1);
        for (float x = -3.9f; x <= -3f; x += 0.1f) { input.currentPosition = Screen(x, -1.8f); session.Frames(1); }
        int before = drawer.points.Count;
        // At least two points must exist, or the loop over neighbouring points at the end would
        // have nothing to compare.
        Assert.True(before >= 2);

        // the window grows while the button is held; the same pixel now shows another place
        display.Width = 900; display.Height = 1000;
        // The button stays down for all ten moves, so a drag that survived the resize would go on
        // adding points, the first of them far from the line's end.
        for (int i = 0; i < 10; i++) { input.currentPosition += new Vector2(3, 0); session.Frames(1); }
        input.Pointer.Release(input.currentPosition);
        session.Frames(2);

        var pts = drawer.points;
        // Drawn steps are about 0.1 apart, so a gap of 1 or more can only come from mixing
        // positions from before and after the resize.
        for (int i = 1; i < pts.Count; i++)
            Assert.True(Vector2.Distance(new Vector2(pts[i].X, pts[i].Y), new Vector2(pts[i - 1].X, pts[i - 1].Y)) < 1f,
                $"the line jumps from {pts[i - 1]} to {pts[i]}");
        Assert.False(map.content.GetComponentInChildren<DrawControl>().isDrawing, "the drag ended with the resize");
    }
}
