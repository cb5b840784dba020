namespace Linewright.Runtime.Audio;

/// <summary>Reads a sound file's length without decoding it (PCM WAV headers only).</summary>
public static class SoundFileInfo
{
    public static bool TryReadLength(string path, out float seconds)
    {
        seconds = 0f;
        try
        {
            if (!File.Exists(path)) return false;
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.BaseStream.Length < 12 || new string(r.ReadChars(4)) != "RIFF") return false;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return false;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    var fmt = r.ReadBytes(size);
                    byteRate = BitConverter.ToInt32(fmt, 8);
                }
                else if (id == "data")
                {
                    if (byteRate <= 0) return false;
                    seconds = (float)size / byteRate;
                    return true;
                }
                else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            return false;
        }
        catch (IOException) { return false; }
    }
}
