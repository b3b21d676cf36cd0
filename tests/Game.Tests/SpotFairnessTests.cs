using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

// One class per vehicle class (and the rig), so they run side by side.
public class SpotFairnessCarTests
{
    public static TheoryData<VehicleType, int, int, float> Cases() => SpotFairness.Cases(VehicleType.Car, rig: false);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bay_takes_the_car_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, int size, float hitch) =>
        SpotFairness.Sweep(type, vehicle, size, hitch);
}

public class SpotFairnessBusTests
{
    public static TheoryData<VehicleType, int, int, float> Cases() => SpotFairness.Cases(VehicleType.Bus, rig: false);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bay_takes_the_bus_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, int size, float hitch) =>
        SpotFairness.Sweep(type, vehicle, size, hitch);
}

public class SpotFairnessTruckTests
{
    public static TheoryData<VehicleType, int, int, float> Cases() => SpotFairness.Cases(VehicleType.Truck, rig: false);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bay_takes_the_truck_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, int size, float hitch) =>
        SpotFairness.Sweep(type, vehicle, size, hitch);
}

public class SpotFairnessRigTests
{
    public static TheoryData<VehicleType, int, int, float> Cases() => SpotFairness.Cases(VehicleType.Truck, rig: true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bay_takes_the_rig_only_with_both_units_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, int size, float hitch) =>
        SpotFairness.Sweep(type, vehicle, size, hitch);
}

/// <summary>
/// The spot takes a vehicle exactly when the player would call it parked: every vehicle, in a tight, a
/// standard and a roomy bay of its class, put down at a grid of offsets and turns and at random poses
/// across the bay (the rig straight and bent 5° either way at its hitch), with the two sensors read
/// after a physics step. Never taken with a corner of its bodywork more than 10 cm over a line or a
/// unit turned more than 10°; taken (98 % at least) when every corner is inside and every unit within 5°.
/// </summary>
static class SpotFairness
{
    static readonly string[] SizeNames = { "tight", "standard", "roomy" };

    internal static TheoryData<VehicleType, int, int, float> Cases(VehicleType type, bool rig)
    {
        var d = new TheoryData<VehicleType, int, int, float>();
        var builds = Vehicles.BuildsOf(type);
        for (int v = 0; v < builds.Count; v++)
        {
            if ((builds[v].Trailer != null) != rig) continue;
            for (int size = 0; size < 3; size++)
                foreach (float hitch in rig ? new[] { 0f, 5f, -5f } : new[] { 0f })
                    d.Add(type, v, size, hitch);
        }
        return d;
    }

    /// <summary>The inside of the paint for a class's bay of the given size: cars by the book, the heavy classes by the vehicle (the whole rig).</summary>
    internal static Vector2 Bay(VehicleType type, VehicleBuild build, int size)
    {
        if (type == VehicleType.Car) return size switch { 0 => new(2.3f, 4.8f), 1 => new(2.5f, 5.0f), _ => new(2.7f, 5.5f) };
        float width = size == 0 ? 3.3f : 3.5f;
        return new Vector2(width, build.RigLength + size switch { 0 => 0.8f, 1 => 1.1f, _ => 1.5f });
    }

    internal static void Sweep(VehicleType type, int vehicle, int size, float hitch)
    {
        var build = Vehicles.BuildsOf(type)[vehicle];
        var bay = Bay(type, build, size);
        using var h = SpotPad.Open(type, vehicle, bay, spotZ: 0);
        var pm = SpotPad.Manager(h);
        var spot = h.Find("Parking Spot")!.Transform;
        var player = h.FindWithTag(Tags.Player)!;
        var trailer = h.FindWithTag(Tags.Trailer);
        var rig = new Rig(player, trailer, build);

        float width = MathF.Max(build.Width, build.Trailer?.Width ?? 0);
        float sideRoom = (bay.X - width) / 2, endRoom = (bay.Y - build.RigLength) / 2;
        var poses = new List<(float x, float z, float yaw)>();
        for (int ix = -6; ix <= 6; ix++)
            for (int iz = -4; iz <= 4; iz++)
                foreach (float yaw in Turns)
                    poses.Add((ix / 6f * (sideRoom + 0.25f), iz / 4f * (endRoom + 0.25f), yaw));
        var rng = new Random(vehicle * 31 + size * 7 + (int)hitch);
        for (int i = 0; i < 600; i++)
            poses.Add(((rng.NextSingle() * 2 - 1) * (sideRoom + 0.2f), (rng.NextSingle() * 2 - 1) * (endRoom + 0.2f), (rng.NextSingle() * 2 - 1) * 12f));

        int shouldTake = 0, took = 0, wrong = 0;
        float worstTaken = float.MinValue;
        var misses = new List<string>();
        foreach (var (x, z, yaw) in poses)
        {
            rig.Place(spot, x, z, yaw, hitch);
            var (over, angle) = rig.Truth(spot, bay);
            h.Frame();
            bool takes = pm.tFront && pm.tBack;
            if (takes) worstTaken = MathF.Max(worstTaken, over);
            if (over > 0.10f || angle > 10f)
            {
                if (takes) { wrong++; if (misses.Count < 12) misses.Add($"taken at x={x:0.00} z={z:0.00} yaw={yaw:0.0}: {over * 100:0} cm over, {angle:0.0}°"); }
            }
            else if (over <= 0 && angle <= 5f)
            {
                shouldTake++;
                if (takes) took++;
                else if (misses.Count < 12) misses.Add($"refused at x={x:0.00} z={z:0.00} yaw={yaw:0.0}: {over * 100:0} cm, {angle:0.0}°");
            }
        }
        string what = $"{build.Name} (hitch {hitch}°) in the {SizeNames[size]} {bay.X:0.0} x {bay.Y:0.0} m bay";
        Assert.True(shouldTake > 40, $"{what}: only {shouldTake} poses fully inside");
        Assert.True(wrong == 0 && took >= 0.98 * shouldTake,
            $"{what}: {wrong} taken past the limits (worst {worstTaken * 100:0} cm over), {took} of {shouldTake} taken inside. " + string.Join("; ", misses));
    }

