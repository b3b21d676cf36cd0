using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Leaves a mark behind a wheel that slides sideways. A slide starts above <see cref="onSlip"/> and ends
/// at or below <see cref="offSlip"/>; in the band between, nothing changes, so a wheel at the limit does
/// not start a new mark every frame. The mark object is created at this object and dragged along with it
/// while the slide lasts; on ground tagged "Road" a road effect object is dragged the same way.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    public WheelCollider? CorrespondingCollider;
    public Template? skidMarkPrefab;
    /// <summary>A slide starts when the absolute sideways slip is greater than this.</summary>
    public float onSlip = 0.07f;
    /// <summary>A slide ends when the absolute sideways slip is at most this.</summary>
    public float offSlip = 0.01f;
    public bool debug;
    public bool skiding;
    public SceneObject? skid;
    public SceneObject? road;
    public Template? roadFX;

    protected override void Update()
    {
        // Any missing piece ends this frame's step quietly; a slide that did not start is tried again.
        if (CorrespondingCollider == null) return;
        bool grounded = CorrespondingCollider.GetGroundHit(out var hit);
        float slip = grounded ? hit.SidewaysSlip : 0f;
        var ground = grounded ? hit.Collider : null;
        if (debug) Log.Write(slip.ToString(CultureInfo.InvariantCulture));

        float s = MathF.Abs(slip);
        if (s > onSlip)
        {
            if (skiding)
            {
                var here = Transform.Position;
                if (skid == null || skid.IsDestroyed) return;
                skid.Transform.SetParent(null, keepWorld: true);
                skid.Transform.Position = here;
                if (road != null && !road.IsDestroyed)
                {
                    road.Transform.SetParent(null, keepWorld: true);
                    road.Transform.Position = here;
                }
            }
            else
            {
                if (skidMarkPrefab == null) return;
                skid = Instantiate(skidMarkPrefab, Transform.Position, Transform.Rotation);
                skid.Name = "skid";
                skid.Transform.SetParent(Transform, keepWorld: true);
                if (ground == null) return;
                if (ground.Owner.CompareTag(Tags.Road) && roadFX != null)
                {
                    road = Instantiate(roadFX, Transform.Position, Transform.Rotation);
                    road.Transform.SetParent(Transform, keepWorld: true);
                }
                skiding = true;
            }
        }
        else if (s <= offSlip && skiding)
        {
            skiding = false;
        }
    }
}
