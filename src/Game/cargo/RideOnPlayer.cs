using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Cargo;

/// <summary>
/// Keeps its object on the player's vehicle, which is created after the scene is built, at a pose in
/// the vehicle's own frame. A plain object (a minimap marker) is parented to the vehicle; an object with
/// a body of its own (the cargo area's trigger) is moved kinematically at every physics step, so that
/// the vehicle's body stays exactly as its template made it.
/// </summary>
public sealed class RideOnPlayer : Behaviour
{
    /// <summary>Pose on the vehicle, in the vehicle's own frame (metres).</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;

    Rigidbody? body;
    SceneObject? player;
    bool placed;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        Follow();
    }

    protected override void FixedUpdate() { if (body != null) Follow(); }

    protected override void Update() { if (body == null && (player == null || player.IsDestroyed)) Follow(); }

    void Follow()
    {
        if (player == null || player.IsDestroyed || !player.ActiveInHierarchy) player = FindWithTag(CargoTags.Player);
        if (player == null) return;
        var t = player.Transform;
        if (body != null)
        {
            // The first pose is taken at once, so that the volume never starts away from the bed.
            if (!placed) { Transform.SetPositionAndRotation(t.TransformPoint(LocalPosition), t.Rotation * LocalRotation); placed = true; }
            // A body that has been still for a while sleeps and would ignore the move.
            body.WakeUp();
            body.MovePosition(t.TransformPoint(LocalPosition));
            body.MoveRotation(t.Rotation * LocalRotation);
            return;
        }
        if (Transform.Parent != t)
        {
            Transform.SetParent(t, keepWorld: false);
            Transform.LocalPosition = LocalPosition;
            Transform.LocalRotation = LocalRotation;
        }
    }
}
