using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Kit;

/// <summary>Which wheels the engine turns. Wheel order is front left, front right, rear left, rear right.</summary>
public enum DriveWheels { Front, Rear, All }

/// <summary>
/// The vehicle kit's drivable vehicle: engine (idle to a rev limit, a torque curve), an automatic gearbox
/// with reverse, driven wheels, brakes and handbrake, speed-sensitive steering with Ackermann geometry,
/// the fuel tank, and the inputs that driver input or the autopilot set. It drives only through its
/// wheel colliders, in the physics step; the per-frame step moves the visible wheels.
/// </summary>
public sealed class DrivableVehicle : Behaviour
{
    // ---- wiring -------------------------------------------------------------------------
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider?[] Wheels = new WheelCollider?[4];
    /// <summary>The visible wheels, in the same order; each follows its wheel collider's pose.</summary>
    public SceneObject?[] WheelMeshes = new SceneObject?[4];
    public Rigidbody? Body;

    // ---- engine and gearbox tuning -------------------------------------------------------
    public DriveWheels Drive = DriveWheels.Rear;
    public float IdleRpm = 800f;
    public float MaxRpm = 6000f;
    /// <summary>Newton-metres at the top of the torque curve.</summary>
    public float PeakTorque = 160f;
    public float PeakTorqueRpm = 3800f;
    public float[] GearRatios = { 3.4f, 2.1f, 1.45f, 1.1f, 0.9f };
    public float ReverseRatio = 3.3f;
    public float FinalDrive = 3.6f;
    public float Efficiency = 0.85f;
    public float ShiftUpRpm = 5000f;
    public float ShiftDownRpm = 1900f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime = 0.25f;
    /// <summary>Revs the clutch lets the engine reach while the vehicle pulls away.</summary>
    public float LaunchRpm = 2200f;

    // ---- brakes and steering -------------------------------------------------------------
    /// <summary>Newton-metres per wheel at full brake.</summary>
    public float MaxBrakeTorque = 900f;
    /// <summary>Newton-metres on each rear wheel at full handbrake.</summary>
    public float HandbrakeTorque = 4000f;
    /// <summary>Degrees of the inner front wheel at full lock, standing still.</summary>
    public float MaxSteerAngle = 31f;
    /// <summary>Share of the lock left at <see cref="SteerSpeedRef"/> and above.</summary>
    public float SteerAtSpeed = 0.3f;
    /// <summary>Metres per second at which the lock has shrunk to <see cref="SteerAtSpeed"/>.</summary>
    public float SteerSpeedRef = 25f;
    /// <summary>Degrees per second the front wheels can turn.</summary>
    public float SteerRate = 160f;
    /// <summary>Deceleration, metres per second squared, that the engine's drag and the drivetrain give when the throttle is lifted in gear.</summary>
    public float EngineBraking = 0.6f;
    /// <summary>Metres per second the vehicle reverses at most: the engine is governed above it.</summary>
    public float ReverseTopSpeed = 15f / 3.6f;
    /// <summary>Share of a wheel's grip the foot brake may ask of it while the wheel rolls (anti-lock).</summary>
    public float AntiLockShare = 0.85f;
    /// <summary>Below this speed, metres per second, with no pedal pressed, the vehicle holds where it is.</summary>
    public float HoldSpeed = 0.15f;
    /// <summary>
    /// The automatic's creep: with any throttle in gear the vehicle pulls towards this many metres per
    /// second at up to <see cref="CreepAccel"/>, so a touch of the pedal edges it along.
    /// </summary>
    public float CreepSpeed = 1.5f;
    public float CreepAccel = 2.2f;
    /// <summary>Kilograms the vehicle tows (a semi-trailer): the creep pulls them along too.</summary>
    public float TowedMass;
    /// <summary>
    /// Share of the engine's pull that reaches the wheels, 0..1: a hitch folded to its stop while
    /// reversing lowers it, as a real jack-knifed rig stalls instead of shoving its trailer over.
    /// </summary>
    public float DriveShare = 1f;

