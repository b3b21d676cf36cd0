using Curbside.Engine.UI;
using Curbside.Harness;
using Curbside.Game.Menus;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>Vehicle selection and purchase in the garages.</summary>
public class GarageTests
{
    static GameHost Garage(string scene, int coins)
    {
        var h = new GameHost();
        MainUtility.Seed(h.Prefs, coins);
        h.Load(scene);
        MissionTests.NoFill(h);
        h.Click("Level 1");
        return h;
    }

    [Theory]
    [InlineData(2500, true, 0)]
    [InlineData(2499, false, 2499)]
    public void Buying_needs_the_full_price(int coins, bool bought, int left)
    {
        using var h = Garage("Garage Car", coins);
        h.Click("Next Vehicle");
        Assert.Equal(1, h.Prefs.GetInt("CarID"));
        Assert.Equal("2500", h.Find("CarValue")!.GetComponent<Text>()!.Value);
        Assert.NotNull(h.Find("Lock"));
        h.Click("Buy Button");
        Assert.Equal(left, h.Prefs.GetInt("Coins"));
        Assert.Equal(bought ? 3 : 0, h.Prefs.GetInt("Car1"));
        Assert.Equal(!bought, h.Find("Shop") != null);
        Assert.Equal(bought, h.Find("Lock") == null);
    }

    [Fact]
    public void Stepping_stops_at_both_ends_and_a_locked_vehicle_cannot_be_driven()
    {
        using var h = Garage("Garage Truck", 100);
        h.Click("Prev Vehicle");
        Assert.Equal(0, h.Prefs.GetInt("TruckID"));
        for (int i = 0; i < 4; i++) h.Click("Next Vehicle");
        h.Frame();
        Assert.Equal(3, h.Prefs.GetInt("TruckID"));
        Assert.Equal("Artic Hauler", h.FindWithTag(Tags.Player)!.Name);
        var players = new List<Engine.Core.SceneObject>();
        h.App.World.FindAllWithTag("Player", players);
        Assert.Single(players);
        // The vehicles shown on the way took their trailers with them: only the rig on show has one.
        var trailers = new List<Engine.Core.SceneObject>();
        h.App.World.FindAllWithTag("Trailer", trailers);
        Assert.Single(trailers);
        h.Click("Drive Button");
        h.Frame();
        Assert.Equal("Garage Truck", h.ActiveScene);
    }

    [Fact]
    public void A_garage_opened_on_a_fresh_store_seeds_only_the_first_vehicles()
    {
        using var h = new GameHost();
        h.Load("Garage Bus");
        Assert.Equal(3, h.Prefs.GetInt("FirstRun"));
        Assert.Equal(3, h.Prefs.GetInt("Bus0"));
        Assert.Equal(0, h.Prefs.GetInt("Coins"));
        Assert.Null(h.Find("Buy Button"));
        // No level is open, so no level can be chosen.
        h.Click("Level 1");
        Assert.Null(h.Find("CarSelectMenu"));
    }

    [Fact]
    public void The_bus_level_creates_the_bus_the_player_chose()
    {
        using var h = Garage("Garage Bus", 5000);
        h.Click("Next Vehicle");
        h.Click("Buy Button");
        h.Click("Drive Button");
        h.Frame();
        Assert.Equal("Day_Bus 1", h.ActiveScene);
        Assert.Equal("Coach Liner", h.FindWithTag(Tags.Player)!.Name);
    }
}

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
        var names = Curbside.Game.Content.GarageRoster.Names(Curbside.Game.State.VehicleType.Bus);
        string Shown() => h.Find("Vehicle Name")!.GetComponent<Curbside.Engine.UI.Text>()!.Value;
        Assert.Equal(names[0], Shown());
        h.Click("Next Vehicle");
        h.Frame();
        Assert.Equal(names[1], Shown());
    }
}