    static readonly float[] Turns = { -13f, -10.5f, -8f, -5f, -3.5f, -1.5f, 0f, 1.5f, 3.5f, 5f, 8f, 10.5f, 13f };

    /// <summary>
    /// The vehicle (and its trailer, bent at the hitch) put down by the line from its nose to its tail:
    /// that line's middle at (x, z) in the bay and its heading turned <c>yaw</c> degrees from the bay's.
    /// </summary>
    sealed class Rig
    {
        readonly SceneObject player;
        readonly SceneObject? trailer;
        readonly Rigidbody body;
        readonly Rigidbody? trailerBody;
        readonly float playerY, trailerY;
        readonly Vector3 kingpin;
        readonly VehicleBuild build;
        readonly List<BoxCollider> boxes = new(), trailerBoxes = new();

        public Rig(SceneObject player, SceneObject? trailer, VehicleBuild build)
        {
            this.player = player; this.trailer = trailer; this.build = build;
            body = player.GetComponent<Rigidbody>()!;
            body.Interpolate = false;
            trailerBody = trailer?.GetComponent<Rigidbody>();
            if (trailerBody != null) trailerBody.Interpolate = false;
            playerY = player.Transform.Position.Y;
            trailerY = trailer?.Transform.Position.Y ?? 0;
            // The trailer stands straight behind at the start: where its kingpin is in the tractor's frame.
            kingpin = trailer != null ? player.Transform.InverseTransformPoint(trailer.Transform.Position) : Vector3.Zero;
            Solid(player, boxes);
            if (trailer != null) Solid(trailer, trailerBoxes);
        }

        static void Solid(SceneObject o, List<BoxCollider> into)
        {
            o.GetComponentsInChildren(into);
            into.RemoveAll(b => b.IsTrigger);
        }

        public void Place(Transform spot, float x, float z, float yaw, float hitch)
        {
            // Nose and tail in the tractor's frame, the trailer turned by the hitch angle about its kingpin.
            var nose = new Vector3(0, 0, build.Length / 2);
            var tail = trailer != null && build.Trailer != null
                ? kingpin + Vector3.Transform(new Vector3(0, 0, build.Trailer.KingpinFromFront - build.Trailer.Length), MathX.FromEuler(0, hitch, 0))
                : new Vector3(0, 0, -build.Length / 2);
            var chord = nose - tail;
            var mid = (nose + tail) / 2;
            float chordYaw = MathF.Atan2(chord.X, chord.Z) * MathX.Rad2Deg;
            var turn = MathX.FromEuler(0, yaw - chordYaw, 0);
            var at = new Vector3(x, 0, z) - Vector3.Transform(mid with { Y = 0 }, turn);
            var p = spot.TransformPoint(at);
            player.Transform.Position = p with { Y = playerY };
            player.Transform.Rotation = spot.Rotation * turn;
            Still(body);
            if (trailer != null && trailerBody != null)
            {
                trailer.Transform.Position = player.Transform.TransformPoint(kingpin) with { Y = trailerY };
                trailer.Transform.Rotation = player.Transform.Rotation * MathX.FromEuler(0, hitch, 0);
                Still(trailerBody);
            }
        }

        static void Still(Rigidbody b)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.WakeUp();
        }

        /// <summary>How far the bodywork's worst corner reaches past the inside of the lines (metres; negative: clear), and the most turned unit's angle.</summary>
        public (float over, float angle) Truth(Transform spot, Vector2 bay)
        {
            float over = float.MinValue;
            foreach (var b in boxes.Concat(trailerBoxes))
            {
                var half = b.Size / 2;
                for (int c = 0; c < 8; c++)
                {
                    var corner = b.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                    var q = spot.InverseTransformPoint(b.Transform.TransformPoint(corner));
                    over = MathF.Max(over, MathF.Max(MathF.Abs(q.X) - bay.X / 2, MathF.Abs(q.Z) - bay.Y / 2));
                }
            }
            float angle = Turned(spot, player.Transform);
            if (trailer != null) angle = MathF.Max(angle, Turned(spot, trailer.Transform));
            return (over, angle);
        }

        static float Turned(Transform spot, Transform unit)
        {
            var f = spot.InverseTransformDirection(unit.Forward);
            return MathF.Abs(MathF.Atan2(f.X, f.Z)) * MathX.Rad2Deg;
        }
    }
}
