/*
 * Drives the car garage through its buttons and reads the labels, marks and messages that result.
 * Every test starts from the Garage helper, which seeds the coins, loads the scene and opens the
 * vehicle panel, then clicks objects by name. Text, Shown and Message read the screen afresh at
 * each call, so the order of clicks, frames and reads matters.
 */
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.AdSdk;
using Curbside.Game.Content;
using Curbside.Game.Garage;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The garage's labels show what is in force, and its buttons say why they did nothing.</summary>
public class GarageLabelTests
{
    /// <summary>
    /// Coins are seeded before the load, so the garage opens with them already in place. A longer
    /// frame covers the same game time in fewer steps.
    /// </summary>
    static GameHost Garage(int coins, float frame = 1f / 60f)
    {
        var h = new GameHost(frameSeconds: frame);
        MainUtility.Seed(h.Prefs, coins);
        h.Load("Garage Car");
        h.Click("Level 1");
        return h;
    }

    /// <summary>
    /// The object must be on screen: a missing name throws here instead of giving an empty text.
    /// </summary>
    static string Text(GameHost h, string name) => h.Find(name)!.GetComponent<Text>()!.Value;
    static bool Shown(GameHost h, string name) => h.Find(name) != null;
    /// <summary>
    /// Null stands both for no toast on the canvas and for a toast with nothing to show.
    /// </summary>
    static string? Message(GameHost h) => h.App.World.FindByName("Garage Canvas")!.GetComponent<Ui.Toast>()?.Showing;

    [Fact]
    public void The_coin_label_follows_a_reward_paid_behind_the_garage()
    {
        using var h = Garage(1400, 0.05f);
        var ads = h.FindWithTag(Tags.Ads)!;
        var a = ads.GetComponent<AdAccount>()!;
        // Loading takes no time and the reward falls due after 0.5 seconds, so the 0.6 seconds
        // stepped below are enough to earn it: 1400 + 10 = 1410.
        a.LoadSeconds = 0; a.RewardedSeconds = 0.5f; a.RewardAmount = 10; a.QuietStartSeconds = 0;
        var m = ads.GetComponent<Mediation_Manager>()!;
        m.RequestRewarded();
        AdsTests.WaitFor(h, () => m.isRewardAvailable, "rewarded ad");
        h.Click("Free Coins Button");
        h.Seconds(0.6f);
        h.Click("Ad Close");
        h.Frame();
        Assert.Equal(1410, h.Prefs.GetInt(Keys.Coins));
        Assert.Equal("1410", Text(h, "TotalScore"));
    }

    [Fact]
    public void Free_coins_before_the_video_has_loaded_says_so_and_keeps_the_dialog()
    {
        using var h = Garage(100);
        // With a fill rate of 0 on all accounts no video becomes ready, which holds the garage in
        // the state under test.
        foreach (var acc in h.App.World.Components<AdAccount>()) acc.FillRate = 0;
        h.Click("Free Coins Button");
        Assert.Equal(GarageScenes.AdNotReadyText, Message(h));
        h.Click("Next Vehicle");
        // 100 coins do not cover the second car, so Buy opens the shop dialog. The same refusal
        // must now appear inside that dialog and not as a toast.
        h.Click("Buy Button");
        h.Click("Watch Ad Button");
        Assert.True(Shown(h, "Shop"), "the dialog stays up");
        Assert.Equal(GarageScenes.AdNotReadyText, Text(h, "Shop Message Text"));
        Assert.True(Shown(h, "Shop Message"));
    }

    [Fact]
    public void Drive_on_a_vehicle_not_bought_says_what_it_costs()
    {
        using var h = Garage(100);
        Assert.False(Shown(h, "Price Row"), "an owned vehicle shows no price");
        h.Click("Next Vehicle");
        Assert.True(Shown(h, "Price Row"));
        h.Click("Drive Button");
        h.Frames(2);
        Assert.Equal("Garage Car", h.ActiveScene);
        // The price comes from the roster at index 1, the vehicle one step along, so a price
        // change needs no edit here.
        int price = GarageRoster.Prices(VehicleType.Car)[1];
        Assert.Equal(CarSelect.NotOwnedText(price), Message(h));
        // The message has to clear by itself: nothing is clicked in these three seconds.
        h.Seconds(3f);
        Assert.Null(Message(h));
    }

    [Fact]
    public void Paint_and_rims_mark_the_choice_in_force_and_owned_rims_show_no_price()
    {
        using var h = Garage(5000);
        // Car 0 wears paint 0 until painted, and rim style 0, which it owns.
        Assert.True(Shown(h, "Paint 0 Selected"));
        h.Click("Paint 3");
        Assert.True(Shown(h, "Paint 3 Selected"));
        Assert.False(Shown(h, "Paint 0 Selected"));
        Assert.True(Shown(h, "Rim 0 Selected"));
        Assert.Equal(RingSport.FittedText, Text(h, "Rim 0 Price"));
        // Formatted with the invariant culture, so the expected digits do not depend on the
        // machine's settings.
        Assert.Equal(GarageFittings.RimPrices[2].ToString(System.Globalization.CultureInfo.InvariantCulture), Text(h, "Rim 2 Price"));

        h.Click("Rim 2");   // bought and fitted
        Assert.Equal(RingSport.FittedText, Text(h, "Rim 2 Price"));
        // Rim 0 goes from fitted to owned, not back to a price, because fitting another style does
        // not give it up.
        Assert.Equal(RingSport.OwnedText, Text(h, "Rim 0 Price"));
        Assert.True(Shown(h, "Rim 2 Selected"));
        Assert.False(Shown(h, "Rim 0 Selected"));

        // The next car has its own paint and rims: the marks follow the car on show.
        h.Click("Next Vehicle");
        h.Frame();
        Assert.True(Shown(h, "Paint 0 Selected"));
        Assert.False(Shown(h, "Paint 3 Selected"));
        Assert.False(Shown(h, "Rim 2 Selected"));
        h.Click("Prev Vehicle");
        h.Frame();
        // Stepping back must bring up the first car's own choices again, which shows that they are
        // kept for each vehicle.
        Assert.True(Shown(h, "Paint 3 Selected"));
        Assert.True(Shown(h, "Rim 2 Selected"));
    }
}
