using System.Diagnostics;
using Curbside.Game.Content;
using Curbside.Game.Ghosts;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// The ghosts' figures of `bench`: autopilot parks on the first level of each class and the articulated
/// truck's dock, each replayed from its tape in a fresh game (`ghost_replay_error_cm`, the largest distance
/// from the recorded pose track), the largest ghost file (`ghost_file_bytes`), and a level frame's time
/// with the kept ghost shown less the same frames with it switched off (`ghost_frame_ms`, median).
/// </summary>
public static class GhostBench
{
    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        if (Args.Flag(args, "--driving")) return Array.Empty<(string, double)>();
        int rig = Vehicles.BuildsOf(VehicleType.Truck).ToList().FindIndex(v => v.Trailer != null);
        int dock = LevelScenes.Layouts(VehicleType.Truck).ToList().FindIndex(l => l.Title == "Trailer dock");
        var parks = new List<(string scene, int level, int vehicle)>
        {
            (LevelScenes.CarDay, 0, 0), (LevelScenes.BusDay, 0, 0), (LevelScenes.TruckDay, 0, 0),
        };
        if (rig >= 0 && dock >= 0) parks.Add((LevelScenes.TruckDay, dock, rig));
        double worstCm = 0, biggest = 0, frameMs = 0;
        foreach (var (scene, level, vehicle) in parks)
        {
            using var h = new GameHost(frameSeconds: LevelPlay.Frame);
            var r = LevelPlay.Play(h, scene, level, vehicle, 180f);
            var rec = GhostPlay.Recorder(h);
            if (r.Outcome != LevelPlayResult.Parked || rec == null) throw new InvalidOperationException($"{scene} level {level}: {r.Outcome}");
            int bytes = rec.Tape.Encode().Length;
            biggest = Math.Max(biggest, bytes);
            using var fresh = new GameHost(frameSeconds: LevelPlay.Frame);
            var back = GhostPlay.Replay(fresh, scene, level, vehicle, rec.Tape);
            Console.Error.WriteLine($"ghost {scene} level {level} vehicle {vehicle}: {rec.Tape.Steps} steps, {bytes} bytes, replay {(back.Parked ? "parked" : "did not park")}, {back.LargestErrorCm:0.000} cm");
            worstCm = Math.Max(worstCm, back.Parked ? back.LargestErrorCm : double.PositiveInfinity);
            if (scene == LevelScenes.CarDay) frameMs = GhostFrameMs(h, scene);
        }
        return new[] { ("ghost_replay_error_cm", worstCm), ("ghost_frame_ms", frameMs), ("ghost_file_bytes", biggest) };
    }

    /// <summary>The level entered again with its kept ghost: median frame with the ghost shown, less the median with it switched off.</summary>
    static double GhostFrameMs(GameHost h, string scene)
    {
        LevelPlay.Enter(h, scene);
        if (h.FindComponent<GhostCar>() == null) throw new InvalidOperationException("The level showed no ghost.");
        double Median(int on)
        {
            h.Prefs.SetInt(GhostCar.SwitchKey, on);
            h.Frames(30);
            var t = new double[300];
            for (int i = 0; i < t.Length; i++)
            {
                long a = Stopwatch.GetTimestamp();
                h.Frame();
                t[i] = Stopwatch.GetElapsedTime(a).TotalMilliseconds;
            }
            Array.Sort(t);
            return t[t.Length / 2];
        }
        double best = double.MaxValue;
        for (int round = 0; round < 3; round++) best = Math.Min(best, Math.Max(0, Median(Keys.Yes) - Median(Keys.No)));
        return best;
    }
}
