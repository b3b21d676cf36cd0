/*
 * Tests the daily challenge from the making of its level to the score, streak and shared line,
 * with the date fixed through DailyChallenge's Clock. Making a level is slow, so the car day is
 * made once in a Lazy and its file text is shared; WithKeptDay writes that text into a fresh
 * host's data folder, and most tests start from there. From the garage, WaitForDay runs frames
 * until the day is ready or has failed, EnterByTile goes into the level and AutopilotParks drives
 * it to a finish. Results go through DailyRecord into the prefs, where the tile and the tests read
 * them.
 */
using System.Diagnostics;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Daily;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;
using Xunit;

namespace Curbside.Game.Tests;

/// <summary>The daily challenge in the game: made and kept by the game itself, its tile in every garage, the lent vehicle, one scored attempt a day, the streak and the line to share.</summary>
public class DailyChallengeTests
{
    // The seed makes a car day (Sport Coupe, a bay, hard) of the 2nd and a bus day of the 3rd.
    static readonly DateOnly CarDay = new(2027, 1, 2), BusDay = new(2027, 1, 3);

    /// <summary>
    /// The clock is set before a scene is loaded, so the challenge and its tile work from the given
    /// date from their first frame on.
    /// </summary>
    static GameHost Host(DateOnly today, string? folder = null)
    {
        var h = new GameHost(folder);
        MainUtility.Seed(h.Prefs, 1400);
        DailyChallenge.Of(h.App).Clock = () => today;
        return h;
    }

    static string Text(GameHost h, string name) => h.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>Runs frames, a few milliseconds apart, until today's challenge is no longer being prepared.</summary>
    static DailyChallenge.Day WaitForDay(GameHost h)
    {
        // The limit is in real time, not game time, because the level is made alongside the
        // frames; the short sleep leaves it processor time. The same day object is asked again on
        // each turn, as its Status changes in place.
        var clock = Stopwatch.StartNew();
        var day = DailyChallenge.Of(h.App).Current();
        while (day.Status == DailyChallenge.State.Preparing && clock.Elapsed < TimeSpan.FromSeconds(150))
        {
            h.Frame();
            Thread.Sleep(5);
        }
        // Two more frames let the tile catch up with the new status before a test reads its text.
        h.Frames(2);
        // Failed passes here as well as Ready, so a caller that needs one of them has to check for
        // it.
        Assert.NotEqual(DailyChallenge.State.Preparing, day.Status);
        return day;
    }

    /// <summary>The car day as the game made and kept it, made once for these tests.</summary>
    static readonly Lazy<(string File, List<string> TileWhilePreparing, bool FramesRan)> made = new(() =>
    {
        // Runs on the first use of made.Value. Lazy keeps an exception as well as a value, so if
        // the making fails here, the other tests that use it fail with the same error instead of
        // trying again.
        using var h = Host(CarDay);
        h.Load(GarageScenes.Car);
        h.Frames(3);
        var preparing = new List<string> { Text(h, "Daily Detail") };
        var day = DailyChallenge.Of(h.App).Current();
        bool framesRan = false;
        var clock = Stopwatch.StartNew();
        while (day.Status == DailyChallenge.State.Preparing && clock.Elapsed < TimeSpan.FromSeconds(150))
        {
            long before = h.App.Time.frameCount;
            h.Frame();
            // Set once a frame has gone by with the day still being prepared afterwards, which
            // proves that the making does not hold the game up.
            framesRan |= h.App.Time.frameCount > before && day.Status == DailyChallenge.State.Preparing;
            Thread.Sleep(5);
        }
        Assert.Equal(DailyChallenge.State.Ready, day.Status);
        // The text is read while the host is still open, so the result does not depend on that
        // host's data folder afterwards.
        return (File.ReadAllText(DailyChallenge.Of(h.App).FileOf(CarDay)), preparing, framesRan);
    });

    /// <summary>A fresh game whose data folder keeps the car day's level, as a start after the first would find it.</summary>
    static GameHost WithKeptDay(DateOnly today)
    {
        // The file is stored under CarDay whatever date is passed; today sets the clock alone.
        // With another date the kept level would not be that day's.
        var text = made.Value.File;
        var h = Host(today);
        Directory.CreateDirectory(Path.Combine(h.DataFolder, DailyChallenge.FolderName));
        File.WriteAllText(DailyChallenge.Of(h.App).FileOf(CarDay), text);
        return h;
    }

