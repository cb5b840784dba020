using System.Text.Json;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Audio;

/// <summary>
/// The game's audio data as read from assets/audio: the mixer layout (mixer.json), the bus table
/// (buses.json) and the sound assets (sound-assets/*.json, in file-name order), with clips from
/// assets/sounds. Ids missing from the files are taken from the names.
/// </summary>
public sealed class AudioData
{
    public AudioMixer Mixer { get; init; }
    public AudioBusAsset Buses { get; init; }
    public AudioSoundAsset[] SoundAssets { get; init; }
    public ClipLibrary Clips { get; init; }

    /// <param name="assetsRoot">the assets folder (holding audio/ and sounds/)</param>
    /// <param name="preloadClips">load every non-streaming clip now, so no sound is silent on its first request</param>
    /// <remarks>Damaged data never stops the game: a bad mixer table gives the default mixer, a bad
    /// bus table no buses, and a bad sound file or entry is logged and left out.</remarks>
    public static AudioData Load(string assetsRoot, bool preloadClips = true)
    {
        var audio = Path.Combine(assetsRoot, "audio");
        var mixer = ReadMixer(Path.Combine(audio, "mixer.json"));
        var clips = new ClipLibrary(Path.Combine(assetsRoot, "sounds"));

        var busFile = Path.Combine(audio, "buses.json");
        var buses = Read<AudioBusAsset>(busFile, AudioJson.Options(clips, mixer, busFile)) ?? new AudioBusAsset();
        foreach (var b in buses.audioBusInfos ?? Array.Empty<AudioBusInfo>()) if (b.id == 0) b.OnValueChange_Bus();

        var folder = Path.Combine(audio, "sound-assets");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        var assets = new List<AudioSoundAsset>();
        foreach (var file in files)
        {
            var a = Read<AudioSoundAsset>(file, AudioJson.Options(clips, mixer, file));
            if (a == null) continue;
            if (string.IsNullOrEmpty(a.assetName)) a.assetName = Path.GetFileNameWithoutExtension(file);
            if (a.assetId == 0) a.assetId = AudioNameHash.Of(a.assetName);
            foreach (var e in a.audioSoundInfos ?? Array.Empty<AudioSoundInfo>())
            {
                if (e.busId == 0) e.OnValueChange_Bus();
                if (e.soundId == 0) e.OnValueChange_Name();
            }
            assets.Add(a);
        }

        var data = new AudioData { Mixer = mixer, Buses = buses, SoundAssets = assets.ToArray(), Clips = clips };
        if (preloadClips) data.PreloadClips();
        return data;
    }

    public void PreloadClips()
    {
        foreach (var c in Clips.All)
        {
            if (c.loadType == ClipLoadType.Streaming) continue;
            AudioClipReadiness.Load(c);
            if (c.loadState == ClipLoadState.Failed) Log.Warning($"AUDIO: cannot load '{c.path}'");
        }
    }

    /// <summary>
    /// Reads the streaming clips' data too (the home music, 1.4 MB, took some 45 ms in the frame that opened
    /// home): for a load off the frame loop. A streaming clip still counts as playable before its data is in.
    /// </summary>
    public void PreloadStreamingClips()
    {
        foreach (var c in Clips.All)
            if (c.loadType == ClipLoadType.Streaming) AudioClipReadiness.Load(c);
    }

    /// <summary>The mixer layout: groups with their parent and exposed volume parameter.</summary>
    static AudioMixer ReadMixer(string file)
    {
        if (!File.Exists(file)) { Log.Error($"AUDIO: no mixer layout at '{file}', using the default mixer"); return DefaultMixer(); }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
                throw new FormatException("it has no \"groups\" list");
            var mixer = new AudioMixer();
            foreach (var g in groups.EnumerateArray())
            {
                var name = Text(g, "name") ?? throw new FormatException("a group without a name");
                if (mixer.FindGroup(name) != null) throw new FormatException($"group '{name}' appears twice");
                var parentName = Text(g, "parent");
                var parent = parentName == null ? null : mixer.FindGroup(parentName) ?? throw new FormatException($"group '{name}': no parent group '{parentName}' before it");
                mixer.AddGroup(name, parent, Text(g, "volumeParameter"));
            }
            if (mixer.Groups.Count == 0) throw new FormatException("it has no groups");
            return mixer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"AUDIO: mixer layout '{file}' is unusable ({e.Message}), using the default mixer");
            return DefaultMixer();
        }
    }

    static string Text(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a group is not an object");
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw new FormatException($"\"{key}\" is not a name");
        return v.GetString();
    }

    /// <summary>The layout the game ships: a master group over music, effects and interface sounds.</summary>
    public static AudioMixer DefaultMixer()
    {
        var mixer = new AudioMixer();
        var master = mixer.AddGroup("Master", null, AudioManager.MasterVolume);
        mixer.AddGroup("BGM", master, AudioManager.MusicVolume);
        mixer.AddGroup("SFX", master, AudioManager.EffectsVolume);
        mixer.AddGroup("UI", master, AudioManager.InterfaceVolume);
        return mixer;
    }

    static T Read<T>(string file, JsonSerializerOptions options) where T : class
    {
        if (!File.Exists(file)) { Log.Error($"AUDIO: no file '{file}'"); return null; }
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(file), options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException or FormatException or NotSupportedException)
        {
            Log.Error($"AUDIO: '{file}' is unreadable: {e.Message}");
            return null;
        }
    }
}
