using System.Numerics;
using Curbside.Game.Content;

namespace Curbside.Harness;

/// <summary>
/// What a drive to a park took, measured as it went: metres backed, changes between forwards and
/// backwards, degrees the vehicle turned, seconds with the wheel at full lock; and, once parked, the
/// gap to the nearest solid thing and, in a kerb slot, the slot's length. <see cref="Difficulty"/> makes
/// one figure of them.
/// </summary>
public sealed class DriveMeasure
{
    public double ReverseMetres { get; private set; }
    public int DirectionChanges { get; private set; }
    public double DegreesTurned { get; private set; }
    public double FullLockSeconds { get; private set; }
    /// <summary>Metres from the parked vehicle's outline to the nearest parked vehicle, block or no-entry patch (10 when nothing is near).</summary>
    public double NearestSolid { get; private set; } = Far;
    /// <summary>The kerb slot's free length over the vehicle's length (0 for a spot that is not a kerb slot).</summary>
    public double SlotRatio { get; private set; }

    public const double Far = 10;
    int moving;
    float lastYaw = float.NaN;

    /// <summary>One frame of the drive: the speed along the vehicle (negative backing), its yaw in degrees, the steering input (-1 to 1).</summary>
    public void Step(float forwardSpeed, float yawDeg, float steer, float dt)
    {
        if (forwardSpeed < 0) ReverseMetres += -forwardSpeed * dt;
        int dir = forwardSpeed > 0.3f ? 1 : forwardSpeed < -0.3f ? -1 : 0;
        if (dir != 0)
        {
            if (moving != 0 && dir != moving) DirectionChanges++;
            moving = dir;
        }
        if (!float.IsNaN(lastYaw)) DegreesTurned += MathF.Abs(Wrap(yawDeg - lastYaw));
        lastYaw = yawDeg;
        if (MathF.Abs(steer) > 0.98f && MathF.Abs(forwardSpeed) > 0.1f) FullLockSeconds += dt;
    }

    static float Wrap(float d) { d %= 360; return d > 180 ? d - 360 : d < -180 ? d + 360 : d; }

    /// <summary>
    /// The parked vehicle's surroundings: its outline (centre, width × length, heading) against what the
    /// level stands around its spot.
    /// </summary>
    public void Parked(LevelLayout l, Vector2 centre, Vector2 size, float heading)
    {
        var me = Rect.Of(centre, size, heading);
        double nearest = Far;
        foreach (var o in Solids(l)) nearest = Math.Min(nearest, me.Distance(o));
        NearestSolid = nearest;
        if (l.Kind != SpotKind.Parallel) return;
        // The slot: from the nearest solid ahead of the spot's centre to the nearest behind, along the kerb.
        float r = l.Heading * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var right = new Vector2(fwd.Y, -fwd.X);
        double ahead = 3 * size.Y, behind = 3 * size.Y;
        foreach (var o in Solids(l))
        {
            float across = MathF.Abs(Vector2.Dot(o.Centre - l.Spot, right)) - o.HalfExtent(right);
            if (across > l.Bay.X / 2) continue;
            float along = Vector2.Dot(o.Centre - l.Spot, fwd), reach = o.HalfExtent(fwd);
            if (along > 0) ahead = Math.Min(ahead, Math.Max(0, along - reach));
            else behind = Math.Min(behind, Math.Max(0, -along - reach));
        }
        SlotRatio = (ahead + behind) / size.Y;
    }

    static IEnumerable<Rect> Solids(LevelLayout l)
    {
        foreach (var p in l.Parked)
            if (LevelChecks.ParkedModel(l.Class, p.Model) is { } m) yield return Rect.Of(p.At, new Vector2(m.Width, m.Length), p.Heading);
        foreach (var b in l.Blocks) yield return Rect.Of(b.At, new Vector2(b.Size.X, b.Size.Z), b.Yaw);
        foreach (var z in l.NoEntry) yield return Rect.Of(z.At, z.Size, 0);
    }

    /// <summary>
    /// The level's difficulty from this drive (see docs/LEVELS.md, "Difficulty"): a tight fit, backing,
    /// shuffling, a short kerb slot, turning and working the wheel at full lock each add to it.
    /// </summary>
    public double Difficulty(float vehicleLength)
    {
        double tight = Math.Min(5, 0.5 / Math.Max(0.1, NearestSolid));
        double slot = SlotRatio > 0 ? 5 * Math.Clamp(2.2 - SlotRatio, 0, 1.2) : 0;
        double d = 2 * tight + 1.5 * ReverseMetres / vehicleLength + DirectionChanges + slot + DegreesTurned / 180 + FullLockSeconds / 4;
        return Math.Round(d, 2);
    }

    /// <summary>An oriented rectangle on the ground.</summary>
    readonly struct Rect
    {
        public readonly Vector2 Centre, Across, Along;

        Rect(Vector2 c, Vector2 across, Vector2 along) { Centre = c; Across = across; Along = along; }

        public static Rect Of(Vector2 at, Vector2 size, float heading)
        {
            float r = heading * MathF.PI / 180f;
            var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
            return new Rect(at, new Vector2(fwd.Y, -fwd.X) * (size.X / 2), fwd * (size.Y / 2));
        }

        public float HalfExtent(Vector2 axis) => MathF.Abs(Vector2.Dot(Across, axis)) + MathF.Abs(Vector2.Dot(Along, axis));

        Vector2[] Corners() => new[] { Centre + Across + Along, Centre + Across - Along, Centre - Across - Along, Centre - Across + Along };

        bool Contains(Vector2 p)
        {
            var d = p - Centre;
            return Along.LengthSquared() > 0 && Across.LengthSquared() > 0
                && MathF.Abs(Vector2.Dot(d, Across)) <= Across.LengthSquared() && MathF.Abs(Vector2.Dot(d, Along)) <= Along.LengthSquared();
        }

        /// <summary>The gap between two rectangles, 0 when they touch or overlap.</summary>
        public double Distance(Rect o)
        {
            var a = Corners(); var b = o.Corners();
            foreach (var p in a) if (o.Contains(p)) return 0;
            foreach (var p in b) if (Contains(p)) return 0;
            double best = double.MaxValue;
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                {
                    if (Crosses(a[i], a[(i + 1) % 4], b[j], b[(j + 1) % 4])) return 0;
                    best = Math.Min(best, Math.Min(ToSegment(a[i], b[j], b[(j + 1) % 4]), ToSegment(b[j], a[i], a[(i + 1) % 4])));
                }
            return best;
        }

        static double ToSegment(Vector2 p, Vector2 s, Vector2 e)
        {
            var d = e - s;
            float t = d.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - s, d) / d.LengthSquared(), 0, 1) : 0;
            return Vector2.Distance(p, s + t * d);
        }

        static bool Crosses(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
        {
            static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
            float d1 = Cross(q2 - q1, p1 - q1), d2 = Cross(q2 - q1, p2 - q1), d3 = Cross(p2 - p1, q1 - p1), d4 = Cross(p2 - p1, q2 - p1);
            return d1 * d2 < 0 && d3 * d4 < 0;
        }
    }
}
