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

/// <summary>Component types by their class name, from every loaded assembly.</summary>
public static class ComponentTypes
{
    static Dictionary<string, Type> byName;
    static readonly object gate = new();

    public static Type Find(string name)
    {
        lock (gate)
        {
            if (byName == null || !byName.ContainsKey(name)) Scan();
            return byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    static void Scan()
    {
        byName = new Dictionary<string, Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray(); }
            foreach (var t in types)
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                    byName.TryAdd(t.Name, t);
        }
    }
}
