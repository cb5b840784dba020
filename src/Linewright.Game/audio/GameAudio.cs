using Linewright.Runtime.Audio;
using Linewright.Runtime.Scene;
using MyManager.GameElements.AudioSystem.Lightweight;
using LibraryKeeper = MyManager.GameElements.AudioSystem.AudioLibraryKeeper;

namespace Linewright.Game.Audio;

/// <summary>
/// Puts the game's audio into a world: one "Audio" object that survives scene changes, holding
/// the library's manager (buses built at once), its keeper and the game's AudioManager.
/// The sound device is opened separately (<see cref="AudioDevice.Open"/>), only with a window.
/// </summary>
public static class GameAudio
{
    public static AudioLightweightManager Create(GameWorld world, AudioData data)
    {
        var root = world.CreateObject("Audio");
        root.keepOnSceneChange = true;
        root.SetActive(false); // fields first, then Awake builds the buses

        var manager = root.AddComponent<AudioLightweightManager>();
        manager.audioBusAsset = data.Buses;
        manager.audioSoundAssets = data.SoundAssets;
        manager.audioBusScr_Prf = BusTemplate();
        manager.audioSourceScr_Prf = SourceTemplate();

        root.AddComponent<LibraryKeeper>().audioMixer = data.Mixer;

        var game = root.AddComponent<AudioManager>();
        game.Mixer = data.Mixer;
        game.click_Sound = GameSounds.Click;

        root.SetActive(true);
        return manager;
    }

    /// <summary>A dormant bus object, cloned once per bus.</summary>
    public static AudioBusScr BusTemplate()
    {
        var o = new SceneObject("Audio Bus");
        return o.AddComponent<AudioBusScr>();
    }

    /// <summary>A dormant source object: the voice and the source that drives it.</summary>
    public static AudioSourceScr SourceTemplate()
    {
        var o = new SceneObject("Audio Source");
        o.AddComponent<AudioVoice>();
        return o.AddComponent<AudioSourceScr>();
    }
}
