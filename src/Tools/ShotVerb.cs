using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Game.Content;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// `shot --scene NAME --out FILE.png [--frames N] [--data DIR] [--level N | --file PATH] [--vehicle N] [--autopilot] [--overview] [--daily]`: draws a scene in a real 1280 x 720
/// window for N frames (30 by default) of 1/60 s each and saves the last one as a PNG. It runs in a
/// fresh temporary data folder, deleted afterwards, unless --data names one. With --drive the autopilot
/// drives the level's route, so a later frame shows the park and the success menu. --file draws a level
/// file instead of a career level (in its class's day scene unless --scene names the night one).
/// --daily plays a daily challenge's file as its DAILY tile would: the lent vehicle, the badge and the day's score.
/// </summary>
public static class ShotVerb
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("shot", args,
            new[] { "--scene", "--out", "--data", "--show*", "--hide*", "--set*", "--quality", "--level", "--vehicle", "--frames", "--size", "--file", "--replay" },
            new[] { "--overview", "--autopilot", "--daily" });
        string? scene = a.Value("--scene"), output = a.Value("--out"), data = a.DataFolder();
        var show = a.All("--show");
        var hide = a.All("--hide");
        int frames = a.Int("--frames", 30, 1, 100_000);
        int level = a.Int("--level", -1, 0, 10_000);
        int vehicle = a.Int("--vehicle", 0, 0, 10_000);
        int quality = a.Int("--quality", -1, 0, 5);
        bool overview = a.Flag("--overview");
        bool autopilot = a.Flag("--autopilot");
        var sets = new List<(string key, int value)>();
        int width = 1280, height = 720;
        string? size = a.Value("--size");
        if (size != null)
        {
            var wh = size.Split('x');
            if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                || width < 320 || height < 240 || width > 7680 || height > 4320)
                return Fail($"shot: --size takes WIDTHxHEIGHT from 320x240 to 7680x4320, not '{size}'.");
        }
        foreach (var set in a.All("--set"))
        {
            var kv = set.Split('=', 2);
            if (kv.Length != 2 || kv[0].Length == 0 || !int.TryParse(kv[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Fail($"shot: --set takes KEY=NUMBER, not '{set}'.");
            sets.Add((kv[0], v));
        }
        // A level file: played in its class's level scene (by day, unless the file offers only nights).
        LevelLayout? fileLevel = null;
        if (a.Value("--file") is { } file)
        {
            var problems = new List<string>();
            fileLevel = LevelsVerb.Load(file, problems);
            if (fileLevel == null) return Fail($"{file}: {string.Join("; ", problems)}");
            if (level >= 0) return Fail("shot: --file and --level name two levels; give one.");
            scene ??= (fileLevel.Times & Curbside.Game.Content.LevelTimes.Day) != 0 ? LevelScenes.DayScene(fileLevel.Class) : LevelScenes.NightScene(fileLevel.Class);
        }
        if (scene == null) return Fail("--scene NAME is required.");
        if (output == null) return Fail("--out FILE.png is required.");
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--out must name a .png file, not '{output}'.");

        var outPath = Path.GetFullPath(output);
        // Before the window opens: a picture that cannot be written is a command line to refuse, not a
        // run that fails at its end.
        if (WhyUnwritable(outPath) is { } why) return Fail($"shot: --out {output} {why}.");
        using var game = new WindowedGame(data, "shot");
        var app = game.App;
        // A kept ghost watched as a REPLAY of its level (the level and vehicle must be the ones it was made with).
        if (a.Value("--replay") is { } ghostFile)
        {
            Curbside.Game.Ghosts.ParkTape tape;
            try { tape = Curbside.Game.Ghosts.ParkTape.Decode(File.ReadAllBytes(ghostFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return Fail($"{ghostFile}: {e.Message}"); }
            Curbside.Game.Ghosts.ReplayRequest.Of(app).Ask(tape, watched: true);
        }
        if (!app.Scenes.Exists(scene))
            return Fail($"There is no scene named '{scene}'. Scenes: {string.Join(", ", app.Scenes.Names)}.");
        var levelClass = LevelPlay.ClassOf(scene);
        if (level >= 0)
        {
            if (levelClass == null) return Fail($"--level needs a level scene; '{scene}' is not one.");
            if (level >= LevelScenes.LevelCount(levelClass.Value)) return Fail($"{scene} has levels 0 to {LevelScenes.LevelCount(levelClass.Value) - 1}.");
            if (vehicle >= GarageRoster.Vehicles(levelClass.Value).Count) return Fail($"{scene} has vehicles 0 to {GarageRoster.Vehicles(levelClass.Value).Count - 1}.");
            // The store of a player who has reached this level and chosen this vehicle in the garage.
            LevelPlay.PrepareStore(app.Prefs, levelClass.Value, level, vehicle, LevelPlay.IsNight(scene));
        }
        if (fileLevel != null)
        {
            if (LevelPlay.ClassOf(scene) != fileLevel.Class) return Fail($"{scene} is not a level scene of the file's class.");
            LevelPlay.PrepareStore(app.Prefs, fileLevel.Class, 0, vehicle, LevelPlay.IsNight(scene));
            if (a.Flag("--daily"))
            {
                // A daily challenge's file, played as its DAILY tile sends it: the lent vehicle, the day's badge and score.
                if (fileLevel.Vehicles.Length != 1 || Curbside.Game.Daily.DailyRun.DateOf(fileLevel.Id) == null) return Fail("--daily needs a daily challenge's level file.");
                int lent = Array.IndexOf(GarageRoster.Names(fileLevel.Class), fileLevel.Vehicles[0]);
                LevelCatalog.Of(app).Daily = fileLevel with { Player = true };
                Curbside.Game.State.LevelChoice.Of(app).ChooseDaily(fileLevel.Id, (int)fileLevel.Times, fileLevel.Vehicles[0], fileLevel.Class, lent);
            }
            else LevelCatalog.Of(app).Custom = fileLevel;
        }
        else if (a.Flag("--daily")) return Fail("--daily needs --file.");
        foreach (var (key, value) in sets) app.Prefs.SetInt(key, value);
        if (size != null)
        {
            // A player's window of that size: the game's own full-screen requests leave it as it is.
            app.Prefs.SetInt(WindowKeys.Width, width); app.Prefs.SetInt(WindowKeys.Height, height);
            app.Prefs.SetInt(WindowKeys.Mode, WindowKeys.Windowed);
        }
        if (overview && levelClass != null)
        {
            // A high camera over the level's spot instead of the chase camera behind the vehicle.
            var layout = fileLevel ?? LevelScenes.Layouts(levelClass.Value)[Math.Max(0, level)];
            float reach = GarageRoster.Footprint(levelClass.Value).X * 2.2f + 8;
            var spot = new System.Numerics.Vector3(layout.Spot.X, 0, layout.Spot.Y);
            app.SceneLoaded += _ =>
            {
                var cam = app.World.FindByName("Main Camera");
                var follow = cam?.GetComponent<Curbside.Game.Vehicle.SmoothFollow>();
                if (cam == null || follow == null) return;
                follow.Enabled = false;
                // From the side the vehicle comes in from: behind the spot, or beyond it when it reverses in.
                cam.Transform.Position = spot + new System.Numerics.Vector3(-reach * 0.35f, reach * 0.9f, layout.ReverseIn ? reach : -reach);
                cam.Transform.LookAt(spot);
            };
        }
        if (autopilot)
        {
            if (levelClass == null || (level < 0 && fileLevel == null)) return Fail("--autopilot needs a level scene and --level N, or --file.");
            // The level's route driven by the autopilot while the frames run: the picture is taken part-way.
            var layout = fileLevel ?? LevelScenes.Layouts(levelClass.Value)[level];
            app.SceneLoaded += _ => app.World.Create("Route Driver").Add<Curbside.Game.Ghosts.RouteDriver>(d => d.Plan = layout.Legs);
        }
        // Panels to show once the scene is built (a menu that a click would open), by object name.
        app.SceneLoaded += _ =>
        {
            foreach (var name in show) app.World.FindByName(name, includeHidden: true)?.SetActive(true);
            foreach (var name in hide) app.World.FindByName(name, includeHidden: true)?.SetActive(false);
        };
        // Before the window opens, so that anti-aliasing at the top level applies.
        if (quality >= 0) app.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
        app.Scenes.LoadScene(scene);
        if (File.Exists(outPath)) File.Delete(outPath);
        var result = DesktopHost.Run(app, new DesktopOptions
        {
            Title = "Curbside shot",
            Width = width, Height = height,
            RememberWindow = size != null,
            // A shot of a given size is drawn at that size, on a screen of any size.
            KeepWithinMonitor = false,
            Audio = false,
            TargetFps = 0,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = frames,
            ScreenshotPath = outPath,
        });
        if (!result.ShotSaved || !File.Exists(outPath))
            return Fail($"The frame could not be saved to {outPath}.");
        var fields = new Dictionary<string, object>
        {
            ["scene"] = scene,
            ["out"] = outPath,
            ["frames"] = result.Frames,
            ["fps"] = Math.Round(result.MedianFps, 1),
            ["width"] = app.Screen.Width,
            ["height"] = app.Screen.Height,
        };
        Console.WriteLine(JsonLine.Of(fields, JsonLine.Relaxed));
        return 0;
    }

    /// <summary>Why a PNG cannot be written to <paramref name="path"/>, or null when it can (tried by making and removing it).</summary>
    static string? WhyUnwritable(string path)
    {
        if (Directory.Exists(path)) return "is a folder";
        var folder = Path.GetDirectoryName(path);
        if (folder == null || !Directory.Exists(folder)) return "is in a folder that does not exist";
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) return null;
        try
        {
            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "cannot be written (" + e.Message + ")";
        }
    }

    static int Fail(string message)
    {
        Console.WriteLine(Program.ErrorJson(message));
        return 2;
    }
}
