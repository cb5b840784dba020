using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>Where frames go: a raylib window, or nothing at all when headless.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    bool IsHeadless { get; }
    void Present(GameWorld world);

    /// <summary>
    /// Registers a 2D drawing callback that runs every frame, lowest <paramref name="order"/> first
    /// (equal orders in registration order). Orders below <see cref="OverlayOrder.Scene"/> draw before
    /// the 3D pass (backgrounds behind the level), the rest after it. Callbacks only draw.
    /// </summary>
    void AddOverlay(Action<IOverlayDrawer> draw, int order = 0);
    void RemoveOverlay(Action<IOverlayDrawer> draw);

    /// <summary>Writes a PNG of the last presented frame to <paramref name="path"/>; false when it cannot (headless).</summary>
    bool SaveScreenshot(string path);
}
