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
        sideStep = SideStep.Unplanned;
    }

    /// <summary>
    /// Backing sideways onto a line parallel to the one it stands on (a kerb slot): the S of two arcs at
    /// full lock, the first turning the tail towards the line, the second straightening onto it.
    /// </summary>
    enum SideStep { Unplanned, None, Straight, Into, Counter, Done }
    SideStep sideStep;
    /// <summary>The rear axle's turning radius at full lock as driven (the tyres give a little), and where it was measured from.</summary>
    float lockRadius, lastPsi;
    Vector3 lastAxle;
    /// <summary>Metres sideways, at the start of a leg backing along the goal's own heading, from which it is backed in an S.</summary>
    public float SideStepFrom = 1.2f;
    /// <summary>Metres short of the goal the S is planned to end, for the wheels' slip and their swing from straight to lock.</summary>
    public float SideStepMargin = 1f;
    /// <summary>How much wider than the full lock's the second arc is planned, so its wheels have some lock left to correct with.</summary>
    public float CounterRoom = 1.3f;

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
        // measured from the tail, so the sign carries over unchanged. Backing, the rear axle leads: it is
        // steered by the arc through its own aim (the centre's, as far again beyond as the axle is behind
        // the centre), pure pursuit from the axle.
        if (Reverse && RearAxle(v, out var axle, out float wheelbase))
        {
            if (BackSideways(v, axle, wheelbase, pos, tf, maxLock, ref steer)) goto Steered;
            float behind = Vector3.Distance(new Vector3(pos.X, 0, pos.Z), new Vector3(axle.X, 0, axle.Z));
            var axleAim = aim - tf * behind;
            var fromAxle = Vector3.Transform(axleAim - axle, Quaternion.Inverse(rot));
            // Nearly on the line already (the last shuffle of a kerb slot), a long vehicle looks at least a
            // wheelbase ahead: a shorter look turns a few centimetres off into a swing across the slot.
            float reach = MathF.Max(dist < 2f && Shuffling(axle, pos, rot, tf) ? MathF.Max(2f, wheelbase) : 2f, MathF.Sqrt(fromAxle.X * fromAxle.X + fromAxle.Z * fromAxle.Z));
            float alpha = MathF.Atan2(fromAxle.X, -fromAxle.Z);
            float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / reach);
            steer = Math.Clamp(delta / maxLock, -1f, 1f);
        }
    Steered:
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
    /// The S into a kerb slot, while it lasts: true with <paramref name="steer"/> set. Planned once a leg,
    /// when the leg backs along the heading the vehicle already has, from a line beside the goal's. With
    /// R the rear axle's turning radius at full lock, the second arc from a heading ψ off the line moves
    /// the axle R(1 − cos ψ) sideways, so the first arc ends when that much is left (less what the wheels
    /// cover while they swing from lock to lock); the first starts when the two arcs' length along the line
    /// is what is left to the goal. After the S the usual pursuit takes the last metres.
    /// </summary>
    bool BackSideways(DrivableVehicle v, Vector3 axle, float wheelbase, Vector3 pos, Vector3 tf, float maxLock, ref float steer)
    {
        var (psi, e, s) = OffLine(axle, pos, v.Body!.Rotation, tf);
        float track = v.Wheels[2] != null && v.Wheels[3] != null ? Vector3.Distance(v.Wheels[2]!.Transform.Position, v.Wheels[3]!.Transform.Position) : 0f;
        if (sideStep == SideStep.Unplanned)
        {
            lockRadius = wheelbase / MathF.Tan(maxLock) + track / 2;
            // Only with room for both arcs before the goal; a shorter run is left to the pursuit.
            float room = 2 * lockRadius * MathF.Sin(MathF.Acos(Math.Clamp(1f - MathF.Abs(e) / (2 * lockRadius), -1f, 1f)));
            sideStep = MathF.Abs(psi) < 12f * MathX.Deg2Rad && MathF.Abs(e) > SideStepFrom && MathF.Abs(e) < 2 * lockRadius && s > room + SideStepMargin ? SideStep.Straight : SideStep.None;
        }
        if (sideStep is SideStep.None or SideStep.Done) return false;
        // At full lock, the radius the axle really follows replaces the one worked out from the wheelbase.
        float moved = Vector3.Distance(axle, lastAxle), turned = MathF.Abs(psi - lastPsi);
        if (MathF.Abs(v.CurrentSteerAngle) > 0.97f * v.MaxSteerAngle && moved > 0.2f && turned > 1e-3f)
            lockRadius += (moved / turned - lockRadius) * 0.5f;
        if (moved > 0.2f || sideStep == SideStep.Straight) { lastAxle = axle; lastPsi = psi; }
        float radius = lockRadius;
        float side = MathF.Sign(e);
        float swing = MathF.Abs(v.ForwardSpeed) * (MathF.Max(1f, v.MaxSteerAngle) / MathF.Max(10f, v.SteerRate));
        if (sideStep == SideStep.Straight)
        {
            float phi = MathF.Acos(Math.Clamp(1f - MathF.Abs(e) / (2 * radius), -1f, 1f));
            if (s <= 2 * radius * MathF.Sin(phi) + swing + SideStepMargin) sideStep = SideStep.Into;
            else { steer = Math.Clamp(psi / maxLock * 3f, -1f, 1f); return true; }
        }
        if (sideStep == SideStep.Into)
        {
            // The tail towards the line: backing, the wheels turn the way the tail goes.
            float left = MathF.Abs(e) - CounterRoom * radius * (1f - MathF.Cos(psi)) - MathF.Abs(MathF.Sin(psi)) * swing;
            if (left > 0) { steer = -side; return true; }
            sideStep = SideStep.Counter;
        }
        if (sideStep == SideStep.Counter)
        {
            if (MathF.Abs(psi) > 1.5f * MathX.Deg2Rad && MathF.Sign(psi) == side)
            {
                // The arc that meets the line just as the heading comes straight: its radius is
                // |e| / (1 − cos ψ); the wheels are turned for it, so the second arc lands on the line.
                float need = MathF.Abs(e) / MathF.Max(1e-4f, 1f - MathF.Cos(psi));
                float delta = MathF.Atan(wheelbase / MathF.Max(0.1f, need - track / 2));
                steer = side * Math.Clamp(delta / maxLock, 0f, 1f);
                return true;
            }
            sideStep = SideStep.Done;
        }
        return false;
    }

    /// <summary>Whether the vehicle stands within a few centimetres and degrees of the goal's line.</summary>
    bool Shuffling(Vector3 axle, Vector3 pos, Quaternion rot, Vector3 tf)
    {
        var (psi, e, _) = OffLine(axle, pos, rot, tf);
        return MathF.Abs(psi) < 5f * MathX.Deg2Rad && MathF.Abs(e) < 0.3f;
    }

    /// <summary>
    /// Where the rear axle stands from its goal (the axle's place with the vehicle on the target): the
    /// heading off the goal's line ψ (radians, positive turned right), metres right of the line e and
    /// metres short of the goal along it s.
    /// </summary>
    (float psi, float e, float s) OffLine(Vector3 axle, Vector3 pos, Quaternion rot, Vector3 tf)
    {
        var right = new Vector3(tf.Z, 0, -tf.X);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float psi = MathF.Atan2(Vector3.Dot(fwd, right), Vector3.Dot(fwd, tf));
        float behind = Vector3.Distance(new Vector3(pos.X, 0, pos.Z), new Vector3(axle.X, 0, axle.Z));
        var rel = axle - (TargetPosition - tf * behind); rel.Y = 0;
        return (psi, Vector3.Dot(rel, right), Vector3.Dot(rel, tf));
    }

    /// <summary>The middle of the rear wheels and the wheelbase, when the vehicle has its four wheels.</summary>
    static bool RearAxle(DrivableVehicle v, out Vector3 axle, out float wheelbase)
    {
        axle = default; wheelbase = 0;
        if (v.Wheels.Length < 4 || v.Wheels[0] == null || v.Wheels[1] == null || v.Wheels[2] == null || v.Wheels[3] == null) return false;
        var front = (v.Wheels[0]!.Transform.Position + v.Wheels[1]!.Transform.Position) * 0.5f;
        axle = (v.Wheels[2]!.Transform.Position + v.Wheels[3]!.Transform.Position) * 0.5f;
        wheelbase = Vector3.Distance(front, axle);
        return wheelbase > 0.5f;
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
