/*
 * Checks what keys, focus loss and clicks can do once a level is over or a full-screen advert lies
 * on top of it. In LevelEndTests, End forces one of three endings by moving the vehicle or its
 * cargo, and the tests then press keys and compare menus, time scale and scene loads.
 * AdvertOverLevelTests sets up an advert that is certain to come, leaves the level by one of two
 * routes and checks that driving works afterwards. Both classes tell that a new level has arrived
 * from the scenes' LoadCount, which rises by two for each entry because a level scene loads twice.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Once a level has ended (parked, out of bounds, its cargo lost), the pause keys leave it alone and its way out always leads on.</summary>
public class LevelEndTests
{
    /// <summary>
    /// Takes a running level to the named ending and asserts that it got there, so a caller never
    /// tests keys on a level that is still being played. Any name but the first two means lost
    /// cargo, which needs a level with items tagged as cargo.
    /// </summary>
    static void End(GameHost h, string how)
    {
        switch (how)
        {
            case "parked":
                MissionTests.Place(h);
                h.Seconds(1.3f);
                Assert.True(MissionTests.Manager(h).FinisheD);
                Assert.NotNull(h.Find("FinishMenu"));
                break;
            case "out of bounds":
                MissionTests.Place(h, new Vector3(0, 0.5f, 320));
                Assert.True(h.RunUntil(() => h.Find("Outofterrain") != null, 3));
                break;
            default:
                // The load falls off the truck: every piece far from the bed.
                var pieces = new List<SceneObject>();
                h.App.World.FindAllWithTag(Tags.Item, pieces);
                Assert.NotEmpty(pieces);
                foreach (var p in pieces) p.Transform.Position += new Vector3(40, 0, 0);
                Assert.True(h.RunUntil(() => h.Find("Cargo Lost Menu") != null, 3));
                break;
        }
    }

    [Theory]
    [InlineData("parked", Key.Escape)]
    [InlineData("parked", Key.P)]
    [InlineData("out of bounds", Key.Escape)]
    [InlineData("out of bounds", Key.P)]
    [InlineData("cargo lost", Key.Escape)]
    [InlineData("cargo lost", Key.P)]
    public void The_pause_keys_do_nothing_once_a_level_has_ended(string how, Key key)
    {
        // The truck case needs a level that carries cargo. Levels count from zero, so opening
        // CargoLevel() + 1 of them is just enough to include it.
        using var h = how == "cargo lost"
            ? MissionTests.Level(LevelScenes.TruckDay, VehicleType.Truck, level: CargoLevel(), levelCount: CargoLevel() + 1)
            : MissionTests.Level(LevelScenes.CarDay, VehicleType.Car);
        if (how == "cargo lost") h.Seconds(2);
        End(h, how);
        // Compared with whatever scale the ending left, not with a fixed number, so the test holds
        // whether or not that ending stops time.
        float scale = h.App.Time.timeScale;
        // Pressed twice because a pause key toggles: the first press could open a menu and the
        // second could close it and set time going again, which the scale check would catch.
        for (int i = 0; i < 2; i++) { h.PressKey(key); h.Frames(2); }
        Assert.Null(h.Find("PauseMenu"));
        Assert.Equal(scale, h.App.Time.timeScale);
        // Nor does the window losing focus.
        h.SetFocus(false); h.Frames(2); h.SetFocus(true); h.Frames(2);
        Assert.Null(h.Find("PauseMenu"));
        Assert.Equal(scale, h.App.Time.timeScale);
    }

    /// <summary>
    /// Zero-based place of the first truck level with cargo. FindIndex gives -1 if there is none,
    /// so the cargo cases rely on the truck career having one.
    /// </summary>
    static int CargoLevel() => LevelScenes.Layouts(VehicleType.Truck).ToList().FindIndex(l => l.Cargo != null);

    [Fact]
    public void The_wait_for_the_next_level_always_ends_in_the_next_level_whatever_is_pressed()
    {
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car, levelCount: 2);
        End(h, "parked");
        // Counted before the click, so the loads the wait brings about can be told from those that
        // led here.
        int loads = h.App.Scenes.LoadCount;
        h.Click("Next Button");
        Assert.NotNull(h.Find("Timermen"));
        // Two seconds in, the wait is still going on, so the keys and the focus loss below fall in
        // the middle of it.
        h.Seconds(2);
        h.PressKey(Key.Escape); h.Frames(2);
        h.PressKey(Key.P); h.Frames(2);
        h.SetFocus(false); h.Frames(2); h.SetFocus(true);
        Assert.Null(h.Find("PauseMenu"));
        Assert.Equal(1f, h.App.Time.timeScale);
        // Waiting for one load would stop between the two that make up an entry. With 5 loads
        // before the click, the count must reach 7 and nothing may still be pending.
        Assert.True(h.RunUntil(() => h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending, 10));
        // The stored level counts from zero, so 1 is the second level. The manager found now
        // belongs to that level and must not be finished.
        Assert.Equal(1, h.Prefs.GetInt(Keys.LevelID(VehicleType.Car)));
        Assert.False(MissionTests.Manager(h).FinisheD);
    }

    [Fact]
    public void The_fuel_stations_offer_opens_with_the_focus_on_the_choice_that_spends_nothing()
    {
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car);
        // Keys in use, as when driving in with the arrows.
        h.PressKey(Key.Tab); h.Frames(2);
        // The offer is inactive until opened, so it is fetched with FindHidden and switched on
        // directly instead of driving the car to the station.
        h.FindHidden("Station Offer")!.SetActive(true);
        h.Frames(2);
        Assert.Equal("Station Close", h.App.Ui.Navigation.Focused?.Name);
        // Enter acts on the focused choice, so the offer closes and the coins are still 1400.
        h.PressKey(Key.Enter); h.Frames(2);
        Assert.Null(h.Find("Station Offer"));
        Assert.Equal(1400, h.Prefs.GetInt(Keys.Coins));
    }
}

/// <summary>A full-screen advert over a level: it takes every key while it is up, and the level comes back running.</summary>
public class AdvertOverLevelTests
{
    [Theory]
    [InlineData("next level", "Escape")]
    [InlineData("next level", "P")]
    [InlineData("next level", "focus lost")]
    [InlineData("retry from pause", "Escape")]
    [InlineData("retry from pause", "P")]
    [InlineData("retry from pause", "focus lost")]
    public void The_level_comes_back_from_an_interstitial_running_whatever_happened_under_it(string from, string under)
    {
        using var h = new GameHost(frameSeconds: 0.05f);
        Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Prefs.SetInt(Keys.LevelNum(VehicleType.Car), 2);
        LevelPlay.Enter(h, LevelScenes.CarDay);
        // With a fill rate of 1, no loading time, no quiet start and no cap between adverts,
        // chance and waiting cannot keep the advert away. This has to be set before the request
        // below, and the close button then follows after one second.
        foreach (var a in h.App.World.Components<AdSdk.AdAccount>()) { a.FillRate = 1; a.LoadSeconds = 0; a.InterstitialCloseSeconds = 1; a.QuietStartSeconds = 0; a.InterstitialCapSeconds = 0; }
        var m = h.FindWithTag(Tags.Ads)!.GetComponent<Ads.Mediation_Manager>()!;
        m.RequestInterstitial();
        AdsTests.WaitFor(h, () => m.interstitial!.IsLoaded(), "the interstitial");
        if (from == "next level")
        {
            MissionTests.Place(h);
            h.Seconds(1.3f);
            h.Click("Next Button");
        }
        else
        {
            // This route goes into the advert from the pause menu, so the checks at the end also
            // show that the pause does not carry over into the new run.
            h.Seconds(1);
            h.Click("Pause Button");
            h.Click("Pause Retry Button");
        }
        h.Frame();
        Assert.NotNull(h.Find("Ad Interstitial"));
        switch (under)
        {
            case "Escape": h.PressKey(Key.Escape); break;
            case "P": h.PressKey(Key.P); break;
            default: h.SetFocus(false); break;
        }
        h.Frames(2);
        h.SetFocus(true);
        // After a focus loss the menu is not checked at this point; it only has to be gone once
        // the advert is closed and the level has loaded.
        if (under != "focus lost") Assert.Null(h.Find("PauseMenu"));
        Assert.True(h.RunUntil(() => h.Find("Ad Close") != null, 3));
        // Counted while the advert is still up, so the two loads awaited below are those that
        // follow its closing.
        int loads = h.App.Scenes.LoadCount;
        h.Click("Ad Close");
        Assert.True(h.RunUntil(() => h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending, 5));
        MissionTests.NoFill(h);
        h.Frames(2);
        // Running: time goes, the clock counts, and the throttle drives.
        Assert.Null(h.Find("PauseMenu"));
        Assert.Equal(1f, h.App.Time.timeScale);
        var start = h.FindWithTag(Tags.Player)!.Transform.Position;
        float clock = h.App.Time.time;
        h.HoldKey(Key.W);
        h.Seconds(2);
        h.ReleaseKey(Key.W);
        Assert.True(h.App.Time.time - clock > 1.5f);
        Assert.True(Vector3.Distance(start, h.FindWithTag(Tags.Player)!.Transform.Position) > 0.5f, "the throttle drives");
    }
}
