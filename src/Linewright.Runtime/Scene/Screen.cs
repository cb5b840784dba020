using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Templates;
using Linewright.Runtime.Timing;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Scene;

/// <summary>The drawing surface size in pixels, as the game sees it.</summary>
public sealed class Screen
{
    public int width = 540;
    public int height = 960;
    /// <summary>The part of the screen free of notches and bars, in pixels; null: all of it (desktop windows).</summary>
    public (float x, float y, float width, float height)? safeArea;
}
