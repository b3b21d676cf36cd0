using System.Numerics;
using System.Text.RegularExpressions;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>
/// What a level says of a park it does not take (the HUD's reason), the level's touch and time limits,
/// the grade against the figures the success menu shows, and what counts as one touch.
/// </summary>
public class ParkVerdictTests
{
    static string Label(GameHost h, string name) => ParkRatingTests.Label(h, name);
    static void PlaceInSpot(GameHost h, float side, float yaw) => ParkRatingTests.PlaceInSpot(h, side, yaw);

    public static TheoryData<float, float, string> Refusals() => new()
    {
        // The City Hatch (1.75 m wide) in the first level's 2.5 m car bay: 25 cm over the right line; turned 11° in the middle, its corners clear by the allowance.
        { 0.625f, 0f, @"^(FRONT|REAR) RIGHT CORNER 2[3-7] CM OVER THE RIGHT LINE$" },
        { -0.625f, 0f, @"^(FRONT|REAR) LEFT CORNER 2[3-7] CM OVER THE LEFT LINE$" },
        { 0f, 11f, @"^TURNED 1[01]\.\d° OFF THE BAY \(UP TO 10°\)$" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_stopped_vehicle_the_bay_refuses_is_told_why_on_the_hud(float side, float yaw, string says)
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        var pm = MissionTests.Manager(h);
        Assert.Null(h.Find("Refusal Panel"));
        PlaceInSpot(h, side, yaw);
        h.Seconds(2f);
        Assert.False(pm.FinisheD);
        Assert.NotNull(h.Find("Refusal Panel"));
        Assert.Matches(says, Label(h, "Refusal Text"));

        // Put straight, the reason goes and the park is taken.
        PlaceInSpot(h, 0, 0);
        h.Seconds(0.3f);
        Assert.Null(h.Find("Refusal Panel"));
        h.Seconds(1f);
        Assert.True(pm.FinisheD);
    }

    [Fact]
    public void Judging_and_telling_the_reason_allocate_nothing_per_frame()
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        long Bytes(float side, float yaw)
        {
            PlaceInSpot(h, side, yaw);
            h.Seconds(2f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The reason's figures change as it is nudged about, and the line is rewritten.
            for (int i = 0; i < 300; i++)
            {
                if (i % 30 == 0) h.FindWithTag(Tags.Player)!.Transform.Position += new Vector3(0.02f, 0, 0);
                h.Frame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A first round of each warms up what runs only once (code compiled on first use, its first lines),
        // so the rounds measured compare frames alone.
        Bytes(4f, 0f);
        Bytes(0.54f, 0f);
        long away = Bytes(4f, 0f);
        long refused = Bytes(0.54f, 0f);
        Assert.NotNull(h.Find("Refusal Panel"));
        Assert.True(refused - away < 1024, $"{away} bytes in 300 frames beside the bay, {refused} refused over a line");
    }

    [Fact]
    public void Driven_in_nose_first_where_the_level_asks_to_back_in_the_hud_says_it_is_the_wrong_way()
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        var pm = MissionTests.Manager(h);
        pm.entryRule = EntryRule.Reverse;
        var spot = h.Find("Parking Spot")!.Transform;
        MissionTests.Place(h, spot.TransformPoint(new Vector3(0, 0, -9)));
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        var pilot = v.Owner.Add<Autopilot>(a => { a.Vehicle = v; a.CruiseSpeed = 2f; a.ArriveDistance = 0.3f; });
        pilot.DriveTo(spot.Position, spot.Forward, false);
        Assert.True(h.RunUntil(() => pilot.Done, 30f));
        h.Seconds(2f);
        Assert.False(pm.FinisheD);
        Assert.True(pm.tFront && pm.tBack);
        Assert.Equal("WRONG WAY IN: BACK INTO THIS BAY", Label(h, "Refusal Text"));
    }

    public static TheoryData<int, bool> TouchLimits() => new() { { 0, true }, { 1, false }, { -1, false } };

    [Theory]
    [MemberData(nameof(TouchLimits))]
    public void A_touch_past_the_levels_limit_fails_the_level_with_its_reason(int maxTouches, bool fails)
    {
        int lane = LevelScenes.Layouts(VehicleType.Car).ToList().FindIndex(l => l.Title == "Cone lane");
        using var h = MissionTests.Level("MainLevel", VehicleType.Car, level: lane, levelCount: lane + 1);
        var pm = MissionTests.Manager(h);
        pm.maxTouches = maxTouches;
        var bumps = h.FindComponent<BumpCounter>()!;
        MissionTests.Place(h, h.Find("Cone")!.Transform.Position + new Vector3(0, 0, -5));
        h.HoldKey(Key.W);
        Assert.True(h.RunUntil(() => bumps.Touches > 0, 4f));
        h.ReleaseKey(Key.W);
        h.Frames(2);
        Assert.Equal(fails, pm.Failed);
        Assert.Equal(fails, h.Find("Outofterrain") != null);
        Assert.Equal(fails, h.FindWithTag(Tags.Player)!.GetComponent<Rigidbody>()!.IsKinematic);
        if (fails)
        {
            Assert.Equal("TOO MANY TOUCHES", Label(h, "Lost Title"));
            Assert.Equal("This level allows no touches.", Label(h, "Lost Text"));
        }
    }

    [Fact]
    public void The_time_limit_fails_a_level_not_parked_in_time_and_leaves_one_parked_in_time_alone()
    {
        using (var h = MissionTests.Level("MainLevel", VehicleType.Car))
        {
            var pm = MissionTests.Manager(h);
            pm.timeLimit = h.App.Time.time + 1f;
            h.Seconds(0.8f);
            Assert.False(pm.Failed);
            h.Seconds(0.5f);
            Assert.True(pm.Failed);
            Assert.NotNull(h.Find("Outofterrain"));
            Assert.Equal("OUT OF TIME", Label(h, "Lost Title"));
            Assert.StartsWith("Park within 00:", Label(h, "Lost Text"));
            // Parked after the time, it stays failed.
            PlaceInSpot(h, 0, 0);
            h.Seconds(1.5f);
            Assert.False(pm.FinisheD);
        }
        using (var h = MissionTests.Level("MainLevel", VehicleType.Car))
        {
            var pm = MissionTests.Manager(h);
            pm.timeLimit = h.App.Time.time + 3f;
            PlaceInSpot(h, 0, 0);
            h.Seconds(4f);
            Assert.True(pm.FinisheD);
            Assert.False(pm.Failed);
            Assert.Null(h.Find("Outofterrain"));
        }
    }

    public static TheoryData<float, float> NearTheLines() => new()
    {
        // Parks a hair past 15 cm, 2° and 5°: shown as 15 cm, 2.0° and 5.0°.
        { 0.1525f, 0f }, { 0f, 2.03f }, { 0f, 5.03f },
    };

    [Theory]
    [MemberData(nameof(NearTheLines))]
    public void The_grade_follows_the_figures_the_success_menu_shows(float side, float yaw)
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        h.Seconds(3f);
        PlaceInSpot(h, side, yaw);
        h.Seconds(1.3f);
        var rating = h.FindComponent<ParkScore>()!;
        Assert.True(rating.Rated);
        // The README's rule on what the menu says.
        float cm = float.Parse(Label(h, "Off Centre Text").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        float deg = float.Parse(Label(h, "Angle Text").TrimEnd('°'), System.Globalization.CultureInfo.InvariantCulture);
        string expected = cm <= 15 && deg <= 2 ? "PERFECT" : cm <= 40 && deg <= 5 ? "GOOD" : "PARKED";
        Assert.Equal(expected, Label(h, "Grade Text"));
    }

    [Fact]
    public void A_new_contact_with_the_same_thing_within_a_second_is_the_same_touch_whatever_came_between()
    {
        Rigidbody? box = null;
        using var h = VehicleTestScene.Open(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            foreach (var (name, x) in new[] { ("Wall A", 2f), ("Wall B", -2f) })
            {
                var wall = s.Create(name);
                wall.Transform.Position = new Vector3(x, 0, 0);
                wall.Add<BoxCollider>(b => b.Size = new Vector3(1, 2, 2));
            }
            var o = s.Create("Player Box"); o.Tag = Tags.Player;
            box = o.Add<Rigidbody>(b => b.Mass = 100);
            o.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
            s.Create("Touches").Add<BumpCounter>();
        });
        var bumps = h.FindComponent<BumpCounter>()!;
        void Push(float towards, float seconds)
        {
            for (float t = 0; t < seconds; t += h.FrameSeconds) { box!.Velocity = new Vector3(towards * 8f, 0, 0); h.Frame(); }
        }
        // A, B, A, B, A inside a second each time: two things touched.
        Push(1, 0.25f); Push(-1, 0.4f); Push(1, 0.4f); Push(-1, 0.4f); Push(1, 0.4f);
        Assert.Equal(2, bumps.Touches);
        // Away from both for longer than the second, then A again: a new touch.
        Push(-1, 0.15f);
        box!.Velocity = Vector3.Zero;
        h.Seconds(1.3f);
        Push(1, 0.3f);
        Assert.Equal(3, bumps.Touches);
    }
}
