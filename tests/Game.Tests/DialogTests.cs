/*
 * Drives the game's dialogs through simulated pointer and keys, and checks that what lies behind
 * them does not react. The garage test opens the shop by trying to buy a vehicle with too few
 * coins, clicks the controls behind it, then closes it and sees them work again. The level test
 * empties the tank to bring up the fuel panel and holds the throttle in two ways at once.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Dialogs over a scene take every pointer event, dim what is behind and hold the vehicle.</summary>
public class DialogTests
{
    /// <summary>
    /// Seeds 100 coins, too few for the next vehicle, so Buy brings up the shop instead of buying.
    /// The caller owns the host and must dispose it.
    /// </summary>
    static GameHost GarageWithShopOpen()
    {
        var h = new GameHost();
        Menus.MainUtility.Seed(h.Prefs, 100);
        h.Load("Garage Car");
        MissionTests.NoFill(h);
        h.Click("Level 1");
        h.Click("Next Vehicle");
        h.Click("Buy Button");
        Assert.NotNull(h.Find("Shop"));
        return h;
    }

    [Fact]
    public void Not_enough_coins_leaves_nothing_behind_it_live()
    {
        using var h = GarageWithShopOpen();
        int car = h.Prefs.GetInt(Keys.ID(VehicleType.Car));
        int paint = h.Prefs.GetInt(Keys.Color(VehicleType.Car, car));
        foreach (var name in new[] { "Prev Vehicle", "Next Vehicle", "Paint 3", "Rim 2", "Buy Button", "Drive Button", "Levels Button", "Back Button", "Free Coins Button" })
        {
            var button = h.Find(name)!.GetComponent<Button>()!;
            // Counting clicks on the button itself catches a press that got through even where it
            // would have changed no saved value.
            int before = button.ClickCount;
            h.Click(name);
            h.ShortClick(name);
            Assert.True(before == button.ClickCount, name + " took a click through the dialog");
        }
        Assert.Equal(car, h.Prefs.GetInt(Keys.ID(VehicleType.Car)));
        Assert.Equal(paint, h.Prefs.GetInt(Keys.Color(VehicleType.Car, car)));
        Assert.Equal("Garage Car", h.ActiveScene);
        // The dialog is drawn last, over its dimmed backdrop; closing it gives the garage back.
        var order = h.App.Ui.DrawOrder;
        Assert.Equal("Shop", FirstOf(order, "Shop", "Next Vehicle", "Paint 3"));
        Assert.True(h.Find("Shop")!.GetComponent<Image>()!.Color.a > 0.5f);
        h.Click("Shop Close");
        h.Click("Prev Vehicle");
        // Next Vehicle had already stored its choice before the shop opened, so one working step
        // back is car - 1.
        Assert.Equal(car - 1, h.Prefs.GetInt(Keys.ID(VehicleType.Car)));
    }

    /// <summary>Which of the named objects is drawn last.</summary>
    static string FirstOf(IReadOnlyList<RectTransform> order, params string[] names)
    {
        // Later entries are drawn on top, so the search runs from the end and stops at the first
        // match. Names outside the list are skipped, and with no match the result is empty.
        for (int i = order.Count - 1; i >= 0; i--)
            if (Array.IndexOf(names, order[i].Owner.Name) >= 0) return order[i].Owner.Name;
        return "";
    }

    [Fact]
    public void Under_the_fuel_panel_the_pedals_are_dead_and_the_vehicle_stays_put()
    {
        using var h = MissionTests.Level(Content.LevelScenes.DayScene(VehicleType.Car), VehicleType.Car);
        h.Seconds(3.5f);
        var car = VehicleKit.ActivePlayer(h.App.World)!;
        // An empty tank is what raises the panel, and one frame is enough for it to appear.
        car.Level = 0;
        h.Frame();
        Assert.NotNull(h.Find("Fuel Panel"));
        // The pedal and the key are held together, so the zero throttle below covers both ways of
        // driving.
        h.PointerDown("Gas Pedal");
        h.HoldKey(Key.W);
        h.Seconds(1f);
        Assert.Equal(0f, car.ThrottleInput);
        Assert.True(car.SpeedKmh < 0.5f);
        h.ReleaseKey(Key.W);
        h.PointerUp();
    }
}
