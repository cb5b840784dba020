using System.Reflection;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Templates;

/// <summary>
/// Component types by their class name, from every loaded assembly. A name that two types share
/// names neither: which one a scan meets first is an accident of loading order.
/// </summary>
public static class ComponentTypes
{
    static Dictionary<string, List<Type>> byName;
    static readonly object gate = new();

    /// <summary>The one component type of that name; null when there is none or more than one.</summary>
    public static Type Find(string name)
    {
        var all = Candidates(name);
        return all.Count == 1 ? all[0] : null;
    }

    /// <summary>Every component type of that name.</summary>
    public static IReadOnlyList<Type> Candidates(string name)
    {
        lock (gate)
        {
            if (byName == null || !byName.ContainsKey(name)) Scan();
            return byName.TryGetValue(name, out var t) ? t.ToArray() : Array.Empty<Type>();
        }
    }

    static void Scan()
    {
        byName = new Dictionary<string, List<Type>>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray(); }
            foreach (var t in types)
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                {
                    if (!byName.TryGetValue(t.Name, out var list)) byName[t.Name] = list = new List<Type>();
                    if (!list.Contains(t)) list.Add(t);
                }
        }
    }
}
