using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

// One class per vehicle class and bay, so the six run side by side.
public class SpotFairnessCarBayTests
{
    public static TheoryData<VehicleType, int, string> Bays() => SpotFairnessTests.Bays(VehicleType.Car, null);

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_bay_holds_the_car_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, string title) =>
        SpotFairnessTests.HoldsOnlyInside(type, vehicle, title);
}

public class SpotFairnessCarKerbTests
{
    public static TheoryData<VehicleType, int, string> Bays() => SpotFairnessTests.Bays(VehicleType.Car, "Parallel parking");

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_kerbside_spot_holds_the_car_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, string title) =>
        SpotFairnessTests.HoldsOnlyInside(type, vehicle, title);
}

public class SpotFairnessBusBayTests
{
    public static TheoryData<VehicleType, int, string> Bays() => SpotFairnessTests.Bays(VehicleType.Bus, null);

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_bay_holds_the_bus_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, string title) =>
        SpotFairnessTests.HoldsOnlyInside(type, vehicle, title);
}

public class SpotFairnessBusStopTests
{
    public static TheoryData<VehicleType, int, string> Bays() => SpotFairnessTests.Bays(VehicleType.Bus, "Bus stop");

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_bus_stop_holds_the_bus_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, string title) =>
        SpotFairnessTests.HoldsOnlyInside(type, vehicle, title);
}

public class SpotFairnessTruckBayTests
{
    public static TheoryData<VehicleType, int, string> Bays() => SpotFairnessTests.Bays(VehicleType.Truck, null);

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_bay_holds_the_truck_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, string title) =>
        SpotFairnessTests.HoldsOnlyInside(type, vehicle, title);
}

public class SpotFairnessTruckDockTests
{
    public static TheoryData<VehicleType, int, string> Bays() => SpotFairnessTests.Bays(VehicleType.Truck, "Loading dock");

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_dock_holds_the_truck_only_inside_the_paint_and_nearly_square(VehicleType type, int vehicle, string title) =>
        SpotFairnessTests.HoldsOnlyInside(type, vehicle, title);
}

/// <summary>
/// The spot holds a vehicle exactly when the player would call it parked: every vehicle of every class,
/// put down at a grid of offsets and turns in the first level's bay and in a kerbside or dock bay, with
/// the bay's two sensors read after a physics step.
/// </summary>
static class SpotFairnessTests
{
    /// <summary>Each vehicle of the class in the level titled <paramref name="title"/>, or in the first level.</summary>
    internal static TheoryData<VehicleType, int, string> Bays(VehicleType type, string? title)
    {
        var d = new TheoryData<VehicleType, int, string>();
        // The articulated rig bends at its hitch, so it has no one footprint to put down: its own tests park it.
        for (int v = 0; v < Vehicles.BuildsOf(type).Count; v++)
            if (Vehicles.BuildsOf(type)[v].Trailer == null) d.Add(type, v, title ?? LevelScenes.Layouts(type)[0].Title);
        return d;
    }

    internal static void HoldsOnlyInside(VehicleType type, int vehicle, string title)
    {
        int level = LevelScenes.Layouts(type).ToList().FindIndex(l => l.Title == title);
        var build = Vehicles.BuildsOf(type)[vehicle];
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, type, level, vehicle);
        LevelPlay.Enter(h, LevelScenes.DayScene(type));
        var pm = h.FindComponent<ParkingManager>()!;
        var spot = h.Find("Parking Spot")!.Transform;
        // The painted bay as drawn: the surface inside the frame.
        var paint = h.Find("Spot Surface")!.Transform.LocalScale;
        float bayW = paint.X, bayL = paint.Z;
        // A rig is judged whole, straight: the tractor's nose to the trailer's doors.
        float length = build.RigLength, width = MathF.Max(build.Width, build.Trailer?.Width ?? 0);
        float tractorAhead = length / 2 - build.Length / 2;
        float sideRoom = (bayW - width) / 2, endRoom = (bayL - length) / 2;
        Assert.True(sideRoom > 0.15f, $"{build.Name}: {sideRoom:0.00} m either side in a {bayW:0.00} m bay");

