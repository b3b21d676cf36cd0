using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Game.Content;
using Curbside.Game.State;

namespace Curbside.App;

/// <summary>The desktop game: opens the window on the main menu and saves when it closes.</summary>
public static class Program
{
    /// <summary>Exit code when the game cannot start on its data folder (unusable, or another copy holds it).</summary>
    public const int DataFolderExitCode = 3;
    /// <summary>Exit code for a command line the game does not understand.</summary>
    public const int UsageExitCode = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The game on a command line, printing to the given streams (the console, or a test's).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        GameCommandLine line;
        try { line = GameCommandLine.Parse(args); }
        catch (GameUsageException e)
        {
            errors.WriteLine(e.Message);
            return UsageExitCode;
        }
        if (line.Help) { output.WriteLine(GameCommandLine.HelpText); return 0; }
        if (line.Version) { output.WriteLine(GameInfo.TitleAndVersion); return 0; }
        if (line.SelfCheck) return SelfCheck.Run(output, errors);

        var folder = line.DataFolder ?? DataFolder();
        Application app;
        try
        {
            app = new Application(new AppOptions
            {
                DataFolder = folder,
                Headless = false,
                EchoLog = line.EchoLog,
                UrlOpener = UrlOpener.Open,
                LogHeader = $"{GameInfo.TitleAndVersion} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}), data in {folder}",
                Clipboard = Clipboard.Set,
                FolderOpener = UrlOpener.OpenFolder,
            });
        }
        catch (DataFolderException e)
        {
            // Nothing was opened: the other game's log and save are untouched.
            errors.WriteLine(e.Message);
            return DataFolderExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Curbside could not open its data folder {folder}: {e.Message}");
            return DataFolderExitCode;
        }
        try
        {
            GameScenes.RegisterAll(app.Scenes);
            StoredSettings.Apply(app);
            app.Scenes.LoadScene(GameScenes.First);
            DesktopHost.Run(app, new DesktopOptions
            {
                Title = GameInfo.Title,
                RememberWindow = true,
                StartMode = line.Windowed switch { true => WindowKeys.Windowed, false => WindowKeys.FullScreen, null => 0 },
                IconPath = WindowIcon.PathFor(WindowIcon.WindowSize),
            });
        }
        catch (Exception e)
        {
            app.Log.Error(e.ToString());
            errors.WriteLine(e is InvalidOperationException or FileNotFoundException ? e.Message : e.ToString());
            return 1;
        }
        finally
        {
            // Writes the saved game, also after a crash in a frame or Ctrl+C.
            app.Shutdown();
        }
        return app.ExitCode;
    }

    /// <summary>XDG data home on Linux ($XDG_DATA_HOME/Curbside, else ~/.local/share/Curbside); the application data folder elsewhere.</summary>
    public static string DataFolder() => DataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    /// <summary>The data folder for a given value of XDG_DATA_HOME (null when it is not set).</summary>
    public static string DataFolder(string? xdg)
    {
        if (OperatingSystem.IsLinux())
        {
            // The XDG rules ignore a relative path here.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Curbside");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "Curbside");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Curbside");
    }
}
