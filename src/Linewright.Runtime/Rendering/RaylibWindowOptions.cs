using Linewright.Runtime.Diagnostics;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>How the game window opens.</summary>
public sealed class RaylibWindowOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Linewright";
    public bool Resizable = true;
    public bool Msaa4x = true;
    public bool VSync = true;
    public int MinWidth = 270;
    public int MinHeight = 480;
    /// <summary>raylib log lines below this level are dropped before they reach <see cref="Log"/>.</summary>
    public TraceLogLevel RaylibLogLevel = TraceLogLevel.Info;
    /// <summary>
    /// Where raylib's own screenshot key may write (it writes into the working directory of the
    /// moment the window opens); null leaves the working directory as it is.
    /// </summary>
    public string ScreenshotFolder;
}
