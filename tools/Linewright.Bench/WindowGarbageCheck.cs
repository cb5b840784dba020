using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Bench;

/// <summary>
/// Bytes allocated per frame by the frame thread in a real window (needs a display, Xvfb will do): the
/// home screen with the pointer over PLAY, the skin shop, then level 1's hint drawn and driven and its end screen, as <c>--garbage</c> measures
/// them headless. The window adds its own paths: the X event pump, the raylib drawer, and the frame signature
/// that decides whether a picture is needed (every overlay also runs against it). A frame here is everything
/// the frame thread does from one frame's end to the next: poll, tick, draw, present and the wait.
///   dotnet run -c Release --project tools/Linewright.Bench -- --window-garbage 600
/// </summary>
static class WindowGarbageCheck
{
    sealed class Tally
    {
        public long bytes, aether, most;
        public int frames, clean;
        public void Add(long b, long a) { bytes += b; aether += a; frames++; if (b - a == 0) clean++; most = Math.Max(most, b - a); }
        public string Line(string name) => frames == 0 ? $"{name}: no frames" :
            $"{name,-13} {bytes / (double)frames,10:0.0} bytes per frame, of them {aether / (double)frames:0.0} inside Aether's step; " +
            $"{clean} of {frames} frames allocate nothing outside it (the most one did: {most} bytes)";
    }

    public static int Run(int homeFrames)
    {
        using var bench = BenchWindow.Open();
        if (bench == null) return 3;
        var (input, session) = (bench.Input, bench.Session);
        var host = bench.Host;
        session.World.Scenes.background = true;
        var profile = session.World.Profile = new FrameProfile();
        var tallies = new Dictionary<string, Tally> { ["home screen:"] = new(), ["skin shop:"] = new(), ["drawing beam:"] = new(), ["driving (L1):"] = new(), ["end screen:"] = new() };
        bool won = false;
        using var script = Script(session, input, homeFrames, w => won = w).GetEnumerator();
        string phase = null;
        long last = GC.GetAllocatedBytesForCurrentThread(), lastAether = profile.aetherBytes;
        host.FrameEnded += _ =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (phase != null) tallies[phase].Add(now - last, profile.aetherBytes - lastAether);
            if (script.MoveNext()) phase = script.Current;
            else { phase = null; host.RequestStop(); }
            // the script's own steps (pointer moves, a level's set-up) are not the frame's
            last = GC.GetAllocatedBytesForCurrentThread();
            lastAether = profile.aetherBytes;
        };
        host.Run();
        session.World.Profile = null;
        Console.WriteLine($"window {host.Display.Width}x{host.Display.Height}, {host.TargetFps} frames a second at most");
        foreach (var (name, t) in tallies) Console.WriteLine(t.Line(name));
        if (!won) Console.WriteLine("(the measured attempt was lost)");
        return 0;
    }

    /// <summary>Each item names what the next frame is measured as (null: not measured).</summary>
    static IEnumerable<string> Script(GameSession session, ScriptedInput input, int homeFrames, Action<bool> decided)
    {
        for (int i = 0; i < 3000 && PanelHome.Instance?.isShown != true; i++) yield return null;
        input.MoveTo(UiPointer.CenterOf(session.World, "BtnStart") ?? default);
        for (int i = 0; i < 120; i++) yield return null;
        for (int i = 0; i < homeFrames; i++) yield return "home screen:";
        // the shop: a turning car in a model view over a page of rendered icons
        PanelHome.Instance.OnClickBtnShop();
        for (int i = 0; i < 120; i++) yield return null;
        for (int i = 0; i < homeFrames; i++) yield return "skin shop:";
        PanelShopSkin.Instance.OnClickBtnHome();
        for (int i = 0; i < 60; i++) yield return null;
        // level 1 twice: the first warms up, the second is measured
        var gc = GameController.Instance;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool measured = attempt == 1;
            gc.SetUp(1, GameMode.DrawBridge, false, false);
            UIManager.Instance.ShowPlayScreen();
            for (int i = 0; i < 60; i++) yield return null;
            var path = LevelBot.HintPath(gc.levelManager.selectedLevelMap);
            var cam = session.World.MainCamera;
            Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
            input.Press(Screen(path[0]));
            yield return null;
            for (int i = 1; i < path.Count; i++)
            {
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / LevelBot.StepLength));
                for (int s = 1; s <= steps; s++)
                {
                    input.MoveTo(Screen(Vector3.Lerp(path[i - 1], path[i], s / (float)steps)));
                    yield return measured ? "drawing beam:" : null;
                }
            }
            yield return null;
            input.Release();
            // the cars start a moment after the release; the drive is measured after that
            for (int i = 0; i < 30; i++) yield return null;
            for (int i = 0; i < 1800 && !gc.isLevelDone; i++) yield return measured ? "driving (L1):" : null;
            if (measured) decided(gc.lastDecisionWasWin);
            for (int i = 0; i < 600 && PanelEnd.Instance?.isShown != true; i++) yield return null;
            // the coins fly and the meter fills, then it waits for the player
            for (int i = 0; i < 300; i++) yield return measured ? "end screen:" : null;
        }
    }
}
