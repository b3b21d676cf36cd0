using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>Something drawn by the UI: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches the pointer (false lets it through to what is below).</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool Enabled { get; set; } = true;
    /// <summary>The colour a button or toggle on the same object tints it with this frame.</summary>
    public Color Tint { get; internal set; } = Color.White;
    public RectTransform? RectTransform => Owner.GetComponent<RectTransform>();
    public bool IsDrawn => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;
}
