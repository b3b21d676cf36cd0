using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Game.Content;

namespace Curbside.Tools;

/// <summary>
/// `open --scene NAME [--data DIR]`: opens any scene in a playable window (the test track, a level, the
/// scenery showcase), in a fresh temporary data folder seeded as a first run unless --data names one.
/// For development: the game itself always opens at its main menu.
/// </summary>
public static class OpenVerb
{
    public static int Run(string[] args)
    {
        var scene = Args.Value(args, "--scene");
        if (scene == null) { Console.WriteLine(Program.ErrorJson("--scene NAME is required.")); return 2; }
        var data = Args.Value(args, "--data");
        var folder = data ?? Path.Combine(Path.GetTempPath(), "curbside-open-" + Guid.NewGuid().ToString("N"));
        var app = new Application(new AppOptions { DataFolder = folder, Headless = false, UrlOpener = _ => false });
        try
        {
            GameScenes.RegisterAll(app.Scenes);
            if (!app.Scenes.Exists(scene)) { Console.WriteLine(Program.ErrorJson($"There is no scene named '{scene}'.")); return 2; }
            if (data == null) Curbside.Game.Menus.MainUtility.Seed(app.Prefs, 1400);
            app.Scenes.LoadScene(scene);
            var r = DesktopHost.Run(app, new DesktopOptions { Title = "Curbside: " + scene });
            Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["scene"] = scene, ["frames"] = r.Frames, ["fps"] = Math.Round(r.MedianFps, 1) }));
            return 0;
        }
        finally
        {
            app.Shutdown();
            if (data == null) { try { Directory.Delete(folder, true); } catch (IOException) { } }
        }
    }
}
