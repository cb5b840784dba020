/*
 * Turns parsed JSON into a scene-object tree in two passes. Read first has ReadObject and
 * ReadComponent build the objects and their components, collecting ids and each component's JSON;
 * ApplyFields then fills the fields through Convert, so a reference can point to an object further
 * down the file. Templates named in references come from the ResourceLibrary, which is handed the
 * chain of templates being read and can so detect a cycle. A failure inside a component's field
 * costs that value and leaves a warning, while a TemplateRefusedException, or a failure while the
 * objects are built, ends the whole read.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Templates;

/// <summary>
/// Reads a template (JSON, documented in docs/level-format.md) into a dormant scene-object tree.
/// Objects: name, tag, layer, active, position, rotation (Euler degrees), scale, id, components,
/// children. Component entries name their class in "type"; every other key sets an editor field.
/// References: {"ref": id} (an object of the same template, or one of its components chosen by
/// the field's type) and {"template": path} (another template). Unknown keys are logged; so is a
/// type name that two component classes share, and no component is made for it.
/// A number that is not finite refuses the whole template; a zero scale is read as 1.
/// </summary>
public sealed class TemplateReader
{
    readonly ResourceLibrary resources;
    readonly string source;
    readonly IReadOnlyList<string> reading;
    /// <summary>
    /// Filled during the first pass and looked up in the second; when two objects carry the same
    /// id, the later one in the file wins.
    /// </summary>
    readonly Dictionary<string, SceneObject> ids = new();
    /// <summary>
    /// The elements point into the JsonDocument they came from, so they must be applied before the
    /// caller disposes it, which Read does before it returns.
    /// </summary>
    readonly List<(Component c, JsonElement json)> pendingFields = new();
    public readonly List<string> Warnings = new();

    public TemplateReader(ResourceLibrary resources, string source) : this(resources, source, new[] { source }) { }

    /// <param name="reading">the templates being read, outermost first, ending with this one</param>
    internal TemplateReader(ResourceLibrary resources, string source, IReadOnlyList<string> reading)
    {
        this.resources = resources; this.source = source; this.reading = reading;
    }

    /// <summary>
    /// Meant for one call per reader: ids, pendingFields and Warnings are not cleared, so a second
    /// call would apply the first tree's fields again. When an exception ends the read, the
    /// warnings gathered so far are not logged.
    /// </summary>
    public SceneObject Read(JsonElement root)
    {
        var obj = ReadObject(root, null);
        foreach (var (c, json) in pendingFields) ApplyFields(c, json);
        foreach (var w in Warnings) Log.Warning($"TEMPLATE {source}: {w}");
        return obj;
    }

    SceneObject ReadObject(JsonElement e, SceneObject parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a scene object must be a JSON object");
        // The name is fetched ahead of the loop because warnings quote it, and the keys may come
        // in any order.
        var o = new SceneObject(e.TryGetProperty("name", out var n) ? n.GetString() : "Object");
        // Joining the parent at the end of its child list keeps the children in file order.
        if (parent != null) parent.transform.InsertChildAt(o.transform, parent.transform.childCount);
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "id": ids[p.Value.GetString()!] = o; break;
                case "tag": o.tag = p.Value.GetString(); break;
                case "layer": o.layer = p.Value.GetInt32(); break;
                case "active": if (!p.Value.GetBoolean()) o.SetActive(false); break;
                case "position": o.transform.localPosition = ReadVector3(p.Value); break;
                case "rotation": o.transform.localEulerAngles = ReadVector3(p.Value); break;
                case "scale": o.transform.localScale = ReadScale(p.Value, o.name); break;
                case "components":
                    foreach (var ce in p.Value.EnumerateArray()) ReadComponent(ce, o);
                    break;
                case "children":
                    foreach (var ch in p.Value.EnumerateArray()) ReadObject(ch, o);
                    break;
                default: Warnings.Add($"object '{o.name}': unknown key '{p.Name}'"); break;
            }
        }
        return o;
    }

    void ReadComponent(JsonElement e, SceneObject o)
    {
        var typeName = e.TryGetProperty("type", out var t) ? t.GetString() : null;
        var candidates = typeName == null ? Array.Empty<Type>() : ComponentTypes.Candidates(typeName);
        // Two classes sharing the name give a warning of their own, apart from the unknown type
        // below; either way the object stays in the tree without that component.
        if (candidates.Count > 1)
        {
            Warnings.Add($"object '{o.name}': component type '{typeName}' is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}), not created");
            return;
        }
        var type = candidates.Count == 1 ? candidates[0] : null;
        if (type == null) { Warnings.Add($"object '{o.name}': unknown component type '{typeName}'"); return; }
        var c = (Component)Activator.CreateInstance(type);
        c.Attach(o);
        o.components.Add(c);
        if (e.TryGetProperty("enabled", out var en)) c.SetEnabledSilently(en.GetBoolean());
        // The fields wait for the second pass, since a reference among them may name an id that
        // has not been read yet.
        pendingFields.Add((c, e));
    }

    void ApplyFields(Component c, JsonElement e)
    {
        var type = c.GetType();
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "enabled") continue;
            try
            {
                var prop = type.GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public);
                // A writable property wins over a field of the same name, so its setter runs.
                // Properties declared by Component itself are passed over, and such a key goes on
                // to the field search.
                if (prop != null && prop.CanWrite && prop.DeclaringType != typeof(Component))
                {
                    prop.SetValue(c, Convert(p.Value, prop.PropertyType));
                    continue;
                }
                var f = FieldInfoCache.FindField(type, p.Name);
                if (f == null) { Warnings.Add($"{type.Name} on '{c.sceneObject.name}': unknown field '{p.Name}'"); continue; }
                f.SetValue(c, Convert(p.Value, f.FieldType));
            }
            catch (Exception ex) when (ex is not TemplateRefusedException) { Warnings.Add($"{type.Name}.{p.Name} on '{c.sceneObject.name}': {ex.Message}"); }
        }
    }

    /// <summary>
    /// Picks the reader by the target type, not by the JSON. The order matters: scene types, arrays
    /// and lists must be matched before the last branch, which would take a JSON object for a plain
    /// record and fill it by field name.
    /// </summary>
    object Convert(JsonElement v, Type t)
    {
        if (v.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(int)) return v.GetInt32();
        if (t == typeof(float)) return (float)Number(v);
        if (t == typeof(double)) return Number(v);
        if (t == typeof(long)) return v.GetInt64();
        if (t == typeof(bool)) return v.GetBoolean();
        if (t == typeof(string)) return v.GetString();
        // Text must match a member's name, including its case; a number is taken as the underlying
        // value without a check that a member has it.
        if (t.IsEnum) return v.ValueKind == JsonValueKind.String ? Enum.Parse(t, v.GetString()!) : Enum.ToObject(t, v.GetInt32());
        if (t == typeof(Vector2)) { var a = Floats(v, 2); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) return ReadVector3(v);
        if (t == typeof(Vector4)) { var a = Floats(v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (t == typeof(Quaternion)) return MathUtil.FromEuler(ReadVector3(v));
        if (t == typeof(Color)) return ReadColor(v);
        if (t == typeof(Material)) return ReadMaterial(v);
        if (t == typeof(Mesh)) return ReadMesh(v);
        if (t == typeof(Sprite)) return new Sprite(v.GetString());
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return ReadReference(v, t);
        if (t.IsArray)
        {
            var elem = t.GetElementType()!;
            var items = v.EnumerateArray().Select(x => Element(x, elem)).ToArray();
            var arr = Array.CreateInstance(elem, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t);
            foreach (var x in v.EnumerateArray()) list.Add(Element(x, elem));
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // a plain record or struct: set its public fields by name
            object inst = Activator.CreateInstance(t);
            // A struct stays in the one box that inst holds, so each SetValue changes that box;
            // with a variable of the struct's own type the values would land in temporary copies.
            foreach (var p in v.EnumerateObject())
            {
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
                if (f == null) { Warnings.Add($"{t.Name}: unknown field '{p.Name}'"); continue; }
                f.SetValue(inst, Convert(p.Value, f.FieldType));
            }
            return inst;
        }
        throw new FormatException($"cannot read {v.ValueKind} as {t.Name}");
    }

    /// <summary>One element of a list: a reference that cannot be resolved leaves an empty place, not an empty list.</summary>
    object Element(JsonElement x, Type elem)
    {
        // A bad number or string fails the whole list, while a bad reference becomes null and
        // keeps the later indexes in place: with three references and the second unresolved, the
        // list still has three entries, the middle one null.
        if (elem.IsValueType || elem == typeof(string)) return Convert(x, elem);
        try { return Convert(x, elem); }
        catch (Exception ex) when (ex is not TemplateRefusedException)
        {
            Warnings.Add($"a {elem.Name} in a list: {ex.Message}");
            return null;
        }
    }

    object ReadReference(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("a reference is {\"ref\": id} or {\"template\": path}");
        SceneObject target;
        if (v.TryGetProperty("template", out var path))
        {
            // The result is the library's dormant template itself, not a copy. A referenced
            // template that is missing or refused comes back as null and costs just this
            // reference; a cycle closing on a template further out is thrown instead and passes
            // through the catch filters here.
            target = resources.LoadTemplate(path.GetString(), reading);
            if (target == null) throw new FormatException($"template '{path.GetString()}' not found");
        }
        else if (v.TryGetProperty("ref", out var id))
        {
            if (!ids.TryGetValue(id.GetString()!, out target)) throw new FormatException($"no object with id '{id.GetString()}'");
        }
        else throw new FormatException("a reference needs \"ref\" or \"template\"");
        if (t == typeof(SceneObject)) return target;
        if (t == typeof(Transform)) return target.transform;
        // The index counts only components that fit the field's type, from 0. With index 1, the
        // first match lowers wanted to 0 and the second is returned; components of other types do
        // not count.
        int wanted = v.TryGetProperty("index", out var idx) ? idx.GetInt32() : 0;
        foreach (var c in target.components)
            if (t.IsInstanceOfType(c) && wanted-- == 0) return c;
        throw new FormatException($"object '{target.name}' has no {t.Name}" + (v.TryGetProperty("index", out _) ? $" at index {idx.GetInt32()}" : ""));
    }

    public static Vector3 ReadVector3(JsonElement v) { var a = Floats(v, 3); return new Vector3(a[0], a[1], a[2]); }

    /// <summary>
    /// Missing entries stay 0 and surplus ones are skipped unread: [1, 2] read as three gives 1, 2,
    /// 0.
    /// </summary>
    static float[] Floats(JsonElement v, int n)
    {
        var r = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray()) { if (i < n) r[i] = (float)Number(x); i++; }
        return r;
    }

    /// <summary>A number that fits a float; anything infinite or not a number (also as text) refuses the template.</summary>
    static double Number(JsonElement v)
    {
        // Text is never accepted as a number. "NaN" refuses the template, while "5" raises an
        // ordinary format error, which in a component field is just a warning.
        if (v.ValueKind == JsonValueKind.String)
        {
            if (double.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && !float.IsFinite((float)d))
                throw new TemplateRefusedException($"'{v.GetString()}' is not a finite number");
            throw new FormatException($"'{v.GetString()}' is not a number");
        }
        // The test is made after narrowing to float, so 1e39, finite as a double, is refused even
        // for a double field.
        if (!v.TryGetDouble(out var x) || !float.IsFinite((float)x)) throw new TemplateRefusedException($"{v.GetRawText()} is not a finite number");
        return x;
    }

    /// <summary>A zero scale makes degenerate colliders and invisible objects; it is read as 1.</summary>
    Vector3 ReadScale(JsonElement v, string objectName)
    {
        var s = ReadVector3(v);
        // A scale with too few entries also lands here: [2, 3] arrives as 2, 3, 0 and leaves as 2,
        // 3, 1.
        if (s.X != 0 && s.Y != 0 && s.Z != 0) return s;
        Warnings.Add($"object '{objectName}': scale {v.GetRawText()} has a zero, read as 1 there");
        return new Vector3(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
    }

    static Color ReadColor(JsonElement v)
    {
        // An array needs at least three numbers, or the indexing below throws; a missing fourth
        // gives an alpha of 1.
        if (v.ValueKind == JsonValueKind.String) return Color.Hex(v.GetString()!);
        var a = v.EnumerateArray().Select(x => (float)Number(x)).ToArray();
        return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
    }

    Material ReadMaterial(JsonElement v)
    {
        // A name yields the library's shared material, so a later change to it shows on every user
        // of that name; an object makes a new material that is not registered there.
        if (v.ValueKind == JsonValueKind.String) return resources.GetMaterial(v.GetString());
        var m = new Material();
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": m.name = p.Value.GetString(); break;
                case "color": m.color = ReadColor(p.Value); break;
                case "topColor": m.topColor = ReadColor(p.Value); break;
                case "shading": m.shading = Enum.Parse<Shading>(p.Value.GetString()!); break;
                default: Warnings.Add($"material: unknown key '{p.Name}'"); break;
            }
        }
        return m;
    }

    Mesh ReadMesh(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var prim = Primitives.Get(v.GetString());
            if (prim == null) throw new FormatException($"unknown mesh '{v.GetString()}'");
            return prim;
        }
        var mesh = new Mesh { name = v.TryGetProperty("name", out var nm) ? nm.GetString() : "Mesh" };
        if (v.TryGetProperty("vertices", out var verts))
        {
            // The coordinates are one flat list, three to a vertex. The integer division drops an
            // incomplete last group: 7 numbers give 2 vertices and the seventh is ignored.
            var f = verts.EnumerateArray().Select(x => (float)Number(x)).ToArray();
            var arr = new Vector3[f.Length / 3];
            for (int i = 0; i < arr.Length; i++) arr[i] = new Vector3(f[3 * i], f[3 * i + 1], f[3 * i + 2]);
            mesh.vertices = arr;
        }
        if (v.TryGetProperty("triangles", out var tris)) mesh.triangles = tris.EnumerateArray().Select(x => x.GetInt32()).ToArray();
        // Normals come after vertices and triangles, so that when the file gives none they are
        // calculated from the finished geometry.
        if (v.TryGetProperty("normals", out var norms))
        {
            var f = norms.EnumerateArray().Select(x => (float)Number(x)).ToArray();
            var arr = new Vector3[f.Length / 3];
            for (int i = 0; i < arr.Length; i++) arr[i] = new Vector3(f[3 * i], f[3 * i + 1], f[3 * i + 2]);
            mesh.normals = arr;
        }
        else mesh.RecalculateNormals();
        return mesh;
    }
}
