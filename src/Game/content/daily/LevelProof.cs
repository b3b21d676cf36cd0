using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Daily;

/// <summary>How a level driven by the autopilot ended: parked, failed or out of time, and how the park was rated.</summary>
public sealed record LevelProofRun(string Outcome, double Seconds)
{
    /// <summary>The vehicle as the drive left it, and the layout it drove (a rig's variant when it towed).</summary>
    public DrivableVehicle? Vehicle { get; init; }
    public LevelLayout? Played { get; init; }

    public const string Parked = "parked", Failed = "failed", Timeout = "timeout";

    /// <summary>The success menu's grade ("" when not parked), the centre's distance from the bay's centre line, the angle off its heading, and the touches on the way.</summary>
    public string Grade { get; init; } = "";
    public double CentreCm { get; init; }
    public double AngleDeg { get; init; }
    public int Touches { get; init; }
}

/// <summary>
/// The autopilot plays a level as a player would, in a game without a window: the store of a first run
/// with the level and vehicle chosen as the garage would write them, the level scene loaded with its own
/// reload, then the level's planned route driven through the vehicle's inputs only, until the mission
/// succeeds, fails or the time runs out. The game proves its daily challenge with it; the tools and the
/// tests play levels with it too.
/// </summary>
public static class LevelProof
{
    /// <summary>The frame length plays run at: one physics step a frame.</summary>
    public const float Frame = 0.02f;

    /// <summary>Game seconds a proof drives at most.</summary>
    public const float MaxSeconds = 180f;

    /// <summary>Whether a level scene is the night one of its class.</summary>
    public static bool IsNight(string scene) => scene is LevelScenes.CarNight or LevelScenes.BusNight or LevelScenes.TruckNight;

    /// <summary>
    /// Drives <paramref name="level"/> with vehicle <paramref name="vehicle"/> of its class in a fresh game
    /// of its own (its own temporary data folder, removed afterwards): whether it parked, and how fast.
    /// </summary>
    public static DailyLevels.Proof Prove(LevelLayout level, int vehicle, CancellationToken cancel = default)
    {
        using var host = NewGame();
        var r = DriveFile(host, level, night: false, vehicle, MaxSeconds, null, cancel);
        return new DailyLevels.Proof(r.Outcome == LevelProofRun.Parked, r.Seconds);
    }

    /// <summary>The whole game without a window, every scene registered, at the plays' frame length.</summary>
    public static HeadlessHost NewGame()
    {
        var host = new HeadlessHost(null, Frame);
        GameScenes.RegisterAll(host.App.Scenes);
        return host;
    }

    /// <summary>Writes what a player who has reached <paramref name="level"/> and chosen <paramref name="vehicle"/> would have stored.</summary>
    public static void PrepareStore(Engine.Storage.PreferenceStore prefs, VehicleType type, int level, int vehicle, bool night = false)
    {
        FirstRunSeeding.Seed(prefs, 1400);
        // The garage sends a player to a night scene only with night mode on; the vehicle's lights follow it.
        // A day scene leaves the player's own choice alone.
        if (night) prefs.SetInt(Keys.NightMode, Keys.Yes);
        prefs.SetInt(Keys.LevelID(type), level);
        if (prefs.GetInt(Keys.LevelNum(type)) < level + 1) prefs.SetInt(Keys.LevelNum(type), level + 1);
        prefs.SetInt(Keys.ID(type), vehicle);
        if (vehicle != 0) prefs.SetInt(Keys.Owned(type, vehicle), Keys.Yes);
    }

    /// <summary>Loads the level scene into <paramref name="h"/> and waits for its own reload; returns the player's vehicle.</summary>
    public static DrivableVehicle? Enter(HeadlessHost h, string scene)
    {
        int before = h.App.Scenes.LoadCount;
        h.Load(scene);
        h.RunUntil(() => h.App.Scenes.LoadCount >= before + 2 && !h.App.Scenes.LoadPending, 2f);
        h.Frames(2);
        return VehicleKit.ActivePlayer(h.App.World);
    }

