using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Physics;

/// <summary>A suspension spring: newtons per metre, newton-seconds per metre, and its rest point (0 extended .. 1 compressed).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { Spring = spring; Damper = damper; TargetPosition = targetPosition; }
}

/// <summary>Where a wheel touches the ground, as of the latest physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>The tyre's rolling direction on the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>The tyre's sideways direction on the ground (to the right).</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float Force;
    /// <summary>Spin against ground speed: 0 rolling, positive spinning up, -1 locked.</summary>
    public float ForwardSlip;
    /// <summary>Sideways sliding against rolling speed (about the slip angle in radians) as the tyre patch feels it; positive sliding right.</summary>
    public float SidewaysSlip;
    public Collider Collider;
    public readonly SceneObject? Owner => Collider?.Owner;
    public readonly string? Tag => Collider?.Owner.Tag;
}

/// <summary>
/// A ray-cast wheel on its body: a spring and damper along the body's down axis from the mount point
/// (the object's position plus <see cref="Center"/>, where the wheel centre sits fully compressed), and a
/// tyre that grips up to its load times its grip, then slides. Drive, brake and steering come from the
/// vehicle's code through <see cref="MotorTorque"/>, <see cref="BrakeTorque"/> and <see cref="SteerAngle"/>.
/// Forces are worked out and applied in the physics step only.
/// </summary>
public sealed class WheelCollider : Component
{
    PhysicsWorld? physics;
    Rigidbody? attached;
    float compression, travel, prevTravel, drawnTravel;
    float omega, spinAngle, prevSpin, drawnSpin;
    bool grounded;
    WheelHit hit;
    float? sprungMassSet;
    float patchSlip, lastBrake, lastSteer;
    int siblingCount = 1;

