using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Vehicle;

/// <summary>
/// A towed trailer: its wheel meshes follow the physics wheels, and a wheel on the ground gets a tiny
/// motor torque so the trailer rolls freely instead of sitting on its brakes.
/// </summary>
public sealed class Trailer : Behaviour
{
    public WheelCollider?[] Wheel_Colliders = Array.Empty<WheelCollider?>();
    public SceneObject?[] Wheel_Transforms = Array.Empty<SceneObject?>();
    public Rigidbody? rigid;
    /// <summary>Centre of mass in the body's local space.</summary>
    public Vector3 centerOfMass;

    /// <summary>Newton-metres given to a grounded trailer wheel.</summary>
    const float RollingTorque = 0.3f;

    protected override void Start()
    {
        if (Wheel_Colliders.Length == 0 || Wheel_Colliders[0] == null) return;
        var body = Wheel_Colliders[0]!.AttachedRigidbody;
        if (body != null) body.CenterOfMass = centerOfMass;
        rigid = GetComponent<Rigidbody>();
        if (rigid != null) rigid.Interpolate = true;
    }

    protected override void Update()
    {
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            // Fewer meshes than wheels: this frame's step ends here, torques untouched.
            if (i >= Wheel_Transforms.Length) return;
            var wheel = Wheel_Colliders[i]; var mesh = Wheel_Transforms[i];
            if (wheel == null) continue;
            wheel.GetWorldPose(out var p, out var q);
            mesh?.Transform.SetPositionAndRotation(p, q);
        }
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            var wheel = Wheel_Colliders[i];
            if (wheel == null) continue;
            wheel.MotorTorque = wheel.IsGrounded ? RollingTorque : 0f;
        }
    }
}
