/*
 * Runs the driving scenarios of the articulated rig, plus the camera and trailer-path checks, and
 * returns their results as named figures in a fixed order. Where a scenario is run in several
 * variants, the variants are folded into one worst value, so a figure does not say which variant
 * produced it. The detail of the reversing runs goes to standard error, apart from the figures
 * returned.
 */
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>The articulated rig's figures of `bench` (alone with `bench --rig`), and the parking camera's settling.</summary>
public static class RigBench
{
    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        var list = new List<(string, double)>();
        list.Add(("rig_tap_cm", RigScenarios.TapCm()));
        list.Add(("rig_park_creep_cm", RigScenarios.ParkCreepCm()));
        // Starting values for the folding below: a run can only raise hitch and lower up, so
        // lowest values of 0.98 and 0.95 report 0.95.
        double hitch = 0, up = 1;
        foreach (bool fullLock in new[] { false, true })
        {
            var (most, lowest, pulled) = RigScenarios.ReverseFromStart(fullLock);
            Console.Error.WriteLine($"rig reversing {(fullLock ? "at full lock" : "straight")}: hitch {most:0.0}°, lowest up {lowest:0.000}, pulled out {pulled:0.0} m");
            hitch = Math.Max(hitch, most); up = Math.Min(up, lowest);
        }
        list.Add(("rig_reverse_max_hitch_deg", hitch));
        list.Add(("rig_reverse_min_up", up));
        list.Add(("rig_trailer_roll_deg", RigScenarios.TrailerRollDeg()));
        double settle = 0;
        foreach (var (type, index) in new[] { (VehicleType.Car, 0), (VehicleType.Bus, 0), (VehicleType.Truck, 0), (VehicleType.Truck, RigScenarios.RigIndex) })
            settle = Math.Max(settle, CameraScenarios.SettleAfterTurn(type, index).seconds);
        list.Add(("camera_settle_s", settle));
        double path = 0;
        foreach (float steer in new[] { 0.25f, 0.5f, -0.25f, -0.5f }) path = Math.Max(path, RigScenarios.TrailerPathReverseError(steer).errorCm);
        list.Add(("trailer_path_reverse_error_cm", path));
        return list;
    }
}
