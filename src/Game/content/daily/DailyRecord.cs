using System.Globalization;
using Curbside.Engine.Storage;
using Curbside.Game.State;

namespace Curbside.Game.Daily;

/// <summary>
/// The daily challenge in the saved game: one scored attempt a date (the first that ends, parked or not;
/// later ones are practice and change nothing), the streak of consecutive dates with a scored park, and
/// the line a player shares.
/// </summary>
public static class DailyRecord
{
    public const int NotParked = -1;

    /// <summary>The date's scored result: 1 parked, 2 good, 3 perfect, <see cref="NotParked"/>; 0 when not played yet.</summary>
    public static int Result(PreferenceStore prefs, DateOnly date) => prefs.GetInt(Keys.DailyResult(DailyChallenge.Stamp(date)));

    public static bool Scored(PreferenceStore prefs, DateOnly date) => Result(prefs, date) != 0;

    /// <summary>Keeps an attempt's end as the date's score, unless the date has one already; true when this one counted.</summary>
    public static bool Keep(PreferenceStore prefs, DateOnly date, int grade, float seconds, int touches)
    {
        if (Scored(prefs, date)) return false;
        string d = DailyChallenge.Stamp(date);
        prefs.SetInt(Keys.DailyResult(d), grade >= 1 && grade <= 3 ? grade : NotParked);
        prefs.SetFloat(Keys.DailyTime(d), seconds);
        prefs.SetInt(Keys.DailyTouches(d), touches);
        return true;
    }

    /// <summary>
    /// Consecutive dates up to <paramref name="today"/> with a scored park: today's counts once parked; a
    /// today not played yet leaves the streak standing from yesterday; a day missed or not parked ends it.
    /// </summary>
    public static int Streak(PreferenceStore prefs, DateOnly today)
    {
        var day = Result(prefs, today) == 0 ? today.AddDays(-1) : today;
        int n = 0;
        while (n < 100000 && day > DateOnly.MinValue && Result(prefs, day) >= 1)
        {
            n++;
            day = day.AddDays(-1);
        }
        return n;
    }

    /// <summary>"PERFECT 0:42" (minutes and whole seconds) or "NOT PARKED".</summary>
    public static string ResultText(PreferenceStore prefs, DateOnly date)
    {
        int r = Result(prefs, date);
        if (r < 1) return r == 0 ? "" : "NOT PARKED";
        float t = prefs.GetFloat(Keys.DailyTime(DailyChallenge.Stamp(date)));
        if (!float.IsFinite(t) || t < 0) t = 0;
        int s = (int)MathF.Floor(t);
        return Mission.ParkScore.GradeName(r).ToUpperInvariant() + " " + string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>The line to share: "Curbside daily 2027-01-04: PERFECT 0:42, touches 0"; "" before the scored attempt.</summary>
    public static string ShareLine(PreferenceStore prefs, DateOnly date)
    {
        int r = Result(prefs, date);
        if (r == 0) return "";
        string head = "Curbside daily " + DailyChallenge.Stamp(date) + ": " + ResultText(prefs, date);
        if (r < 1) return head;
        return head + ", touches " + prefs.GetInt(Keys.DailyTouches(DailyChallenge.Stamp(date))).ToString(CultureInfo.InvariantCulture);
    }
}
