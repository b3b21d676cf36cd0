using Curbside.Game.Kit;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>The driving and physics figures of `bench`, each from a fresh run on the test track.</summary>
public static class DrivingBench
{
    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        string? data = Args.Value(args, "--data");
        var list = new List<(string, double)>();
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
        return list;
    }
}
