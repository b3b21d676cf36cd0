/*
 * Drives the ads manager and its local network through whole game scenes, clicking buttons and
 * stepping frames of 0.05 s. Garage serves the tests about the manager: it shortens the ads and
 * switches off the quiet start and the cap, while CappedLevel and EndLevel keep both for the tests
 * of pacing. A typical test requests an ad, lets WaitFor step frames until it has loaded, shows
 * it, and runs past the moment it may be closed before clicking. Coins, log lines and the active
 * scene then tell what happened.
 */
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.AdSdk;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Mission;
using Curbside.Game.Menus;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The ads manager against the local ad network, whose loads finish in the frame loop on the game's unscaled clock.</summary>
public class AdsTests
{
    /// <summary>
    /// Starts a game with 1400 coins in the given scene, entering it as a level if LevelPlay knows
    /// it as one and loading it directly otherwise. The caller owns the host and must dispose it.
    /// The account is tuned only after the scene is up, because it is a component of the scene's
    /// ads object.
    /// </summary>
    static (GameHost h, Mediation_Manager m, AdAccount a) Garage(string scene = "Garage Truck")
    {
        var h = new GameHost(frameSeconds: 0.05f);
        MainUtility.Seed(h.Prefs, 1400);
        if (LevelPlay.ClassOf(scene) != null) LevelPlay.Enter(h, scene);
        else h.Load(scene);
        var ads = h.FindWithTag(Tags.Ads)!;
        var a = ads.GetComponent<AdAccount>()!;
        a.LoadSeconds = 0;
        a.RewardedSeconds = 1;
        a.InterstitialCloseSeconds = 0.5f;
        // These tests are about the manager; the network's frequency cap has tests of its own.
        a.QuietStartSeconds = 0;
        a.InterstitialCapSeconds = 0;
        return (h, ads.GetComponent<Mediation_Manager>()!, a);
    }

