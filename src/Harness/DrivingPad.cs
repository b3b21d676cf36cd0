using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Menus;
using Curbside.Game.State;

namespace Curbside.Harness;

/// <summary>What stands on the pad besides the vehicle.</summary>
public enum PadSetup { Flat, Slope10, Wall, Kerb }

/// <summary>
/// The parking feel of every vehicle of the roster, measured the way a player meets it: the garage-fitted
/// vehicle on a pad of its own, driven by real key presses at 60 frames a second through its driver input.
/// The `bench` verb prints these figures and the driving tests hold them to their ranges.
/// </summary>
public static class DrivingPad
{
    public const string Scene = "Driving Pad";
    public const float Frame = 1f / 60f;
    /// <summary>Where the wall's face and the kerb's near edge stand ahead of the vehicle, metres.</summary>
    public const float ObstacleAhead = 14f;
    public const float KerbHeight = 0.15f;

    /// <summary>The ten vehicles of the roster: class and garage index.</summary>
    public static IEnumerable<(VehicleType type, int index)> Roster()
    {
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            for (int i = 0; i < GarageRoster.Vehicles(t).Count; i++) yield return (t, i);
    }

    /// <summary>A pad with one garage-fitted vehicle at the origin, nose along +Z, settled on its wheels for a second.</summary>
    public static GameHost Open(VehicleType type, int index, PadSetup setup = PadSetup.Flat, float frame = Frame)
    {
        var h = new GameHost(null, frame);
        h.App.Scenes.Register(Scene, s => Build(s, type, index, setup));
        h.Load(Scene);
        h.Seconds(1f);
        return h;
    }

