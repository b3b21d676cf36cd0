using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light. The scene's first directional light is the sun and casts the shadows.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
    public bool Enabled { get; set; } = true;
    public bool IsLit => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;
}