    // ---- fuel tank -------------------------------------------------------------------------
    public float Capacity = 62f;
    public float Level = 62f;
    public float ConsumptionRate = 0.1f;
    public bool ConsumptionOn;
    /// <summary>
    /// Share of the full burn at a closed throttle: an idling engine turns over but takes little fuel,
    /// so a full tank idles for the better part of an hour while driving burns up to the whole rate.
    /// </summary>
    public float IdleBurnShare = 0.15f;
    /// <summary>
    /// What the game does when the throttle meets a dry tank, after the kit has stopped the engine
    /// (the fuel rule shows its panel); set on the vehicle's template.
    /// </summary>
    public Action<DrivableVehicle>? TankEmpty;

    // ---- state and inputs -------------------------------------------------------------------
    public bool EngineRunning = true;
    /// <summary>Accelerator, 0..1.</summary>
    public float ThrottleInput;
    /// <summary>Foot brake, 0..1.</summary>
    public float BrakeInput;
    /// <summary>Steering, -1 (left) .. 1 (right).</summary>
    public float SteerInput;
    /// <summary>Handbrake, 0..1.</summary>
    public float HandbrakeInput;
    /// <summary>Asks for reverse; the gearbox changes direction only at walking pace or slower.</summary>
    public bool Reverse;
    /// <summary>What reaches the engine: the throttle while it runs, 0 when it is off.</summary>
    public float FuelInput;
    /// <summary>How far the vehicle is into pulling away, 0..1: rises with the throttle, falls without it.</summary>
    public float Launch;
    /// <summary>False after <see cref="StopVehicle"/>: no drive, brakes on.</summary>
    public bool CanDrive = true;
    /// <summary>The player's hands, asked first at every physics step (the <see cref="DriverInput"/> on the vehicle).</summary>
    public IInputStep? Driver;
    /// <summary>Asked after the driver at every physics step: a recorder reads the inputs, a playback writes them.</summary>
    public IInputStep? InputTap;

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears.</summary>
    public int Gear { get; private set; } = 1;
    /// <summary>Engine revolutions per minute (0 with the engine off).</summary>
    public float Rpm { get; private set; }
    /// <summary>Speed along the vehicle's nose, metres per second (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;
    /// <summary>Front wheel angle the steering has reached, degrees.</summary>
    public float CurrentSteerAngle { get; private set; }

    // ---- bumpers ------------------------------------------------------------------------------
    /// <summary>Metres from the vehicle's origin to its front and rear faces, half its width and the bumpers' height above the ground.</summary>
    public float BumperFront, BumperRear, BumperHalfWidth, BumperHeight = 0.5f;
    /// <summary>
    /// Metres the bumper and the body behind it give before the frame takes a blow: hitting something
    /// solid, the vehicle is slowed over this depth (a crunch with a small rebound) rather than in one step.
    /// </summary>
    public float CrumpleDepth = 0.4f;

    /// <summary>False when the kit's own wheel meshes are laid on the wheels by another behaviour (the game's controller).</summary>
    public bool PoseWheelMeshes = true;

