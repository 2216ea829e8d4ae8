/*
 * Flattens the texture's pixels into rows, compresses them with zlib and wraps the result in PNG
 * chunks, all in memory. Encode drives the work in file order: signature, header, image data, end
 * marker. Chunk frames each piece with its length and a checksum from a table built once, when the
 * type initialises.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DeadshotOps.Engine;

/// <summary>Encodes a texture as an 8-bit RGBA PNG (top row first, as image files are stored).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        // Each row takes one filter byte plus four per pixel, so a 2 by 3 texture needs (2 * 4 +
        // 1) * 3 = 27 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        var i = 0;
        for (var row = 0; row < h; row++)
        {
            raw[i++] = 0; // no filter
            var y = h - 1 - row; // the texture's rows run from the bottom
            for (var x = 0; x < w; x++)
            {
                var c = texture.pixels[y * w + x];
                raw[i++] = ToByte(c.r);
                raw[i++] = ToByte(c.g);
                raw[i++] = ToByte(c.b);
                raw[i++] = ToByte(c.a);
            }
        }
        using var png = new MemoryStream();
        png.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // Disposing zs writes the last compressed data and the zlib checksum, so it must
            // happen before z is read.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255
    /// rather than 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value passes between
        // both calls and is inverted only at the end.
        var crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
