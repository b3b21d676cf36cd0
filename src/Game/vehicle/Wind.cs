using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Hands this object's horizontal facing to the materials whose shaders sway with the wind. Materials
/// are only touched on frames in which the wind object has turned.
/// </summary>
public sealed class Wind : Behaviour
{
    public Material?[]? animatedMaterials;
    /// <summary>All zero, so the first frame always counts as turned.</summary>
    public Quaternion prevRotation = new(0, 0, 0, 0);
    public int windDirectionPropertyID;
    public float Factor = 1f;

    // Rotations this close (four-component dot product) count as unchanged.
    const float SameRotation = 0.999999f;

    protected override void Awake()
    {
        windDirectionPropertyID = Material.PropertyToID("_WindDirection");
    }

    protected override void Update()
    {
        var rotation = Transform.Rotation;
        if (Quaternion.Dot(rotation, prevRotation) > SameRotation || animatedMaterials == null) return;
        prevRotation = rotation;
        var f = Transform.Forward;
        var direction = new Vector4(f.X * Factor, 0f, f.Z * Factor, 0f);
        for (int i = 0; i < animatedMaterials.Length; i++)
        {
            var m = animatedMaterials[i];
            if (m == null) return;
            m.SetVector(windDirectionPropertyID, direction);
        }
    }
}
