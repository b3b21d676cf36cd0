using System.Numerics;

namespace Curbside.Game.Aids;

/// <summary>
/// Where a vehicle's points will be after it rolls a distance at a fixed steering, and where a hitched
/// trailer follows. At parking pace the tyres barely slip, so the body turns about the point where the
/// front wheels' axle lines meet the rear axle's line: every body point swings round that centre, and
/// the rear axle's centre moves along the arc. All positions are in the vehicle's space as it stands now.
/// </summary>
public static class PathPredictor
{
    /// <summary>Below this curvature (a radius of 10 km) the path is a straight line.</summary>
    const float Straight = 1e-4f;

    /// <summary>
    /// Body point <paramref name="q"/> after the rear axle's centre <paramref name="rearAxle"/> has rolled
    /// <paramref name="distance"/> metres (negative backwards) on a path of curvature <paramref name="curvature"/>.
    /// </summary>
    /// <param name="shift">How far ahead of the rear axle's line the turning centre sits, as a share of the
    /// turning radius (the tangent of the rear axle's drift angle); 0 for tyres that do not drift.</param>
    public static Vector3 Moved(Vector3 q, Vector3 rearAxle, float curvature, float distance, float shift = 0f)
    {
        if (MathF.Abs(curvature) < Straight) return new Vector3(q.X, q.Y, q.Z + distance);
        // The rear axle rolls on a circle of radius 1 / curvature round a centre that sits out to the
        // side and, by the shift, a little ahead.
        float r = 1f / curvature / MathF.Sqrt(1f + shift * shift);
        float cx = rearAxle.X + r, cz = rearAxle.Z + shift * MathF.Abs(r);
        float yaw = distance * curvature;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        float x = q.X - cx, z = q.Z - cz;
        return new Vector3(cx + x * c + z * s, q.Y, cz - x * s + z * c);
    }

    /// <summary>The vehicle's heading change in radians (positive to the right) after rolling <paramref name="distance"/>.</summary>
    public static float Yaw(float curvature, float distance) => MathF.Abs(curvature) < Straight ? 0f : distance * curvature;

    /// <summary>
    /// Fills <paramref name="into"/> with the track of body point <paramref name="q"/>: entry i is where it
    /// is after i / (count - 1) of <paramref name="length"/> metres in <paramref name="direction"/> (+1 or -1).
    /// </summary>
    public static void Track(Vector3 q, Vector3 rearAxle, float curvature, float direction, float length, Span<Vector3> into, float shift = 0f)
    {
        int n = into.Length;
        for (int i = 0; i < n; i++)
        {
            float d = n == 1 ? 0 : direction * length * i / (n - 1);
            into[i] = Moved(q, rearAxle, curvature, d, shift);
        }
    }

    /// <summary>
    /// A trailer pulled (or pushed) by its hitch: the hitch moves with the vehicle, and the trailer's axle
    /// rolls only along the trailer's heading, so the trailer turns towards the hitch by the hitch's
    /// sideways movement over the hitch-to-axle length. Fills the trailer's left and right wheel tracks.
    /// </summary>
    /// <param name="hitch">Hitch point in the vehicle's space.</param>
    /// <param name="heading">The trailer's heading relative to the vehicle's, radians, positive to the right.</param>
    /// <param name="axleBehind">Metres from the hitch back to the trailer's axle.</param>
    /// <param name="halfTrack">Half the distance between the trailer's wheels.</param>
    /// <param name="axleSpread">Metres between the first and last axle of a tandem group (0 for one axle):
    /// the group's tyres scrub against each other, so it turns as a single axle a little farther back would.</param>
    public static void TrailerTracks(Vector3 hitch, float heading, float axleBehind, float halfTrack, Vector3 rearAxle,
        float curvature, float direction, float length, Span<Vector3> left, Span<Vector3> right, float shift = 0f, float axleSpread = 0f)
    {
        float turnLength = TurnLength(axleBehind, axleSpread);
        int n = Math.Min(left.Length, right.Length);
        if (n == 0) return;
        const int SubSteps = 8;
        float psi = heading;
        var h = hitch;
        Emit(h, psi, axleBehind, halfTrack, out left[0], out right[0]);
        for (int i = 1; i < n; i++)
        {
            for (int k = 1; k <= SubSteps; k++)
            {
                float d = direction * length * ((i - 1) + k / (float)SubSteps) / (n - 1);
                var next = Moved(hitch, rearAxle, curvature, d, shift);
                float dx = next.X - h.X, dz = next.Z - h.Z;
                // The trailer's right-hand direction at heading psi is (cos, -sin).
                float sideways = dx * MathF.Cos(psi) - dz * MathF.Sin(psi);
                if (turnLength > 1e-3f) psi += sideways / turnLength;
                h = next;
            }
            Emit(h, psi, axleBehind, halfTrack, out left[i], out right[i]);
        }
    }

    /// <summary>
    /// The length a trailer turns by: its hitch-to-axle length, grown for a tandem group of axles
    /// <paramref name="axleSpread"/> apart, whose tyres scrub against each other as it turns.
    /// </summary>
    public static float TurnLength(float axleBehind, float axleSpread)
    {
        if (axleBehind <= 1e-3f) return 0f;
        float half = axleSpread * 0.5f;
        return axleBehind + half * half / axleBehind;
    }

    /// <summary>
    /// Degrees of hitch angle past which a trailer backed with the towing vehicle's steering on full lock
    /// the other way folds further instead of straightening: where the trailer's turning and the
    /// vehicle's balance. <paramref name="maxCurvature"/> is the vehicle's tightest rear-axle curvature
    /// (1 / metres), <paramref name="hitchAhead"/> how far the hitch sits ahead of its rear axle (negative
    /// behind), <paramref name="turnLength"/> the trailer's (see <see cref="TurnLength"/>).
    /// </summary>
    public static float NoReturnAngle(float maxCurvature, float hitchAhead, float turnLength)
    {
        float k = MathF.Abs(maxCurvature);
        if (k < Straight || turnLength <= 1e-3f) return 0f;
        // Backing, the hitch angle stops changing where sin g - k a cos g = k L.
        float r = MathF.Sqrt(1f + k * k * hitchAhead * hitchAhead);
        float g = MathF.Atan(k * hitchAhead) + MathF.Asin(Math.Clamp(k * turnLength / r, -1f, 1f));
        return g * 180f / MathF.PI;
    }

    static void Emit(Vector3 hitch, float psi, float axleBehind, float halfTrack, out Vector3 left, out Vector3 right)
    {
        float fs = MathF.Sin(psi), fc = MathF.Cos(psi);
        var axle = new Vector3(hitch.X - axleBehind * fs, hitch.Y, hitch.Z - axleBehind * fc);
        var side = new Vector3(fc * halfTrack, 0, -fs * halfTrack);
        left = axle - side;
        right = axle + side;
    }
}
