/*
 * Holds a picture as a flat byte array and converts it to and from PNG without an imaging library.
 * Read walks the file's chunks, joins and inflates the compressed data, then undoes the row
 * filters one row at a time, each row needing the decoded one above it. Write goes the other way
 * with unfiltered RGBA rows in a single data chunk. Drawing goes through Set, which clips to the
 * picture and makes the pixel opaque, so Fill and DrawScaled may reach over the edges.
 */
using System.IO.Compression;

namespace Linewright;

/// <summary>An RGBA picture in memory, read from and written to 8-bit PNG files (the screenshots' form).</summary>
public sealed class PngImage
{
    public readonly int Width, Height;
    public readonly byte[] Pixels; // RGBA, rows top-down

    public PngImage(int width, int height)
    {
        Width = width; Height = height; Pixels = new byte[width * height * 4];
    }

    public void Set(int x, int y, byte r, byte g, byte b)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = 255;
    }

    public void Fill(int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) Set(x, y, r, g, b);
    }

    /// <summary>Copies the source shrunk to w × h (each target pixel the mean of its source box) to (x0, y0).</summary>
    public void DrawScaled(PngImage src, int x0, int y0, int w, int h)
    {
        for (int ty = 0; ty < h; ty++)
        {
            // Source rows sy0 up to but not including sy1 feed this target row: 960 rows shrunk to
            // 240 give rows 4 to 7 for ty = 1. Taking at least one row, and below one column,
            // keeps n above zero when the source is smaller than the target.
            int sy0 = ty * src.Height / h, sy1 = Math.Max(sy0 + 1, (ty + 1) * src.Height / h);
            for (int tx = 0; tx < w; tx++)
            {
                int sx0 = tx * src.Width / w, sx1 = Math.Max(sx0 + 1, (tx + 1) * src.Width / w);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = (sy * src.Width + sx) * 4;
                        r += src.Pixels[i]; g += src.Pixels[i + 1]; b += src.Pixels[i + 2]; n++;
                    }
                Set(x0 + tx, y0 + ty, (byte)(r / n), (byte)(g / n), (byte)(b / n));
            }
        }
    }

    /// <summary>
    /// The eight bytes that open a PNG file; Read compares them and Write puts them first.
    /// </summary>
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Reads a non-interlaced 8-bit RGB or RGBA PNG; null for anything else.</summary>
    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence the 12 +
            // len below. A length with its top bit set turns negative in this cast and is refused.
            int len = (int)BigEndian(data, pos);
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) return null;
            if (type == "IHDR")
            {
                width = (int)BigEndian(data, pos + 8); height = (int)BigEndian(data, pos + 12);
                byte depth = data[pos + 16], color = data[pos + 17], interlace = data[pos + 20];
                // Colour type 6 is RGBA and 2 is RGB; other types leave 0 channels and are
                // refused.
                channels = color == 6 ? 4 : color == 2 ? 3 : 0;
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0) return null;
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Still 0 when no IHDR chunk was met.
        if (channels == 0) return null;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one byte that names its filter.
        var raw = new byte[height * (stride + 1)];
        int got = 0, n;
        while (got < raw.Length && (n = z.Read(raw, got, raw.Length - got)) > 0) got += n;
        // The stream ended before all rows were there.
        if (got < raw.Length) return null;
        var img = new PngImage(width, height);
        // Stays zero for the first row, which has no row above. The two buffers swap after each
        // row, and the copy into line overwrites the old contents.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The bytes to the left, above and above left, taken one whole pixel back so that
                // like channels meet. The left one is already decoded, as the row is decoded in
                // place from left to right.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                img.Pixels[o] = line[x * channels]; img.Pixels[o + 1] = line[x * channels + 1]; img.Pixels[o + 2] = line[x * channels + 2];
                img.Pixels[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return img;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public void Write(string path)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var head = new byte[13];
        PutBigEndian(head, 0, (uint)Width); PutBigEndian(head, 4, (uint)Height);
        // Depth 8 and colour type 6 (RGBA); the remaining bytes stay 0, which includes no
        // interlacing.
        head[8] = 8; head[9] = 6;
        Chunk(ms, "IHDR", head);
        // The extra byte per row stays 0, meaning no filter.
        var raw = new byte[Height * (Width * 4 + 1)];
        for (int y = 0; y < Height; y++) Array.Copy(Pixels, y * Width * 4, raw, y * (Width * 4 + 1) + 1, Width * 4);
        using (var z = new MemoryStream())
        {
            // Disposing zs writes out the end of the compressed data, so it must happen before
            // ToArray; the true leaves z open.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        File.WriteAllBytes(path, ms.ToArray());
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4]; PutBigEndian(len, 0, (uint)body.Length); s.Write(len);
        var tb = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(tb); s.Write(body);
        // The CRC covers the type and the body but not the length. It starts with all bits set,
        // runs on from one array to the next and is inverted at the end.
        uint crc = Crc(Crc(0xFFFFFFFF, tb), body) ^ 0xFFFFFFFF;
        var cb = new byte[4]; PutBigEndian(cb, 0, crc); s.Write(cb);
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, so that Crc can take a byte at a time instead of a
    /// bit.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint BigEndian(byte[] d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);
    static void PutBigEndian(byte[] d, int i, uint v) { d[i] = (byte)(v >> 24); d[i + 1] = (byte)(v >> 16); d[i + 2] = (byte)(v >> 8); d[i + 3] = (byte)v; }
}
