using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>Names one sound: an asset and a sound inside it, each by name and by id.</summary>
public struct AudioSoundIdentify
{
    public string assetName;
    public int assetId;
    public string soundName;
    public int soundId;
    public bool edit;
    public string AssetName => assetName;
    public int AssetId => assetId;
    public string SoundName => soundName;
    public int SoundId => soundId;
}

/// <summary>The audio library's entry point. Until the library lands, a request is only logged once per sound.</summary>
public class AudioLightweightManager : Component
{
    public static AudioLightweightManager Instance { get; set; }

    public static void Play(AudioSoundIdentify id) =>
        Log.Once("audio:" + id.assetName + "/" + id.soundName, LogLevel.Info, $"AUDIO: no audio library yet, '{id.assetName}/{id.soundName}' is silent");

    public static void Stop(AudioSoundIdentify id) { }
    public static void Stop_Bus(string busName) { }
}
