using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.UI;

/// <summary>How a partly filled image is cut.</summary>
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A picture, or a plain (optionally rounded) rectangle when it has none, tinted by its colour.
/// <see cref="fillAmount"/> shows only the first part of it (progress bars).
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Sprite sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite overrideSprite;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Corner radius in canvas units for a plain rectangle.</summary>
    public float cornerRadius;
    /// <summary>Keeps the picture's proportions inside the box, centred.</summary>
    public bool preserveAspect;
    /// <summary>Draws over the whole window, letterbox bars included (dimming backdrops); hit tests there too.</summary>
    public bool coverWindow;

    public Sprite activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the element to the picture's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        var (w, h) = UiPicture.NativeSize(activeSprite);
        var rect = GetComponent<UiRect>();
        if (rect == null || w == 0 || h == 0) return;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new System.Numerics.Vector2(w, h);
    }

    public override void Draw(UiDrawContext ctx, OverlayRect box, float alpha)
    {
        var c = Final(alpha);
        if (c.a <= 0f) return;
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var dest = box;
        if (fillMethod == FillMethod.Horizontal) dest = dest with { width = box.width * fill };
        else dest = dest with { height = box.height * fill };

        var sp = activeSprite;
        if (sp == null)
        {
            if (cornerRadius > 0f) ctx.drawer.DrawRectangleRounded(dest, cornerRadius * ctx.scale, c);
            else ctx.drawer.DrawRectangle(dest, c);
            return;
        }
        var tex = UiPicture.Texture(ctx.drawer, sp);
        if (tex == null || tex.Width <= 0 || tex.Height <= 0) return;
        if (preserveAspect) dest = Fit(dest, tex.Width / (float)tex.Height);
        float turn = Turn;
        if (turn != 0f && fill >= 1f) { ctx.drawer.DrawTextureRotated(tex, dest, turn, c); return; }
        var src = fillMethod == FillMethod.Horizontal
            ? new OverlayRect(0, 0, tex.Width * fill, tex.Height)
            : new OverlayRect(0, 0, tex.Width, tex.Height * fill);
        ctx.drawer.DrawTexture(tex, dest, c, fill < 1f ? src : null);
    }

    /// <summary>A picture turns with its own transform's rotation about the view axis (degrees, counter-clockwise); children are not carried along.</summary>
    public float Turn
    {
        get
        {
            var q = transform.localRotation;
            if (q.Z == 0f) return 0f;
            return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        }
    }

    static OverlayRect Fit(OverlayRect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new OverlayRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new OverlayRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
