/*
 * Measures how the vehicles drive and returns the results as name and number pairs, which the
 * `bench` verb merges into its JSON line. Figures first collects the track runs and the step
 * ratios, then walks the pad's roster and adds what PadFigures yields for each vehicle it keeps,
 * and ends with the spawn error. Each track or pad measurement opens its own host and disposes it
 * before the next begins, so no run inherits the state an earlier one left in its world.
 */
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>The driving and physics figures of `bench`, each from a fresh run on the test track.</summary>
public static class DrivingBench
{
    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        string? data = Args.Value(args, "--data");
        var list = new List<(string, double)>();
        // The host is disposed only after f has returned its number, so a scenario must hand back
        // a plain value and nothing that still needs the host.
        double Run(Func<GameHost, double> f) { using var h = DrivingScenarios.TrackHost(data); return f(h); }
        list.Add(("rest_drift_cm", Run(DrivingScenarios.RestDriftCm)));
        list.Add(("car_0_50kmh_s", Run(h => DrivingScenarios.ZeroTo50Seconds(h))));
        list.Add(("car_brake_50_0_m", Run(DrivingScenarios.Brake50Metres)));
        list.Add(("car_turn_radius_m", Run(h => DrivingScenarios.TurnRadiusMetres(h))));
        list.Add(("bus_turn_radius_m", Run(h => DrivingScenarios.TurnRadiusMetres(h, "Bus"))));
        list.Add(("truck_turn_radius_m", Run(h => DrivingScenarios.TurnRadiusMetres(h, "Truck"))));
        list.Add(("handbrake_turn_slip", Run(DrivingScenarios.HandbrakeTurnSlip)));
        list.Add(("gentle_turn_slip", Run(DrivingScenarios.GentleTurnSlip)));
        list.Add(("cargo_lost_gentle", Run(h => DrivingScenarios.CargoLostDriving(h, false))));
        list.Add(("cargo_lost_swerve", Run(h => DrivingScenarios.CargoLostDriving(h, true))));
        list.Add(("physics_step_ratio", DrivingScenarios.StepRatio()));
        list.Add(("wheel_raycast_step_ratio_30", DrivingScenarios.WheelRaycastStepRatio(30)));
        // The parking feel of the first vehicle of each class (every vehicle with --roster).
        bool roster = Args.Flag(args, "--roster");
        foreach (var (type, index) in DrivingPad.Roster())
        {
            if (index > 0 && !roster) continue;
            // The index joins the name only with --roster, to keep the keys of one class apart:
            // truck 0 gives "truck_turn_circle_m" without the flag and "truck_0_turn_circle_m"
            // with it.
            string name = type.ToString().ToLowerInvariant() + (roster ? "_" + index : "");
            list.AddRange(PadFigures(name, type, index));
        }
        list.Add(("spawn_error_m", DrivingPad.SpawnErrorMetres()));
        return list;
    }

    /// <summary>
    /// Runs lazily: each measurement happens when the caller asks for its pair, and AddRange in
    /// Figures draws them all in order.
    /// </summary>
    public static IEnumerable<(string, double)> PadFigures(string name, VehicleType type, int index)
    {
        double Pad(Func<GameHost, double> f, PadSetup setup = PadSetup.Flat) { using var h = DrivingPad.Open(type, index, setup); return f(h); }
        yield return (name + "_turn_circle_m", Pad(DrivingPad.TurnCircleMetres));
        yield return (name + "_reverse_top_kmh", Pad(DrivingPad.ReverseTopKmh));
        yield return (name + "_coast_5kmh_m", Pad(DrivingPad.Coast5Metres));
        yield return (name + "_tap_cm", Pad(h => DrivingPad.HoldTravelCm(h, 0.1f)));
        yield return (name + "_hold_0_4s_cm", Pad(h => DrivingPad.HoldTravelCm(h, 0.4f)));
        yield return (name + "_hold_0_5s_cm", Pad(h => DrivingPad.HoldTravelCm(h, 0.5f)));
        (double drift, double jitter) rest = default;
        // One run gives two figures: the lambda stores the whole tuple in rest and returns its
        // drift. The jitter pair must stay after this one, or it would read the default 0.
        yield return (name + "_rest_drift_60s_cm", Pad(h => (rest = DrivingPad.RestAfterDriving(h)).drift));
        yield return (name + "_rest_jitter_mms", rest.jitter);
        yield return (name + "_creep_jitter_mms", Pad(DrivingPad.CreepSideways));
        yield return (name + "_slope10_drift_cm", Pad(h => DrivingPad.SlopeDriftCm(h, true), PadSetup.Slope10));
        yield return (name + "_slope10_hold_cm", Pad(h => DrivingPad.SlopeDriftCm(h, false), PadSetup.Slope10));
        yield return (name + "_late_brake_cm", Pad(h => DrivingPad.LateBrake(h).rolledCm));
        yield return (name + "_pause_at_zero_s", Pad(DrivingPad.PauseAtZeroSeconds));
        (double g, double rebound, bool through) wall = default;
        // The same pattern as the rest figures: the rebound below comes from this wall run.
        yield return (name + "_wall_peak_g", Pad(h => (wall = DrivingPad.WallAt20(h)).g, PadSetup.Wall));
        yield return (name + "_wall_rebound_ms", wall.rebound);
        (double g, bool over) kerb = default;
        yield return (name + "_kerb_peak_g", Pad(h => (kerb = DrivingPad.KerbAtCrawl(h)).g, PadSetup.Kerb));
        // The pass or fail result becomes 1 or 0, since each figure is a double.
        yield return (name + "_kerb_over", kerb.over ? 1 : 0);
    }
}
