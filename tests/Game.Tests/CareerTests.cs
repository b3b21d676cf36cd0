using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Vehicle;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The career: stars and the gold time, the coins a park pays, the chapter view and an old save carried onto a new career.</summary>
public class CareerTests
{
    static string Label(GameHost h, string name) => h.FindHidden(name)!.GetComponent<Text>()!.Value;

    static void ParkAfter(GameHost h, float seconds)
    {
        h.Seconds(seconds);
        ParkRatingTests.PlaceInSpot(h, 0, 0);
        h.Seconds(1.3f);
        Assert.True(MissionTests.Manager(h).FinisheD);
    }

    static void Retry(GameHost h)
    {
        h.Click("Retry Button");
        h.RunUntil(() => h.Find("Parking Spot") != null && h.FindComponent<ParkScore>() is { Rated: false } && !h.App.Scenes.LoadPending, 5);
        MissionTests.NoFill(h);
    }

    [Fact]
    public void A_perfect_park_earns_the_third_star_only_within_the_gold_time_and_each_star_pays_once()
    {
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car);
        float gold = Career.GoldSeconds(CareerList.Of(VehicleType.Car)[0]);
        Assert.InRange(gold, 10, BuiltInLevels.Of(VehicleType.Car)[0].Par);
        // The HUD keeps the gold time beside the clock.
        Assert.Equal(ParkScore.Clock(gold), Label(h, "Gold Time Text"));
        Assert.Equal("GOLD TIME TO BEAT  " + ParkScore.Clock(gold), Label(h, "Gold Text"));

        // Perfectly placed, but past the gold time: PERFECT with two stars, and they pay the first two stars' shares.
        ParkAfter(h, gold + 0.5f);
        var score = h.FindComponent<ParkScore>()!;
        Assert.Equal("Perfect", score.Grade);
        Assert.Equal(2, score.Stars);
        Assert.Equal(MissionTests.FirstCarCoins(2), score.Award);
        Assert.Equal(1400 + MissionTests.FirstCarCoins(2), h.Prefs.GetInt(Keys.Coins));
        Assert.Equal("Awarded Coins : " + MissionTests.FirstCarCoins(2), Label(h, "FinishScoreText"));
        Assert.StartsWith("PERFECT, BUT OVER THE GOLD TIME", Label(h, "Gold Text"));
        Assert.NotNull(h.Find("star1"));
        Assert.Null(h.Find("star2"));
        Assert.Equal(2, h.Prefs.GetInt(Keys.BestStars(VehicleType.Car, 0)));

        // Within the gold time: the third star, and only it is paid.
        Retry(h);
        ParkAfter(h, 2f);
        score = h.FindComponent<ParkScore>()!;
        Assert.Equal(3, score.Stars);
        Assert.Equal(MissionTests.FirstCarCoins(3) - MissionTests.FirstCarCoins(2), score.Award);
        Assert.StartsWith("GOLD TIME BEATEN", Label(h, "Gold Text"));
        Assert.NotNull(h.Find("star2"));

        // Nothing new: a replay pays little.
        Retry(h);
        ParkAfter(h, 2f);
        Assert.Equal(Career.ReplayCoins, h.FindComponent<ParkScore>()!.Award);
        Assert.Equal(1400 + MissionTests.FirstCarCoins(3) + Career.ReplayCoins, h.Prefs.GetInt(Keys.Coins));
        Assert.Equal(3, h.Prefs.GetInt(Keys.BestStars(VehicleType.Car, 0)));

