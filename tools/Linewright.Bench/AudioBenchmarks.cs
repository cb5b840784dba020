using BenchmarkDotNet.Attributes;
using Linewright.Game.Audio;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Bench;

/// <summary>
/// Playing a sound once the pools are warm: the shipped audio data on the silent device, every
/// bus already at its maximum, so each play takes a source over. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    GameWorld world;
    AudioSoundIdentify byNamesOnly;

    [GlobalSetup]
    public void Setup()
    {
        Log.Reset();
        AudioDevice.ResetInstance();
        world = new GameWorld(new ScriptedInput());
        world.MakeCurrent();
        GameAudio.Create(world, AudioData.Load(AssetPaths.Root));
        byNamesOnly = new AudioSoundIdentify { assetName = GameSounds.UiAsset, soundName = "Click" };
        world.Tick(1f / 60f);
        for (int i = 0; i < 64; i++)
        {
            PlayClick(); PlayDrawVariant(); PlayByNamesOnly();
            world.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
    }

    [Benchmark(Baseline = true)]
    public AudioSourceScr PlayClick() => AudioLightweightManager.Play(GameSounds.Click);

    /// <summary>Random clip and random pitch.</summary>
    [Benchmark]
    public AudioSourceScr PlayDrawVariant() => AudioLightweightManager.Play(GameSounds.Draw);

    /// <summary>An identify from a level template: ids hashed from the names at play time.</summary>
    [Benchmark]
    public AudioSourceScr PlayByNamesOnly() => AudioLightweightManager.Play(byNamesOnly);
}