    float shiftTimer;
    float wheelbase = 2.6f, track = 1.5f;

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        // Geometry for the Ackermann angles, from where the wheels are mounted.
        if (Wheels.Length >= 4 && Wheels[0] != null && Wheels[1] != null && Wheels[2] != null && Wheels[3] != null)
        {
            var t = Transform;
            var fl = t.InverseTransformPoint(Wheels[0]!.Transform.Position); var fr = t.InverseTransformPoint(Wheels[1]!.Transform.Position);
            var rl = t.InverseTransformPoint(Wheels[2]!.Transform.Position); var rr = t.InverseTransformPoint(Wheels[3]!.Transform.Position);
            wheelbase = MathF.Max(0.5f, (fl.Z + fr.Z) / 2 - (rl.Z + rr.Z) / 2);
            track = MathF.Max(0.5f, MathF.Abs(fr.X - fl.X));
        }
        Rpm = EngineRunning ? IdleRpm : 0;
    }

    // ---- the kit's controls ---------------------------------------------------------------

    /// <summary>Stops a running engine; starts a stopped one if there is fuel in the tank.</summary>
    public void KillOrStartEngine()
    {
        if (EngineRunning || Level <= 0) StopEngine();
        else EngineRunning = true;
    }

    public void StopEngine()
    {
        EngineRunning = false;
        FuelInput = 0;
    }

    /// <summary>Takes the vehicle out of the driver's hands: engine off, brakes on.</summary>
    public void StopVehicle()
    {
        CanDrive = false;
        StopEngine();
    }

    // ---- physics step -----------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        SampleInputs();
        float dt = Time.fixedDeltaTime;
        if (ConsumptionOn)
        {
            // Revs times how far the throttle is open: the engine burns by the work it is asked for.
            float load = IdleBurnShare + (1f - IdleBurnShare) * Math.Clamp(FuelInput, 0f, 1f);
            Level = Math.Clamp(Level - Rpm / 10000f * ConsumptionRate * load * dt, 0f, Capacity);
        }

        var body = Body;
        if (body == null || Wheels.Length < 4) return;
        ForwardSpeed = Vector3.Dot(body.Velocity, Transform.Forward);

        FuelInput = EngineRunning && CanDrive ? Math.Clamp(ThrottleInput, 0f, 1f) : 0f;
        ChooseGear(dt);
        float wheelTorque = EngineStep(dt);
        ApplyDrive(wheelTorque);
        ApplyBrakes();
        ApplySteering(dt);
        Crumple(dt);
    }

    /// <summary>
    /// The one place a step's inputs are settled, first thing in the step, so the step already acts on this
    /// frame's keys: the driver sets them, then the tap sees (or replaces) exactly what the step drives on.
    /// Inputs set by other behaviours' physics steps (the autopilot's) are those of the step before.
    /// </summary>
    internal void SampleInputs()
    {
        Driver?.StepInputs(this);
        InputTap?.StepInputs(this);
    }

    // The bumper's three probes: its middle and near its corners.
    static readonly float[] BumperProbes = { 0f, -0.85f, 0.85f };

    /// <summary>
    /// The crumple zone: probes ahead of the leading bumper find a solid thing closer than the crumple
    /// depth, and the bumper pushes back like a stiff, well-damped spring on how far it has given.
    /// </summary>
    void Crumple(float dt)
    {
        var body = Body;
        if (body == null || CrumpleDepth <= 0f || BumperHalfWidth <= 0f || MathF.Abs(ForwardSpeed) < 0.3f) return;
        var physics = Scenes.ActiveScene?.Physics;
        if (physics == null) return;
        float dir = ForwardSpeed > 0 ? 1f : -1f;
        var t = Transform;
        var along = t.Forward * dir;
        float face = dir > 0 ? BumperFront : BumperRear;
        float closing = MathF.Abs(ForwardSpeed);
        float reach = CrumpleDepth + closing * dt;
        float nearest = float.MaxValue;
        for (int i = 0; i < BumperProbes.Length; i++)
        {
            var origin = t.TransformPoint(new Vector3(BumperProbes[i] * BumperHalfWidth, BumperHeight, dir * (face + 0.02f)));
            if (!physics.Raycast(origin, along, reach, out var hit)) continue;
            // Only what will not give way: scenery, or a body at least as heavy as this one.
            var other = hit.Rigidbody;
            if (other != null && !other.IsKinematic && other.Mass < body.Mass) continue;
            nearest = MathF.Min(nearest, hit.Distance);
        }
        if (nearest == float.MaxValue) return;
        // Where the bumper will be by the end of this step, and how far that is into the crumple depth.
        float given = CrumpleDepth - (nearest - closing * dt);
        if (given <= 0f) return;
        float share = MathF.Min(1f, given / CrumpleDepth);
        // Stiff enough to stop a vehicle from town speed within the depth; damped harder the deeper it gives.
        float stiffness = body.Mass * 220f, damping = body.Mass * 14f * share;
        float push = stiffness * given + damping * closing;
        // Never more than stops the vehicle and sends it back at a fifth of its speed.
        float most = body.Mass * closing * 1.2f / dt;
        body.AddForce(-along * (MathF.Min(push, most) * dt), ForceMode.Impulse);
    }

    void ChooseGear(float dt)
    {
        if (shiftTimer > 0) shiftTimer -= dt;
        bool slow = MathF.Abs(ForwardSpeed) < 1.0f;
        if (Reverse && Gear >= 0 && slow) { Gear = -1; shiftTimer = ShiftTime; return; }
        if (!Reverse && Gear < 0 && slow) { Gear = 1; shiftTimer = ShiftTime; return; }
        if (Gear <= 0 || shiftTimer > 0) return;
        float wheelRpm = DrivenWheelRpm();
        float engineFromWheels = wheelRpm * GearRatios[Gear - 1] * FinalDrive;
        // Light throttle changes up early and quietly; a foot to the floor holds the gear to the top.
        float upAt = MathX.Lerp(ShiftDownRpm * 1.6f, ShiftUpRpm, FuelInput);
        if (engineFromWheels > upAt && Gear < GearRatios.Length) { Gear++; shiftTimer = ShiftTime; }
        else if (Gear > 1 && wheelRpm * GearRatios[Gear - 2] * FinalDrive < upAt * 0.9f && engineFromWheels < ShiftDownRpm) { Gear--; shiftTimer = ShiftTime; }
    }

    float Ratio => Gear < 0 ? ReverseRatio : Gear == 0 ? 0 : GearRatios[Math.Min(Gear, GearRatios.Length) - 1];

    float DrivenWheelRpm()
    {
        float sum = 0; int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!IsDriven(i) || Wheels[i] == null) continue;
            sum += MathF.Abs(Wheels[i]!.Rpm); n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    bool IsDriven(int i) => Drive == DriveWheels.All || (Drive == DriveWheels.Front ? i < 2 : i >= 2);

    /// <summary>Torque curve: a broad hump peaking at <see cref="PeakTorqueRpm"/>, never below 45 % from idle to the limit.</summary>
    public float TorqueAt(float rpm)
    {
        float x = (rpm - PeakTorqueRpm) / (MaxRpm - IdleRpm);
        return PeakTorque * MathF.Max(0.45f, 1f - 1.6f * x * x);
    }

    float EngineStep(float dt)
    {
        if (!EngineRunning)
        {
            Rpm = MathX.MoveTowards(Rpm, 0, 3000f * dt);
            return 0;
        }
        float ratio = Ratio;
        float fromWheels = DrivenWheelRpm() * ratio * FinalDrive;
        // The clutch slips while pulling away, so the engine sits between idle and launch revs.
        float slipping = IdleRpm + (LaunchRpm - IdleRpm) * FuelInput;
        float target = MathF.Max(fromWheels, shiftTimer > 0 ? slipping * 0.9f : slipping);
        if (Gear == 0) target = IdleRpm + (MaxRpm - IdleRpm) * FuelInput;
        Rpm = MathX.MoveTowards(Rpm, Math.Clamp(target, IdleRpm, MaxRpm), 9000f * dt);
        if (shiftTimer > 0 || Gear == 0) return 0;
        float engineTorque = Rpm >= MaxRpm - 1f ? 0f : TorqueAt(Rpm) * FuelInput;
        // Reversing, the engine is governed: full torque up to the reverse limit, none a little above it.
        if (Gear < 0) engineTorque *= Math.Clamp((ReverseTopSpeed + ForwardSpeed) / 0.6f, 0f, 1f);
        return engineTorque * ratio * FinalDrive * Efficiency * (Gear < 0 ? -1f : 1f);
    }

    void ApplyDrive(float wheelTorque)
    {
        if (FuelInput > 0f && Gear != 0 && shiftTimer <= 0f && Body != null && Wheels[0] != null)
        {
            float dir = Gear < 0 ? -1f : 1f;
            float along = ForwardSpeed * dir;
            float creep = CreepAccel * (Body.Mass + TowedMass) * Math.Clamp((CreepSpeed - along) / CreepSpeed, 0f, 1f) * Wheels[0]!.Radius;
            if (creep > MathF.Abs(wheelTorque)) wheelTorque = creep * dir;
        }
        wheelTorque *= Math.Clamp(DriveShare, 0f, 1f);
        int driven = Drive == DriveWheels.All ? 4 : 2;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            if (w == null) continue;
            w.MotorTorque = CanDrive && IsDriven(i) ? wheelTorque / driven : 0f;
        }
    }

    void ApplyBrakes()
    {
        float brake = Math.Clamp(BrakeInput, 0f, 1f);
        float speed = MathF.Abs(ForwardSpeed);
        bool noPedal = FuelInput < 0.02f && brake < 0.05f;
        // Standing still with no pedal pressed, the vehicle holds where it is (on a slope too).
        bool hold = !CanDrive || (noPedal && speed < HoldSpeed);
        float hand = Math.Clamp(HandbrakeInput, 0f, 1f);
        // Lifting off in gear, the engine's drag slows the vehicle, spread over the four wheels.
        float drag = noPedal && Gear != 0 && !hold ? EngineBraking * (Body?.Mass ?? 0f) * 0.25f : 0f;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            if (w == null) continue;
            float torque;
            if (hold) torque = MaxBrakeTorque;
            else
            {
                torque = brake * MaxBrakeTorque;
                // Anti-lock: a rolling wheel is never braked past the grip its load gives it.
                if (speed > 0.4f && w.GetGroundHit(out var hit))
                    torque = MathF.Min(torque, AntiLockShare * w.ForwardGrip * hit.Force * w.Radius);
                torque += drag * w.Radius;
            }
            w.BrakeTorque = torque + (i >= 2 ? hand * HandbrakeTorque : 0f);
        }
    }

    void ApplySteering(float dt)
    {
        float speed = MathF.Abs(ForwardSpeed);
        // Full lock up to a brisk walk, so parking gets the whole turning circle; less as the speed rises.
        float lockShare = MathX.Lerp(1f, SteerAtSpeed, MathF.Max(0f, speed - 2f) / MathF.Max(0.1f, SteerSpeedRef - 2f));
        float target = Math.Clamp(SteerInput, -1f, 1f) * MaxSteerAngle * lockShare;
        CurrentSteerAngle = MathX.MoveTowards(CurrentSteerAngle, target, SteerRate * dt);
        float inner = CurrentSteerAngle, outer = CurrentSteerAngle;
        float a = MathF.Abs(CurrentSteerAngle) * MathX.Deg2Rad;
        if (a > 1e-3f)
        {
            // Ackermann: both front wheels point at one turning centre on the rear axle's line.
            float r = wheelbase / MathF.Tan(a);
            outer = MathF.Atan(wheelbase / (r + track)) * MathX.Rad2Deg * MathF.Sign(CurrentSteerAngle);
        }
        bool right = CurrentSteerAngle > 0;
        if (Wheels[0] != null) Wheels[0]!.SteerAngle = right ? outer : inner;
        if (Wheels[1] != null) Wheels[1]!.SteerAngle = right ? inner : outer;
        if (Wheels[2] != null) Wheels[2]!.SteerAngle = 0;
        if (Wheels[3] != null) Wheels[3]!.SteerAngle = 0;
    }

    // ---- per frame -----------------------------------------------------------------------

    protected override void Update()
    {
        for (int i = 0; PoseWheelMeshes && i < 4 && i < WheelMeshes.Length; i++)
        {
            var m = WheelMeshes[i];
            var w = Wheels[i];
            if (m == null || w == null) continue;
            w.GetWorldPose(out var p, out var q);
            m.Transform.SetPositionAndRotation(p, q);
        }

        if (RunGameFrameAddition()) return;

        float dt = Time.deltaTime;
        Launch = Math.Clamp(Launch + (ThrottleInput >= 0.1f ? ThrottleInput : -1f) * dt, 0f, 1f);
    }

    /// <summary>
    /// The game's own addition to the kit's per-frame step (the empty-tank check), run after the kit's
    /// input, gear and visual work and before the launch value moves. Returns true when it ended the
    /// step, which leaves the launch value as it was in this frame.
    /// </summary>
    bool RunGameFrameAddition()
    {
        // Throttle on a dry tank: the engine stays off however long the pedal is held.
        if (ThrottleInput < 0.1f || Level > 0f) return false;
        EngineRunning = false;
        FuelInput = 0f;
        TankEmpty?.Invoke(this);
        return true;
    }
}
