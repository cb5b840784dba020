/*
 * Builds a whole PNG in memory from a canvas and then writes it to disk in one call, so a failure
 * while encoding leaves a file already at the path untouched. Write emits the signature, then the
 * header, pixel and end chunks in that order, and Chunk wraps each payload with its length and
 * checksum.
 */
using System.IO.Compression;

namespace Linewright.Tools.PictureMaker;

/// <summary>Writes 8-bit RGBA PNG files (no filtering, one zlib stream).</summary>
public static class Png
{
    static readonly uint[] crcTable = MakeCrcTable();

    public static void Write(string path, Canvas c)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var head = new byte[13];
        BigEndian(head, 0, (uint)c.Width); BigEndian(head, 4, (uint)c.Height);
        head[8] = 8; head[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", head);
        // Every row holds one filter byte and four bytes per pixel, so a 128 x 128 canvas needs
        // 128 * 513 = 65664 bytes.
        var raw = new byte[c.Height * (c.Width * 4 + 1)];
        int k = 0;
        for (int y = c.Height - 1; y >= 0; y--) // canvas rows are bottom-up, PNG rows top-down
        {
            raw[k++] = 0;
            for (int x = 0; x < c.Width; x++)
            {
                var p = c[x, y];
                raw[k++] = B(p.R); raw[k++] = B(p.G); raw[k++] = B(p.B); raw[k++] = B(p.A);
            }
        }
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read, because disposal writes its last
            // bytes; the true argument keeps z open.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        File.WriteAllBytes(path, ms.ToArray());
    }

    /// <summary>
    /// Rounds first, then clamps: 0.5 becomes 128, and 1.2 becomes 255 instead of wrapping.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum below also covers the four type
        // bytes.
        var len = new byte[4]; BigEndian(len, 0, (uint)data.Length); s.Write(len);
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4]; BigEndian(crc, 0, Crc(td)); s.Write(crc);
    }

    static void BigEndian(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static uint Crc(byte[] data)
    {
        uint c = 0xffffffff;
        foreach (var b in data) c = crcTable[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xffffffff;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
