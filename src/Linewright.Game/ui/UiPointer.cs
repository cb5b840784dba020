using System.Numerics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>Finds shown UI elements by name and where they are on screen (tests, smoke runs, scripts).</summary>
public static class UiPointer
{
    /// <summary>The centre in screen pixels of the shown element named <paramref name="name"/>, or null.</summary>
    public static Vector2? CenterOf(GameWorld world, string name, string under = null)
    {
        foreach (var o in Named(world, name, under))
            if (CenterOf(o) is { } at) return at;
        return null;
    }

    /// <summary>
    /// The element a player sees: placed on an active canvas, not faded out, and not inside a panel that
    /// is closing. Null when none of that name (inside a shown <paramref name="under"/>) is seen.
    /// </summary>
    public static SceneObject FindSeen(GameWorld world, string name, string under = null)
    {
        foreach (var o in Named(world, name, under))
            if (CenterOf(o) != null && IsSeen(o)) return o;
        return null;
    }

    /// <summary>The centre in screen pixels of an element, or null when it is not placed on a shown canvas.</summary>
    public static Vector2? CenterOf(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>();
        var canvas = o.GetComponentInParent<UiCanvas>();
        var r = rect == null ? null : canvas?.ScreenRectOf(rect);
        return r is { } box ? new Vector2(box.x + box.width / 2, box.y + box.height / 2) : null;
    }

    static IEnumerable<SceneObject> Named(GameWorld world, string name, string under)
    {
        foreach (var root in world.Roots)
        {
            if (!root.activeSelfFlag) continue;
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.name != name || !o.activeInHierarchy) continue;
                if (under != null && !HasAncestor(o, under)) continue;
                yield return o;
            }
        }
    }

    /// <summary>Every panel on the way up is shown (not closing), and the alpha along the way is not zero.</summary>
    static bool IsSeen(SceneObject o)
    {
        float alpha = 1f;
        for (var t = o.transform; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            if (so.GetComponent<PanelAbstract>() is { isShown: false }) return false;
            if (so.GetComponent<UiRect>() is { } rect) alpha *= rect.alpha;
        }
        return alpha > 0.001f;
    }

    static bool HasAncestor(SceneObject o, string name)
    {
        for (var t = o.transform.parent; t != null; t = t.parent) if (t.sceneObject.name == name) return true;
        return false;
    }
}
