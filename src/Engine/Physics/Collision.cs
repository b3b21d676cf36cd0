using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>A new contact between two bodies, as seen from one of them.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other side's object.</summary>
    public SceneObject Owner => Collider.Owner;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public string Tag => Collider.Owner.Tag;
    /// <summary>Velocity of this side relative to the other just before they met, metres per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>A world point of the contact.</summary>
    public Vector3 ContactPoint { get; internal set; }
    /// <summary>Contact normal in world space, pointing from the other side towards this one.</summary>
    public Vector3 ContactNormal { get; internal set; }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Metres from the ray's origin.</summary>
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly SceneObject? Owner => Collider?.Owner;
    public readonly Transform? Transform => Collider?.Owner.Transform;
}
