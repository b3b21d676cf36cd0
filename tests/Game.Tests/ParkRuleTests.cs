using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>
/// The rules of a park, driven for real on a pad through a standard bay of the vehicle's class: the
/// vehicle must stand still through the hold, and come in the way the level asks.
/// </summary>
public class ParkRuleTests
{
    // A car, a bus, a truck and the articulated rig.
    public static TheoryData<VehicleType, int, float, bool> Rolls()
    {
        var d = new TheoryData<VehicleType, int, float, bool>();
        foreach (var (type, v) in new[] { (VehicleType.Car, 0), (VehicleType.Bus, 0), (VehicleType.Truck, 0), (VehicleType.Truck, 3) })
        {
            foreach (float pace in new[] { 0.5f, 1f, 2f, 3f }) d.Add(type, v, pace, false);
            // Reverse tops out at 2.5 m/s in the heavy classes.
            foreach (float pace in type == VehicleType.Car ? new[] { 0.5f, 1f, 2f, 3f } : new[] { 0.5f, 1f, 2f }) d.Add(type, v, pace, true);
        }
        return d;
    }

    static Vector2 Standard(VehicleType type, int v) => SpotFairness.Bay(type, Vehicles.BuildsOf(type)[v], 1);

    /// <summary>Where the driven vehicle's own centre stands when the whole vehicle (rig) is centred in a bay at <paramref name="spotZ"/>.</summary>
    static float CentredAt(VehicleType type, int v, float spotZ)
    {
        var b = Vehicles.BuildsOf(type)[v];
        return spotZ + (b.RigLength - b.Length) / 2;
    }

    static Autopilot Pilot(GameHost h, float z, bool reverse, float pace)
    {
        var v = SpotPad.Vehicle(h);
        var pilot = v.Owner.Add<Autopilot>(a => a.Vehicle = v);
        pilot.CruiseSpeed = pace;
        pilot.ArriveDistance = 0.3f;
        pilot.DriveTo(new Vector3(0, 0, z), Vector3.UnitZ, reverse);
        return pilot;
    }

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Rolling_through_the_bay_at_a_steady_pace_never_parks(VehicleType type, int vehicle, float pace, bool backwards)
    {
        var bay = Standard(type, vehicle);
        var build = Vehicles.BuildsOf(type)[vehicle];
        // The bay a run-up ahead (or behind), the pilot aimed well past it.
        float runUp = 8f + 4f * pace;
        float spotZ = (backwards ? -1 : 1) * (runUp + build.RigLength + bay.Y / 2);
        using var h = SpotPad.Open(type, vehicle, bay, spotZ);
        var pm = SpotPad.Manager(h);
        var v = SpotPad.Vehicle(h);
        Pilot(h, spotZ + (backwards ? -1 : 1) * (bay.Y + 2 * build.RigLength + 30), backwards, pace);

        float held = 0, longest = 0, speedInBay = 0; int framesInBay = 0;
        float passed = spotZ + (backwards ? -1 : 1) * (bay.Y / 2 + build.RigLength + 1);
        for (int i = 0; i < 6000; i++)
        {
            h.Frame();
            Assert.False(pm.FinisheD, $"parked rolling at {v.ForwardSpeed:0.00} m/s");
            held = pm.tFront && pm.tBack ? held + SpotPad.Frame : 0;
            longest = MathF.Max(longest, held);
            if (held > 0) { speedInBay += MathF.Abs(v.ForwardSpeed); framesInBay++; }
            float z = v.Transform.Position.Z;
            if (backwards ? z < passed : z > passed) break;
        }
        // It went right through the bay, at the pace asked, and the bay had it whole on the way.
        Assert.True(backwards ? v.Transform.Position.Z < passed : v.Transform.Position.Z > passed, $"stuck at z={v.Transform.Position.Z:0.0}");
        Assert.True(framesInBay > 0, "never inside both sensors");
        Assert.InRange(speedInBay / framesInBay, pace * 0.7f, pace * 1.3f);
        // At a walk the bay held it longer than the hold: only the stop rule keeps it from parking.
        if (pace <= 0.5f) Assert.True(longest > ParkingManager.HoldSeconds, $"inside for {longest:0.00} s");
    }

