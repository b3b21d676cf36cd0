using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>
/// A level's best time and grade as the saved game holds them, read one way by whatever shows or beats
/// them. A value no park could have written (a hand-edited save: not a number, negative, a second count
/// of 60 or more, a grade outside 1 to 3) reads as no best yet, so the panels show no nonsense and the
/// next park replaces it.
/// </summary>
public static class BestRecord
{
    /// <summary>Longest best kept: the clock shows two digits of minutes.</summary>
    public const float MaxSeconds = 99 * 60 + 59.99f;

    /// <summary>The best time of a built-in level in seconds, or 0 when there is none (or it is junk).</summary>
    public static float Seconds(PreferenceStore prefs, VehicleType t, int level)
    {
        float m = prefs.GetFloat(Keys.Minutes(t, level)), s = prefs.GetFloat(Keys.Seconds(t, level));
        if (!float.IsFinite(m) || !float.IsFinite(s) || m < 0 || m != MathF.Floor(m) || s < 0 || s >= 60) return 0;
        return Valid(m * 60f + s);
    }

    /// <summary>A best time kept as one number of seconds (a player's own level), or 0.</summary>
    public static float Seconds(PreferenceStore prefs, string key) => Valid(prefs.GetFloat(key));

    static float Valid(float t) => t > 0 && t <= MaxSeconds ? t : 0;

    /// <summary>The best grade under <paramref name="key"/>: 1 parked, 2 good, 3 perfect, or 0 for none (or junk).</summary>
    public static int Grade(PreferenceStore prefs, string key)
    {
        int g = prefs.GetInt(key);
        return g is >= 1 and <= 3 ? g : 0;
    }

    /// <summary>"mm:ss" of a best time.</summary>
    public static string Clock(float seconds)
    {
        int m = (int)(seconds / 60f), s = (int)MathF.Floor(seconds - 60f * m);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m:00}:{s:00}");
    }
}
