using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>Where frames go: a raylib window, or nothing at all when headless.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    bool IsHeadless { get; }
    void Present(GameWorld world);
}

/// <summary>The headless twin: a fixed-size surface that draws nothing.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public HeadlessDisplay(int width, int height) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;
    public int FramesPresented { get; private set; }
    public void Present(GameWorld world) => FramesPresented++;
}
