/*
 * Loads a level at a given window size, collects the screen rectangles of its HUD controls and of
 * the minimap, and compares them pair by pair. Each rectangle must also lie inside the window. The
 * level or daily challenge has to be chosen before the scene is entered, and the window size set
 * before the frames that precede the measuring.
 */
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>No control of the level's HUD covers another, on a 16:9 window and on a 1024 x 600 one.</summary>
public class HudLayoutTests
{
    static readonly string[] Controls =
    {
        "Steer Left", "Steer Right", "Gas Pedal", "Brake Pedal", "Handbrake Button", "Camera Button", "Horn Button", "Lights Button",
        "Pause Button", "TimerCountMen", "Level Badge", "Touch Cue", "Speed Box", "Coin Box", "Fuel Gauge", "Engine Button",
        "Free Camera Button", "Sensor Box", "Ad Banner", "Minimap Caption", "Daily Badge",
    };

    [Theory]
    [InlineData("MainLevel", VehicleType.Car, 0, 1280, 720)]
    [InlineData("MainLevel", VehicleType.Car, 0, 1024, 600)]
    [InlineData("Day_Truck 1", VehicleType.Truck, 1, 1280, 720)]
    [InlineData("Day_Truck 1", VehicleType.Truck, 1, 1024, 600)]
    // A daily challenge adds its badge.
    [InlineData("Day_Bus 1", VehicleType.Bus, -1, 1280, 720)]
    [InlineData("Day_Bus 1", VehicleType.Bus, -1, 1024, 600)]
    public void No_control_of_the_hud_overlaps_another(string scene, VehicleType type, int level, int width, int height)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        // A negative level stands for a daily challenge. The date is fixed, so the test does not
        // depend on the day it runs.
        if (level < 0)
        {
            var (daily, vehicle) = Content.DailyLevels.Candidates(new DateOnly(2027, 1, 3)).First();
            Content.LevelCatalog.Of(h.App).Daily = daily;
            LevelChoice.Of(h.App).ChooseDaily(daily.Id, (int)daily.Times, daily.Vehicles[0], type, vehicle);
        }
        // The daily rows pass -1, which is no level index, so it is raised to 0 here.
        LevelPlay.PrepareStore(h.Prefs, type, Math.Max(0, level), 0);
        LevelPlay.Enter(h, scene);
        h.App.Screen.SetResolution(width, height, false);
        // The touch cue comes and goes; it is laid out as it shows.
        h.FindHidden("Touch Cue")!.SetActive(true);
        h.Frames(2);

        var rects = new List<(string name, UiRect r)>();
        foreach (var name in Controls)
        {
            var o = h.Find(name);
            if (o?.GetComponent<RectTransform>() is { } rt) rects.Add((name, rt.ScreenRect));
        }
        // The minimap is a camera's viewport with no RectTransform to read. Its fractions are
        // scaled to pixels: a width of 0.25 is 320 on a 1280 window.
        var map = h.Find("Minimap Camera")?.GetComponent<Camera>();
        if (map != null) rects.Add(("Minimap", new UiRect(map.Viewport.X * width, map.Viewport.Y * height, map.Viewport.Z * width, map.Viewport.W * height)));
        // Missing controls were skipped above, so this catches a renamed or absent one that would
        // otherwise pass unmeasured. Three names may be absent in any row, and the daily badge is
        // required only in the daily rows.
        foreach (var name in Controls)
            if (name is not ("Ad Banner" or "Minimap Caption" or "Sensor Box" or "Daily Badge") || (name == "Daily Badge" && level < 0)) Assert.True(rects.Exists(r => r.name == name), $"{name} not on screen");

        var clashes = new List<string>();
        for (int i = 0; i < rects.Count; i++)
        {
            var a = rects[i].r;
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= width + 0.5f && a.Y + a.H <= height + 0.5f, $"{rects[i].name} leaves the {width} x {height} window: {a}");
            // Starting at i + 1 compares each pair once and no control with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                var b = rects[j].r;
                // The comparisons are strict, so controls that only share an edge pass: one ending
                // at x = 100 does not clash with one starting there. Clashes are gathered so that
                // one failure lists them all.
                if (a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H) clashes.Add($"{rects[i].name} {a} / {rects[j].name} {b}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }
}
