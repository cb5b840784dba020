/*
 * Builds a small tree by hand and checks that PrefabChange moves a HintObj buried under Map/Inner
 * up to its own child of the root, while a Deco in the same position under another child does not
 * end up there.
 */
using Linewright.Game.Vehicle;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Gadgets;

public class PrefabChangeTests
{
    [Fact]
    public void TheNestedHintIsLiftedToEachChild()
    {
        using var g = Props.Level1();
        var root = g.Add("Levels", 0, 0);
        SceneObject Child(string name, Transform parent) => g.World.CreateObject(name, parent);
        var level = Child("Level", root.transform);
        var inner = Child("Inner", Child("Map", level.transform).transform);
        Child("Ground", inner.transform);
        var hint = Child("HintObj", inner.transform);
        var other = Child("Other", root.transform);
        var notHint = Child("Deco", Child("Inner", Child("Map", other.transform).transform).transform);
        var change = (PrefabChange)root.AddComponent(new PrefabChange());
        // A child with no Map beneath it, so Change() also has to get past a branch without the
        // nested path.
        Child("Bare", root.transform);

        change.Change();
        Assert.Same(level.transform, hint.transform.parent);
        Assert.NotSame(other.transform, notHint.transform.parent);
    }
}
