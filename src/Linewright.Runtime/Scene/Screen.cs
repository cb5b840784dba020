namespace Linewright.Runtime.Scene;

/// <summary>The drawing surface size in pixels, as the game sees it.</summary>
public sealed class Screen
{
    public int width = 540;
    public int height = 960;
    /// <summary>The part of the screen free of notches and bars, in pixels; null: all of it (desktop windows).</summary>
    public (float x, float y, float width, float height)? safeArea;
}
