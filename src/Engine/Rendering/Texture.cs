namespace Curbside.Engine.Rendering;

/// <summary>
/// An RGBA8 image held in memory. The desktop renderer uploads it when first drawn and again after
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes of RGBA, not {rgba.Length}.");
        Width = width; Height = height; Pixels = rgba; Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }
    public string Name { get; }
    public int Version { get; private set; }
    /// <summary>Repeat (true) or clamp at the edges when drawn.</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>
    /// The renderer's upload of this texture (owned by the desktop backend). One handle per object, not per
    /// window: the game draws in one window per process, so a texture shared by every game in the process
    /// (the built-in shapes, the vehicles' cached bodies) is uploaded once and drawn from that upload.
    /// A second window in the same process would need the backend to key its uploads by window instead.
    /// </summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>A texture filled by a function of the pixel position (procedural content).</summary>
    public static Texture Generate(int w, int h, Func<int, int, Color> f, string name = "")
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = f(x, y);
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
            }
        return new Texture(w, h, px, name);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A rectangle of a texture with a pivot, shown by UI images (a sprite).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f)
    {
        Texture = texture; X = x; Y = y; Width = width; Height = height; PivotX = pivotX; PivotY = pivotY; PixelsPerUnit = pixelsPerUnit;
    }
    public Texture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public float PivotX { get; }
    public float PivotY { get; }
    public float PixelsPerUnit { get; }
}
