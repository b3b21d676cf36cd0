/*
 * Checks the daily level generator at three depths: the candidates a date yields, how Generate
 * picks among them, and a real drive of the level it picks. Generate takes its judge as a delegate
 * that returns a Proof. One test therefore feeds it made-up proofs to steer the choice, and
 * another passes Drive, which plays the level in a headless game. Levels are compared as their
 * written JSON, so a difference in any written field shows.
 */
using Curbside.Game.Content;
using Curbside.Harness;
using Xunit;

namespace Curbside.Game.Tests;

/// <summary>The daily challenge's levels: made from the date alone, every candidate a valid level, the first one the autopilot parks offered.</summary>
public class DailyTests
{
    /// <summary>
    /// Plays one level to its end in a game host of its own and reduces the result to parked or
    /// not, plus the seconds taken. The signature matches what Generate expects, so it can be
    /// passed as the judge.
    /// </summary>
    static DailyLevels.Proof Drive(LevelLayout level, int vehicle)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        var r = LevelPlay.PlayFile(h, level, night: false, vehicle);
        return new DailyLevels.Proof(r.Outcome == LevelPlayResult.Parked, r.Seconds);
    }

    [Fact]
    public void A_date_makes_the_same_level_every_time_and_dates_differ()
    {
        var seen = new HashSet<string>();
        for (int d = 0; d < 30; d++)
        {
            var date = new DateOnly(2027, 1, 4).AddDays(d);
            var a = DailyLevels.Candidates(date).Take(3).Select(c => LevelJson.Write(c.Level)).ToList();
            var b = DailyLevels.Candidates(date).Take(3).Select(c => LevelJson.Write(c.Level)).ToList();
            // The sequence is enumerated twice from scratch, so this fails if anything but the
            // date feeds the seed.
            Assert.Equal(a, b);
            Assert.NotEmpty(a);
            // Every candidate is a level file the game would load, for the one vehicle the seed chose.
            foreach (var (level, vehicle) in DailyLevels.Candidates(date).Take(3))
            {
                var problems = new List<string>();
                Assert.NotNull(LevelCatalog.Parse(LevelJson.Write(level), problems));
                Assert.Equal(Vehicles.BuildsOf(level.Class)[vehicle].Name, Assert.Single(level.Vehicles));
                Assert.StartsWith(level.Class.ToString().ToLowerInvariant() + ".daily-" + date.ToString("yyyy-MM-dd"), level.Id);
            }
            // The date is cut out in both forms it is written in. Left in, it alone would make all
            // 30 texts differ and the count below would prove nothing.
            seen.Add(a[0].Replace(date.ToString("yyyy-MM-dd"), "").Replace(date.ToString("d MMM", System.Globalization.CultureInfo.InvariantCulture), ""));
        }
        Assert.True(seen.Count >= 25, $"only {seen.Count} different levels in 30 days");
    }

    [Fact]
    public void A_candidate_the_autopilot_cannot_park_is_passed_over_for_the_next()
    {
        var date = new DateOnly(2027, 1, 4);
        int calls = 0;
        // The first call fails and the second parks in 40 s, so the second candidate must win with
        // Tried at 2.
        var made = DailyLevels.Generate(date, (l, v) => ++calls == 1 ? new DailyLevels.Proof(false, 180) : new DailyLevels.Proof(true, 40));
        Assert.NotNull(made);
        Assert.Equal(2, made!.Value.Tried);
        // Par is set to 60 on both sides because Generate fills it in from the proof; the next
        // line checks that value by itself.
        Assert.Equal(LevelJson.Write(DailyLevels.Candidates(date).ElementAt(1).Level with { Par = 60 }), LevelJson.Write(made.Value.Level with { Par = 60 }));
        Assert.Equal(60f, made.Value.Level.Par);
        // When no candidate parks, the search has to end by itself and give null.
        Assert.Null(DailyLevels.Generate(date, (l, v) => new DailyLevels.Proof(false, 180)));
    }

    [Fact]
    public void The_days_level_is_parked_by_the_autopilot_with_its_vehicle()
    {
        var made = DailyLevels.Generate(new DateOnly(2027, 1, 4), Drive);
        Assert.NotNull(made);
        Assert.Equal(LevelPlayResult.Parked, Drive(made!.Value.Level, made.Value.Vehicle) is { Parked: true } ? LevelPlayResult.Parked : "not parked");
    }
}
