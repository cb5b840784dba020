using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>
/// A short text pinned to its object's world position, drawn through the display's overlay (there is
/// no UI toolkit yet). While shown it rises and, near the end, fades.
/// </summary>
public class OverlayText : Component
{
    public string text = "";
    /// <summary>Pixels on a 960-pixel-high screen; scaled with the screen.</summary>
    public float size = 64f;
    public Color color = Color.White;
    public Color outline = Color.Hex("#2b2f33");
    public float riseSpeed = 1.2f;
    public float fadeAfter = 1.1f;
    public float fadeTime = 0.5f;
    public int overlayOrder = 100;

    Action<IOverlayDrawer> draw;
    float shown;

    protected override void OnEnable()
    {
        shown = 0f;
        draw ??= Draw;
        world.Display.AddOverlay(draw, overlayOrder);
    }

    protected override void OnDisable() => world?.Display.RemoveOverlay(draw);

    protected override void Update()
    {
        float dt = world.Time.deltaTime;
        shown += dt;
        transform.position += new Vector3(0f, riseSpeed * dt, 0f);
    }

    /// <summary>Opacity now: whole, then fading out over <see cref="fadeTime"/>.</summary>
    public float Alpha => fadeTime <= 0f ? 1f : 1f - MathUtil.Clamp01((shown - fadeAfter) / fadeTime);

    void Draw(IOverlayDrawer d)
    {
        var cam = world?.MainCamera;
        if (cam == null || string.IsNullOrEmpty(text)) return;
        var s = cam.WorldToScreenPoint(transform.position);
        if (s.Z <= 0f) return;
        float px = size * d.Height / 960f;
        var box = d.MeasureText(text, px);
        var at = new Vector2(s.X - box.X / 2f, s.Y - box.Y / 2f);
        float a = Alpha;
        var edge = outline.WithAlpha(outline.a * a);
        float o = MathF.Max(2f, px / 16f);
        // a dark rim keeps white text readable on the pale sky
        foreach (var off in new[] { new Vector2(-o, 0), new Vector2(o, 0), new Vector2(0, -o), new Vector2(0, o) })
            d.DrawText(text, at + off, px, edge);
        d.DrawText(text, at, px, color.WithAlpha(color.a * a));
    }
}
