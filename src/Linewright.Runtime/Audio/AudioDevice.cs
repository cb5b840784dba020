using Linewright.Runtime.Diagnostics;
using Raylib_cs;

namespace Linewright.Runtime.Audio;

/// <summary>
/// The process's one sound device (raylib's device is process-wide too). Silent until
/// <see cref="Open"/> is called; headless code never calls it, so it never touches raylib.
/// </summary>
public static class AudioDevice
{
    static IAudioDevice current;

    public static IAudioDevice Current => current ??= new SilentAudioDevice();

    public static bool IsReal => Current.IsReal;

    /// <summary>
    /// Opens the real device. raylib needs no window for audio. When no device opens the game goes
    /// on silently and the log says so once.
    /// </summary>
    public static bool Open()
    {
        if (current is RaylibAudioDevice) return true;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Once("audio:no-device", LogLevel.Warning, "AUDIO: no sound device opened, the game runs silent");
            current ??= new SilentAudioDevice();
            return false;
        }
        current = new RaylibAudioDevice();
        Log.Info("AUDIO: sound device open");
        return true;
    }

    /// <summary>Closes the device and goes back to the silent one; tests call it between runs.</summary>
    public static void ResetInstance()
    {
        current?.Dispose();
        current = null;
    }

    /// <summary>Installs a device of the caller's choosing (tests and tools).</summary>
    public static void Use(IAudioDevice device)
    {
        if (!ReferenceEquals(current, device)) current?.Dispose();
        current = device;
    }
}
