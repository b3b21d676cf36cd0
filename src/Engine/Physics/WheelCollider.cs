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
    float compression, prevCompression, travel;
    float omega, spinAngle;
    bool grounded;
    WheelHit hit;
    float? sprungMassSet;
    float patchSlip;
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

    /// <summary>Where the wheel is drawn: suspension travel, steering and spin included.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = attached != null ? attached.Transform.Up : Transform.Up;
        var bodyRot = attached != null ? attached.Transform.Rotation : Transform.Rotation;
        position = Transform.TransformPoint(Center) - up * travel;
        rotation = bodyRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected internal override void OnAttached()
    {
        physics = App.Scenes.ActiveScene?.Physics;
        physics?.Register(this);
        travel = SuspensionDistance;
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

    internal void Simulate(float dt)
    {
        var rb = attached;
        if (rb == null || rb.jb == null || physics == null || IsDestroyed || !Owner.ActiveInHierarchy) { grounded = false; return; }
        var bt = rb.Transform;
        var up = bt.Up;
        var mount = Transform.TransformPoint(Center);
        float sd = MathF.Max(0.001f, SuspensionDistance);

        if (!physics.Raycast(mount, -up, sd + Radius, out var ray, ~0, false, rb.jb))
        {
            grounded = false;
            compression = prevCompression = 0;
            patchSlip = 0;
            travel = sd;
            Coast(dt);
            return;
        }

        travel = Math.Clamp(ray.Distance - Radius, 0f, sd);
        compression = sd - travel;
        float compressionSpeed = (compression - prevCompression) / dt;
        prevCompression = compression;
        var spring = SuspensionSpring;
        float load = MathF.Max(0f, spring.Spring * compression + spring.Damper * compressionSpeed);

        var n = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
        var heading = Vector3.Transform(bt.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad));
        var fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : bt.Forward;
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        var contact = ray.Point;
        var v = rb.GetPointVelocity(contact);
        var groundRb = ray.Collider.AttachedRigidbody;
        if (groundRb != null) v -= groundRb.GetPointVelocity(contact);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);

        // The share of body mass this wheel can stop in one step: a force above this would overshoot.
        float mShare = MathF.Max(1f, SprungMass);
        float stopLong = MathF.Abs(vLong) * mShare / dt, stopLat = MathF.Abs(vLat) * mShare / dt;
        float r = MathF.Max(0.05f, Radius);

        float drive = MotorTorque / r;
        float brake = MathF.Max(0f, BrakeTorque) / r;
        float roll = 0.012f * load;
        float resist = MathF.Min(brake + roll, stopLong);
        float fx = drive - MathF.Sign(vLong) * resist;

        float slipDen = MathF.Max(MathF.Abs(vLong), 1.5f);
        float slip = vLat / slipDen;
        float fy = -MathF.Sign(vLat) * MathF.Min(CorneringStiffness * load * MathF.Abs(slip), stopLat);

        float maxLong = ForwardGrip * load, maxLat = SidewaysGrip * load;
        bool locked = brake > maxLong && MathF.Abs(drive) < brake && MathF.Abs(vLong) > 0.5f;
        float ex = fx / MathF.Max(1e-3f, maxLong), ey = fy / MathF.Max(1e-3f, maxLat);
        float demand = MathF.Sqrt(ex * ex + ey * ey);
        Vector3 force;
        float forwardSlip;
        if (locked)
        {
            // A locked tyre skids against its sliding direction, whatever way it points.
            float speed = MathF.Sqrt(vLong * vLong + vLat * vLat);
            float mag = MathF.Min(SlidingGrip * MathF.Max(maxLong, maxLat), speed * mShare / dt);
            force = -(fwd * vLong + side * vLat) / MathF.Max(speed, 1e-4f) * mag;
            omega = 0;
            forwardSlip = -1f;
            slip = vLat / MathF.Max(speed, 1.5f);
        }
        else
        {
            if (demand > 1f)
            {
                // Past the grip the tyre slides and holds less, the more it is asked.
                float over = MathF.Min(1f, (demand - 1f) * 2f);
                float k = (1f - (1f - SlidingGrip) * over) / demand;
                fx *= k; fy *= k;
            }
            force = fwd * fx + side * fy;
            float rolling = vLong / r;
            if (MathF.Abs(drive) > maxLong && MathF.Sign(drive) * (drive - fx) > 0)
            {
                float inertia = MathF.Max(0.1f, 0.5f * Mass * r * r);
                omega += (MotorTorque - fx * r) / inertia * dt;
                omega = Math.Clamp(omega, rolling - 40f, rolling + 40f);
                if (MathF.Sign(omega - rolling) != MathF.Sign(drive)) omega = rolling;
            }
            else omega = rolling;
            forwardSlip = (omega * r - vLong) / MathF.Max(MathF.Abs(vLong), 1f);
        }

        var app = mount - up * (travel + r) + up * ForceAppPointDistance;
        var total = up * load + force;
        rb.AddForceAtPosition(total, app);
        if (groundRb != null && !groundRb.IsKinematic) groundRb.AddForceAtPosition(-total, contact);

        // The contact patch takes about a tyre's relaxation length of rolling to follow a change of slip,
        // so a flick of the wheel reads as the brief thing it is; a slide that lasts reads in full.
        float follow = MathF.Min(1f, (MathF.Abs(vLong) + 0.5f) * dt / 0.6f);
        patchSlip += (slip - patchSlip) * follow;

        grounded = true;
        hit.Point = contact;
        hit.Normal = n;
        hit.ForwardDir = fwd;
        hit.SidewaysDir = side;
        hit.Force = load;
        hit.ForwardSlip = forwardSlip;
        hit.SidewaysSlip = patchSlip;
        hit.Collider = ray.Collider;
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

    internal void AfterStep(float dt) => spinAngle = (spinAngle + omega * dt) % (2f * MathF.PI);
}
