using Linewright.Game.Flow;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;

namespace Linewright.Bench;

/// <summary>
/// The game in a real 540 × 960 window with a scripted pointer, as the windowed benchmarks run it; null (and
/// why, on standard error) where no window can open.
/// </summary>
sealed class BenchWindow : IDisposable
{
    public RaylibWindow Window { get; private init; }
    public ScriptedInput Input { get; private init; }
    public GameSession Session { get; private init; }
    public WindowHost Host { get; private init; }

    public static BenchWindow Open()
    {
        var why = RaylibWindow.WhyUnavailable();
        if (why != null) { Console.Error.WriteLine($"needs a display ({why})"); return null; }
        var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 540, Height = 960 });
        var input = new ScriptedInput();
        var session = GameSession.Start(null, input, options: new MainSceneOptions { automated = true }, logToFile: false);
        return new BenchWindow { Window = window, Input = input, Session = session, Host = new WindowHost(session.World, window, null, input) };
    }

    public void Dispose()
    {
        Session.Dispose();
        Window.Dispose();
    }
}
