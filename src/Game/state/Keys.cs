namespace Curbside.Game.State;

/// <summary>
/// The saved keys. Yes/no values are 3 for yes and 0 for no, and every test compares with 3; keys that
/// carry a number are plain concatenations with the number in decimal digits (Car2, 10Ring2).
/// </summary>
public static class Keys
{
    public const int Yes = 3;
    public const int No = 0;

    public const string FirstRun = "FirstRun";
    public const string Coins = "Coins";
    public const string NightMode = "NightMode";
    public const string AmbientSound = "AmbientSound";
    public const string Sea = "Sea";
    public const string AmplifyColor = "amplifyColor";
    public const string Quality = "Quality";
    public const string Resolution = "Resolution";
    public const string Loaded = "Loaded";
    public const string Controll = "Controll";
    /// <summary>The cargo load chosen at the pick-up (unrelated to the per-class level keys).</summary>
    public const string CargoLevelID = "LevelID";

    // The driving aids' switches (3 = on, 0 = off). Unlike the keys above, an absent key means on: the
    // aids start switched on for every player, old saves included, until switched off.
    /// <summary>The predicted path drawn on the ground at parking speed.</summary>
    public const string AidPath = "AidPath";
    /// <summary>The front and rear distance sensors: their HUD bars and beep.</summary>
    public const string AidSensors = "AidSensors";
    /// <summary>The chase camera looking back by itself while reverse is engaged.</summary>
    public const string AidRearView = "AidRearView";
    /// <summary>The chase camera settling behind the vehicle at parking pace, and the top view turned to the bay.</summary>
    public const string AidParkingCamera = "AidParkingCamera";

    /// <summary>3: holding the brake at a standstill engages reverse; absent or 0: reverse takes a fresh press of the brake.</summary>
    public const string ReverseByHold = "ReverseByHold";
    /// <summary>3: the steering stays where the keys leave it; absent or 0: it returns to the centre.</summary>
    public const string SteerStays = "SteerStays";

    /// <summary>The frame-rate limit: 0 the display's refresh (vsync, also when absent), -1 unlimited, else frames a second.</summary>
    public const string FrameRate = "FrameRate";
    // Volumes in per cent, 0 to 100; absent means 100, so old saves keep the sound they had.
    public const string VolumeMaster = "VolumeMaster";
    public const string VolumeEffects = "VolumeEffects";
    public const string VolumeEngine = "VolumeEngine";
    public const string VolumeAmbience = "VolumeAmbience";

    static readonly string[] LevelNums = { "CarLevelNum", "BusLevelNum", "TruckLevelNum" };
    static readonly string[] LevelIds = { "CarLevelID", "BusLevelID", "TruckLevelID" };
    static readonly string[] Ids = { "CarID", "BusID", "TruckID" };

    public static string Prefix(VehicleType t) => t switch
    {
        VehicleType.Car => "Car",
        VehicleType.Bus => "Bus",
        VehicleType.Truck => "Truck",
        _ => throw new ArgumentOutOfRangeException(nameof(t), t, "Unknown vehicle class."),
    };

    /// <summary>Level count of the class: levels 0 to count - 1 are open.</summary>
    public static string LevelNum(VehicleType t) => LevelNums[Index(t)];
    /// <summary>Index of the level of the class that the level scene plays.</summary>
    public static string LevelID(VehicleType t) => LevelIds[Index(t)];
    /// <summary>The class's current vehicle in its garage.</summary>
    public static string ID(VehicleType t) => Ids[Index(t)];
    /// <summary>3 when the player owns vehicle <paramref name="index"/> of the class (Car0, Bus3).</summary>
    public static string Owned(VehicleType t, int index) => Prefix(t) + Num(index);
    public static string Color(VehicleType t, int index) => Prefix(t) + "Color" + Num(index);
    public static string Minutes(VehicleType t, int level) => Prefix(t) + "Minutes" + Num(level);
    public static string Seconds(VehicleType t, int level) => Prefix(t) + "Seconds" + Num(level);
    /// <summary>A player's own level's best time in seconds and best grade, kept under its id.</summary>
    public static string MyLevelTime(string id) => "MyLevel." + id + ".Time";
    public static string MyLevelGrade(string id) => "MyLevel." + id + ".Grade";
    /// <summary>The daily challenge of a date ("2027-01-04"): its scored attempt's result (1 parked, 2 good, 3 perfect, -1 not parked; absent: not played), park time in seconds and touches.</summary>
    public static string DailyResult(string date) => "Daily." + date + ".Result";
    public static string DailyTime(string date) => "Daily." + date + ".Time";
    public static string DailyTouches(string date) => "Daily." + date + ".Touches";
    /// <summary>Best grade reached on that level (CarGrade0): 1 parked, 2 good, 3 perfect; 0 never parked.</summary>
    public static string BestGrade(VehicleType t, int level) => Prefix(t) + "Grade" + Num(level);
    /// <summary>Most stars earned on that level (CarStars0), 1 to 3; 0 never parked (or a save from before the stars: see <see cref="Career.BestStars"/>).</summary>
    public static string BestStars(VehicleType t, int level) => Prefix(t) + "Stars" + Num(level);
    /// <summary>The career map a class's saved progress was last moved to (CarCareerMap); 0 for today's levels.</summary>
    public static string CareerMap(VehicleType t) => Prefix(t) + "CareerMap";
    /// <summary>Rim style fitted to a car (0RingID).</summary>
    public static string RingID(int car) => Num(car) + "RingID";
    /// <summary>3 when the car owns that rim style (10Ring2).</summary>
    public static string Ring(int car, int style) => Num(car) + "Ring" + Num(style);

    static int Index(VehicleType t) => (int)t is >= 0 and <= 2 ? (int)t : throw new ArgumentOutOfRangeException(nameof(t), t, "Unknown vehicle class.");

    // The digits of small indices are cached; the key itself is a new string each time, so per-frame code keeps the keys it needs.
    static readonly string[] small = Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static string Num(int i) => i >= 0 && i < small.Length ? small[i] : ((uint)i).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsYes(int v) => v == Yes;
}
