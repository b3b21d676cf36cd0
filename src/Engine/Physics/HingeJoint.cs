using System.Numerics;
using Curbside.Engine.Core;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> at <see cref="Anchor"/> and lets the two turn
/// against each other about <see cref="Axis"/> only (a fifth wheel, a door hinge), within
/// <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees of where they stood when first joined. The two
/// bodies do not collide with each other. The joint is made at the start of the first physics step in
/// which both bodies exist, and made again whenever either body is rebuilt (its centre of mass or
/// colliders changed) or put somewhere by scene code.
/// </summary>
public sealed class HingeJoint : Component
{
    PhysicsWorld? physics;
    internal BallSocket? socket;
    internal HingeAngle? hinge;
    internal Rigidbody? own;
    internal Jitter2.Dynamics.RigidBody? jbOwn, jbOther;
    internal int ownBuild = -1, otherBuild = -1;
    float restAngle;
    bool restSet;

    /// <summary>The body this one hangs on; null pins nothing.</summary>
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>The shared point, in this object's frame.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>The turning axis, in this object's frame.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    /// <summary>Degrees each way from the rest pose, where the two bodies stood when first joined.</summary>
    public float MinAngle { get; set; } = -180f;
    public float MaxAngle { get; set; } = 180f;

    /// <summary>How many times the joint has been made in the physics world (once, unless a body was rebuilt or moved).</summary>
    public int Joins { get; private set; }

    /// <summary>True while the joint holds the two bodies in the physics world.</summary>
    public bool IsJoined => socket != null && socket.IsValid;

    /// <summary>
    /// Degrees this object's body has turned about the axis against the connected body, from the rest
    /// pose: positive when, seen from above along the axis, this body has swung clockwise (its nose to
    /// the right of the connected body's). Read from the bodies' poses as of the latest physics step.
    /// </summary>
    public float Angle => Measure() - restAngle;

    /// <summary>The same angle measured from the two bodies' straight line (both noses one way) instead of the rest pose.</summary>
    public float AngleFromStraight => Measure();

    /// <summary>The solver's own reading of the angle, degrees, for checks.</summary>
    public float SolverAngle => hinge != null && hinge.IsValid ? (float)hinge.Angle * MathX.Rad2Deg : float.NaN;

    float Measure()
    {
        var body = own ?? GetComponent<Rigidbody>();
        if (body == null || ConnectedBody == null) return 0f;
        var axis = Vector3.Normalize(Vector3.Transform(Axis, body.Rotation));
        var a = Flat(Vector3.Transform(Vector3.UnitZ, ConnectedBody.Rotation), axis);
        var b = Flat(Vector3.Transform(Vector3.UnitZ, body.Rotation), axis);
        if (a.LengthSquared() < 1e-9f || b.LengthSquared() < 1e-9f) return 0f;
        // Left-handed world: with the axis pointing up, a clockwise turn (seen from above) takes +Z to +X.
        float sin = Vector3.Dot(Vector3.Cross(a, b), axis);
        float cos = Vector3.Dot(a, b);
        return MathF.Atan2(sin, cos) * MathX.Rad2Deg;
    }

    static Vector3 Flat(Vector3 v, Vector3 axis)
    {
        var f = v - axis * Vector3.Dot(v, axis);
        float l = f.Length();
        return l > 1e-6f ? f / l : default;
    }

    /// <summary>Forgets the rest pose: the joint is made again at the next step, from where the bodies stand then.</summary>
    public void Rejoin()
    {
        restSet = false; ownBuild = -1;
        physics?.EnsureBuiltLater();
    }

    protected internal override void OnAttached()
    {
        physics = App.Scenes.ActiveScene?.Physics;
        physics?.Register(this);
    }

    protected internal override void OnDetached() { Drop(); physics?.Unregister(this); }
    protected internal override void OnHierarchyActiveChanged(bool active) => physics?.EnsureBuiltLater();

    internal void Drop()
    {
        var w = physics?.jw;
        if (w != null && !physics!.IsDisposed)
        {
            if (socket != null && socket.IsValid) w.Remove(socket);
            if (hinge != null && hinge.IsValid) w.Remove(hinge);
        }
        socket = null; hinge = null; jbOwn = null; jbOther = null;
    }

    /// <summary>
    /// Makes the pin carry lean as well (a fifth wheel): the two bodies may turn against each other about
    /// the axis and tip fore and aft about the connected body's sideways axis, but not lean one against the
    /// other, so a trailer rolls with its tractor. Off, only the solver's own hinge holds the lean, and it
    /// gives under heavy bodies.
    /// </summary>
    public bool CarriesRoll { get; set; }

    /// <summary>Share of the lean between the bodies taken out in each step.</summary>
    const float RollBias = 0.2f;

