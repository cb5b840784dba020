using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.UI;

/// <summary>What a graphic needs while it draws: the drawer, its canvas and the canvas scale.</summary>
public sealed class UiDrawContext
{
    public IOverlayDrawer drawer;
    public UiCanvas canvas;
    /// <summary>Overlay pixels per canvas unit.</summary>
    public float scale;
}
