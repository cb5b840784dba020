/*
 * Builds JSON trees that describe scene objects, their components, meshes and plain data. In J,
 * component entries are made first and wrapped by Obj, then the chained extension methods add
 * position, tag, children and the like to that same object. Field names given to the generic Comp
 * are checked by reflection before anything is built, so a wrong name throws. RecordJson turns
 * data objects into JSON by recursion and uses J for floats and vectors, so both classes round
 * these alike.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Tools.LevelBuilder;

/// <summary>Small helpers that write the template format (docs/level-format.md).</summary>
static class J
{
    /// <summary>
    /// The vector overloads end in these two, so each coordinate is rounded by R.
    /// </summary>
    public static JsonArray V(float x, float y) => new(R(x), R(y));
    public static JsonArray V(float x, float y, float z) => new(R(x), R(y), R(z));
    public static JsonArray V(Vector3 v) => V(v.X, v.Y, v.Z);
    public static JsonArray V(Vector2 v) => V(v.X, v.Y);
    /// <summary>
    /// Four decimals: 0.123456 becomes 0.1235.
    /// </summary>
    public static float R(float f) => MathF.Round(f, 4);
    public static JsonObject Ref(string id) => new() { ["ref"] = id };
    public static JsonObject Ref(string id, int index) => new() { ["ref"] = id, ["index"] = index };
    public static JsonObject Template(string path) => new() { ["template"] = path };

    /// <summary>
    /// A JsonNode can have only one parent, so build a new component entry for each object; adding
    /// the same one twice throws.
    /// </summary>
    public static JsonObject Obj(string name, params JsonObject[] components) =>
        new() { ["name"] = name, ["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray()) };

    /// <summary>
    /// A component entry named by its type, so a renamed class or field breaks this build instead
    /// of the template; a key the type has no editor field or writable property for is refused.
    /// </summary>
    public static JsonObject Comp<T>(params (string key, JsonNode value)[] fields) where T : Component
    {
        foreach (var (k, _) in fields)
            if (!Settable(typeof(T), k)) throw new InvalidOperationException($"{typeof(T).Name} has no field '{k}'");
        return Comp(typeof(T).Name, fields);
    }

    static bool Settable(Type t, string name)
    {
        // The lookup is case-sensitive, and properties declared on Component itself are refused.
        var prop = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (prop != null && prop.CanWrite && prop.DeclaringType != typeof(Component)) return true;
        // Reflection on a derived type does not return the private fields of its bases, so each
        // class below Component is searched in turn.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A readonly or unmarked private field lets the search go on to the base class, but
            // the first settable one ends it, and Transient then means refusal.
            if (f != null && !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<EditorFieldAttribute>() != null)) return f.GetCustomAttribute<TransientAttribute>() == null;
        }
        return false;
    }

    static JsonObject Comp(string type, params (string key, JsonNode value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Children(this JsonObject o, params JsonObject[] kids)
    {
        // Repeated calls append to the same array.
        if (o["children"] is not JsonArray arr) { arr = new JsonArray(); o["children"] = arr; }
        foreach (var k in kids) arr.Add(k);
        return o;
    }

    public static JsonObject At(this JsonObject o, float x, float y, float z = 0) { o["position"] = V(x, y, z); return o; }
    public static JsonObject Rot(this JsonObject o, float x, float y, float z) { o["rotation"] = V(x, y, z); return o; }
    public static JsonObject Scale(this JsonObject o, float x, float y, float z) { o["scale"] = V(x, y, z); return o; }
    public static JsonObject Tag(this JsonObject o, string tag) { o["tag"] = tag; return o; }
    public static JsonObject Layer(this JsonObject o, int layer) { o["layer"] = layer; return o; }
    public static JsonObject Id(this JsonObject o, string id) { o["id"] = id; return o; }
    public static JsonObject Inactive(this JsonObject o) { o["active"] = false; return o; }

    public static JsonObject Mat(Color c, string shading = "Lit") =>
        new() { ["color"] = Hex(c), ["shading"] = shading };

    public static string Hex(Color c) => "#" + B(c.r) + B(c.g) + B(c.b);
    /// <summary>
    /// Clamping first keeps each channel at two digits: 0.5 gives 127.5, rounded to 128, written
    /// "80".
    /// </summary>
    static string B(float f) => ((int)MathF.Round(Math.Clamp(f, 0, 1) * 255)).ToString("x2");

    /// <summary>A visible primitive: a mesh filter and renderer with a colour.</summary>
    public static JsonObject Shape(string name, string mesh, Color color, float x, float y, float z, float sx, float sy, float sz, string shading = "Lit") =>
        Obj(name,
            Comp<MeshFilter>((nameof(MeshFilter.mesh), mesh)),
            Comp<MeshRenderer>((nameof(MeshRenderer.materials), new JsonArray(Mat(color, shading)))))
        .At(x, y, z).Scale(sx, sy, sz);

    public static JsonObject MeshJson(Mesh m)
    {
        var o = new JsonObject { ["name"] = m.name };
        // Three numbers per vertex in one flat list, while triangles count whole vertices: index 2
        // starts at number 6.
        o["vertices"] = new JsonArray(m.vertices.SelectMany(v => new[] { R(v.X), R(v.Y), R(v.Z) }).Select(f => (JsonNode)f).ToArray());
        o["normals"] = new JsonArray(m.normals.SelectMany(v => new[] { R(v.X), R(v.Y), R(v.Z) }).Select(f => (JsonNode)f).ToArray());
        o["triangles"] = new JsonArray(m.triangles.Select(i => (JsonNode)i).ToArray());
        return o;
    }
}

/// <summary>Writes plain records (public fields) in the template's value forms.</summary>
static class RecordJson
{
    /// <summary>
    /// The order matters: a string is also enumerable and would be split into characters if the
    /// list case came first. Values must not contain themselves, or the recursion never ends.
    /// </summary>
    public static JsonNode Of(object value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        float f => J.R(f),
        double d => (float)d,
        Enum e => e.ToString(),
        Vector2 v => J.V(v),
        Vector3 v => J.V(v),
        System.Collections.IEnumerable list => new JsonArray(list.Cast<object>().Select(Of).ToArray()),
        _ => Fields(value),
    };

    static JsonObject Fields(object value)
    {
        var o = new JsonObject();
        // Properties are not written, so a positional record without declared fields gives an
        // empty object. Null fields keep their key.
        foreach (var f in value.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            o[f.Name] = Of(f.GetValue(value));
        return o;
    }
}
