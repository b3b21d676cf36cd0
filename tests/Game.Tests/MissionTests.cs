using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.AdSdk;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The parking spot, its hold second, the clock and the end and pause menus, in real level scenes.</summary>
public class MissionTests
{
    /// <summary>A level scene as a first run leaves it, with ads that never fill so no menu waits on one.</summary>
    internal static GameHost Level(string scene, VehicleType type, int level = 0, int levelCount = 1, int coins = 1400)
    {
        var h = new GameHost();
        MainUtility.Seed(h.Prefs, coins);
        h.Prefs.SetInt(Keys.LevelNum(type), levelCount);
        h.Prefs.SetInt(Keys.LevelID(type), level);
        // A level scene reloads itself once on entry; the tests start on the reloaded scene.
        LevelPlay.Enter(h, scene);
        NoFill(h);
        return h;
    }

    internal static void NoFill(GameHost h)
    {
        foreach (var a in h.App.World.Components<AdAccount>()) a.FillRate = 0;
    }

    internal static ParkingManager Manager(GameHost h) => h.FindComponent<ParkingManager>()!;

    /// <summary>Puts the vehicle down centred on the shown level's spot (or anywhere else) and lets physics see it.</summary>
    internal static void Place(GameHost h, Vector3? at = null)
    {
        var player = h.FindWithTag(Tags.Player)!;
        var spot = h.Find("Parking Spot")!;
        // Drawn-pose smoothing would put the body back where the last step left it.
        var body = player.GetComponent<Rigidbody>()!;
        var items = new List<SceneObject>();
        h.App.World.FindAllWithTag("Item", items);
        bool smoothed = body.Interpolate;
        foreach (var item in items) { var ib = item.GetComponent<Rigidbody>()!; smoothed |= ib.Interpolate; ib.Interpolate = false; }
        body.Interpolate = false;
        if (smoothed) h.Frame();
        var before = player.Transform.LocalToWorld;
        player.Transform.Position = (at ?? spot.Transform.Position) + new Vector3(0, 0.05f, 0);
        player.Transform.Rotation = spot.Transform.Rotation;
        // Cargo on the bed goes along, as it would have on the drive there.
        Matrix4x4.Invert(before, out var undo);
        var carry = undo * player.Transform.LocalToWorld;
        foreach (var item in items)
        {
            item.Transform.Position = Vector3.Transform(item.Transform.Position, carry);
            item.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(carry) * item.Transform.Rotation);
        }
        var rb = player.GetComponent<Rigidbody>()!;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        // A body asleep on the ground keeps its trigger pairs; a driven vehicle is always awake.
        rb.WakeUp();
    }

    static Vector3 Away(GameHost h) => h.Find("Parking Spot")!.Transform.Position + new Vector3(0, 0, -14);

    [Fact]
    public void Holding_the_spot_for_one_second_awards_coins_opens_the_next_level_and_freezes_the_vehicle()
    {
        using var h = Level("MainLevel", VehicleType.Car);
        var pm = Manager(h);
        Place(h);
        h.Seconds(0.5f);
        Assert.True(pm.tFront && pm.tBack);
        Assert.Equal(Color.Green, pm.ParkRenderer!.Material.Color);
        Assert.False(pm.FinisheD);
        h.Seconds(0.6f);

        Assert.True(pm.FinisheD);
        // A first park, squarely in the bay at once, earns the first car level's three stars.
        Assert.Equal(1400 + FirstCarCoins(3), h.Prefs.GetInt("Coins"));
        Assert.Equal(2, h.Prefs.GetInt("CarLevelNum"));
        Assert.Equal("Awarded Coins : " + FirstCarCoins(3), h.Find("FinishScoreText")!.GetComponent<Text>()!.Value);
        Assert.NotNull(h.Find("star3"));
        Assert.NotNull(h.Find("FinishMenu"));
        Assert.Equal(1, pm.As!.PlayCount);
        Assert.True(h.FindWithTag(Tags.Player)!.GetComponent<Rigidbody>()!.IsKinematic);

        // Later sensor changes touch neither the colour nor the award.
        Place(h, Away(h));
        h.Seconds(2f);
        Assert.Equal(Color.Green, pm.ParkRenderer.Material.Color);
        Assert.Equal(1400 + FirstCarCoins(3), h.Prefs.GetInt("Coins"));
    }

    /// <summary>What the first <paramref name="stars"/> stars of the first car level pay, by the career's coin table and the level's D.</summary>
    internal static int FirstCarCoins(int stars)
    {
        int coins = 0;
        for (int s = 1; s <= stars; s++) coins += Career.StarCoins(VehicleType.Car, CareerList.Of(VehicleType.Car)[0], 0, s);
        return coins;
    }

    [Fact]
    public void A_break_at_nine_tenths_of_a_second_starts_a_fresh_hold()
    {
        using var h = Level("MainLevel", VehicleType.Car);
        var pm = Manager(h);
        Place(h);
        h.Seconds(0.9f);
        Assert.True(pm.isFinish);
        Place(h, Away(h));
        h.Seconds(0.2f);
        Assert.False(pm.isFinish);
        Assert.Equal(Color.White, pm.ParkRenderer!.Material.Color);

        Place(h);
        h.Seconds(0.9f);
        Assert.False(pm.FinisheD);
        Assert.Equal(1400, h.Prefs.GetInt("Coins"));
        h.Seconds(0.3f);
        Assert.True(pm.FinisheD);
        Assert.Equal(1400 + FirstCarCoins(3), h.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Pausing_during_the_hold_stops_its_clock_and_resuming_completes_it()
    {
        using var h = Level("MainLevel", VehicleType.Car);
        var pm = Manager(h);
        Place(h);
        h.Seconds(0.5f);
        h.Click("Pause Button");
        var clock = h.FindHidden("Clock")!.GetComponent<Text>()!.Value;
        h.Seconds(5f);
        Assert.False(pm.FinisheD);
        Assert.Equal(0f, h.App.Time.timeScale);
        Assert.Equal(clock, h.FindHidden("Clock")!.GetComponent<Text>()!.Value);
        Assert.Equal("Total Score is :   1400", h.Find("AllScore")!.GetComponent<Text>()!.Value);

        h.Click("Resume Button");
        Assert.Equal(1f, h.App.Time.timeScale);
        Assert.Null(h.Find("PauseMenu"));
        h.Seconds(0.7f);
        Assert.True(pm.FinisheD);
    }

    [Theory]
    [InlineData(2, 3, 4)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 2, 3)]
    public void Success_opens_a_level_only_when_the_newest_one_was_finished(int level, int count, int expected)
    {
        using var h = Level("Day_Truck 1", VehicleType.Truck, level, count);
        Assert.NotNull(h.Find("Level " + (level + 1)));
        Place(h);
        h.Seconds(1.3f);
        Assert.True(Manager(h).FinisheD);
        Assert.Equal(expected, h.Prefs.GetInt("TruckLevelNum"));
    }

    [Fact]
    public void Continue_without_an_ad_advances_the_level_at_once_and_reloads_after_ten_seconds()
    {
        int last = LevelScenes.LevelCount(VehicleType.Truck) - 1;
        using var h = Level("Day_Truck 1", VehicleType.Truck, level: last, levelCount: last + 1);
        Place(h);
        h.Seconds(1.3f);
        int loads = h.App.Scenes.LoadCount;
        h.Click("Next Button");
        Assert.Equal(last + 1, h.Prefs.GetInt("TruckLevelID"));
        Assert.NotNull(h.Find("Timermen"));
        Assert.Equal("Loading...", h.Find("Loading Text")!.GetComponent<Text>()!.Value);
        h.Seconds(9.8f);
        Assert.Equal(loads, h.App.Scenes.LoadCount);
        h.Seconds(0.4f);
        // The reload, and the level's own second load on entry.
        Assert.Equal(loads + 2, h.App.Scenes.LoadCount);
        // The index past the scene's last level: the tour starts over at the first.
        Assert.NotNull(h.Find("Level 1"));
        Assert.Equal(0, h.Prefs.GetInt("TruckLevelID"));
        Assert.Equal(last + 2, h.Prefs.GetInt("TruckLevelNum"));
    }

    [Fact]
    public void Retry_from_the_success_menu_keeps_the_level_and_reloads_at_once()
    {
        using var h = Level("Day_Bus 1", VehicleType.Bus, level: 1, levelCount: 2);
        Place(h);
        h.Seconds(1.3f);
        int loads = h.App.Scenes.LoadCount;
        h.Click("Retry Button");
        h.Frame();
        Assert.Equal(loads + 1, h.App.Scenes.LoadCount);
        Assert.Equal(1, h.Prefs.GetInt("BusLevelID"));
        Assert.NotNull(h.Find("Level 2"));
    }

    [Fact]
    public void Entering_the_bounds_opens_the_failure_panel_and_freezes_the_vehicle()
    {
        using var h = Level("MainLevel", VehicleType.Car);
        Place(h, h.FindHidden("Bounds Left")!.Transform.Position with { Y = 0 });
        h.Seconds(0.2f);
        Assert.NotNull(h.Find("Outofterrain"));
        Assert.Null(h.Find("Pause Button"));
        Assert.Null(h.Find("TimerCountMen"));
        Assert.Null(h.Find("Controller"));
        Assert.True(h.FindWithTag(Tags.Player)!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(h.FindComponent<LevelFailedcollider>()!.AlarmSound!.PlayCount >= 1);
        // With the pause button gone, Escape does not pause over the failure panel.
        h.PressKey(Key.Escape);
        h.Frame();
        Assert.Equal(1f, h.App.Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_exit_from_pause_restores_time_before_the_garage()
    {
        using var h = Level("Day_Bus 1", VehicleType.Bus);
        h.PressKey(Key.Escape);
        h.Frame();
        Assert.Equal(0f, h.App.Time.timeScale);
        Assert.Equal(2, h.FindComponent<PauseMen>()!.AdMPause!.GetComponent<Ads.Mediation_Manager>()!.MenuStatus);
        h.Frame();
        h.PressKey(Key.Escape);
        h.Frame();
        Assert.Equal(1f, h.App.Time.timeScale);
        Assert.Null(h.Find("PauseMenu"));

        h.Click("Pause Button");
        h.Click("Pause Garage Button");
        h.Frame();
        Assert.Equal("Garage Bus", h.ActiveScene);
        Assert.Equal(1f, h.App.Time.timeScale);
    }

    [Fact]
    public void The_clock_counts_game_time_in_minutes_seconds_and_hundredths()
    {
        using var h = new GameHost(frameSeconds: 0.25f);
        MainUtility.Seed(h.Prefs, 1400);
        h.Load("MainLevel");
        // The clock starts with the scene's own reload, in the frame that performs it.
        h.RunUntil(() => h.App.Scenes.LoadCount >= 2 && !h.App.Scenes.LoadPending, 2);
        var label = h.Find("Clock")!.GetComponent<Text>()!;
        var timer = h.FindComponent<Mission.Timer>()!;
        h.Seconds(75.5f);
        Assert.Equal(FormatOf(h.App.Time.time - timer.starttime), label.Value);
        Assert.StartsWith("01 : 15 : 50", label.Value);
    }

    [Fact]
    public void A_level_with_its_clock_running_allocates_nothing_per_frame()
    {
        using var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        h.Load("Day_Truck 1");
        // Ad loads finish on the network's own wall clock, at any frame; the ads are measured apart, so
        // they are set aside here and what is counted is the level and its clock.
        for (var ads = h.Find("Ads Manager"); ads != null; ads = h.Find("Ads Manager")) ads.SetActive(false);
        h.Find("Ads SDK")?.SetActive(false);
        h.Frames(240);
        // The level's first saves are written in the background; one still on its way is finished first.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while ((h.Prefs.Writing || h.Prefs.Dirty) && wait.ElapsedMilliseconds < 5000) { Thread.Sleep(5); h.Frame(); }
        var label = h.Find("Clock")!.GetComponent<Text>()!;
        var timer = h.FindComponent<Mission.Timer>()!;
        string shown = label.Value;
        // Ten seconds of play each time: what the level or its clock allocate comes back in every run of
        // them; a one-off the runtime makes on this thread while other tests run beside it (first-use work
        // that another test may or may not have done already) does not, so a run that shows bytes is taken
        // again and the quietest of up to three counts.
        long bytes = long.MaxValue;
        for (int run = 0; run < 3 && bytes > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Frames(600);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, bytes);
        // The clock kept moving, and reading the label still gives its text.
        Assert.NotEqual(shown, label.Value);
        Assert.Equal(FormatOf(h.App.Time.time - timer.starttime), label.Value);
    }

    static string FormatOf(float t) =>
        string.Format("{0:00} : {1:00} : {2:00}", (int)MathF.Floor(t / 60), (int)MathF.Floor(t % 60), (int)MathF.Floor(t * 100 % 100));
}
