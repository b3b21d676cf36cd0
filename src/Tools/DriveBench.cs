using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// `render-drive --scene NAME [--seconds S] [--quality Q]`: the autopilot drives the first level of a
/// level scene in a real window while every frame's time is kept; prints how even the frames were (the
/// 99th percentile over the median), for `bench --render`. Game time advances a fixed 1/60 s a frame,
/// so every run drives the same route whatever the machine's speed.
/// </summary>
public static class DriveBench
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("render-drive", args, new[] { "--scene", "--seconds", "--quality" });
        string scene = a.Value("--scene") ?? LevelScenes.BusNight;
        var type = LevelPlay.ClassOf(scene) ?? throw new UsageException($"render-drive: --scene takes a level scene, not '{scene}'.");
        float seconds = a.Float("--seconds", 60f, 0f, 600f);
        int quality = a.Int("--quality", 3, 0, 5);
        using var game = new WindowedGame(null, "drive");
        var app = game.App;
        LevelPlay.PrepareStore(app.Prefs, type, 0, 0, LevelPlay.IsNight(scene));
        app.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
        using var window = new DesktopWindow(app, new DesktopOptions
        {
            Title = "Curbside drive bench", TargetFps = 0, Audio = false, FixedFrameSeconds = 1f / 60f, RaylibLog = Raylib_cs.TraceLogLevel.Error,
        });
        app.Scenes.LoadScene(scene);
        // The level reloads itself once on entry; then let the first uploads settle.
        for (int i = 0; i < 600 && (app.Scenes.LoadCount < 2 || app.Scenes.LoadPending); i++) window.Step();
        if (app.Quality.Level != quality) app.Quality.SetQualityLevel(quality, true);
        for (int i = 0; i < 30; i++) window.Step();

        var vehicle = VehicleKit.ActivePlayer(app.World) ?? throw new InvalidOperationException($"{scene} made no player vehicle.");
        var pilot = vehicle.Owner.Add<Autopilot>(a => a.Vehicle = vehicle);
        var route = LevelScenes.Layouts(type)[0].FullRoute();
        int next = 0;
        Steer(pilot, route[0]);

        int frames = (int)(seconds * 60);
        var times = new float[frames];
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        for (int f = 0; f < frames && !window.CloseRequested; f++)
        {
            if (next < route.Length - 1)
            {
                var here = new Vector2(vehicle.Transform.Position.X, vehicle.Transform.Position.Z);
                if (Vector2.Distance(here, route[next].At) < route[next].Radius || pilot.Done) Steer(pilot, route[++next]);
            }
            window.Step();
            times[f] = window.LastFrameSeconds;
        }
        var sorted = (float[])times.Clone();
        Array.Sort(sorted);
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object>
        {
            ["scene"] = scene, ["frames"] = frames,
            ["median_ms"] = Math.Round(sorted[frames / 2] * 1000.0, 2),
            ["p99_ms"] = Math.Round(sorted[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * 1000.0, 2),
            ["max_ms"] = Math.Round(sorted[^1] * 1000.0, 2),
            ["late_shader_compiles"] = window.LateShaderCompiles,
            ["p99_ratio"] = Math.Round(RenderBench.P99Ratio(times), 3),
            ["gen0_collections"] = GC.CollectionCount(0) - gen0, ["gen2_collections"] = GC.CollectionCount(2) - gen2,
            ["waypoint"] = next.ToString(CultureInfo.InvariantCulture) + "/" + route.Length.ToString(CultureInfo.InvariantCulture),
        }));
        return 0;
    }

    static void Steer(Autopilot pilot, LevelWaypoint p)
    {
        float r = p.Heading * MathX.Deg2Rad;
        pilot.CruiseSpeed = p.Speed;
        pilot.ArriveDistance = p.Radius;
        pilot.DriveTo(new Vector3(p.At.X, 0, p.At.Y), new Vector3(MathF.Sin(r), 0, MathF.Cos(r)), p.Reverse);
    }
}
