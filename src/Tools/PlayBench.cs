using System.Diagnostics;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// How much faster than real time the autopilot plays levels inside one process, once warm: each run is
/// a whole `play` (a fresh game, the store, both loads of the level scene and the drive), timed on the
/// wall clock. `play_speed` is all the runs' game seconds over their wall seconds, `play_speed_min` the
/// slowest run's factor.
/// </summary>
public static class PlayBench
{
    /// <summary>Four rigid parks and the articulated rig's trailer dock (found by its title: the career's order may change).</summary>
    static readonly (string scene, int level, int vehicle)[] Runs =
    {
        ("MainLevel", 1, 0), ("Day_Bus 1", 5, 0), ("Night_Bus 1", 4, 0), ("Day_Truck 1", 1, 0),
        ("Day_Truck 1", Game.Content.LevelScenes.Layouts(Game.State.VehicleType.Truck).ToList().FindIndex(l => l.Title == "Trailer dock"),
            Game.Content.Vehicles.BuildsOf(Game.State.VehicleType.Truck).ToList().FindIndex(v => v.Trailer != null)),
    };

    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        if (Args.Flag(args, "--driving")) return Array.Empty<(string, double)>();
        string? data = Args.Value(args, "--data");
        PlayOnce(data, "MainLevel", 0, 0); // the first run pays for the first loads
        double game = 0, wall = 0, slowest = double.MaxValue;
        foreach (var (scene, level, vehicle) in Runs)
        {
            var clock = Stopwatch.StartNew();
            var r = PlayOnce(data, scene, level, vehicle);
            double s = clock.Elapsed.TotalSeconds;
            Console.Error.WriteLine($"play {scene} {level} vehicle {vehicle}: {r.Outcome} after {r.Seconds:0.00} s in {s * 1000:0} ms ({r.Seconds / s:0}x)");
            game += r.Seconds;
            wall += s;
            slowest = Math.Min(slowest, r.Seconds / s);
        }
        return new[] { ("play_speed", game / wall), ("play_speed_min", slowest) };
    }

    static LevelPlayResult PlayOnce(string? data, string scene, int level, int vehicle)
    {
        using var host = new GameHost(data, LevelPlay.Frame);
        return LevelPlay.Play(host, scene, level, vehicle);
    }
}
