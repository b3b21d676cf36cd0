using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent: anchors (0..1 of the parent, top-left origin), a pivot
/// (0..1 of itself), the pivot's offset from the anchor point and its size, in reference pixels. With
/// anchors apart on an axis the size on that axis is the anchored span plus <see cref="Size"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>The rectangle in canvas units, as of the latest layout pass.</summary>
    public UiRect Rect { get; internal set; }
    /// <summary>The rectangle in window pixels, as of the latest layout pass.</summary>
    public UiRect ScreenRect { get; internal set; }
    /// <summary>Pivot in window pixels, as of the latest layout pass.</summary>
    public Vector2 ScreenPivot { get; internal set; }
    internal int layoutFrame = -1;

    internal UiRect Compute(UiRect parent)
    {
        float ax0 = parent.X + parent.W * AnchorMin.X, ax1 = parent.X + parent.W * AnchorMax.X;
        float ay0 = parent.Y + parent.H * AnchorMin.Y, ay1 = parent.Y + parent.H * AnchorMax.Y;
        float w = (ax1 - ax0) + Size.X, h = (ay1 - ay0) + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The four corners in window pixels (top-left, top-right, bottom-right, bottom-left), rotation included.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = ScreenRect; var p = ScreenPivot;
        float a = Rotation * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 rot(Vector2 q) { var d = q - p; return p + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c); }
        corners[0] = rot(new(r.X, r.Y)); corners[1] = rot(new(r.X + r.W, r.Y));
        corners[2] = rot(new(r.X + r.W, r.Y + r.H)); corners[3] = rot(new(r.X, r.Y + r.H));
    }

    // Layout shorthands for scene builders.
    public RectTransform Stretch(float inset = 0) { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f); Position = Vector2.Zero; Size = new(-2 * inset, -2 * inset); return this; }
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) { AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot ?? anchor; Position = position; Size = size; return this; }
}
