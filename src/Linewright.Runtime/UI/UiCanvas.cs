using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

public enum CanvasScaleMode
{
    /// <summary>The reference rectangle, scaled to fit and centred; bars on the longer sides stay empty.</summary>
    Letterbox,
    /// <summary>Scaled like <see cref="Letterbox"/>, but the canvas grows to cover the whole window.</summary>
    Expand,
}

/// <summary>Clips the drawing and hit testing of an element's children to its box (scroll viewports).</summary>
public sealed class UiMask : Component { }

/// <summary>
/// The root of a UI tree: a portrait rectangle of <see cref="referenceSize"/> units scaled into the
/// window. It draws its live elements depth first (children over parents, later siblings over earlier)
/// through the display's overlay at <see cref="order"/> (below <see cref="OverlayOrder.Scene"/>: behind
/// the 3D level), and answers which graphic is under a screen point. Layout is recomputed on every
/// walk, so it needs no window and never goes stale.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 referenceSize = new(1080, 1920);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Letterbox;
    /// <summary>Drawing order among overlays; a change takes effect at once, for drawing and hit testing alike.</summary>
    public int order
    {
        get => orderValue;
        set
        {
            if (orderValue == value) return;
            orderValue = value;
            if (registeredOn != null) Register();
        }
    }
    int orderValue = 100;
    /// <summary>When this canvas last joined the display's overlays: among equal orders, the later one draws on top.</summary>
    internal long registration;
    /// <summary>The TTF of every text under this canvas (null: the backend's built-in font).</summary>
    public string fontPath;
    public int fontBaseSize = 96;
    /// <summary>Pictures for <c>&lt;sprite=N&gt;</c> in texts.</summary>
    public List<Sprite> inlineSprites = new();

    Action<IOverlayDrawer> drawHook;
    IDisplay registeredOn;
    readonly UiDrawContext ctx = new();
    IOverlayDrawer fontDrawer;
    OverlayFont font;

    /// <summary>Pixels per unit, the canvas box in units and the pixel position of unit (0, 0).</summary>
    public readonly record struct Frame(float scale, UiBox box, Vector2 origin, int width, int height)
    {
        public Vector2 ToPixels(Vector2 u) => origin + u * scale;
        public Vector2 ToUnits(Vector2 px) => (px - origin) / scale;
        public OverlayRect ToPixels(UiBox b) => new(origin.X + b.x * scale, origin.Y + b.y * scale, b.width * scale, b.height * scale);
    }

    public Frame FrameFor(int width, int height)
    {
        float s = MathF.Max(1e-4f, MathF.Min(width / referenceSize.X, height / referenceSize.Y));
        if (scaleMode == CanvasScaleMode.Expand)
            return new Frame(s, new UiBox(0, 0, width / s, height / s), Vector2.Zero, width, height);
        var origin = new Vector2((width - referenceSize.X * s) * 0.5f, (height - referenceSize.Y * s) * 0.5f);
        return new Frame(s, new UiBox(0, 0, referenceSize.X, referenceSize.Y), origin, width, height);
    }

    public Frame CurrentFrame => FrameFor(world.Display.Width, world.Display.Height);

    public OverlayFont Font(IOverlayDrawer drawer)
    {
        if (fontPath == null) return null;
        if (fontDrawer != drawer) { font = drawer.LoadFont(fontPath, fontBaseSize); fontDrawer = drawer; }
        return font;
    }

    protected internal override void OnEnable()
    {
        drawHook ??= Draw;
        followDisplay ??= FollowDisplay;
        Register();
        world.DisplayChanged += followDisplay;
        UiEventSystem.Of(world).Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredOn?.RemoveOverlay(drawHook);
        registeredOn = null;
        world.DisplayChanged -= followDisplay;
        UiEventSystem.Of(world).Remove(this);
    }

    Action followDisplay;

    void FollowDisplay()
    {
        if (registeredOn != null && registeredOn != world.Display) Register();
    }

    void Register()
    {
        registeredOn?.RemoveOverlay(drawHook);
        registeredOn = world.Display;
        registeredOn.AddOverlay(drawHook, order);
        registration = UiEventSystem.Of(world).NextRegistration();
    }

    void Draw(IOverlayDrawer drawer)
    {
        var f = FrameFor(drawer.Width, drawer.Height);
        ctx.drawer = drawer; ctx.canvas = this; ctx.scale = f.scale;
        foreach (var child in transform.Children) DrawNode(child, f, f.box, Vector2.Zero, Vector2.One, 1f);
    }

    void DrawNode(Transform t, Frame f, UiBox parentBox, Vector2 o, Vector2 k, float alpha)
    {
        var so = t.sceneObject;
        if (!so.activeSelfFlag) return;
        var rect = so.GetComponent<UiRect>();
        if (rect == null) return;
        var (box, drawn, co, ck) = Place(rect, parentBox, o, k);
        float a = alpha * rect.alpha;
        if (a <= 0.001f) return;
        rect.lastBox = drawn;
        foreach (var c in so.Components)
        {
            if (c is UiGraphic g && g.enabled && !g.isDestroyed)
            {
                var px = g is UiImage { coverWindow: true } ? new OverlayRect(0, 0, f.width, f.height) : f.ToPixels(drawn);
                g.Draw(ctx, px, a);
            }
        }
        bool clip = so.GetComponent<UiMask>() != null;
        if (clip) ctx.drawer.PushClip(f.ToPixels(drawn));
        foreach (var child in t.Children) DrawNode(child, f, box, co, ck, a);
        if (clip) ctx.drawer.PopClip();
    }

    /// <summary>Lays an element out in its parent's (unscaled) box; returns its own box, the box on the
    /// canvas after every scale, and the mapping its children inherit (canvas = o + k × local).</summary>
    static (UiBox box, UiBox drawn, Vector2 o, Vector2 k) Place(UiRect rect, UiBox parentBox, Vector2 o, Vector2 k)
    {
        var box = rect.Layout(parentBox);
        var pivot = box.min + new Vector2(box.width, box.height) * rect.pivot;
        var s = rect.ownScale;
        var co = o + k * pivot * (Vector2.One - s);
        var ck = k * s;
        var min = co + ck * box.min;
        return (box, new UiBox(min.X, min.Y, box.width * ck.X, box.height * ck.Y), co, ck);
    }

    /// <summary>The topmost live raycast target under a screen point (pixels, bottom-left origin), or null.</summary>
    public UiGraphic Raycast(Vector2 screen)
    {
        if (!isActiveAndEnabled) return null;
        var f = CurrentFrame;
        var u = f.ToUnits(screen);
        UiGraphic hit = null;
        foreach (var child in transform.Children) HitNode(child, f, f.box, Vector2.Zero, Vector2.One, u, null, ref hit);
        return hit;
    }

    void HitNode(Transform t, Frame f, UiBox parentBox, Vector2 o, Vector2 k, Vector2 u, UiBox? clip, ref UiGraphic hit)
    {
        var so = t.sceneObject;
        if (!so.activeSelfFlag) return;
        var rect = so.GetComponent<UiRect>();
        if (rect == null) return;
        var (box, drawn, co, ck) = Place(rect, parentBox, o, k);
        rect.lastBox = drawn; // laid out here as when drawn, so a headless run that never draws knows it too
        if (rect.alpha <= 0.001f || !rect.interactive) return;
        bool inClip = clip == null || clip.Value.Contains(u);
        foreach (var c in so.Components)
        {
            if (c is not UiGraphic { raycastTarget: true } g || !g.enabled || g.isDestroyed) continue;
            bool cover = g is UiImage { coverWindow: true };
            if (cover ? inWindow(f, u) : inClip && drawn.Contains(u)) hit = g;
        }
        if (so.GetComponent<UiMask>() != null) clip = clip == null ? drawn : clip.Value.Intersect(drawn);
        foreach (var child in t.Children) HitNode(child, f, box, co, ck, u, clip, ref hit);
    }

    static bool inWindow(Frame f, Vector2 u)
    {
        var px = f.ToPixels(u);
        return px.X >= 0 && px.Y >= 0 && px.X <= f.width && px.Y <= f.height;
    }

    /// <summary>Where an element of this canvas lies now, in screen pixels; null when it is not shown.</summary>
    public OverlayRect? ScreenRectOf(UiRect target)
    {
        var chain = new List<UiRect>();
        for (var t = target.transform; t != null && t != transform; t = t.parent)
        {
            if (!t.sceneObject.activeSelfFlag) return null;
            var r = t.sceneObject.GetComponent<UiRect>();
            if (r == null) return null;
            chain.Add(r);
        }
        if (!isActiveAndEnabled || chain.Count == 0 || chain[^1].transform.parent != transform) return null;
        var f = CurrentFrame;
        var box = f.box; Vector2 o = Vector2.Zero, k = Vector2.One;
        UiBox drawn = default;
        for (int i = chain.Count - 1; i >= 0; i--) (box, drawn, o, k) = Place(chain[i], box, o, k);
        return f.ToPixels(drawn);
    }
}
