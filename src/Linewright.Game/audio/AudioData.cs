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
    public static AudioData Load(string assetsRoot, bool preloadClips = true)
    {
        var audio = Path.Combine(assetsRoot, "audio");
        var mixer = ReadMixer(Path.Combine(audio, "mixer.json"));
        var clips = new ClipLibrary(Path.Combine(assetsRoot, "sounds"));
        var options = AudioJson.Options(clips, mixer);

        var buses = Read<AudioBusAsset>(Path.Combine(audio, "buses.json"), options) ?? new AudioBusAsset();
        foreach (var b in buses.audioBusInfos ?? Array.Empty<AudioBusInfo>()) if (b.id == 0) b.OnValueChange_Bus();

        var folder = Path.Combine(audio, "sound-assets");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        var assets = new List<AudioSoundAsset>();
        foreach (var file in files)
        {
            var a = Read<AudioSoundAsset>(file, options);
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

    /// <summary>The mixer layout: groups with their parent and exposed volume parameter.</summary>
    static AudioMixer ReadMixer(string file)
    {
        var mixer = new AudioMixer();
        if (!File.Exists(file)) { Log.Error($"AUDIO: no mixer layout at '{file}'"); return mixer; }
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var g in doc.RootElement.GetProperty("groups").EnumerateArray())
        {
            var parent = g.TryGetProperty("parent", out var p) ? mixer.FindGroup(p.GetString()) : null;
            var param = g.TryGetProperty("volumeParameter", out var v) ? v.GetString() : null;
            mixer.AddGroup(g.GetProperty("name").GetString(), parent, param);
        }
        return mixer;
    }

    static T Read<T>(string file, JsonSerializerOptions options) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(file), options); }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            Log.Error($"AUDIO: '{file}' is unreadable: {e.Message}");
            return null;
        }
    }
}
