using Linewright.Game.Audio;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Bench;

/// <summary>
/// Opens the real sound device (raylib audio needs no window), starts the click and the home
/// music through the game's audio set-up and runs a second of frames. Exit code 0 when the device
/// opened, both sounds started and nothing was logged as an error.
/// </summary>
public static class AudioDeviceCheck
{
    public static int Run()
    {
        var errors = new List<string>();
        Log.AddSink(Log.StderrSink());
        Log.AddSink((level, msg) => { if (level == LogLevel.Error) errors.Add(msg); });

        if (!AudioDevice.Open()) return Fail("no sound device opened");
        using var world = new GameWorld(new ScriptedInput());
        world.MakeCurrent();
        GameAudio.Create(world, AudioData.Load(AssetPaths.Root));
        world.Tick(1f / 60f);

        var click = AudioLightweightManager.Play(GameSounds.Click);
        var music = AudioLightweightManager.Cross(GameSounds.HomeMusic, 0.5f, false, FadeBehaviour.Stop);
        if (click == null) return Fail("the click did not start");
        if (music == null) return Fail("the home music did not start");
        for (int i = 0; i < 60; i++) { world.Tick(1f / 60f); Thread.Sleep(16); }

        if (!music.IsPlaying) return Fail("the home music stopped");
        if (errors.Count > 0) return Fail(string.Join("; ", errors));
        AudioDevice.ResetInstance();
        Console.WriteLine("audio check: device open, click and home music started");
        return 0;
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine("audio check failed: " + why);
        return 1;
    }
}
