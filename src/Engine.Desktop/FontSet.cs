using System.Numerics;
using Curbside.Engine.UI;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>
/// The game's TrueType font (DejaVu Sans, regular and bold), rasterised once at a few sizes when the
/// window opens. A label picks the smallest size at least as large as it needs and is scaled down, so
/// text stays sharp at any window size. Layout (alignment, wrapping) is done here, without allocating.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80 };
    readonly Font[] regular = new Font[Sizes.Length];
    readonly Font[] bold = new Font[Sizes.Length];
    readonly int[] codepoints;
    readonly short[] glyphOf;           // codepoint -> glyph index, -1 when the font set lacks it
    readonly int[] lineStart = new int[512], lineEnd = new int[512];
    int questionMark;

    public FontSet(string folder)
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);   // Latin-1 and Latin Extended-A
        int[] extra = { 0x2212, 0x2264, 0x2265, 0x2122, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6 };
        cps.AddRange(extra);
        codepoints = cps.ToArray();
        glyphOf = new short[0x2800];
        Array.Fill(glyphOf, (short)-1);
        for (int i = 0; i < codepoints.Length; i++) glyphOf[codepoints[i]] = (short)i;
        questionMark = glyphOf['?'];

        string reg = Path.Combine(folder, "DejaVuSans.ttf"), bol = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(reg) || !File.Exists(bol))
            throw new FileNotFoundException($"The game's fonts are missing from {folder}; rebuild so that assets/fonts is copied next to the program.");
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(reg, Sizes[i]);
            bold[i] = Load(bol, Sizes[i]);
        }
    }

    Font Load(string path, int size)
    {
        var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        // Raylib falls back to its own small bitmap font when a file cannot be read; the glyph table
        // below is indexed by our codepoint list and would then read past the font's glyphs.
        if (f.GlyphCount != codepoints.Length || f.Glyphs == null || f.Recs == null)
            throw new InvalidDataException($"The font {path} could not be loaded at {size} px; the game's fonts may be damaged. Rebuild to copy assets/fonts again.");
        Slim(ref f);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>
    /// Raylib stores a glyph atlas as grey and alpha, the grey always white, and keeps a copy of every
    /// glyph in memory for drawing text into images, which the game never does. The atlas goes up again
    /// as coverage only (one byte a texel, read back as white with that alpha, so text draws exactly as
    /// before) and the copies are dropped: about 11 MB less memory for the twelve faces and sizes.
    /// </summary>
    static void Slim(ref Font f)
    {
        int w = f.Texture.Width, h = f.Texture.Height;
        bool whole = true;
        for (int g = 0; g < f.GlyphCount && whole; g++)
        {
            var im = f.Glyphs[g].Image; var r = f.Recs[g];
            whole = im.Format == PixelFormat.UncompressedGrayAlpha && im.Width == (int)r.Width && im.Height == (int)r.Height
                && r.X >= 0 && r.Y >= 0 && (int)r.X + im.Width <= w && (int)r.Y + im.Height <= h && (im.Data != null || im.Width * im.Height == 0);
        }
        if (whole && GlDraw.Reachable)
        {
            var cover = (byte*)Raylib.MemAlloc((uint)(w * h));
            new Span<byte>(cover, w * h).Clear();
            for (int g = 0; g < f.GlyphCount; g++)
            {
                var im = f.Glyphs[g].Image; var src = (byte*)im.Data;
                int x0 = (int)f.Recs[g].X, y0 = (int)f.Recs[g].Y;
                for (int y = 0; y < im.Height; y++)
                    for (int x = 0; x < im.Width; x++) cover[(y0 + y) * w + x0 + x] = src[(y * im.Width + x) * 2 + 1];
            }
            var image = new Raylib_cs.Image { Data = cover, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (tex.Id != 0 && GlDraw.ReadAsCoverage(tex.Id)) { Raylib.UnloadTexture(f.Texture); f.Texture = tex; }
            else if (tex.Id != 0) Raylib.UnloadTexture(tex);
        }
        for (int g = 0; g < f.GlyphCount; g++) { Raylib.UnloadImage(f.Glyphs[g].Image); f.Glyphs[g].Image = default; }
    }

    Font Pick(float pixelSize, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.92f) return set[i];
        return set[^1];
    }

    int Glyph(int cp)
    {
        int g = cp >= 0 && cp < glyphOf.Length ? glyphOf[cp] : -1;
        return g >= 0 ? g : questionMark;
    }

    static float Advance(in Font f, int glyph, float k)
    {
        var gi = f.Glyphs[glyph];
        return (gi.AdvanceX != 0 ? gi.AdvanceX : f.Recs[glyph].Width) * k;
    }

    /// <summary>Width in pixels of a run of text at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> s, float pixelSize, bool isBold)
    {
        var f = Pick(pixelSize, isBold);
        float k = pixelSize / f.BaseSize, w = 0;
        for (int i = 0; i < s.Length; i++) w += Advance(f, Glyph(s[i]), k);
        return w;
    }

    /// <summary>Draws text in a pixel rectangle with the label's alignment and wrapping.</summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle rect, float pixelSize, bool isBold, TextAnchor align, bool wrap, Raylib_cs.Color color, bool shadow)
    {
        if (text.Length == 0 || pixelSize < 1) return;
        var f = Pick(pixelSize, isBold);
        float k = pixelSize / f.BaseSize;
        int lines = BreakLines(text, f, k, wrap ? rect.Width : float.MaxValue);
        float lineH = pixelSize * 1.16f;
        float total = lines * lineH;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2, _ => rect.Y + rect.Height - total };
        // The font's em box sits a little high; this centres capitals and lower case by eye.
        y += pixelSize * 0.04f;
        float off = MathF.Max(1f, pixelSize * 0.06f);
        var shadowColor = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        for (int l = 0; l < lines; l++)
        {
            int a = lineStart[l], b = lineEnd[l];
            while (b > a && text[b - 1] == ' ') b--;
            float w = 0;
            for (int i = a; i < b; i++) w += Advance(f, Glyph(text[i]), k);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.X + rect.Width - w };
            x = MathF.Round(x); float yy = MathF.Round(y);
            if (shadow) DrawRun(text, a, b, f, k, pixelSize, x + off, yy + off, shadowColor);
            DrawRun(text, a, b, f, k, pixelSize, x, yy, color);
            y += lineH;
        }
    }

    void DrawRun(ReadOnlySpan<char> text, int a, int b, in Font f, float k, float size, float x, float y, Raylib_cs.Color color)
    {
        for (int i = a; i < b; i++)
        {
            int g = Glyph(text[i]);
            if (text[i] != ' ')
            {
                // As raylib draws one glyph, but with the index known (its own lookup is a linear search).
                var r = f.Recs[g]; var gi = f.Glyphs[g]; float pad = f.GlyphPadding;
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (gi.OffsetX - pad) * k, y + (gi.OffsetY - pad) * k, src.Width * k, src.Height * k);
                Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0, color);
            }
            x += Advance(f, g, k);
        }
    }

    /// <summary>Glyph widths of the font at one size.</summary>
    readonly struct FontAdvance : IGlyphAdvance
    {
        readonly FontSet set; readonly Font font; readonly float k;
        public FontAdvance(FontSet set, Font font, float k) { this.set = set; this.font = font; this.k = k; }
        public float Of(char c) => Advance(font, set.Glyph(c), k);
    }

    int BreakLines(ReadOnlySpan<char> s, in Font f, float k, float maxWidth) =>
        TextLayout.BreakLines(s, new FontAdvance(this, f, k), maxWidth, lineStart, lineEnd);

    public void Dispose()
    {
        foreach (var f in regular) Raylib.UnloadFont(f);
        foreach (var f in bold) Raylib.UnloadFont(f);
    }
}

