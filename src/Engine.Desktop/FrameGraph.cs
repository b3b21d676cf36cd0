using System.Buffers.Text;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>
/// The frame-time graph that F3 shows over the game's top-right corner: the last 240 frames as bars (a
/// frame's height is its time; lines mark 60 and 30 frames a second), with the median frame rate and the
/// slowest frame of the last second. It keeps its samples in a ring and writes its text into a byte
/// buffer, so a frame with the graph shown allocates nothing either.
/// </summary>
sealed class FrameGraph
{
    const int Samples = 240;
    const float MaxMs = 50f;
    readonly float[] ms = new float[Samples];
    readonly float[] sorted = new float[60];
    readonly byte[] text = new byte[64];
    int next, count;

    public bool Shown { get; set; }

    public void Add(float seconds)
    {
        ms[next] = seconds * 1000f;
        next = (next + 1) % Samples;
        if (count < Samples) count++;
    }

    public unsafe void Draw(int windowWidth)
    {
        if (!Shown) return;
        const int w = Samples, h = 100, pad = 8;
        int x0 = windowWidth - w - pad * 2 - 10, y0 = 10;
        Raylib.DrawRectangle(x0, y0, w + pad * 2, h + pad * 2 + 22, new Color(0, 0, 0, 170));
        int baseY = y0 + pad + 22 + h;
        for (int i = 0; i < count; i++)
        {
            float v = ms[(next - count + i + Samples) % Samples];
            int bar = (int)MathF.Min(h, v / MaxMs * h);
            var c = v <= 17.5f ? new Color(90, 210, 110, 255) : v <= 34f ? new Color(250, 200, 60, 255) : new Color(240, 80, 70, 255);
            Raylib.DrawRectangle(x0 + pad + (Samples - count) + i, baseY - bar, 1, Math.Max(1, bar), c);
        }
        foreach (var line in stackalloc[] { 1000f / 60f, 1000f / 30f })
        {
            int y = baseY - (int)(line / MaxMs * h);
            Raylib.DrawLine(x0 + pad, y, x0 + pad + w, y, new Color(255, 255, 255, 110));
        }

        // The last second's median rate and slowest frame, as "fps 144  worst 9.1 ms".
        int n = Math.Min(count, sorted.Length);
        for (int i = 0; i < n; i++) sorted[i] = ms[(next - n + i + Samples) % Samples];
        Array.Sort(sorted, 0, n);
        float median = n > 0 ? sorted[n / 2] : 0, worst = n > 0 ? sorted[n - 1] : 0;
        int at = 0;
        Put("fps "u8, ref at);
        Utf8Formatter.TryFormat(median > 0 ? (int)MathF.Round(1000f / median) : 0, text.AsSpan(at), out int written); at += written;
        Put("  worst "u8, ref at);
        Utf8Formatter.TryFormat(MathF.Round(worst, 1), text.AsSpan(at), out written, new System.Buffers.StandardFormat('F', 1)); at += written;
        Put(" ms"u8, ref at);
        text[at] = 0;
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, x0 + pad, y0 + pad, 18, Color.White);
    }

    void Put(ReadOnlySpan<byte> s, ref int at)
    {
        s.CopyTo(text.AsSpan(at));
        at += s.Length;
    }
}
