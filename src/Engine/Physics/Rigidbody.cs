using System.Numerics;
using Curbside.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on it and below it move together. The physics step
/// owns the object's pose while the body is dynamic; a kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies out of the way without being pushed back.
/// </summary>
public sealed class Rigidbody : Component
{
    internal RigidBody? jb;
    internal PhysicsWorld? physics;
    internal readonly List<Collider> colliders = new(4);
    internal readonly List<WheelCollider> wheels = new(4);
    internal int writtenVersion = int.MinValue;
    /// <summary>Grows each time the body's shapes and mass are rebuilt: joints anchored on it are made again.</summary>
    internal int buildVersion;
    internal bool shapesDirty = true, poseDirty = true, interpolated;
    internal Vector3 prevPos, currPos;
    internal Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal Vector3 lastVelocity;
    internal Vector3? kinematicTargetPos;
    internal Quaternion? kinematicTargetRot;
    /// <summary>The step in which the body was last moved other than by the solver (placed, or kinematic).</summary>
    internal long movedStep = -1;

    float mass = 1f;
    Vector3 centerOfMass;
    bool centerOfMassSet, isKinematic, freezeRotation, useGravity = true;
    float drag, angularDrag = 0.05f;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a positive number of kilograms.");
            mass = value; shapesDirty = true; physics?.MarkDirty(this);
        }
    }

    /// <summary>Centre of mass in the object's local frame. Until set, the volume-weighted centre of the solid colliders.</summary>
    public Vector3 CenterOfMass
    {
        get { physics?.EnsureBuilt(); return centerOfMass; }
        set { centerOfMass = value; centerOfMassSet = true; shapesDirty = true; physics?.MarkDirty(this); }
    }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal void SetAutoCenterOfMass(Vector3 c) => centerOfMass = c;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => jb != null && !shapesDirty ? Conv.N(jb.Position) : Transform.TransformPoint(centerOfMass);

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => jb == null ? default : Conv.N(jb.Velocity);
        set { if (jb != null) { jb.Velocity = Conv.J(value); if (value != default) jb.SetActivationState(true); } }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => jb == null ? default : Conv.N(jb.AngularVelocity);
        set { if (jb != null) { jb.AngularVelocity = Conv.J(freezeRotation ? Vector3.Zero : value); if (value != default) jb.SetActivationState(true); } }
    }

    /// <summary>Not moved by forces or contacts; follows its transform and <see cref="MovePosition"/>.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (jb == null) return;
            jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            if (!value) { shapesDirty = true; physics?.MarkDirty(this); }
            jb.SetActivationState(true);
        }
    }

    /// <summary>Draw the object between the last two physics poses, for motion without stutter at any frame rate.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Keeps the body upright: forces and contacts never turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (jb != null) ApplyAllowedMotion(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (jb != null) jb.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float Drag { get => drag; set { drag = Math.Max(0, value); ApplyDamping(); } }
    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0, value); ApplyDamping(); } }

    /// <summary>The object's pose as of the latest physics step (the drawn pose may be interpolated behind it).</summary>
    public Vector3 Position { get { physics?.EnsureBuilt(); return jb == null ? Transform.Position : currPos; } }
    public Quaternion Rotation { get { physics?.EnsureBuilt(); return jb == null ? Transform.Rotation : currRot; } }

    internal bool Live => !IsDestroyed && Owner.ActiveInHierarchy;

    public bool IsSleeping => jb != null && !jb.IsActive;
    public void WakeUp() => jb?.SetActivationState(true);

    /// <summary>The colliders that move with this body (solid and trigger), as of the latest build.</summary>
    public IReadOnlyList<Collider> Colliders { get { physics?.EnsureBuilt(); return colliders; } }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: { var f = Conv.J(force); jb.AddForce(f); break; }
            case ForceMode.Acceleration: { var f = Conv.J(force * mass); jb.AddForce(f); break; }
            case ForceMode.Impulse: { var f = Conv.J(force); jb.ApplyImpulse(f); break; }
            case ForceMode.VelocityChange: { var f = Conv.J(force * mass); jb.ApplyImpulse(f); break; }
        }
    }

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || isKinematic) return;
        var p = Conv.J(worldPoint);
        switch (mode)
        {
            case ForceMode.Force: { var f = Conv.J(force); jb.AddForce(f, p); break; }
            case ForceMode.Acceleration: { var f = Conv.J(force * mass); jb.AddForce(f, p); break; }
            case ForceMode.Impulse: { var f = Conv.J(force); jb.ApplyImpulse(f, p); break; }
            case ForceMode.VelocityChange: { var f = Conv.J(force * mass); jb.ApplyImpulse(f, p); break; }
        }
    }

    /// <summary>An impulse at a world point that changes the velocity at once, before the step integrates it; never wakes a sleeping body.</summary>
    internal void ApplyImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (jb == null || isKinematic || !jb.IsActive) return;
        var i = Conv.J(impulse); var p = Conv.J(worldPoint);
        jb.ApplyImpulse(i, p, false);
    }

    /// <summary>The mass an impulse along <paramref name="dir"/> at a world point meets (the body's mass less what turning takes up).</summary>
    internal float EffectiveMass(Vector3 worldPoint, Vector3 dir)
    {
        if (jb == null) return mass;
        var r = worldPoint - Conv.N(jb.Position);
        var rxd = Conv.J(Vector3.Cross(r, dir));
        var invI = jb.Data.InverseInertiaWorld;
        var t = Conv.N(Jitter2.LinearMath.JVector.Transform(rxd, invI));
        float k = 1f / mass + Vector3.Dot(Vector3.Cross(t, r), dir);
        return k > 1e-9f ? 1f / k : mass;
    }

    /// <summary>How far an angular impulse about the world axis <paramref name="axis"/> turns the body (radians per second per newton-metre-second).</summary>
    internal float InverseInertiaAbout(Vector3 axis)
    {
        if (jb == null || isKinematic || freezeRotation) return 0f;
        var t = Conv.N(Jitter2.LinearMath.JVector.Transform(Conv.J(axis), jb.Data.InverseInertiaWorld));
        return Vector3.Dot(t, axis);
    }

    /// <summary>An angular impulse (world axis times newton-metre-seconds) that changes the spin at once; never wakes a sleeping body.</summary>
    internal void ApplyAngularImpulse(Vector3 impulse)
    {
        if (jb == null || isKinematic || freezeRotation || !jb.IsActive) return;
        jb.AngularVelocity += Jitter2.LinearMath.JVector.Transform(Conv.J(impulse), jb.Data.InverseInertiaWorld);
    }

    /// <summary>Velocity of a world point of the body (translation plus rotation).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (jb == null) return default;
        var r = worldPoint - Conv.N(jb.Position);
        return Conv.N(jb.Velocity) + Vector3.Cross(Conv.N(jb.AngularVelocity), r);
    }

    /// <summary>Kinematic bodies: moves the object there over the next step, sweeping dynamic bodies aside.</summary>
    public void MovePosition(Vector3 position) => movePosition = position;
    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    internal void ApplyAllowedMotion()
    {
        if (jb == null) return;
        jb.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.Linear | MotionAxes.Angular;
    }

    internal void ApplyDamping()
    {
        if (jb == null) return;
        float dt = physics?.StepLength ?? 0.02f;
        // Jitter damps per step; a small floor keeps resting stacks quiet.
        float lin = MathF.Max(0.0002f, drag * dt / (1 + drag * dt));
        float ang = MathF.Max(0.0005f, angularDrag * dt / (1 + angularDrag * dt));
        jb.Damping = (Math.Min(lin, 1f), Math.Min(ang, 1f));
    }

    protected internal override void OnAttached()
    {
        physics = App.Scenes.ActiveScene?.Physics;
        physics?.Register(this);
    }

    protected internal override void OnDetached() => physics?.Unregister(this);
    protected internal override void OnHierarchyActiveChanged(bool active) => physics?.MarkDirty(this);
}