/// <summary>How wide a character is at the size being laid out.</summary>
public interface IGlyphAdvance
{
    float Of(char c);
}

/// <summary>Line breaking for labels, apart from the font so it can be checked without a window.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits text into lines at newlines and, when a line would pass <paramref name="maxWidth"/>, at the
    /// last space that fits (a word longer than the line is cut). Fills [start, end) character ranges,
    /// spaces at a wrap left out, and returns the line count (at most the spans' length).
    /// </summary>
    public static int BreakLines<TAdvance>(ReadOnlySpan<char> s, in TAdvance adv, float maxWidth, Span<int> start, Span<int> end) where TAdvance : struct, IGlyphAdvance
    {
        int n = 0, from = 0, lastSpace = -1, max = Math.Min(start.Length, end.Length);
        float w = 0;
        for (int i = 0; i < s.Length && n < max - 1; i++)
        {
            char c = s[i];
            if (c == '\n') { start[n] = from; end[n++] = i; from = i + 1; w = 0; lastSpace = -1; continue; }
            float a = adv.Of(c);
            if (c == ' ')
            {
                lastSpace = i;
                w += a;
                continue;
            }
            if (w + a > maxWidth && i > from)
            {
                if (lastSpace >= from)
                {
                    // Break at the space; the spaces themselves belong to neither line.
                    int e = lastSpace;
                    while (e > from && s[e - 1] == ' ') e--;
                    start[n] = from; end[n++] = e;
                    from = lastSpace + 1;
                    w = 0;
                    for (int j = from; j < i; j++) w += adv.Of(s[j]);
                    if (w + a > maxWidth && i > from) { start[n] = from; end[n++] = i; from = i; w = 0; if (n >= max - 1) break; }
                }
                else { start[n] = from; end[n++] = i; from = i; w = 0; }
                lastSpace = -1;
            }
            w += a;
        }
        start[n] = from; end[n++] = s.Length;
        return n;
    }
}
