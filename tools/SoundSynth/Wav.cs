/*
 * Writes a 44-byte header sized from the sample count, then the samples themselves.
 */
namespace Linewright.Tools.SoundSynth;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
public static class Wav
{
    public static void Write(string path, Track track)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = track.Samples.Length * 2;
        // 36 is the 44-byte header less the RIFF tag and this size field.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(track.Rate); w.Write(track.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping before scaling keeps the cast in range: 1.5 is written as 32767.
        foreach (var s in track.Samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
