using System.Numerics;
using Curbside.Engine.Core;

using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>
/// A simple chase camera: eases towards a point behind (or in front of) and above the vehicle found
/// before its first frame and turns to look at it. A vehicle spawned later is not picked up.
/// </summary>
public sealed class SmoothFollow2 : Behaviour
{
    public Transform? target;
    public float distance = 3f;
    public float height = 3f;
    /// <summary>Share of the gap to the wanted position closed per second.</summary>
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;

    protected override void Start()
    {
        target = FindWithTag(Tags.Player)?.Transform;
    }

    protected override void Update()
    {
        if (target == null || target.Owner.IsDestroyed) return;
        float dt = Time.deltaTime;
        var wanted = target.TransformPoint(new Vector3(0f, height, followBehind ? -distance : distance));
        var pos = Transform.Position;
        pos += (wanted - pos) * Math.Clamp(dt * damping, 0f, 1f);
        Transform.Position = pos;

        var look = target.Position - pos;
        if (look.LengthSquared() < 1e-12f) return;
        var wantedRotation = MathX.LookRotation(look, target.Up);
        Transform.Rotation = smoothRotation ? MathX.Slerp(Transform.Rotation, wantedRotation, dt * rotationDamping) : wantedRotation;
    }
}
