using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Raylib_cs;
using EngineColor = Curbside.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Image = Curbside.Engine.UI.Image;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Draws every canvas over the 3D view, back to front as the UI system laid it out: images (colour,
/// texture or sprite, fills, rounded corners, circles and rings, outlines, gradients, vector icons)
/// and texts.
/// </summary>
sealed class UiRenderer
{
    const int RlTriangles = 4;
    readonly Application app;
    readonly GpuResources gpu;
    readonly FontSet fonts;
    readonly Vector2[] poly = new Vector2[512];
    readonly int[] corners = new int[3 * 512];
    int frame;

    public UiRenderer(Application app, GpuResources gpu, FontSet fonts)
    {
        this.app = app; this.gpu = gpu; this.fonts = fonts;
    }

    public FontSet Fonts => fonts;

    public void Draw()
    {
        frame++;
        var order = app.Ui.DrawOrder;
        float scale = app.Ui.Scale;
        for (int i = 0; i < order.Count; i++)
        {
            var rt = order[i];
            if (rt.IsDestroyed || !rt.Owner.ActiveInHierarchy) continue;
            var cs = rt.Owner.Components;
            bool rotated = PushRotations(rt);
            for (int c = 0; c < cs.Count; c++)
            {
                if (cs[c] is Image img && img.IsDrawn) DrawImage(img, rt.ScreenRect, scale);
            }
            for (int c = 0; c < cs.Count; c++)
            {
                if (cs[c] is Text txt && txt.IsDrawn) DrawText(txt, rt.ScreenRect, scale);
            }
            if (rotated) Rlgl.PopMatrix();
        }
        var nav = app.Ui.Navigation;
        if (nav.Visible && nav.Focused != null && nav.Focused.ActiveInHierarchy) DrawFocus(nav.Focused, scale);
    }

    /// <summary>The keyboard and pad focus: a bright frame with a dark edge just outside the control, so it reads on any colour.</summary>
    void DrawFocus(SceneObject o, float scale)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        var img = o.GetComponent<Image>();
        var r = rt.ScreenRect;
        float gap = 4 * scale, w = MathF.Max(3f, 5 * scale), edge = MathF.Max(1f, 2 * scale);
        // A slow pulse draws the eye without flickering.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)app.Time.realtimeSinceStartupAsDouble * 5f);
        // White, unlike the game's yellow "chosen" outlines, so focus and choice never look alike.
        var bright = new RlColor((byte)(200 + 55 * pulse), (byte)(230 + 25 * pulse), (byte)255, (byte)255);
        var dark = new RlColor(10, 14, 24, 230);
        if (img != null && img.Circle)
        {
            var ctr = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
            float rad = MathF.Min(r.W, r.H) / 2 + gap;
            Raylib.DrawRing(ctr, rad + w, rad + w + edge, 0, 360, 64, dark);
            Raylib.DrawRing(ctr, rad, rad + w, 0, 360, 64, bright);
            Raylib.DrawRing(ctr, rad - edge, rad, 0, 360, 64, dark);
            return;
        }
        float radius = img != null ? MathF.Min(img.CornerRadius * scale, MathF.Min(r.W, r.H) / 2) : 0;
        Frame(new Rectangle(r.X - gap - w - edge, r.Y - gap - w - edge, r.W + 2 * (gap + w + edge), r.H + 2 * (gap + w + edge)), radius + gap + w + edge, edge, dark);
        Frame(new Rectangle(r.X - gap - w, r.Y - gap - w, r.W + 2 * (gap + w), r.H + 2 * (gap + w)), radius + gap + w, w, bright);
        Frame(new Rectangle(r.X - gap, r.Y - gap, r.W + 2 * gap, r.H + 2 * gap), radius + gap, edge, dark);
    }

    static void Frame(Rectangle rect, float radius, float width, RlColor c)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (radius > 0.5f && m > 1) Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(2 * radius / m, 0, 1), Segments(radius), width, c);
        else Raylib.DrawRectangleLinesEx(rect, width, c);
    }

    readonly RectTransform[] turned = new RectTransform[16];

    /// <summary>A rotated rectangle turns everything inside it too: applies the rotations of the element and its parents, outermost first.</summary>
    bool PushRotations(RectTransform rt)
    {
        int n = 0;
        for (var o = rt.Owner; o != null && n < turned.Length; o = o.Parent)
        {
            var r = o.GetComponent<RectTransform>();
            if (r != null && MathF.Abs(r.Rotation) > 0.01f) turned[n++] = r;
        }
        if (n == 0) return false;
        Rlgl.PushMatrix();
        for (int i = n - 1; i >= 0; i--)
        {
            var r = turned[i];
            Rlgl.Translatef(r.ScreenPivot.X, r.ScreenPivot.Y, 0);
            Rlgl.Rotatef(r.Rotation, 0, 0, 1);
            Rlgl.Translatef(-r.ScreenPivot.X, -r.ScreenPivot.Y, 0);
        }
        return true;
    }

    static EngineColor Mul(EngineColor a, EngineColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    void DrawText(Text t, UiRect r, float scale)
    {
        var c = Mul(t.Color, t.Tint);
        var chars = t.Chars;
        if (c.a <= 0.003f || chars.IsEmpty) return;
        fonts.Draw(chars, new Rectangle(r.X, r.Y, r.W, r.H), t.FontSize * scale, t.Bold, t.Alignment, t.Wrap, SceneRenderer.ToRl(c), t.Shadow);
    }

    void DrawImage(Image img, UiRect r, float scale)
    {
        if (r.W <= 0 || r.H <= 0) return;
        var top = Mul(img.Color, img.Tint);
        var bottom = img.GradientBottom.a > 0 ? Mul(img.GradientBottom, img.Tint) : top;
        if (!string.IsNullOrEmpty(img.Icon))
        {
            if (top.a > 0.003f) Icons.Draw(img.Icon, r, SceneRenderer.ToRl(top));
            return;
        }
        float fill = img.FillMethod == FillMethod.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f) return;

        Texture2D tex = gpu.White;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (img.Sprite != null)
        {
            var s = img.Sprite;
            tex = gpu.Texture(s.Texture, frame);
            u0 = s.X / s.Texture.Width; v0 = s.Y / s.Texture.Height;
            u1 = (s.X + s.Width) / s.Texture.Width; v1 = (s.Y + s.Height) / s.Texture.Height;
        }
        else if (img.Texture != null) tex = gpu.Texture(img.Texture, frame);

        if (top.a > 0.003f || bottom.a > 0.003f)
        {
            if (img.Circle && img.RingThickness > 0)
                DrawRing(r, img.RingThickness * scale, img.FillMethod == FillMethod.Radial360 ? fill : 1f, SceneRenderer.ToRl(top));
            else
            {
                int n = img.Circle ? CirclePoly(r) : RoundedPoly(r, img.CornerRadius * scale);
                if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && fill < 1f) ClipPoly(n, r, img.FillMethod, fill);
                if (img.FillMethod == FillMethod.Radial360 && fill < 1f) n = RadialPoly(r, img.Circle, fill);
                FillPoly(n, r, tex, u0, v0, u1, v1, SceneRenderer.ToRl(top), SceneRenderer.ToRl(bottom));
            }
        }

        if (img.OutlineWidth > 0 && img.Outline.a > 0)
        {
            var oc = SceneRenderer.ToRl(Mul(img.Outline, img.Tint));
            float w = img.OutlineWidth * scale;
            if (img.Circle)
            {
                var ctr = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
                float rad = MathF.Min(r.W, r.H) / 2;
                Raylib.DrawRing(ctr, MathF.Max(0, rad - w), rad, 0, 360, 64, oc);
            }
            else
            {
                var rect = new Rectangle(r.X, r.Y, r.W, r.H);
                float rad = MathF.Min(img.CornerRadius * scale, MathF.Min(r.W, r.H) / 2);
                if (rad > 0.5f) Raylib.DrawRectangleRoundedLinesEx(rect, 2 * rad / MathF.Min(r.W, r.H), Segments(rad), w, oc);
                else Raylib.DrawRectangleLinesEx(rect, w, oc);
            }
        }
    }

    static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f), 3, 16);

    int CirclePoly(UiRect r)
    {
        var c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        float rad = MathF.Min(r.W, r.H) / 2;
        int n = Math.Clamp((int)(rad * 0.8f), 24, 96);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            poly[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        return n;
    }

    int RoundedPoly(UiRect r, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(r.W, r.H) / 2);
        if (radius < 0.5f)
        {
            poly[0] = new(r.X, r.Y); poly[1] = new(r.X + r.W, r.Y); poly[2] = new(r.X + r.W, r.Y + r.H); poly[3] = new(r.X, r.Y + r.H);
            return 4;
        }
        int seg = Segments(radius), n = 0;
        // Corners clockwise on screen from the top-left: centre of each corner's arc and its start angle.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + radius, r.Y + radius), new(r.X + r.W - radius, r.Y + radius),
            new(r.X + r.W - radius, r.Y + r.H - radius), new(r.X + radius, r.Y + r.H - radius),
        };
        for (int k = 0; k < 4; k++)
        {
            float start = MathF.PI + k * MathF.PI / 2;
            for (int s = 0; s <= seg; s++)
            {
                float a = start + s * (MathF.PI / 2) / seg;
                poly[n++] = centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    /// <summary>Cuts a shape down to the filled share: horizontal fills grow from the left, vertical from the bottom.</summary>
    void ClipPoly(int n, UiRect r, FillMethod m, float fill)
    {
        if (m == FillMethod.Horizontal)
        {
            float x = r.X + r.W * fill;
            for (int i = 0; i < n; i++) if (poly[i].X > x) poly[i].X = x;
        }
        else
        {
            float y = r.Y + r.H * (1 - fill);
            for (int i = 0; i < n; i++) if (poly[i].Y < y) poly[i].Y = y;
        }
    }

    /// <summary>A pie of the shape, clockwise from the top, as radial countdowns fill.</summary>
    int RadialPoly(UiRect r, bool circle, float fill)
    {
        var c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        float hw = r.W / 2, hh = r.H / 2, rad = MathF.Min(hw, hh);
        int steps = Math.Max(2, (int)(72 * fill));
        int n = 0;
        poly[n++] = c;
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + fill * MathF.Tau * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = circle ? rad : MathF.Min(MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            poly[n++] = c + d * t;
        }
        return n;
    }

    /// <summary>
    /// Fills a convex polygon, with texture coordinates from the position and the colour shaded top to
    /// bottom, in the triangles of <see cref="SplitPolygon"/>.
    /// </summary>
    void FillPoly(int n, UiRect r, Texture2D tex, float u0, float v0, float u1, float v1, RlColor top, RlColor bottom)
    {
        if (n < 3) return;
        // Begin first: a change of primitive starts a new batch entry on the default texture, which
        // would drop a texture set before it.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(tex.Id);
        int count = SplitPolygon(n, corners);
        for (int i = 0; i < count; i++) Vertex(poly[corners[i]], r, u0, v0, u1, v1, top, bottom);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Triangles (three outline indices each, written to <paramref name="corners"/>; the count of
    /// indices is returned) filling a convex polygon of <paramref name="n"/> outline points: one big
    /// triangle across the shape, then the part beyond each of its sides halved again and again along the
    /// outline, rather than a fan from the centre. The software rasteriser shades every 4 x 4 block a
    /// triangle's edge passes through once per triangle, and a fan's spokes all cross the blocks at its
    /// centre; the outline, and so every covered pixel, is the same either way. Each triangle runs
    /// against the outline's order, as the fan's did, so they face the same way.
    /// </summary>
    internal static int SplitPolygon(int n, Span<int> corners)
    {
        if (n < 3) return 0;
        int count = 0, a = 0, b = n / 3, c = 2 * n / 3;
        Add(corners, ref count, a, b, c, n);
        Halve(corners, ref count, a, b, n); Halve(corners, ref count, b, c, n); Halve(corners, ref count, c, n, n);
        return count;
    }

    /// <summary>Fills the part between outline points <paramref name="i"/> and <paramref name="j"/> (n wraps to 0) and the chord joining them.</summary>
    static void Halve(Span<int> corners, ref int count, int i, int j, int n)
    {
        if (j - i < 2) return;
        int m = (i + j) / 2;
        Add(corners, ref count, i, m, j, n);
        Halve(corners, ref count, i, m, n); Halve(corners, ref count, m, j, n);
    }

    static void Add(Span<int> corners, ref int count, int i, int j, int k, int n)
    {
        corners[count++] = i; corners[count++] = k == n ? 0 : k; corners[count++] = j;
    }

    static void Vertex(Vector2 p, UiRect r, float u0, float v0, float u1, float v1, RlColor top, RlColor bottom)
    {
        float fx = (p.X - r.X) / r.W, fy = (p.Y - r.Y) / r.H;
        Rlgl.Color4ub(Lerp(top.R, bottom.R, fy), Lerp(top.G, bottom.G, fy), Lerp(top.B, bottom.B, fy), Lerp(top.A, bottom.A, fy));
        Rlgl.TexCoord2f(u0 + (u1 - u0) * fx, v0 + (v1 - v0) * fy);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp((int)(a + (b - a) * t + 0.5f), 0, 255);

    static void DrawRing(UiRect r, float thickness, float fill, RlColor color)
    {
        var c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        float rad = MathF.Min(r.W, r.H) / 2;
        // Raylib measures angles clockwise on screen from the right; the ring starts at the top.
        Raylib.DrawRing(c, MathF.Max(0, rad - thickness), rad, -90, -90 + 360 * fill, Math.Max(8, (int)(72 * fill)), color);
    }
}
