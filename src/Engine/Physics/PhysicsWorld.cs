using Curbside.Engine.Core;

namespace Curbside.Engine.Physics;

/// <summary>One scene's physics world, stepped at the fixed step by the frame loop.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Application app;
    internal PhysicsWorld(Application app) { this.app = app; }

    /// <summary>One fixed step: advance the bodies, then report triggers and collisions.</summary>
    public void Step(float dt) { _ = app; _ = dt; }

    public void Dispose() { }
}

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public System.Numerics.Vector3 RelativeVelocity { get; internal set; }
}