        var player = h.FindWithTag(Tags.Player)!;
        var body = player.GetComponent<Rigidbody>()!;
        body.Interpolate = false;
        var trailer = h.FindWithTag(Tags.Trailer);
        var trailerBody = trailer?.GetComponent<Rigidbody>();
        if (trailerBody != null) trailerBody.Interpolate = false;
        int shouldHold = 0, held = 0, wrong = 0;
        var misses = new List<string>();
        // A grid from well outside the lines to the centre, square and turned past the allowance, then
        // poses drawn at random over the same span, which land anywhere between the grid's rows.
        var poses = new List<(float x, float z, float yaw)>();
        for (int ix = -6; ix <= 6; ix++)
            for (int iz = -4; iz <= 4; iz++)
                foreach (float yaw in Turns)
                    poses.Add((ix / 6f * (sideRoom + 0.25f), iz / 4f * (endRoom + 0.25f), yaw));
        var rng = new Random(vehicle * 31 + level);
        for (int i = 0; i < 600; i++)
            poses.Add(((rng.NextSingle() * 2 - 1) * (sideRoom + 0.2f), (rng.NextSingle() * 2 - 1) * (endRoom + 0.2f), (rng.NextSingle() * 2 - 1) * 12f));
        foreach (var (x, z, yaw) in poses)
        {
            var before = player.Transform.LocalToWorld;
            var turn = MathX.FromEuler(0, yaw, 0);
            player.Transform.Position = spot.TransformPoint(new Vector3(x, 0.05f, z) + Vector3.Transform(new Vector3(0, 0, tractorAhead), turn));
            player.Transform.Rotation = spot.Rotation * turn;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
            if (trailer != null && trailerBody != null)
            {
                // The trailer goes along, straight behind.
                Matrix4x4.Invert(before, out var undo);
                var carry = undo * player.Transform.LocalToWorld;
                trailer.Transform.Position = Vector3.Transform(trailer.Transform.Position, carry);
                trailer.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(carry) * trailer.Transform.Rotation);
                trailerBody.Velocity = Vector3.Zero;
                trailerBody.AngularVelocity = Vector3.Zero;
                trailerBody.WakeUp();
            }
            h.Frame();
            bool holds = pm.tFront && pm.tBack;
            float over = Over(x, z, yaw, length, width, bayW, bayL);
            if (over > 0.10f || MathF.Abs(yaw) > 10f)
            {
                if (holds) { wrong++; misses.Add($"held at x={x:0.00} z={z:0.00} yaw={yaw:0.0} over={over:0.00}"); }
            }
            else if (over <= 0 && MathF.Abs(yaw) <= 5f)
            {
                shouldHold++;
                if (holds) held++;
                else if (misses.Count < 12) misses.Add($"missed at x={x:0.00} z={z:0.00} yaw={yaw:0.0}");
            }
        }
        Assert.True(shouldHold > 40, $"{build.Name}: only {shouldHold} poses inside the paint");
        Assert.True(wrong == 0 && held >= 0.95 * shouldHold,
            $"{build.Name} in '{title}': {wrong} held outside, {held} of {shouldHold} held inside. " + string.Join("; ", misses));
    }

    static readonly float[] Turns = { -13f, -10.5f, -8f, -5f, -3.5f, -1.5f, 0f, 1.5f, 3.5f, 5f, 8f, 10.5f, 13f };

    /// <summary>How far the vehicle's footprint reaches past the inside of the bay's lines, metres (negative: clear of them).</summary>
    static float Over(float x, float z, float yawDeg, float length, float width, float bayW, float bayL)
    {
        float r = yawDeg * MathX.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        float worst = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float lx = (i % 2 == 0 ? -0.5f : 0.5f) * width, lz = (i < 2 ? -0.5f : 0.5f) * length;
            float cx = x + lx * c + lz * s, cz = z - lx * s + lz * c;
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(cx) - bayW / 2, MathF.Abs(cz) - bayL / 2));
        }
        return worst;
    }
}
