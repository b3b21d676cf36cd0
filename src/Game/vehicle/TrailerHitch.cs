using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The tractor's end of a semi-trailer: when the tractor is created somewhere, its trailer is put behind
/// it, coupled straight on the fifth wheel; when the tractor goes (a garage showing the next vehicle, a
/// scene load), its trailer goes with it. The trailer is a body of its own, so it is not a child of the
/// tractor: it hangs on the tractor through <see cref="joint"/>. The tractor's creep pulls the trailer's
/// weight too; reversing with the hitch folded near its stop the drive fades out (the rig stalls rather
/// than shove the trailer sideways over its wheels); and while the tractor's body is held still (a
/// parked rig on the success screen) the trailer is held with it.
/// </summary>
public sealed class TrailerHitch : Behaviour
{
    /// <summary>The trailer's root, tagged "Trailer".</summary>
    public SceneObject? trailer;
    /// <summary>The fifth wheel: the hinge on the trailer that holds it to this tractor's body.</summary>
    public HingeJoint? joint;
    /// <summary>Where the kingpin sits in the tractor's frame; the trailer's root is placed there.</summary>
    public Vector3 kingpin;
    /// <summary>Metres from the kingpin back to the trailer's tail.</summary>
    public float trailerLength;
    /// <summary>Degrees short of the hinge's stop at which the reversing drive begins to fade; none is left at the stop less <see cref="stallMargin"/>.</summary>
    public float fadeFrom = 10f;
    public float stallMargin = 2f;

    DrivableVehicle? tractor;
    Rigidbody? trailerBody, tractorBody;
    bool holdingTrailer;
    VehicleHold? hold;

    /// <summary>Degrees the trailer has swung from straight behind; positive when its nose points right of the tractor's.</summary>
    public float HitchAngle => joint != null ? joint.AngleFromStraight : 0f;

    /// <summary>Degrees either way the hitch can fold before the trailer meets the cab.</summary>
    public float StopAngle => joint != null ? MathF.Min(-joint.MinAngle, joint.MaxAngle) : 90f;

    protected override void Awake()
    {
        tractor = GetComponent<DrivableVehicle>();
        tractorBody = GetComponent<Rigidbody>();
        if (trailer == null) return;
        trailerBody = trailer.GetComponent<Rigidbody>();
        if (tractor != null && trailerBody != null) tractor.TowedMass = trailerBody.Mass;
        trailer.Transform.SetPositionAndRotation(Transform.TransformPoint(kingpin), Transform.Rotation);
        joint?.Rejoin();
    }

    protected override void FixedUpdate()
    {
        if (tractor == null || joint == null) return;
        // Backing into the stop, the pull fades to nothing; forwards the rig always pulls out.
        float folded = MathF.Abs(HitchAngle), stop = StopAngle;
        bool intoStop = tractor.Gear < 0 && tractor.Reverse;
        tractor.DriveShare = intoStop ? Math.Clamp((stop - stallMargin - folded) / (fadeFrom - stallMargin), 0f, 1f) : 1f;

        if (trailerBody == null || tractorBody == null) return;
        // The trailer is held with the tractor: its hold is asked, it is the one owner of that.
        hold ??= GetComponent<VehicleHold>();
        bool held = hold != null && hold.IsHeld;
        if (held != holdingTrailer)
        {
            holdingTrailer = held;
            trailerBody.IsKinematic = held;
        }
    }

    protected override void OnDestroy()
    {
        if (trailer != null && !trailer.IsDestroyed) Destroy(trailer);
    }
}
