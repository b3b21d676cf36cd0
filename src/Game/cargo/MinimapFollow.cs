using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// Holds the minimap camera straight above the player's vehicle (or leaves that to the glider it hangs
/// from), north up, and keeps the minimap's own
/// layer (its markers) out of every other camera's view.
/// </summary>
public sealed class MinimapFollow : Behaviour
{
    /// <summary>Height of the camera above the ground, in metres.</summary>
    public float Height = 80f;
    /// <summary>The layer only the minimap draws.</summary>
    public int MarkerLayer = 8;
    /// <summary>Hold the camera over the vehicle itself; off when a glider it hangs from does the following.</summary>
    public bool FollowVehicle = true;

    Camera? own;

    protected override void Awake()
    {
        own = GetComponent<Camera>();
        Transform.Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }

    protected override void Start() => HideMarkersFromOtherCameras();

    protected override void LateUpdate()
    {
        if (FollowVehicle)
        {
            var player = FindWithTag(Tags.Player);
            if (player == null) return;
            var p = player.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        }
        // The follow camera may be created after this one started (it is made with the vehicle).
        if ((Time.frameCount & 31) == 0) HideMarkersFromOtherCameras();
    }

    void HideMarkersFromOtherCameras()
    {
        var cams = World.Components<Camera>();
        int bit = 1 << MarkerLayer;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i] != own) cams[i].CullingMask &= ~bit;
        if (own != null) own.CullingMask |= bit;
    }
}
