using System.Collections;
using System.Numerics;
using System.Reflection;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Templates;

/// <summary>
/// Copies a scene-object tree (a dormant template or a live object) into a world. Editor fields are
/// copied; references that point inside the copied tree are remapped to the copy, references outside
/// it are kept. Lists and arrays are new containers. Awake and OnEnable run once the copy is placed.
/// </summary>
public static class Cloner
{
    public static SceneObject Clone(GameWorld world, SceneObject source, Transform parent, bool worldPositionStays, Vector3? position = null)
    {
        if (source == null) throw new ArgumentNullException(nameof(source), "nothing to clone");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, map);
        foreach (var pair in map.ToArray())
            if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

        foreach (var o in root.SelfAndDescendants()) o.world = world;
        world.RegisterRoot(root);
        if (parent != null)
        {
            if (worldPositionStays)
            {
                var wp = source.transform.position; var wr = source.transform.rotation;
                root.transform.SetParent(parent, false);
                root.transform.position = wp; root.transform.rotation = wr;
            }
            else root.transform.SetParent(parent, false);
        }
        if (position is Vector3 p) root.transform.position = p;
        if (root.activeInHierarchy) world.Lifecycle.OnHierarchyActiveChanged(root, true);
        world.Physics.HierarchyChanged();
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name) { tag = src.tag, layer = src.layer };
        if (!src.activeSelfFlag) dst.SetActive(false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c.isDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType());
            copy.Attach(dst);
            copy.SetEnabledSilently(c.enabled);
            dst.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.Children)
        {
            if (child.sceneObject.isDestroyed) continue;
            var cc = CopyTree(child.sceneObject, map);
            dst.transform.InsertChildAt(cc.transform, dst.transform.childCount);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldInfoCache.EditorFields(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), f.FieldType, map));
    }

    static object Remap(object value, Type type, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (value is SceneObject or Transform or Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is string || type.IsValueType) return value;
        if (value is Array arr)
        {
            var elem = arr.GetType().GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), elem, map), i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = value.GetType().GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(value.GetType());
            foreach (var item in list) copy.Add(Remap(item, elem, map));
            return copy;
        }
        return value; // assets and plain records are shared
    }
}
