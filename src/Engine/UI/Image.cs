using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured or textured rectangle, optionally filled part way (gauges, countdown rings).</summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Share drawn, 0..1, for fill methods other than None.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius in reference pixels (rounded panels and buttons).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Draws as a circle (or ring, with <see cref="RingThickness"/>) inscribed in the rectangle.</summary>
    public bool Circle { get; set; }
    public float RingThickness { get; set; }
    /// <summary>Outline colour and width in reference pixels; width 0 for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>Vertical gradient: the colour at the bottom (alpha 0: flat colour).</summary>
    public Color GradientBottom { get; set; } = Color.Clear;
    /// <summary>A simple drawn icon instead of a texture: "play", "pause", "left", "right", "up", "down", "lock", "coin", "gear", "star", "camera", "horn", "light", "fuel", "check", "close", "back".</summary>
    public string? Icon { get; set; }
}
