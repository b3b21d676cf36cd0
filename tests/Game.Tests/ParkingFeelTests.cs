using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>
/// Every vehicle of the roster, garage-fitted on a flat pad and driven by key presses at 60 frames a
/// second: it stops where you stop, holds where you park, reverses at a manoeuvring pace and turns like
/// the real vehicle of its class. One class per vehicle class, so the three run side by side.
/// </summary>
public abstract class ParkingFeelTable
{
    /// <summary>Kerb-to-kerb turning circles of real vehicles of the class, metres.</summary>
    static (double lo, double hi) TurnRange(VehicleType t) => t switch
    {
        VehicleType.Car => (9.5, 11.5),
        VehicleType.Bus => (20, 24),
        _ => (15, 18),
    };

    protected static TheoryData<int> Indices(VehicleType t)
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < GarageRoster.Vehicles(t).Count; i++) d.Add(i);
        return d;
    }

    protected static void Check(VehicleType type, int index)
    {
        string who = $"{GarageRoster.Names(type)[index]}";
        bool car = type == VehicleType.Car;

        using (var h = DrivingPad.Open(type, index))
        {
            // Lifting off at 5 km/h: engine braking and rolling resistance stop it within a few metres.
            double coast = DrivingPad.Coast5Metres(h);
            Assert.True(coast is > 0.3 && coast <= (car ? 2.5 : 4.0), $"{who}: coast {coast:F2} m");
            // Then it rests: no creep and no shake with no pedal pressed, for a minute.
            var v = DrivingPad.Vehicle(h);
            var start = v.Body!.Position;
            double shake = DrivingPad.PeakSideways(h, v, 60f);
            double drift = Vector3.Distance(start, v.Body.Position) * 100;
            Assert.True(drift < 1.0, $"{who}: drifted {drift:F3} cm in 60 s");
            Assert.True(shake < 5.0, $"{who}: shook at {shake:F2} mm/s");
        }
        using (var h = DrivingPad.Open(type, index))
        {
            double reverse = DrivingPad.ReverseTopKmh(h);
            Assert.True(reverse is >= 5 && reverse <= (car ? 20 : 12), $"{who}: reverses at {reverse:F1} km/h");
        }
        using (var h = DrivingPad.Open(type, index))
        {
            double circle = DrivingPad.TurnCircleMetres(h);
            var (lo, hi) = TurnRange(type);
            Assert.True(circle >= lo && circle <= hi, $"{who}: turning circle {circle:F2} m, real ones {lo}-{hi}");
        }
        using (var h = DrivingPad.Open(type, index, PadSetup.Slope10))
        {
            // On a 10 degree slope the handbrake holds it, and so does the hill hold once it is let go.
            double held = DrivingPad.SlopeDriftCm(h, handbrake: true);
            double hill = DrivingPad.SlopeDriftCm(h, handbrake: false);
            Assert.True(held < 5 && hill < 5, $"{who}: slid {held:F2} cm on the handbrake, {hill:F2} cm on the hill hold");
        }
        // The level's vehicle starts at its spawn point whatever the frame length and the clock's phase.
        var scene = LevelScenes.DayScene(type);
        foreach (var (frame, phase) in new[] { (1f / 60f, 0), (1f / 144f, 3), (1f / 30f, 2) })
        {
            double off = SpawnError(scene, index, frame, phase);
            Assert.True(off < 0.05, $"{who}: {off:F2} m from the spawn point at {1 / frame:F0} fps, phase {phase}");
        }
    }

    static double SpawnError(string scene, int index, float frame, int phase) => DrivingPad.SpawnError(scene, frame, phase, index);
}

public class CarParkingFeelTests : ParkingFeelTable
{
    public static TheoryData<int> Cars() => Indices(VehicleType.Car);
    [Theory, MemberData(nameof(Cars))]
    public void The_car_stops_rests_holds_reverses_slowly_turns_like_a_car_and_starts_at_its_spawn(int index) => Check(VehicleType.Car, index);
}

public class BusParkingFeelTests : ParkingFeelTable
{
    public static TheoryData<int> Buses() => Indices(VehicleType.Bus);
    [Theory, MemberData(nameof(Buses))]
    public void The_bus_stops_rests_holds_reverses_slowly_turns_like_a_bus_and_starts_at_its_spawn(int index) => Check(VehicleType.Bus, index);
}

public class TruckParkingFeelTests : ParkingFeelTable
{
    public static TheoryData<int> Trucks() => Indices(VehicleType.Truck);
    [Theory, MemberData(nameof(Trucks))]
    public void The_truck_stops_rests_holds_reverses_slowly_turns_like_a_truck_and_starts_at_its_spawn(int index) => Check(VehicleType.Truck, index);
}

