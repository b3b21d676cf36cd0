using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>
/// The career as the level files lay it out: how many levels each class has, chapters of six whose
/// difficulty climbs, the articulated rig's chapter kept to the rig, and the places of the career that
/// the old 27-level saves map onto.
/// </summary>
public class CareerCurveTests
{
    const int Chapter = 6;
    static readonly string Rig = LevelLayouts.Rig()!.Name;

    static bool RigOnly(LevelLayout l) => l.Vehicles.Length == 1 && l.Vehicles[0] == Rig;

    [Fact]
    public void Each_class_has_its_count_of_levels_and_the_rig_has_its_own_last_chapter()
    {
        Assert.Equal(24, BuiltInLevels.Of(VehicleType.Car).Count);
        Assert.Equal(18, BuiltInLevels.Of(VehicleType.Bus).Count);
        var trucks = BuiltInLevels.Of(VehicleType.Truck);
        Assert.Equal(18, trucks.Count);
        // The rigid trucks' twelve come first; the rig's six, offered to it alone, make the last chapter.
        for (int i = 0; i < trucks.Count; i++)
            Assert.True(RigOnly(trucks[i]) == i >= 12, $"{trucks[i].Id} at {i}: the rig's chapter is the last six truck levels, for the rig alone");
        foreach (var l in trucks.Take(12))
            Assert.True(l.Vehicles.Length == 0 || l.Vehicles.Any(v => v != Rig), $"{l.Id} is for a rigid truck");
    }

    [Theory]
    [InlineData(VehicleType.Car)]
    [InlineData(VehicleType.Bus)]
    [InlineData(VehicleType.Truck)]
    public void Difficulty_climbs_through_each_chapter_and_each_chapter_starts_below_the_last_exam(VehicleType t)
    {
        var levels = BuiltInLevels.Of(t);
        Assert.Equal(0, levels.Count % Chapter);
        foreach (var l in levels)
        {
            // Proven: the autopilot's own drive gave the level its difficulty and time, within its par.
            Assert.True(l.Difficulty > 0, $"{l.Id} has no difficulty: run levels prove --write");
            Assert.InRange(l.AutopilotSeconds, 1f, l.Par);
        }
        for (int c = 0; c < levels.Count; c += Chapter)
        {
            for (int i = c + 1; i < c + Chapter; i++)
                Assert.True(levels[i].Difficulty > levels[i - 1].Difficulty,
                    $"{levels[i].Id} (D {levels[i].Difficulty}) is not harder than {levels[i - 1].Id} (D {levels[i - 1].Difficulty}) before it");
            if (c > 0)
                Assert.True(levels[c].Difficulty < levels[c - 1].Difficulty,
                    $"chapter {c / Chapter + 1} starts with {levels[c].Id} (D {levels[c].Difficulty}), not easier than the last exam {levels[c - 1].Id} (D {levels[c - 1].Difficulty})");
        }
    }

    [Fact]
    public void The_career_has_every_kind_of_spot_and_each_class_a_night_level_and_a_low_tank()
    {
        var all = new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck }.SelectMany(t => BuiltInLevels.Of(t)).ToList();
        foreach (var kind in Enum.GetValues<SpotKind>())
            Assert.Contains(all, l => l.Kind == kind);
        Assert.Contains(all, l => l.Rows.Any(r => r.Angle == 60));
        Assert.Contains(all, l => l.Rows.Any(r => r.Angle == 45));
        // Leaving a boxed-in bay: the start stands inside a row, and the level allows no touch.
        Assert.Contains(all, l => l.MaxTouches == 0 && l.SpawnAt != new System.Numerics.Vector2(0, -30));
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
        {
            Assert.Contains(BuiltInLevels.Of(t), l => l.Times == LevelTimes.Night);
            Assert.Contains(BuiltInLevels.Of(t), l => l.Fuel is > 0 and <= 0.2f);
        }
    }

    [Fact]
    public void Every_level_of_the_old_career_maps_onto_a_level_of_the_new_one_once()
    {
        var moves = CareerMigration.Moves;
        Assert.Equal(27, moves.Length);
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
        {
            var mine = moves.Where(m => m.Class == t).ToList();
            // The old keys run 0, 1, 2, ... with none left out, and no two go to the same level.
            Assert.Equal(Enumerable.Range(0, mine.Count), mine.Select(m => m.OldKey).Order());
            Assert.Equal(mine.Count, mine.Select(m => m.NewId).Distinct().Count());
            foreach (var m in mine) Assert.Contains(BuiltInLevels.Of(t), l => l.Id == m.NewId);
        }
    }

    [Fact]
    public void The_autopilot_backs_a_car_into_the_tightest_kerb_slot_and_the_proof_measures_the_slot()
    {
        var career = BuiltInLevels.Of(VehicleType.Car).ToList();
        int level = career.FindIndex(l => l.Id == "car.tightest-kerb-slot");
        using var h = new GameHost(null, LevelPlay.Frame);
        // The Family Saloon, the longest car the slot is measured against.
        var r = LevelPlay.Play(h, LevelScenes.CarDay, level, 1, 120f);
        Assert.Equal(LevelPlayResult.Parked, r.Outcome);
        var m = r.Measure!;
        Assert.InRange(m.SlotRatio, 1.25, 1.35);
        // Backed in, then straightened forwards: two changes of direction at the least.
        Assert.True(m.DirectionChanges >= 2, $"{m.DirectionChanges} changes of direction");
        Assert.InRange(m.ReverseMetres, 3, 30);
        Assert.InRange(m.NearestSolid, 0.05, 1.0);
    }
}
