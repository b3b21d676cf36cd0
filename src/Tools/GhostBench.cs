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
        // The car's park is kept in a folder of its own, for the ghost's frame to be measured with it afterwards.
        string carFolder = Path.Combine(Path.GetTempPath(), "curbside-ghost-" + Guid.NewGuid().ToString("N"));
        foreach (var (scene, level, vehicle) in parks)
        {
            using var h = new GameHost(scene == LevelScenes.CarDay ? carFolder : null, LevelPlay.Frame);
            var r = LevelPlay.Play(h, scene, level, vehicle, 180f);
            var rec = GhostPlay.Recorder(h);
            if (r.Outcome != LevelPlayResult.Parked || rec == null) throw new InvalidOperationException($"{scene} level {level}: {r.Outcome}");
            int bytes = rec.Tape.Encode().Length;
            biggest = Math.Max(biggest, bytes);
            using var fresh = new GameHost(frameSeconds: LevelPlay.Frame);
            var back = GhostPlay.Replay(fresh, scene, level, vehicle, rec.Tape);
            Console.Error.WriteLine($"ghost {scene} level {level} vehicle {vehicle}: {rec.Tape.Steps} steps, {bytes} bytes, replay {(back.Parked ? "parked" : "did not park")}, {back.LargestErrorCm:0.000} cm");
            worstCm = Math.Max(worstCm, back.Parked ? back.LargestErrorCm : double.PositiveInfinity);
        }
        try
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) frameMs = DrawnGhostMs(carFolder, LevelScenes.CarDay);
            else
            {
                Console.Error.WriteLine("ghost_frame_ms: no display, so the ghost's headless frame cost (no drawing).");
                using var h = new GameHost(carFolder, LevelPlay.Frame);
                frameMs = GhostFrameMs(h, LevelScenes.CarDay);
            }
        }
        finally { try { Directory.Delete(carFolder, true); } catch (IOException) { } }
        return new[] { ("ghost_replay_error_cm", worstCm), ("ghost_frame_ms", frameMs), ("ghost_file_bytes", biggest) };
    }

    /// <summary>With a display: the median drawn frame of the level with its kept ghost shown, less with it off, in a window of its own.</summary>
    static double DrawnGhostMs(string folder, string scene)
    {
        var r = BenchVerb.Child("render-ghost", "--scene", scene, "--data", folder);
        Console.Error.WriteLine($"ghost drawn: {r.GetProperty("ghost_ms").GetDouble():0.000} ms a frame (median frame time), {r.GetProperty("ghost_cpu_ms").GetDouble():0.000} ms of processor time over every thread");
        return r.GetProperty("ghost_ms").GetDouble();
    }

    /// <summary>
    /// `render-ghost --scene NAME --data DIR`: the level (whose store and ghost are in DIR) in a window,
    /// the ghost held where it is in view 3 s into its drive; blocks of frames with it shown and hidden,
    /// in turn. Prints the median over blocks of (median frame time shown less hidden), and the same for
    /// the processor time of every thread (the software rasteriser's too).
    /// </summary>
    /// <summary>Seconds into its drive the ghost is held at: just ahead of the waiting vehicle, where a player races it.</summary>
    const float GhostAt = 3f;

    public static int RenderGhost(string[] args)
    {
        var a = ToolArgs.Parse("render-ghost", args, new[] { "--scene", "--data" });
        var scene = a.Value("--scene") ?? LevelScenes.CarDay;
        var data = a.DataFolder();
        using var game = new WindowedGame(data, "bench");
        var app = game.App;
        using var window = new Curbside.Engine.Desktop.DesktopWindow(app, new Curbside.Engine.Desktop.DesktopOptions { Title = "Curbside bench", TargetFps = 0, Audio = false, RaylibLog = Raylib_cs.TraceLogLevel.Error });
        app.Scenes.LoadScene(scene);
        for (int i = 0; i < 90; i++) window.Step();
        var ghost = app.World.FindComponent<GhostCar>();
        if (ghost == null) return Program.Refuse("render-ghost: the level showed no ghost.");
        using var self = Process.GetCurrentProcess();
        var diffs = new List<double>();
        var wallDiffs = new List<double>();
        var frame = new double[60];
        for (int round = 0; round < 8; round++)
        {
            (double cpu, double wall) Block(int on)
            {
                app.Prefs.SetInt(GhostCar.SwitchKey, on);
                for (int i = 0; i < 10; i++) { ghost.Clock = GhostAt; window.Step(); }
                self.Refresh();
                var before = self.TotalProcessorTime;
                for (int i = 0; i < frame.Length; i++) { ghost.Clock = GhostAt; window.Step(); frame[i] = window.LastFrameSeconds * 1000.0; }
                self.Refresh();
                Array.Sort(frame);
                return ((self.TotalProcessorTime - before).TotalMilliseconds / frame.Length, frame[frame.Length / 2]);
            }
            var shown = Block(Keys.Yes);
            var hidden = Block(Keys.No);
            diffs.Add(shown.cpu - hidden.cpu);
            wallDiffs.Add(shown.wall - hidden.wall);
        }
        diffs.Sort();
        wallDiffs.Sort();
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object>
        {
            ["scene"] = scene, ["ghost_ms"] = Math.Round(Math.Max(0, wallDiffs[wallDiffs.Count / 2]), 3),
            ["ghost_cpu_ms"] = Math.Round(Math.Max(0, diffs[diffs.Count / 2]), 3),
        }));
        return 0;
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