    [Fact]
    public void The_game_makes_the_days_level_while_the_garage_runs_keeps_it_and_reads_it_back_next_time()
    {
        var (file, preparing, framesRan) = made.Value;
        Assert.Equal(DailyTileView.PreparingText, preparing[0]);
        Assert.True(framesRan, "no frame ran while the day was being made");
        // The very level the levels tool makes for the date.
        var tool = DailyLevels.Generate(CarDay, (l, v) => LevelProof.Prove(l, v))!.Value;
        // The texts must match to the character, so the making has to give the same level for a
        // date each time, in the game and in the tool alike.
        Assert.Equal(LevelJson.Write(tool.Level), file);

        using var h = WithKeptDay(CarDay);
        h.Load(GarageScenes.Car);
        var day = WaitForDay(h);
        // Shows that the level came from the kept file; without this, a level made anew would pass
        // the text checks below just as well.
        Assert.True(day.FromCache);
        Assert.Equal("DAILY · SAT 2 JAN 2027", Text(h, "Daily Title"));
        Assert.Equal("CAR · SPORT COUPE · BAY · HARD", Text(h, "Daily Detail"));
        Assert.Equal("ONE SCORED ATTEMPT · STREAK 0 DAYS", Text(h, "Daily Note"));
    }

    [Fact]
    public void The_tile_leads_into_the_level_with_the_lent_vehicle_and_lends_it_without_buying_it()
    {
        using var h = WithKeptDay(CarDay);
        h.Load(GarageScenes.Car);
        WaitForDay(h);
        int coins = h.Prefs.GetInt(Keys.Coins);
        int coupe = GarageRoster.Names(VehicleType.Car).ToList().IndexOf("Sport Coupe");
        // The coupe must not be owned at the start, or the same check after the drive would say
        // nothing about the loan.
        Assert.NotEqual(Keys.Yes, h.Prefs.GetInt(Keys.Owned(VehicleType.Car, coupe)));
        EnterByTile(h);
        Assert.Equal(LevelScenes.CarDay, h.ActiveScene);
        Assert.Equal("Sport Coupe", h.FindWithTag(Tags.Player)!.Name);
        Assert.Equal("car.daily-2027-01-02", h.FindComponent<ParkScore>()!.levelId);
        Assert.Equal(DailyAttempt.ScoredText, Text(h, "Daily Badge Text"));
        // The loan buys nothing and leaves the garage's own choice as it was.
        Assert.Equal(0, h.Prefs.GetInt(Keys.ID(VehicleType.Car)));
        Assert.NotEqual(Keys.Yes, h.Prefs.GetInt(Keys.Owned(VehicleType.Car, coupe)));
        Assert.Equal(coins, h.Prefs.GetInt(Keys.Coins));

        // Back in the garage, a career level is played with the player's own vehicle again.
        h.Load(GarageScenes.Car);
        h.Click("Level 1");
        h.Click("Drive Button");
        // The career level uses the same scene as the daily one, so the scene's name alone cannot
        // tell them apart. The player's first car and the empty levelId show that nothing of the
        // challenge was carried over.
        h.RunUntil(() => h.ActiveScene == LevelScenes.CarDay && h.FindWithTag(Tags.Player) != null, 5);
        Assert.Equal(GarageRoster.Names(VehicleType.Car)[0], h.FindWithTag(Tags.Player)!.Name);
        Assert.Equal("", h.FindComponent<ParkScore>()!.levelId);
    }

    [Fact]
    public void In_another_garage_the_tile_says_where_the_day_is_and_takes_the_player_there()
    {
        using var h = WithKeptDay(CarDay);
        h.Load(GarageScenes.Bus);
        WaitForDay(h);
        Assert.Equal("TODAY'S CHALLENGE IS IN THE CAR GARAGE", Text(h, "Daily Note"));
        // The first click changes garage and does not start the level; the lent car belongs to the
        // other garage.
        h.Click("Daily Tile");
        h.Frames(2);
        Assert.Equal(GarageScenes.Car, h.ActiveScene);
    }

    /// <summary>Clicks the DAILY tile and waits for the level scene's own reload.</summary>
    static void EnterByTile(GameHost h)
    {
        // Taken before the click, since entering loads the scene twice: once from the tile and
        // once by its own reload. Waiting for the first load alone would hand back objects that
        // the second is about to replace.
        int before = h.App.Scenes.LoadCount;
        h.Click("Daily Tile");
        Assert.True(h.RunUntil(() => h.App.Scenes.LoadCount >= before + 2 && !h.App.Scenes.LoadPending && h.FindWithTag(Tags.Player) != null, 5));
        h.Frames(2);
        MissionTests.NoFill(h);
    }

