using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Linewright.Runtime.Audio;

namespace Linewright.Game.Audio;

/// <summary>
/// Reading the audio data files. Records are filled field by field (their capitalised properties
/// are ignored); a clip is named by its file name ("coin") or as {"name": "home", "loadType":
/// "Streaming"}; a mixer group by its name; a range as [x, y]. Unknown keys are errors.
/// </summary>
internal static class AudioJson
{
    public static JsonSerializerOptions Options(ClipLibrary clips, AudioMixer mixer)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new ClipConverter(clips));
        o.Converters.Add(new GroupConverter(mixer));
        return o;
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var a = JsonSerializer.Deserialize<float[]>(ref r, o);
            if (a is not { Length: 2 }) throw new JsonException("a range is [x, y]");
            return new Vector2(a[0], a[1]);
        }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray();
        }
    }

    sealed class ClipConverter(ClipLibrary clips) : JsonConverter<AudioClip>
    {
        public override AudioClip Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String) return clips.Get(r.GetString());
            using var doc = JsonDocument.ParseValue(ref r);
            var e = doc.RootElement;
            var name = e.GetProperty("name").GetString();
            var type = e.TryGetProperty("loadType", out var lt) ? Enum.Parse<ClipLoadType>(lt.GetString()) : ClipLoadType.DecompressOnLoad;
            return clips.Get(name, type);
        }
        public override void Write(Utf8JsonWriter w, AudioClip c, JsonSerializerOptions o) => w.WriteStringValue(c.name);
    }

    sealed class GroupConverter(AudioMixer mixer) : JsonConverter<AudioMixerGroup>
    {
        public override AudioMixerGroup Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var name = r.GetString();
            return mixer.FindGroup(name) ?? throw new JsonException($"no mixer group '{name}'");
        }
        public override void Write(Utf8JsonWriter w, AudioMixerGroup g, JsonSerializerOptions o) => w.WriteStringValue(g.name);
    }
}