/// <summary>The pedals as a parking driver uses them: taps, late braking, the opposite pedal, and keys that act at once.</summary>
public class PedalFeelTests
{
    public static TheoryData<VehicleType> Classes() => new() { VehicleType.Car, VehicleType.Bus, VehicleType.Truck };

    /// <summary>The first vehicle of each class, and the articulated rig, whose creep pulls its trailer too.</summary>
    public static TheoryData<VehicleType, int> TapVehicles() => new()
    {
        { VehicleType.Car, 0 }, { VehicleType.Bus, 0 }, { VehicleType.Truck, 0 }, { VehicleType.Truck, RigScenarios.RigIndex },
    };

    [Theory, MemberData(nameof(TapVehicles))]
    public void A_tap_of_W_edges_the_vehicle_a_few_centimetres_and_a_longer_hold_moves_it_further_smoothly(VehicleType type, int index)
    {
        double Hold(float s) { using var h = DrivingPad.Open(type, index); return DrivingPad.HoldTravelCm(h, s); }
        double tap = Hold(0.1f), at04 = Hold(0.4f), at05 = Hold(0.5f);
        Assert.InRange(tap, 2, 10);
        Assert.True(at04 > tap && at05 > at04, $"{tap:F1}, {at04:F1}, {at05:F1} cm");
        // A tenth of a second more pedal is a modest step, not a jump.
        Assert.True(at05 < at04 * 2, $"0.4 s {at04:F1} cm, 0.5 s {at05:F1} cm");
    }

    [Theory, MemberData(nameof(Classes))]
    public void S_while_still_rolling_forward_brakes_to_a_true_stop_before_reverse(VehicleType type)
    {
        using var h = DrivingPad.Open(type, 0);
        var (rolled, stoppedFirst) = DrivingPad.LateBrake(h, 1.7f);
        Assert.True(stoppedFirst, "reverse was selected while still rolling");
        Assert.InRange(rolled, 0, 25);
    }

    public static IEnumerable<object[]> ClassesAndReverseChoice() =>
        from type in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck } from hold in new[] { false, true } select new object[] { type, hold };

    [Theory, MemberData(nameof(ClassesAndReverseChoice))]
    public void The_opposite_pedal_held_through_zero_stops_there_and_reverses_only_as_the_player_chose(VehicleType type, bool reverseByHolding)
    {
        using var h = DrivingPad.Open(type, 0);
        if (reverseByHolding) h.Prefs.SetInt(Keys.ReverseByHold, Keys.Yes);
        var v = DrivingPad.Vehicle(h);
        var before = v.Body!.Position;
        double still = DrivingPad.PauseAtZeroSeconds(h);
        if (reverseByHolding)
        {
            Assert.InRange(still, 0.75, 1.2);
            Assert.True(v.Reverse, "held at a standstill, the pedal then selects reverse");
        }
        else
        {
            // Pressed again it reverses; held, it only holds the vehicle, however long.
            Assert.True(still >= 2.0, $"stood still {still:F2} s");
            Assert.False(v.Reverse, "the held brake selected reverse");
            Assert.True(Vector3.Dot(v.Body.Position - before, v.Transform.Forward) > 0, "it rolled back past where S was pressed");
        }
    }

    [Fact]
    public void The_on_screen_brake_pedal_and_the_gamepad_trigger_stop_at_zero_as_the_key_does()
    {
        using var h = DrivingPad.Open(VehicleType.Car, 0);
        var v = DrivingPad.Vehicle(h);
        var input = v.GetComponent<DriverInput>()!;
        input.GasDown(); h.Seconds(1.5f); input.GasUp();
        Assert.True(v.ForwardSpeed > 1f);
        input.BrakeDown();
        bool reversedRolling = false;
        for (int i = 0; i < 120; i++) { h.Frame(); reversedRolling |= v.Reverse && v.ForwardSpeed > 0.05f; }
        input.BrakeUp();
        Assert.False(reversedRolling);
        Assert.False(v.Reverse);
        // Pressed again at the standstill, the pedal selects reverse.
        h.Frames(3); input.BrakeDown(); h.Frames(2); input.BrakeUp();
        Assert.True(v.Reverse);
        // The gamepad's left trigger, now in reverse, brakes a backward roll the same way from the other side.
        h.Input.GamepadConnected = true;
        h.Input.GamepadAxes[(int)GamepadAxis.LeftTrigger] = 1f; h.Seconds(1.5f); h.Input.GamepadAxes[(int)GamepadAxis.LeftTrigger] = 0f;
        Assert.True(v.ForwardSpeed < -0.5f, $"speed {v.ForwardSpeed}");
        h.Input.GamepadAxes[(int)GamepadAxis.RightTrigger] = 1f;
        bool forwardRolling = false;
        for (int i = 0; i < 120; i++) { h.Frame(); forwardRolling |= !v.Reverse && v.ForwardSpeed < -0.05f; }
        Assert.False(forwardRolling);
    }

    [Fact]
    public void The_key_pressed_in_a_frame_drives_the_physics_steps_of_that_frame()
    {
        using var h = DrivingPad.Open(VehicleType.Car, 0, frame: 0.02f);
        var v = DrivingPad.Vehicle(h);
        h.HoldKey(Key.W);
        h.Frame();
        Assert.True(v.ThrottleInput > 0);
        Assert.True(Math.Abs(v.Wheels[0]!.MotorTorque) > 0, "the step of the press frame drove no wheel");
    }

    [Fact]
    public void Keyboard_braking_from_50_kmh_never_locks_a_wheel_of_any_car()
    {
        for (int i = 0; i < GarageRoster.Vehicles(VehicleType.Car).Count; i++)
        {
            using var h = DrivingPad.Open(VehicleType.Car, i);
            var v = DrivingPad.Vehicle(h);
            h.HoldKey(Key.W);
            h.RunUntil(() => v.ForwardSpeed * 3.6f >= 50f, 20f);
            h.ReleaseKey(Key.W);
            h.HoldKey(Key.S);
            bool locked = false;
            for (int f = 0; f < 600 && v.ForwardSpeed > 0.5f; f++)
            {
                h.Frame();
                foreach (var w in v.Wheels) locked |= w!.GetGroundHit(out var hit) && hit.ForwardSlip <= -0.99f;
            }
            h.ReleaseKey(Key.S);
            Assert.False(locked, GarageRoster.Names(VehicleType.Car)[i]);
            Assert.True(v.ForwardSpeed <= 0.5f, "it stopped");
        }
    }
}

