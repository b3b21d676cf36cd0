using Curbside.Game.Content;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// `play --scene NAME --level N | --file PATH [--night]`, then `[--vehicle N] [--seconds S] [--data DIR] [--trace]`: plays a level with the
/// autopilot in the headless game, from the store of a first run (in a fresh temporary folder unless
/// --data names one), and prints (with --trace, the vehicle's pose each second on standard error, then) {"scene", "level", "outcome", "seconds", "coins", "touches"}, with "grade", "centre_cm" and "angle_deg" when parked, "cargo_lost" on cargo runs and "fuel_left" on every level.
/// </summary>
public static class PlayVerb
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("play", args, new[] { "--scene", "--level", "--vehicle", "--seconds", "--data", "--file" }, new[] { "--trace", "--night" });
        string? file = a.Value("--file");
        LevelLayout? fileLevel = null;
        string scene = "";
        if (file != null)
        {
            if (a.Value("--scene") != null || a.Value("--level") != null) return Fail("play: --file plays the file's level; leave out --scene and --level.");
            var problems = new List<string>();
            fileLevel = LevelsVerb.Load(file, problems);
            if (fileLevel == null) return Fail($"{file}: {string.Join("; ", problems)}");
        }
        else
        {
            scene = a.Required("--scene", "NAME");
            if (LevelPlay.ClassOf(scene) == null) return Fail($"'{scene}' is not a level scene. Levels: {LevelScenes.CarDay}, {LevelScenes.CarNight}, {LevelScenes.BusDay}, {LevelScenes.BusNight}, {LevelScenes.TruckDay}, {LevelScenes.TruckNight}.");
            a.Required("--level", "N");
        }
        int level = a.Int("--level", -1, 0, 10_000);
        int vehicle = a.Int("--vehicle", 0, 0, 10_000);
        float seconds = a.Float("--seconds", 180f, 0, 3600);
        string? data = a.DataFolder();

        using var host = new GameHost(data, LevelPlay.Frame);
        LevelPlayResult r;
        var trace = a.Flag("--trace") ? Console.Error.WriteLine : (Action<string>?)null;
        try
        {
            r = fileLevel != null
                ? LevelPlay.PlayFile(host, fileLevel, a.Flag("--night") || (fileLevel.Times & LevelTimes.Day) == 0, vehicle, seconds, trace)
                : LevelPlay.Play(host, scene, level, vehicle, seconds, trace);
        }
        catch (ArgumentException e) { return Fail(e.Message); }
        var fields = new Dictionary<string, object>
        {
            ["scene"] = r.Scene,
            ["level"] = r.Level,
            ["outcome"] = r.Outcome,
            ["seconds"] = r.Seconds,
            ["coins"] = r.Coins,
            ["touches"] = r.Touches,
        };
        // A park's rating: its grade, the centre's distance from the bay's centre line and the angle off it.
        if (r.Grade.Length > 0)
        {
            fields["grade"] = r.Grade;
            fields["centre_cm"] = r.CentreCm;
            fields["angle_deg"] = r.AngleDeg;
        }
        // Cargo runs report the pieces that left the bed; every level reports the fuel left in the tank.
        var cargoArea = host.App.World.FindComponent<Curbside.Game.Cargo.loadinside>();
        if (cargoArea != null) fields["cargo_lost"] = cargoArea.itemsfallen;
        var driven = Curbside.Game.Kit.VehicleKit.ActivePlayer(host.App.World);
        if (driven != null) fields["fuel_left"] = Math.Round(driven.Level, 2);
        Console.WriteLine(JsonLine.Of(fields));
        return 0;
    }

    static int Fail(string message)
    {
        Console.WriteLine(Program.ErrorJson(message));
        return 2;
    }
}
