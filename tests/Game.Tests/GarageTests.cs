/*
 * Plays the garages by clicking named buttons and checks the stored values, the objects on screen
 * and the scene that follows. The Garage helper starts most tests with a known number of coins and
 * the vehicle panel open; the seeding test skips it, because there the garage itself must fill an
 * empty store. In the values read here, 3 marks a vehicle as owned and 0 as not owned.
 */
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Harness;
using Curbside.Game.Menus;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>Vehicle selection and purchase in the garages.</summary>
public class GarageTests
{
    /// <summary>
    /// Seeding comes before the load so that the garage finds a game already begun and keeps these
    /// coins.
    /// </summary>
    static GameHost Garage(string scene, int coins)
    {
        var h = new GameHost();
        MainUtility.Seed(h.Prefs, coins);
        h.Load(scene);
        MissionTests.NoFill(h);
        h.Click("Level 1");
        return h;
    }

    /// <summary>
    /// Both sides of the 2500 price: the exact amount buys and leaves 0, while one coin less buys
    /// nothing and leaves all 2499.
    /// </summary>
    [Theory]
    [InlineData(2500, true, 0)]
    [InlineData(2499, false, 2499)]
    public void Buying_needs_the_full_price(int coins, bool bought, int left)
    {
        using var h = Garage("Garage Car", coins);
        h.Click("Next Vehicle");
        // The stored choice follows the vehicle on show, even while that one is still locked.
        Assert.Equal(1, h.Prefs.GetInt("CarID"));
        Assert.Equal("2500", h.Find("CarValue")!.GetComponent<Text>()!.Value);
        Assert.NotNull(h.Find("Lock"));
        h.Click("Buy Button");
        Assert.Equal(left, h.Prefs.GetInt("Coins"));
        Assert.Equal(bought ? 3 : 0, h.Prefs.GetInt("Car1"));
        // The shop dialog appears only when the coins fall short, and the lock goes only when the
        // purchase succeeds.
        Assert.Equal(!bought, h.Find("Shop") != null);
        Assert.Equal(bought, h.Find("Lock") == null);
    }

    [Fact]
    public void Stepping_stops_at_both_ends_and_a_locked_vehicle_cannot_be_driven()
    {
        using var h = Garage("Garage Truck", 100);
        h.Click("Prev Vehicle");
        Assert.Equal(0, h.Prefs.GetInt("TruckID"));
        // Four steps from index 0 would reach 4, but the last truck is number 3, so the final
        // click must change nothing.
        for (int i = 0; i < 4; i++) h.Click("Next Vehicle");
        h.Frame();
        Assert.Equal(3, h.Prefs.GetInt("TruckID"));
        Assert.Equal("Artic Hauler", h.FindWithTag(Tags.Player)!.Name);
        // Each step replaces the vehicle on show, so after four clicks just one object may still
        // carry the player tag.
        var players = new List<Engine.Core.SceneObject>();
        h.App.World.FindAllWithTag("Player", players);
        Assert.Single(players);
        // The vehicles shown on the way took their trailers with them: only the rig on show has one.
        var trailers = new List<Engine.Core.SceneObject>();
        h.App.World.FindAllWithTag("Trailer", trailers);
        Assert.Single(trailers);
        // 100 coins and no purchase leave this truck locked, so Drive must keep the player in the
        // garage.
        h.Click("Drive Button");
        h.Frame();
        Assert.Equal("Garage Truck", h.ActiveScene);
    }

    [Theory]
    [InlineData("Garage Car")]
    [InlineData("Garage Bus")]
    [InlineData("Garage Truck")]
    public void A_garage_reached_without_the_menu_seeds_a_playable_game(string garage)
    {
        // The testers' clear on the main menu, then straight into a garage: the garage seeds in full.
        using var h = new GameHost();
        h.Load("MainMenu");
        h.PressKey(Key.H);
        h.Frame();
        h.Load(garage);
        foreach (var k in new[] { "FirstRun", "Car0", "Bus0", "Truck0", "AmbientSound", "Sea" }) Assert.Equal(3, h.Prefs.GetInt(k));
        foreach (var k in new[] { "CarLevelNum", "BusLevelNum", "TruckLevelNum" }) Assert.Equal(1, h.Prefs.GetInt(k));
        // The garage's own starting sum; the label is checked as well, so the coins must be stored
        // before the text is filled.
        Assert.Equal(1400, h.Prefs.GetInt("Coins"));
        Assert.Equal("1400", h.Find("TotalScore")!.GetComponent<Text>()!.Value);
        h.Frame();
        // Level number 1 means that only the first level is open, so its lock is gone while the
        // second keeps one.
        Assert.Null(h.Find("Lock 1"));
        Assert.NotNull(h.Find("Lock 2"));
        // The first level opens the vehicle panel, and the first vehicle drives.
        h.Click("Level 1");
        Assert.NotNull(h.Find("CarSelectMenu"));
        h.Click("Drive Button");
        h.Frames(2);
        Assert.NotEqual(garage, h.ActiveScene);
    }

    [Fact]
    public void A_garage_leaves_a_seeded_game_alone()
    {
        using var h = Garage("Garage Car", 37);
        // Differs from the starting value of 1, as 37 differs from 1400, so seeding again on the
        // second load would show in either number.
        h.Prefs.SetInt("CarLevelNum", 5);
        h.Load("Garage Car");
        Assert.Equal(37, h.Prefs.GetInt("Coins"));
        Assert.Equal(5, h.Prefs.GetInt("CarLevelNum"));
    }

    [Fact]
    public void The_bus_level_creates_the_bus_the_player_chose()
    {
        using var h = Garage("Garage Bus", 5000);
        h.Click("Next Vehicle");
        h.Click("Buy Button");
        h.Click("Drive Button");
        h.Frame();
        // The helper picked Level 1, which together with the bus garage leads to this scene.
        Assert.Equal("Day_Bus 1", h.ActiveScene);
        Assert.Equal("Coach Liner", h.FindWithTag(Tags.Player)!.Name);
    }
}

/// <summary>
/// Opens the vehicle panel by switching on its hidden object instead of choosing a level, so only
/// the name label is tested.
/// </summary>
public class GarageNameTests
{
    [Fact]
    public void The_vehicle_panel_names_the_vehicle_on_show_as_the_player_steps()
    {
        using var h = new GameHost();
        Curbside.Game.Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Load("Garage Bus");
        h.FindHidden("CarSelectMenu")!.SetActive(true);
        h.Frame();
        // Expected names come from the roster, so renaming a bus does not break the test.
        var names = Curbside.Game.Content.GarageRoster.Names(Curbside.Game.State.VehicleType.Bus);
        // Looks the label up at every call, so the second check reads the text as it is after the
        // step.
        string Shown() => h.Find("Vehicle Name")!.GetComponent<Curbside.Engine.UI.Text>()!.Value;
        Assert.Equal(names[0], Shown());
        h.Click("Next Vehicle");
        h.Frame();
        Assert.Equal(names[1], Shown());
    }
}
