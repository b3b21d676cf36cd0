using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Tunes every wheel's suspension from the mass it carries, every frame: a spring of the given natural
/// frequency and damping ratio, the force point near the centre of mass, and a travel that lets the
/// spring hold the static load at its target position.
/// </summary>
public sealed class EasySuspension : Behaviour
{
    /// <summary>Natural frequency of the spring in radians per second.</summary>
    public float naturalFrequency = 10f;
    /// <summary>1 is critically damped.</summary>
    public float dampingRatio = 0.8f;
    /// <summary>Metres the force point sits below the centre-of-mass height plus the wheel radius.</summary>
    public float forceShift = 0.03f;
    public bool setSuspensionDistance = true;

    readonly List<WheelCollider> wheels = new();

    protected override void Update()
    {
        wheels.Clear();
        Owner.GetComponentsInChildren(wheels);
        var body = GetComponent<Rigidbody>();
        float gravity = (Scenes.ActiveScene?.Physics.Gravity ?? default).Length();
        for (int i = 0; i < wheels.Count; i++)
        {
            var wc = wheels[i];
            float m = wc.SprungMass;
            // Before the first physics step a wheel carries nothing; a zero spring would give an infinite travel.
            if (m <= 0f) continue;
            var spring = wc.SuspensionSpring;
            spring.Spring = m * naturalFrequency * naturalFrequency;
            spring.Damper = 2f * dampingRatio * MathF.Sqrt(spring.Spring * m);
            wc.SuspensionSpring = spring;

            float comHeight = body?.CenterOfMass.Y ?? 0f;
            float wheelHeight = Transform.InverseTransformPoint(wc.Transform.Position).Y;
            wc.ForceAppPointDistance = comHeight - wheelHeight + wc.Radius - forceShift;

            if (spring.TargetPosition > 0f && setSuspensionDistance)
                wc.SuspensionDistance = m * gravity / (spring.TargetPosition * spring.Spring);
        }
    }
}
