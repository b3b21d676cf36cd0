using System.Collections.Immutable;
using Curbside.Engine.Core;
using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>
/// Moves a save's progress onto a new career once: each level of the old career (by the number its
/// bests were kept under) is named by the id of the level it became, and its best time, grade and stars
/// go to that level's key, and a level open before is open after. Nothing is lost: a best already kept
/// under the new key stays if it is better, and the class's level count only grows (so the levels before
/// a moved open level open too, since levels open in order).
/// </summary>
public static class CareerMigration
{
    /// <summary>One old level: its class, the number its bests were kept under, and the id of the level it is now.</summary>
    public readonly record struct Move(VehicleType Class, int OldKey, string NewId);

    /// <summary>
    /// The career map in force: bump it with a new <see cref="Moves"/> table when the career is laid out
    /// anew. Saves made under an older map are moved when a garage opens; fresh saves start on this one.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Where each level of the 27-level career went (map 1, the 60-level career in chapters): every one of
    /// them kept its id, so each old key names the level of that id, wherever its chapter put it.
    /// </summary>
    public static readonly ImmutableArray<Move> Moves =
    [
        new(VehicleType.Car, 0, "car.open-bay"), new(VehicleType.Car, 1, "car.between-neighbours"), new(VehicleType.Car, 2, "car.tight-bay"), new(VehicleType.Car, 3, "car.cone-lane"),
        new(VehicleType.Car, 4, "car.reverse-in"), new(VehicleType.Car, 5, "car.parallel-parking"), new(VehicleType.Car, 6, "car.between-barriers"), new(VehicleType.Car, 7, "car.tight-parallel"),
        new(VehicleType.Bus, 0, "bus.open-bay"), new(VehicleType.Bus, 1, "bus.between-neighbours"), new(VehicleType.Bus, 2, "bus.tight-bay"), new(VehicleType.Bus, 3, "bus.cone-lane"),
        new(VehicleType.Bus, 4, "bus.reverse-in"), new(VehicleType.Bus, 5, "bus.parallel-parking"), new(VehicleType.Bus, 6, "bus.bus-stop"), new(VehicleType.Bus, 7, "bus.depot-bay"),
        new(VehicleType.Truck, 0, "truck.open-bay"), new(VehicleType.Truck, 1, "truck.cargo-run"), new(VehicleType.Truck, 2, "truck.cargo-to-a-tight-bay"), new(VehicleType.Truck, 3, "truck.cone-lane"),
        new(VehicleType.Truck, 4, "truck.reverse-in"), new(VehicleType.Truck, 5, "truck.parallel-parking"), new(VehicleType.Truck, 6, "truck.loading-dock"), new(VehicleType.Truck, 7, "truck.warehouse-run"),
        new(VehicleType.Truck, 8, "truck.trailer-dock"), new(VehicleType.Truck, 9, "truck.trailer-bay"), new(VehicleType.Truck, 10, "truck.yard-u-turn"),
    ];

    /// <summary>Moves a class's progress by the current table, once; true when it moved anything.</summary>
    public static bool Run(PreferenceStore prefs, VehicleType t, IReadOnlyList<CareerLevel> career, Log? log = null) =>
        Apply(prefs, t, career, Moves, Version, log);

    /// <summary>
    /// Moves the class's progress by <paramref name="moves"/> unless the save is already on
    /// <paramref name="version"/>; marks the save as on it either way.
    /// </summary>
    public static bool Apply(PreferenceStore prefs, VehicleType t, IReadOnlyList<CareerLevel> career, IReadOnlyList<Move> moves, int version, Log? log = null)
    {
        string mark = Keys.CareerMap(t);
        if (prefs.GetInt(mark) >= version) return false;

        // Read everything first: a table may swap two levels' keys.
        var olds = new List<(Move move, float seconds, int grade, int stars, bool open)>();
        int count = prefs.GetInt(Keys.LevelNum(t)), current = prefs.GetInt(Keys.LevelID(t));
        foreach (var m in moves)
        {
            if (m.Class != t) continue;
            float secs = prefs.GetFloat(Keys.Minutes(t, m.OldKey)) * 60f + prefs.GetFloat(Keys.Seconds(t, m.OldKey));
            olds.Add((m, secs, prefs.GetInt(Keys.BestGrade(t, m.OldKey)), prefs.GetInt(Keys.BestStars(t, m.OldKey)), m.OldKey < count));
        }
        foreach (var o in olds)
        {
            prefs.SetFloat(Keys.Minutes(t, o.move.OldKey), 0f);
            prefs.SetFloat(Keys.Seconds(t, o.move.OldKey), 0f);
            prefs.SetInt(Keys.BestGrade(t, o.move.OldKey), 0);
            prefs.SetInt(Keys.BestStars(t, o.move.OldKey), 0);
        }

        int newCount = count, newCurrent = current;
        bool currentMoved = false;
        foreach (var o in olds)
        {
            int at = -1;
            for (int i = 0; i < career.Count; i++) if (career[i].Id == o.move.NewId) { at = i; break; }
            if (at < 0)
            {
                log?.Write("Career map: no level " + o.move.NewId + " for old " + Keys.Prefix(t) + " level " + o.move.OldKey + "; its bests are dropped.");
                continue;
            }
            int key = career[at].Key;
            if (o.seconds > 0)
            {
                float kept = prefs.GetFloat(Keys.Minutes(t, key)) * 60f + prefs.GetFloat(Keys.Seconds(t, key));
                if (kept <= 0 || o.seconds < kept)
                {
                    float m = MathF.Floor(o.seconds / 60f);
                    prefs.SetFloat(Keys.Minutes(t, key), m);
                    prefs.SetFloat(Keys.Seconds(t, key), o.seconds - 60f * m);
                }
            }
            if (o.grade > prefs.GetInt(Keys.BestGrade(t, key))) prefs.SetInt(Keys.BestGrade(t, key), o.grade);
            if (o.stars > prefs.GetInt(Keys.BestStars(t, key))) prefs.SetInt(Keys.BestStars(t, key), o.stars);
            if (o.open) newCount = Math.Max(newCount, at + 1);
            if (o.move.OldKey == current && !currentMoved) { newCurrent = key; currentMoved = true; }
        }
        if (newCount != count) prefs.SetInt(Keys.LevelNum(t), newCount);
        if (newCurrent != current) prefs.SetInt(Keys.LevelID(t), newCurrent);
        prefs.SetInt(mark, version);
        log?.Write("Career map " + version + ": " + olds.Count + " " + Keys.Prefix(t) + " levels moved.");
        return olds.Count > 0;
    }
}