    /// <summary>
    /// One pass of the pin at velocity level, run with the tyres' passes before Jitter's own solve: the
    /// two bodies' motion at the anchor is made equal, so tyre impulses on either body reach the other.
    /// </summary>
    internal void SolvePin(float dt)
    {
        if (!IsJoined || own == null || ConnectedBody == null) return;
        var a = own; var b = ConnectedBody;
        if (a.jb == null || b.jb == null) return;
        if (CarriesRoll) SolveRoll(a, b, dt);
        var p = a.currPos + Vector3.Transform(Anchor * Transform.LossyScale, a.currRot);
        var dv = a.GetPointVelocity(p) - b.GetPointVelocity(p);
        if (dv.LengthSquared() < 1e-12f) return;
        for (int k = 0; k < 3; k++)
        {
            var n = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            float rel = Vector3.Dot(dv, n);
            if (MathF.Abs(rel) < 1e-7f) continue;
            float ma = a.IsKinematic ? float.PositiveInfinity : a.EffectiveMass(p, n);
            float mb = b.IsKinematic ? float.PositiveInfinity : b.EffectiveMass(p, n);
            float inv = (float.IsInfinity(ma) ? 0f : 1f / ma) + (float.IsInfinity(mb) ? 0f : 1f / mb);
            if (inv < 1e-12f) continue;
            var j = n * (-rel / inv);
            a.ApplyImpulseAt(j, p);
            b.ApplyImpulseAt(-j, p);
            dv = a.GetPointVelocity(p) - b.GetPointVelocity(p);
        }
    }

    /// <summary>
    /// The lean between the bodies: about the axis square to this body's turning axis and the connected
    /// body's sideways axis (a universal joint's locked axis), their spins are made equal, less a share of
    /// the lean already there.
    /// </summary>
    void SolveRoll(Rigidbody a, Rigidbody b, float dt)
    {
        var up = Vector3.Normalize(Vector3.Transform(Axis, a.currRot));
        var side = Vector3.Transform(Vector3.UnitX, b.currRot);
        var n = Vector3.Cross(side, up);
        float len = n.Length();
        if (len < 1e-4f) return;
        n /= len;
        // The lean: the two bodies' up axes seen along n.
        var upB = Vector3.Transform(Vector3.UnitY, b.currRot);
        var pa = up - n * Vector3.Dot(up, n); var pb = upB - n * Vector3.Dot(upB, n);
        float lean = MathF.Atan2(Vector3.Dot(Vector3.Cross(pb, pa), n), Vector3.Dot(pa, pb));
        float inv = a.InverseInertiaAbout(n) + b.InverseInertiaAbout(n);
        if (inv < 1e-12f) return;
        float rel = Vector3.Dot(Conv.N(a.jb!.AngularVelocity) - Conv.N(b.jb!.AngularVelocity), n);
        // Each pass sets the spin between them afresh, so the correction is asked once, not once a pass.
        float wanted = -RollBias * lean / MathF.Max(dt, 1e-4f);
        float j = (wanted - rel) / inv;
        a.ApplyAngularImpulse(n * j);
        b.ApplyAngularImpulse(-n * j);
    }

    /// <summary>Joins the bodies, or joins them again after either was rebuilt; nothing when nothing changed.</summary>
    internal void Resolve()
    {
        own = IsDestroyed || !Owner.ActiveInHierarchy ? null : GetComponent<Rigidbody>();
        var other = ConnectedBody;
        var a = own?.jb; var b = other != null && !other.IsDestroyed ? other.jb : null;
        if (a == null || b == null || ReferenceEquals(a, b)) { Drop(); return; }
        if (socket != null && socket.IsValid && hinge != null && hinge.IsValid && ReferenceEquals(a, jbOwn) && ReferenceEquals(b, jbOther)
            && own!.buildVersion == ownBuild && other!.buildVersion == otherBuild) return;
        Drop();
        var w = physics!.jw;
        float now = Measure();
        if (!restSet) { restAngle = now; restSet = true; }
        // The limits hold from the rest pose: a joint made again on a bent hitch keeps the same range.
        float from = MinAngle + restAngle - now, to = MaxAngle + restAngle - now;
        // The body's simulated pose, not the drawn one (which may be interpolated behind it).
        var centre = Conv.J(own!.currPos + Vector3.Transform(Anchor * Transform.LossyScale, own.currRot));
        var axis = Conv.J(Vector3.Normalize(Vector3.Transform(Axis, own.currRot)));
        socket = w.CreateConstraint<BallSocket>(b, a);
        socket.Initialize(centre);
        socket.Softness = 0f;
        socket.Bias = 0.3f;
        hinge = w.CreateConstraint<HingeAngle>(b, a);
        hinge.Initialize(axis, from <= -180f && to >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(from, to));
        // A stiff stop: the default soft limit gives way under a heavy body driven into it.
        hinge.LimitSoftness = 0f;
        hinge.LimitBias = 0.3f;
        jbOwn = a; jbOther = b;
        Joins++;
        ownBuild = own!.buildVersion; otherBuild = other!.buildVersion;
    }
}
