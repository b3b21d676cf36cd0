using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// How well the player parked, shown on the success menu beside the controller's award: the park time
/// (the clock when the hold completed), how far the vehicle's centre stands off the bay's centre line,
/// how far it is turned, and the touches on the way, with a grade and one, two or three stars (the
/// controller lights the first; this lights the others): one for parking, two for GOOD or better, three
/// for PERFECT within the level's gold time. While the vehicle is held in the bay it tells the controller
/// what this park would pay (<see cref="ParkingManager.CollisionScore0"/>): each star the level has not
/// given before, once. The level's best time, grade and stars are kept.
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
    /// <summary>The level in the class's career and its place there: they set the gold time and the award. None for a level outside the career, which keeps the controller's award.</summary>
    public CareerLevel? career;
    public int position;
    /// <summary>The gold time on the success menu and beside the clock.</summary>
    public Text? goldText, hudGoldText;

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
    public int GradeLevel { get; private set; }
    public string Grade => GradeNames[GradeLevel];
    /// <summary>Stars of the park: 1 parked, 2 GOOD or better, 3 PERFECT within the gold time.</summary>
    public int Stars { get; private set; }
    /// <summary>Seconds a perfect park must be done in for the third star; 0 when the level has none.</summary>
    public float GoldSeconds { get; private set; }
    /// <summary>The most stars the level had given before this park.</summary>
    public int BestBefore { get; private set; }
    /// <summary>Coins this park paid (the controller's award when it succeeded).</summary>
    public int Award { get; private set; }

    protected override void Start()
    {
        star1?.SetActive(false);
        star2?.SetActive(false);
        BestBefore = Career.BestStars(Prefs, vType, level);
        GoldSeconds = career != null ? Career.GoldSeconds(career) : 0;
        // A level outside the career (a player's own) has no gold time: its panel beside the clock goes.
        if (hudGoldText != null)
        {
            if (GoldSeconds > 0) hudGoldText.Value = Clock(GoldSeconds);
            else hudGoldText.Owner.Parent?.SetActive(false);
        }
        if (goldText != null) goldText.Value = GoldSeconds > 0 ? "GOLD TIME TO BEAT  " + Clock(GoldSeconds) : "";
    }

    bool badgeShown;

    // The hold's last check runs after this frame's updates: the award of the park as it stands now is
    // the controller's by then, the vehicle still and in the bay.
    protected override void Update()
    {
        // The award badge (the controller puts its "3" there as it starts): what this level can still
        // pay, every star it has not given yet.
        if (!badgeShown && career != null && manager?.CountDownText is { } badge)
        {
            badgeShown = true;
            badge.Value = Career.ParkAward(vType, career, position, 3, BestBefore).ToString(CultureInfo.InvariantCulture);
        }
        if (career == null || manager == null || manager.FinisheD || !manager.isFinish) return;
        Measure();
        manager.CollisionScore0 = Career.ParkAward(vType, career, position, Stars, BestBefore);
    }

    void Measure()
    {
        ParkTime = clock != null ? Time.time - clock.starttime : 0;
        var pose = spot != null ? SpotPose.OfPlayer(World, spot) : null;
        CentreCm = pose is { } p ? MathF.Abs(p.Side) * 100f : 0;
        AngleDeg = pose is { } q ? MathF.Abs(q.Angle) : 0;
        Touches = bumps?.Touches ?? 0;
        // Graded on the figures the menu shows: whole centimetres, tenths of a degree.
        GradeLevel = GradeFor(ShownCm(CentreCm), ShownDeg(AngleDeg), Touches, ParkTime, parSeconds);
        Stars = Career.StarsFor(GradeLevel, ParkTime, GoldSeconds);
    }

    // The controller's hold ends in a routine after the frame's updates: the result is read after them.
    protected override void LateUpdate()
    {
        if (Rated || manager == null || !manager.FinisheD) return;
        Rated = true;
        Measure();
        Award = manager.CollisionScore0;
        Show();
        Keep();
    }

    /// <summary>The grade: PERFECT (3) for a park within 15 cm and 2 degrees, untouched, inside the par time; GOOD (2) within 40 cm, 5 degrees, one touch and twice the par; PARKED (1) otherwise.</summary>
    public static int GradeFor(float centreCm, float angleDeg, int touches, float seconds, float par)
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
        if (goldText != null && GoldSeconds > 0)
            goldText.Value = (Stars >= 3 ? "GOLD TIME BEATEN  " : GradeLevel >= 3 ? "PERFECT, BUT OVER THE GOLD TIME  " : "GOLD TIME TO BEAT  ") + Clock(GoldSeconds) + "   PAR " + Clock(parSeconds)[..5];
        else if (goldText != null) goldText.Value = "PAR " + Clock(parSeconds)[..5];
    }

    /// <summary>"mm:ss.hh" of a time in seconds.</summary>
    public static string Clock(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f), s = (int)MathF.Floor(seconds % 60f), f = (int)MathF.Floor(seconds * 100f % 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}.{f:00}");
    }

    /// <summary>The level's best (lowest) time in the minutes and seconds level selection reads, its best grade and its most stars.</summary>
    void Keep()
    {
        if (levelId.Length > 0)
        {
            string tk = Keys.MyLevelTime(levelId);
            float mine = BestRecord.Seconds(Prefs, tk);
            if (mine <= 0 || ParkTime < mine) Prefs.SetFloat(tk, ParkTime);
            string mg = Keys.MyLevelGrade(levelId);
            if (BestRecord.Grade(Prefs, mg) < GradeLevel) Prefs.SetInt(mg, GradeLevel);
            return;
        }
        string mk = Keys.Minutes(vType, level), sk = Keys.Seconds(vType, level);
        float best = BestRecord.Seconds(Prefs, vType, level);
        if (best <= 0 || ParkTime < best)
        {
            float m = MathF.Floor(ParkTime / 60f);
            Prefs.SetFloat(mk, m);
            Prefs.SetFloat(sk, ParkTime - 60f * m);
        }
        string gk = Keys.BestGrade(vType, level);
        if (BestRecord.Grade(Prefs, gk) < GradeLevel) Prefs.SetInt(gk, GradeLevel);
        string sk2 = Keys.BestStars(vType, level);
        if (BestRecord.Grade(Prefs, sk2) < Stars) Prefs.SetInt(sk2, Stars);
    }

    /// <summary>The grade's name for a stored best grade (1 to 3), or "" for none.</summary>
    public static string GradeName(int stars) => stars is >= 1 and <= 3 ? GradeNames[stars] : "";
}
