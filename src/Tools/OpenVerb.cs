using Curbside.Engine.Desktop;
using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// `open --scene NAME [--data DIR]`: opens any scene in a playable window (the test track, a level, the
/// scenery showcase), in a fresh temporary data folder seeded as a first run unless --data names one.
/// `open --file PATH [--vehicle N] [--night]`: a level file to drive by hand, with the vehicle chosen as
/// the garage would. For development: the game itself always opens at its main menu.
/// </summary>
public static class OpenVerb
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("open", args, new[] { "--scene", "--data", "--file", "--vehicle" }, new[] { "--night" });
        string? file = a.Value("--file");
        LevelLayout? level = null;
        if (file != null)
        {
            var problems = new List<string>();
            level = LevelsVerb.Load(file, problems);
            if (level == null) { Console.WriteLine(Program.ErrorJson($"{file}: {string.Join("; ", problems)}")); return 2; }
        }
        bool night = level != null && (a.Flag("--night") || (level.Times & LevelTimes.Day) == 0);
        var scene = level != null ? (night ? LevelScenes.NightScene(level.Class) : LevelScenes.DayScene(level.Class)) : a.Required("--scene", "NAME");
        using var game = new WindowedGame(a.DataFolder(), "open");
        var app = game.App;
        if (!app.Scenes.Exists(scene)) { Console.WriteLine(Program.ErrorJson($"There is no scene named '{scene}'.")); return 2; }
        if (level != null)
        {
            LevelCatalog.Of(app).Custom = level;
            LevelPlay.PrepareStore(app.Prefs, level.Class, 0, a.Int("--vehicle", 0, 0, Vehicles.BuildsOf(level.Class).Count - 1), night);
        }
        app.Scenes.LoadScene(scene);
        var r = DesktopHost.Run(app, new DesktopOptions { Title = "Curbside: " + scene });
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object> { ["scene"] = scene, ["frames"] = r.Frames, ["fps"] = Math.Round(r.MedianFps, 1) }));
        return 0;
    }
}
