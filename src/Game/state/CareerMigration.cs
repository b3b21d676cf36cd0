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
    public const int Version = 0;

    /// <summary>
    /// Where each level of the 27-level career went: empty while the career is that one (every save's keys
    /// already mean what they say). Fill it, old key by old key, when the career changes, and bump
    /// <see cref="Version"/>.
    /// </summary>
    public static readonly Move[] Moves = Array.Empty<Move>();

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
