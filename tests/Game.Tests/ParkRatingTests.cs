/*
 * Runs real level scenes to check how a finished park is rated and stored as a best, what counts
 * as a touch, and where leaving the ground ends the level. The tests put the vehicle in place or
 * drive it with held keys, then let simulated time pass so that physics, sensors and menus can
 * respond. A park needs a full second's hold, so 1.3 seconds follow each placement in a spot.
 * Results are then read from ParkScore, BumpCounter, the labels and the preferences.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The world's edges, the touches on the way and the success menu's rating of a park, with its best time and grade.</summary>
public class ParkRatingTests
{
    internal static string Label(GameHost h, string name) => h.FindHidden(name)!.GetComponent<Text>()!.Value;

    /// <summary>Puts the vehicle down in the shown level's spot, <paramref name="side"/> metres off its centre line and turned <paramref name="yaw"/> degrees.</summary>
    internal static void PlaceInSpot(GameHost h, float side, float yaw)
    {
        var spot = h.Find("Parking Spot")!.Transform;
        MissionTests.Place(h, spot.TransformPoint(new Vector3(side, 0, 0)));
        var player = h.FindWithTag(Tags.Player)!;
        // Place has just given the vehicle the spot's rotation, so the yaw must come after it or
        // it would be overwritten. Multiplying on the right turns the vehicle about the spot's own
        // up axis.
        player.Transform.Rotation = spot.Rotation * MathX.FromEuler(0, yaw, 0);
    }

    [Theory]
    [InlineData(0f, 0f, 3, "PERFECT")]
    [InlineData(0.25f, 0f, 2, "GOOD")]
    [InlineData(0.05f, 6.5f, 1, "PARKED")]
    public void The_success_menu_rates_the_park_and_lights_a_star_per_grade(float side, float yaw, int stars, string grade)
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        h.Seconds(3f);
        PlaceInSpot(h, side, yaw);
        h.Seconds(1.3f);
        var pm = MissionTests.Manager(h);
        Assert.True(pm.FinisheD);
        var rating = h.FindComponent<ParkScore>()!;
        Assert.Equal(grade, Label(h, "Grade Text"));
        Assert.Equal(stars, rating.Stars);
        // The star names do not follow the order of lighting: star3 is lit from one star, star1
        // from two and star2 from three.
        Assert.Equal(stars >= 2, h.Find("star1") != null);
        Assert.Equal(stars >= 3, h.Find("star2") != null);
        Assert.NotNull(h.Find("star3"));
        // The controller pays what the stars earn on the first car level: 45, 35 and 35 coins.
        Assert.Equal("Awarded Coins : " + MissionTests.FirstCarCoins(stars), Label(h, "FinishScoreText"));
        // The third argument is a tolerance: 0.25 m off centre must read 25 cm, give or take 4,
        // which leaves room for the vehicle to settle.
        Assert.Equal(side * 100, rating.CentreCm, 4f);
        Assert.Equal(yaw, rating.AngleDeg, 0.6f);
        Assert.Equal(MathF.Round(rating.CentreCm).ToString("0") + " cm", Label(h, "Off Centre Text"));
        Assert.Equal("0", Label(h, "Touches Text"));
        // The park time is the clock when the hold completed: the 3 s before, the settling and the second's hold.
        Assert.InRange(rating.ParkTime, 4.0f, 4.5f);
        Assert.Equal(ParkScore.Clock(rating.ParkTime), Label(h, "Park Time Text"));
        Assert.Null(h.Find("TimerCountMen"));
    }

    [Fact]
    public void The_best_time_and_grade_are_kept_per_level_and_level_selection_shows_them()
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        // A stored best that is slower than this park gives way; the stored grade is better and stays.
        h.Prefs.SetFloat(Keys.Minutes(VehicleType.Car, 0), 1);
        // The best time is split over two keys, here 1 min and 5.5 s, or 65.5 s. A park after 62 s
        // plus the hold ends near 63 s, so the minutes stay at 1 and the seconds fall to between 3
        // and 4.
        h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, 0), 5.5f);
        h.Prefs.SetInt(Keys.BestGrade(VehicleType.Car, 0), 3);
        h.Seconds(62f);
        PlaceInSpot(h, 0.2f, 0);
        h.Seconds(1.3f);
        var rating = h.FindComponent<ParkScore>()!;
        Assert.Equal(2, rating.Stars);
        Assert.Equal(1f, h.Prefs.GetFloat("CarMinutes0"));
        // Here the last argument is a number of decimals, not a tolerance.
        Assert.Equal(rating.ParkTime - 60, h.Prefs.GetFloat("CarSeconds0"), 3);
        Assert.InRange(h.Prefs.GetFloat("CarSeconds0"), 3f, 4f);
        Assert.Equal(3, h.Prefs.GetInt("CarGrade0"));

        // A slower park later keeps the best time.
        h.Click("Retry Button");
        // The finished scene also has a spot and a ParkScore, so the wait asks for an unrated one;
        // otherwise it could end before the reload.
        h.RunUntil(() => h.Find("Parking Spot") != null && h.FindComponent<ParkScore>() is { Rated: false }, 5);
        // NoFill only reaches the ad accounts in the world at the time of the call, so the
        // reloaded scene needs it again.
        MissionTests.NoFill(h);
        h.Seconds(70f);
        PlaceInSpot(h, 0, 0);
        h.Seconds(1.3f);
        Assert.True(h.FindComponent<ParkScore>()!.Rated);
        Assert.Equal(1f, h.Prefs.GetFloat("CarMinutes0"));
        Assert.InRange(h.Prefs.GetFloat("CarSeconds0"), 3f, 4f);

        h.Load("Garage Car");
        h.Frames(3);
        // Labels count levels from 1 while the keys count from 0, so CarMinutes0 and CarSeconds0
        // appear in Best Time 1, with the fraction of a second dropped. Level 2 has no record and
        // shows zeros and an empty grade.
        Assert.Equal("01:03", Label(h, "Best Time 1"));
        Assert.Equal("PERFECT", Label(h, "Best Grade 1"));
        Assert.Equal("00:00", Label(h, "Best Time 2"));
        Assert.Equal("", Label(h, "Best Grade 2"));
    }

    [Fact]
    public void Driving_into_a_cone_is_one_touch_with_a_knock_and_a_cue_and_the_open_lot_is_none()
    {
        // The level is found by its title, so its place in the list may change. A level count of
        // lane + 1 makes it the newest open level.
        int lane = LevelScenes.Layouts(VehicleType.Car).ToList().FindIndex(l => l.Title == "Cone lane");
        using var h = MissionTests.Level("MainLevel", VehicleType.Car, level: lane, levelCount: lane + 1);
        var bumps = h.FindComponent<BumpCounter>()!;
        // Rolling over the lot's tarmac and kerb-free ground touches nothing.
        h.HoldKey(Key.W);
        h.Seconds(1.5f);
        h.ReleaseKey(Key.W);
        h.Seconds(1.5f);
        Assert.Equal(0, bumps.Touches);
        Assert.Null(h.Find("Touch Cue"));

        var cone = h.Find("Cone")!.Transform.Position;
        MissionTests.Place(h, cone + new Vector3(0, 0, -5));
        h.HoldKey(Key.W);
        h.RunUntil(() => bumps.Touches > 0, 4f);
        Assert.Equal(1, bumps.Touches);
        Assert.NotNull(h.Find("Touch Cue"));
        Assert.Equal("TOUCH!", Label(h, "Touch Text"));
        Assert.Equal(1, bumps.bumpSound!.PlayCount);
        // Stopped against it, the cue goes after a moment and nothing more counts.
        h.ReleaseKey(Key.W);
        h.HoldKey(Key.Space);
        h.Seconds(1.5f);
        Assert.Equal(1, bumps.Touches);
        Assert.Null(h.Find("Touch Cue"));
    }

    [Fact]
    public void A_cone_is_a_light_prop_a_bump_pushes_or_knocks_over_without_stopping_the_car()
    {
        int lane = Array.FindIndex(LevelScenes.Layouts(VehicleType.Car).ToArray(), l => l.Title == "Cone lane");
        using var h = MissionTests.Level("MainLevel", VehicleType.Car, level: lane, levelCount: lane + 1);
        var bumps = h.FindComponent<BumpCounter>()!;
        var cone = h.Find("Cone")!;
        var start = cone.Transform.Position;
        // Untouched, a cone stands where it was put.
        h.Seconds(2f);
        Assert.True(Vector3.Distance(start, cone.Transform.Position) < 0.01f, $"the cone drifted to {cone.Transform.Position}");

        MissionTests.Place(h, start + new Vector3(0, 0, -6));
        var car = h.FindWithTag(Tags.Player)!.GetComponent<Rigidbody>()!;
        h.HoldKey(Key.W);
        // RunUntil also returns when its 6 s run out, and its result is not kept, so the position
        // is asserted again below.
        h.RunUntil(() => car.Position.Z > start.Z + 3f, 6f);
        h.ReleaseKey(Key.W);
        // The car drove on through where the cone stood; the cone was shoved aside or over, and it was a touch.
        Assert.True(car.Position.Z > start.Z + 3f, $"the car stopped at {car.Position}, the cone at {start}");
        var now = cone.GetComponent<Rigidbody>()!;
        // Height is left out, so a cone that only hops or sinks does not count as moved.
        float moved = Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(now.Position.X, 0, now.Position.Z));
        // The Y part of the cone's turned up axis is the cosine of its tilt: 1 upright gives 0
        // degrees, 0 lying flat gives 90. The clamp keeps a rounding excess over 1 from making
        // Acos return NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, now.Rotation).Y, -1, 1)) * MathX.Rad2Deg;
        Assert.True(moved > 0.5f || tilt > 45f, $"the cone moved {moved} m and tilted {tilt} degrees");
        Assert.InRange(bumps.Touches, 1, 2);
        Assert.Null(h.Find("Outofterrain"));
    }

    public static TheoryData<string> LevelScenesAll() => new() { LevelScenes.CarDay, LevelScenes.CarNight, LevelScenes.BusDay, LevelScenes.BusNight, LevelScenes.TruckDay };

    [Theory]
    [MemberData(nameof(LevelScenesAll))]
    public void Reversing_from_the_start_ends_at_the_edge_of_the_ground_with_the_failure_panel(string scene)
    {
        var type = LevelPlay.ClassOf(scene)!.Value;
        // The coarse 0.05 s step keeps the 150 s limit below to about 3000 frames per scene.
        using var h = new GameHost(frameSeconds: 0.05f);
        LevelPlay.PrepareStore(h.Prefs, type, 0, 0, LevelPlay.IsNight(scene));
        LevelPlay.Enter(h, scene);
        MissionTests.NoFill(h);
        var body = h.FindWithTag(Tags.Player)!.GetComponent<Rigidbody>()!;
        h.HoldKey(Key.S);
        bool failed = h.RunUntil(() => h.Find("Outofterrain") != null, 150f);
        Assert.True(failed, $"{scene}: no failure panel, vehicle at {body.Position}");
        Assert.True(body.IsKinematic);
        Assert.True(body.Position.Y > -1f, $"{scene}: the vehicle fell to {body.Position.Y}");
        // Reversing runs towards negative Z, where the ground ends at -HalfSize. The panel may
        // open up to 40 m before that line, but no earlier, and the height check above requires it
        // to open before the vehicle has dropped a metre.
        Assert.True(body.Position.Z < -LevelGrounds.HalfSize + 40, $"{scene}: failed at {body.Position}, short of the edge");
    }

    [Fact]
    public void A_vehicle_below_the_ground_opens_the_failure_panel()
    {
        using var h = MissionTests.Level("Day_Truck 1", VehicleType.Truck);
        // Place adds 0.05 m, so the vehicle starts at rest at y = -3.95, in the middle of the lot;
        // its height, not a drive to the edge, has to bring up the panel.
        MissionTests.Place(h, new Vector3(0, -4f, 0));
        h.RunUntil(() => h.Find("Outofterrain") != null, 5f);
        Assert.NotNull(h.Find("Outofterrain"));
        Assert.True(h.FindWithTag(Tags.Player)!.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