    /// <summary>Drives the shown level's route with the autopilot until it parks.</summary>
    static void AutopilotParks(GameHost h, LevelLayout level)
    {
        h.App.World.Create("Route Driver").Add<Curbside.Game.Ghosts.RouteDriver>(d => d.Plan = level.Legs);
        var pm = h.FindComponent<ParkingManager>()!;
        // Waits for the rating as well as the park, because the callers read the grade and time
        // straight afterwards.
        Assert.True(h.RunUntil(() => pm.FinisheD && h.FindComponent<ParkScore>()!.Rated, 180), "the autopilot did not park");
        h.Frames(2);
    }

    [Fact]
    public void The_first_attempt_is_the_score_a_retry_is_practice_and_the_result_is_shared()
    {
        using var h = WithKeptDay(CarDay);
        h.FrameSeconds = LevelPlay.Frame;
        h.Load(GarageScenes.Car);
        var day = WaitForDay(h);
        EnterByTile(h);
        MissionTests.NoFill(h);
        AutopilotParks(h, day.Level!);
        var first = h.FindComponent<ParkScore>()!;
        int grade = DailyRecord.Result(h.Prefs, CarDay);
        // The stored result is the grade of this park, which makes it the day's score.
        Assert.Equal(first.GradeLevel, grade);
        string share = Text(h, "Daily Share Text");
        // Whole seconds, rounded down: a park of 83.7 s gives s = 83 and is written 1:23.
        int s = (int)MathF.Floor(first.ParkTime);
        Assert.Equal($"Curbside daily 2027-01-02: {first.Grade.ToUpperInvariant()} {s / 60}:{s % 60:00}, touches {first.Touches}", share);
        h.Click("Daily Copy Button");
        Assert.Equal(share, h.App.ClipboardText);

        // The retry says it is practice, and its slower park leaves the day's score alone.
        int loads = h.App.Scenes.LoadCount;
        h.Click("Retry Button");
        Assert.True(h.RunUntil(() => h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending && h.FindWithTag(Tags.Player) != null, 5));
        h.Frames(2);
        Assert.StartsWith("DAILY · PRACTICE", Text(h, "Daily Badge Text"));
        MissionTests.NoFill(h);
        // Standing still for three seconds makes the second park slower on purpose, so that its
        // time can be told from the first.
        h.Seconds(3);
        AutopilotParks(h, day.Level!);
        Assert.True(h.FindComponent<ParkScore>()!.ParkTime > first.ParkTime + 2);
        Assert.Equal(share, Text(h, "Daily Share Text"));
        // The exact time is compared, as the shared line is cut to whole seconds and could hide a
        // small change.
        Assert.Equal(first.ParkTime, h.Prefs.GetFloat(Keys.DailyTime("2027-01-02")));
    }

    [Fact]
    public void A_failed_first_attempt_is_the_score_and_ends_the_streak()
    {
        using var h = WithKeptDay(CarDay);
        // Parks the day before, so that there is a streak of 1 for the failure to end.
        DailyRecord.Keep(h.Prefs, CarDay.AddDays(-1), 2, 50, 1);
        h.Load(GarageScenes.Car);
        WaitForDay(h);
        Assert.EndsWith("STREAK 1 DAY", Text(h, "Daily Note"));
        EnterByTile(h);
        // The level's limits fail it as a touch over the limit would.
        h.Find("Level Limits")!.GetComponent<LevelFailedcollider>()!.Fail("TOO MANY TOUCHES", "This level allows no touches.");
        h.Frames(2);
        Assert.Equal(DailyRecord.NotParked, DailyRecord.Result(h.Prefs, CarDay));
        h.Load(GarageScenes.Car);
        h.Frames(2);
        // Yesterday's park is still on record, but a failed today stops the count at 0.
        Assert.Equal("SCORED NOT PARKED · STREAK 0 DAYS", Text(h, "Daily Note"));
    }

