using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;

namespace Linewright.Bench;

/// <summary>
/// The lucky wheel while it turns: bytes allocated per frame headless, drawn into the null drawer
/// (<c>--wheel-garbage</c>), and windowed frame times with the frame cap off (<c>--wheel-frames N</c>,
/// needs a display; Xvfb will do). The slow-down is stretched so one spin covers every measured frame.
///   dotnet run -c Release --project tools/Linewright.Bench -- --wheel-garbage
///   xvfb-run -a dotnet run -c Release --project tools/Linewright.Bench -- --wheel-frames 600
/// </summary>
static class WheelBench
{
    public static int Garbage(int frames = 600)
    {
        var input = new ScriptedInput();
        using var session = GameSession.Start(null, input, options: new MainSceneOptions { automated = true }, logToFile: false);
        ((HeadlessDisplay)session.World.Display).RunOverlays = true;
        if (!StartSpin(session, f => session.Frames(f))) return 1;
        session.Frames(120); // past the speed-up, into the long slow-down
        long before = GC.GetAllocatedBytesForCurrentThread();
        session.Frames(frames);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        bool still = PanelSpin.Instance._isSpinning;
        Console.WriteLine($"wheel spinning: {perFrame,10:0.0} bytes per frame over {frames} frames{(still ? "" : " (the spin ended early)")}");
        return still ? 0 : 1;
    }

    public static int Frames(int frames)
    {
        using var bench = BenchWindow.Open();
        if (bench == null) return 3;
        var (input, session) = (bench.Input, bench.Session);
        var host = bench.Host;
        host.TargetFps = 0;
        session.World.Scenes.background = true;
        if (!StartSpin(session, f => host.Run(f), warm: false)) return 1;
        host.Run(120);
        host.FrameTimes.Clear();
        host.FrameTimes.Enabled = true;
        host.Run(frames);
        host.FrameTimes.Enabled = false;
        Console.WriteLine($"window {host.Display.Width}x{host.Display.Height}, frame cap off, wheel spinning{(PanelSpin.Instance._isSpinning ? "" : " (the spin ended early)")}");
        Console.WriteLine($"  work   {host.FrameTimes.Work}");
        Console.WriteLine($"  period {host.FrameTimes.Period}");
        return 0;
    }

    /// <summary>Home, the wheel, a first spin to warm up (headless), then one whose slow-down lasts two minutes.</summary>
    static bool StartSpin(GameSession session, Action<int> run, bool warm = true)
    {
        for (int i = 0; i < 3000 && PanelHome.Instance?.isShown != true; i++) run(1);
        run(60);
        PanelHome.Instance.OnClickBtnSpin();
        run(90);

        var wheel = PanelSpin.Instance;
        for (int spin = warm ? 0 : 1; spin < 2; spin++)
        {
            if (spin == 1) wheel._deaccelerationVelocity = wheel._maxSpinVelocity / 60f;
            PrefInfo.SetSpinFree(true);
            wheel.UpdateUI();
            wheel.OnClick_FreeSpinBt();
            if (!wheel._isSpinning) { Console.Error.WriteLine("the wheel did not start"); return false; }
            if (spin == 1) return true;
            // windowed frames run uncapped, so the waits count conditions, not frames
            var gift = Linewright.Game.Rewards.PanelGiftSpin.Instance;
            for (int f = 0; f < 200_000 && !gift.isShown; f++) run(1);
            gift.OnBack();
            for (int f = 0; f < 200_000 && (gift.sceneObject.activeSelfFlag || wheel.isLock); f++) run(1);
        }
        return true;
    }
}
