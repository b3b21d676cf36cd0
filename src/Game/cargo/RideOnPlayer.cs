using System.Numerics;
using Curbside.Engine.Core;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// Puts its object on the player's vehicle once the vehicle exists (it is created after the scene is
/// built), at a pose in the vehicle's own frame: the minimap's marker for the vehicle rides this way.
/// </summary>
public sealed class RideOnPlayer : Behaviour
{
    /// <summary>Pose on the vehicle, in the vehicle's own frame (metres).</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;

    // Not in Awake: that runs while the level group is being shown, and moving out of the group then
    // would make the group skip a sibling.
    protected override void Start() => Attach();

    protected override void Update()
    {
        var parent = Transform.Parent;
        if (parent == null || parent.Owner.IsDestroyed || parent.Owner.Tag != Tags.Player) Attach();
    }

    void Attach()
    {
        var player = FindWithTag(Tags.Player);
        if (player == null) return;
        Transform.SetParent(player.Transform, keepWorld: false);
        Transform.LocalPosition = LocalPosition;
        Transform.LocalRotation = LocalRotation;
    }
}
