namespace Linewright.Runtime.Rendering;

/// <summary>A picture loaded by a display backend; valid until that display closes.</summary>
public sealed class OverlayTexture
{
    public OverlayTexture(string path, int width, int height) { Path = path; Width = width; Height = height; }
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    internal object handle;
}
