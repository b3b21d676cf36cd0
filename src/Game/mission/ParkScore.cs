using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// How well the player parked, shown on the success menu beside the controller's award: the park time
/// (the clock when the hold completed), how far the vehicle's centre stands off the bay's centre line,
/// how far it is turned, and the touches on the way, with a grade and one, two or three stars (the
/// controller lights the first; this lights the others). The level's best time and best grade are kept.
/// </summary>
public sealed class ParkScore : Behaviour
{
    public ParkingManager? manager;
    public Transform? spot;
    public Timer? clock;
    public BumpCounter? bumps;
    public VehicleType vType;
    public int level;
    /// <summary>A player's own level: its best is kept under its id, never under the career's keys.</summary>
    public string levelId = "";
    /// <summary>A good driver's time for the level, seconds: a perfect park is no slower, a good one at most twice it.</summary>
    public float parSeconds = 60f;
    public Text? gradeText, timeText, centreText, angleText, touchText;
    /// <summary>The second and third stars of the menu, lit for a good and a perfect park.</summary>
    public SceneObject? star1, star2;
    /// <summary>The clock's panel, put away once the vehicle is parked so only the park time shows.</summary>
    public SceneObject? clockPanel;

    public const string Perfect = "Perfect", Good = "Good", Parked = "Parked";
    static readonly string[] GradeNames = { "", Parked, Good, Perfect };

    public bool Rated { get; private set; }
    public float ParkTime { get; private set; }
    /// <summary>Centimetres from the bay's centre line to the vehicle's centre.</summary>
    public float CentreCm { get; private set; }
    /// <summary>Degrees between the vehicle's heading and the bay's.</summary>
    public float AngleDeg { get; private set; }
    public int Touches { get; private set; }
    /// <summary>1 parked, 2 good, 3 perfect.</summary>
    public int Stars { get; private set; }
    public string Grade => GradeNames[Stars];

    protected override void Start()
    {
        star1?.SetActive(false);
        star2?.SetActive(false);
    }

    // The controller's hold ends in a routine after the frame's updates: the result is read after them.
    protected override void LateUpdate()
    {
        if (Rated || manager == null || !manager.FinisheD) return;
        Rated = true;
        ParkTime = clock != null ? Time.time - clock.starttime : 0;
        var pose = spot != null ? SpotPose.OfPlayer(World, spot) : null;
        CentreCm = pose is { } p ? MathF.Abs(p.Side) * 100f : 0;
        AngleDeg = pose is { } q ? MathF.Abs(q.Angle) : 0;
        Touches = bumps?.Touches ?? 0;
        // Graded on the figures the menu shows: whole centimetres, tenths of a degree.
        Stars = StarsFor(ShownCm(CentreCm), ShownDeg(AngleDeg), Touches, ParkTime, parSeconds);
        Show();
        Keep();
    }

    /// <summary>Three stars for a park within 15 cm and 2 degrees, untouched, inside the par time; two within 40 cm, 5 degrees, one touch and twice the par; one otherwise.</summary>
    public static int StarsFor(float centreCm, float angleDeg, int touches, float seconds, float par)
    {
        if (centreCm <= 15 && angleDeg <= 2 && touches == 0 && seconds <= par) return 3;
        if (centreCm <= 40 && angleDeg <= 5 && touches <= 1 && seconds <= 2 * par) return 2;
        return 1;
    }

    /// <summary>The centre's distance as the menu shows it, whole centimetres.</summary>
    public static float ShownCm(float cm) => MathF.Round(cm);
    /// <summary>The angle as the menu shows it, to a tenth of a degree.</summary>
    public static float ShownDeg(float deg) => MathF.Round(deg * 10f) / 10f;

    void Show()
    {
        var inv = CultureInfo.InvariantCulture;
        if (gradeText != null) gradeText.Value = Grade.ToUpperInvariant();
        if (timeText != null) timeText.Value = Clock(ParkTime);
        if (centreText != null) centreText.Value = ShownCm(CentreCm).ToString("0", inv) + " cm";
        if (angleText != null) angleText.Value = ShownDeg(AngleDeg).ToString("0.0", inv) + "°";
        if (touchText != null) touchText.Value = Touches.ToString(inv);
        if (Stars >= 2) star1?.SetActive(true);
        if (Stars >= 3) star2?.SetActive(true);
        clockPanel?.SetActive(false);
    }

    /// <summary>"mm:ss.hh" of a time in seconds.</summary>
    public static string Clock(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f), s = (int)MathF.Floor(seconds % 60f), f = (int)MathF.Floor(seconds * 100f % 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}.{f:00}");
    }

    /// <summary>The level's best (lowest) time in the minutes and seconds level selection reads, and its best grade.</summary>
    void Keep()
    {
        if (levelId.Length > 0)
        {
            string tk = Keys.MyLevelTime(levelId);
            float mine = Prefs.GetFloat(tk);
            if (mine <= 0 || ParkTime < mine) Prefs.SetFloat(tk, ParkTime);
            string mg = Keys.MyLevelGrade(levelId);
            if (Prefs.GetInt(mg) < Stars) Prefs.SetInt(mg, Stars);
            return;
        }
        string mk = Keys.Minutes(vType, level), sk = Keys.Seconds(vType, level);
        float best = Prefs.GetFloat(mk) * 60f + Prefs.GetFloat(sk);
        if (best <= 0 || ParkTime < best)
        {
            float m = MathF.Floor(ParkTime / 60f);
            Prefs.SetFloat(mk, m);
            Prefs.SetFloat(sk, ParkTime - 60f * m);
        }
        string gk = Keys.BestGrade(vType, level);
        if (Prefs.GetInt(gk) < Stars) Prefs.SetInt(gk, Stars);
    }

    /// <summary>The grade's name for a stored best grade (1 to 3), or "" for none.</summary>
    public static string GradeName(int stars) => stars is >= 1 and <= 3 ? GradeNames[stars] : "";
}
