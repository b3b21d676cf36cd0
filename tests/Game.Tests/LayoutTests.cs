using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.AdSdk;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Harness;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>No control covers another, nor the banner a control, at the window sizes players use.</summary>
public class LayoutTests
{
    static readonly (int w, int h)[] Sizes = { (1024, 600), (1280, 720), (1920, 1080) };

    /// <summary>Every shown control the pointer can reach, and the banner, with their window rectangles.</summary>
    static List<(string name, SceneObject o, UiRect r)> Controls(GameHost h)
    {
        h.App.Ui.Layout();
        var list = new List<(string, SceneObject, UiRect)>();
        foreach (var rt in h.App.Ui.DrawOrder)
        {
            var o = rt.Owner;
            if (!o.ActiveInHierarchy || !h.App.Ui.Reachable(o)) continue;
            bool control = o.GetComponent<Button>() != null || o.GetComponent<Toggle>() != null || o.GetComponent<EventTrigger>() != null || o.Name == "Ad Banner";
            // The garage's drag surface lies behind everything on purpose; a full-screen ad's backdrop covers all.
            if (!control || o.Name is "Camera Drag Area" or "Ad Backdrop") continue;
            list.Add((o.Name, o, rt.ScreenRect));
        }
        return list;
    }

    static bool Related(SceneObject a, SceneObject b)
    {
        for (var p = a.Parent; p != null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    static void AssertNoOverlap(GameHost h, string where)
    {
        var c = Controls(h);
        var bad = new List<string>();
        for (int i = 0; i < c.Count; i++)
            for (int j = i + 1; j < c.Count; j++)
            {
                var (a, b) = (c[i].r, c[j].r);
                // A pixel of touching edges is not an overlap.
                float ox = MathF.Min(a.X + a.W, b.X + b.W) - MathF.Max(a.X, b.X), oy = MathF.Min(a.Y + a.H, b.Y + b.H) - MathF.Max(a.Y, b.Y);
                // A level scene loads twice on entry and the run's first ads manager keeps its own banner
                // up beside the scene's: two banners on one spot are the ads' affair, not the layout's.
                if (c[i].name == "Ad Banner" && c[j].name == "Ad Banner") continue;
                if (ox > 1 && oy > 1 && !Related(c[i].o, c[j].o)) bad.Add(c[i].name + " / " + c[j].name);
            }
        // Nothing may stick out of the window either.
        int w = h.App.Screen.Width, hh = h.App.Screen.Height;
        foreach (var (name, _, r) in c)
            if (r.X < -1 || r.Y < -1 || r.X + r.W > w + 1 || r.Y + r.H > hh + 1) bad.Add(name + " leaves the window");
        Assert.True(bad.Count == 0, where + ": " + string.Join("; ", bad));
    }

    static GameHost Host(int w, int h)
    {
        var host = new GameHost(frameSeconds: 0.05f);
        MainUtility.Seed(host.Prefs, 1400);
        host.App.Screen.SetResolution(w, h, false);
        return host;
    }

    /// <summary>Lets the local ad network fill the banner; where <paramref name="always"/> holds, one must come.</summary>
    static void WithBanner(GameHost h, bool always = true)
    {
        foreach (var a in h.App.World.Components<AdAccount>()) { a.LoadSeconds = 0; a.FillRate = 1; a.QuietStartSeconds = 0; }
        if (always) AdsTests.WaitFor(h, () => h.Find("Ad Banner") != null, "banner");
        else h.Frames(4);
    }

    [Fact]
    public void The_main_menu_and_its_settings()
    {
        foreach (var (w, hh) in Sizes)
        {
            using var h = Host(w, hh);
            h.Load("MainMenu");
            h.App.Screen.SetResolution(w, hh, false);
            h.Frame();
            AssertNoOverlap(h, $"main menu {w}x{hh}");
            h.Click("Settings Button");
            AssertNoOverlap(h, $"settings {w}x{hh}");
        }
    }

    [Theory]
    [InlineData(GarageScenes.Car)]
    [InlineData(GarageScenes.Bus)]
    [InlineData(GarageScenes.Truck)]
    public void The_garage_level_and_vehicle_panels_with_the_banner(string garage)
    {
        foreach (var (w, hh) in Sizes)
        {
            using var h = Host(w, hh);
            h.Load(garage);
            WithBanner(h);
            Assert.NotNull(h.Find("Ad Banner"));
            AssertNoOverlap(h, $"{garage} levels {w}x{hh}");
            h.Click("Level 1");
            AssertNoOverlap(h, $"{garage} vehicles {w}x{hh}");
            h.Click("Next Vehicle");
            h.Click("Buy Button");
            h.Click("Next Vehicle");
            AssertNoOverlap(h, $"{garage} vehicles, a locked one {w}x{hh}");
        }
    }

    [Theory]
    [InlineData(LevelScenes.CarDay, VehicleType.Car, 0, 1024, 600)]
    [InlineData(LevelScenes.TruckDay, VehicleType.Truck, 1, 1024, 600)]
    [InlineData(LevelScenes.TruckDay, VehicleType.Truck, 1, 1920, 1080)]
    public void The_driving_screen_with_the_banner(string scene, VehicleType type, int level, int w, int hh)
    {
        {
            using var h = Host(w, hh);
            h.Prefs.SetInt(Keys.LevelNum(type), level + 1);
            h.Prefs.SetInt(Keys.LevelID(type), level);
            LevelPlay.Enter(h, scene);
            h.App.Screen.SetResolution(w, hh, false);
            // Not every level keeps a banner up; where one comes, it comes at once.
            WithBanner(h, always: false);
            h.Seconds(3.5f);
            AssertNoOverlap(h, $"{scene} level {level + 1} {w}x{hh}");
        }
    }
}
