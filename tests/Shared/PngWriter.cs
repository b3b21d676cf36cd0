using System.Buffers.Binary;
using System.IO.Compression;

namespace Curbside.Tests;

/// <summary>
/// Writes small 8-bit PNG files for the tests, with the row filters chosen by the test, written from the
/// format's own definition (the encoding side), so the game's decoder is checked against it.
/// </summary>
public static class PngWriter
{
    /// <summary>A plain RGBA picture (top row first), every row unfiltered.</summary>
    public static byte[] Rgba(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, 4, 0);

    /// <summary>
    /// A picture of <paramref name="channels"/> bytes a pixel (1 grey, 2 grey and alpha, 3 RGB, 4 RGBA),
    /// row y filtered with filters[y % filters.Length] (0 none, 1 sub, 2 up, 3 average, 4 Paeth; any other
    /// number is stored as it is, for a decoder to refuse).
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels, params int[] filters)
    {
        int stride = width * channels;
        if (pixels.Length != stride * height) throw new ArgumentException($"A {width}x{height} picture of {channels} channels needs {stride * height} bytes.");
        var raw = new byte[height * (1 + stride)];
        var above = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride, stride);
            int filter = filters[y % filters.Length];
            int at = y * (1 + stride);
            raw[at] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = above[i], c = i >= channels ? above[i - channels] : 0;
                // A filter number the format does not have is written as given, over unfiltered bytes.
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                raw[at + 1 + i] = (byte)(row[i] - predicted);
            }
            row.CopyTo(above);
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = channels switch { 1 => 0, 2 => 4, 3 => 2, _ => 6 };
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The predictor of the Paeth filter: whichever of left, above and upper left is nearest a + b - c, in that order on a tie.</summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int da = Math.Abs(p - a), db = Math.Abs(p - b), dc = Math.Abs(p - c);
        if (da <= db && da <= dc) return a;
        return db <= dc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var typed = new byte[4 + body.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        body.CopyTo(typed, 4);
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        s.Write(word);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    /// <summary>The chunk checksum (CRC-32, reflected, polynomial 0xEDB88320), bit by bit.</summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = ~0u;
        foreach (byte x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
        }
        return ~crc;
    }
}
