using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.UI;

namespace Linewright;

/// <summary>
/// Notes when the first frame was presented and when the home screen first took a click on PLAY
/// (the button is topmost under its own centre), in seconds since the process started.
/// </summary>
public sealed class StartupWatch
{
    readonly WindowHost host;
    public double? FirstFrameAt { get; private set; }
    public double? HomeAt { get; private set; }

    public StartupWatch(WindowHost host)
    {
        this.host = host;
        host.FrameEnded += Frame;
    }

    void Frame(HostFrame f)
    {
        if (FirstFrameAt == null)
        {
            FirstFrameAt = ProcessClock.Seconds;
            Log.Info($"STARTUP: first frame presented {FirstFrameAt:F3} s after the process started");
        }
        if (HomeAt == null && PlayTakesClicks())
        {
            HomeAt = ProcessClock.Seconds;
            var play = UiPointer.CenterOf(host.World, "BtnStart") ?? default;
            // the window's own pixels, top-left origin, for tools that click it
            Log.Info($"STARTUP: home interactive {HomeAt:F3} s after the process started (PLAY at {play.X:F0},{host.Display.Height - play.Y:F0})");
            host.FrameEnded -= Frame;
        }
    }

    bool PlayTakesClicks()
    {
        var world = host.World;
        if (PanelHome.Instance is not { isShown: true } || world.UiHitTest is not UiEventSystem events) return false;
        if (UiPointer.CenterOf(world, "BtnStart") is not { } centre) return false;
        return UiEventSystem.HandlerOf(events.Raycast(centre)) is UiButton { interactable: true } b && b.sceneObject.name == "BtnStart";
    }

    public string Report() =>
        $"startup: first frame {FirstFrameAt?.ToString("F3") ?? "-"} s, home interactive {HomeAt?.ToString("F3") ?? "-"} s (since the process started)";
}
