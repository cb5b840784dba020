/*
 * Picks by reflection the fields of a component type that templates may set and cloning copies,
 * once per type, and serves the same array from a locked cache afterwards.
 */
using System.Reflection;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Templates;

/// <summary>The editor fields of a component type: public fields and private ones marked [EditorField].</summary>
internal static class FieldInfoCache
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();
    static readonly object gate = new();

    public static FieldInfo[] EditorFields(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Each level is asked for its own fields, because reflection on a derived type leaves
            // out the private fields of its bases. Derived fields come first, so FindField returns
            // the most derived of two fields with one name.
            for (var type = t; type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            {
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.GetCustomAttribute<TransientAttribute>() != null) continue;
                    if (fi.Name.Contains('<')) continue; // compiler-generated backing fields
                    if (fi.IsPublic || fi.GetCustomAttribute<EditorFieldAttribute>() != null) list.Add(fi);
                }
            }
            f = list.ToArray();
            cache[t] = f;
            return f;
        }
    }

    public static FieldInfo FindField(Type t, string name)
    {
        foreach (var f in EditorFields(t)) if (f.Name == name) return f;
        return null;
    }
}
