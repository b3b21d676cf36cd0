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
        var a = ToolArgs.Parse("open", args, new[] { "--scene", "--data" });
        var scene = a.Required("--scene", "NAME");
        using var game = new WindowedGame(a.DataFolder(), "open");
        var app = game.App;
        if (!app.Scenes.Exists(scene)) { Console.WriteLine(Program.ErrorJson($"There is no scene named '{scene}'.")); return 2; }
        app.Scenes.LoadScene(scene);
        var r = DesktopHost.Run(app, new DesktopOptions { Title = "Curbside: " + scene });
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object> { ["scene"] = scene, ["frames"] = r.Frames, ["fps"] = Math.Round(r.MedianFps, 1) }));
        return 0;
    }
}
