using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Controls;

namespace Curbside.Game.Vehicle;

/// <summary>
/// In the chase camera's top-down view, frames the vehicle (with a towed trailer's tail) and the level's
/// spot together once the spot is near, in the part of the picture below the clock, the banner and the award panel: the camera rises
/// until both fit and looks a little beyond their middle so they sit low in the frame. Farther off it
/// frames the vehicle with the road ahead. The other views are left to the chase camera, which leaves the
/// camera's pose in this view to it.
/// </summary>
public sealed class TopDownFraming : Behaviour
{
    public SmoothFollow? follow;
    /// <summary>The spots of the level scene's levels; the shown one is framed.</summary>
    public List<Transform> spots = new();
    /// <summary>The view of <see cref="SmoothFollow.views"/> that looks down from above.</summary>
    public int topDownView = 2;
    /// <summary>Metres from the vehicle within which its spot is framed with it.</summary>
    public float spotReach = 45f;
    /// <summary>Metres round the vehicle and the spot kept in the picture.</summary>
    public float margin = 6f;
    /// <summary>Nearest the camera comes to what it frames, metres.</summary>
    public float minDistance = 14f;
    public float pitch = 62f;
    public float damping = 3f;

    Camera? cam;
    Vector3 centre;
    float distance;
    bool framing, headingSet;
    Transform? towing;
    TrailerHitch? hitch;
    float heading;

    protected override void Awake() => cam = GetComponent<Camera>();

    /// <summary>Whether this places the camera in <paramref name="chase"/>'s current view (the top-down one), so the chase camera does not.</summary>
    internal bool TakesView(SmoothFollow chase) => Enabled && follow == chase && chase.viewIndex == topDownView;

    protected override void LateUpdate()
    {
        var f = follow;
        if (f == null || f.target == null || f.target.Owner.IsDestroyed || f.viewIndex != topDownView) { framing = false; headingSet = false; return; }
        var v = f.target.Position;
        var spot = ShownSpot();
        Vector3 wantCentre;
        float half;
        var tail = TowedTail(f.target);
        if (spot != null && Vector3.Distance(Flat(spot.Position), Flat(v)) < spotReach)
        {
            // The vehicle, its trailer's tail and the spot, all in the picture.
            var a = Flat(v); var b = Flat(spot.Position); var c = tail ?? a;
            var min = Vector3.Min(a, Vector3.Min(b, c)); var max = Vector3.Max(a, Vector3.Max(b, c));
            wantCentre = (min + max) * 0.5f;
            half = Vector3.Distance(min, max) * 0.5f + margin;
        }
        else if (tail is { } t)
        {
            wantCentre = (Flat(v) + t) * 0.5f;
            half = Vector3.Distance(Flat(v), t) * 0.5f + margin;
        }
        else
        {
            wantCentre = Flat(v) + Flat(f.target.Forward) * (margin * 0.4f);
            half = margin * 1.5f;
        }
        // Only the lower four fifths of the picture are free of the top panels: fit the half-extent in them.
        float fov = (cam?.FieldOfView ?? 55f) * MathX.Deg2Rad;
        float wantDistance = MathF.Max(minDistance, half / MathF.Tan(fov * 0.4f));
        float dt = Time.deltaTime;
        if (!framing) { centre = wantCentre; distance = wantDistance; framing = true; }
        else
        {
            float k = 1f - MathF.Exp(-damping * dt);
            centre = Vector3.Lerp(centre, wantCentre, k);
            distance = MathX.Lerp(distance, wantDistance, k);
        }

        float yaw = Heading(f, spot) * MathX.Deg2Rad;
        var ahead = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        float p = pitch * MathX.Deg2Rad;
        var eye = centre - ahead * (distance * MathF.Cos(p)) + Vector3.UnitY * (distance * MathF.Sin(p));
        Transform.Position = eye;
        // Looking a little beyond the middle puts what is framed below the picture's centre.
        Transform.LookAt(centre + ahead * (distance * 0.07f), Vector3.UnitY);
    }

    /// <summary>
    /// Degrees the picture's top points to. With the parking-camera aid on and a spot shown: the bay's
    /// arrow, so the bay keeps its place on screen between looks. Otherwise the vehicle's heading, eased:
    /// the picture turns with the vehicle but never with the chase camera's look back, so engaging
    /// reverse does not spin it round.
    /// </summary>
    float Heading(SmoothFollow f, Transform? spot)
    {
        float yaw = spot != null && ParkingAids.IsOn(Prefs, AidId.ParkingCamera) ? spot.EulerAngles.Y : f.target!.EulerAngles.Y;
        if (!headingSet) { heading = yaw; headingSet = true; }
        heading = MathX.LerpAngle(heading, yaw, 1f - MathF.Exp(-damping * Time.deltaTime));
        return heading;
    }

    /// <summary>Where a towed trailer's tail stands on the ground, for a vehicle that tows one.</summary>
    Vector3? TowedTail(Transform vehicle)
    {
        if (vehicle != towing) { towing = vehicle; hitch = vehicle.Owner.GetComponent<TrailerHitch>(); }
        var trailer = hitch?.trailer;
        if (trailer == null || trailer.IsDestroyed) return null;
        return Flat(trailer.Transform.TransformPoint(new Vector3(0, 0, -hitch!.trailerLength)));
    }

    Transform? ShownSpot()
    {
        for (int i = 0; i < spots.Count; i++)
            if (spots[i].Owner.ActiveInHierarchy) return spots[i];
        return null;
    }

    static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