    [Theory]
    [InlineData(VehicleType.Car, 0)]
    [InlineData(VehicleType.Bus, 0)]
    [InlineData(VehicleType.Truck, 0)]
    [InlineData(VehicleType.Truck, 3)]
    public void Stopping_in_the_bay_parks(VehicleType type, int vehicle)
    {
        var bay = Standard(type, vehicle);
        var build = Vehicles.BuildsOf(type)[vehicle];
        float spotZ = 10f + build.RigLength + bay.Y / 2;
        using var h = SpotPad.Open(type, vehicle, bay, spotZ);
        var pm = SpotPad.Manager(h);
        var pilot = Pilot(h, CentredAt(type, vehicle, spotZ), false, 2f);
        Assert.True(h.RunUntil(() => pm.FinisheD, 60f), $"pilot done {pilot.Done}, front {pm.tFront}, back {pm.tBack}, refused {pm.Refused}");
        Assert.True(h.FindWithTag(Tags.Player)!.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Driving_through_the_bay_backing_out_past_its_entry_and_creeping_back_in_parks()
    {
        // What a new player tried on the first car level: through the bay and stop beyond it, back up
        // until the tail is about a metre past the entry line, then creep forward into the middle.
        var bay = Standard(VehicleType.Car, 0);
        var build = Vehicles.BuildsOf(VehicleType.Car)[0];
        const float spotZ = 14f;
        using var h = SpotPad.Open(VehicleType.Car, 0, bay, spotZ);
        var pm = SpotPad.Manager(h);
        var pilot = Pilot(h, spotZ + bay.Y + 3f, false, 2.5f);
        Assert.True(h.RunUntil(() => pilot.Done, 30f));
        pilot.DriveTo(new Vector3(0, 0, spotZ - bay.Y / 2 - 1f + build.Length / 2), Vector3.UnitZ, true);
        Assert.True(h.RunUntil(() => pilot.Done, 30f));
        Assert.False(pm.FinisheD);
        pilot.CruiseSpeed = 0.8f;
        pilot.DriveTo(new Vector3(0, 0, spotZ), Vector3.UnitZ, false);
        Assert.True(h.RunUntil(() => pm.FinisheD, 30f), $"front {pm.tFront}, back {pm.tBack}, refused {pm.Refused}");
    }

    public static TheoryData<bool, EntryRule, bool> Ways() => new()
    {
        // Nose first, then backing in after driving past, against each rule.
        { false, EntryRule.Either, true }, { false, EntryRule.Forward, true }, { false, EntryRule.Reverse, false },
        { true, EntryRule.Either, true }, { true, EntryRule.Reverse, true }, { true, EntryRule.Forward, false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_park_counts_only_when_the_vehicle_came_in_the_way_the_level_asks(bool backedIn, EntryRule rule, bool parks)
    {
        var bay = Standard(VehicleType.Car, 0);
        const float spotZ = 14f;
        using var h = SpotPad.Open(VehicleType.Car, 0, bay, spotZ, rule);
        var pm = SpotPad.Manager(h);
        Autopilot pilot;
        if (backedIn)
        {
            // Past the bay, clear of it, then back into it.
            pilot = Pilot(h, spotZ + bay.Y + 5f, false, 3f);
            Assert.True(h.RunUntil(() => pilot.Done, 30f));
            Assert.False(pm.FinisheD);
            pilot.DriveTo(new Vector3(0, 0, spotZ), Vector3.UnitZ, true);
        }
        else pilot = Pilot(h, spotZ, false, 2f);
        Assert.True(h.RunUntil(() => pilot.Done, 40f));
        h.Seconds(3f);
        Assert.Equal(parks, pm.FinisheD);
        if (!parks)
        {
            // Square in the paint and stopped: the only thing wrong is the way in, and that is what it says.
            Assert.True(pm.tFront && pm.tBack);
            Assert.Equal(Refusal.WrongWay, pm.Refused);
            Assert.Equal(backedIn ? -1 : 1, pm.Seen.Entered);
        }
    }
}
