using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>Editing aid with no run-time caller: lifts each child's nested "HintObj" up to that child.</summary>
public class PrefabChange : Component
{
    public void Change()
    {
        foreach (var c in transform.Children.ToArray())
        {
            if (c.childCount == 0 || c.GetChild(0).childCount == 0) continue;
            var inner = c.GetChild(0).GetChild(0);
            if (inner.childCount == 0) continue;
            var last = inner.GetChild(inner.childCount - 1);
            if (last.sceneObject.name == "HintObj") last.SetParent(c);
        }
    }
}
