using System.Diagnostics;
using System.Runtime.InteropServices;
using Curbside.Engine.Core;

namespace Curbside.Engine.Desktop;

/// <summary>What a run of the window loop did.</summary>
public readonly record struct DesktopRunResult(int Frames, double Seconds, double MedianFps, bool ShotSaved, bool ClosedByPlayer, bool Interrupted);

/// <summary>The window loop shared by the game and the tools.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window and runs frames until the window is closed, the game quits, Ctrl+C or SIGTERM
    /// arrives, or <see cref="DesktopOptions.MaxFrames"/> have run. The caller shuts the application down
    /// afterwards (that writes the saved game): a signal only ends the loop, so saving happens on the main
    /// thread between frames, never halfway through one.
    /// </summary>
    public static DesktopRunResult Run(Application app, DesktopOptions options)
    {
        bool interrupted = false;
        void OnSignal(PosixSignalContext ctx) { ctx.Cancel = true; Volatile.Write(ref interrupted, true); }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        using var window = new DesktopWindow(app, options);
        var frameTimes = new float[Math.Clamp(options.MaxFrames, 1, 100_000)];
        int timed = 0;
        var sw = Stopwatch.StartNew();
        bool closed = false;
        while (true)
        {
            if (window.CloseRequested) { closed = true; break; }
            if (app.QuitRequested || Volatile.Read(ref interrupted)) break;
            bool last = options.MaxFrames > 0 && window.Frames == options.MaxFrames - 1;
            if (last && options.ScreenshotPath != null) window.CaptureNextFrame(options.ScreenshotPath);
            window.Step();
            // The first frames load the scene and upload meshes; they say nothing about the frame rate.
            if (window.Frames > 3 && timed < frameTimes.Length) frameTimes[timed++] = window.LastFrameSeconds;
            if (options.MaxFrames > 0 && window.Frames >= options.MaxFrames) break;
        }
        double seconds = sw.Elapsed.TotalSeconds;
        if (Volatile.Read(ref interrupted)) app.Log.Write("Interrupted: saving and closing.");
        return new DesktopRunResult(window.Frames, seconds, MedianFps(frameTimes.AsSpan(0, timed)), window.ShotSaved, closed, Volatile.Read(ref interrupted));
    }

    /// <summary>Frames per second of the median frame time.</summary>
    public static double MedianFps(Span<float> frameSeconds)
    {
        if (frameSeconds.Length == 0) return 0;
        var copy = frameSeconds.ToArray();
        Array.Sort(copy);
        double mid = copy.Length % 2 == 1 ? copy[copy.Length / 2] : (copy[copy.Length / 2 - 1] + copy[copy.Length / 2]) / 2.0;
        return mid > 0 ? 1.0 / mid : 0;
    }
}
