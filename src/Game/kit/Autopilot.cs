using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Kit;

/// <summary>
/// Drives a vehicle to a target pose through its inputs only (throttle, brake, steering, direction),
/// forwards or in reverse, slowing as it arrives. The body is never moved directly: where the vehicle
/// ends up is where the physics took it. <see cref="Done"/> turns true when it has stopped there.
/// A vehicle towing a trailer on a hinge backs the trailer rather than itself: the trailer's axle is
/// steered onto the target's line by choosing a hitch angle, and the tractor's steering holds that
/// angle (feedback on the measured hitch angle); a hitch that folds too far is straightened by pulling
/// forward a little before backing on.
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

    /// <summary>The trailer's hinge on this vehicle's body, found by itself when left empty.</summary>
    public HingeJoint? Hitch;
    /// <summary>Metres ahead of the trailer's axle that its path is aimed, backing up.</summary>
    public float TrailerLookAhead = 8f;
    /// <summary>Largest hitch angle asked for while backing, degrees; past <see cref="FoldedAngle"/> it pulls forward to straighten.</summary>
    public float MaxHitchCommand = 35f;
    public float FoldedAngle = 55f;
    /// <summary>How hard the steering corrects a hitch-angle error, per metre travelled.</summary>
    public float HitchGain = 1.2f;

    /// <summary>
    /// Backing a trailer, how far (metres) its axle may end off the target's line, and by how many degrees
    /// its heading; worse near the end, the rig pulls forward along the line <see cref="ShuntMetres"/> and
    /// backs again, at most <see cref="MaxShunts"/> times.
    /// </summary>
    public float LineTolerance = 0.2f, HeadingTolerance = 2.5f;
    public float ShuntMetres = 9f;
    /// <summary>Metres short of its goal at which a backed trailer's axle counts as there.</summary>
    public float TrailerArrive = 0.25f;
    public int MaxShunts = 5;
    /// <summary>Times the rig has pulled forward to try the line again.</summary>
    public int Shunts { get; private set; }

    /// <summary>The hitch angle asked for in the latest step, degrees (positive: trailer nose right of the tractor's).</summary>
    public float HitchCommand { get; private set; }

    Rigidbody? trailerBody;
    float trailerBase, tractorBase = 3.5f;
    Vector3 kingpinLocal;
    bool straightening, shunting;

    protected override void Awake() { Vehicle ??= GetComponent<DrivableVehicle>(); }

    /// <summary>Finds the trailer hung on the vehicle's body and measures its geometry once.</summary>
    void FindTrailer(DrivableVehicle v)
    {
        if (Hitch == null)
        {
            var joints = World.Components<HingeJoint>();
            for (int i = 0; i < joints.Count; i++)
                if (!joints[i].IsDestroyed && joints[i].ConnectedBody == v.Body) { Hitch = joints[i]; break; }
        }
        if (Hitch == null || trailerBody != null) return;
        trailerBody = Hitch.GetComponent<Rigidbody>();
        if (trailerBody == null) return;
        var wheels = new List<WheelCollider>();
        Hitch.Owner.GetComponentsInChildren(wheels);
        var t = Hitch.Transform;
        float z = 0;
        for (int i = 0; i < wheels.Count; i++) z += t.InverseTransformPoint(wheels[i].Transform.Position).Z;
        var pin = Hitch.Anchor;
        trailerBase = wheels.Count > 0 ? MathF.Max(1f, pin.Z - z / wheels.Count) : 6f;
        kingpinLocal = Transform.InverseTransformPoint(t.TransformPoint(pin));
        if (v.Wheels.Length >= 4 && v.Wheels[0] != null && v.Wheels[2] != null)
            tractorBase = MathF.Max(1f, Transform.InverseTransformPoint(v.Wheels[0]!.Transform.Position).Z - Transform.InverseTransformPoint(v.Wheels[2]!.Transform.Position).Z);
    }

    /// <summary>Sets a new goal and starts driving to it.</summary>
    public void DriveTo(Vector3 position, Vector3 forward, bool reverse)
    {
        TargetPosition = position;
        TargetForward = forward;
        Reverse = reverse;
        Done = false;
        shunting = false;
        Shunts = 0;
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
        FindTrailer(v);
        if (Reverse && trailerBody != null && Hitch != null && Hitch.IsJoined) { BackTrailer(v); return; }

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

    /// <summary>
    /// Backing a trailer to the target. The target is where this vehicle should stop, with its trailer
    /// straight behind it; the trailer's axle is steered onto the line through its own goal. Angles
    /// below: hitch γ positive when the trailer's nose is right of the tractor's; reversing at speed u,
    /// the hitch moves as dγ/dt = u (sin γ / trailer base + tan δ / tractor base), δ the front wheels'
    /// angle (positive right), so δ is chosen to make dγ/dt = u × gain × (wanted γ − γ).
    /// </summary>
    void BackTrailer(DrivableVehicle v)
    {
        var tb = trailerBody!;
        float speed = v.ForwardSpeed;
        float gamma = Hitch!.AngleFromStraight * MathX.Deg2Rad;
        var tf = new Vector3(TargetForward.X, 0, TargetForward.Z);
        tf = tf.LengthSquared() > 1e-6f ? Vector3.Normalize(tf) : Vector3.UnitZ;
        var right = new Vector3(tf.Z, 0, -tf.X);
        // Where the trailer's axle stands when this vehicle stops on the target with the trailer straight.
        var goal = TargetPosition + tf * (kingpinLocal.Z - trailerBase);
        var trot = tb.Rotation;
        var axle = tb.Position + Vector3.Transform(new Vector3(0, 0, Hitch.Anchor.Z - trailerBase), trot);
        var rel = axle - goal; rel.Y = 0;
        float toGo = Vector3.Dot(rel, tf);
        float maxLock = MathF.Max(1f, v.MaxSteerAngle) * MathX.Deg2Rad;
        // A rig's spot fits it with little to spare at the ends: it backs to the goal, not just near it.
        float arrive = MathF.Min(ArriveDistance, TrailerArrive);

        // Near the end and off the line (or askew): pull forward along the line and back it again.
        float off = Vector3.Dot(rel, right);
        var trailerAhead = Vector3.Transform(Vector3.UnitZ, trot); trailerAhead.Y = 0;
        float askew = MathF.Abs(MathF.Atan2(Vector3.Dot(trailerAhead, right), Vector3.Dot(trailerAhead, tf))) * MathX.Rad2Deg;
        // The tractor must end straight too: its nose is judged as well as the trailer's tail.
        askew = MathF.Max(askew, Askew(v.Body!.Rotation, tf, right));
        // Pushing and going nowhere (the trailer against something, or the hitch at its stop): pull out too.
        stuckFor = !shunting && v.ThrottleInput > 0.3f && MathF.Abs(speed) < 0.05f ? stuckFor + Time.fixedDeltaTime : 0f;
        bool stuck = stuckFor > StuckSeconds;
        if (!Done && !shunting && Shunts < MaxShunts && (stuck || (toGo < arrive + 1.5f && (MathF.Abs(off) > LineTolerance || askew > HeadingTolerance))))
        {
            shunting = true;
            stuckFor = 0;
            Shunts++;
        }
        if (shunting) { Shunt(v, toGo, gamma, maxLock, tf, right); return; }

        if (Done || toGo < arrive)
        {
            v.ThrottleInput = 0; v.BrakeInput = 1;
            if (MathF.Abs(speed) < 0.05f) Done = true;
            return;
        }

        float folded = FoldedAngle * MathX.Deg2Rad;
        if (MathF.Abs(gamma) > folded) straightening = true;
        if (straightening)
        {
            // Pulling forward straightens a folded hitch by itself; steering into the fold speeds it.
            if (MathF.Abs(gamma) < 6f * MathX.Deg2Rad) straightening = false;
            else
            {
                v.Reverse = false;
                if (speed < -0.3f) { v.ThrottleInput = 0; v.BrakeInput = 1; return; }
                v.SteerInput = Math.Clamp(gamma / maxLock * 1.5f, -1f, 1f);
                float e = 0.8f - speed;
                v.ThrottleInput = e > 0 ? Math.Clamp(e * 0.6f, 0.08f, 1f) : 0f;
                v.BrakeInput = e < -0.3f ? 0.5f : 0f;
                return;
            }
        }

        // Aim the trailer's tail at a point on the target's line a look-ahead further along its way.
        var aim = goal + tf * MathF.Max(toGo - TrailerLookAhead, -TrailerLookAhead);
        var local = Vector3.Transform(aim - axle, Quaternion.Inverse(trot));
        float alpha = MathF.Atan2(local.X, -local.Z);
        float ld = MathF.Max(2f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        // The trailer's own turn (pure pursuit) for that aim, and the hitch angle that makes it.
        float want = -MathF.Asin(Math.Clamp(2f * trailerBase * MathF.Sin(alpha) / ld, -0.95f, 0.95f));
        float cap = MaxHitchCommand * MathX.Deg2Rad;
        want = Math.Clamp(want, -cap, cap);
        HitchCommand = want * MathX.Rad2Deg;
        float tanDelta = tractorBase * (HitchGain * (want - gamma) - MathF.Sin(gamma) / trailerBase);
        float delta = MathF.Atan(tanDelta);
        v.SteerInput = Math.Clamp(delta / maxLock, -1f, 1f);

        float cruise = MathF.Min(CruiseSpeed, 1.6f);
        float wantSpeed = MathF.Min(cruise, MathF.Sqrt(2f * PlannedBraking * MathF.Max(0f, toGo - arrive)) + 0.25f);
        float along = -speed;
        if (along < -0.3f) { v.ThrottleInput = 0; v.BrakeInput = 1; return; }
        float err = wantSpeed - along;
        v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.6f, 0.08f, 1f) : 0f;
        v.BrakeInput = err < -0.3f ? Math.Clamp(-err * 0.4f, 0f, 1f) : 0f;
    }

    /// <summary>Degrees between a body's heading and the line <paramref name="tf"/>.</summary>
    static float Askew(Quaternion rotation, Vector3 tf, Vector3 right)
    {
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Abs(MathF.Atan2(Vector3.Dot(ahead, right), Vector3.Dot(ahead, tf))) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Pulling forward out of a near miss: the tractor is steered onto the target's line a few metres
    /// ahead, so the trailer comes straight onto it behind, until the trailer's axle is
    /// <see cref="ShuntMetres"/> back up the line and the hitch nearly straight; then it backs again.
    /// </summary>
    void Shunt(DrivableVehicle v, float toGo, float gamma, float maxLock, Vector3 tf, Vector3 right)
    {
        float speed = v.ForwardSpeed;
        var pos = v.Body!.Position;
        float off = Vector3.Dot(pos - TargetPosition, right);
        bool lined = MathF.Abs(gamma) < 1.5f * MathX.Deg2Rad && Askew(v.Body.Rotation, tf, right) < 1.5f && MathF.Abs(off) < 0.15f;
        if (toGo > ShuntMetres && (lined || toGo > ShuntMetres * 1.5f))
        {
            v.ThrottleInput = 0; v.BrakeInput = 1;
            if (MathF.Abs(speed) < 0.05f) shunting = false;
            return;
        }
        v.Reverse = false;
        if (speed < -0.3f) { v.ThrottleInput = 0; v.BrakeInput = 1; return; }
        float along = Vector3.Dot(pos - TargetPosition, tf);
        var aim = TargetPosition + tf * (along + 7f);
        var local = Vector3.Transform(aim - pos, Quaternion.Inverse(v.Body.Rotation));
        float heading = MathF.Atan2(local.X, local.Z);
        v.SteerInput = Math.Clamp(heading / maxLock * 1.5f, -1f, 1f);
        float e = 1.2f - speed;
        v.ThrottleInput = e > 0 ? Math.Clamp(e * 0.6f, 0.08f, 1f) : 0f;
        v.BrakeInput = e < -0.3f ? 0.5f : 0f;
    }
}
