using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Audio;

/// <summary>
/// Reads a sound file's length without decoding it (PCM WAV headers only). A header whose chunks
/// run past the end of the file, or that lacks a usable "fmt " chunk before its "data", is damaged:
/// it yields no length, so the clip counts as unloadable and is never handed to a decoder.
/// </summary>
public static class SoundFileInfo
{
    public static bool TryReadLength(string path, out float seconds) => TryReadLength(path, out seconds, out _);

    /// <param name="problem">why the file was refused, for the log</param>
    public static bool TryReadLength(string path, out float seconds, out string problem)
    {
        seconds = 0f;
        try
        {
            if (!File.Exists(path)) { problem = "no such file"; return false; }
            using var r = new BinaryReader(File.OpenRead(path));
            return TryRead(r, out seconds, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Whether the file is a sound the devices may load; a damaged one is logged once.</summary>
    public static bool Check(string path) => Check(path, out _);

    public static bool Check(string path, out float seconds)
    {
        if (TryReadLength(path, out seconds, out var problem)) return true;
        Log.Once("sound-file:" + path, LogLevel.Warning, $"AUDIO: sound file '{path}' is damaged ({problem}), it stays silent");
        return false;
    }

    static bool TryRead(BinaryReader r, out float seconds, out string problem)
    {
        seconds = 0f;
        long length = r.BaseStream.Length;
        if (length < 12 || Tag(r) != "RIFF") { problem = "not a RIFF file"; return false; }
        r.ReadUInt32();
        if (Tag(r) != "WAVE") { problem = "not a WAVE file"; return false; }
        int byteRate = 0;
        while (r.BaseStream.Position + 8 <= length)
        {
            var id = Tag(r);
            long size = r.ReadUInt32();
            long left = length - r.BaseStream.Position;
            if (size > left) { problem = $"chunk '{Printable(id)}' claims {size} bytes, {left} are left"; return false; }
            if (id == "fmt ")
            {
                if (size < 16) { problem = $"format chunk of {size} bytes"; return false; }
                var fmt = r.ReadBytes((int)size);
                byteRate = BitConverter.ToInt32(fmt, 8);
                short blockAlign = BitConverter.ToInt16(fmt, 12);
                if (byteRate <= 0 || blockAlign <= 0) { problem = "a format without a byte rate"; return false; }
            }
            else if (id == "data")
            {
                if (byteRate <= 0) { problem = "sample data before any format chunk"; return false; }
                seconds = (float)size / byteRate;
                problem = null;
                return true;
            }
            // the pad byte after an odd chunk may be missing at the very end of a file
            else r.BaseStream.Seek(Math.Min(size + (size & 1), left), SeekOrigin.Current);
            if ((size & 1) == 1 && id == "fmt " && r.BaseStream.Position < length) r.BaseStream.Seek(1, SeekOrigin.Current);
        }
        problem = "no sample data";
        return false;
    }

    static string Tag(BinaryReader r)
    {
        var b = r.ReadBytes(4);
        return b.Length == 4 ? new string(b.Select(x => (char)x).ToArray()) : "";
    }

    static string Printable(string tag) => new(tag.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
}
