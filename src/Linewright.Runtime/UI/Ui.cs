/*
 * Builds UI trees from code in two steps: a factory makes a scene object with its components, then
 * the extension methods place it and return the same component, so calls chain. Image and Text
 * start from Rect, and Button from Image, so all of them fill their parent until placed. The class
 * keeps no state.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

/// <summary>Short hands for building UI trees in code.</summary>
public static class Ui
{
    public static UiCanvas Canvas(GameWorld world, string name, int order, CanvasScaleMode mode = CanvasScaleMode.Letterbox, string fontPath = null)
    {
        var o = world.CreateObject(name);
        var c = o.AddComponent(new UiCanvas { order = order, scaleMode = mode, fontPath = fontPath }) as UiCanvas;
        return c;
    }

    /// <summary>An element with a rectangle, filling its parent until placed otherwise.</summary>
    public static UiRect Rect(Transform parent, string name)
    {
        // The world is read from the parent, so the parent must already belong to one.
        var o = parent.sceneObject.World.CreateObject(name, parent);
        return o.AddComponent<UiRect>().Stretch();
    }

    public static UiRect Rect(Component parent, string name) => Rect(parent.transform, name);

    public static UiImage Image(Component parent, string name, Color color, float radius = 0f, Sprite sprite = null, bool raycast = true)
    {
        var r = Rect(parent, name);
        return r.sceneObject.AddComponent(new UiImage { color = color, cornerRadius = radius, sprite = sprite, raycastTarget = raycast }) as UiImage;
    }

    public static UiText Text(Component parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var r = Rect(parent, name);
        var t = r.sceneObject.AddComponent(new UiText { fontSize = size, color = color, align = align }) as UiText;
        t.text = text;
        return t;
    }

    public static UiButton Button(Component parent, string name, Color color, float radius, Action onClick)
    {
        // Button and image share one scene object, so a single UiRect places both.
        var img = Image(parent, name, color, radius);
        var b = img.sceneObject.AddComponent<UiButton>();
        if (onClick != null) b.onClick += onClick;
        return b;
    }

    /// <summary>
    /// Places an existing element rather than creating one; its object must already carry a UiRect,
    /// as those from Image, Text and Button do.
    /// </summary>
    public static T Rect<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        c.GetComponent<UiRect>().Place(anchor, position, size);
        return c;
    }

    /// <summary>
    /// Arguments run left, bottom, right, top: Fill(10, 5) passes 10, 5, 0, 0 to Stretch.
    /// </summary>
    public static T Fill<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        c.GetComponent<UiRect>().Stretch(left, bottom, right, top);
        return c;
    }

    public static UiRect RectOf(this Component c) => c.GetComponent<UiRect>();
}
