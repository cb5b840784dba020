using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// The headless twin: a fixed-size surface that draws nothing. With <see cref="RunOverlays"/> on,
/// overlays run against a <see cref="NullOverlayDrawer"/>, so tests can exercise drawing code;
/// off by default, since no layout or hit test depends on drawing and nobody sees the frame.
/// </summary>
public sealed class HeadlessDisplay : IDisplay
{
    readonly OverlayList overlays = new();
    readonly NullOverlayDrawer drawer = new();
    public HeadlessDisplay(int width, int height, bool runOverlays = false) { Width = width; Height = height; RunOverlays = runOverlays; }
    public bool RunOverlays { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;
    public int FramesPresented { get; private set; }
    public void Present(GameWorld world)
    {
        FramesPresented++;
        if (!RunOverlays || overlays.Count == 0) return;
        drawer.Width = Width; drawer.Height = Height;
        overlays.Run(drawer);
    }
    public void AddOverlay(Action<IOverlayDrawer> draw, int order = 0) => overlays.Add(draw, order);
    public void RemoveOverlay(Action<IOverlayDrawer> draw) => overlays.Remove(draw);
    public bool SaveScreenshot(string path) => false;
}
