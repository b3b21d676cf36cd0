using System.Collections.Immutable;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Aids;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Harness;

/// <summary>
/// The parking aids' figures, measured through the headless host: the same runs back the `bench` verb
/// and the aids' tests. Gaps are checked against walls placed from the vehicle's own colliders, and the
/// predicted path against the path the vehicle then drives.
/// </summary>
public static class AidScenarios
{
    public const float Frame = DrivingScenarios.Frame;
    const string WallScene = "Aid Wall Test";

    /// <summary>
    /// A flat pad with a vehicle of <paramref name="type"/> at the origin facing +Z, a wall
    /// <paramref name="frontGap"/> metres ahead of its front bumper and one <paramref name="rearGap"/> behind
    /// its rear bumper (NaN: no wall), and the level's parking aids.
    /// </summary>
    public static GameHost WallHost(float frontGap, float rearGap, VehicleType type = VehicleType.Car, int index = 0, string? data = null)
    {
        var host = new GameHost(data, Frame);
        host.App.Scenes.Register(WallScene, s =>
        {
            var ground = s.Create("Ground");
            ground.Tag = Tags.Road;
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => { b.Size = new Vector3(200, 1, 200); b.Friction = 0.9f; });
            var v = s.World.Instantiate(Vehicles.Of(type)[index], Vector3.Zero, Quaternion.Identity);
            v.Name = "Vehicle";
            Extent(v, out float front, out float rear, out float width);
            if (!float.IsNaN(frontGap)) Wall(s, "Front Wall", front + frontGap, width);
            if (!float.IsNaN(rearGap)) Wall(s, "Rear Wall", rear - rearGap, width);
            var aids = s.Create("Parking Aids");
            aids.Add<ParkingSensors>();
            aids.Add<PredictedPath>();
        });
        host.Load(WallScene);
        return host;
    }

    /// <summary>The vehicle's bumpers along Z and its width, from its solid colliders as built (facing +Z).</summary>
    static void Extent(SceneObject v, out float front, out float rear, out float width)
    {
        front = float.MinValue; rear = float.MaxValue; float left = float.MaxValue, right = float.MinValue;
        var list = new List<BoxCollider>();
        Collect(v.Transform, list);
        foreach (var b in list)
        {
            if (b.IsTrigger) continue;
            var t = b.Transform;
            var h = b.Size * 0.5f;
            for (int k = 0; k < 8; k++)
            {
                var p = t.TransformPoint(b.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z));
                front = MathF.Max(front, p.Z); rear = MathF.Min(rear, p.Z); left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            }
        }
        width = right - left;
    }

    static void Collect(Transform t, List<BoxCollider> into)
    {
        foreach (var c in t.Owner.Components) if (c is BoxCollider b) into.Add(b);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>A wall 2 m tall whose near face stands at <paramref name="faceZ"/>.</summary>
    static void Wall(Scene s, string name, float faceZ, float width)
    {
        const float thick = 0.4f;
        var o = s.Create(name);
        o.Transform.Position = new Vector3(0, 1, faceZ + (faceZ > 0 ? thick / 2 : -thick / 2));
        o.Add<BoxCollider>(b => b.Size = new Vector3(width + 3, 2, thick));
        var m = s.Create("Mesh", o);
        m.Transform.LocalScale = new Vector3(width + 3, 2, thick);
        m.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = new Material("Standard", Color.Bytes(170, 168, 160)); });
    }

    public static DrivableVehicle Vehicle(GameHost h) => h.Find("Vehicle")!.GetComponent<DrivableVehicle>()!;
    public static ParkingSensors Sensors(GameHost h) => h.FindComponent<ParkingSensors>()!;

    /// <summary>Centimetres between the reported and the true gap to a wall at 2 m, 1 m, 50 cm and 20 cm, front and rear; the largest.</summary>
    public static double ProximityErrorCm(string? data = null)
    {
        double worst = 0;
        foreach (var d in ProximityGaps)
            for (int side = 0; side < 2; side++)
            {
                using var h = WallHost(side == 0 ? d : float.NaN, side == 1 ? d : float.NaN, data: data);
                h.Seconds(1f);
                var s = Sensors(h);
                float gap = side == 0 ? s.FrontGap : s.RearGap;
                worst = Math.Max(worst, float.IsFinite(gap) ? Math.Abs(gap - d) * 100.0 : double.PositiveInfinity);
            }
        return worst;
    }

    public static readonly ImmutableArray<float> ProximityGaps = [ 2f, 1f, 0.5f, 0.2f ];

    /// <summary>
    /// Centimetres between the predicted rear-axle path and the one then driven at a constant steer
    /// (<paramref name="steer"/> of full lock, <paramref name="direction"/> +1 forwards or -1 backwards) at
    /// parking pace, over the predicted length: the largest distance of a driven point from the prediction.
    /// The test track's vehicle of <paramref name="vehicleName"/> ("Car", "Bus", "Truck") is driven.
    /// </summary>
    public static double PathErrorCm(string vehicleName, float steer, float direction, float pace = 1.4f, string? data = null)
    {
        using var h = DrivingScenarios.TrackHost(data);
        var v = DrivingScenarios.Scripted(DrivingScenarios.Named(h, vehicleName));
        var path = h.App.World.Create("Path Probe").Add<PredictedPath>(p => p.vehicle = v);
        h.Seconds(0.5f);
        v.Reverse = direction < 0;
        // Settle on the circle: the steering at its angle and the pace steady.
        for (int i = 0; i < (int)(SettleSeconds / Frame); i++) Drive(h, v, steer, pace);
        if (!path.Shown || path.Direction != direction) return double.PositiveInfinity;

        var predicted = new Vector2[path.PointCount];
        for (int i = 0; i < predicted.Length; i++) { var p = path.RearAxlePoint(i); predicted[i] = new Vector2(p.X, p.Z); }
        var rearLocal = path.Geometry.RearAxle;
        var last = Flat(v.Transform.TransformPoint(rearLocal));
        double travelled = 0, worst = 0;
        for (int i = 0; i < (int)(60f / Frame) && travelled < path.PathLength; i++)
        {
            Drive(h, v, steer, pace);
            var now = Flat(v.Transform.TransformPoint(rearLocal));
            travelled += Vector2.Distance(now, last);
            last = now;
            if (travelled <= path.PathLength) worst = Math.Max(worst, DistanceToPolyline(now, predicted));
        }
        return worst * 100.0;
    }

    /// <summary>Seconds at the steady steer before the prediction is taken: a heavy truck takes about five to settle on its circle.</summary>
    public const float SettleSeconds = 5f;

    /// <summary>The driving cases of the path figure: vehicle, share of full lock, direction.</summary>
    public static readonly (string vehicle, float steer, float direction)[] PathCases =
    {
        ("Car", 1f, 1f), ("Car", 1f, -1f), ("Car", 0.5f, 1f), ("Car", 0.5f, -1f),
        ("Bus", 1f, 1f), ("Bus", 1f, -1f), ("Bus", 0.5f, 1f), ("Bus", 0.5f, -1f),
        ("Truck", 1f, 1f), ("Truck", 1f, -1f), ("Truck", 0.5f, 1f), ("Truck", 0.5f, -1f),
    };

    static void Drive(GameHost h, DrivableVehicle v, float steer, float pace)
    {
        float err = pace - MathF.Abs(v.ForwardSpeed);
        v.SteerInput = steer;
        v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.8f, 0f, 1f) : 0f;
        v.BrakeInput = err < -0.3f ? 0.3f : 0f;
        h.Frame();
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    static double DistanceToPolyline(Vector2 p, Vector2[] line)
    {
        double best = double.PositiveInfinity;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i]; var ab = line[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = Math.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// Milliseconds per frame that the aids cost in a level: the player's car creeps along, steering from
    /// lock to lock, so the path is redrawn and the sensors look, in blocks of frames with the aids switched
    /// on and off by turns (the same driving either way); the median difference of a block pair.
    /// </summary>
    public static double AidsFrameMs(string? data = null, int pairs = 12, int block = 50)
    {
        using var h = new GameHost(data, Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        var v = LevelPlay.Enter(h, "MainLevel")!;
        DrivingScenarios.Scripted(v);
        var clock = new System.Diagnostics.Stopwatch();
        int frame = 0;
        double Block(bool on)
        {
            int yes = on ? Keys.Yes : Keys.No;
            h.Prefs.SetInt(Keys.AidPath, yes); h.Prefs.SetInt(Keys.AidSensors, yes); h.Prefs.SetInt(Keys.AidRearView, yes);
            h.Frame(); frame++;
            clock.Restart();
            for (int i = 0; i < block; i++, frame++)
            {
                v.SteerInput = (frame / 60) % 2 == 0 ? 1f : -1f;
                v.ThrottleInput = MathF.Abs(v.ForwardSpeed) < 1f ? 0.4f : 0f;
                h.Frame();
            }
            clock.Stop();
            return clock.Elapsed.TotalMilliseconds / block;
        }
        Block(true); Block(false);
        var diffs = new List<double>();
        for (int p = 0; p < pairs; p++)
        {
            bool onFirst = p % 2 == 0;
            double a = Block(onFirst), b = Block(!onFirst);
            diffs.Add(onFirst ? a - b : b - a);
        }
        diffs.Sort();
        return Math.Max(0, diffs[diffs.Count / 2]);
    }

    /// <summary>
    /// Managed bytes per frame the aids themselves allocate while they work (the car creeping at changing
    /// lock towards a wall, so the path is rewritten and the beep quickens): frames with the aids on less
    /// the same frames with them off, after a warm-up run of each that takes the first-use costs. The runs
    /// are the same frames every time, so what the aids allocate shows in every pair; a one-off the runtime
    /// makes on the game's thread while other tests run beside it (first-use work that another test may or
    /// may not have done already) does not, so a pair that shows bytes is taken again and the smallest of
    /// up to three counts.
    /// </summary>
    public static double AidsFrameAllocBytes(string? data = null)
    {
        AllocPerFrame(true, data);
        AllocPerFrame(false, data);
        double best = double.MaxValue;
        for (int pair = 0; pair < 3 && best > 0; pair++)
            best = Math.Min(best, Math.Max(0, AllocPerFrame(true, data) - AllocPerFrame(false, data)));
        return best;
    }

    static double AllocPerFrame(bool on, string? data)
    {
        using var h = WallHost(1.2f, float.NaN, data: data);
        int yes = on ? Keys.Yes : Keys.No;
        h.Prefs.SetInt(Keys.AidPath, yes); h.Prefs.SetInt(Keys.AidSensors, yes); h.Prefs.SetInt(Keys.AidRearView, yes);
        var v = DrivingScenarios.Scripted(Vehicle(h));
        h.Seconds(1f);
        long before = 0;
        for (int i = 0; i < 400; i++)
        {
            if (i == 100) before = GC.GetAllocatedBytesForCurrentThread();
            v.SteerInput = (i / 50) % 2 == 0 ? 1f : -0.5f;
            v.ThrottleInput = MathF.Abs(v.ForwardSpeed) < 0.3f ? 0.3f : 0f;
            h.Frame();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
    }
}
