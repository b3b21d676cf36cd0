using System.Collections.Immutable;
using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>
/// The career's rules: chapters of six levels, the three stars of a park, the gold time, the coins a
/// park pays, and the saved best stars. A class's levels are a list in career order; a level's
/// position in it decides its chapter and whether it is open (positions below the class's level count),
/// its <see cref="CareerLevel.Key"/> where its bests are kept.
/// </summary>
public static class Career
{
    /// <summary>Levels in a chapter: five that teach one thing and the exam that combines them.</summary>
    public const int ChapterSize = 6;

    public static int ChapterOf(int position) => position / ChapterSize;
    public static int ChapterCount(int levels) => (levels + ChapterSize - 1) / ChapterSize;

    /// <summary>
    /// A chapter is open once its first level is: levels open one after another, so that is when every
    /// level of the chapter before it has been parked.
    /// </summary>
    public static bool ChapterOpen(int chapter, int levelCount) => chapter == 0 || chapter * ChapterSize < levelCount;

    // ---- stars and the gold time ----

    /// <summary>The autopilot's time times this is the gold time.</summary>
    public const float GoldOverAutopilot = 1.3f;
    /// <summary>A level's par is the autopilot's slowest park times this (what the levels tool writes).</summary>
    public const float ParOverAutopilot = 1.5f;

    /// <summary>
    /// Whole seconds a perfect park must be done in for the third star: the autopilot's time times 1.3;
    /// where only the par is known, the autopilot's time the par was made from.
    /// </summary>
    public static float GoldSeconds(CareerLevel level) =>
        level.AutopilotSeconds > 0 ? MathF.Ceiling(level.AutopilotSeconds * GoldOverAutopilot)
        : level.ParSeconds > 0 ? MathF.Ceiling(level.ParSeconds / ParOverAutopilot * GoldOverAutopilot)
        : 0;

    /// <summary>
    /// Stars of one park from its grade (1 parked, 2 good, 3 perfect; 0 not parked) and time: one for
    /// parking, two for GOOD or better, three for PERFECT within the gold time (a level without a gold time
    /// gives three for any PERFECT).
    /// </summary>
    public static int StarsFor(int grade, float seconds, float goldSeconds)
    {
        if (grade <= 0) return 0;
        if (grade >= 3 && (goldSeconds <= 0 || seconds <= goldSeconds)) return 3;
        return grade >= 2 ? 2 : 1;
    }

    /// <summary>
    /// The most stars the level has earned. A save from before the stars keeps only the best grade: a
    /// PERFECT or GOOD then counts two stars (whether it was within the gold time is not known), PARKED one.
    /// </summary>
    public static int BestStars(PreferenceStore prefs, VehicleType t, int key)
    {
        // Junk (a hand-edited 7) is no stars, not three, and the next park replaces it.
        int stored = BestRecord.Grade(prefs, Keys.BestStars(t, key));
        int grade = BestRecord.Grade(prefs, Keys.BestGrade(t, key));
        int fromGrade = grade >= 2 ? 2 : grade == 1 ? 1 : 0;
        return Math.Max(stored, fromGrade);
    }

    /// <summary>Stars earned over a chapter's levels, and the most it can give.</summary>
    public static (int stars, int of) ChapterStars(PreferenceStore prefs, VehicleType t, IReadOnlyList<CareerLevel> levels, int chapter)
    {
        int stars = 0, of = 0;
        for (int p = chapter * ChapterSize; p < levels.Count && p < (chapter + 1) * ChapterSize; p++)
        {
            stars += BestStars(prefs, t, levels[p].Key);
            of += 3;
        }
        return (stars, of);
    }

    /// <summary>Every level of the chapter has been parked.</summary>
    public static bool ChapterFinished(PreferenceStore prefs, VehicleType t, IReadOnlyList<CareerLevel> levels, int chapter)
    {
        for (int p = chapter * ChapterSize; p < levels.Count && p < (chapter + 1) * ChapterSize; p++)
            if (BestStars(prefs, t, levels[p].Key) == 0) return false;
        return chapter * ChapterSize < levels.Count;
    }

    // ---- coins ----

    /// <summary>
    /// Coins a level pays for all three stars per point of its difficulty D, by class: bigger vehicles cost
    /// more, and their parks pay more. Three stars on each of a class's first twelve levels pay about the
    /// price of its second vehicle.
    /// </summary>
    public static int CoinsPerDifficulty(VehicleType t) => t switch { VehicleType.Car => 110, VehicleType.Bus => 180, _ => 270 };

    /// <summary>Shares of a level's award that its first, second and third stars pay, in percent.</summary>
    public static readonly ImmutableArray<int> StarShares = [ 40, 30, 30 ];

    /// <summary>What a park pays when it earns no new star: a replay pays little.</summary>
    public const int ReplayCoins = 5;

    /// <summary>
    /// The level's difficulty D: its own once proven; until then from its place, rising by 0.2 a level
    /// through a chapter (1.0 to 2.0 in the first) and starting each chapter below the last one's exam.
    /// </summary>
    public static float Difficulty(CareerLevel level, int position) =>
        level.Difficulty > 0 ? level.Difficulty : 1f + 0.8f * ChapterOf(position) + 0.2f * (position % ChapterSize);

    /// <summary>Coins the level's star <paramref name="star"/> (1 to 3) pays, rounded to fives.</summary>
    public static int StarCoins(VehicleType t, CareerLevel level, int position, int star)
    {
        if (star < 1 || star > 3) return 0;
        float full = level.Award > 0 ? level.Award : CoinsPerDifficulty(t) * Difficulty(level, position);
        return Math.Max(5, (int)MathF.Round(full * StarShares[star - 1] / 100f / 5f) * 5);
    }

    /// <summary>What a park with <paramref name="stars"/> stars pays when the level's best was <paramref name="bestBefore"/>: each new star once, else the replay coins.</summary>
    public static int ParkAward(VehicleType t, CareerLevel level, int position, int stars, int bestBefore)
    {
        int coins = 0;
        for (int s = Math.Max(bestBefore, 0) + 1; s <= Math.Min(stars, 3); s++) coins += StarCoins(t, level, position, s);
        return coins > 0 ? coins : ReplayCoins;
    }
}
