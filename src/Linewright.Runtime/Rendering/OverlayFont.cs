namespace Linewright.Runtime.Rendering;

/// <summary>A font loaded by a display backend; valid until that display closes.</summary>
public sealed class OverlayFont
{
    public OverlayFont(string path, int baseSize) { Path = path; BaseSize = baseSize; }
    public string Path { get; }
    public int BaseSize { get; }
    /// <summary>Backend-private (the GPU font); null on the headless display.</summary>
    internal object handle;
}
