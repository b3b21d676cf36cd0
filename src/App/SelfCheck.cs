/*
 * Runs three checks in turn, on the shipped files, on raylib's native library and on the scenes,
 * all adding to one list of problems. A problem found by one check does not stop the next, so a
 * single run reports them together. That list alone decides the outcome: empty gives a summary on
 * the output stream and exit code 0, anything else goes to the error stream with exit code 1.
 */
using System.Diagnostics;
using Curbside.Engine.Core;
using Curbside.Game.Content;
using Curbside.Game.State;

namespace Curbside.App;

/// <summary>
/// `--self-check`: what an unpacked copy of the game needs, tried without a window. The shipped files
/// (fonts, icons, licence notices), the drawing library's native code, and every scene loaded and run
/// for a few frames on a fresh data folder of its own, which is removed afterwards.
/// </summary>
public static class SelfCheck
{
    const int FramesPerScene = 5;

    /// <param name="assets">The shipped assets folder to check; the one beside the program when null.</param>
    public static int Run(TextWriter output, TextWriter errors, string? assets = null)
    {
        var clock = Stopwatch.StartNew();
        var problems = new List<string>();
        CheckFiles(assets ?? DefaultAssets, problems);
        CheckNativeLibrary(problems);
        int scenes = CheckScenes(problems);
        if (problems.Count > 0)
        {
            foreach (var p in problems) errors.WriteLine("Self-check: " + p);
            errors.WriteLine($"Self-check failed: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}.");
            return 1;
        }
        output.WriteLine($"Self-check passed: {GameInfo.TitleAndVersion}, {scenes} scenes loaded and run, {clock.Elapsed.TotalSeconds:0.0} s.");
        return 0;
    }

    static string DefaultAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    static void CheckFiles(string assets, List<string> problems)
    {
        foreach (var font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
            Need(Path.Combine(assets, "fonts", font), problems);
        // PathFor points beside the program, so only its file name is kept and the icon is looked
        // for in the assets folder being checked.
        Need(Path.Combine(assets, "icons", Path.GetFileName(WindowIcon.PathFor(WindowIcon.WindowSize))), problems);
        foreach (var c in GameInfo.Credits)
            Need(Path.Combine(assets, GameInfo.LicenceFolder, c.NoticeFile), problems);
    }

    static void Need(string path, List<string> problems)
    {
        var info = new FileInfo(path);
        // Exists is tested first because Length throws for a missing file.
        if (!info.Exists || info.Length == 0) problems.Add($"{path} is missing or empty.");
    }

    /// <summary>Loads the window icon through raylib, which needs no window: that the library is there and runs.</summary>
    static void CheckNativeLibrary(List<string> problems)
    {
        try
        {
            var size = WindowIcon.Measure();
            if (size != WindowIcon.WindowSize) problems.Add($"the window icon read through raylib is {size} pixels wide, not {WindowIcon.WindowSize}.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problems.Add("raylib's native library cannot be loaded: " + e.Message);
        }
    }

    static int CheckScenes(List<string> problems)
    {
        // The random name keeps two self-checks running at once out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "curbside-self-check-" + Guid.NewGuid().ToString("N"));
        int loaded = 0;
        try
        {
            // Declared inside the try, so the application is disposed before the finally block
            // deletes its folder.
            using var app = new Application(new AppOptions { DataFolder = folder, Headless = true, LogHeader = GameInfo.TitleAndVersion + " self-check" });
            GameScenes.RegisterAll(app.Scenes);
            foreach (var name in GameScenes.Names)
            {
                // The log is shared by all scenes, so each is judged by the rise in its error
                // count: with 2 errors from earlier scenes, one that adds none still compares 2
                // with 2 and passes.
                int errorsBefore = CountErrors(app.Log);
                try
                {
                    app.Scenes.LoadScene(name);
                    for (int f = 0; f < FramesPerScene; f++) app.Frame(1f / 60f);
                }
                catch (Exception e)
                {
                    problems.Add($"scene '{name}' failed: {e.GetType().Name}: {e.Message}");
                    // One failing scene does not end the loop; the rest are still tried, and only
                    // those that reach the end of the body are counted.
                    continue;
                }
                // Looked at after the frames have run, so a scene that has handed over to another
                // by then is reported too.
                if (app.Scenes.ActiveSceneName != name) { problems.Add($"scene '{name}' did not become the active scene ({app.Scenes.ActiveSceneName} is)."); continue; }
                if (CountErrors(app.Log) > errorsBefore) { problems.Add($"scene '{name}' logged an error: {LastError(app.Log)}"); continue; }
                loaded++;
            }
            app.Shutdown();
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"no temporary folder could be used ({e.Message}).");
        }
        finally
        {
            // A folder that cannot be deleted is left behind without changing the result.
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return loaded;
    }

    static int CountErrors(Log log)
    {
        int n = 0;
        foreach (var l in log.Lines) if (l.StartsWith("Error:", StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Searches backwards for the newest error; the caller asks only after the count has risen, so
    /// the empty result is just a fallback.
    /// </summary>
    static string LastError(Log log)
    {
        for (int i = log.Lines.Count - 1; i >= 0; i--) if (log.Lines[i].StartsWith("Error:", StringComparison.Ordinal)) return log.Lines[i];
        return "";
    }
}
