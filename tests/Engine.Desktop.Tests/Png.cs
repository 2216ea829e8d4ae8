/*
 * Decodes a PNG file into plain RGBA bytes so that tests can inspect pixels. Read gathers the
 * compressed chunks, inflates them, undoes each row's filter and widens the result to four
 * channels. The indexer and the colour count then work on that finished array.
 */
using System.IO.Compression;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>Just enough of PNG to read back our own screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>RGBA, rows from the top.</summary>
    public byte[] Pixels { get; private init; } = Array.Empty<byte>();

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = -1;
        // The image data is one zlib stream that may be split across several IDAT chunks, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = pos + 8;
            if (type == "IHDR")
            {
                width = BigEndian(data, body);
                height = BigEndian(data, body + 4);
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced");
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // The extra 4 steps over the checksum that follows each chunk's body.
            pos = body + len + 4;
        }
        // A file without a header chunk still has -1 here and throws too.
        var channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        var img = new byte[width * height * channels];
        var prev = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            // Each row is stored behind one filter byte, hence stride + 1: at 4 RGB pixels the
            // stride is 12, so row 2 has its filter at 26 and its pixels from 27.
            var filter = bytes[y * (stride + 1)];
            var line = img.AsSpan(y * stride, stride);
            bytes.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours, zero outside the image. The left one is
                // read from already restored bytes, so the loop must run left to right.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                line[i] = (byte)(filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + (a + b) / 2,
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            line.CopyTo(prev);
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = img[i * channels];
            rgba[i * 4 + 1] = img[i * channels + 1];
            rgba[i * 4 + 2] = img[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? img[i * channels + 3] : (byte)255;
        }
        return new Png { Width = width, Height = height, Pixels = rgba };
    }

    /// <summary>Distinct colours inside a rectangle (rows from the top).</summary>
    public int DistinctColours(int x0, int y0, int w, int h)
    {
        var set = new HashSet<int>();
        // The rectangle is clipped at the right and bottom only, so x0 and y0 must not be
        // negative.
        for (var y = y0; y < y0 + h && y < Height; y++)
        {
            for (var x = x0; x < x0 + w && x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                set.Add((r << 16) | (g << 8) | b);
            }
        }
        return set.Count;
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances are 8, 2, 6, and b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
