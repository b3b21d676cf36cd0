using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Curbside.Engine.Physics;
using JWorld = Jitter2.World;

namespace Curbside.Harness;

/// <summary>
/// A plain Jitter world holding copies of a scene's solid bodies (same shapes, masses and poses, no
/// triggers, no wheels, no scene objects), to measure what the bridge costs on top of Jitter itself.
/// </summary>
public sealed class BareWorldMirror : IDisposable
{
    public JWorld World { get; } = new();
    readonly List<(RigidBody src, RigidBody copy)> pairs = new();

    public BareWorldMirror(PhysicsWorld source)
    {
        source.EnsureBuilt();
        World.Gravity = source.Native.Gravity;
        foreach (var b in source.Native.RigidBodies)
        {
            if (ReferenceEquals(b, source.Native.NullBody)) continue;
            var copy = World.CreateRigidBody();
            int solid = 0;
            foreach (var s in b.Shapes)
            {
                if (IsTrigger(source, s)) continue;
                var c = Clone(s);
                if (c == null) continue;
                copy.AddShape(c, MassInertiaUpdateMode.Preserve);
                solid++;
            }
            copy.Position = b.Position;
            copy.Orientation = b.Orientation;
            copy.MotionType = b.MotionType;
            if (b.MotionType == MotionType.Dynamic && solid > 0) copy.SetMassInertia(b.InverseInertia, 1f / b.Mass, true);
            copy.Friction = b.Friction;
            copy.Damping = b.Damping;
            if (b.MotionType != MotionType.Static) { copy.Velocity = b.Velocity; copy.AngularVelocity = b.AngularVelocity; }
            pairs.Add((b, copy));
        }
    }

    static bool IsTrigger(PhysicsWorld w, RigidBodyShape s) => w.OwnerOf(s)?.IsTrigger ?? false;

    static RigidBodyShape? Clone(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => Clone(t.OriginalShape) is { } inner ? new TransformedShape(inner, t.Translation, t.Transformation) : null,
        _ => null,
    };

    /// <summary>The copy of a source body, for driving it the way the source moved.</summary>
    public RigidBody? CopyOf(RigidBody source)
    {
        foreach (var (src, copy) in pairs) if (ReferenceEquals(src, source)) return copy;
        return null;
    }

    public void Dispose() => World.Dispose();
}
