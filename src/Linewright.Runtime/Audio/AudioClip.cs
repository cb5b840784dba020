namespace Linewright.Runtime.Audio;

/// <summary>How a clip's sample data is held. Streaming clips count as playable before their data is loaded.</summary>
public enum ClipLoadType { DecompressOnLoad = 0, CompressedInMemory = 1, Streaming = 2 }

public enum ClipLoadState { Unloaded = 0, Loading = 1, Loaded = 2, Failed = 3 }

/// <summary>
/// A sound file, by name and path. Its sample data is loaded by the open audio device on request
/// and can be released again; voices refer to the clip, not to the data.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>WAV or OGG file; null for a clip made in memory (tests), whose length is given.</summary>
    public readonly string path;
    public readonly ClipLoadType loadType;
    public ClipLoadState loadState { get; internal set; }
    /// <summary>Seconds; known once the data (or, on the silent device, the file header) was read.</summary>
    public float length { get; internal set; }
    /// <summary>Grows by one on every load, so a voice can tell that its copy of the data went stale.</summary>
    public int dataVersion { get; internal set; }
    /// <summary>The device's handle of the loaded data.</summary>
    internal object deviceData;

    public AudioClip(string name, string path, ClipLoadType loadType = ClipLoadType.DecompressOnLoad)
    {
        this.name = name;
        this.path = path;
        this.loadType = loadType;
    }

    /// <summary>A clip with no file and a fixed length, for tests and tools that run on the silent device.</summary>
    public static AudioClip InMemory(string name, float lengthSeconds, ClipLoadType loadType = ClipLoadType.DecompressOnLoad) =>
        new(name, null, loadType) { length = lengthSeconds };

    public bool isLoaded => loadState == ClipLoadState.Loaded;

    /// <summary>Loads the data on the current device; a clip that is loading or loaded is left alone.</summary>
    public void LoadAudioData()
    {
        if (loadState is ClipLoadState.Loading or ClipLoadState.Loaded) return;
        loadState = ClipLoadState.Loading;
        loadState = AudioDevice.Current.LoadClip(this) ? ClipLoadState.Loaded : ClipLoadState.Failed;
        if (loadState == ClipLoadState.Loaded) dataVersion++;
    }

    public void UnloadAudioData()
    {
        if (loadState != ClipLoadState.Loaded) return;
        AudioDevice.Current.UnloadClip(this);
        deviceData = null;
        loadState = ClipLoadState.Unloaded;
    }

    /// <summary>The device is closing: its data is gone, a later request loads it again.</summary>
    internal void UnloadAudioDataOnClose()
    {
        deviceData = null;
        loadState = ClipLoadState.Unloaded;
    }

    public override string ToString() => name;
}
