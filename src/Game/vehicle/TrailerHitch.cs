using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The tractor's end of a semi-trailer: when the tractor is created somewhere, its trailer is put behind
/// it, coupled straight on the fifth wheel; when the tractor goes (a garage showing the next vehicle, a
/// scene load), its trailer goes with it. The trailer is a body of its own, so it is not a child of the
/// tractor: it hangs on the tractor through <see cref="joint"/>.
/// </summary>
public sealed class TrailerHitch : Behaviour
{
    /// <summary>The trailer's root, tagged "Trailer".</summary>
    public SceneObject? trailer;
    /// <summary>The fifth wheel: the hinge on the trailer that holds it to this tractor's body.</summary>
    public HingeJoint? joint;
    /// <summary>Where the kingpin sits in the tractor's frame; the trailer's root is placed there.</summary>
    public Vector3 kingpin;

    /// <summary>Degrees the trailer has swung from straight behind; positive when its nose points right of the tractor's.</summary>
    public float HitchAngle => joint != null ? joint.AngleFromStraight : 0f;

    protected override void Awake()
    {
        if (trailer == null) return;
        trailer.Transform.SetPositionAndRotation(Transform.TransformPoint(kingpin), Transform.Rotation);
        joint?.Rejoin();
    }

    protected override void OnDestroy()
    {
        if (trailer != null && !trailer.IsDestroyed) Destroy(trailer);
    }
}
