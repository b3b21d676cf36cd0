using System.Globalization;
using System.Text;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// `bench`: the game's benchmarks, printed as one JSON object on the last line. Run it in Release.
/// </summary>
public static class BenchVerb
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("bench", args, new[] { "--data", "--render-scene", "--frames", "--drive-seconds" }, new[] { "--render", "--driving", "--roster", "--play", "--levels", "--rig", "--ghosts" });
        a.Int("--frames", 300, 1, 100_000);
        // Read here, before any figure is taken, so that a bad value stops the run at once with one line.
        a.Int("--drive-seconds", 60, 1, 600);
        if (a.Value("--render-scene") is { } renderScene && LevelPlay.ClassOf(renderScene) == null)
            throw new UsageException($"bench: --render-scene takes a level scene ({string.Join(", ", LevelScenes)}), not '{renderScene}'.");
        string? data = a.DataFolder();
        var results = new List<(string, double)>();

        // --driving: only the driving figures (with --roster, for every vehicle of the roster).
        bool drivingOnly = a.Flag("--driving") || a.Flag("--play") || a.Flag("--levels") || a.Flag("--rig") || a.Flag("--ghosts");
        if (!drivingOnly)
        {
            results.Add(("frame_alloc_bytes", FrameAllocBytes(data)));
            results.Add(("level_frame_alloc_bytes", FrameAllocBytes(data, "Day_Truck 1")));
            results.Add(("scene_load_ms", SceneLoadMs(data)));
            // Every level entry loads its scene twice, so the slowest level scene's load counts double.
            double worst = 0;
            foreach (var level in LevelScenes) worst = Math.Max(worst, SceneLoadMs(data, level));
            results.Add(("level_load_ms", worst));
        }
        // --play: only how fast the autopilot plays levels in-process.
        if (a.Flag("--play")) results.AddRange(PlayBench.Figures(args));
        // --levels: only reading the level files and proving every built-in level.
        else if (a.Flag("--levels")) results.AddRange(LevelsBench.Figures(args));
        // --rig: only the articulated rig's figures and the parking camera's.
        else if (a.Flag("--rig")) results.AddRange(RigBench.Figures(args));
        // --ghosts: only the recorded parks' replays, files and the ghost's frame.
        else if (a.Flag("--ghosts")) results.AddRange(GhostBench.Figures(args));
        else foreach (var extra in Extras) results.AddRange(extra(args));

        var sb = new StringBuilder("{");
        for (int i = 0; i < results.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('"').Append(results[i].Item1).Append("\": ").Append(Math.Round(results[i].Item2, 3).ToString(CultureInfo.InvariantCulture));
        }
        Console.WriteLine(sb.Append('}').ToString());
        return 0;
    }

    /// <summary>Further figures (driving, physics, rendering), each a function of the verb's arguments.</summary>
    public static readonly List<Func<string[], IEnumerable<(string, double)>>> Extras = new()
    {
        DrivingBench.Figures,
        AidsBench.Figures,
        RigBench.Figures,
        GhostBench.Figures,
        PlayBench.Figures,
        LevelsBench.Figures,
        a => Args.Flag(a, "--render") ? RenderFigures(a) : Array.Empty<(string, double)>(),
    };

    /// <summary>
    /// Frame rates in a real window (needs a display), each scene in a process of its own: the busiest
    /// level scene (the one with the most drawn objects once loaded) at the default quality ("Good", 3)
    /// and the highest ("Fantastic", 5); the worst of the main menu, the garages and the level scenes at
    /// both; the empty-frame rate of the busiest level's window, for ratios on a busy machine; and the
    /// evenness of a minute of autopilot driving in the busiest level.
    /// </summary>
    static IEnumerable<(string, double)> RenderFigures(string[] args)
    {
        string busiest = Args.Value(args, "--render-scene") ?? BusiestLevelScene();
        Console.Error.WriteLine($"Render benchmark; the busiest level scene is '{busiest}'.");
        string frames = Args.Int(args, "--frames", 300).ToString(CultureInfo.InvariantCulture);
        var scenes = Args.Value(args, "--render-scene") != null ? new[] { busiest } : RenderedScenes;
        var figures = new List<(string, double)>();
        double clear = 0, rss = 0, rssTop = 0;
        // The window the benchmarks have always used (1280 x 720), then a full-HD player's window.
        foreach (var (size, suffix) in new[] { ("", ""), ("1920x1080", "_1080") })
        {
            double busy3 = 0, busy5 = 0, worst3 = double.MaxValue, worst5 = double.MaxValue;
            foreach (var scene in scenes)
                foreach (int quality in new[] { 3, 5 })
                {
                    var childArgs = new List<string> { "render-fps", "--scene", scene, "--quality", quality.ToString(CultureInfo.InvariantCulture), "--frames", frames };
                    if (size.Length > 0) { childArgs.Add("--size"); childArgs.Add(size); }
                    var r = Child(childArgs.ToArray());
                    double fps = r.GetProperty("fps").GetDouble();
                    Console.Error.WriteLine($"  {scene} at quality {quality}, {r.GetProperty("width").GetInt32()}x{r.GetProperty("height").GetInt32()}: {fps:0.0} fps (empty frames {r.GetProperty("clear_fps").GetDouble():0})");
                    if (quality == 3) worst3 = Math.Min(worst3, fps); else worst5 = Math.Min(worst5, fps);
                    if (scene != busiest) continue;
                    // The memory of the busiest level in a full-HD window after its frames: at the default quality, and at the top one.
                    if (suffix.Length > 0) { if (quality == 3) rss = r.GetProperty("rss_mb").GetDouble(); else rssTop = r.GetProperty("rss_mb").GetDouble(); }
                    if (quality == 3) { busy3 = fps; if (suffix.Length == 0) clear = r.GetProperty("clear_fps").GetDouble(); }
                    else busy5 = fps;
                }
            figures.Add(("render_fps" + suffix, busy3)); figures.Add(("render_fps_top" + suffix, busy5));
            figures.Add(("render_fps_worst" + suffix, worst3)); figures.Add(("render_fps_top_worst" + suffix, worst5));
        }
        var drive = Child("render-drive", "--scene", busiest, "--seconds", Args.Int(args, "--drive-seconds", 60).ToString(CultureInfo.InvariantCulture));
        figures.Add(("render_clear_fps", clear));
        figures.Add(("frame_p99_ratio", drive.GetProperty("p99_ratio").GetDouble()));
        figures.Add(("level_rss_mb", rss));
        figures.Add(("level_rss_top_mb", rssTop));
        if (StartupBench.FirstFrameMs() is { } startup) figures.Add(("startup_first_frame_ms", startup));
        return figures;
    }

    /// <summary>Every scene a player sees that the worst frame rates are taken over.</summary>
    static readonly string[] RenderedScenes =
    {
        "MainMenu", "Garage Car", "Garage Bus", "Garage Truck", "MainLevel", "MainLevel Night", "Day_Bus 1", "Night_Bus 1", "Day_Truck 1",
    };

    /// <summary>Runs a verb of this tool in a child process (one window per process, as the game has) and parses its last line.</summary>
    internal static System.Text.Json.JsonElement Child(params string[] verbArgs)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as `dotnet curbside-tools.dll`, the process is the host: hand it the tool's own assembly first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in verbArgs) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string last = "";
        for (string? line; (line = p.StandardOutput.ReadLine()) != null;) if (line.Length > 0) last = line;
        p.WaitForExit();
        using var doc = System.Text.Json.JsonDocument.Parse(last.Length > 0 ? last : "{}");
        if (doc.RootElement.TryGetProperty("error", out _) || !doc.RootElement.EnumerateObject().Any())
            throw new InvalidOperationException($"The measurement '{string.Join(' ', verbArgs)}' failed: {last}");
        return doc.RootElement.Clone();
    }

    /// <summary>`render-fps --scene NAME --quality Q [--frames N]`: one window's median frame rate, for `bench --render`.</summary>
    public static int RenderFps(string[] args)
    {
        var a = ToolArgs.Parse("render-fps", args, new[] { "--scene", "--quality", "--frames", "--size" });
        var scene = a.Value("--scene") ?? "MainLevel";
        int quality = a.Int("--quality", 3, 0, 5);
        int frames = a.Int("--frames", 300, 1, 100_000);
        int width = 0, height = 0;
        if (a.Value("--size") is { } size)
        {
            var wh = size.Split('x');
            if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                || width < 320 || height < 240 || width > 7680 || height > 4320)
                throw new UsageException($"render-fps: --size takes WIDTHxHEIGHT from 320x240 to 7680x4320, not '{size}'.");
        }
        using var game = new WindowedGame(null, "bench");
        if (!game.App.Scenes.Exists(scene)) return Program.Refuse($"render-fps: there is no scene named '{scene}'.");
        var r = Curbside.Engine.Desktop.RenderBench.Measure(game.App, scene, quality, frames, width: width, height: height);
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object>
        {
            ["scene"] = scene, ["quality"] = r.Quality, ["fps"] = Math.Round(r.MedianFps, 2), ["p95_ms"] = Math.Round(r.P95FrameMs, 2),
            ["width"] = r.Width, ["height"] = r.Height, ["rss_mb"] = Math.Round(StartupBench.RssMb(), 1), ["peak_rss_mb"] = Math.Round(StartupBench.PeakRssMb(), 1), ["objects"] = r.DrawnObjects, ["draw_calls"] = r.DrawCalls, ["clear_fps"] = Math.Round(r.ClearFps, 1), ["cpu_ms"] = Math.Round(r.CpuMsPerFrame, 2),
        }));
        return 0;
    }

    static readonly string[] LevelScenes = { "MainLevel", "MainLevel Night", "Day_Bus 1", "Night_Bus 1", "Day_Truck 1" };

    static string BusiestLevelScene()
    {
        string best = LevelScenes[0];
        int most = -1;
        foreach (var name in LevelScenes)
        {
            using var host = new GameHost();
            Curbside.Game.Menus.MainUtility.Seed(host.Prefs, 1400);
            host.Load(name);
            host.Frames(5);
            int drawn = 0;
            var rs = host.App.World.Components<Curbside.Engine.Rendering.MeshRenderer>();
            for (int i = 0; i < rs.Count; i++) if (rs[i].IsVisible) drawn++;
            if (drawn > most) { most = drawn; best = name; }
        }
        return best;
    }

    /// <summary>Average managed bytes allocated per frame over 600 steady frames of the main menu.</summary>
    public static double FrameAllocBytes(string? data = null, string scene = "MainMenu")
    {
        using var host = new GameHost(data);
        Curbside.Game.Menus.MainUtility.Seed(host.Prefs, 1400);
        host.Load(scene);
        host.Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
    }

    /// <summary>Median time to load the main menu scene, build and creation steps included.</summary>
    public static double SceneLoadMs(string? data = null, string scene = "MainMenu")
    {
        using var host = new GameHost(data);
        Curbside.Game.Menus.MainUtility.Seed(host.Prefs, 1400);
        host.Load(scene);
        var times = new List<double>();
        for (int i = 0; i < 9; i++)
        {
            host.Load(scene);
            times.Add(host.App.Scenes.LastLoadMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}

/// <summary>Command-line option reading shared by the verbs.</summary>
public static class Args
{
    public static string? Value(string[] args, string name)
    {
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == name) return args[i + 1];
        return null;
    }

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    public static int Int(string[] args, string name, int fallback)
        => Value(args, name) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public static float Float(string[] args, string name, float fallback)
        => Value(args, name) is { } v && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
