using BenchmarkDotNet.Attributes;
using Linewright.Game.Flow;
using Linewright.Game.UI;

namespace Linewright.Bench;

/// <summary>
/// One headless frame with a screen up (layout, drawing against the null drawer, hit tests, buttons):
/// the home screen, and beside it the skin shop with its pages and preview.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    GameSession session;

    [Params("Home", "Shop")]
    public string Screen;

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        // draw the UI as a window would, only into the null drawer
        ((Linewright.Runtime.Rendering.HeadlessDisplay)session.World.Display).RunOverlays = true;
        session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f);
        session.Frames(60);
        string rest = "BtnStart";
        if (Screen == "Shop")
        {
            PanelHome.Instance.OnClickBtnShop();
            session.Frames(60);
            rest = "Cell1";
        }
        // the pointer rests over a button, so every frame hit-tests the screen
        session.ScriptedInput.MoveTo(UiPointer.CenterOf(session.World, rest) ?? default);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public void ScreenFrame() => session.Frame();
}
