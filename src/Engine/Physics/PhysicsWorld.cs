using System.Numerics;
using Curbside.Engine.Core;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// One scene's physics world on Jitter2, stepped at the fixed step by the frame loop. A step pushes
/// moved transforms and kinematic targets into the bodies, runs the wheels, advances Jitter, writes the
/// bodies' poses back to their objects, then reports trigger enter/stay/exit and new collisions to the
/// behaviours on both objects. Nothing here allocates once the scene's bodies and pairs exist.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Application? app;
    internal readonly JWorld jw;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<HingeJoint> joints = new();
    readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, TriggerPair> pairs = new();
    readonly Stack<TriggerPair> pairPool = new();
    readonly List<ulong> pairRemovals = new();
    readonly List<TriggerEvent> triggerEvents = new();
    readonly List<ContactEvent> contactEvents = new();
    readonly List<Arbiter> seenArbiters = new();
    readonly Collision collisionA = new(), collisionB = new();
    readonly List<RigidBodyShape> scratchShapes = new();
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly Action<Arbiter> beginCollide;
    bool structureDirty, began, disposed;
    int nextId = 1;
    long stepIndex;

    // Ray cast filter state, set by each cast (single-threaded).
    int rayMask; bool rayTriggers; RigidBody? rayIgnore;

    internal PhysicsWorld(Application app) : this() { this.app = app; }

    /// <summary>A world with no application around it, for benchmarks and tests of the bridge itself.</summary>
    public PhysicsWorld()
    {
        jw = new JWorld();
        jw.NarrowPhaseFilter = new TriggerFilter(this);
        rayFilter = RayPre;
        beginCollide = OnBeginCollide;
    }

    /// <summary>Metres per second squared.</summary>
    public Vector3 Gravity { get => Conv.N(jw.Gravity); set => jw.Gravity = Conv.J(value); }

    /// <summary>The fixed step length in seconds.</summary>
    public float StepLength => app?.Time.fixedDeltaTime ?? 0.02f;

    /// <summary>Stopwatch ticks the Jitter step itself took in the latest physics step (wheels and events apart); the harness's benchmarks read it.</summary>
    internal long LastSolverTicks { get; private set; }

    /// <summary>
    /// Casts every wheel's ground probe from where the wheels stand now, exactly as the next step will,
    /// without acting on the results: for the harness's benchmark timing the wheels' ray casts against the
    /// step around them.
    /// </summary>
    internal void CastWheelRays()
    {
        EnsureBuilt();
        for (int i = 0; i < wheels.Count; i++) wheels[i].ProbeOnly();
        EndProbePass();
    }

    /// <summary>The Jitter world underneath, for the harness's measurements; scene code goes through components.</summary>
    internal JWorld Native => jw;

    public IReadOnlyList<Rigidbody> Bodies => bodies;
    /// <summary>Passes of the tyre impulses over all wheels per step (the wheels of one body share its motion).</summary>
    const int TyrePasses = 4;


    /// <summary>The collider a Jitter shape belongs to, or null.</summary>
    public Collider? OwnerOf(RigidBodyShape shape) => shapeOwner.TryGetValue(shape, out var c) ? c : null;

    /// <summary>The Jitter body under a rigidbody (null until built), for the harness's measurements.</summary>
    internal static RigidBody? NativeOf(Rigidbody rb) => rb.jb;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Rigidbody rb) { bodies.Add(rb); rb.shapesDirty = true; MarkStructure(); }
    internal void Register(Collider c) { c.id = nextId++; colliders.Add(c); c.chainVersion = int.MinValue; MarkStructure(); }
    internal void Register(WheelCollider w) { wheels.Add(w); MarkStructure(); }
    internal void Register(HingeJoint j) { joints.Add(j); MarkStructure(); }
    internal void Unregister(HingeJoint j) { joints.Remove(j); MarkStructure(); }
    internal bool IsDisposed => disposed;

    internal void Unregister(Rigidbody rb)
    {
        bodies.Remove(rb);
        if (rb.jb != null && !disposed) { RemoveShapesOf(rb); jw.Remove(rb.jb); }
        rb.jb = null;
        for (int i = 0; i < rb.colliders.Count; i++) rb.colliders[i].attached = null;
        rb.colliders.Clear();
        MarkStructure();
    }

    internal void Unregister(Collider c)
    {
        colliders.Remove(c);
        DropStatic(c);
        if (c.attached != null) { c.attached.colliders.Remove(c); c.attached.shapesDirty = true; c.attached = null; }
        DropPairsOf(c);
        MarkStructure();
    }

    internal void Unregister(WheelCollider w) { wheels.Remove(w); MarkStructure(); }

    internal void MarkDirty(Collider c) { c.chainVersion = int.MinValue; c.shapeDirty = true; MarkStructure(); }
    internal void MarkDirty(Rigidbody rb) { rb.shapesDirty = true; MarkStructure(); }
    void MarkStructure() => structureDirty = true;
    internal void EnsureBuiltLater() => structureDirty = true;

    /// <summary>Brings bodies and shapes up to date with the components; cheap when nothing changed.</summary>
    public void EnsureBuilt()
    {
        if (!structureDirty || disposed) return;
        structureDirty = false;

        for (int i = 0; i < colliders.Count; i++) Resolve(colliders[i]);
        for (int i = 0; i < bodies.Count; i++) if (bodies[i].shapesDirty) Rebuild(bodies[i]);
        for (int i = 0; i < wheels.Count; i++) wheels[i].Resolve();
    }

    void Resolve(Collider c)
    {
        if (c.IsDestroyed) return;
        Rigidbody? rb = null;
        bool live = c.Live;
        if (live)
        {
            for (var o = c.Owner; o != null && rb == null; o = o.Parent)
            {
                var cs = o.Components;
                for (int i = 0; i < cs.Count; i++) if (cs[i] is Rigidbody r && !r.IsDestroyed) { rb = r; break; }
            }
        }
        if (rb != null && c.StaticOnly)
        {
            app?.Log.Error($"The mesh collider on '{c.Owner.Name}' is under a moving body; triangle meshes are static only. Set Convex = true on it or use boxes.");
            rb = null; live = false;
        }

        bool wasStatic = c.staticBody != null;
        if (c.attached != rb)
        {
            if (c.attached != null) { c.attached.colliders.Remove(c); c.attached.shapesDirty = true; }
            c.attached = rb;
            if (rb != null) { rb.colliders.Add(c); rb.shapesDirty = true; }
        }
        else if (rb != null && c.shapeDirty) rb.shapesDirty = true;

        if (!live) { DropStatic(c); DropPairsOf(c); c.registered = false; c.shapeDirty = false; return; }
        if (rb != null) { if (wasStatic) DropStatic(c); c.shapeDirty = false; return; }

        // Static scenery: its own static body, rebuilt when its geometry changes.
        if (!wasStatic || c.shapeDirty)
        {
            DropStatic(c);
            var t = c.Transform;
            scratchShapes.Clear();
            c.builtScale = t.LossyScale;
            c.CreateShapes(c.builtScale, scratchShapes);
            var body = jw.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            var centre = Conv.J(c.LocalCentre * t.LossyScale);
            for (int i = 0; i < scratchShapes.Count; i++)
            {
                var s = centre.LengthSquared() > 1e-12f ? new TransformedShape(scratchShapes[i], centre) : scratchShapes[i];
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                shapeOwner[s] = c;
            }
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            body.Position = Conv.J(t.Position);
            body.Orientation = Conv.J(t.Rotation);
            c.staticBody = body;
            c.chainVersion = ChainVersion(t);
        }
        c.registered = true;
        c.shapeDirty = false;
    }

    void DropStatic(Collider c)
    {
        if (c.staticBody != null)
        {
            for (int i = 0; i < c.shapes.Count; i++) shapeOwner.Remove(c.shapes[i]);
            if (!disposed) jw.Remove(c.staticBody);
            c.staticBody = null;
        }
        if (c.attached == null) c.shapes.Clear();
    }

    void RemoveShapesOf(Rigidbody rb)
    {
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            for (int k = 0; k < c.shapes.Count; k++) shapeOwner.Remove(c.shapes[k]);
            c.shapes.Clear();
        }
        rb.jb?.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    void Rebuild(Rigidbody rb)
    {
        rb.shapesDirty = false;
        rb.buildVersion++;
        if (rb.IsDestroyed) return;
        if (!rb.Live)
        {
            if (rb.jb != null) { RemoveShapesOf(rb); jw.Remove(rb.jb); rb.jb = null; }
            for (int i = 0; i < rb.colliders.Count; i++) rb.colliders[i].registered = false;
            return;
        }
        if (rb.jb == null)
        {
            var b = jw.CreateRigidBody();
            b.Tag = rb;
            b.BeginCollide += beginCollide;
            rb.jb = b;
        }
        var jb = rb.jb;
        RemoveShapesOf(rb);

        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var invRot = Quaternion.Inverse(rbRot);

        // First pass: the solid shapes' centre, for a centre of mass that was never set.
        if (!rb.CenterOfMassSet)
        {
            float mSum = 0; Vector3 cSum = default;
            for (int i = 0; i < rb.colliders.Count; i++)
            {
                var c = rb.colliders[i];
                if (c.IsTrigger) continue;
                scratchShapes.Clear();
                c.CreateShapes(c.Transform.LossyScale, scratchShapes);
                var (rel, relRot) = RelativePose(c, rbPos, invRot);
                for (int k = 0; k < scratchShapes.Count; k++)
                {
                    var ts = new TransformedShape(scratchShapes[k], Conv.J(rel), JMatrix.CreateFromQuaternion(Conv.J(relRot)));
                    ts.CalculateMassInertia(out _, out var com, out var m);
                    mSum += m; cSum += Conv.N(com) * m;
                }
            }
            rb.SetAutoCenterOfMass(mSum > 0 ? cSum / mSum : Vector3.Zero);
        }
        var comLocal = rb.CenterOfMass;

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float solidMass = 0;
        float friction = 0, restitution = 0;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            scratchShapes.Clear();
            c.CreateShapes(c.Transform.LossyScale, scratchShapes);
            var (rel, relRot) = RelativePose(c, rbPos, invRot);
            rel -= comLocal;
            bool plain = rel.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.999999f;
            for (int k = 0; k < scratchShapes.Count; k++)
            {
                RigidBodyShape s = plain ? scratchShapes[k] : new TransformedShape(scratchShapes[k], Conv.J(rel), JMatrix.CreateFromQuaternion(Conv.J(relRot)));
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                shapeOwner[s] = c;
                if (!c.IsTrigger)
                {
                    s.CalculateMassInertia(out var I, out _, out var m);
                    inertia = JSymmetricMatrix.Add(inertia, I);
                    solidMass += m;
                }
            }
            if (!c.IsTrigger) { friction = MathF.Max(friction, c.Friction); restitution = MathF.Max(restitution, c.Bounciness); }
            c.registered = true;
        }

        if (solidMass > 0) jb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.Mass / solidMass), rb.Mass);
        else jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.4f), rb.Mass);

        jb.Friction = solidMass > 0 ? friction : 0.6f;
        jb.Restitution = restitution;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        rb.ApplyDamping();
        rb.ApplyAllowedMotion();
        jb.Position = Conv.J(rbPos + Vector3.Transform(comLocal, rbRot));
        jb.Orientation = Conv.J(rbRot);
        rb.prevPos = rb.currPos = rbPos;
        rb.prevRot = rb.currRot = rbRot;
        rb.writtenVersion = ChainVersion(t);
        jb.SetActivationState(true);
    }

    static (Vector3 pos, Quaternion rot) RelativePose(Collider c, Vector3 rbPos, Quaternion invRot)
    {
        var ct = c.Transform;
        var centreWorld = ct.TransformPoint(c.LocalCentre);
        return (Vector3.Transform(centreWorld - rbPos, invRot), Quaternion.Normalize(invRot * ct.Rotation));
    }

    /// <summary>Changes whenever this transform or any parent changes (versions only grow).</summary>
    internal static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p != null; p = p.Parent) v += p.Version;
        return v;
    }

    // ---- stepping -------------------------------------------------------------------------

    /// <summary>
    /// Pushes poses set by scene code into the bodies and puts interpolated objects back on their
    /// simulated pose, so fixed-step code reads the true state. The frame loop calls it before the
    /// fixed-step behaviours; <see cref="Step"/> calls it too if nobody did.
    /// </summary>
    public void BeginStep()
    {
        EnsureBuilt();
        if (began || disposed) return;
        began = true;
        float dt = StepLength;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jb;
            if (jb == null) continue;
            var t = rb.Transform;
            if (rb.interpolated)
            {
                rb.interpolated = false;
                // Scene code that moved the object since its drawn pose was set has placed it: keep that
                // pose (the teleport below) rather than putting it back on the simulated one.
                if (ChainVersion(t) == rb.writtenVersion)
                {
                    t.SetPositionAndRotation(rb.currPos, rb.currRot);
                    rb.writtenVersion = ChainVersion(t);
                }
            }
            int cv = ChainVersion(t);
            var com = rb.CenterOfMass;
            if (rb.IsKinematic)
            {
                if (rb.movePosition.HasValue || rb.moveRotation.HasValue)
                {
                    var targetPos = rb.movePosition ?? rb.currPos;
                    var targetRot = rb.moveRotation ?? rb.currRot;
                    var bodyTarget = targetPos + Vector3.Transform(com, targetRot);
                    jb.Velocity = Conv.J((bodyTarget - Conv.N(jb.Position)) / dt);
                    var dq = targetRot * Quaternion.Inverse(rb.currRot);
                    if (dq.W < 0) dq = -dq;
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    float sin = axis.Length();
                    jb.AngularVelocity = sin > 1e-6f ? Conv.J(axis / sin * (2 * MathF.Atan2(sin, dq.W) / dt)) : JVector.Zero;
                    rb.kinematicTargetPos = bodyTarget; rb.kinematicTargetRot = targetRot;
                    rb.movePosition = null; rb.moveRotation = null;
                    jb.SetActivationState(true);
                }
                else
                {
                    if (cv != rb.writtenVersion) Teleport(rb, t);
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                }
            }
            else if (cv != rb.writtenVersion) Teleport(rb, t);
            rb.lastVelocity = Conv.N(jb.Velocity);
        }
        // After the teleports: a joint is made from where both bodies really stand.
        for (int i = 0; i < joints.Count; i++) joints[i].Resolve();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.staticBody == null) continue;
            var t = c.Transform;
            int cv = ChainVersion(t);
            if (cv == c.chainVersion) continue;
            c.chainVersion = cv;
            c.movedStep = stepIndex + 1;
            // Resized through its scale (or a parent's): the shapes are made again at the new size.
            if (t.LossyScale != c.builtScale) { c.shapeDirty = true; Resolve(c); continue; }
            c.staticBody.Position = Conv.J(t.Position);
            c.staticBody.Orientation = Conv.J(t.Rotation);
        }
    }

    static void Teleport(Rigidbody rb, Transform t)
    {
        var jb = rb.jb!;
        var p = t.Position; var r = t.Rotation;
        jb.Position = Conv.J(p + Vector3.Transform(rb.CenterOfMass, r));
        jb.Orientation = Conv.J(r);
        rb.prevPos = rb.currPos = p;
        rb.prevRot = rb.currRot = r;
        rb.writtenVersion = ChainVersion(t);
        rb.movedStep = rb.physics?.stepIndex + 1 ?? 0;
        // Joints on a body put somewhere else are made again from its new pose.
        rb.buildVersion++;
        jb.SetActivationState(true);
    }

    /// <summary>One fixed step: advance the bodies, then report triggers and collisions.</summary>
    public void Step(float dt)
    {
        if (disposed) return;
        BeginStep();
        began = false;
        stepIndex++;
        seenArbiters.Clear();

        // Wheels: every suspension pushes first, then the tyres work in a few passes over all of them,
        // as impulses that change the bodies' motion before Jitter integrates it (a force would act a
        // step late, and a tyre that answers late shakes).
        for (int i = 0; i < wheels.Count; i++) wheels[i].Simulate(dt);
        EndProbePass();
        for (int i = 0; i < wheels.Count; i++) wheels[i].BeginTyre(dt);
        for (int pass = 0; pass < TyrePasses; pass++)
        {
            for (int i = 0; i < wheels.Count; i++) wheels[i].SolveTyre();
            // Joined bodies share their tyres' work: without this each body's tyres stop only their own
            // body, and a trailer standing on its brakes would keep nudging its tractor along.
            for (int i = 0; i < joints.Count; i++) joints[i].SolvePin(dt);
        }
        for (int i = 0; i < wheels.Count; i++) wheels[i].EndTyre(dt);

        long solverStart = System.Diagnostics.Stopwatch.GetTimestamp();
        jw.Step(dt, false);
        LastSolverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - solverStart;

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jb;
            if (jb == null) continue;
            rb.prevPos = rb.currPos; rb.prevRot = rb.currRot;
            if (!jb.IsActive && !rb.IsKinematic) continue;
            if (rb.kinematicTargetPos.HasValue)
            {
                // A kinematic move lands exactly where it was asked to, whatever Jitter integrated.
                jb.Position = Conv.J(rb.kinematicTargetPos.Value);
                jb.Orientation = Conv.J(rb.kinematicTargetRot ?? rb.currRot);
                rb.kinematicTargetPos = null; rb.kinematicTargetRot = null;
            }
            var rot = Conv.N(jb.Orientation);
            var pos = Conv.N(jb.Position) - Vector3.Transform(rb.CenterOfMass, rot);
            if (rb.IsKinematic && (pos != rb.prevPos || rot != rb.prevRot)) rb.movedStep = stepIndex;
            rb.currPos = pos; rb.currRot = rot;
            var t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            rb.writtenVersion = ChainVersion(t);
        }
        for (int i = 0; i < wheels.Count; i++) wheels[i].AfterStep(dt);

        TouchUnsolved();
        CollectTriggerEvents();
        DispatchTriggers();
        DispatchContacts();
    }

    /// <summary>Places interpolating bodies between their last two poses, by how far the clock is into the next step.</summary>
    public void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Interpolate || rb.jb == null || rb.IsKinematic || !rb.jb.IsActive) continue;
            var t = rb.Transform;
            // Placed by scene code since the last step (a vehicle created at its spawn point in a frame with
            // no step yet): that pose stands and becomes the body's, instead of being drawn over.
            if (ChainVersion(t) != rb.writtenVersion) { Teleport(rb, t); continue; }
            t.SetPositionAndRotation(Vector3.Lerp(rb.prevPos, rb.currPos, alpha), Quaternion.Slerp(rb.prevRot, rb.currRot, alpha));
            rb.writtenVersion = ChainVersion(t);
            rb.interpolated = true;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var rb = wheels[i].AttachedBodyRaw;
            wheels[i].Interpolate(rb != null && rb.Interpolate && rb.jb != null && !rb.IsKinematic && rb.jb.IsActive ? alpha : 1f);
        }
    }

    // ---- triggers -------------------------------------------------------------------------

    sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public long seen;
        public bool entered;
    }

    enum TriggerKind { Enter, Stay, Exit }
    readonly record struct TriggerEvent(TriggerKind Kind, Collider A, Collider B);
    readonly record struct ContactEvent(Collider A, Collider B, Vector3 VelA, Vector3 VelB, Vector3 Point, Vector3 Normal);

    sealed class TriggerFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld w;
        public TriggerFilter(PhysicsWorld w) { this.w = w; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!w.shapeOwner.TryGetValue(shapeA, out var a) || !w.shapeOwner.TryGetValue(shapeB, out var b)) return true;
            // Bodies joined by a hinge overlap where they meet (a trailer over its tractor's fifth wheel).
            if (w.joints.Count > 0 && w.Joined(shapeA.RigidBody, shapeB.RigidBody)) return false;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            if (penetration >= 0f) w.Touch(a, b);
            return false;
        }
    }

    bool Joined(Jitter2.Dynamics.RigidBody? a, Jitter2.Dynamics.RigidBody? b)
    {
        if (a == null || b == null) return false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.jbOwn == null) continue;
            if ((ReferenceEquals(j.jbOwn, a) && ReferenceEquals(j.jbOther, b)) || (ReferenceEquals(j.jbOwn, b) && ReferenceEquals(j.jbOther, a))) return true;
        }
        return false;
    }

    void Touch(Collider a, Collider b)
    {
        if (a.id > b.id) (a, b) = (b, a);
        ulong key = ((ulong)(uint)a.id << 32) | (uint)b.id;
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new TriggerPair();
            p.A = a; p.B = b; p.entered = false;
            pairs[key] = p;
        }
        p.seen = stepIndex;
    }

    /// <summary>
    /// Whether Jitter may have skipped the collider's pairs this step although they still overlap: it
    /// stood still (asleep, or not moved by the solver and not moved by us either).
    /// </summary>
    bool Resting(Collider c)
    {
        var b = c.attached?.jb ?? c.staticBody;
        if (b == null) return true;
        long moved = c.attached?.movedStep ?? c.movedStep;
        if (moved == stepIndex) return false;
        return b.MotionType != MotionType.Dynamic || !b.IsActive;
    }

    // Jitter meets only pairs with an awake, solver-moved body in them. A kinematic body, a static
    // trigger moved by the scene, or a body placed by the scene (which may be asleep again by the time
    // the pair is looked at) is tested here against what it overlaps, so its triggers enter and leave
    // as it moves.
    readonly List<IDynamicTreeProxy> unsolvedFound = new(64);

    void TouchUnsolved()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.jb == null || rb.movedStep != stepIndex) continue;
            for (int k = 0; k < rb.colliders.Count; k++) TouchOverlaps(rb.colliders[k]);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.staticBody != null && c.movedStep == stepIndex && c.IsTrigger) TouchOverlaps(c);
        }
    }

    void TouchOverlaps(Collider c)
    {
        if (!c.registered || c.IsDestroyed) return;
        for (int s = 0; s < c.shapes.Count; s++)
        {
            var shape = c.shapes[s];
            var own = shape.RigidBody;
            if (own == null) continue;
            unsolvedFound.Clear();
            jw.DynamicTree.Query(unsolvedFound, shape.WorldBoundingBox);
            for (int i = 0; i < unsolvedFound.Count; i++)
            {
                if (unsolvedFound[i] is not RigidBodyShape other || ReferenceEquals(other.RigidBody, own) || other.RigidBody == null) continue;
                if (!shapeOwner.TryGetValue(other, out var oc) || !oc.registered || oc == c) continue;
                if (!c.IsTrigger && !oc.IsTrigger) continue;
                var ob = other.RigidBody;
                if (NarrowPhase.Overlap(shape, other, own.Orientation, ob.Orientation, own.Position, ob.Position)) Touch(c, oc);
            }
        }
        unsolvedFound.Clear();
    }

    void CollectTriggerEvents()
    {
        triggerEvents.Clear();
        pairRemovals.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.A.IsDestroyed || p.B.IsDestroyed || !p.A.registered || !p.B.registered) { pairRemovals.Add(kv.Key); continue; }
            if (p.seen == stepIndex)
            {
                triggerEvents.Add(new TriggerEvent(p.entered ? TriggerKind.Stay : TriggerKind.Enter, p.A, p.B));
                p.entered = true;
            }
            else if (p.entered && Resting(p.A) && Resting(p.B))
            {
                // Nothing moved, so Jitter skipped the pair: it still overlaps.
                triggerEvents.Add(new TriggerEvent(TriggerKind.Stay, p.A, p.B));
            }
            else
            {
                if (p.entered) triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, p.A, p.B));
                pairRemovals.Add(kv.Key);
            }
        }
        for (int i = 0; i < pairRemovals.Count; i++)
            if (pairs.Remove(pairRemovals[i], out var p)) pairPool.Push(p);
    }

    void DropPairsOf(Collider c)
    {
        pairRemovals.Clear();
        foreach (var kv in pairs) if (kv.Value.A == c || kv.Value.B == c) pairRemovals.Add(kv.Key);
        for (int i = 0; i < pairRemovals.Count; i++)
            if (pairs.Remove(pairRemovals[i], out var p)) pairPool.Push(p);
    }

    void DispatchTriggers()
    {
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
            SendTrigger(e.Kind, e.A, e.B);
            if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
            SendTrigger(e.Kind, e.B, e.A);
        }
        triggerEvents.Clear();
    }

    static void SendTrigger(TriggerKind kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.Owner, other);
        var rbo = self.attached?.Owner;
        if (rbo != null && rbo != self.Owner && !rbo.IsDestroyed) SendTriggerTo(kind, rbo, other);
    }

    static void SendTriggerTo(TriggerKind kind, SceneObject o, Collider other)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || b.IsDestroyed) continue;
            switch (kind)
            {
                case TriggerKind.Enter: b.OnTriggerEnter(other); break;
                case TriggerKind.Stay: b.OnTriggerStay(other); break;
                default: b.OnTriggerExit(other); break;
            }
            if (o.IsDestroyed || other.IsDestroyed) return;
        }
    }

    // ---- collisions -------------------------------------------------------------------------

    void OnBeginCollide(Arbiter a)
    {
        for (int i = 0; i < seenArbiters.Count; i++) if (ReferenceEquals(seenArbiters[i], a)) return;
        seenArbiters.Add(a);
        var ca = SideCollider(a.Body1);
        var cb = SideCollider(a.Body2);
        if (ca == null || cb == null) return;
        Vector3 point = (Conv.N(a.Body1.Position) + Conv.N(a.Body2.Position)) * 0.5f, normal = Vector3.UnitY;
        ref var cd = ref a.Handle.Data;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = Conv.N(a.Body1.Position) + Conv.N(cd.Contact0.RelativePosition1);
            normal = Conv.N(cd.Contact0.Normal);
        }
        contactEvents.Add(new ContactEvent(ca, cb, BodyVelocity(a.Body1), BodyVelocity(a.Body2), point, normal));
    }

    static Vector3 BodyVelocity(RigidBody b) => b.Tag is Rigidbody rb ? rb.lastVelocity : Vector3.Zero;

    static Collider? SideCollider(RigidBody b)
    {
        if (b.Tag is Collider c) return c;
        if (b.Tag is Rigidbody rb)
        {
            for (int i = 0; i < rb.colliders.Count; i++) if (!rb.colliders[i].IsTrigger) return rb.colliders[i];
            return rb.colliders.Count > 0 ? rb.colliders[0] : null;
        }
        return null;
    }

    void DispatchContacts()
    {
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
            collisionA.Collider = e.B; collisionA.RelativeVelocity = e.VelA - e.VelB; collisionA.ContactPoint = e.Point; collisionA.ContactNormal = e.Normal;
            SendCollision(e.A, collisionA);
            if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
            collisionB.Collider = e.A; collisionB.RelativeVelocity = e.VelB - e.VelA; collisionB.ContactPoint = e.Point; collisionB.ContactNormal = -e.Normal;
            SendCollision(e.B, collisionB);
        }
        contactEvents.Clear();
    }

    static void SendCollision(Collider self, Collision c)
    {
        var target = self.attached?.Owner ?? self.Owner;
        SendCollisionTo(target, c);
        if (target != self.Owner && !self.Owner.IsDestroyed) SendCollisionTo(self.Owner, c);
    }

    static void SendCollisionTo(SceneObject o, Collision c)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || b.IsDestroyed) continue;
            b.OnCollisionEnter(c);
            if (o.IsDestroyed) return;
        }
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> metres, on the layers in
    /// <paramref name="layerMask"/> (bit per object layer). Triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
        => Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers, RigidBody? ignore)
    {
        hit = default;
        EnsureBuilt();
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        rayMask = layerMask; rayTriggers = hitTriggers; rayIgnore = ignore;
        bool found = jw.DynamicTree.RayCast(Conv.J(origin), Conv.J(dir), maxDistance, rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var c)) return false;
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Conv.N(normal);
        return true;
    }

    // The wheel probes: one broad-phase query per vehicle over the boxes all its wheels' rays span, kept
    // for the rest of that wheel pass, and for each wheel the few shapes of it that meet its own rays' box,
    // that each ray of its fan is then tested against directly (single-threaded, reused throughout).
    readonly List<IDynamicTreeProxy> probeFound = new(256);
    RigidBodyShape[] bodyShapes = new RigidBodyShape[256];
    Collider[] bodyOwners = new Collider[256];
    int bodyCount;
    Rigidbody? bodyFor;
    int bodyPass = -1, probePass;
    Vector3 bodyMin, bodyMax;
    RigidBodyShape[] probeShapes = new RigidBodyShape[256];
    Collider[] probeOwners = new Collider[256];
    int probeCount;

    /// <summary>
    /// Gathers the solid shapes whose bounds meet the box from <paramref name="min"/> to <paramref name="max"/>,
    /// leaving out the wheel's own body's, for <see cref="ProbeRay"/>. <paramref name="reach"/> is how far the
    /// vehicle's wheels' rays go from their mounts, to gather once for them all.
    /// </summary>
    internal void BeginProbe(Rigidbody body, Vector3 min, Vector3 max, float reach)
    {
        EnsureBuilt();
        if (!ReferenceEquals(body, bodyFor) || bodyPass != probePass) GatherAround(body, AroundBody(body, min, max, reach));
        // A wheel whose rays reach past the vehicle's box: the box of every wheel's rays, gathered once more.
        else if (!Inside(min, max, bodyMin, bodyMax)) GatherAround(body, AroundWheels(body, Vector3.Min(min, bodyMin), Vector3.Max(max, bodyMax)));
        probeCount = 0;
        for (int i = 0; i < bodyCount; i++)
        {
            var s = bodyShapes[i];
            var bb = s.WorldBoundingBox;
            if (bb.Min.X > max.X || bb.Max.X < min.X || bb.Min.Y > max.Y || bb.Max.Y < min.Y || bb.Min.Z > max.Z || bb.Max.Z < min.Z) continue;
            probeShapes[probeCount] = s;
            probeOwners[probeCount++] = bodyOwners[i];
        }
    }

    static bool Inside(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax)
        => min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    /// <summary>The vehicle's own bounds grown by its wheels' reach, and the first wheel's box.</summary>
    static (Vector3, Vector3) AroundBody(Rigidbody body, Vector3 min, Vector3 max, float reach)
    {
        var shapes = body.jb!.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var bb = shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, Conv.N(bb.Min) - new Vector3(reach));
            max = Vector3.Max(max, Conv.N(bb.Max) + new Vector3(reach));
        }
        return (min, max);
    }

    static (Vector3, Vector3) AroundWheels(Rigidbody body, Vector3 min, Vector3 max)
    {
        var ws = body.wheels;
        for (int i = 0; i < ws.Count; i++)
        {
            if (!ws[i].FanBounds(out var wMin, out var wMax)) continue;
            min = Vector3.Min(min, wMin); max = Vector3.Max(max, wMax);
        }
        return (min, max);
    }

    void GatherAround(Rigidbody body, (Vector3 min, Vector3 max) around)
    {
        var (min, max) = around;
        Array.Clear(bodyShapes, 0, bodyCount);
        Array.Clear(bodyOwners, 0, bodyCount);
        bodyCount = 0;
        bodyFor = body; bodyPass = probePass; bodyMin = min; bodyMax = max;
        probeFound.Clear();
        var box = new JBoundingBox(Conv.J(min), Conv.J(max));
        jw.DynamicTree.Query(probeFound, box);
        var ignore = body.jb;
        for (int i = 0; i < probeFound.Count; i++)
        {
            if (probeFound[i] is not RigidBodyShape s) continue;
            // The vehicle's own shapes are skipped before any lookup.
            if (ReferenceEquals(s.RigidBody, ignore)) continue;
            if (!shapeOwner.TryGetValue(s, out var c) || c.IsTrigger) continue;
            if (bodyCount == bodyShapes.Length)
            {
                Array.Resize(ref bodyShapes, bodyCount * 2);
                Array.Resize(ref bodyOwners, bodyCount * 2);
                Array.Resize(ref probeShapes, bodyCount * 2);
                Array.Resize(ref probeOwners, bodyCount * 2);
            }
            bodyShapes[bodyCount] = s;
            bodyOwners[bodyCount++] = c;
        }
        probeFound.Clear();
    }

    /// <summary>
    /// The nearest of the shapes <see cref="BeginProbe"/> gathered along a ray within <paramref name="maxDistance"/>
    /// metres: what <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, bool, RigidBody?)"/> finds,
    /// for a ray that stays inside the probe's box.
    /// </summary>
    internal bool ProbeRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        var o = Conv.J(origin); var d = Conv.J(dir);
        float best = maxDistance;
        int found = -1;
        JVector bestNormal = default;
        for (int i = 0; i < probeCount; i++)
        {
            if (!probeShapes[i].RayCast(o, d, out var normal, out float lambda) || !(lambda < best)) continue;
            best = lambda; bestNormal = normal; found = i;
        }
        if (found < 0) return false;
        hit.Collider = probeOwners[found];
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = Conv.N(bestNormal);
        return true;
    }

    /// <summary>Ends a pass of wheel probes: the next pass gathers afresh, and nothing gathered is held on to.</summary>
    void EndProbePass()
    {
        probePass++;
        Array.Clear(bodyShapes, 0, bodyCount);
        Array.Clear(bodyOwners, 0, bodyCount);
        Array.Clear(probeShapes, 0, probeCount);
        Array.Clear(probeOwners, 0, probeCount);
        bodyCount = probeCount = 0;
        bodyFor = null;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwner.TryGetValue(s, out var c)) return false;
        if (rayIgnore != null && ReferenceEquals(s.RigidBody, rayIgnore)) return false;
        if (c.IsTrigger && !rayTriggers) return false;
        return (rayMask & (1 << (c.Owner.Layer & 31))) != 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        jw.Dispose();
    }
}