        // The tile shows the three stars, the best time and grade; the chapter counts them.
        h.Load(GarageScenes.Car);
        h.Frames(2);
        for (int k = 1; k <= 3; k++) Assert.Equal(LevelSelect.StarLit, h.Find("Level Star 1." + k)!.GetComponent<Image>()!.Color);
        Assert.Equal(LevelSelect.StarDim, h.Find("Level Star 2.1")!.GetComponent<Image>()!.Color);
        Assert.Equal("PERFECT", Label(h, "Best Grade 1"));
        Assert.Equal("00:0" + (int)MathF.Floor(h.Prefs.GetFloat(Keys.Seconds(VehicleType.Car, 0))), Label(h, "Best Time 1"));
        Assert.Equal("3 / 18", Label(h, "Chapter Stars Text"));
    }

    public static TheoryData<VehicleType> Classes => new() { VehicleType.Car, VehicleType.Bus, VehicleType.Truck };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Three_stars_on_two_chapters_buy_the_class_s_second_vehicle_and_one_and_a_half_do_not(VehicleType t)
    {
        // A career of two chapters before any level carries its own difficulty.
        var career = new CareerLevel[2 * Career.ChapterSize];
        for (int i = 0; i < career.Length; i++) career[i] = new CareerLevel("x." + i, "L" + i, i, i);
        int Earned(int levels)
        {
            int sum = 0;
            for (int p = 0; p < levels; p++) sum += Career.ParkAward(t, career[p], p, 3, 0);
            return sum;
        }
        int price = GarageRoster.Prices(t)[1];
        Assert.InRange(Earned(12), price, price * 1.25);
        Assert.True(Earned(9) < price, $"{t}: nine levels already pay {Earned(9)} of {price}");
        // Within a chapter each level pays more than the one before; a chapter starts below the last exam.
        for (int p = 1; p < career.Length; p++)
        {
            int before = Earned(p) - Earned(p - 1), now = Earned(p + 1) - Earned(p);
            if (p % Career.ChapterSize == 0) Assert.True(now < before, $"{t}: chapter start {p} pays {now}, its last exam {before}");
            else Assert.True(now > before, $"{t}: level {p} pays {now}, level {p - 1} {before}");
        }
        // A level that sets its own award pays that; a replay with no new star, little; stars already earned, nothing again.
        var own = career[0] with { Award = 1000 };
        Assert.Equal(1000, Career.ParkAward(t, own, 0, 3, 0));
        Assert.Equal(300, Career.ParkAward(t, own, 0, 3, 2));
        Assert.Equal(Career.ReplayCoins, Career.ParkAward(t, own, 0, 2, 3));
    }

    /// <summary>One way of paging the chapters: forwards, then back.</summary>
    public sealed record Pager(string Name, Action<GameHost> Forward, Action<GameHost> Back)
    {
        public override string ToString() => Name;
    }

    static void FocusAndPress(GameHost h, string button)
    {
        // No arrow before the first chapter or past the last: nothing to reach.
        if (h.Find(button) == null) return;
        // The arrows sit beside the tiles: leaning the pad's d-pad that way from the nearest tile reaches them.
        int first = h.FindComponent<LevelSelect>()!.Chapter * Career.ChapterSize;
        h.App.Ui.Navigation.Focus(h.Find("Level " + (first + (button == "Next Chapter" ? 3 : 1))));
        h.PressButton(button == "Next Chapter" ? GamepadButton.DpadRight : GamepadButton.DpadLeft);
        h.Frames(2);
        Assert.Equal(button, h.App.Ui.Navigation.Focused?.Name);
        h.PressButton(GamepadButton.South);
        h.Frames(2);
    }

    public static readonly Pager[] Pagers =
    {
        new("mouse", h => h.Click("Next Chapter"), h => { if (h.Find("Prev Chapter") != null) h.Click("Prev Chapter"); }),
        new("page keys", h => h.PressKey(Key.PageDown), h => h.PressKey(Key.PageUp)),
        new("pad shoulders", h => h.PressButton(GamepadButton.RightBumper), h => h.PressButton(GamepadButton.LeftBumper)),
        new("pad focus on the arrows", h => FocusAndPress(h, "Next Chapter"), h => FocusAndPress(h, "Prev Chapter")),
    };

    public static TheoryData<string> PagerNames() { var d = new TheoryData<string>(); foreach (var p in Pagers) d.Add(p.Name); return d; }

    [Theory]
    [MemberData(nameof(PagerNames))]
    public void The_chapters_page_and_a_locked_chapter_shows_why_and_takes_no_level(string pagerName)
    {
        var pager = Array.Find(Pagers, p => p.Name == pagerName)!;
        using var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        h.Load(GarageScenes.Car);
        h.Frames(2);
        var panel = h.FindComponent<LevelSelect>()!;
        Assert.True(panel.ChapterCount >= 2);
        Assert.Equal(0, panel.Chapter);
        Assert.Equal("CHAPTER 1 OF " + panel.ChapterCount, Label(h, "Chapter Title"));
        Assert.NotNull(h.Find("Level 6"));
        Assert.Null(h.Find("Level 7"));
        Assert.Null(h.Find("Prev Chapter"));

        pager.Forward(h);
        h.Frame();
        Assert.Equal(1, panel.Chapter);
        Assert.Equal("CHAPTER 2 OF " + panel.ChapterCount, Label(h, "Chapter Title"));
        Assert.Null(h.Find("Level 6"));
        Assert.NotNull(h.Find("Lock 7"));
        Assert.Equal("FINISH CHAPTER 1 TO OPEN", Label(h, "Chapter Note"));
        h.Click("Level 7");
        Assert.Null(h.Find("CarSelectMenu"));
        Assert.Equal(0, h.Prefs.GetInt(Keys.LevelID(VehicleType.Car)));

        pager.Back(h);
        h.Frame();
        Assert.Equal(0, panel.Chapter);
        Assert.NotNull(h.Find("Level 1"));
        // Paging back from the first chapter stays on it (its back arrow is gone; the keys and pad do nothing).
        Assert.Null(h.Find("Prev Chapter"));
        pager.Back(h);
        h.Frame();
        Assert.Equal(0, panel.Chapter);
    }

    [Fact]
    public void A_finished_chapter_opens_the_next_and_the_panel_opens_on_the_chapter_last_played()
    {
        using var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        // A save of today's levels: the first chapter finished, the seventh level last played.
        for (int i = 0; i < Career.ChapterSize; i++)
        {
            h.Prefs.SetInt(Keys.BestGrade(VehicleType.Car, i), 1);
            h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, i), 30 + i);
        }
        h.Prefs.SetInt(Keys.BestGrade(VehicleType.Car, 6), 2);
        h.Prefs.SetFloat(Keys.Minutes(VehicleType.Car, 6), 1);
        h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, 6), 12.5f);
        h.Prefs.SetInt(Keys.LevelNum(VehicleType.Car), Career.ChapterSize + 2);
        h.Prefs.SetInt(Keys.LevelID(VehicleType.Car), 6);
        h.Load(GarageScenes.Car);
        h.Frames(2);
        var panel = h.FindComponent<LevelSelect>()!;
        Assert.Equal(1, panel.Chapter);
        Assert.Equal("", Label(h, "Chapter Note"));
        Assert.Null(h.Find("Lock 7"));
        Assert.Null(h.Find("Lock 8"));
        Assert.Equal("01:12", Label(h, "Best Time 7"));
        Assert.Equal("GOOD", Label(h, "Best Grade 7"));
        // A GOOD from before the stars counts two.
        Assert.Equal(LevelSelect.StarLit, h.Find("Level Star 7.2")!.GetComponent<Image>()!.Color);
        Assert.Equal(LevelSelect.StarDim, h.Find("Level Star 7.3")!.GetComponent<Image>()!.Color);
        h.Click("Prev Chapter");
        Assert.Equal("CHAPTER FINISHED", Label(h, "Chapter Note"));
        Assert.Equal("6 / 18", Label(h, "Chapter Stars Text"));
        Assert.Equal("00:35", Label(h, "Best Time 6"));
        h.Click("Next Chapter");
        // Over the player's own levels the page keys leave the chapters alone.
        h.Click("My Levels Button");
        h.PressKey(Key.PageUp);
        h.Frames(2);
        Assert.Equal(1, panel.Chapter);
        h.Click("My Levels Back");
        h.Click("Level 8");
        Assert.Equal(7, h.Prefs.GetInt(Keys.LevelID(VehicleType.Car)));
        Assert.NotNull(h.Find("CarSelectMenu"));
    }

    [Fact]
    public void An_old_save_moves_onto_a_new_career_once_keeping_every_best_and_open_level()
    {
        using var h = new GameHost();
        var p = h.Prefs;
        const VehicleType car = VehicleType.Car;
        // The old career: levels 0..3 open, 0 and 1 parked, 2 last played.
        p.SetInt(Keys.LevelNum(car), 4);
        p.SetInt(Keys.LevelID(car), 2);
        p.SetFloat(Keys.Seconds(car, 0), 40f);
        p.SetInt(Keys.BestGrade(car, 0), 3);
        p.SetFloat(Keys.Minutes(car, 1), 1f);
        p.SetFloat(Keys.Seconds(car, 1), 5f);
        p.SetInt(Keys.BestGrade(car, 1), 1);
        // A new career of twelve: the old levels go elsewhere, two of them swapping keys.
        var career = new CareerLevel[12];
        for (int i = 0; i < career.Length; i++) career[i] = new CareerLevel("car.n" + i, "N" + i, i, i);
        var moves = new CareerMigration.Move[]
        {
            new(car, 0, "car.n1"), new(car, 1, "car.n0"), new(car, 2, "car.n4"), new(car, 3, "car.n9"),
            new(car, 5, "car.gone"),
        };

        Assert.True(CareerMigration.Apply(p, car, career, moves, 1, h.App.Log));
        Assert.Equal(40f, p.GetFloat(Keys.Seconds(car, 1)));
        Assert.Equal(3, p.GetInt(Keys.BestGrade(car, 1)));
        Assert.Equal(1f, p.GetFloat(Keys.Minutes(car, 0)));
        Assert.Equal(5f, p.GetFloat(Keys.Seconds(car, 0)));
        Assert.Equal(1, p.GetInt(Keys.BestGrade(car, 0)));
        // Old key 3 was open: it is now the tenth level, so ten are open; the level last played follows it.
        Assert.Equal(10, p.GetInt(Keys.LevelNum(car)));
        Assert.Equal(4, p.GetInt(Keys.LevelID(car)));
        Assert.Equal(0f, p.GetFloat(Keys.Seconds(car, 2)) + p.GetInt(Keys.BestGrade(car, 2)));
        Assert.Contains(h.LogLines, l => l.Contains("car.gone"));

        // Once only: a second run under the same map changes nothing.
        p.SetInt(Keys.BestGrade(car, 0), 2);
        Assert.False(CareerMigration.Apply(p, car, career, moves, 1, h.App.Log));
        Assert.Equal(2, p.GetInt(Keys.BestGrade(car, 0)));
        Assert.Equal(1f, p.GetFloat(Keys.Minutes(car, 0)));

        // A better best already kept where an old level moves to stays; a worse one gives way.
        p.SetFloat(Keys.Minutes(car, 5), 0f);
        p.SetFloat(Keys.Seconds(car, 5), 20f);
        p.SetFloat(Keys.Seconds(car, 6), 50f);
        p.SetInt(Keys.BestStars(car, 6), 3);
        Assert.True(CareerMigration.Apply(p, car, career, new CareerMigration.Move[] { new(car, 6, "car.n5") }, 2, h.App.Log));
        Assert.Equal(20f, p.GetFloat(Keys.Seconds(car, 5)));
        Assert.Equal(3, p.GetInt(Keys.BestStars(car, 5)));
        Assert.Equal(10, p.GetInt(Keys.LevelNum(car)));
    }

    public static TheoryData<string> SkipInputs => new() { "none", "key", "click", "pad" };

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void A_level_introduces_itself_gliding_from_the_bay_to_the_vehicle_unless_skipped(string skip)
    {
        int reverse = BuiltInLevels.Of(VehicleType.Car).ToList().FindIndex(l => l.Id == "car.reverse-in");
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car, level: reverse, levelCount: reverse + 1);
        var intro = h.FindComponent<LevelIntro>()!;
        var cam = h.FindComponent<SmoothFollow>()!;
        var vehicle = h.FindWithTag(Tags.Player)!.Transform;
        var spot = h.Find("Parking Spot")!.Transform;
        Assert.True(intro.Playing);
        Assert.Equal("REVERSE IN", Label(h, "Intro Rule"));
        Assert.Equal("REVERSE IN", Label(h, "Intro Title"));
        Assert.Equal("GOLD TIME  " + ParkScore.Clock(Career.GoldSeconds(CareerList.Of(VehicleType.Car)[reverse])), Label(h, "Intro Gold"));
        // It starts over the bay, far nearer it than the vehicle is.
        float Dist(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        Assert.True(Dist(cam.Transform.Position, spot.Position) < Dist(spot.Position, vehicle.Position) * 0.6f,
            $"camera at {cam.Transform.Position}, spot {spot.Position}, vehicle {vehicle.Position}");

        switch (skip)
        {
            case "key": h.PressKey(Key.W); break;
            case "click": h.Input.SetMouseButton(0, true); h.Frame(); h.Input.SetMouseButton(0, false); break;
            case "pad": h.PressButton(GamepadButton.South); break;
        }
        h.Frames(2);
        if (skip == "none")
        {
            // Half-way it is between the bay and the chase view; after two seconds it is behind the vehicle.
            Assert.True(intro.Playing);
            h.Seconds(0.9f);
            Assert.True(intro.Playing);
            Assert.NotNull(h.Find("Level Intro"));
            h.Seconds(1.2f);
        }
        Assert.False(intro.Playing);
        Assert.Equal(skip != "none", intro.Skipped);
        Assert.Null(h.Find("Level Intro"));
        var (rest, _) = cam.RestingPose(vehicle);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1.5f, $"camera at {cam.Transform.Position}, its view behind the vehicle at {rest}");
        if (skip == "none") Assert.InRange(intro.Elapsed, 1.9f, 2.2f);
        else Assert.True(intro.Elapsed < 0.5f);
    }
}