    /// <summary>
    /// Runs frames until the condition holds. Loads are timed on the game's unscaled clock and released in
    /// the frame's dispatch, so with no load time an ad is there within a couple of frames.
    /// </summary>
    internal static void WaitFor(GameHost h, Func<bool> done, string what, int frames = 4)
    {
        // The condition is tested before the first frame and again after each one, so an ad that
        // arrives in the very last allowed frame still passes.
        for (int i = 0; !done(); i++)
        {
            if (i == frames) throw new Xunit.Sdk.XunitException($"No {what} after {frames} frames");
            h.Frame();
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 pays 2 and 3.5 pays 4. Rounding halves up would pay 3
    /// for the first, and cutting off the fraction would pay 3 for the second.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(10.0, 10)]
    public void A_rewarded_ad_watched_to_its_end_pays_the_rounded_amount(double amount, int coins)
    {
        var (h, m, a) = Garage();
        using var _ = h;
        a.RewardAmount = amount;
        // With no ad loaded this call brings nothing up; the same call made again once
        // isRewardAvailable is true shows the ad.
        m.ShowRewardedVideo();
        Assert.Null(h.Find("Ad Rewarded"));
        WaitFor(h, () => m.isRewardAvailable, "the rewarded ad");
        m.ShowRewardedVideo();
        h.Frame();
        Assert.NotNull(h.Find("Ad Rewarded"));
        Assert.Null(h.Find("Ad Close"));
        // The ad runs for 1 s here, and its close button does not exist until that time is over.
        h.Seconds(1.1f);
        h.Click("Ad Close");
        h.Frame();
        Assert.Equal(1400 + coins, h.Prefs.GetInt("Coins"));
        // The log carries the amount before rounding, written with a point whatever the machine's
        // culture, so 2.5 is logged although 2 coins are paid.
        Assert.Contains("HandleRewardedAdRewarded event received for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Coins", h.LogLines);
        Assert.Contains("Reward Closed", h.LogLines);
        Assert.Null(h.Find("Ad Rewarded"));
    }

    [Fact]
    public void Skipping_a_rewarded_ad_pays_nothing()
    {
        var (h, m, _) = Garage();
        using var __ = h;
        m.ShowRewardedVideo();
        WaitFor(h, () => m.isRewardAvailable, "the rewarded ad");
        m.ShowRewardedVideo();
        // Three frames are 0.15 s of an ad that lasts 1 s, so the skip comes well before the
        // reward is earned.
        h.Frames(3);
        h.Click("Ad Skip");
        // Longer than the whole ad, so a reward that was still paid late would show in the coins.
        h.Seconds(2);
        Assert.Equal(1400, h.Prefs.GetInt("Coins"));
        Assert.DoesNotContain("Reward Earn", h.LogLines);
    }

    [Fact]
    public void A_load_the_account_cannot_fill_is_logged_and_leaves_no_ad()
    {
        var (h, m, a) = Garage();
        using var _ = h;
        a.FillRate = 0;
        m.RequestInterstitial();
        WaitFor(h, () => h.LogLines.Contains("Failed to Load Interstitial ad"), "the failed load");
        // The interstitial object exists even after a failed load, so IsLoaded, not a null check,
        // tells whether there is an ad to show.
        Assert.False(m.interstitial!.IsLoaded());
        // Without an ad the truck garage drives off itself.
        h.Click("Level 1");
        h.Click("Drive Button");
        h.Frame();
        Assert.Equal("Day_Truck 1", h.ActiveScene);
    }

    [Fact]
    public void The_truck_garage_leaves_through_a_ready_interstitial_and_its_close_loads_the_truck_level()
    {
        var (h, m, _) = Garage();
        using var __ = h;
        m.RequestInterstitial();
        WaitFor(h, () => m.interstitial!.IsLoaded(), "the interstitial");
        h.Click("Level 1");
        h.Click("Drive Button");
        // The garage stays the active scene with its loading screen up while the ad is open: the
        // level load waits for the ad to close.
        h.Frames(2);
        Assert.Equal("Garage Truck", h.ActiveScene);
        Assert.NotNull(h.Find("Loading"));
        Assert.Null(h.Find("Ad Close"));
        h.Seconds(0.6f);
        h.Click("Ad Close");
        h.Frame();
        Assert.Equal("Day_Truck 1", h.ActiveScene);
        Assert.Equal(1, m.adtype);
        Assert.True(m.adclosed);
    }

    [Fact]
    public void A_second_manager_runs_beside_the_first_which_survives_loads()
    {
        var (h, first, _) = Garage("Garage Car");
        using var __ = h;
        h.Load("Garage Bus");
        var all = h.App.World.Components<Mediation_Manager>();
        Assert.Equal(2, all.Count);
        // Both managers point to the first one as their instance, yet the second is not destroyed
        // and holds an interstitial of its own.
        Assert.Same(first, all[0].instance);
        Assert.Same(first, all[1].instance);
        Assert.False(all[1].IsDestroyed);
        Assert.NotNull(all[1].interstitial);
        Assert.NotSame(first.interstitial, all[1].interstitial);
        var second = all[1];
        h.Load("MainLevel");
        // Only the first manager outlives a scene load. The count is still two because MainLevel
        // brings a manager of its own.
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, h.App.World.Components<Mediation_Manager>().Count);
    }

    [Fact]
    public void Closing_an_interstitial_starts_the_65_second_countdown_to_the_next_request()
    {
        var (h, m, _) = Garage("Garage Car");
        using var __ = h;
        m.RequestInterstitial();
        WaitFor(h, () => m.interstitial!.IsLoaded(), "the interstitial");
        m.Show_Interstital();
        h.Seconds(0.6f);
        h.Click("Ad Close");
        h.Frame();
        Assert.Equal("Garage Car", h.ActiveScene);
        Assert.True(m.adclosed);
        // Counted after the close, so that requests made earlier do not matter and only the
        // countdown can add one.
        int requests = h.App.Log.Count("Interstitial ad requested");
        h.Seconds(63.5f);
        Assert.Equal(requests, h.App.Log.Count("Interstitial ad requested"));
        // Pausing stops the countdown.
        h.App.Time.timeScale = 0;
        h.Seconds(10);
        Assert.Equal(requests, h.App.Log.Count("Interstitial ad requested"));
        h.App.Time.timeScale = 1;
        h.Seconds(1.6f);
        Assert.Contains("requesting ad as 65 sec are over", h.LogLines);
        Assert.Equal(requests + 1, h.App.Log.Count("Interstitial ad requested"));
        Assert.False(m.adclosed);
        // The request also rearms the countdown: adclosed is cleared and the timer is back at its
        // full 65 s for the next close.
        Assert.Equal(65f, m.timer);
    }

    [Fact]
    public void In_Day_Truck_1_the_pause_menu_shows_the_banner_and_resume_hides_it()
    {
        using var h = MissionTests.Level("Day_Truck 1", VehicleType.Truck);
        // The level's own manager, the one its menus tell about the pause.
        var m = h.FindComponent<PauseMen>()!.AdMPause!.GetComponent<Mediation_Manager>()!;
        m.GetComponent<AdAccount>()!.FillRate = 1;
        m.GetComponent<AdAccount>()!.LoadSeconds = 0;
        // Dropping the current banner before asking again makes the banner under test one
        // requested with the fill rate and load time just set.
        m.bannerView = null;
        m.ShowAdsBanner();
        WaitFor(h, () => m.isBannerShow, "the banner");
        // Despite its name, isBannerShow is already true here while the banner itself is still
        // hidden; only the pause menu brings it into view.
        Assert.False(m.bannerView!.IsShown);
        h.Click("Pause Button");
        h.Frame();
        Assert.Equal(0, m.MenuStatus);
        Assert.True(m.bannerView.IsShown);
        h.Click("Resume Button");
        h.Frame();
        Assert.False(m.bannerView.IsShown);
    }

    // ---- the network's manners: frequency cap, quiet start, fair reward, Escape ----

    /// <summary>A level of the car class with ads that load at once and close after half a second; cap and quiet start as the game ships them.</summary>
    static GameHost CappedLevel()
    {
        var h = new GameHost(frameSeconds: 0.05f);
        MainUtility.Seed(h.Prefs, 1400);
        LevelPlay.Enter(h, "MainLevel");
        Quick(h);
        return h;
    }

    /// <summary>
    /// Sets every account in the world, since a manager that survived a load can stand beside the
    /// scene's own. The cap and the quiet start are left alone.
    /// </summary>
    static void Quick(GameHost h)
    {
        foreach (var a in h.App.World.Components<AdAccount>()) { a.LoadSeconds = 0; a.InterstitialCloseSeconds = 0.5f; }
    }

    static void Play(GameHost h, float seconds) => h.Seconds(seconds);

    /// <summary>Parks, holds the spot, presses Retry; true when an interstitial came up (it is then closed once it may be).</summary>
    static bool EndLevel(GameHost h)
    {
        MissionTests.Place(h);
        h.Seconds(1.3f);
        h.Click("Retry Button");
        h.Frame();
        bool shown = h.Find("Ad Interstitial") != null;
        if (shown)
        {
            h.Seconds(0.6f);
            h.Click("Ad Close");
        }
        h.Frames(3);
        // Retry reloads the level, and the accounts that come with it have not been given the
        // short times yet.
        Quick(h);
        return shown;
    }

    [Fact]
    public void No_interstitial_in_the_first_three_minutes_then_one_per_three_minutes_of_play()
    {
        using var h = CappedLevel();
        // The network is looked up by application rather than by scene, so its count of shown ads
        // runs on through the level reloads below.
        var network = AdNetwork.Of(h.App);
        Play(h, 170);
        Assert.False(EndLevel(h), "no interstitial in the quiet start of a run");
        Play(h, 15);
        Assert.True(EndLevel(h), "the quiet start is over");
        Play(h, 60);
        Assert.False(EndLevel(h), "a second level end within three minutes of the last ad shows none");
        Play(h, 60);
        Assert.False(EndLevel(h), "nor does a third");
        // Since the last ad closed there have been 60 + 60 + 62 s of play, and each EndLevel adds
        // over a second more, which passes 180 s. At the attempt before this one only about 123 s
        // had gone by.
        Play(h, 62);
        Assert.True(EndLevel(h), "three minutes after the last ad closed, the next shows");
        Assert.Equal(2, network.InterstitialsShown);
        // The reloaded level goes on as usual in every case.
        Assert.Equal("MainLevel", h.ActiveScene);
    }

    [Fact]
    public void Time_in_the_pause_menu_does_not_count_towards_the_cap()
    {
        using var h = CappedLevel();
        Play(h, 185);
        Assert.True(EndLevel(h), "the quiet start is over");
        h.PressKey(Key.Escape);
        h.Frame();
        Assert.Equal(0f, h.App.Time.timeScale);
        var network = AdNetwork.Of(h.App);
        double played = network.PlaySeconds;
        // 200 s would be enough to lift the cap if paused time counted, and the exact comparison
        // below allows not even one frame of it.
        h.Seconds(200);
        Assert.Equal(played, network.PlaySeconds);
        h.Click("Resume Button");
        h.Frame();
        Assert.False(EndLevel(h), "three minutes paused are not three minutes of play");
        Play(h, 180);
        Assert.True(EndLevel(h), "three minutes played are");
    }

    [Fact]
    public void A_load_takes_its_time_on_the_unscaled_clock_even_while_the_level_is_paused()
    {
        using var h = CappedLevel();
        var m = h.FindWithTag(Tags.Ads)!.GetComponent<Mediation_Manager>()!;
        // Replaces the zero load time set by Quick. The request is made after the pause, so the
        // whole 1 s load has to run while the time scale is 0: 0.9 s is too short, 1.05 s is
        // enough.
        foreach (var a in h.App.World.Components<AdAccount>()) { a.LoadSeconds = 1f; a.QuietStartSeconds = 0; a.InterstitialCapSeconds = 0; }
        h.PressKey(Key.Escape);
        h.Frame();
        m.RequestInterstitial();
        h.Seconds(0.9f);
        Assert.False(m.interstitial!.IsLoaded());
        h.Seconds(0.15f);
        Assert.True(m.interstitial!.IsLoaded());
    }

    [Fact]
    public void A_rewarded_video_states_what_it_pays_plays_at_most_fifteen_seconds_and_pays_it()
    {
        using var h = new GameHost(frameSeconds: 0.05f);
        MainUtility.Seed(h.Prefs, 1400);
        h.Load("Garage Car");
        var ads = h.FindWithTag(Tags.Ads)!;
        // Only the load time is changed, so the length of the video and its reward are the
        // account's own, unlike in Garage.
        ads.GetComponent<AdAccount>()!.LoadSeconds = 0;
        var m = ads.GetComponent<Mediation_Manager>()!;
        m.ShowRewardedVideo();
        WaitFor(h, () => m.isRewardAvailable, "the rewarded ad");
        m.ShowRewardedVideo();
        h.Frame();
        var offer = h.Find("Ad Reward Offer")!.GetComponent<Text>()!.Value;
        Assert.Contains("100 coins", offer);
        // At 14.5 s the video cannot be closed yet; at 15.1 s it can, and the 100 coins offered
        // take 1400 to 1500.
        h.Seconds(14.5f);
        Assert.Null(h.Find("Ad Close"));
        h.Seconds(0.6f);
        h.Click("Ad Close");
        h.Frame();
        Assert.Equal(1500, h.Prefs.GetInt(Keys.Coins));
    }

    [Fact]
    public void Escape_closes_an_ad_only_once_it_may_be_closed()
    {
        var (h, m, _) = Garage("Garage Car");
        using var __ = h;
        m.RequestInterstitial();
        WaitFor(h, () => m.interstitial!.IsLoaded(), "the interstitial");
        m.Show_Interstital();
        h.Frame();
        // One frame into an ad that holds for 0.5 s, Escape must do nothing; the same key closes
        // it after another 0.6 s.
        h.PressKey(Key.Escape);
        h.Frame();
        Assert.NotNull(h.Find("Ad Interstitial"));
        h.Seconds(0.6f);
        h.PressKey(Key.Escape);
        h.Frames(2);
        Assert.Null(h.Find("Ad Interstitial"));
        Assert.True(m.adclosed);
        // A press spent on closing the ad must not leave the garage as well.
        Assert.Equal("Garage Car", h.ActiveScene);
    }
    /// <summary>Shows an interstitial, reads its headline and closes it once it may be closed.</summary>
    static string ShowOne(GameHost h, Mediation_Manager m)
    {
        m.RequestInterstitial();
        WaitFor(h, () => m.interstitial!.IsLoaded(), "the interstitial");
        m.Show_Interstital();
        h.Frame();
        string headline = h.Find("Ad Headline")!.GetComponent<Text>()!.Value;
        h.Seconds(0.6f);
        h.Click("Ad Close");
        h.Frames(2);
        return headline;
    }

    [Fact]
    public void Each_run_turns_through_the_creatives_in_order_whatever_another_run_shows()
    {
        // Two games run side by side in one process, so any turn kept in static state would be
        // shared between them.
        var (a, ma, _) = Garage("Garage Car");
        var (b, mb, _) = Garage("Garage Car");
        using var __ = a;
        using var ___ = b;
        // The banners come first, so the interstitials that follow are the only creatives asked for.
        foreach (var h in new[] { a, b })
            WaitFor(h, () => h.Find("Ad Banner") != null, "the banner");
        // Another run shows two ads between each of this run's: were the turn shared, this run would
        // see the same creative every time.
        string first = ShowOne(a, ma);
        ShowOne(b, mb); ShowOne(b, mb);
        string second = ShowOne(a, ma);
        ShowOne(b, mb); ShowOne(b, mb);
        string third = ShowOne(a, ma);
        // Headlines stand in for the creatives here, so the test needs at least three creatives
        // with different headlines.
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
    }
}
