/*
 * Writes three kinds of indented JSON files: mixer groups, buses, and named sets of sounds. Each
 * public method opens its own writer through Open, writes one root object and disposes the writer
 * at the end, which flushes the text. Names tie the files together: a bus refers to a mixer group
 * by name, and a sound refers to a bus by name and id.
 */
using System.Text.Json;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Tools.SoundSynth;

/// <summary>
/// Writes the audio data files the game reads: the mixer layout, the bus table and the sound
/// assets, each name stored with its id from <see cref="AudioNameHash"/>.
/// </summary>
public static class AudioDataWriter
{
    /// <summary>
    /// Clips needs at least one element, and PitchRange, when given, at least two. LoadType only
    /// has an effect when there is exactly one clip.
    /// </summary>
    public sealed record Entry(string Bus, string Sound, string[] Clips, float Volume = 1f, bool Loop = false,
        float[] PitchRange = null, string LoadType = null);

    static readonly JsonWriterOptions Pretty = new() { Indented = true };

    public static void WriteMixer(string path)
    {
        using var w = Open(path);
        w.WriteStartObject();
        w.WriteStartArray("groups");
        Group(w, "Master", null, "Master_Vol");
        Group(w, "BGM", "Master", "BGM_Vol");
        Group(w, "SFX", "Master", "SFX_Vol");
        Group(w, "UI", "Master", "UI_Vol");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void Group(Utf8JsonWriter w, string name, string parent, string parameter)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        // The root group has no parent, and the property is left out rather than written as null.
        if (parent != null) w.WriteString("parent", parent);
        w.WriteString("volumeParameter", parameter);
        w.WriteEndObject();
    }

    /// <summary>Music overlaps only in a cross-fade (2 sources); effects pile up more.</summary>
    public static void WriteBuses(string path)
    {
        using var w = Open(path);
        w.WriteStartObject();
        w.WriteStartArray("audioBusInfos");
        // The second name must match a group written by WriteMixer, so a rename has to be made in
        // both places.
        Bus(w, "BGM", "BGM", max: 2, preset: 2);
        Bus(w, "SFX", "SFX", max: 16, preset: 4);
        Bus(w, "UI", "UI", max: 6, preset: 2);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void Bus(Utf8JsonWriter w, string name, string group, int max, int preset)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        // The id is computed from the name, so renaming a bus also changes its id here and in the
        // sounds that use it.
        w.WriteNumber("id", AudioNameHash.Of(name));
        w.WriteString("audioMixerGroup", group);
        w.WriteNumber("maxAudioSource", max);
        w.WriteNumber("preset_AudioSource", preset);
        w.WriteBoolean("canReplace", true);
        w.WriteEndObject();
    }

    /// <summary>
    /// Entries are written in the order given, without a check for repeated sound names.
    /// </summary>
    public static void WriteSoundAsset(string path, string assetName, IEnumerable<Entry> entries)
    {
        using var w = Open(path);
        w.WriteStartObject();
        w.WriteString("assetName", assetName);
        w.WriteNumber("assetId", AudioNameHash.Of(assetName));
        w.WriteStartArray("audioSoundInfos");
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteString("busName", e.Bus);
            w.WriteNumber("busId", AudioNameHash.Of(e.Bus));
            w.WriteString("soundName", e.Sound);
            w.WriteNumber("soundId", AudioNameHash.Of(e.Sound));
            // The clip takes one of three forms: several clips become an array with random choice,
            // one clip with a load type becomes an object, and one clip alone becomes a plain
            // string. An empty array ends in the last form and throws at Clips[0].
            if (e.Clips.Length > 1)
            {
                w.WriteBoolean("randomizeClip", true);
                w.WriteStartArray("audioClips");
                foreach (var c in e.Clips) w.WriteStringValue(c);
                w.WriteEndArray();
            }
            else if (e.LoadType != null)
            {
                w.WriteStartObject("audioClip");
                w.WriteString("name", e.Clips[0]);
                w.WriteString("loadType", e.LoadType);
                w.WriteEndObject();
            }
            else w.WriteString("audioClip", e.Clips[0]);
            // Loop and pitch appear only when set, whereas the volume is written even at its
            // default of 1.
            if (e.Loop) w.WriteBoolean("loop", true);
            w.WriteNumber("volume", e.Volume);
            if (e.PitchRange != null)
            {
                w.WriteBoolean("randomizePitch", true);
                w.WriteStartArray("pitchRange");
                w.WriteNumberValue(e.PitchRange[0]); w.WriteNumberValue(e.PitchRange[1]);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static Utf8JsonWriter Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // File.Create empties an existing file. The writer buffers its output, so callers must
        // dispose it to get the complete text.
        return new Utf8JsonWriter(File.Create(path), Pretty);
    }
}
