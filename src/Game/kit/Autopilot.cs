using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Kit;

/// <summary>
/// Drives a vehicle to a target pose through its inputs only (throttle, brake, steering, direction),
/// forwards or in reverse, slowing as it arrives. The body is never moved directly: where the vehicle
/// ends up is where the physics took it. <see cref="Done"/> turns true when it has stopped there.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public DrivableVehicle? Vehicle;
    public Vector3 TargetPosition;
    /// <summary>The way the vehicle's nose should point on arrival (flat).</summary>
    public Vector3 TargetForward = Vector3.UnitZ;
    /// <summary>Drive backwards to the target.</summary>
    public bool Reverse;
    /// <summary>Metres per second on the way.</summary>
    public float CruiseSpeed = 3f;
    /// <summary>Metres from the target at which it counts as arrived.</summary>
    public float ArriveDistance = 0.5f;
    /// <summary>Deceleration planned for the approach, metres per second squared.</summary>
    public float PlannedBraking = 1.2f;
    public bool Done;
    /// <summary>Seconds pushing at full throttle without moving before the autopilot backs off and tries again.</summary>
    public float StuckSeconds = 1.0f;
    /// <summary>Seconds it backs off for, wheels turned the other way.</summary>
    public float BackOffSeconds = 1.6f;

    float stuckFor, backingOff, backOffSteer;

    protected override void Awake() { Vehicle ??= GetComponent<DrivableVehicle>(); }

    /// <summary>Sets a new goal and starts driving to it.</summary>
    public void DriveTo(Vector3 position, Vector3 forward, bool reverse)
    {
        TargetPosition = position;
        TargetForward = forward;
        Reverse = reverse;
        Done = false;
    }

    protected override void FixedUpdate()
    {
        var v = Vehicle;
        if (v == null || v.Body == null) return;
        var pos = v.Body.Position;
        var rot = v.Body.Rotation;
        var to = TargetPosition - pos; to.Y = 0;
        float dist = to.Length();
        float speed = v.ForwardSpeed;
        v.Reverse = Reverse;
        v.HandbrakeInput = 0;

        if (Done || dist < ArriveDistance)
        {
            v.ThrottleInput = 0;
            v.BrakeInput = 1;
            if (MathF.Abs(speed) < 0.05f) Done = true;
            return;
        }

        if (backingOff > 0)
        {
            // Backing off from what stopped it, wheels turned against the way it was steering.
            backingOff -= Time.fixedDeltaTime;
            v.Reverse = !Reverse;
            v.SteerInput = backOffSteer;
            v.BrakeInput = 0;
            v.ThrottleInput = MathF.Abs(speed) < 1.2f ? 0.6f : 0f;
            if (backingOff <= 0) { v.Reverse = Reverse; v.ThrottleInput = 0; v.BrakeInput = 1; }
            return;
        }
        // Pressing hard and going nowhere: something is in the way.
        stuckFor = v.ThrottleInput > 0.5f && MathF.Abs(speed) < 0.1f && v.Gear != 0 ? stuckFor + Time.fixedDeltaTime : 0f;
        if (stuckFor > StuckSeconds)
        {
            stuckFor = 0;
            backingOff = BackOffSeconds;
            backOffSteer = -MathF.Sign(v.SteerInput == 0 ? 1f : v.SteerInput);
            return;
        }

        // Aim at a point short of the target along its heading, so the vehicle arrives lined up.
        var tf = new Vector3(TargetForward.X, 0, TargetForward.Z);
        tf = tf.LengthSquared() > 1e-6f ? Vector3.Normalize(tf) : Vector3.UnitZ;
        var aim = TargetPosition - tf * MathF.Min(dist * 0.5f, 6f) * (Reverse ? -1f : 1f);
        if (dist < 2f) aim = TargetPosition;
        var local = Vector3.Transform(aim - pos, Quaternion.Inverse(rot));
        float heading = Reverse ? MathF.Atan2(local.X, -local.Z) : MathF.Atan2(local.X, local.Z);
        float maxLock = MathF.Max(1f, v.MaxSteerAngle) * MathX.Deg2Rad;
        float steer = Math.Clamp(heading / maxLock * 1.5f, -1f, 1f);
        // Backing up, the wheels turn the same way as the tail should go: the heading above is already
        // measured from the tail, so the sign carries over unchanged.
        v.SteerInput = steer;

        float want = MathF.Min(CruiseSpeed, MathF.Sqrt(2f * PlannedBraking * MathF.Max(0f, dist - ArriveDistance)) + 0.3f);
        float along = Reverse ? -speed : speed;
        if (along < -0.3f)
        {
            // Rolling the wrong way: stop first, the gearbox changes direction at a standstill.
            v.ThrottleInput = 0; v.BrakeInput = 1;
            return;
        }
        float err = want - along;
        v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.6f, 0.08f, 1f) : 0f;
        v.BrakeInput = err < -0.3f ? Math.Clamp(-err * 0.4f, 0f, 1f) : 0f;
    }
}
