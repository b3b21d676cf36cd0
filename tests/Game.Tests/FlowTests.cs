/*
 * Plays the game through its menus with scripted clicks on a GameHost and checks both what is on
 * screen and what is stored in the preferences. Steps inside a test build on each other: a click
 * changes the scene or a stored value that the next step reads, so their order matters. Time
 * passes only when a test runs frames or seconds, which lets it look just before and just after a
 * delayed change.
 */
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Menus;
using Curbside.Game.Mission;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The road of one typical play, from a fresh store through the garage to the second level.</summary>
public class FlowTests
{
    /// <summary>
    /// Nothing is seeded here, so the 1400 coins must come from opening the main menu with an empty
    /// store.
    /// </summary>
    [Fact]
    public void A_fresh_player_drives_from_the_main_menu_to_the_second_car_level()
    {
        using var h = new GameHost();
        h.Load("MainMenu");
        Assert.Equal(1400, h.Prefs.GetInt("Coins"));
        h.Click("Cars Button");
        h.Frame();
        Assert.Equal("Garage Car", h.ActiveScene);
        MissionTests.NoFill(h);

        Assert.Null(h.Find("Lock 1"));
        Assert.NotNull(h.Find("Lock 2"));
        Assert.Equal("00:00", h.Find("Best Time 1")!.GetComponent<Text>()!.Value);
        // Level 2 is still locked, so this click must not open the vehicle selection.
        h.Click("Level 2");
        Assert.Null(h.Find("CarSelectMenu"));
        h.Click("Level 1");
        // The stored id counts from zero: level 1 is 0, and level 2 is 1 further down.
        Assert.Equal(0, h.Prefs.GetInt("CarLevelID"));
        Assert.NotNull(h.Find("CarSelectMenu"));
        Assert.Null(h.Find("Buy Button"));

        // Taken before the click, because the check below compares the number of loads since this
        // moment.
        int loads = h.App.Scenes.LoadCount;
        h.Click("Drive Button");
        h.Frames(3);
        Assert.Equal("MainLevel", h.ActiveScene);
        // The chase camera reloads the level once on entry: two loads before the drive starts.
        h.RunUntil(() => !h.App.Scenes.LoadPending, 1);
        Assert.Equal(loads + 2, h.App.Scenes.LoadCount);
        Assert.Equal(7, h.Prefs.GetInt("Loaded"));
        MissionTests.NoFill(h);
        Assert.Equal("City Hatch", h.FindWithTag(Tags.Player)!.Name);
        Assert.NotNull(h.Find("Level 1"));

        MissionTests.Place(h);
        h.Seconds(1.2f);
        var pm = h.FindComponent<ParkingManager>()!;
        Assert.True(pm.FinisheD, $"front {pm.tFront} back {pm.tBack} at {h.FindWithTag(Tags.Player)!.Transform.Position} scene loads {h.App.Scenes.LoadCount}");
        Assert.Equal(1400 + MissionTests.FirstCarCoins(3), h.Prefs.GetInt("Coins"));
        Assert.Equal(2, h.Prefs.GetInt("CarLevelNum"));

        h.Click("Next Button");
        Assert.Equal(1, h.Prefs.GetInt("CarLevelID"));
        Assert.NotNull(h.Find("Timermen"));
        loads = h.App.Scenes.LoadCount;
        // Slightly longer than the ten-second countdown, after which the next level loads, again
        // with two loads.
        h.Seconds(10.2f);
        h.RunUntil(() => !h.App.Scenes.LoadPending, 1);
        Assert.Equal(loads + 2, h.App.Scenes.LoadCount);
        Assert.Equal("MainLevel", h.ActiveScene);
        Assert.NotNull(h.Find("Level 2"));
        Assert.Null(h.Find("Level 1"));
        Assert.False(h.FindComponent<ParkingManager>()!.FinisheD);
    }

    [Fact]
    public void Night_mode_sends_cars_to_the_night_level_and_is_saved_after_three_tenths_of_a_second()
    {
        using var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        h.Load("Garage Bus");
        MissionTests.NoFill(h);
        h.Click("Night Mode");
        // The two looks, at 0.2 s and 0.4 s, lie on either side of the 0.3 s delay.
        h.Seconds(0.2f);
        Assert.Equal(0, h.Prefs.GetInt("NightMode"));
        h.Seconds(0.2f);
        Assert.Equal(3, h.Prefs.GetInt("NightMode"));
        h.Click("Level 1");
        h.Click("Drive Button");
        h.Frame();
        Assert.Equal("Night_Bus 1", h.ActiveScene);
        Assert.Equal("Town Bus", h.FindWithTag(Tags.Player)!.Name);
    }

    [Fact]
    public void The_loading_countdown_pauses_when_tapped_and_logs_End_after_it_shows_zero()
    {
        using var h = new GameHost(frameSeconds: 0.05f);
        MainUtility.Seed(h.Prefs, 1400);
        LevelPlay.Enter(h, "MainLevel");
        var t = h.App.World.FindComponent<Success>(includeHidden: true)!.Timermen!;
        // Switched on by hand, so the countdown can be tested without finishing a level first.
        t.SetActive(true);
        var label = h.Find("Wait Timer Text")!.GetComponent<Text>()!;
        h.Frame();
        Assert.Equal("10", label.Value);
        // A tick is a second of game time plus the frame the countdown polls on.
        h.Seconds(3.3f);
        Assert.Equal("07", label.Value);
        h.Click("Wait Timer");
        h.Seconds(4f);
        Assert.Equal("07", label.Value);
        h.Click("Wait Timer");
        // Seven more ticks take about 7.35 s, which leaves over a second for the line logged after
        // zero.
        h.Seconds(9f);
        Assert.Equal("00", label.Value);
        Assert.Contains("End", h.LogLines);
    }
}
