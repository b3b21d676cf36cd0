using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Game.Daily;
using Curbside.Game.Kit;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Harness;

/// <summary>How a level played by the autopilot ended.</summary>
public sealed record LevelPlayResult(string Scene, int Level, string Outcome, double Seconds, int Coins)
{
    /// <summary>The success menu's rating of a park ("" when not parked), the centre's distance from the bay's centre line, the angle off its heading, and the touches on the way.</summary>
    public string Grade { get; init; } = "";
    public double CentreCm { get; init; }
    public double AngleDeg { get; init; }
    public int Touches { get; init; }
    /// <summary>What the drive took (backing, shuffles, turning, the fit once parked), for the level's difficulty.</summary>
    public DriveMeasure? Measure { get; init; }
    /// <summary>The driven vehicle's length (a rig's whole length), metres.</summary>
    public float VehicleLength { get; init; }

    public const string Parked = "parked", Failed = "failed", Timeout = "timeout";
}

/// <summary>
/// Plays a level as a player would, with the autopilot at the wheel: the store of a first run (with the
/// level and vehicle chosen as the garage would write them), the level scene loaded with its own
/// reload, then the level's planned route driven through the vehicle's inputs only, until the mission
/// succeeds, fails or the time runs out. The `play` verb and the level tests both use it.
/// </summary>
public static class LevelPlay
{
    /// <summary>The frame length plays run at: one physics step a frame.</summary>
    public const float Frame = LevelProof.Frame;

    /// <summary>Which class a level scene serves, or null for a scene that is not a level.</summary>
    public static VehicleType? ClassOf(string scene) => scene switch
    {
        LevelScenes.CarDay or LevelScenes.CarNight => VehicleType.Car,
        LevelScenes.BusDay or LevelScenes.BusNight => VehicleType.Bus,
        LevelScenes.TruckDay or LevelScenes.TruckNight => VehicleType.Truck,
        _ => null,
    };

    public static bool IsNight(string scene) => LevelProof.IsNight(scene);

    /// <summary>Writes what a player who has reached <paramref name="level"/> and chosen <paramref name="vehicle"/> would have stored.</summary>
    public static void PrepareStore(Engine.Storage.PreferenceStore prefs, VehicleType type, int level, int vehicle, bool night = false)
        => LevelProof.PrepareStore(prefs, type, level, vehicle, night);

    /// <summary>Loads the level scene into <paramref name="h"/> and waits for its own reload; returns the player's vehicle.</summary>
    public static DrivableVehicle? Enter(GameHost h, string scene) => LevelProof.Enter(h, scene);

    /// <summary>Plays one level from a store prepared for it; <paramref name="maxSeconds"/> of game time at most.</summary>
    public static LevelPlayResult Play(GameHost h, string scene, int level, int vehicle = 0, float maxSeconds = 180f, Action<string>? trace = null)
    {
        var type = ClassOf(scene) ?? throw new ArgumentException($"'{scene}' is not a level scene.");
        var layouts = LevelScenes.Layouts(type);
        if (level < 0 || level >= layouts.Count) throw new ArgumentException($"{scene} has levels 0 to {layouts.Count - 1}, not {level}.");
        return Drive(h, scene, level, layouts[level], vehicle, maxSeconds, trace);
    }

    /// <summary>Plays a level that is not the career's (a player's file), by day or at night, as its level panel would send it.</summary>
    public static LevelPlayResult PlayFile(GameHost h, LevelLayout layout, bool night, int vehicle = 0, float maxSeconds = 180f, Action<string>? trace = null)
    {
        LevelCatalog.Of(h.App).Custom = layout;
        var scene = night ? LevelScenes.NightScene(layout.Class) : LevelScenes.DayScene(layout.Class);
        return Drive(h, scene, -1, layout, vehicle, maxSeconds, trace);
    }

    static LevelPlayResult Drive(GameHost h, string scene, int level, LevelLayout layout, int vehicle, float maxSeconds, Action<string>? trace)
    {
        var measure = new DriveMeasure();
        var r = LevelProof.Drive(h, scene, level, layout, vehicle, maxSeconds, trace, step: v => measure.Step(v.ForwardSpeed, v.Transform.EulerAngles.Y, v.SteerInput, Frame));
        var build = Vehicles.BuildsOf(layout.Class)[vehicle];
        float length = build.Trailer != null ? build.RigLength : build.Length;
        if (r.Outcome == LevelPlayResult.Parked && r.Vehicle is { } v)
        {
            float yaw = v.Transform.EulerAngles.Y, rad = yaw * MathX.Deg2Rad;
            var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            var centre = new Vector2(v.Transform.Position.X, v.Transform.Position.Z) - fwd * (build.Trailer != null ? LevelLayouts.RigAhead() : 0f);
            float width = build.Trailer != null ? MathF.Max(build.Width, build.Trailer.Width) : build.Width;
            measure.Parked(r.Played ?? layout, centre, new Vector2(width, length), yaw);
        }
        return new LevelPlayResult(scene, level, r.Outcome, r.Seconds, h.Prefs.GetInt(Keys.Coins))
        {
            Grade = r.Grade,
            CentreCm = r.CentreCm,
            AngleDeg = r.AngleDeg,
            Touches = r.Touches,
            Measure = measure,
            VehicleLength = length,
        };
    }

    /// <summary>Hands the autopilot one route point: where to go, which way to face there, how fast and how close.</summary>
    public static void Steer(Autopilot pilot, LevelWaypoint p) => LevelProof.Steer(pilot, p);
}
