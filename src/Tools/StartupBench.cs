using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Curbside.Tools;

/// <summary>
/// `startup_first_frame_ms`: how soon the packaged game (out/stage/Curbside-VERSION-linux-x64, which
/// `./package.sh linux` makes) shows its first main-menu frame, as the game itself logs it ("First frame
/// drawn N ms after the start."), from the process's start. Five starts, each a new process on a fresh
/// data folder (a first run), the median of the five. Needs a display, as the other window figures do.
/// </summary>
public static class StartupBench
{
    const int Starts = 5;
    static readonly Regex FirstFrame = new(@"^First frame drawn (\d+) ms after the start\.$", RegexOptions.Multiline);

    /// <summary>The median, or null (with a line on standard error) when there is no package to start.</summary>
    public static double? FirstFrameMs()
    {
        var game = PackagedGame();
        if (game == null)
        {
            Console.Error.WriteLine("startup_first_frame_ms: no packaged game in out/stage; run ./package.sh linux first.");
            return null;
        }
        var times = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "curbside-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                var psi = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add("--data"); psi.ArgumentList.Add(data);
                using var p = Process.Start(psi)!;
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine(); p.BeginErrorReadLine();
                var log = Path.Combine(data, "curbside.log");
                var clock = Stopwatch.StartNew();
                double? ms = null;
                while (ms == null && clock.Elapsed.TotalSeconds < 20 && !p.HasExited)
                {
                    Thread.Sleep(20);
                    ms = Read(log);
                }
                ms ??= Read(log);
                if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
                if (ms == null) throw new InvalidOperationException($"The packaged game {game} logged no first frame within 20 s.");
                times.Add(ms.Value);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        times.Sort();
        Console.Error.WriteLine($"  packaged game's first frame: {string.Join(", ", times)} ms");
        return times[times.Count / 2];
    }

    static double? Read(string log)
    {
        try
        {
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var m = FirstFrame.Match(new StreamReader(f).ReadToEnd());
            return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        catch (IOException) { return null; }
    }

    static string? PackagedGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Curbside.sln"))) dir = dir.Parent;
        var stage = dir == null ? null : Path.Combine(dir.FullName, "out", "stage");
        if (stage == null || !Directory.Exists(stage)) return null;
        foreach (var d in Directory.GetDirectories(stage, "Curbside-*-linux-x64"))
            if (File.Exists(Path.Combine(d, "Curbside"))) return Path.Combine(d, "Curbside");
        return null;
    }

    /// <summary>This process's resident memory now (VmRSS) in megabytes; 0 where the system does not say.</summary>
    public static double RssMb() => Status("VmRSS:");

    /// <summary>This process's peak resident memory (VmHWM) in megabytes.</summary>
    public static double PeakRssMb() => Status("VmHWM:");

    static double Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }
}