/// <summary>Walls, kerbs and the wheels as drawn.</summary>
public class ContactFeelTests
{
    [Theory]
    [InlineData(VehicleType.Car)]
    [InlineData(VehicleType.Truck)]
    public void A_wall_at_20_kmh_is_a_crunch_with_a_small_rebound_and_no_tunnelling(VehicleType type)
    {
        using var h = DrivingPad.Open(type, 0, PadSetup.Wall);
        var (g, rebound, through) = DrivingPad.WallAt20(h);
        Assert.False(through);
        Assert.InRange(g, 3, 15);
        Assert.InRange(rebound, 0, 1);
    }

    [Theory]
    [InlineData(VehicleType.Car, 0)]
    [InlineData(VehicleType.Car, 3)]
    [InlineData(VehicleType.Bus, 0)]
    [InlineData(VehicleType.Truck, 0)]
    public void A_15_cm_kerb_at_a_crawl_is_rolled_over_without_a_jolt(VehicleType type, int index)
    {
        using var h = DrivingPad.Open(type, index, PadSetup.Kerb);
        var (g, over) = DrivingPad.KerbAtCrawl(h);
        Assert.True(over, "all four wheels got on top");
        Assert.InRange(g, 0, 1.5);
    }

    /// <summary>Garage-fitted vehicles have their rims laid by the game's controller, the test track's bare kit car by the kit.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_144_frames_a_second_the_rims_turn_and_move_every_frame(bool garageFitted)
    {
        using var h = garageFitted ? DrivingPad.Open(VehicleType.Car, 0, frame: 1f / 144f) : DrivingScenarios.TrackHost();
        h.FrameSeconds = 1f / 144f;
        var v = garageFitted ? DrivingPad.Vehicle(h) : DrivingScenarios.Car(h);
        Assert.Equal(!garageFitted, v.PoseWheelMeshes);
        var rim = v.Owner.Transform.FindDeep(Vehicles.WheelNames[2])!;
        h.HoldKey(Key.W);
        h.RunUntil(() => v.ForwardSpeed > 3f, 10f);
        var lastRot = rim.Rotation; var lastPos = rim.Position;
        int still = 0;
        for (int i = 0; i < 144; i++)
        {
            h.Frame();
            if (Quaternion.Dot(lastRot, rim.Rotation) > 0.9999999f || Vector3.Distance(lastPos, rim.Position) < 1e-4f) still++;
            lastRot = rim.Rotation; lastPos = rim.Position;
        }
        h.ReleaseKey(Key.W);
        Assert.Equal(0, still);
    }
}
