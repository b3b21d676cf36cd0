using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
    public Bounds Encapsulate(Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
}

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object
/// or above it; with none it is static scenery. A trigger takes part in no contact and reports
/// enter, stay (each step) and exit instead. Shape fields take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.6f, bounciness;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal Rigidbody? attached;
    /// <summary>The Jitter body of a collider without a rigidbody (one per static collider).</summary>
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal PhysicsWorld? physics;
    internal int id;
    internal int chainVersion = int.MinValue;
    internal bool registered;
    internal bool shapeDirty = true;
    /// <summary>Of a static collider: the world scale its shapes were built at, and the step it was last moved in.</summary>
    internal Vector3 builtScale;
    internal long movedStep = -1;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; Changed(); } } }
    /// <summary>Friction coefficient (0 slides freely, 1 grips like rubber on asphalt).</summary>
    public float Friction { get => friction; set { friction = Math.Max(0, value); Changed(); } }
    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness { get => bounciness; set { bounciness = Math.Clamp(value, 0, 1); Changed(); } }
    /// <summary>Whether the collider takes part in the simulation (its object must also be shown).</summary>
    public bool Enabled { get => enabled; set { if (enabled != value) { enabled = value; Changed(); } } }
    bool enabled = true;

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody { get { physics?.EnsureBuilt(); return attached; } }

    /// <summary>World bounding box, as of the latest step (or the pose now, before the first one).</summary>
    public Bounds Bounds
    {
        get
        {
            physics?.EnsureBuilt();
            if (shapes.Count == 0 || !registered)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }
            var b = shapes[0].WorldBoundingBox;
            var r = new Bounds(Conv.N(b.Min), Conv.N(b.Max));
            for (int i = 1; i < shapes.Count; i++) { var o = shapes[i].WorldBoundingBox; r = r.Encapsulate(new Bounds(Conv.N(o.Min), Conv.N(o.Max))); }
            return r;
        }
    }

    internal bool Live => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>Asks the physics world to rebuild this collider's shapes at the next step.</summary>
    protected void Changed() => physics?.MarkDirty(this);

    /// <summary>Builds the shapes in the collider's own frame, sized by the object's world scale.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> into);
    /// <summary>The local centre of the collider in its object's frame (unscaled).</summary>
    internal virtual Vector3 LocalCentre => Vector3.Zero;
    /// <summary>A mesh of triangles can only be static scenery.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnAttached()
    {
        physics = App.Scenes.ActiveScene?.Physics;
        physics?.Register(this);
    }

    protected internal override void OnDetached() => physics?.Unregister(this);
    protected internal override void OnHierarchyActiveChanged(bool active) => Changed();
}

public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;
    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }
    internal override Vector3 LocalCentre => center;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(size * scale);
        into.Add(new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f)));
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    internal override Vector3 LocalCentre => center;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        into.Add(new SphereShape(MathF.Max(1e-3f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)))));
    }
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    int direction = 1;
    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Changed(); } }
    internal override Vector3 LocalCentre => center;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(1e-3f, radius * across);
        float len = MathF.Max(0f, height * along - 2 * r);
        // Jitter's capsule runs along its local Y axis.
        RigidBodyShape cap = new CapsuleShape(r, len);
        if (direction == 0) cap = new TransformedShape(cap, JVector.Zero, JMatrix.CreateFromQuaternion(Conv.J(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2))));
        else if (direction == 2) cap = new TransformedShape(cap, JVector.Zero, JMatrix.CreateFromQuaternion(Conv.J(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))));
        into.Add(cap);
    }
}

/// <summary>The convex hull of a set of points (or of a mesh's vertices), in the object's frame.</summary>
public sealed class ConvexCollider : Collider
{
    Vector3[] points = Array.Empty<Vector3>();
    public Vector3[] Points { get => points; set { points = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Mesh? Mesh { set { Points = value?.Vertices ?? Array.Empty<Vector3>(); } }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (points.Length < 4) throw new InvalidOperationException($"The convex collider on '{Owner.Name}' needs at least 4 points that are not all in one plane; give it more points or use a box.");
        var pts = new JVector[points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Conv.J(points[i] * scale);
        into.Add(new PointCloudShape(pts));
    }
}

/// <summary>
/// Triangles of a mesh as static scenery (ground, ramps, kerbs). With <see cref="Convex"/> the mesh's
/// hull is used instead, which also works on a moving body.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    bool convex;
    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }
    public bool Convex { get => convex; set { convex = value; Changed(); } }
    internal override bool StaticOnly => !convex;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh == null) return;
        if (convex)
        {
            var pts = new JVector[mesh.Vertices.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Conv.J(mesh.Vertices[i] * scale);
            into.Add(new PointCloudShape(pts));
            return;
        }
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Conv.J(mesh.Vertices[i] * scale);
        var tm = new TriangleMesh(verts, mesh.Indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
    }
}
