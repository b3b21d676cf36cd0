using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Kit;

using Curbside.Game.State;

namespace Curbside.Harness;

/// <summary>
/// The driving figures, measured on the test track through the headless host: the same runs back the
/// `bench` verb and the kit's tests, so the printed figures and the tested ranges are one measurement.
/// </summary>
public static class DrivingScenarios
{
    /// <summary>Frames at the physics rate, so every frame runs exactly one fixed step.</summary>
    public const float Frame = 0.02f;

    public static GameHost TrackHost(string? data = null)
    {
        var host = new GameHost(data, Frame);
        host.Load(TestTrack.Name);
        return host;
    }

    public static DrivableVehicle Car(GameHost h) => h.Find("Car")!.GetComponent<DrivableVehicle>()!;
    public static DrivableVehicle Named(GameHost h, string name) => h.Find(name)!.GetComponent<DrivableVehicle>()!;

    /// <summary>Hands a vehicle to a script: driver input off, inputs set by the caller.</summary>
    public static DrivableVehicle Scripted(DrivableVehicle v)
    {
        var d = v.GetComponent<DriverInput>();
        if (d != null) d.Enabled = false;
        return v;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Centimetres the car moves in 10 s left at rest on flat ground, after a second to settle.</summary>
    public static double RestDriftCm(GameHost h)
    {
        var car = Car(h);
        h.Seconds(1f);
        var start = car.Body!.Position;
        h.Seconds(10f);
        return Vector3.Distance(start, car.Body.Position) * 100.0;
    }

    /// <summary>Seconds from rest to 50 km/h at full throttle (W held); NaN if not reached in 30 s.</summary>
    public static double ZeroTo50Seconds(GameHost h, string vehicle = "Car")
    {
        var v = Named(h, vehicle);
        h.Seconds(1f);
        if (vehicle != "Car") Scripted(v);
        h.HoldKey(Key.W);
        double t = 0;
        while (t < 30)
        {
            if (vehicle != "Car") v.ThrottleInput = 1;
            h.Frame(); t += Frame;
            if (v.ForwardSpeed * 3.6f >= 50f) { h.ReleaseKey(Key.W); return t; }
        }
        h.ReleaseKey(Key.W);
        return double.NaN;
    }

    /// <summary>Metres from the first braking frame at 50 km/h to a standstill, S held.</summary>
    public static double Brake50Metres(GameHost h)
    {
        var car = Car(h);
        if (double.IsNaN(ZeroTo50Seconds(h))) return double.NaN;
        var start = car.Body!.Position;
        h.HoldKey(Key.S);
        for (int i = 0; i < 1500 && car.ForwardSpeed > 0.05f; i++) h.Frame();
        h.ReleaseKey(Key.S);
        return Vector3.Distance(Flat(start), Flat(car.Body.Position));
    }

    /// <summary>
    /// Radius in metres of the circle the vehicle's centre drives at full right lock at walking pace
    /// (about 1.5 m/s), from the points of one settled lap.
    /// </summary>
    public static double TurnRadiusMetres(GameHost h, string vehicle = "Car", float pace = 1.5f)
    {
        var v = Scripted(Named(h, vehicle));
        h.Seconds(0.5f);
        var pts = new List<Vector3>();
        for (int i = 0; i < (int)(60 / Frame); i++)
        {
            v.SteerInput = 1;
            float err = pace - v.ForwardSpeed;
            v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.8f, 0f, 1f) : 0;
            v.BrakeInput = err < -0.3f ? 0.3f : 0;
            h.Frame();
            if (i * Frame > 8f) pts.Add(Flat(v.Body!.Position));
        }
        var c = Vector3.Zero;
        foreach (var p in pts) c += p;
        c /= pts.Count;
        double r = 0;
        foreach (var p in pts) r += Vector3.Distance(p, c);
        return r / pts.Count;
    }

