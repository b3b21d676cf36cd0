using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Game.Content;

namespace Curbside.App;

/// <summary>The desktop game: opens the window on the main menu and saves when it closes.</summary>
public static class Program
{
    /// <summary>Exit code when the game cannot start on its data folder (unusable, or another copy holds it).</summary>
    public const int DataFolderExitCode = 3;

    public static int Main(string[] args)
    {
        Application app;
        try
        {
            app = new Application(new AppOptions
            {
                DataFolder = DataFolder(),
                Headless = false,
                EchoLog = args.Contains("--log"),
                UrlOpener = UrlOpener.Open,
                Clipboard = Clipboard.Set,
                FolderOpener = UrlOpener.OpenFolder,
            });
        }
        catch (DataFolderException e)
        {
            // Nothing was opened: the other game's log and save are untouched.
            Console.Error.WriteLine(e.Message);
            return DataFolderExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Curbside could not open its data folder {DataFolder()}: {e.Message}");
            return DataFolderExitCode;
        }
        try
        {
            GameScenes.RegisterAll(app.Scenes);
            app.Scenes.LoadScene(GameScenes.First);
            DesktopHost.Run(app, new DesktopOptions { Title = "Curbside", RememberWindow = true });
        }
        catch (Exception e)
        {
            app.Log.Error(e.ToString());
            Console.Error.WriteLine(e is InvalidOperationException or FileNotFoundException ? e.Message : e.ToString());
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
