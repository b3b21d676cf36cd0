/*
 * Turns PNG bytes into RGBA8 pixels. DecodeFile bounds and reads a file, then hands its bytes to
 * Decode, which walks the chunks, checks each checksum and gathers header, palette, transparency
 * and compressed data. Only after the end chunk does it inflate that data into one buffer, then
 * take it pass by pass and row by row: Unfilter restores the row's bytes and WritePixel places its
 * pixels in the output. The static tables are only read once built, and the rest of the state is
 * local to a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Curbside.Engine.Rendering;

/// <summary>Pixels decoded from an image file: RGBA8, top row first, ready to become a <see cref="Texture"/>.</summary>
public sealed class DecodedImage
{
    /// <summary>
    /// Keeps the given array without copying or checking its length. Decode supplies four bytes per
    /// pixel, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    public DecodedImage(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>Why an image file was not decoded.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message) : base(message) { }
}

/// <summary>Size limits checked before anything is allocated for an image.</summary>
public readonly record struct ImageLimits(int MaxWidth, int MaxHeight, long MaxFileBytes)
{
    /// <summary>2048 x 2048 pixels and 8 MiB on disk: enough for any picture, far below what would stall or exhaust memory.</summary>
    public static readonly ImageLimits Default = new(2048, 2048, 8L * 1024 * 1024);
}

/// <summary>
/// A PNG decoder in plain C#: every colour type and bit depth of the format, Adam7 interlacing,
/// palette transparency, chunk checksums. It touches no engine state, so it may run on a worker thread.
/// Every failure is an <see cref="ImageDecodeException"/> (or an I/O exception while reading a file);
/// sizes are checked against the limits before pixel memory is allocated, and the compressed data is
/// never inflated past the size the header announces.
/// </summary>
public static class ImageDecoder
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>True when the bytes start like a PNG file.</summary>
    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Reads and decodes a plain file, refusing it by its size on disk before reading it.</summary>
    public static DecodedImage DecodeFile(string path, ImageLimits limits)
    {
        // A buffer size of 1 turns off the stream's own buffering, which would gain nothing as the
        // file is read in one go.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // Pipes, sockets and devices cannot seek: only plain files are read.
        if (!fs.CanSeek) throw new ImageDecodeException("Not a plain file.");
        long len = fs.Length;
        if (len == 0) throw new ImageDecodeException("The file is empty.");
        if (len > limits.MaxFileBytes) throw new ImageDecodeException($"The file is {len} bytes; images of more than {limits.MaxFileBytes} bytes are not read.");
        var data = new byte[len];
        // Throws EndOfStreamException, an I/O exception, if the file shrank after its length was
        // taken.
        fs.ReadExactly(data);
        return Decode(data, limits);
    }

    /// <summary>
    /// Applies the pixel limits only; MaxFileBytes is checked in DecodeFile.
    /// </summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data, ImageLimits limits)
    {
        if (data.Length == 0) throw new ImageDecodeException("The file is empty.");
        if (!LooksLikePng(data)) throw new ImageDecodeException("Not a PNG image (the PNG signature is missing).");

        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null; byte[]? paletteAlpha = null;
        // Holds the transparent colour at the image's own sample depth, one value for grey or
        // three for RGB.
        int[]? keyColour = null;
        // The compressed stream may be split over several IDAT chunks at arbitrary points, so the
        // bodies are joined before inflating.
        var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;

        // Ends only at IEND or by an exception. Unknown chunks are skipped if bit 0x20 of the
        // first type byte is set (a lower-case letter, meaning optional) and refused otherwise.
        while (!sawEnd)
        {
            if (pos + 8 > data.Length) throw new ImageDecodeException("The image is cut short (a chunk header is missing).");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The 12 bytes are length, type and checksum, 4 each. The long sum cannot wrap, and
            // passing this test makes the int casts below exact. A 13-byte header chunk at
            // position 8 needs 33 bytes of data.
            if (length > int.MaxValue || pos + 12L + length > data.Length) throw new ImageDecodeException("The image is cut short (a chunk runs past the end of the file).");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and body but not the length field.
            if (Crc(data.Slice(pos + 4, 4 + (int)length)) != crc) throw new ImageDecodeException($"The {Name(type)} chunk is damaged (its checksum does not match).");
            pos += 12 + (int)length;

            // With the header first, colour type and depth are known before any chunk that depends
            // on them.
            if (!sawHeader && !type.SequenceEqual("IHDR"u8)) throw new ImageDecodeException("The image header (IHDR) must come first.");
            if (type.SequenceEqual("IHDR"u8))
            {
                // Refusing a second header keeps the sizes from changing after they were checked.
                if (sawHeader || length != 13) throw new ImageDecodeException("The image header is malformed.");
                sawHeader = true;
                // Read as unsigned, so a size of 2^31 or more fails the limit test instead of
                // turning negative.
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                bitDepth = body[8]; colorType = body[9]; interlace = body[12];
                if (w == 0 || h == 0) throw new ImageDecodeException("The image has no pixels.");
                if (w > limits.MaxWidth || h > limits.MaxHeight) throw new ImageDecodeException($"The image is {w} x {h} pixels; the limit is {limits.MaxWidth} x {limits.MaxHeight}.");
                width = (int)w; height = (int)h;
                if (body[10] != 0 || body[11] != 0 || interlace > 1) throw new ImageDecodeException("The image uses an unknown compression, filter or interlace method.");
                bool ok = colorType switch
                {
                    0 => bitDepth is 1 or 2 or 4 or 8 or 16,
                    3 => bitDepth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => bitDepth is 8 or 16,
                    _ => false,
                };
                if (!ok) throw new ImageDecodeException($"Colour type {colorType} with {bitDepth}-bit samples is not a valid PNG format.");
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // At most 256 entries of 3 bytes each, 768 in all.
                if (length % 3 != 0 || length == 0 || length > 768) throw new ImageDecodeException("The palette is malformed.");
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The chunk's meaning depends on the colour type: alpha per palette entry, or one
                // colour to make transparent. Types 4 and 6 carry their own alpha, so it is
                // ignored there.
                if (colorType == 3) paletteAlpha = body.ToArray();
                else if (colorType == 0 && length >= 2) keyColour = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(body) };
                else if (colorType == 2 && length >= 6) keyColour = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..]) };
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) sawEnd = true;
            else if ((type[0] & 0x20) == 0) throw new ImageDecodeException($"The image needs the {Name(type)} chunk, which this decoder does not know.");
        }

        if (colorType == 3 && palette == null) throw new ImageDecodeException("A palette image has no palette.");
        if (idat.Length == 0) throw new ImageDecodeException("The image has no pixel data.");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Filters work on whole bytes, so pixels smaller than a byte use 1: 1-bit grey gives 1,
        // 16-bit RGBA gives 8.
        int bpp = Math.Max(1, bitsPerPixel / 8); // filter unit in bytes

        // The inflated stream is exactly one filter byte plus the packed row for every row of every pass.
        long expected = 0;
        for (int p = 0; p < (interlace == 1 ? 7 : 1); p++)
        {
            var (pw, ph) = PassSize(interlace, p, width, height);
            // An empty pass stores nothing, not even filter bytes, so it must be skipped here and
            // in the decoding loop alike.
            if (pw == 0 || ph == 0) continue;
            // Rows are padded to whole bytes: 10 pixels at 1 bit take 2 bytes, plus the filter
            // byte makes 3.
            expected += ph * (1 + ((long)pw * bitsPerPixel + 7) / 8);
        }
        var raw = new byte[expected];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            try
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full or the stream ends.
                while (got < raw.Length)
                {
                    int n = z.Read(raw, got, raw.Length - got);
                    if (n == 0) break;
                    got += n;
                }
            }
            catch (InvalidDataException) { throw new ImageDecodeException("The pixel data is damaged (it does not inflate)."); }
            if (got < raw.Length) throw new ImageDecodeException("The pixel data is cut short.");
        }

        var rgba = new byte[(long)width * height * 4];
        // Runs on across passes, since their rows follow one another in the buffer.
        int offset = 0;
        for (int p = 0; p < (interlace == 1 ? 7 : 1); p++)
        {
            var (pw, ph) = PassSize(interlace, p, width, height);
            if (pw == 0 || ph == 0) continue;
            int stride = (int)(((long)pw * bitsPerPixel + 7) / 8);
            // Starts at zero for each pass, because the first row's filter treats the row above as
            // zeros.
            var prev = new byte[stride];
            // The two buffers swap after each row, so prev holds the last unfiltered row; the copy
            // overwrites all of cur.
            var cur = new byte[stride];
            for (int row = 0; row < ph; row++)
            {
                int filter = raw[offset];
                Array.Copy(raw, offset + 1, cur, 0, stride);
                offset += 1 + stride;
                Unfilter(filter, cur, prev, bpp);
                // Maps pass pixels to image pixels: in pass 3, pixel 1 of row 1 lands at column 2
                // + 4 = 6, row 4.
                var (x0, y0, dx, dy) = PassGrid(interlace, p);
                int y = y0 + row * dy;
                for (int i = 0; i < pw; i++)
                    WritePixel(rgba, (y * width + x0 + i * dx) * 4, cur, i, colorType, bitDepth, palette, paletteAlpha, keyColour);
                (prev, cur) = (cur, prev);
            }
        }
        return new DecodedImage(width, height, rgba);
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', so a damaged type cannot garble the error message.
    /// </summary>
    static string Name(ReadOnlySpan<byte> type)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = type[i] is >= 32 and < 127 ? (char)type[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Gives the first column and row of a pass and the steps between its pixels. Without
    /// interlacing, a single pass covers the image.
    /// </summary>
    static (int x0, int y0, int dx, int dy) PassGrid(int interlace, int pass) => interlace == 0 ? (0, 0, 1, 1) : pass switch
    {
        0 => (0, 0, 8, 8), 1 => (4, 0, 8, 8), 2 => (0, 4, 4, 8), 3 => (2, 0, 4, 4), 4 => (0, 2, 2, 4), 5 => (1, 0, 2, 2), _ => (0, 1, 1, 2),
    };

    /// <summary>
    /// Rounds up to count the grid positions inside the image: width 10 in pass 0 gives (10 + 7) /
    /// 8 = 2, columns 0 and 8. A result of 0 means the pass is empty.
    /// </summary>
    static (int w, int h) PassSize(int interlace, int pass, int width, int height)
    {
        var (x0, y0, dx, dy) = PassGrid(interlace, pass);
        return ((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
    }

    /// <summary>
    /// Restores a row in place by adding a prediction to each byte, wrapping at 256. It must run
    /// left to right, as later bytes use restored earlier ones, and prev must already be
    /// unfiltered.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < n; i++) cur[i] += prev[i]; break;
            case 3:
                // The sum is taken as int before halving, so 200 and 100 give 150 with no wrap.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Distances of left, above and upper-left from a + b - c; ties prefer a, then
                    // b. With a = 50, b = 60, c = 55 they are 5, 5 and 0, so c is used.
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new ImageDecodeException($"A row uses the unknown filter {filter}.");
        }
    }

    /// <summary>
    /// The index counts samples, not pixels, so callers multiply by the channel count.
    /// </summary>
    static int Sample(byte[] row, int index, int bitDepth)
    {
        switch (bitDepth)
        {
            case 8: return row[index];
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                int perByte = 8 / bitDepth;
                // The leftmost sample sits in the highest bits: 2-bit sample 5 is in byte 1 with a
                // shift of 4.
                int shift = 8 - bitDepth * (index % perByte + 1);
                return (row[index / perByte] >> shift) & ((1 << bitDepth) - 1);
        }
    }

    /// <summary>
    /// Low depths are stretched so their maximum becomes 255: 2-bit 1 gives 85. 16-bit samples keep
    /// the high byte.
    /// </summary>
    static byte To8(int v, int bitDepth) => bitDepth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << bitDepth) - 1)),
    };

    static void WritePixel(byte[] dst, int at, byte[] row, int x, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        switch (colorType)
        {
            case 0:
            {
                int g = Sample(row, x, bitDepth);
                byte v = To8(g, bitDepth);
                dst[at] = dst[at + 1] = dst[at + 2] = v;
                // Compares the sample before reduction to 8 bits, as different 16-bit greys can
                // share a high byte.
                dst[at + 3] = key != null && key[0] == g ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(row, x * 3, bitDepth), g = Sample(row, x * 3 + 1, bitDepth), b = Sample(row, x * 3 + 2, bitDepth);
                dst[at] = To8(r, bitDepth); dst[at + 1] = To8(g, bitDepth); dst[at + 2] = To8(b, bitDepth);
                dst[at + 3] = key != null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(row, x, bitDepth);
                // A palette may have fewer entries than the depth can index: with 10 entries (30
                // bytes), index 10 needs byte 32 and is refused.
                if (i * 3 + 2 >= palette!.Length) throw new ImageDecodeException($"A pixel uses palette entry {i}, which the palette does not have.");
                dst[at] = palette[i * 3]; dst[at + 1] = palette[i * 3 + 1]; dst[at + 2] = palette[i * 3 + 2];
                // The alpha list may be shorter than the palette; entries past its end are opaque.
                dst[at + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                break;
            }
            case 4:
            {
                byte g = To8(Sample(row, x * 2, bitDepth), bitDepth);
                dst[at] = dst[at + 1] = dst[at + 2] = g;
                dst[at + 3] = To8(Sample(row, x * 2 + 1, bitDepth), bitDepth);
                break;
            }
            default:
                // Only type 6 gets here, as the header check refused other values.
                for (int c = 0; c < 4; c++) dst[at + c] = To8(Sample(row, x * 4 + c, bitDepth), bitDepth);
                break;
        }
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through the reflected CRC-32 polynomial bit by bit, so Crc needs
            // one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        // PNG's CRC-32 starts with all bits set and inverts the result; both steps are needed to
        // match stored checksums.
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
