using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// A semi-trailer's brakes, worked from the tractor's as an air line would: each trailer wheel gets
/// the share of the tractor's rear-wheel brake torque that its load calls for, the parking hold
/// included, so a rig at rest holds with its trailer and a braking tractor is not shoved by it.
/// </summary>
public sealed class TrailerBrakes : Behaviour
{
    public DrivableVehicle? tractor;
    public WheelCollider?[] wheels = System.Array.Empty<WheelCollider?>();
    /// <summary>Trailer brake torque per newton-metre on one of the tractor's rear wheels.</summary>
    public float share = 0.6f;

    protected override void FixedUpdate()
    {
        if (tractor == null || tractor.IsDestroyed || tractor.Wheels.Length < 4) return;
        var rear = tractor.Wheels[2];
        float brake = rear != null ? rear.BrakeTorque * share : 0f;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] != null) wheels[i]!.BrakeTorque = brake;
    }
}
