using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.UI;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.UI;

namespace Linewright.Bench;

/// <summary>
/// Windowed frame times (needs a display, Xvfb will do): the home screen alone, then with a shop-sized
/// model view turning a car over a page of rendered skin icons, with the frame cap off.
///   dotnet run -c Release --project tools/Linewright.Bench -- --model-view-frames 600
/// </summary>
static class ModelViewWindowBench
{
    public static int Run(int frames)
    {
        using var bench = BenchWindow.Open();
        if (bench == null) return 3;
        var (input, session) = (bench.Input, bench.Session);
        var host = bench.Host;
        host.TargetFps = 0;
        host.Display.DrawOnlyChanges = false; // it measures drawing
        session.World.Scenes.background = true;
        for (int i = 0; i < 3000 && PanelHome.Instance?.isShown != true; i++) host.Run(1);
        host.Run(60);

        var (home, homePeriod) = Measure(host, frames);
        var canvas = Ui.Canvas(session.World, "BenchShop", 5000);
        var view = Ui.Rect(canvas, "View").Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(900, 640)).sceneObject.AddComponent<UiModelView>();
        var icons = SkinIcons.Of(session.World);
        view.Show(icons.Template(7));
        for (int i = 0; i < 6; i++)
            Ui.Image(canvas, "Icon" + i, Color.White, sprite: icons.Icon(i), raycast: false)
                .Rect(new Vector2(0.5f, 0f), new Vector2((i % 3 - 1) * 300, 300 + i / 3 * 300), new Vector2(260, 260));
        host.Run(60); // the icons render once, here
        var (shop, shopPeriod) = Measure(host, frames);

        // work stops before the buffer swap; a software renderer may do its drawing in either part, so both are shown
        Console.WriteLine($"window {host.Display.Width}x{host.Display.Height}, frame cap off");
        Console.WriteLine($"  home screen              work   {home}");
        Console.WriteLine($"                           period {homePeriod}");
        Console.WriteLine($"  home + model view, icons work   {shop}");
        Console.WriteLine($"                           period {shopPeriod}");
        return 0;
    }

    static (FrameTimeStats work, FrameTimeStats period) Measure(WindowHost host, int frames)
    {
        host.FrameTimes.Clear();
        host.FrameTimes.Enabled = true;
        host.Run(frames);
        host.FrameTimes.Enabled = false;
        return (host.FrameTimes.Work, host.FrameTimes.Period);
    }
}