    static void Build(Scene s, VehicleType type, int index, PadSetup setup)
    {
        // A 10 degree slope rises along +Z; the vehicle faces up it.
        var tilt = setup == PadSetup.Slope10 ? MathX.FromEuler(-10f, 0, 0) : Quaternion.Identity;
        var ground = s.Create("Ground");
        ground.Tag = Tags.Road;
        ground.Transform.Rotation = tilt;
        ground.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), tilt);
        ground.Add<BoxCollider>(b => { b.Size = new Vector3(600, 1, 600); b.Friction = 0.9f; });
        if (setup == PadSetup.Wall)
        {
            var wall = s.Create("Wall");
            wall.Transform.Position = new Vector3(0, 1.5f, ObstacleAhead + 0.5f);
            wall.Add<BoxCollider>(b => b.Size = new Vector3(30, 3, 1));
        }
        if (setup == PadSetup.Kerb)
        {
            var kerb = s.Create("Kerb");
            kerb.Tag = Tags.Road;
            kerb.Transform.Position = new Vector3(0, KerbHeight / 2, ObstacleAhead + 10f);
            kerb.Add<BoxCollider>(b => { b.Size = new Vector3(30, KerbHeight, 20); b.Friction = 0.9f; });
        }
        s.World.Instantiate(GarageRoster.Vehicles(type)[index], Vector3.Transform(new Vector3(0, 0.02f, 0), tilt), tilt);
    }

    public static DrivableVehicle Vehicle(GameHost h) => VehicleKit.ActivePlayer(h.App.World)!;

    /// <summary>The build sheet of the vehicle on the pad (the roster names each vehicle after its sheet).</summary>
    public static VehicleBuild BuildOf(DrivableVehicle v)
    {
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            foreach (var s in Vehicles.BuildsOf(t))
                if (s.Name == v.Owner.Name) return s;
        throw new InvalidOperationException($"'{v.Owner.Name}' is not on the roster.");
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    static float Speed(DrivableVehicle v) => v.ForwardSpeed;

    /// <summary>Runs frames until the vehicle has stood still (under 1 cm/s) for half a second; false on a timeout.</summary>
    public static bool UntilStopped(GameHost h, DrivableVehicle v, float maxSeconds = 30f)
    {
        float still = 0;
        for (int i = 0; i < maxSeconds / h.FrameSeconds; i++)
        {
            h.Frame();
            still = v.Body!.Velocity.Length() < 0.01f ? still + h.FrameSeconds : 0;
            if (still >= 0.5f) return true;
        }
        return false;
    }

    /// <summary>Holds W until the vehicle reaches <paramref name="kmh"/> (or the time runs out).</summary>
    static void WUntil(GameHost h, DrivableVehicle v, float kmh, float maxSeconds = 20f)
    {
        h.HoldKey(Key.W);
        for (int i = 0; i < maxSeconds / h.FrameSeconds && Speed(v) * 3.6f < kmh; i++) h.Frame();
        h.ReleaseKey(Key.W);
    }

    /// <summary>Metres rolled after letting go of W at 5 km/h, until the vehicle stands still.</summary>
    public static double Coast5Metres(GameHost h)
    {
        var v = Vehicle(h);
        WUntil(h, v, 5f);
        var start = v.Body!.Position;
        UntilStopped(h, v, 60f);
        return Vector3.Distance(Flat(start), Flat(v.Body.Position));
    }

    /// <summary>Top speed backwards, km/h, with S pressed afresh at a standstill and held for 25 s.</summary>
    public static double ReverseTopKmh(GameHost h)
    {
        var v = Vehicle(h);
        h.HoldKey(Key.S);
        double top = 0;
        for (int i = 0; i < 25 / h.FrameSeconds; i++) { h.Frame(); top = Math.Max(top, -Speed(v) * 3.6); }
        h.ReleaseKey(Key.S);
        return top;
    }

    /// <summary>Centimetres moved by W held for <paramref name="seconds"/> from rest, measured once the vehicle has stopped again.</summary>
    public static double HoldTravelCm(GameHost h, float seconds)
    {
        var v = Vehicle(h);
        var start = v.Body!.Position;
        h.HoldKey(Key.W);
        h.Seconds(seconds);
        h.ReleaseKey(Key.W);
        UntilStopped(h, v, 30f);
        return Vector3.Distance(Flat(start), Flat(v.Body.Position)) * 100.0;
    }

    /// <summary>
    /// Kerb-to-kerb turning circle in metres at full right lock and a crawl (about 1.2 m/s): the diameter
    /// the outer front tyre's outer edge draws, from a settled arc of the outer front wheel's path.
    /// </summary>
    public static double TurnCircleMetres(GameHost h)
    {
        var v = DrivingScenarios.Scripted(Vehicle(h));
        var outer = v.Wheels[0]!;
        var pts = new List<Vector3>();
        float turned = 0, prevYaw = 0;
        for (int i = 0; i < 120 / h.FrameSeconds; i++)
        {
            v.SteerInput = 1;
            float err = 1.2f - v.ForwardSpeed;
            v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.8f, 0.05f, 1f) : 0;
            v.BrakeInput = err < -0.3f ? 0.3f : 0;
            h.Frame();
            float t = i * h.FrameSeconds;
            var fwd = v.Transform.Forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            if (t < 5f) { prevYaw = yaw; continue; }
            float d = yaw - prevYaw;
            if (d > MathF.PI) d -= MathF.Tau; else if (d < -MathF.PI) d += MathF.Tau;
            turned += d; prevYaw = yaw;
            pts.Add(Flat(outer.Transform.Position));
            if (MathF.Abs(turned) > MathF.PI * 0.75f) break;
        }
        if (pts.Count < 3) return double.NaN;
        var a = pts[0]; var b = pts[pts.Count / 2]; var c = pts[^1];
        double r = Circumradius(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
        return 2 * r + BuildOf(v).WheelWidth;
    }

    static double Circumradius(Vector2 a, Vector2 b, Vector2 c)
    {
        double ab = Vector2.Distance(a, b), bc = Vector2.Distance(b, c), ca = Vector2.Distance(c, a);
        double cross = Math.Abs((b.X - a.X) * (double)(c.Y - a.Y) - (b.Y - a.Y) * (double)(c.X - a.X));
        return cross < 1e-9 ? double.PositiveInfinity : ab * bc * ca / (2 * cross);
    }

    /// <summary>Drift and shake at rest after driving: W for 2 s, S until stopped, then 60 s with no pedal.</summary>
    public static (double driftCm, double jitterMms) RestAfterDriving(GameHost h, float restSeconds = 60f)
    {
        var v = Vehicle(h);
        // Standing since the spawn: the shake of a vehicle never moved.
        double jitter = PeakSideways(h, v, 2f);
        h.HoldKey(Key.W); h.Seconds(2f); h.ReleaseKey(Key.W);
        h.HoldKey(Key.S);
        for (int i = 0; i < 20 / h.FrameSeconds && v.Body!.Velocity.Length() > 0.05f; i++) h.Frame();
        h.ReleaseKey(Key.S);
        UntilStopped(h, v, 10f);
        var start = v.Body!.Position;
        jitter = Math.Max(jitter, PeakSideways(h, v, restSeconds));
        return (Vector3.Distance(start, v.Body.Position) * 100.0, jitter);
    }

    /// <summary>Peak sideways speed of the body, mm/s, over <paramref name="seconds"/>.</summary>
    public static double PeakSideways(GameHost h, DrivableVehicle v, float seconds)
    {
        double peak = 0;
        for (int i = 0; i < seconds / h.FrameSeconds; i++)
        {
            h.Frame();
            peak = Math.Max(peak, Math.Abs(Vector3.Dot(v.Body!.Velocity, v.Transform.Right)) * 1000.0);
        }
        return peak;
    }

    /// <summary>Peak sideways speed, mm/s, creeping straight ahead at about 1.5 m/s on W taps.</summary>
    public static double CreepSideways(GameHost h)
    {
        var v = Vehicle(h);
        double peak = 0;
        for (int i = 0; i < 8 / h.FrameSeconds; i++)
        {
            if (v.ForwardSpeed < 1.3f) h.HoldKey(Key.W); else h.ReleaseKey(Key.W);
            h.Frame();
            if (i * h.FrameSeconds > 3f) peak = Math.Max(peak, Math.Abs(Vector3.Dot(v.Body!.Velocity, v.Transform.Right)) * 1000.0);
        }
        h.ReleaseKey(Key.W);
        return peak;
    }

    /// <summary>Centimetres slid in 20 s on the 10 degree slope, facing up it, with the handbrake held (or no pedal at all).</summary>
    public static double SlopeDriftCm(GameHost h, bool handbrake)
    {
        var v = Vehicle(h);
        if (handbrake) h.HoldKey(Key.Space);
        h.Seconds(0.5f);
        var start = v.Body!.Position;
        h.Seconds(20f);
        if (handbrake) h.ReleaseKey(Key.Space);
        return Vector3.Distance(start, v.Body.Position) * 100.0;
    }

    /// <summary>
    /// S pressed while still rolling forward at walking pace: centimetres rolled on from the press, and
    /// whether reverse came only after a true stop (under 5 cm/s).
    /// </summary>
    public static (double rolledCm, bool stoppedFirst) LateBrake(GameHost h, float kmh = 1.7f)
    {
        var v = Vehicle(h);
        WUntil(h, v, kmh);
        var start = v.Body!.Position;
        h.HoldKey(Key.S);
        bool stoppedFirst = true, stopped = false;
        double rolled = 0;
        for (int i = 0; i < 3 / h.FrameSeconds; i++)
        {
            h.Frame();
            if (v.Body.Velocity.Length() < 0.05f && !stopped) { stopped = true; rolled = Vector3.Distance(Flat(start), Flat(v.Body.Position)) * 100.0; }
            if (v.Reverse && !stopped) stoppedFirst = false;
        }
        h.ReleaseKey(Key.S);
        if (!stopped) rolled = double.NaN;
        return (rolled, stoppedFirst);
    }

    /// <summary>
    /// S held from 10 km/h forwards for 3 s: seconds the vehicle stood still (under 5 cm/s) before it moved
    /// off backwards (the whole 3 s if it never did).
    /// </summary>
    public static double PauseAtZeroSeconds(GameHost h)
    {
        var v = Vehicle(h);
        WUntil(h, v, 10f);
        h.HoldKey(Key.S);
        double still = 0;
        bool seenStill = false;
        for (int i = 0; i < 3 / h.FrameSeconds; i++)
        {
            h.Frame();
            if (v.Body!.Velocity.Length() < 0.05f) { still += h.FrameSeconds; seenStill = true; }
            else if (seenStill && v.ForwardSpeed < 0) break;
        }
        h.ReleaseKey(Key.S);
        return still;
    }

    /// <summary>The wall run: W to 20 km/h held up to the wall; the worst deceleration of one frame in g, and the rebound in m/s.</summary>
    public static (double peakG, double reboundMs, bool through) WallAt20(GameHost h)
    {
        var v = DrivingScenarios.Scripted(Vehicle(h));
        double peak = 0, rebound = 0;
        var prev = v.Body!.Velocity;
        bool hit = false;
        for (int i = 0; i < 20 / h.FrameSeconds; i++)
        {
            float err = 20 / 3.6f - v.ForwardSpeed;
            v.ThrottleInput = hit ? 0 : Math.Clamp(err * 0.8f, 0, 1);
            v.BrakeInput = hit ? 0 : (err < -0.5f ? 0.3f : 0);
            h.Frame();
            var vel = v.Body.Velocity;
            double g = Vector3.Distance(Flat(vel), Flat(prev)) / h.FrameSeconds / 9.81;
            if (g > 3) hit = true;
            peak = Math.Max(peak, g);
            if (hit) rebound = Math.Max(rebound, -v.ForwardSpeed);
            prev = vel;
            if (hit && i * h.FrameSeconds > 0 && v.Body.Velocity.Length() < 0.01f) break;
        }
        float front = v.Transform.Position.Z;
        return (peak, rebound, front > ObstacleAhead + 1f);
    }

    /// <summary>The kerb run: a crawl at 1 m/s onto a 15 cm kerb; the worst vertical jolt of one frame in g, and whether all four wheels got on top.</summary>
    public static (double peakG, bool over) KerbAtCrawl(GameHost h)
    {
        var v = DrivingScenarios.Scripted(Vehicle(h));
        double peak = 0;
        var prev = v.Body!.Velocity;
        bool over = false;
        for (int i = 0; i < 40 / h.FrameSeconds; i++)
        {
            float err = 1.0f - v.ForwardSpeed;
            v.ThrottleInput = err > 0 ? Math.Clamp(err * 1.5f, 0.05f, 1f) : 0;
            v.BrakeInput = err < -0.4f ? 0.3f : 0;
            h.Frame();
            var vel = v.Body.Velocity;
            if (i * h.FrameSeconds > 0.5f) peak = Math.Max(peak, Math.Abs(vel.Y - prev.Y) / h.FrameSeconds / 9.81);
            prev = vel;
            bool all = true;
            foreach (var w in v.Wheels)
                all &= w!.Transform.Position.Z > ObstacleAhead + 1f;
            if (all) { over = true; break; }
        }
        return (peak, over);
    }

    /// <summary>
    /// The worst horizontal distance, metres, between the level's vehicle and its spawn point over the
    /// level's first second and a half, for frame lengths of 1/30, 1/60 and 1/144 s and six clock phases each.
    /// </summary>
    public static double SpawnErrorMetres(string scene = LevelScenes.CarDay)
    {
        double worst = 0;
        foreach (float frame in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
            for (int phase = 0; phase < 6; phase++)
                worst = Math.Max(worst, SpawnError(scene, frame, phase));
        return worst;
    }

    public static double SpawnError(string scene, float frame, int phase, int vehicle = 0)
    {
        using var h = new GameHost(null, frame);
        var type = LevelPlay.ClassOf(scene) ?? VehicleType.Car;
        LevelPlay.PrepareStore(h.Prefs, type, 0, vehicle, LevelPlay.IsNight(scene));
        // Shift the fixed-step clock against the frames before the level loads.
        h.FrameSeconds = 0.02f * phase / 6f + 0.0005f;
        h.Frame();
        h.FrameSeconds = frame;
        h.App.Scenes.LoadScene(scene);
        double worst = 0;
        for (int i = 0; i < 1.5f / frame; i++)
        {
            h.Frame();
            var v = VehicleKit.ActivePlayer(h.App.World);
            var spawn = SpawnPoint(h);
            if (v == null || spawn == null) continue;
            worst = Math.Max(worst, Vector3.Distance(Flat(v.Transform.Position), Flat(spawn.Value)));
        }
        return worst;
    }

    static Vector3? SpawnPoint(GameHost h)
    {
        var loaders = h.App.World.Components<CarLoader>();
        for (int i = 0; i < loaders.Count; i++) if (!loaders[i].IsDestroyed) return loaders[i].Transform.Position;
        var spawners = h.App.World.Components<VehicleSpawner>();
        for (int i = 0; i < spawners.Count; i++) if (!spawners[i].IsDestroyed && spawners[i].spawnPoint != null) return spawners[i].spawnPoint!.Transform.Position;
        return null;
    }
}