    /// <summary>Mount offset in the object's frame.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Metres.</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Full travel of the suspension in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.25f;
    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);
    /// <summary>Height above the resting tyre's base at which the wheel's forces act on the body (lower rolls more).</summary>
    public float ForceAppPointDistance { get; set; }
    /// <summary>Kilograms of the wheel itself (spin inertia).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton-metres, never negative.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Tyre grip, as a friction coefficient along and across the tyre.</summary>
    public float ForwardGrip { get; set; } = 1.0f;
    public float SidewaysGrip { get; set; } = 1.0f;
    /// <summary>Sideways force per unit load per radian of slip, before the grip runs out.</summary>
    public float CorneringStiffness { get; set; } = 14f;
    /// <summary>Share of the grip left when the tyre slides or a locked wheel skids.</summary>
    public float SlidingGrip { get; set; } = 0.8f;

    /// <summary>The body mass this wheel carries: the body's mass shared among its wheels, unless set.</summary>
    public float SprungMass
    {
        get { physics?.EnsureBuilt(); return sprungMassSet ?? (attached != null ? attached.Mass / Math.Max(1, siblingCount) : 0f); }
        set => sprungMassSet = Math.Max(0, value);
    }

    public Rigidbody? AttachedRigidbody { get { physics?.EnsureBuilt(); return attached; } }
    internal Rigidbody? AttachedBodyRaw => attached;
    public bool IsGrounded => grounded;
    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);
    /// <summary>Suspension compression in metres (0 fully extended).</summary>
    public float Compression => compression;

    /// <summary>The ground contact; false (and an empty hit) while airborne.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        if (!grounded) { groundHit = default; return false; }
        groundHit = hit;
        return true;
    }

    /// <summary>Where the wheel is drawn: suspension travel, steering and spin included (between the last two steps, as the body is drawn).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = attached != null ? attached.Transform.Up : Transform.Up;
        var bodyRot = attached != null ? attached.Transform.Rotation : Transform.Rotation;
        position = Transform.TransformPoint(Center) - up * drawnTravel;
        rotation = bodyRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, drawnSpin);
    }

    protected internal override void OnAttached()
    {
        physics = App.Scenes.ActiveScene?.Physics;
        physics?.Register(this);
        travel = prevTravel = drawnTravel = SuspensionDistance;
    }

    protected internal override void OnDetached() => physics?.Unregister(this);
    protected internal override void OnHierarchyActiveChanged(bool active) => physics?.EnsureBuiltLater();

    internal void Resolve()
    {
        var rb = IsDestroyed || !Owner.ActiveInHierarchy ? null : Owner.GetComponentInParent<Rigidbody>();
        if (rb != attached)
        {
            attached?.wheels.Remove(this);
            attached = rb;
            rb?.wheels.Add(this);
        }
        if (rb != null) for (int i = 0; i < rb.wheels.Count; i++) rb.wheels[i].siblingCount = rb.wheels.Count;
    }

    // The wheel's round profile: rays fanned ahead of and behind the straight-down one, so a kerb or a
    // step lifts the wheel as its tread reaches it rather than when its centre passes the edge.
    static readonly float[] ProfileSin = { 0f, MathF.Sin(0.5f), -MathF.Sin(0.5f), MathF.Sin(0.95f), -MathF.Sin(0.95f) };
    static readonly float[] ProfileCos = { 1f, MathF.Cos(0.5f), MathF.Cos(0.5f), MathF.Cos(0.95f), MathF.Cos(0.95f) };

    /// <summary>
    /// Casts the tread's profile from the mount: the least travel any ray allows (<paramref name="best"/>),
    /// the ray that gave it and the straight-down one. False when no ray meets anything.
    /// </summary>
    static bool Probe(PhysicsWorld physics, Rigidbody rb, Vector3 mount, Vector3 up, Vector3 heading, float sd, float r, float rollDir,
        out float best, out RaycastHit ray, out RaycastHit centreRay, out bool centreHit)
    {
        best = float.MaxValue;
        ray = default; centreRay = default;
        bool any = false;
        centreHit = false;
        int lead = rollDir > 0.2f ? 1 : rollDir < -0.2f ? -1 : 0;
        // One broad-phase query over the box the fan's rays span, then each ray against what it found.
        Vector3 min = mount, max = mount;
        for (int k = 0; k < ProfileSin.Length; k++)
        {
            float sn = ProfileSin[k], cs = ProfileCos[k];
            if (lead != 0 && sn * lead < 0) continue;
            var end = mount + (-up * cs + heading * sn) * RayLength(k, sn, cs, sd, r);
            min = Vector3.Min(min, end); max = Vector3.Max(max, end);
        }
        physics.BeginProbe(rb, min - ProbeMargin, max + ProbeMargin, Reach(sd, r) + ProbeMargin.X);
        for (int k = 0; k < ProfileSin.Length; k++)
        {
            float sn = ProfileSin[k], cs = ProfileCos[k];
            if (lead != 0 && sn * lead < 0) continue;
            float len = RayLength(k, sn, cs, sd, r);
            var dir = -up * cs + heading * sn;
            if (!physics.ProbeRay(mount, dir, len, out var h)) continue;
            float x = h.Distance * sn, y = h.Distance * cs;
            float t = y - MathF.Sqrt(MathF.Max(0f, r * r - x * x));
            if (k == 0) { centreRay = h; centreHit = true; }
            if (t < best) { best = t; ray = h; any = true; }
        }
        return any;
    }

    /// <summary>How far the longest ray of the fan goes from the mount.</summary>
    static float Reach(float sd, float r)
    {
        float reach = 0;
        for (int k = 0; k < ProfileSin.Length; k++) reach = MathF.Max(reach, RayLength(k, ProfileSin[k], ProfileCos[k], sd, r));
        return reach;
    }

    static float RayLength(int k, float sn, float cs, float sd, float r) => k == 0 ? sd + r : MathF.Min((sd + r) / cs, r / MathF.Abs(sn));

    // Slack around the fan's box, so rounding never leaves out a shape a ray ends on.
    static readonly Vector3 ProbeMargin = new(0.01f);

    /// <summary>The box every ray of the wheel's fan spans from where it stands now, either way it rolls; false if it casts none.</summary>
    internal bool FanBounds(out Vector3 min, out Vector3 max)
    {
        var rb = attached;
        min = max = default;
        if (rb == null || rb.jb == null || IsDestroyed || !Owner.ActiveInHierarchy) return false;
        var bt = rb.Transform;
        var up = bt.Up;
        var mount = Transform.TransformPoint(Center);
        var heading = Vector3.Transform(bt.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));
        float sd = MathF.Max(0.001f, SuspensionDistance), r = MathF.Max(0.05f, Radius);
        min = max = mount;
        for (int k = 0; k < ProfileSin.Length; k++)
        {
            float sn = ProfileSin[k], cs = ProfileCos[k];
            var end = mount + (-up * cs + heading * sn) * RayLength(k, sn, cs, sd, r);
            min = Vector3.Min(min, end); max = Vector3.Max(max, end);
        }
        min -= ProbeMargin; max += ProbeMargin;
        return true;
    }

    /// <summary>The ground probe alone, cast from where the wheel stands now and not acted on (to time it).</summary>
    internal void ProbeOnly()
    {
        var rb = attached;
        if (rb == null || rb.jb == null || physics == null || IsDestroyed || !Owner.ActiveInHierarchy) return;
        var bt = rb.Transform;
        var up = bt.Up;
        var mount = Transform.TransformPoint(Center);
        var heading = Vector3.Transform(bt.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));
        float rollDir = Vector3.Dot(rb.GetPointVelocity(mount), heading);
        Probe(physics, rb, mount, up, heading, MathF.Max(0.001f, SuspensionDistance), MathF.Max(0.05f, Radius), rollDir, out _, out _, out _, out _);
    }

    /// <summary>Rolling resistance, as a share of the load.</summary>
    public const float RollingResistance = 0.015f;

    internal void Simulate(float dt)
    {
        var rb = attached;
        prevTravel = travel; prevSpin = spinAngle;
        if (rb == null || rb.jb == null || physics == null || IsDestroyed || !Owner.ActiveInHierarchy) { grounded = false; return; }
        // A vehicle asleep at rest wakes when it is driven, steered or its brakes let go.
        if (rb.IsSleeping && (MotorTorque != 0f || BrakeTorque < lastBrake || SteerAngle != lastSteer)) rb.WakeUp();
        lastBrake = BrakeTorque; lastSteer = SteerAngle;
        var bt = rb.Transform;
        var up = bt.Up;
        var mount = Transform.TransformPoint(Center);
        float sd = MathF.Max(0.001f, SuspensionDistance);
        float r = MathF.Max(0.05f, Radius);
        var heading = Vector3.Transform(bt.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));

        // Where the tread meets the ground: the least travel any ray of the profile allows.
        // Rolling, only the side of the tread that leads can meet a step; standing, both can.
        float rollDir = Vector3.Dot(rb.GetPointVelocity(mount), heading);
        bool any = Probe(physics, rb, mount, up, heading, sd, r, rollDir, out float best, out var ray, out var centreRay, out bool centreHit);
        if (!any || best > sd)
        {
            grounded = false;
            compression = 0;
            patchSlip = 0;
            travel = sd;
            Coast(dt);
            return;
        }

        travel = Math.Clamp(best, 0f, sd);
        compression = sd - travel;
        var n = centreHit && centreRay.Normal.LengthSquared() > 0.5f ? centreRay.Normal : up;
        if (Vector3.Dot(n, up) < 0.5f) n = up;
        var fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : bt.Forward;
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        var contact = mount - up * (travel + r);
        var groundCollider = (centreHit ? centreRay : ray).Collider;
        var groundRb = groundCollider.AttachedRigidbody;
        var app = contact + up * ForceAppPointDistance;
        Vector3 groundVel = groundRb != null ? groundRb.GetPointVelocity(contact) : default;

        // Suspension: the spring on its compression, the damper on how fast the body closes on the ground
        // (its own velocity, so a step in the ground is no spike), applied at once as an impulse.
        var spring = SuspensionSpring;
        float closing = -Vector3.Dot(rb.GetPointVelocity(mount) - groundVel, up);
        float load = MathF.Max(0f, spring.Spring * compression + spring.Damper * closing);
        rb.ApplyImpulseAt(up * (load * dt), app);
        if (groundRb != null && !groundRb.IsKinematic) groundRb.ApplyImpulseAt(-up * (load * dt), contact);

        grounded = true;
        contactNow = contact; appNow = app; fwdNow = fwd; sideNow = side; upNow = up; normalNow = n; loadNow = load;
        groundNow = groundRb; groundColliderNow = groundCollider;
    }

    // The contact found by the suspension pass, for the tyre pass.
    Vector3 contactNow, appNow, fwdNow, sideNow, upNow, normalNow;
    float loadNow;
    Rigidbody? groundNow;
    Collider groundColliderNow = null!;

    // The tyre pass's working values: its limits and the impulses it has applied so far in this step.
    float tyreDrive, tyreResist, tyreLatCap, tyreCircle, jLongSum, jLatSum, mLongNow, mLatNow, gLongNow, gLatNow, slipNow, vLongStart;
    bool lockedNow;

    /// <summary>
    /// Starts the tyre's work for this step, once every wheel's suspension has pushed: the tyres see the
    /// body's motion as the springs leave it, so no wheel fights another's push. A locked wheel skids here.
    /// </summary>
    internal void BeginTyre(float dt)
    {
        var rb = attached;
        jLongSum = jLatSum = 0;
        if (!grounded || rb == null || rb.jb == null || physics == null) return;
        float r = MathF.Max(0.05f, Radius);
        var v = rb.GetPointVelocity(appNow) - GroundVelocity();
        float vLong = Vector3.Dot(v, fwdNow), vLat = Vector3.Dot(v, sideNow);
        vLongStart = vLong;
        // What gravity will add to the contact's speed along the ground during this step.
        var g = physics.Gravity;
        var gT = g - normalNow * Vector3.Dot(g, normalNow);
        gLongNow = Vector3.Dot(gT, fwdNow) * dt; gLatNow = Vector3.Dot(gT, sideNow) * dt;
        mLongNow = rb.EffectiveMass(appNow, fwdNow); mLatNow = rb.EffectiveMass(appNow, sideNow);

        float load = loadNow;
        tyreDrive = MotorTorque / r * dt;
        float brake = MathF.Max(0f, BrakeTorque) / r;
        tyreResist = (brake + RollingResistance * load) * dt;
        float maxLong = ForwardGrip * load, maxLat = SidewaysGrip * load;
        slipNow = vLat / MathF.Max(MathF.Abs(vLong), 1.5f);
        lockedNow = brake > maxLong && MathF.Abs(tyreDrive / dt) < brake && MathF.Abs(vLong) > 0.5f;
        if (lockedNow)
        {
            // A locked tyre skids against its sliding direction, whatever way it points.
            float speed = MathF.Sqrt(vLong * vLong + vLat * vLat);
            float mag = SlidingGrip * MathF.Max(maxLong, maxLat) * dt;
            jLongSum = -vLong / MathF.Max(speed, 1e-4f) * MathF.Min(mag, MathF.Abs(vLong) * mLongNow);
            jLatSum = -vLat / MathF.Max(speed, 1e-4f) * MathF.Min(mag, MathF.Abs(vLat) * mLatNow);
            slipNow = vLat / MathF.Max(speed, 1.5f);
            Push(fwdNow * jLongSum + sideNow * jLatSum);
            return;
        }
        // Across the tyre: at a crawl the tread holds like a wall up to its grip (no creep, no shake); at
        // speed the force grows with the slip angle.
        float model = MathF.Min(CorneringStiffness * load * MathF.Abs(slipNow), maxLat);
        float share = Math.Clamp((MathF.Abs(vLong) - 0.5f) / 1.5f, 0f, 1f);
        tyreLatCap = (maxLat + (model - maxLat) * share) * dt;
        // Past the grip the tyre slides and holds less, the more it is asked.
        float needLong = tyreDrive + Math.Clamp(-(vLong + gLongNow) * mLongNow - tyreDrive, -tyreResist, tyreResist);
        float needLat = Math.Clamp(-(vLat + gLatNow) * mLatNow, -tyreLatCap, tyreLatCap);
        float ex = needLong / MathF.Max(1e-6f, maxLong * dt), ey = needLat / MathF.Max(1e-6f, maxLat * dt);
        float demand = MathF.Sqrt(ex * ex + ey * ey);
        float over = Math.Clamp((demand - 1f) * 2f, 0f, 1f);
        tyreCircle = MathF.Max(maxLong, maxLat) * dt * (1f - (1f - SlidingGrip) * over);
    }

    /// <summary>
    /// One pass of the tyre's impulses, run a few times over all the wheels of the step: each pass brings
    /// the contact's motion along and across the tyre nearer to what the drive, brakes and grip allow.
    /// </summary>
    internal void SolveTyre()
    {
        var rb = attached;
        if (!grounded || lockedNow || rb == null || rb.jb == null) return;
        var v = rb.GetPointVelocity(appNow) - GroundVelocity();
        float vLong = Vector3.Dot(v, fwdNow), vLat = Vector3.Dot(v, sideNow);
        // Along the tyre: the drive, and brakes and rolling resistance that stop the wheel's motion but
        // never turn it round; standing on a slope they hold against gravity as far as they reach.
        float wantLong = jLongSum - (vLong + gLongNow) * mLongNow;
        float newLong = tyreDrive + Math.Clamp(wantLong - tyreDrive, -tyreResist, tyreResist);
        float newLat = Math.Clamp(jLatSum - (vLat + gLatNow) * mLatNow, -tyreLatCap, tyreLatCap);
        // Along and across share one grip.
        float mag = MathF.Sqrt(newLong * newLong + newLat * newLat);
        if (mag > tyreCircle && mag > 0) { float k = tyreCircle / mag; newLong *= k; newLat *= k; }
        float dLong = newLong - jLongSum, dLat = newLat - jLatSum;
        jLongSum = newLong; jLatSum = newLat;
        Push(fwdNow * dLong + sideNow * dLat);
    }

    /// <summary>Ends the tyre's work for this step: wheel spin, slip and the ground hit as the vehicle's code reads them.</summary>
    internal void EndTyre(float dt)
    {
        if (!grounded || attached == null || attached.jb == null) return;
        float r = MathF.Max(0.05f, Radius);
        float vLong = vLongStart, forwardSlip;
        if (lockedNow)
        {
            omega = 0;
            forwardSlip = -1f;
        }
        else
        {
            float rolling = vLong / r;
            float fx = jLongSum / dt, drive = tyreDrive / dt;
            if (MathF.Abs(drive) > ForwardGrip * loadNow && MathF.Sign(drive) * (drive - fx) > 0)
            {
                float inertia = MathF.Max(0.1f, 0.5f * Mass * r * r);
                omega += (MotorTorque - fx * r) / inertia * dt;
                omega = Math.Clamp(omega, rolling - 40f, rolling + 40f);
                if (MathF.Sign(omega - rolling) != MathF.Sign(drive)) omega = rolling;
            }
            else omega = rolling;
            forwardSlip = (omega * r - vLong) / MathF.Max(MathF.Abs(vLong), 1f);
        }

        // The contact patch takes about a tyre's relaxation length of rolling to follow a change of slip,
        // so a flick of the wheel reads as the brief thing it is; a slide that lasts reads in full.
        float follow = MathF.Min(1f, (MathF.Abs(vLong) + 0.5f) * dt / 0.6f);
        patchSlip += (slipNow - patchSlip) * follow;

        hit.Point = contactNow;
        hit.Normal = normalNow;
        hit.ForwardDir = fwdNow;
        hit.SidewaysDir = sideNow;
        hit.Force = loadNow;
        hit.ForwardSlip = forwardSlip;
        hit.SidewaysSlip = patchSlip;
        hit.Collider = groundColliderNow;
    }

    Vector3 GroundVelocity() => groundNow != null ? groundNow.GetPointVelocity(contactNow) : default;

    void Push(Vector3 impulse)
    {
        attached!.ApplyImpulseAt(impulse, appNow);
        if (groundNow != null && !groundNow.IsKinematic) groundNow.ApplyImpulseAt(-impulse, contactNow);
    }

    void Coast(float dt)
    {
        float r = MathF.Max(0.05f, Radius);
        float inertia = MathF.Max(0.1f, 0.5f * Mass * r * r);
        omega += MotorTorque / inertia * dt;
        float slow = MathF.Max(0f, BrakeTorque) / inertia * dt + 0.5f * dt;
        omega = MathF.Abs(omega) <= slow ? 0 : omega - MathF.Sign(omega) * slow;
        omega = Math.Clamp(omega, -300f, 300f);
        hit = default;
    }

    internal void AfterStep(float dt)
    {
        spinAngle = (spinAngle + omega * dt) % (2f * MathF.PI);
        drawnTravel = travel; drawnSpin = spinAngle;
    }

    /// <summary>Puts the drawn spin and suspension travel between the last two steps, as the body's drawn pose is.</summary>
    internal void Interpolate(float alpha)
    {
        drawnTravel = prevTravel + (travel - prevTravel) * alpha;
        float turn = spinAngle - prevSpin;
        if (turn > MathF.PI) turn -= 2f * MathF.PI; else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        drawnSpin = prevSpin + turn * alpha;
    }
}
