using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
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
        // the map and the list of copied components are kept per thread: they serve only until the copy is
        // placed, before any of its hooks runs (a hook may clone again)
        var map = scratchMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = scratchPairs ??= new List<(Component, Component)>();
        SceneObject root;
        try
        {
            root = CopyTree(source, map, pairs);
            foreach (var (src, copy) in pairs) CopyFields(src, copy, map);
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }

        JoinWorld(root, world);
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

    [ThreadStatic] static Dictionary<object, object> scratchMap;
    [ThreadStatic] static List<(Component, Component)> scratchPairs;

    static void JoinWorld(SceneObject o, GameWorld world)
    {
        o.world = world;
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++) JoinWorld(children[i].sceneObject, world);
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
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
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.Children)
        {
            if (child.sceneObject.isDestroyed) continue;
            var cc = CopyTree(child.sceneObject, map, pairs);
            dst.transform.InsertChildAt(cc.transform, dst.transform.childCount);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map) => CopierOf(src.GetType())(src, dst, map);

    delegate void FieldCopier(Component src, Component dst, Dictionary<object, object> map);

    static readonly ConcurrentDictionary<Type, FieldCopier> copiers = new();
    static readonly ConcurrentDictionary<Type, Func<object, object>> plainListCopiers = new();
    static readonly MethodInfo RemapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo CopyPlainListMethod = typeof(Cloner).GetMethod(nameof(CopyPlainList), BindingFlags.Static | BindingFlags.NonPublic)!;

    static FieldCopier CopierOf(Type t) => copiers.GetOrAdd(t, BuildCopier);

    /// <summary>
    /// The editor fields of a type copied by compiled code: a level's clone copies tens of thousands of
    /// fields, and reflection would box every number. Values and strings are copied as they stand; every
    /// other field goes through <see cref="Remap"/>.
    /// </summary>
    static FieldCopier BuildCopier(Type t)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, t)), Expression.Assign(d, Expression.Convert(dst, t)) };
        foreach (var f in FieldInfoCache.EditorFields(t))
        {
            Expression value = Expression.Field(s, f);
            if (!IsPlain(f.FieldType))
                value = Expression.Convert(Expression.Call(RemapMethod, Expression.Convert(value, typeof(object)), Expression.Constant(f.FieldType, typeof(Type)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<FieldCopier>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
    }

    /// <summary>A type whose values are copied as they stand: no reference inside needs remapping.</summary>
    static bool IsPlain(Type t) => t.IsValueType || t == typeof(string);

    static object CopyPlainList<T>(object list) => new List<T>((List<T>)list);

    static object Remap(object value, Type type, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (value is SceneObject or Transform or Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is string || type.IsValueType) return value;
        if (value is Array arr)
        {
            var elem = arr.GetType().GetElementType()!;
            if (IsPlain(elem)) return arr.Clone();
            var copy = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), elem, map), i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var listType = value.GetType();
            var elem = listType.GetGenericArguments()[0];
            if (IsPlain(elem))
                return plainListCopiers.GetOrAdd(listType, lt => CopyPlainListMethod.MakeGenericMethod(lt.GetGenericArguments()[0]).CreateDelegate<Func<object, object>>())(value);
            var copy = (IList)Activator.CreateInstance(listType);
            foreach (var item in list) copy.Add(Remap(item, elem, map));
            return copy;
        }
        return value; // assets and plain records are shared
    }
}
