using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Game.Kit;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The driving figures on the test track, held to the ranges that make the game feel right.</summary>
public class KitDrivingTests
{
    static double Run(Func<GameHost, double> f) { using var h = DrivingScenarios.TrackHost(); return f(h); }

    [Fact]
    public void A_car_left_at_rest_stays_put() => Assert.InRange(Run(DrivingScenarios.RestDriftCm), 0, 2);

    [Fact]
    public void Full_throttle_reaches_50_kmh_in_4_to_12_seconds() => Assert.InRange(Run(h => DrivingScenarios.ZeroTo50Seconds(h)), 4, 12);

    [Fact]
    public void Full_braking_from_50_kmh_stops_within_25_metres() => Assert.InRange(Run(DrivingScenarios.Brake50Metres), 5, 25);

    [Fact]
    public void Buses_and_trucks_turn_wider_than_the_car_which_turns_in_3_to_5_metres()
    {
        double car = Run(h => DrivingScenarios.TurnRadiusMetres(h));
        double bus = Run(h => DrivingScenarios.TurnRadiusMetres(h, "Bus"));
        double truck = Run(h => DrivingScenarios.TurnRadiusMetres(h, "Truck"));
        // The centre's circle at full lock (kerb to kerb a real car's 9.5 to 11.5 m).
        Assert.InRange(car, 3, 5);
        Assert.True(bus > car + 1, $"bus {bus:F1} m vs car {car:F1} m");
        Assert.True(truck > car + 1, $"truck {truck:F1} m vs car {car:F1} m");
    }

    [Fact]
    public void A_handbrake_turn_at_40_skids_and_gentle_driving_does_not()
    {
        // The skid marks start above 0.07 and stop at 0.01.
        Assert.True(Run(DrivingScenarios.HandbrakeTurnSlip) > 0.3);
        Assert.True(Run(DrivingScenarios.GentleTurnSlip) < 0.07);
    }

    [Fact]
    public void Loose_crates_stay_on_the_truck_bed_in_gentle_driving_and_not_in_a_swerve()
    {
        Assert.Equal(0, Run(h => DrivingScenarios.CargoLostDriving(h, false)));
        Assert.True(Run(h => DrivingScenarios.CargoLostDriving(h, true)) >= 1);
    }

    [Fact]
    public void Driving_the_loaded_truck_allocates_nothing_per_frame()
    {
        using var h = DrivingScenarios.TrackHost();
        var truck = DrivingScenarios.Scripted(DrivingScenarios.Named(h, "Truck"));
        DrivingScenarios.LoadTruck(h);
        truck.SteerInput = 0.3f; truck.ThrottleInput = 0.3f;
        h.Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(200);
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        Assert.True(per < 64, $"{per} bytes a frame");
    }
}

/// <summary>
/// The physics timings run with no other test beside them: other tests' simulations compete for the
/// caches and memory, which costs our larger step more than the bare one and would show as our
/// overhead; and thirty vehicles make a lot of garbage, which would upset the allocation counts of
/// tests beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsTimingCollection
{
    public const string Name = "Physics timings";

    /// <summary>
    /// A timing on a machine busy with other work can be off once, so the best of up to three
    /// measurements counts (the later ones only when the first is over the limit).
    /// </summary>
    public static double BestOfThree(Func<double> measure, double limit)
    {
        double ratio = measure();
        for (int i = 0; i < 2 && ratio > limit; i++) ratio = Math.Min(ratio, measure());
        return ratio;
    }
}

/// <summary>Our physics step against bare Jitter's.</summary>
[Collection(PhysicsTimingCollection.Name)]
public class StepTimingTests
{
    [Fact]
    public void Our_physics_step_costs_little_more_than_bare_Jitter()
    {
#if DEBUG
        const double limit = 2.0; // our side unoptimised, Jitter's package optimised
#else
        const double limit = 1.3;
#endif
        Assert.InRange(PhysicsTimingCollection.BestOfThree(() => DrivingScenarios.StepRatio(300), limit), 0.5, limit);
    }
}

