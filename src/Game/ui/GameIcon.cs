using System.Numerics;

namespace Curbside.Game.Ui;

/// <summary>
/// The game's icon, drawn in code at any size: an amber car seen from above, parked in a white bay on a
/// night-blue rounded square. Shapes are signed distances in a 0..1 box (y down), sampled 4 x 4 times a
/// pixel, so every size from 16 to 512 pixels is drawn from the same design with clean edges.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the packages carry (the desktop's icon theme sizes).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    static readonly Vector4 Top = Rgb(36, 78, 140), Bottom = Rgb(12, 28, 58), Line = Rgb(240, 244, 250),
        Body = Rgb(255, 196, 41), Glass = Rgb(26, 36, 56), Shade = Rgb(214, 140, 10);

    /// <summary>The icon as rows of RGBA bytes, top row first.</summary>
    public static byte[] Rgba(int size)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "An icon is 1 to 4096 pixels wide.");
        var pixels = new byte[size * size * 4];
        const int n = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
                sum += Sample(new Vector2((x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size), size);
            var c = sum / (n * n);
            int i = (y * size + x) * 4;
            // Colour is premultiplied while sampling; the file stores it straight.
            float a = c.W;
            pixels[i] = ToByte(a > 0 ? c.X / a : 0);
            pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
            pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
            pixels[i + 3] = ToByte(a);
        }
        return pixels;
    }

    /// <summary>Premultiplied colour at a point of the design.</summary>
    static Vector4 Sample(Vector2 p, int size)
    {
        if (RoundBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.47f, 0.47f), 0.2f) > 0) return Vector4.Zero;
        var c = Vector4.Lerp(Top, Bottom, p.Y);
        // Small icons get bolder lines and a plainer car, so they still read as a car in a bay.
        float line = size <= 24 ? 0.075f : size <= 48 ? 0.06f : 0.045f;
        bool bay = Box(p, new Vector2(0.25f, 0.50f), new Vector2(line / 2, 0.31f)) <= 0
                   || Box(p, new Vector2(0.75f, 0.50f), new Vector2(line / 2, 0.31f)) <= 0
                   || Box(p, new Vector2(0.50f, 0.81f - line / 2), new Vector2(0.25f + line / 2, line / 2)) <= 0;
        if (bay) c = Line;
        var carCentre = new Vector2(0.5f, 0.47f);
        if (RoundBox(p, carCentre, new Vector2(0.15f, 0.25f), 0.08f) <= 0)
        {
            c = Body;
            if (size > 24)
            {
                if (RoundBox(p, new Vector2(0.5f, 0.36f), new Vector2(0.115f, 0.055f), 0.03f) <= 0) c = Glass;
                else if (RoundBox(p, new Vector2(0.5f, 0.62f), new Vector2(0.105f, 0.04f), 0.025f) <= 0) c = Glass;
                else if (RoundBox(p, new Vector2(0.5f, 0.49f), new Vector2(0.105f, 0.075f), 0.03f) <= 0) c = Shade;
            }
            else if (RoundBox(p, new Vector2(0.5f, 0.37f), new Vector2(0.11f, 0.06f), 0.02f) <= 0) c = Glass;
        }
        return c;
    }

    static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius) =>
        Box(p, centre, half - new Vector2(radius)) - radius;

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
