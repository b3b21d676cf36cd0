using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Harness;

/// <summary>
/// The articulated rig's figures, the way a player meets them: the garage's tractor and trailer on the
/// driving pad or in its levels, driven by keys (or, for the fast turns, by the vehicle's own inputs).
/// The `bench` verb prints them and the trailer tests hold them to their targets.
/// </summary>
public static class RigScenarios
{
    /// <summary>The rig's index in the truck garage.</summary>
    public static int RigIndex
    {
        get
        {
            var builds = Vehicles.BuildsOf(VehicleType.Truck);
            for (int i = 0; i < builds.Count; i++) if (builds[i].Trailer != null) return i;
            throw new InvalidOperationException("The truck garage sells no articulated rig.");
        }
    }

    /// <summary>The truck level built for backing the trailer into a dock ("Trailer dock"), by its place in the career.</summary>
    public static int DockLevel
    {
        get
        {
            var layouts = LevelScenes.Layouts(VehicleType.Truck);
            for (int i = 0; i < layouts.Count; i++) if (layouts[i].Title == "Trailer dock") return i;
            throw new InvalidOperationException("The truck career has no trailer dock.");
        }
    }

    public static GameHost Pad() => DrivingPad.Open(VehicleType.Truck, RigIndex);

    public static TrailerHitch Hitch(DrivableVehicle v) => v.GetComponent<TrailerHitch>()!;
    public static Rigidbody TrailerBody(DrivableVehicle v) => Hitch(v).trailer!.GetComponent<Rigidbody>()!;

    /// <summary>How upright a body stands: its up axis's height, 1 upright, 0 on its side.</summary>
    public static float Up(Rigidbody b) => Vector3.Transform(Vector3.UnitY, b.Rotation).Y;

