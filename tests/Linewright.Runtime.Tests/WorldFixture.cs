/*
 * Runs a GameWorld on scripted input for one test, advancing it in fixed 1/60 s ticks and
 * collecting log messages until it is disposed.
 */
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

/// <summary>A fresh headless world per test, with the log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly GameWorld World;
    public readonly ScriptedInput Input = new();
    public readonly List<string> LogLines = new();
    readonly IDisposable logCapture;

    public TestWorld()
    {
        Log.Reset();
        // Capture starts before the world is built, so messages logged during its construction
        // reach LogLines too.
        logCapture = Log.Capture((lvl, msg) => { lock (LogLines) LogLines.Add($"{lvl}: {msg}"); });
        World = new GameWorld(Input);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Tick(1f / 60f); }
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public void Dispose() { World.Dispose(); logCapture.Dispose(); }
}
