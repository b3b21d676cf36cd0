using Curbside.Engine.Core;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>What one render benchmark run measured.</summary>
/// <param name="ClearFps">Median frame rate of empty frames (a clear and a buffer swap) in the same window right after.</param>
/// <param name="CpuMsPerFrame">Processor time of every thread of the process (the software rasteriser's too) per frame: the work a frame takes, much less swayed by other programs than the frame rate.</param>
public readonly record struct RenderBenchResult(string Scene, int Quality, double MedianFps, double P95FrameMs, int DrawnObjects, int DrawCalls, int Width, int Height, double ClearFps, double CpuMsPerFrame);

/// <summary>Frame rate of a scene drawn in a real window, for the bench tool.</summary>
public static class RenderBench
{
    /// <summary>
    /// Opens a 1280 x 720 window (or one of the size given), sets the quality level (before the window opens, so anti-aliasing
    /// applies), loads the scene, lets it settle for <paramref name="warmupFrames"/> and then draws
    /// <paramref name="frames"/> frames as fast as the machine can. The application must be created with
    /// Headless = false and have the scene registered.
    /// </summary>
    /// <param name="width">With <paramref name="height"/>, a player's window of that size instead (1920 x 1080 for full HD): the scene's own screen requests leave it as it is.</param>
    public static RenderBenchResult Measure(Application app, string scene, int qualityLevel, int frames = 240, int warmupFrames = 60, int width = 0, int height = 0)
    {
        if (!app.Scenes.Exists(scene)) throw new ArgumentException($"There is no scene named '{scene}' to benchmark; register it first.", nameof(scene));
        app.Quality.SetQualityLevel(qualityLevel, applyExpensiveChanges: true);
        bool sized = width > 0 && height > 0;
        if (sized)
        {
            app.Prefs.SetInt(WindowKeys.Width, width); app.Prefs.SetInt(WindowKeys.Height, height);
            app.Prefs.SetInt(WindowKeys.Mode, WindowKeys.Windowed);
        }
        using var window = new DesktopWindow(app, new DesktopOptions { Title = "Curbside bench", TargetFps = 0, Audio = false, RaylibLog = TraceLogLevel.Error, RememberWindow = sized, KeepWithinMonitor = !sized });
        app.Scenes.LoadScene(scene);
        for (int i = 0; i < warmupFrames && !window.CloseRequested; i++) window.Step();
        // The scene may change the level itself while it loads; the benchmark measures the level asked for.
        if (app.Quality.Level != Math.Clamp(qualityLevel, 0, 5)) app.Quality.SetQualityLevel(qualityLevel, true);
        var times = new float[Math.Max(1, frames)];
        int n = 0;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        for (; n < times.Length && !window.CloseRequested; n++) { window.Step(); times[n] = window.LastFrameSeconds; }
        self.Refresh();
        double cpuMs = n > 0 ? (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / n : 0;
        var span = times.AsSpan(0, n);
        var sorted = span.ToArray();
        Array.Sort(sorted);
        double p95 = sorted.Length > 0 ? sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.95) - 1)] * 1000.0 : 0;
        int drawn = window.DrawnObjects, calls = window.DrawCalls;
        double clear = ClearFps(Math.Max(60, frames / 2));
        return new RenderBenchResult(scene, app.Quality.Level, DesktopHost.MedianFps(span), p95, drawn, calls, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), clear, cpuMs);
    }

    /// <summary>
    /// Median rate of empty frames in the open window: what the machine gives a frame that draws nothing.
    /// On a busy machine, a scene's frame rate over this one compares across runs where raw rates do not.
    /// </summary>
    public static double ClearFps(int frames)
    {
        var times = new float[frames];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalSeconds;
            times[i] = (float)(now - last);
            last = now;
        }
        return DesktopHost.MedianFps(times.AsSpan(1));
    }

    /// <summary>The 99th-percentile frame time over the median: 1 for an even frame rate, more the worse its hitches.</summary>
    public static double P99Ratio(ReadOnlySpan<float> frameSeconds)
    {
        if (frameSeconds.Length == 0) return 0;
        var sorted = frameSeconds.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)];
        return median > 0 ? p99 / median : 0;
    }

    /// <summary>Median frames per second of a scene at a quality level.</summary>
    public static double MedianFps(Application app, string scene, int qualityLevel, int frames = 240)
        => Measure(app, scene, qualityLevel, frames).MedianFps;
}
