using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Keeps its object at the bottom of a physics wheel (where the tyre meets the road), so marks laid from
/// it lie on the ground whatever the suspension does. Put it before the skid marks on the same object.
/// </summary>
public sealed class WheelContactPoint : Behaviour
{
    public WheelCollider? wheel;

    protected override void Update()
    {
        if (wheel == null) return;
        if (wheel.GetGroundHit(out var hit)) { Transform.Position = hit.Point; return; }
        wheel.GetWorldPose(out var centre, out _);
        var up = wheel.AttachedRigidbody?.Transform.Up ?? wheel.Transform.Up;
        Transform.Position = centre - up * wheel.Radius;
    }
}
