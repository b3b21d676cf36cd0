using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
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
    public const float Frame = 0.02f;

    /// <summary>Which class a level scene serves, or null for a scene that is not a level.</summary>
    public static VehicleType? ClassOf(string scene) => scene switch
    {
        LevelScenes.CarDay or LevelScenes.CarNight => VehicleType.Car,
        LevelScenes.BusDay or LevelScenes.BusNight => VehicleType.Bus,
        LevelScenes.TruckDay or LevelScenes.TruckNight => VehicleType.Truck,
        _ => null,
    };

    public static bool IsNight(string scene) => scene is LevelScenes.CarNight or LevelScenes.BusNight or LevelScenes.TruckNight;

    /// <summary>Writes what a player who has reached <paramref name="level"/> and chosen <paramref name="vehicle"/> would have stored.</summary>
    public static void PrepareStore(Engine.Storage.PreferenceStore prefs, VehicleType type, int level, int vehicle, bool night = false)
    {
        MainUtility.Seed(prefs, 1400);
        // The garage sends a player to a night scene only with night mode on; the vehicle's lights follow it.
        // A day scene leaves the player's own choice alone.
        if (night) prefs.SetInt(Keys.NightMode, Keys.Yes);
        prefs.SetInt(Keys.LevelID(type), level);
        if (prefs.GetInt(Keys.LevelNum(type)) < level + 1) prefs.SetInt(Keys.LevelNum(type), level + 1);
        prefs.SetInt(Keys.ID(type), vehicle);
        if (vehicle != 0) prefs.SetInt(Keys.Owned(type, vehicle), Keys.Yes);
    }

    /// <summary>Loads the level scene into <paramref name="h"/> and waits for its own reload; returns the player's vehicle.</summary>
    public static DrivableVehicle? Enter(GameHost h, string scene)
    {
        int before = h.App.Scenes.LoadCount;
        h.Load(scene);
        h.RunUntil(() => h.App.Scenes.LoadCount >= before + 2 && !h.App.Scenes.LoadPending, 2f);
        h.Frames(2);
        return VehicleKit.ActivePlayer(h.App.World);
    }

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
        var type = layout.Class;
        if (vehicle < 0 || vehicle >= GarageRoster.Vehicles(type).Count) throw new ArgumentException($"{type} vehicles are 0 to {GarageRoster.Vehicles(type).Count - 1}, not {vehicle}.");
        PrepareStore(h.Prefs, type, Math.Max(0, level), vehicle, IsNight(scene));

        var v = Enter(h, scene) ?? throw new InvalidOperationException($"{scene} made no player vehicle.");
        var pilot = v.Owner.Add<Autopilot>(a => a.Vehicle = v);
        bool towing = v.GetComponent<Game.Vehicle.TrailerHitch>() != null;
        var played = towing ? layout.ForRig() : layout;
        var route = played.FullRoute(towing);
        var measure = new DriveMeasure();
        int next = 0;
        Steer(pilot, route[0]);
        var pm = ShownManager(h);

        string outcome = LevelPlayResult.Timeout;
        int frames = 0, maxFrames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (; frames < maxFrames; frames++)
        {
            if (pm != null && pm.FinisheD) { outcome = LevelPlayResult.Parked; break; }
            if (HasFailed(h, v)) { outcome = LevelPlayResult.Failed; break; }
            if (next < route.Length - 1)
            {
                var here = new Vector2(v.Transform.Position.X, v.Transform.Position.Z);
                if (Vector2.Distance(here, route[next].At) < route[next].Radius || pilot.Done) Steer(pilot, route[++next]);
            }
            if (trace != null && frames % 50 == 0)
            {
                var p = v.Transform.Position;
                trace(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"t={frames * Frame:0.0} pos=({p.X:0.00},{p.Z:0.00}) yaw={v.Transform.EulerAngles.Y:0} speed={v.ForwardSpeed:0.00} gear={v.Gear} waypoint={next} front={pm?.tFront} back={pm?.tBack}"));
            }
            h.Frame();
            measure.Step(v.ForwardSpeed, v.Transform.EulerAngles.Y, v.SteerInput, Frame);
        }
        var build = Vehicles.BuildsOf(type)[vehicle];
        float length = build.Trailer != null ? build.RigLength : build.Length;
        if (outcome == LevelPlayResult.Parked)
        {
            float yaw = v.Transform.EulerAngles.Y, r = yaw * MathX.Deg2Rad;
            var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
            var centre = new Vector2(v.Transform.Position.X, v.Transform.Position.Z) - fwd * (build.Trailer != null ? LevelLayouts.RigAhead() : 0f);
            float width = build.Trailer != null ? MathF.Max(build.Width, build.Trailer.Width) : build.Width;
            measure.Parked(played, centre, new Vector2(width, length), yaw);
        }
        var rating = pm?.Owner.Transform.Parent?.Owner.GetComponent<ParkScore>();
        var bumps = h.App.World.FindComponent<BumpCounter>();
        return new LevelPlayResult(scene, level, outcome, Math.Round(frames * (double)Frame, 2), h.Prefs.GetInt(Keys.Coins))
        {
            Grade = rating is { Rated: true } ? rating.Grade : "",
            CentreCm = rating is { Rated: true } ? Math.Round(rating.CentreCm, 1) : 0,
            AngleDeg = rating is { Rated: true } ? Math.Round(rating.AngleDeg, 1) : 0,
            Touches = rating is { Rated: true } ? rating.Touches : bumps?.Touches ?? 0,
            Measure = measure,
            VehicleLength = length,
        };
    }

    /// <summary>Hands the autopilot one route point: where to go, which way to face there, how fast and how close.</summary>
    public static void Steer(Autopilot pilot, LevelWaypoint p)
    {
        float r = p.Heading * MathX.Deg2Rad;
        pilot.CruiseSpeed = p.Speed;
        pilot.ArriveDistance = p.Radius;
        pilot.DriveTo(new Vector3(p.At.X, 0, p.At.Y), new Vector3(MathF.Sin(r), 0, MathF.Cos(r)), p.Reverse);
    }

    static ParkingManager? ShownManager(GameHost h)
    {
        var all = h.App.World.Components<ParkingManager>();
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) return all[i];
        return null;
    }

    /// <summary>The mission's failures: the out-of-bounds panel, the cargo-lost menu, an empty tank.</summary>
    static bool HasFailed(GameHost h, DrivableVehicle v)
    {
        if (h.Find("Outofterrain") != null) return true;
        var lost = h.App.World.Components<finishfaileditemmen>();
        for (int i = 0; i < lost.Count; i++)
            if (lost[i].Finishfailitemmen != null && lost[i].Finishfailitemmen!.ActiveInHierarchy) return true;
        return v.Level <= 0f;
    }
}