    /// <summary>Reaches a speed (km/h) in a straight line with the throttle, then holds it by a simple governor.</summary>
    public static void GetUpTo(GameHost h, DrivableVehicle v, float kmh, float maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds / Frame && v.ForwardSpeed * 3.6f < kmh; i++) { v.ThrottleInput = 1; v.SteerInput = 0; h.Frame(); }
        v.ThrottleInput = 0;
    }

    /// <summary>Largest absolute sideways slip of any grounded wheel over a manoeuvre of <paramref name="seconds"/>.</summary>
    public static double PeakSideSlip(GameHost h, DrivableVehicle v, float seconds, float steer, float handbrake, float throttle = 0)
    {
        double peak = 0;
        for (int i = 0; i < seconds / Frame; i++)
        {
            v.SteerInput = steer; v.HandbrakeInput = handbrake; v.ThrottleInput = throttle;
            h.Frame();
            foreach (var w in v.Wheels)
                if (w != null && w.GetGroundHit(out var hit)) peak = Math.Max(peak, Math.Abs(hit.SidewaysSlip));
        }
        v.HandbrakeInput = 0; v.SteerInput = 0;
        return peak;
    }

    /// <summary>Skid test: the car at 40 km/h, full lock and the handbrake pulled.</summary>
    public static double HandbrakeTurnSlip(GameHost h)
    {
        var car = Scripted(Car(h));
        h.Seconds(0.5f);
        GetUpTo(h, car, 40);
        return PeakSideSlip(h, car, 1.5f, 1, 1);
    }

    /// <summary>Gentle driving: a quarter lock at 30 km/h, holding the speed.</summary>
    public static double GentleTurnSlip(GameHost h)
    {
        var car = Scripted(Car(h));
        h.Seconds(0.5f);
        GetUpTo(h, car, 30);
        double peak = 0;
        for (int i = 0; i < 5 / Frame; i++)
        {
            float err = 30 / 3.6f - car.ForwardSpeed;
            car.SteerInput = 0.2f;
            car.ThrottleInput = err > 0 ? Math.Clamp(err * 0.5f, 0, 1) : 0;
            h.Frame();
            foreach (var w in car.Wheels)
                if (w != null && w.GetGroundHit(out var hit)) peak = Math.Max(peak, Math.Abs(hit.SidewaysSlip));
        }
        return peak;
    }

    /// <summary>Loads loose boxes onto the test truck's bed: 0.5 m crates in layers, the way a cargo level would.</summary>
    public static List<Rigidbody> LoadTruck(GameHost h, int count = 40, float crateMass = 40f)
    {
        var truck = h.Find("Truck")!;
        var floor = truck.Transform.FindDeep("BedFloor")!.Owner;
        var size = floor.GetComponent<BoxCollider>()!.Size;
        var top = floor.Transform.Position + new Vector3(0, 0.05f, 0);
        int nx = Math.Max(1, (int)((size.X - 0.2f) / 0.52f)), nz = Math.Max(1, (int)((size.Z - 0.2f) / 0.52f));
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            int layer = i / (nx * nz), k = i % (nx * nz);
            var local = new Vector3((k % nx - (nx - 1) / 2f) * 0.52f, 0.26f + layer * 0.51f, (k / nx - (nz - 1) / 2f) * 0.52f);
            var o = h.App.World.Create("Crate " + i);
            o.Tag = Tags.Item;
            o.Transform.Position = top + Vector3.Transform(local, truck.Transform.Rotation) + new Vector3(0, 0, floor.Transform.Position.Z - truck.Transform.Position.Z) * 0;
            o.Transform.Rotation = truck.Transform.Rotation;
            list.Add(o.Add<Rigidbody>(b => b.Mass = crateMass));
            o.Add<BoxCollider>(b => { b.Size = new Vector3(0.5f, 0.5f, 0.5f); b.Friction = 0.35f; });
        }
        h.Seconds(1f);
        return list;
    }

    /// <summary>Crates no longer on the bed: below its floor or outside its walls.</summary>
    public static int CratesLost(GameHost h, List<Rigidbody> crates)
    {
        var truck = h.Find("Truck")!;
        var floor = truck.Transform.FindDeep("BedFloor")!.Owner;
        var size = floor.GetComponent<BoxCollider>()!.Size;
        int lost = 0;
        foreach (var c in crates)
        {
            var local = floor.Transform.InverseTransformPoint(c.Position);
            if (local.Y < -0.3f || MathF.Abs(local.X) > size.X / 2 + 0.3f || MathF.Abs(local.Z) > size.Z / 2 + 0.3f) lost++;
        }
        return lost;
    }

    /// <summary>Drives the loaded truck: gentle = a wide circle at 15 km/h; hard = a swerve at 45 km/h.</summary>
    public static int CargoLostDriving(GameHost h, bool hard)
    {
        var truck = Scripted(Named(h, "Truck"));
        var crates = LoadTruck(h);
        if (!hard)
        {
            for (int i = 0; i < 25 / Frame; i++)
            {
                float err = 15 / 3.6f - truck.ForwardSpeed;
                truck.ThrottleInput = err > 0 ? Math.Clamp(err * 0.3f, 0, 0.6f) : 0;
                truck.BrakeInput = err < -1 ? 0.2f : 0;
                truck.SteerInput = i * Frame > 6 ? 0.35f : 0;
                h.Frame();
            }
        }
        else
        {
            GetUpTo(h, truck, 60);
            for (int i = 0; i < 5 / Frame; i++)
            {
                float t = i * Frame;
                truck.SteerInput = t < 1.0f ? 1 : t < 2.2f ? -1 : t < 3.2f ? 1 : 0;
                truck.ThrottleInput = 0;
                truck.BrakeInput = t > 3.2f ? 0.5f : 0;
                h.Frame();
            }
            h.Seconds(2f);
        }
        return CratesLost(h, crates);
    }

    /// <summary>
    /// Cost of one fixed step of our engine (fixed-step behaviours, wheel casts, pose syncing, triggers)
    /// with the loaded truck driving a circle among a few triggers, over the cost of stepping a bare
    /// Jitter world holding copies of the same bodies, measured side by side, step for step.
    /// </summary>
    public static double StepRatio(int steps = 500)
    {
        using var h = TrackHost();
        var truck = Scripted(Named(h, "Truck"));
        var crates = LoadTruck(h);
        for (int i = 0; i < 3; i++)
        {
            var t = h.App.World.Create("Trigger " + i);
            t.Transform.Position = TestTrack.TruckStart + new Vector3(-6 + 6 * i, 1, 8);
            t.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 2, 4); });
        }
        GetUpTo(h, truck, 12);
        var physics = h.App.Scenes.ActiveScene!.Physics;
        physics.EnsureBuilt();
        using var bare = new BareWorldMirror(physics);
        var truckBody = PhysicsWorld.NativeOf(truck.Body!)!;
        var bareTruck = bare.CopyOf(truckBody)!;
        bareTruck.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
        var world = h.App.World;
        float dt = Frame;
        var ratios = new List<double>();
        var oursSteps = new List<long>(steps);
        var theirsSteps = new List<long>(steps);
        for (int round = 0; round < 3; round++)
        {
            oursSteps.Clear(); theirsSteps.Clear();
            for (int i = 0; i < steps; i++)
            {
                float err = 12 / 3.6f - truck.ForwardSpeed;
                truck.ThrottleInput = err > 0 ? Math.Clamp(err * 0.3f, 0, 0.6f) : 0;
                truck.SteerInput = 0.3f;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                physics.BeginStep();
                world.RunFixedUpdate();
                physics.Step(dt);
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                bareTruck.Position = truckBody.Position;
                bareTruck.Orientation = truckBody.Orientation;
                bareTruck.Velocity = truckBody.Velocity;
                bareTruck.AngularVelocity = truckBody.AngularVelocity;
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                bare.World.Step(dt, false);
                long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (i >= 50) { oursSteps.Add(t1 - t0); theirsSteps.Add(t3 - t2); }
            }
            ratios.Add(FastSum(oursSteps) / (double)Math.Max(1, FastSum(theirsSteps)));
        }
        _ = crates;
        ratios.Sort();
        return ratios[1];
    }

    /// <summary>
    /// The summed time of the quickest nine tenths of the steps. On a machine busy with other work a step
    /// now and then loses the processor and counts the other work's time; those are the slowest, on
    /// whichever side they land, and are left out of both sides alike.
    /// </summary>
    static long FastSum(List<long> stepTimes)
    {
        stepTimes.Sort();
        long sum = 0;
        int kept = stepTimes.Count - stepTimes.Count / 10;
        for (int i = 0; i < kept; i++) sum += stepTimes[i];
        return sum;
    }

    public const string FleetPadScene = "Fleet Pad";

    /// <summary>
    /// A flat pad with <paramref name="vehicles"/> garage-fitted vehicles of the roster (the ten in turn) in
    /// rows, nose along +Z, and the few static things a level has among them: kerbs, bollards and walls.
    /// Settled on their wheels for a second, every vehicle handed to a script.
    /// </summary>
    public static GameHost FleetPad(int vehicles = 30)
    {
        var h = new GameHost(null, Frame);
        var roster = new List<(VehicleType type, int index)>(DrivingPad.Roster());
        h.App.Scenes.Register(FleetPadScene, s =>
        {
            var ground = s.Create("Ground");
            ground.Tag = Tags.Road;
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => { b.Size = new Vector3(600, 1, 600); b.Friction = 0.9f; });
            for (int i = 0; i < 4; i++)
            {
                var kerb = s.Create("Kerb " + i);
                kerb.Tag = Tags.Road;
                kerb.Transform.Position = new Vector3(-30 + 20 * i, 0.075f, 95);
                kerb.Add<BoxCollider>(b => { b.Size = new Vector3(12, 0.15f, 3); b.Friction = 0.9f; });
                var post = s.Create("Bollard " + i);
                post.Transform.Position = new Vector3(-44 + 30 * i, 0.5f, 40);
                post.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 1, 0.3f));
            }
            foreach (float x in new[] { -50f, 50f })
            {
                var wall = s.Create("Wall " + x);
                wall.Transform.Position = new Vector3(x, 1.5f, 40);
                wall.Add<BoxCollider>(b => b.Size = new Vector3(1, 3, 120));
            }
            for (int n = 0; n < vehicles; n++)
            {
                var (type, index) = roster[n % roster.Count];
                var at = new Vector3(-40 + 8 * (n % 6) + 8 * 0.5f * ((n / 6) % 2), 0.02f, 16 * (n / 6));
                s.World.Instantiate(GarageRoster.Vehicles(type)[index], at, Quaternion.Identity);
            }
        });
        h.Load(FleetPadScene);
        var all = h.App.World.Components<DrivableVehicle>();
        for (int i = 0; i < all.Count; i++) Scripted(all[i]);
        h.Seconds(1f);
        return h;
    }

    /// <summary>
    /// Time of the wheels' ray casts per physics step over the time of the Jitter step itself, with
    /// <paramref name="vehicles"/> vehicles creeping along the fleet pad at about 5 km/h. Interleaved: each
    /// step first casts every wheel's probe as the step will (timed, results left alone), then runs (the
    /// Jitter part timed by the world). The median of <paramref name="rounds"/> rounds of <paramref name="steps"/> steps.
    /// </summary>
    public static double WheelRaycastStepRatio(int vehicles = 30, int steps = 200, int rounds = 5)
    {
        using var h = FleetPad(vehicles);
        var physics = h.App.Scenes.ActiveScene!.Physics;
        var world = h.App.World;
        var all = new List<DrivableVehicle>(world.Components<DrivableVehicle>());
        void Drive()
        {
            for (int i = 0; i < all.Count; i++)
            {
                var v = all[i];
                float err = 5 / 3.6f - v.ForwardSpeed;
                v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.3f, 0, 0.5f) : 0;
                v.BrakeInput = err < -0.5f ? 0.2f : 0;
                v.SteerInput = 0;
            }
        }
        // Up to speed first, so every round sees the same work.
        for (int i = 0; i < 100; i++) { Drive(); h.Frame(); }
        var ratios = new List<double>();
        var casts = new List<long>(steps);
        var solver = new List<long>(steps);
        for (int round = 0; round < rounds; round++)
        {
            casts.Clear(); solver.Clear();
            for (int i = 0; i < steps; i++)
            {
                Drive();
                physics.BeginStep();
                world.RunFixedUpdate();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                physics.CastWheelRays();
                casts.Add(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
                physics.Step(Frame);
                solver.Add(physics.LastSolverTicks);
            }
            ratios.Add(FastSum(casts) / (double)Math.Max(1, FastSum(solver)));
        }
        ratios.Sort();
        return ratios[ratios.Count / 2];
    }
}
