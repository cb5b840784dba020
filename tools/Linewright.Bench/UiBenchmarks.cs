using BenchmarkDotNet.Attributes;
using Linewright.Game.Flow;
using Linewright.Game.UI;

namespace Linewright.Bench;

/// <summary>One headless frame with the home screen up (layout, drawing against the null drawer, hit tests, buttons).</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    GameSession session;

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        // draw the UI as a window would, only into the null drawer
        ((Linewright.Runtime.Rendering.HeadlessDisplay)session.World.Display).RunOverlays = true;
        session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f);
        session.Frames(60);
        // the pointer rests over the start button, so every frame hit-tests the screen
        session.ScriptedInput.MoveTo(UiPointer.CenterOf(session.World, "BtnStart") ?? default);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public void HomeScreenFrame() => session.Frame();
}
