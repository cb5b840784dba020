using System.Numerics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>Finds shown UI elements by name and where they are on screen (tests, smoke runs).</summary>
public static class UiPointer
{
    /// <summary>The centre in screen pixels of the shown element named <paramref name="name"/>, or null.</summary>
    public static Vector2? CenterOf(GameWorld world, string name, string under = null)
    {
        foreach (var root in world.Roots)
        {
            if (!root.activeSelfFlag) continue;
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.name != name || !o.activeInHierarchy) continue;
                if (under != null && !HasAncestor(o, under)) continue;
                var rect = o.GetComponent<UiRect>();
                var canvas = o.GetComponentInParent<UiCanvas>();
                var r = rect == null ? null : canvas?.ScreenRectOf(rect);
                if (r is { } box) return new Vector2(box.x + box.width / 2, box.y + box.height / 2);
            }
        }
        return null;
    }

    static bool HasAncestor(SceneObject o, string name)
    {
        for (var t = o.transform.parent; t != null; t = t.parent) if (t.sceneObject.name == name) return true;
        return false;
    }
}
