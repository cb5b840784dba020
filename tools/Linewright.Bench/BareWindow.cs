using System.Numerics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Templates;
using Raylib_cs;

namespace Linewright.Bench;

/// <summary>
/// The start-up baseline: a bare raylib program that opens the game's window size and draws the loading
/// picture once, then prints how long after the process start that frame was presented.
/// </summary>
public static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the game's window: its size and flags (multisampling costs start-up time under software GL)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Linewright bare");
        var sky = Raylib.LoadTexture(Path.Combine(AssetPaths.Root, "pictures", "sky0.png"));
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawTexturePro(sky, new Rectangle(0, 0, sky.Width, sky.Height), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine($"startup: first frame {ProcessClock.Seconds:F3} s (bare window)");
        Raylib.UnloadTexture(sky);
        Raylib.CloseWindow();
        return 0;
    }
}