    /// <summary>Degrees a body leans to its right about its own length.</summary>
    public static float Roll(Rigidbody b)
    {
        var right = Vector3.Transform(Vector3.UnitX, b.Rotation);
        return -MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>Centimetres the rig moves for a 0.1 s tap of W from rest.</summary>
    public static double TapCm()
    {
        using var h = Pad();
        return DrivingPad.HoldTravelCm(h, 0.1f);
    }

    /// <summary>
    /// S held for <paramref name="seconds"/> from the start of a truck level with the rig (the trailer dock
    /// unless <paramref name="level"/> says), straight back
    /// or with D held to full lock: the widest hitch angle reached (degrees) and how upright the less
    /// upright unit ever stood, and whether W then pulls the rig out forwards (metres moved in 10 s).
    /// </summary>
    public static (double maxHitchDeg, double minUp, double pullOutM) ReverseFromStart(bool fullLock, float seconds = 40f, int level = -1)
    {
        if (level < 0) level = DockLevel;
        using var h = new GameHost(null, 1f / 60f);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Truck, level, RigIndex);
        var v = LevelPlay.Enter(h, LevelScenes.TruckDay)!;
        h.Seconds(1f);
        var hitch = Hitch(v); var trailer = TrailerBody(v);
        double most = 0, minUp = 1;
        h.HoldKey(Key.S);
        if (fullLock) h.HoldKey(Key.D);
        for (int i = 0; i < seconds / h.FrameSeconds; i++)
        {
            h.Frame();
            most = Math.Max(most, MathF.Abs(hitch.HitchAngle));
            minUp = Math.Min(minUp, Math.Min(Up(trailer), Up(v.Body!)));
        }
        h.ReleaseKey(Key.S);
        if (fullLock) h.ReleaseKey(Key.D);
        // Out of the jack-knife: brake to a stop, then forwards on full opposite lock and then straight.
        h.HoldKey(Key.W);
        h.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 5f);
        h.ReleaseKey(Key.W);
        h.Frames(5);
        var from = v.Body!.Position;
        h.HoldKey(Key.W);
        h.Seconds(10f);
        h.ReleaseKey(Key.W);
        minUp = Math.Min(minUp, Math.Min(Up(trailer), Up(v.Body!)));
        return (most, minUp, Vector3.Distance(Flat(from), Flat(v.Body.Position)));
    }

    /// <summary>
    /// The largest lean of the trailer against the tractor's (degrees) in full-lock turns entered at
    /// <paramref name="kmh"/> on the flat pad, the throttle holding the speed for 8 s and then the brakes
    /// bringing the rig to rest; and whether either unit ended on its side.
    /// </summary>
    public static (double relativeRollDeg, bool toppled) FullLockTurn(float kmh)
    {
        using var h = Pad();
        var v = DrivingScenarios.Scripted(DrivingPad.Vehicle(h));
        var trailer = TrailerBody(v);
        double most = 0;
        void Watch() => most = Math.Max(most, MathF.Abs(Roll(trailer) - Roll(v.Body!)));
        for (int i = 0; i < 40 / h.FrameSeconds && v.SpeedKmh < kmh; i++) { v.ThrottleInput = 1; h.Frame(); Watch(); }
        for (int i = 0; i < 8 / h.FrameSeconds; i++)
        {
            v.SteerInput = 1;
            v.ThrottleInput = v.SpeedKmh < kmh ? 1 : 0;
            h.Frame(); Watch();
        }
        v.ThrottleInput = 0; v.BrakeInput = 1;
        for (int i = 0; i < 10 / h.FrameSeconds; i++) { h.Frame(); Watch(); }
        bool toppled = Up(trailer) < 0.8f || Up(v.Body!) < 0.8f;
        return (most, toppled);
    }

    /// <summary>The worst relative lean over full-lock turns at 30, 50 and 70 km/h.</summary>
    public static double TrailerRollDeg()
    {
        double most = 0;
        foreach (var kmh in new[] { 30f, 50f, 70f }) most = Math.Max(most, FullLockTurn(kmh).relativeRollDeg);
        return most;
    }

    /// <summary>
    /// The rig parked by the autopilot on the dock level: centimetres the trailer's axle and the tractor
    /// move in <paramref name="seconds"/> on the success screen (the larger of the two).
    /// </summary>
    public static double ParkCreepCm(float seconds = 120f)
    {
        using var h = new GameHost(null, 1f / 60f);
        var result = LevelPlay.Play(h, LevelScenes.TruckDay, DockLevel, RigIndex);
        if (result.Outcome != LevelPlayResult.Parked)
            throw new InvalidOperationException($"The autopilot did not park the rig on the trailer dock ({result.Outcome} after {result.Seconds} s).");
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        var trailer = TrailerBody(v);
        var axle = new Vector3(0, 0, -Vehicles.BuildsOf(VehicleType.Truck)[RigIndex].Trailer!.AxleBase);
        var t0 = trailer.Transform.TransformPoint(axle); var v0 = v.Body!.Position;
        h.Seconds(seconds);
        return Math.Max(Vector3.Distance(t0, trailer.Transform.TransformPoint(axle)), Vector3.Distance(v0, v.Body.Position)) * 100.0;
    }

    /// <summary>
    /// The trailer's predicted path against the one it takes: the rig straight and at rest with reverse
    /// engaged and the steering at <paramref name="steer"/> of full lock, the path as drawn then; then
    /// backed at a walking pace with the steering held until the trailer's axle has rolled
    /// <paramref name="metres"/>. The largest distance (cm) of the axle from the drawn path, and how far
    /// (m) the drawn path reaches past the trailer's tail.
    /// </summary>
    public static (double errorCm, double pastTailM) TrailerPathReverseError(float steer, float metres = 6f)
    {
        using var h = Pad();
        var v = DrivingScenarios.Scripted(DrivingPad.Vehicle(h));
        var trailer = TrailerBody(v);
        var path = h.App.World.Create("Path Probe").Add<Game.Aids.PredictedPath>(p => p.vehicle = v);
        v.Reverse = true;
        v.SteerInput = steer;
        v.BrakeInput = 1;
        h.Seconds(2f);
        var drawn = TrailerAxlePath(path);
        double drawnLength = 0;
        for (int i = 1; i < drawn.Length; i++) drawnLength += Vector3.Distance(drawn[i], drawn[i - 1]);
        v.BrakeInput = 0;
        var build = Vehicles.BuildsOf(VehicleType.Truck)[RigIndex].Trailer!;
        var axle = new Vector3(0, 0, -build.AxleBase);
        double axleToTail = build.Length - build.KingpinFromFront - build.AxleBase;
        Vector3 Axle() => Flat(trailer.Transform.TransformPoint(axle));
        var last = Axle();
        float travelled = 0, worst = 0;
        for (int i = 0; i < 60 / h.FrameSeconds && travelled < metres; i++)
        {
            float err = 1.2f + v.ForwardSpeed;
            v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.8f, 0f, 1f) : 0f;
            v.BrakeInput = err < -0.3f ? 0.3f : 0f;
            h.Frame();
            var now = Axle();
            travelled += Vector3.Distance(now, last);
            last = now;
            worst = MathF.Max(worst, DistanceToPath(now, drawn));
        }
        return (worst * 100.0, drawnLength - axleToTail);
    }

    /// <summary>The middle of the trailer's two drawn wheel tracks, point by point, in world space on the ground.</summary>
    public static Vector3[] TrailerAxlePath(Game.Aids.PredictedPath path)
    {
        var ribbons = path.TrailerTracks!;
        var m = ribbons.Mesh;
        int n = m.Vertices.Length / 4;
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var mid = (m.Vertices[i * 2] + m.Vertices[i * 2 + 1] + m.Vertices[(n + i) * 2] + m.Vertices[(n + i) * 2 + 1]) * 0.25f;
            points[i] = Flat(ribbons.Object.Transform.TransformPoint(mid));
        }
        return points;
    }

    /// <summary>Metres from a point to the nearest place on a polyline.</summary>
    public static float DistanceToPath(Vector3 p, Vector3[] path)
    {
        float best = float.MaxValue;
        for (int k = 0; k + 1 < path.Length; k++)
        {
            var a = path[k]; var ab = path[k + 1] - a;
            float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
