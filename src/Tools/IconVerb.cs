/*
 * Renders each icon size as raw RGBA pixels and wraps them in a PNG built by hand. Run passes each
 * pixel buffer to Png, which assembles the file in memory through Chunk, and Chunk seals each
 * piece with Crc. Existing files of the same name are overwritten.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Curbside.Game.Ui;

namespace Curbside.Tools;

/// <summary>
/// `icon --out DIR`: writes the game's icon at every packaged size as DIR/curbside-SIZE.png. The PNGs in
/// assets/icons are this verb's output; run it again after changing <see cref="GameIcon"/>.
/// </summary>
public static class IconVerb
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("icon", args, new[] { "--out" });
        var dir = a.Required("--out", "DIR");
        Directory.CreateDirectory(dir);
        var written = new List<object>();
        foreach (var size in GameIcon.Sizes)
        {
            var path = Path.Combine(dir, $"curbside-{size}.png");
            File.WriteAllBytes(path, Png(size, size, GameIcon.Rgba(size)));
            written.Add(size);
        }
        // Passes the count, since JsonLine throws on a List<object>.
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object> { ["out"] = Path.GetFullPath(dir), ["sizes"] = written.Count }));
        return 0;
    }

    /// <summary>An 8-bit RGBA PNG: the signature, a header, the rows (each behind filter byte 0) deflated, the end.</summary>
    static byte[] Png(int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, colour type 6 (RGBA); bytes 10 to 12 stay zero, meaning deflate,
        // standard filtering and no interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(file, "IHDR"u8, header);
        using var rows = new MemoryStream();
        // The inner using must close before rows is read: disposing flushes the last deflate block
        // and checksum, and leaveOpen keeps rows usable.
        using (var z = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++) { z.WriteByte(0); z.Write(rgba, y * width * 4, width * 4); }
        Chunk(file, "IDAT"u8, rows.ToArray());
        Chunk(file, "IEND"u8, Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, but the CRC covers type plus body: IEND writes length 0
    /// and a CRC over four bytes.
    /// </summary>
    static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        var typed = new byte[4 + body.Length];
        type.CopyTo(typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    /// <summary>
    /// Bitwise CRC-32, lowest bit first, hence the reversed polynomial 0xEDB88320.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
