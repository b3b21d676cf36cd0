using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public class MeshRenderer : Component
{
    Material? own;
    Material shared = new();

    public Mesh? Mesh { get; set; }
    public bool Enabled { get; set; } = true;
    public bool CastShadows { get; set; } = true;

    /// <summary>The material as set on the object; shared with every renderer given the same one.</summary>
    public Material SharedMaterial { get => shared; set { shared = value; own = null; } }

    /// <summary>This renderer's own copy of its material, made on first use so changes touch no other object.</summary>
    public Material Material
    {
        get => own ??= shared.Clone(shared.Name + " (Instance)");
        set { shared = value; own = value; }
    }

    /// <summary>The material drawn: the own copy if one was made, otherwise the shared one.</summary>
    public Material DrawnMaterial => own ?? shared;
    public bool IsVisible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy && Mesh != null;
}
