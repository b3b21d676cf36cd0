using Curbside.Engine.Desktop;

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
        using var game = new WindowedGame(Args.Value(args, "--data"), "open");
        var app = game.App;
        if (!app.Scenes.Exists(scene)) { Console.WriteLine(Program.ErrorJson($"There is no scene named '{scene}'.")); return 2; }
        app.Scenes.LoadScene(scene);
        var r = DesktopHost.Run(app, new DesktopOptions { Title = "Curbside: " + scene });
        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["scene"] = scene, ["frames"] = r.Frames, ["fps"] = Math.Round(r.MedianFps, 1) }));
        return 0;
    }
}