    [Theory]
    // Results before today, oldest first (P parked, F not parked, - not played), today's, and the streak.
    [InlineData("", '-', 0)]
    [InlineData("PP", '-', 2)]
    [InlineData("PP", 'P', 3)]
    [InlineData("PP", 'F', 0)]
    [InlineData("P-PP", 'P', 3)]
    [InlineData("PPP-", '-', 0)]
    [InlineData("PFP", '-', 1)]
    public void The_streak_counts_consecutive_parked_days_and_a_gap_resets_it(string before, char today, int streak)
    {
        // The last character of before is yesterday: with "P-PP" the indexes 0 to 3 fall on four
        // days to one day back. Parked today, that counts today and the two days before it, and
        // the gap three days back ends the streak at 3. A day marked '-' stores nothing, and for
        // today that leaves the streak standing, as "PP" with '-' gives 2.
        using var h = new GameHost();
        var day = CarDay;
        for (int i = 0; i < before.Length; i++)
            if (before[i] != '-') DailyRecord.Keep(h.Prefs, day.AddDays(i - before.Length), before[i] == 'P' ? 1 : DailyRecord.NotParked, 60, 0);
        if (today != '-') DailyRecord.Keep(h.Prefs, day, today == 'P' ? 3 : DailyRecord.NotParked, 40, 0);
        Assert.Equal(streak, DailyRecord.Streak(h.Prefs, day));
    }

    [Fact]
    public void The_tile_follows_the_clock_the_streak_standing_the_next_day_and_gone_after_a_gap()
    {
        using var h = WithKeptDay(CarDay);
        // 42.5 s is shown as 0:42, and grade 3 as PERFECT.
        DailyRecord.Keep(h.Prefs, CarDay, 3, 42.5f, 0);
        h.Load(GarageScenes.Car);
        WaitForDay(h);
        Assert.Equal("SCORED PERFECT 0:42 · STREAK 1 DAY", Text(h, "Daily Note"));
        // The next day's tile (still being made) keeps the streak; two days later it is gone.
        DailyChallenge.Of(h.App).Clock = () => BusDay;
        h.Frames(2);
        Assert.Equal("DAILY · SUN 3 JAN 2027", Text(h, "Daily Title"));
        Assert.EndsWith("STREAK 1 DAY", Text(h, "Daily Note"));
        // Now it is the 4th, and the day before has no result, so the park on the 2nd no longer
        // counts.
        DailyChallenge.Of(h.App).Clock = () => BusDay.AddDays(1);
        h.Frames(2);
        Assert.EndsWith("STREAK 0 DAYS", Text(h, "Daily Note"));
    }

    [Fact]
    public void A_day_not_made_within_the_time_limit_says_so_and_keeps_nothing()
    {
        using var h = Host(BusDay);
        // No file is kept for the bus day, so it has to be made, and one millisecond is too short
        // for that. The log gives the same limit as 0.001 s.
        DailyChallenge.Of(h.App).TimeLimit = TimeSpan.FromMilliseconds(1);
        h.Load(GarageScenes.Car);
        var day = WaitForDay(h);
        Assert.Equal(DailyChallenge.State.Failed, day.Status);
        Assert.Equal("NO CHALLENGE COULD BE MADE TODAY", Text(h, "Daily Detail"));
        Assert.Contains("Daily challenge 2027-01-03: not made within 0.001 s.", h.LogLines);
        // A failed making leaves no file behind that a later start could take for the day's level.
        Assert.False(File.Exists(DailyChallenge.Of(h.App).FileOf(BusDay)));
        // The tile does nothing then.
        h.Click("Daily Tile");
        h.Frames(2);
        Assert.Equal(GarageScenes.Car, h.ActiveScene);
    }

    /// <summary>
    /// The kept file is in turn cut in half, a whole level that carries the date of the 9th, and a
    /// folder standing where the file should be. Each has to be logged and passed over without
    /// stopping the day from being made.
    /// </summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("another day")]
    [InlineData("a folder")]
    public void A_kept_file_that_is_not_the_days_level_is_passed_over_and_made_again(string kind)
    {
        var good = made.Value.File;
        using var h = Host(CarDay);
        var path = DailyChallenge.Of(h.App).FileOf(CarDay);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "damaged": File.WriteAllText(path, good[..(good.Length / 2)]); break;
            case "another day": File.WriteAllText(path, good.Replace("2027-01-02", "2027-01-09")); break;
            default: Directory.CreateDirectory(path); break;
        }
        h.Load(GarageScenes.Car);
        var day = WaitForDay(h);
        Assert.Equal(DailyChallenge.State.Ready, day.Status);
        // Ready alone would not do: the level must have been made now and not taken from the bad
        // file.
        Assert.False(day.FromCache);
        Assert.Contains(h.LogLines, l => l.StartsWith("Daily challenge 2027-01-02: the kept file is passed over: ", StringComparison.Ordinal));
        // Where a folder holds the path there is no file to read back. In the other cases the new
        // file replaces the bad one and equals the first making, as the same date gives the same
        // level.
        if (kind != "a folder") Assert.Equal(good, File.ReadAllText(path));
        Assert.Equal("CAR · SPORT COUPE · BAY · HARD", Text(h, "Daily Detail"));
    }
}
