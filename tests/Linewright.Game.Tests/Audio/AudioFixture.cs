/*
 * Puts the process-wide audio state into a known condition for one test: the constructor resets
 * the log, the device and the random source and makes its world current, and Dispose releases the
 * world, the device and the log capture. A test first declares buses and sounds, then calls Build,
 * which passes them through the game's own creation code. Manager and Game are null until then.
 * Afterwards time moves only when the test calls Frames or Seconds.
 */
using Linewright.Game.Audio;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;
using MyManager.GameElements.AudioSystem.Lightweight;
using LibraryKeeper = MyManager.GameElements.AudioSystem.AudioLibraryKeeper;

namespace Linewright.Game.Tests.Audio;

/// <summary>
/// A headless world with the audio library on the silent device, a small mixer and buses made
/// to order. Clips are in memory, 1 s long unless a test says otherwise, and loaded.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public readonly GameWorld World;
    public readonly AudioMixer Mixer = new();
    public readonly AudioMixerGroup Master, Music, Effects, Interface;
    public readonly List<string> LogLines = new();
    public AudioLightweightManager Manager { get; private set; }
    public AudioManager Game { get; private set; }
    public readonly AudioSoundAsset Asset = new() { assetName = "Test", assetId = AudioNameHash.Of("Test") };
    readonly List<AudioBusInfo> buses = new();
    readonly IDisposable logCapture;

    public AudioFixture()
    {
        Log.Reset();
        // Lines are stored as "level: message". The lock keeps the list whole if messages come
        // from several threads.
        logCapture = Log.Capture((lvl, msg) => { lock (LogLines) LogLines.Add($"{lvl}: {msg}"); });
        AudioDevice.ResetInstance();
        World = new GameWorld(new ScriptedInput());
        // the draws come from the world's random source, which the test's own calls reach too
        World.MakeCurrent();
        // A fixed seed makes random choices the same in every run.
        AudioRandom.ResetInstance(1234);
        // Master comes first because the other three groups take it as their parent.
        Master = Mixer.AddGroup("Master", null, "Master_Vol");
        Music = Mixer.AddGroup("BGM", Master, "BGM_Vol");
        Effects = Mixer.AddGroup("SFX", Master, "SFX_Vol");
        Interface = Mixer.AddGroup("UI", Master, "UI_Vol");
    }

    /// <summary>
    /// A bus goes to the Effects group unless another is given, and reaches the manager only
    /// through Build.
    /// </summary>
    public AudioBusInfo Bus(string name, int max, int preset = 0, bool canReplace = true, AudioMixerGroup group = null)
    {
        var b = new AudioBusInfo { name = name, id = AudioNameHash.Of(name), maxAudioSource = max, preset_AudioSource = preset, canReplace = canReplace, audioMixerGroup = group ?? Effects };
        buses.Add(b);
        return b;
    }

    public static AudioClip Clip(string name, float seconds = 1f, bool loaded = true, ClipLoadType type = ClipLoadType.DecompressOnLoad)
    {
        var c = AudioClip.InMemory(name, seconds, type);
        if (loaded) c.LoadAudioData();
        return c;
    }

    /// <summary>
    /// The bus is referred to by name and hash only, so it may be declared after the sound. The
    /// returned entry is the stored object itself, so a test can compare its clip.
    /// </summary>
    public AudioSoundInfo Sound(string soundName, string bus, AudioClip clip, float volume = 1f, bool loop = false)
    {
        var e = new AudioSoundInfo { soundName = soundName, soundId = AudioNameHash.Of(soundName), busName = bus, busId = AudioNameHash.Of(bus), audioClip = clip, volume = volume, loop = loop };
        Asset.audioSoundInfos = (Asset.audioSoundInfos ?? Array.Empty<AudioSoundInfo>()).Append(e).ToArray();
        return e;
    }

    public AudioSoundIdentify Id(string soundName) => new(Asset.assetName, soundName);

    /// <summary>Builds the audio object the way the game does, from the buses and sounds made so far.</summary>
    public AudioLightweightManager Build()
    {
        // ToArray takes a copy of the bus list, so a bus declared after Build is not seen.
        var data = new AudioData { Mixer = Mixer, Buses = new AudioBusAsset { audioBusInfos = buses.ToArray() }, SoundAssets = new[] { Asset }, Clips = new ClipLibrary("unused") };
        Manager = GameAudio.Create(World, data);
        Game = AudioManager.Instance;
        return Manager;
    }

    public AudioBusScr BusOf(string name) => Manager.GetAudioBusScr(name);

    /// <summary>
    /// The cast holds only while the silent device is in use.
    /// </summary>
    public static SilentVoice VoiceOf(AudioSourceScr s) => (SilentVoice)s.AudioSource.Backend;

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Tick(1f / 60f); }
    /// <summary>
    /// Rounds to whole frames of 1/60 s: 0.25 s runs 15 frames.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public void Dispose()
    {
        // The world goes first, while its device still exists, and the log capture last, so
        // messages from the teardown are still caught.
        World.Dispose();
        AudioDevice.ResetInstance();
        logCapture.Dispose();
    }
}
