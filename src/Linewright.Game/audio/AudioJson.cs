/*
 * Builds the serializer options that AudioData.Load requests anew for the bus table and for each
 * sound asset file, so that log lines can name the file being read. The converters turn names in
 * the data into shared objects: clips come from the ClipLibrary and groups from the AudioMixer, so
 * the mixer must hold its groups before a file is read. A converter reports bad data by throwing.
 * Inside a bus or sound entry EntriesConverter catches that and drops the entry; anywhere else it
 * reaches AudioData.Read, which gives up the whole file.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Audio;

/// <summary>
/// Reading the audio data files. Records are filled field by field (their capitalised properties
/// are ignored); a clip is named by its file name ("coin") or as {"name": "home", "loadType":
/// "Streaming"}; a mixer group by its name; a range as [x, y]. Unknown keys are errors. A bus or
/// sound entry that cannot be read is logged and left out, so one bad entry costs only itself.
/// </summary>
internal static class AudioJson
{
    /// <param name="source">the file being read, for the log</param>
    public static JsonSerializerOptions Options(ClipLibrary clips, AudioMixer mixer, string source = "audio data")
    {
        // The records keep their data in public fields, which the serializer passes over unless
        // IncludeFields is set; FieldsOnly would then leave nothing to fill.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        // Enum fields such as audioRolloffMode are read by member name; this converter accepts
        // numbers as well.
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new ClipConverter(clips));
        o.Converters.Add(new GroupConverter(mixer));
        // Registered for the array types only. The elements are read with the same options, so
        // clips, groups and ranges inside an entry still pass through the converters above.
        o.Converters.Add(new EntriesConverter<AudioBusInfo>(source, "bus"));
        o.Converters.Add(new EntriesConverter<AudioSoundInfo>(source, "sound entry"));
        return o;
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        // Only object contracts have a property list to trim.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Runs from the end so that RemoveAt does not shift the places still to visit. The
        // attribute provider is a FieldInfo for a field and a PropertyInfo for a property; with
        // both kept, "name" and "Name" would each be a valid key for the same value.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var a = JsonSerializer.Deserialize<float[]>(ref r, o);
            // [0.9, 1.1] gives X 0.9 and Y 1.1. A JSON null arrives as a null array and is refused
            // here too, like any other length.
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
        /// <summary>
        /// A JSON null does not get here: the serializer stores null itself, which is why a random
        /// clip list is searched for empty places later.
        /// </summary>
        public override AudioClip Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String)
            {
                var file = r.GetString();
                if (string.IsNullOrWhiteSpace(file)) throw new JsonException("a clip without a name");
                return clips.Get(file);
            }
            // Consumes the whole value and leaves the reader on its last token, where a converter
            // has to stop.
            using var doc = JsonDocument.ParseValue(ref r);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException("a clip is a file name or {\"name\": ..., \"loadType\": ...}");
            var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            if (string.IsNullOrWhiteSpace(name)) throw new JsonException("a clip without a name");
            var type = ClipLoadType.DecompressOnLoad;
            if (e.TryGetProperty("loadType", out var lt))
            {
                var text = lt.ValueKind == JsonValueKind.String ? lt.GetString() : lt.ToString();
                // TryParse also takes numeric text, even for numbers without a member, so
                // IsDefined has to turn those away.
                if (!Enum.TryParse(text, out type) || !Enum.IsDefined(type)) throw new JsonException($"clip '{name}': unknown loadType '{text}'");
            }
            // The load type counts only on the first request for a name: if an earlier entry named
            // "home" plainly, asking for Streaming here returns the same DecompressOnLoad clip.
            // The clip also stays in the library if its entry is skipped afterwards.
            return clips.Get(name, type);
        }
        public override void Write(Utf8JsonWriter w, AudioClip c, JsonSerializerOptions o) => w.WriteStringValue(c.name);
    }

    sealed class GroupConverter(AudioMixer mixer) : JsonConverter<AudioMixerGroup>
    {
        public override AudioMixerGroup Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var name = r.TokenType == JsonTokenType.String ? r.GetString() : throw new JsonException("a mixer group is named by a string");
            // An unknown group fails the entry instead of leaving it without a group.
            return mixer.FindGroup(name) ?? throw new JsonException($"no mixer group '{name}'");
        }
        public override void Write(Utf8JsonWriter w, AudioMixerGroup g, JsonSerializerOptions o) => w.WriteStringValue(g.name);
    }

    /// <summary>An array of records read one by one: a null or unreadable element is logged and skipped.</summary>
    sealed class EntriesConverter<T>(string source, string what) : JsonConverter<T[]> where T : class
    {
        public override T[] Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // Not caught in this class, so a list of the wrong shape costs the whole file.
            if (r.TokenType != JsonTokenType.StartArray) throw new JsonException($"the {what} list is not an array");
            var list = new List<T>();
            int index = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                // The element is taken off the reader before it is interpreted, so a failed entry
                // leaves the reader at its end and the loop can go on with the next. Broken JSON
                // syntax still throws here and ends the file.
                using var doc = JsonDocument.ParseValue(ref r);
                var reason = Problem(doc.RootElement, o, out var item);
                if (reason == null) list.Add(item);
                else Log.Error($"AUDIO: '{source}': {what} {index}{NameOf(doc.RootElement)} skipped: {reason}");
                // Skipped elements count too, so the logged index, from 0, is the position in the
                // file.
                index++;
            }
            return list.ToArray();
        }

        /// <summary>
        /// Returns null when the item is usable, otherwise the reason for the log.
        /// </summary>
        static string Problem(JsonElement e, JsonSerializerOptions o, out T item)
        {
            item = null;
            if (e.ValueKind != JsonValueKind.Object) return $"a {e.ValueKind.ToString().ToLowerInvariant()} instead of an object";
            try { item = e.Deserialize<T>(o); }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException or NotSupportedException)
            {
                return ex.Message;
            }
            // An entry needs a name or a nonzero id. With a name only it passes, and
            // AudioData.Load derives the id from it afterwards.
            return item switch
            {
                null => "empty",
                AudioBusInfo b when string.IsNullOrEmpty(b.name) && b.id == 0 => "a bus without a name",
                AudioSoundInfo s when string.IsNullOrEmpty(s.soundName) && s.soundId == 0 => "a sound without a name",
                AudioSoundInfo s when s.randomizeClip && (s.audioClips == null || s.audioClips.Length == 0 || s.audioClips.Contains(null)) => "a random clip list that is missing or has an empty place",
                _ => null,
            };
        }

        static string NameOf(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) return "";
            foreach (var key in new[] { "soundName", "name" })
                if (e.TryGetProperty(key, out var n) && n.ValueKind == JsonValueKind.String) return $" ('{n.GetString()}')";
            return "";
        }

        public override void Write(Utf8JsonWriter w, T[] value, JsonSerializerOptions o)
        {
            w.WriteStartArray();
            foreach (var item in value) JsonSerializer.Serialize(w, item, o);
            w.WriteEndArray();
        }
    }
}