    /// <summary>Drives a level that is not the career's (a player's file, a daily challenge), by day or at night, as its level panel would send it.</summary>
    public static LevelProofRun DriveFile(HeadlessHost h, LevelLayout layout, bool night, int vehicle, float maxSeconds, Action<string>? trace = null, CancellationToken cancel = default)
    {
        LevelCatalog.Of(h.App).Custom = layout;
        var scene = night ? LevelScenes.NightScene(layout.Class) : LevelScenes.DayScene(layout.Class);
        return Drive(h, scene, -1, layout, vehicle, maxSeconds, trace, cancel);
    }

    /// <summary>
    /// Drives level <paramref name="level"/> of the career (-1: the catalog's custom level) in <paramref name="scene"/>;
    /// <paramref name="step"/> sees the vehicle after every frame.
    /// </summary>
    public static LevelProofRun Drive(HeadlessHost h, string scene, int level, LevelLayout layout, int vehicle, float maxSeconds, Action<string>? trace = null, CancellationToken cancel = default, Action<DrivableVehicle>? step = null)
    {
        var type = layout.Class;
        if (vehicle < 0 || vehicle >= GarageRoster.Vehicles(type).Count) throw new ArgumentException($"{type} vehicles are 0 to {GarageRoster.Vehicles(type).Count - 1}, not {vehicle}.");
        PrepareStore(h.Prefs, type, Math.Max(0, level), vehicle, IsNight(scene));

        var v = Enter(h, scene) ?? throw new InvalidOperationException($"{scene} made no player vehicle.");
        var pilot = v.Owner.Add<Autopilot>(a => a.Vehicle = v);
        bool towing = v.GetComponent<Game.Vehicle.TrailerHitch>() != null;
        var played = towing ? layout.ForRig() : layout;
        var route = played.FullRoute(towing);
        int next = 0;
        Steer(pilot, route[0]);
        var pm = ShownManager(h);

        string outcome = LevelProofRun.Timeout;
        int frames = 0, maxFrames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (; frames < maxFrames && !cancel.IsCancellationRequested; frames++)
        {
            if (pm != null && pm.FinisheD) { outcome = LevelProofRun.Parked; break; }
            if (HasFailed(h, v)) { outcome = LevelProofRun.Failed; break; }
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
            step?.Invoke(v);
        }
        var rating = pm?.Owner.Transform.Parent?.Owner.GetComponent<ParkScore>();
        var bumps = h.App.World.FindComponent<BumpCounter>();
        return new LevelProofRun(outcome, Math.Round(frames * (double)Frame, 2))
        {
            Vehicle = v,
            Played = played,
            Grade = rating is { Rated: true } ? rating.Grade : "",
            CentreCm = rating is { Rated: true } ? Math.Round(rating.CentreCm, 1) : 0,
            AngleDeg = rating is { Rated: true } ? Math.Round(rating.AngleDeg, 1) : 0,
            Touches = rating is { Rated: true } ? rating.Touches : bumps?.Touches ?? 0,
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

    static ParkingManager? ShownManager(HeadlessHost h)
    {
        var all = h.App.World.Components<ParkingManager>();
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) return all[i];
        return null;
    }

    /// <summary>The mission's failures: the out-of-bounds panel, the cargo-lost menu, an empty tank.</summary>
    static bool HasFailed(HeadlessHost h, DrivableVehicle v)
    {
        if (h.Find("Outofterrain") != null) return true;
        var lost = h.App.World.Components<finishfaileditemmen>();
        for (int i = 0; i < lost.Count; i++)
            if (lost[i].Finishfailitemmen != null && lost[i].Finishfailitemmen!.ActiveInHierarchy) return true;
        return v.Level <= 0f;
    }
}
