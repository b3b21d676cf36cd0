using Curbside.Engine.Core;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>What one render benchmark run measured.</summary>
public readonly record struct RenderBenchResult(string Scene, int Quality, double MedianFps, double P95FrameMs, int DrawnObjects, int DrawCalls, int Width, int Height);

/// <summary>Frame rate of a scene drawn in a real window, for the bench tool.</summary>
public static class RenderBench
{
    /// <summary>
    /// Opens a 1280 x 720 window, sets the quality level (before the window opens, so anti-aliasing
    /// applies), loads the scene, lets it settle for <paramref name="warmupFrames"/> and then draws
    /// <paramref name="frames"/> frames as fast as the machine can. The application must be created with
    /// Headless = false and have the scene registered.
    /// </summary>
    public static RenderBenchResult Measure(Application app, string scene, int qualityLevel, int frames = 240, int warmupFrames = 60)
    {
        if (!app.Scenes.Exists(scene)) throw new ArgumentException($"There is no scene named '{scene}' to benchmark; register it first.", nameof(scene));
        app.Quality.SetQualityLevel(qualityLevel, applyExpensiveChanges: true);
        using var window = new DesktopWindow(app, new DesktopOptions { Title = "Curbside bench", TargetFps = 0, Audio = false, RaylibLog = TraceLogLevel.Error });
        app.Scenes.LoadScene(scene);
        for (int i = 0; i < warmupFrames && !window.CloseRequested; i++) window.Step();
        // The scene may change the level itself while it loads; the benchmark measures the level asked for.
        if (app.Quality.Level != Math.Clamp(qualityLevel, 0, 5)) app.Quality.SetQualityLevel(qualityLevel, true);
        var times = new float[Math.Max(1, frames)];
        int n = 0;
        for (; n < times.Length && !window.CloseRequested; n++) { window.Step(); times[n] = window.LastFrameSeconds; }
        var span = times.AsSpan(0, n);
        var sorted = span.ToArray();
        Array.Sort(sorted);
        double p95 = sorted.Length > 0 ? sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.95) - 1)] * 1000.0 : 0;
        return new RenderBenchResult(scene, app.Quality.Level, DesktopHost.MedianFps(span), p95, window.DrawnObjects, window.DrawCalls, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Median frames per second of a scene at a quality level.</summary>
    public static double MedianFps(Application app, string scene, int qualityLevel, int frames = 240)
        => Measure(app, scene, qualityLevel, frames).MedianFps;
}
