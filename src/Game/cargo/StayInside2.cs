using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Cargo;

/// <summary>
/// A minimap marker: it follows its parent across the ground and, when the parent is off the map, sits
/// on the edge of the minimap's square nearest to it, so the destination is always pointed at.
/// </summary>
public sealed class StayInside2 : Behaviour
{
    /// <summary>The minimap camera's position holder; the square is centred under it.</summary>
    public Transform? MinimapCam;
    /// <summary>Half the side of the ground square the minimap shows, in metres.</summary>
    public float MinimapSize;
    /// <summary>Scratch position; only meaningful within one frame.</summary>
    public Vector3 TempV3;

    protected override void Update()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var p = parent.Position;
        TempV3 = new Vector3(p.X, Transform.Position.Y, p.Z);
        Transform.Position = TempV3;
    }

    // Late, so that the clamp sees the camera where this frame left it.
    protected override void LateUpdate()
    {
        if (MinimapCam == null || MinimapCam.Owner.IsDestroyed) return;
        var cam = MinimapCam.Position;
        TempV3 = Transform.Position;
        TempV3.X = Math.Clamp(TempV3.X, cam.X - MinimapSize, cam.X + MinimapSize);
        TempV3.Z = Math.Clamp(TempV3.Z, cam.Z - MinimapSize, cam.Z + MinimapSize);
        Transform.Position = TempV3;
    }
}