public class KitControlTests
{
    [Theory]
    [InlineData(false, 5f, 62f)]
    [InlineData(true, 5f, -1f)]
    public void Fuel_drains_only_with_consumption_on(bool on, float seconds, float expected)
    {
        using var h = DrivingScenarios.TrackHost();
        var car = DrivingScenarios.Car(h);
        car.ConsumptionOn = on; car.ConsumptionRate = 1f; car.Level = 62f;
        h.HoldKey(Key.W);
        h.Seconds(seconds);
        if (expected >= 0) Assert.Equal(expected, car.Level);
        else Assert.InRange(car.Level, 60f, 61.95f);
    }

    [Fact]
    public void An_emptying_tank_stops_at_exactly_zero_and_the_engine_will_not_start_on_it()
    {
        using var h = DrivingScenarios.TrackHost();
        var car = DrivingScenarios.Car(h);
        car.ConsumptionOn = true; car.ConsumptionRate = 50f; car.Level = 0.3f;
        h.HoldKey(Key.W);
        h.Seconds(3);
        Assert.Equal(0f, car.Level);
        car.KillOrStartEngine();
        Assert.False(car.EngineRunning);
        Assert.Equal(0f, car.FuelInput);
        car.Level = 63;
        car.KillOrStartEngine();
        Assert.True(car.EngineRunning);
        h.Frame();
        Assert.Equal(car.Capacity, car.Level, 2);
    }

    [Fact]
    public void Stopping_the_engine_cuts_drive_and_the_car_coasts()
    {
        using var h = DrivingScenarios.TrackHost();
        var car = DrivingScenarios.Car(h);
        h.HoldKey(Key.W);
        h.Seconds(3);
        car.StopEngine();
        float atCut = car.ForwardSpeed;
        h.Seconds(4);
        Assert.False(car.EngineRunning);
        Assert.Equal(0f, car.FuelInput);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w!.MotorTorque));
        Assert.InRange(car.ForwardSpeed, 0.5f, atCut - 0.2f);
    }

    [Fact]
    public void Brake_stops_the_car_and_only_a_fresh_press_at_a_standstill_engages_reverse()
    {
        using var h = DrivingScenarios.TrackHost();
        var car = DrivingScenarios.Car(h);
        h.HoldKey(Key.W); h.Seconds(3); h.ReleaseKey(Key.W);
        h.HoldKey(Key.S);
        h.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 10);
        Assert.False(car.Reverse);
        h.ReleaseKey(Key.S); h.Seconds(0.2f);
        h.HoldKey(Key.S);
        h.Seconds(2);
        Assert.True(car.Reverse);
        Assert.True(car.ForwardSpeed < -0.5f, $"speed {car.ForwardSpeed}");
        Assert.Equal(-1, car.Gear);
    }

    [Theory]
    [InlineData(false, 0f, 18f)]
    [InlineData(true, 0f, -10f)]
    [InlineData(false, 8f, 14f)]
    public void The_autopilot_drives_to_a_target_through_the_inputs(bool reverse, float x, float z)
    {
        using var h = DrivingScenarios.TrackHost();
        var car = DrivingScenarios.Car(h);
        var ap = car.Owner.Add<Autopilot>(a => { a.Vehicle = car; });
        ap.DriveTo(new Vector3(x, 0, z), reverse ? Vector3.UnitZ : Vector3.Normalize(new Vector3(x, 0, z)), reverse);
        Assert.True(h.RunUntil(() => ap.Done, 40), $"at {car.Body!.Position}");
        var p = car.Body!.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)) < 1.0f, $"stopped at {p}");
    }
}

/// <summary>The wheels' ray casts with thirty vehicles against the Jitter step itself.</summary>
[Collection(PhysicsTimingCollection.Name)]
public class WheelCastTimingTests
{
    [Fact]
    public void Thirty_vehicles_wheel_ray_casts_stay_near_the_cost_of_the_Jitter_step()
    {
#if DEBUG
        const double limit = 6.0; // our side unoptimised, Jitter's package optimised
#else
        // About 0.95 on a quiet machine, 2.3 when every ray searched the whole world; on a busy one the
        // casts, which read more scattered memory than Jitter's step, come out dearer.
        const double limit = 2.0;
#endif
        Assert.InRange(PhysicsTimingCollection.BestOfThree(() => DrivingScenarios.WheelRaycastStepRatio(30, 100, 3), limit), 0.05, limit);
    }
}
