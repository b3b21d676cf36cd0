using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Kit;

namespace Curbside.Game.Aids;

/// <summary>
/// Where a vehicle's wheels and body sit, in the vehicle's own space (+Z forward, +X right), read from
/// the vehicle at run time: the wheel colliders' mounts, the ground under them and the body's solid
/// colliders. Nothing here is tuned per vehicle, so a retuned wheelbase or a new body is picked up as is.
/// </summary>
public sealed class VehicleGeometry
{
    /// <summary>Wheel centres: front left, front right, rear left, rear right.</summary>
    public readonly Vector3[] Wheels = new Vector3[4];
    /// <summary>Height of the ground under the wheels.</summary>
    public float GroundY;
    /// <summary>The body's extent: front and rear bumper (Z), left and right side (X), underside and roof (Y).</summary>
    public float Front, Rear, Left, Right, Bottom, Top;
    public float WheelRadius = 0.35f;

    public Vector3 RearAxle => (Wheels[2] + Wheels[3]) * 0.5f;
    public float Length => Front - Rear;
    public float Width => Right - Left;
    public bool Valid { get; private set; }

    /// <summary>Reads the geometry of <paramref name="v"/>; false when it lacks its four wheels or a body.</summary>
    public bool Read(DrivableVehicle v)
    {
        Valid = false;
        if (v.Wheels.Length < 4) return false;
        var root = v.Transform;
        float ground = 0; int grounded = 0;
        for (int i = 0; i < 4; i++)
        {
            var w = v.Wheels[i];
            if (w == null) return false;
            Wheels[i] = root.InverseTransformPoint(w.Transform.Position);
            WheelRadius = w.Radius;
            if (w.GetGroundHit(out var hit)) { ground += root.InverseTransformPoint(hit.Point).Y; grounded++; }
        }
        // In the air (the first frame of a level): the wheels' reach at rest stands in for the ground.
        GroundY = grounded > 0 ? ground / grounded : Wheels[2].Y - WheelRadius - v.Wheels[2]!.SuspensionDistance * 0.5f;
        if (!ReadBody(v.Body, root, out Front, out Rear, out Left, out Right, out Bottom, out Top)) return false;
        Valid = true;
        return true;
    }

    /// <summary>
    /// The box round a body's solid colliders in <paramref name="frame"/>'s space (triggers, such as the
    /// parking spot's sensor pieces, are not part of the body).
    /// </summary>
    public static bool ReadBody(Rigidbody? body, Transform frame, out float front, out float rear, out float left, out float right, out float bottom, out float top)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        bool any = false;
        if (body != null)
        {
            var cs = body.Colliders;
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c.IsTrigger || !c.Enabled || c.IsDestroyed) continue;
                if (c is BoxCollider b)
                {
                    var t = b.Transform;
                    var h = b.Size * 0.5f;
                    for (int k = 0; k < 8; k++)
                    {
                        var corner = b.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                        var p = frame.InverseTransformPoint(t.TransformPoint(corner));
                        min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                    }
                }
                else
                {
                    var bb = c.Bounds;
                    for (int k = 0; k < 8; k++)
                    {
                        var corner = new Vector3((k & 1) == 0 ? bb.Min.X : bb.Max.X, (k & 2) == 0 ? bb.Min.Y : bb.Max.Y, (k & 4) == 0 ? bb.Min.Z : bb.Max.Z);
                        var p = frame.InverseTransformPoint(corner);
                        min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                    }
                }
                any = true;
            }
        }
        front = max.Z; rear = min.Z; left = min.X; right = max.X; bottom = min.Y; top = max.Y;
        return any;
    }

    /// <summary>
    /// Signed curvature (1 / metres, positive turning right) of the rear axle's path at the front wheels'
    /// present angles: each front wheel's axle line meets the rear axle's line at the turning centre.
    /// </summary>
    public float Curvature(DrivableVehicle v)
    {
        var rear = RearAxle;
        float sum = 0; int n = 0;
        for (int i = 0; i < 2; i++)
        {
            var w = v.Wheels[i];
            if (w == null) continue;
            float a = w.SteerAngle * MathX.Deg2Rad;
            float t = MathF.Tan(a);
            float wheelbase = Wheels[i].Z - rear.Z;
            float den = wheelbase + (Wheels[i].X - rear.X) * t;
            if (MathF.Abs(den) < 1e-4f) continue;
            sum += t / den; n++;
        }
        return n == 0 ? 0f : sum / n;
    }
}
