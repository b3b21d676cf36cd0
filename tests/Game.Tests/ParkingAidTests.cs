using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Aids;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

public class ParkingAidTests
{
    // ---- distance sensors ----

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.2f, true)]
    [InlineData(2.0f, false)]
    [InlineData(1.0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.2f, false)]
    public void The_sensors_report_the_gap_to_a_wall_within_5_cm(float gap, bool front)
    {
        using var h = AidScenarios.WallHost(front ? gap : float.NaN, front ? float.NaN : gap);
        h.Seconds(1f);
        var s = AidScenarios.Sensors(h);
        Assert.InRange(front ? s.FrontGap : s.RearGap, gap - 0.05f, gap + 0.05f);
        // Nothing on the other side: the ground is not an obstacle.
        Assert.True(float.IsPositiveInfinity(front ? s.RearGap : s.FrontGap));
    }

    /// <summary>Beeps heard in 3 s standing at a gap from a wall ahead, and whether the steady tone sounds.</summary>
    static (int beeps, bool continuous, float interval) Listen(float gap)
    {
        using var h = AidScenarios.WallHost(gap, float.NaN);
        h.Seconds(0.5f);
        var s = AidScenarios.Sensors(h);
        int before = s.Beeps;
        h.Seconds(3f);
        return (s.Beeps - before, s.Continuous, s.BeepInterval);
    }

    [Fact]
    public void The_beep_quickens_as_the_gap_closes_and_turns_steady_under_30_cm()
    {
        var far = Listen(2.3f);
        var gaps = new[] { 1.7f, 1.1f, 0.6f };
        var heard = new int[gaps.Length];
        for (int i = 0; i < gaps.Length; i++) heard[i] = Listen(gaps[i]).beeps;
        var close = Listen(0.2f);

        Assert.Equal(0, far.beeps);
        Assert.True(float.IsPositiveInfinity(far.interval));
        Assert.True(heard[0] >= 2, $"beeps at 1.7 m: {heard[0]}");
        Assert.True(heard[0] < heard[1] && heard[1] < heard[2], $"beeps in 3 s at {string.Join(", ", gaps)} m: {string.Join(", ", heard)}");
        Assert.True(close.continuous);
        Assert.Equal(0f, close.interval);
    }

    [Fact]
    public void The_beep_follows_the_way_the_vehicle_heads_and_stops_when_parked_or_paused()
    {
        using var h = AidScenarios.WallHost(1.8f, 0.6f);
        var v = AidScenarios.Vehicle(h);
        var s = AidScenarios.Sensors(h);
        h.Seconds(1f);
        Assert.InRange(s.BeepGap, 1.75f, 1.85f);
        v.Reverse = true;
        h.Seconds(0.5f);
        Assert.InRange(s.BeepGap, 0.55f, 0.65f);

        // Paused: time stands still and so does the beep; resumed, it comes back.
        h.App.Time.timeScale = 0f;
        h.Frame();
        int atPause = s.Beeps;
        h.Seconds(2f);
        Assert.Equal(atPause, s.Beeps);
        h.App.Time.timeScale = 1f;
        h.Seconds(1f);
        Assert.True(s.Beeps > atPause);

        // Parked: the vehicle out of the driver's hands, engine off; the bars still show the gap.
        v.StopVehicle();
        h.Frame();
        int atPark = s.Beeps;
        h.Seconds(2f);
        Assert.Equal(atPark, s.Beeps);
        Assert.False(s.Continuous);
        Assert.InRange(s.RearGap, 0.55f, 0.65f);
    }

    [Fact]
    public void The_steady_tone_stops_when_the_level_is_paused()
    {
        using var h = AidScenarios.WallHost(0.15f, float.NaN);
        var s = AidScenarios.Sensors(h);
        h.Seconds(0.5f);
        Assert.True(s.Continuous);
        h.App.Time.timeScale = 0f;
        h.Frame();
        Assert.False(s.Continuous);
    }

    // ---- predicted path ----

    [Fact]
    public void The_path_runs_the_way_the_vehicle_will_go_bends_with_the_steering_and_hides_at_speed()
    {
        using var h = AidScenarios.WallHost(float.NaN, float.NaN);
        var v = DrivingScenarios.Scripted(AidScenarios.Vehicle(h));
        var path = h.FindComponent<PredictedPath>()!;
        h.Seconds(0.5f);
        var g = path.Geometry;
        Assert.True(path.Shown);
        Assert.Equal(1f, path.Direction);
        Assert.Equal(0f, path.Curvature, 4);
        // Straight ahead: the tracks reach the path's length beyond the front wheels, and nothing behind the tail.
        var mesh = path.Tracks!.Mesh;
        Assert.InRange(mesh.BoundsMax.Z, g.Wheels[0].Z + path.PathLength - 0.05f, g.Wheels[0].Z + path.PathLength + 0.05f);
        Assert.InRange(mesh.BoundsMin.Z, g.Rear - 0.3f, g.Wheels[2].Z + 0.05f);
        Assert.False(path.SweepShown);

        // Reverse at full right lock: the path runs backwards and curves right (positive x) behind the car.
        v.Reverse = true;
        v.SteerInput = 1f;
        h.Seconds(1f);
        Assert.Equal(-1f, path.Direction);
        Assert.True(path.Curvature > 0.1f, $"curvature {path.Curvature}");
        Assert.True(mesh.BoundsMin.Z < g.Wheels[2].Z - 3f);
        Assert.True(mesh.BoundsMax.X > g.Right + 0.5f);
        var end = path.Tracks.Object.Transform.InverseTransformPoint(path.RearAxlePoint(path.PointCount - 1));
        Assert.True(end.X > 1f && end.Z < g.RearAxle.Z - 3f, $"path end {end}");

        // At speed the path goes.
        v.Reverse = false;
        v.SteerInput = 0f;
        DrivingScenarios.GetUpTo(h, v, 20f);
        h.Frame();
        Assert.False(path.Shown);
        Assert.False(path.Tracks.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(2.0f, false)]
    [InlineData(1.5f, true)]
    public void The_path_stops_at_the_obstacle_the_sensors_find(float gap, bool ahead)
    {
        using var h = AidScenarios.WallHost(ahead ? gap : float.NaN, ahead ? float.NaN : gap);
        var v = AidScenarios.Vehicle(h);
        var path = h.FindComponent<PredictedPath>()!;
        v.Reverse = !ahead;
        h.Seconds(1f);
        var g = path.Geometry;
        var mesh = path.Tracks!.Mesh;
        // The leading wheels' tracks end at the wall's face (within a strip's half width and the 5 cm steps).
        if (ahead) Assert.InRange(mesh.BoundsMax.Z, g.Front + gap - 0.05f, g.Front + gap + 0.1f);
        else Assert.InRange(mesh.BoundsMin.Z, g.Rear - gap - 0.1f, g.Rear - gap + 0.05f);
        Assert.True(path.PathLength < 6f);
    }

    [Fact]
    public void A_bus_shows_its_corners_sweep()
    {
        using var h = AidScenarios.WallHost(float.NaN, float.NaN, VehicleType.Bus);
        var v = DrivingScenarios.Scripted(AidScenarios.Vehicle(h));
        var path = h.FindComponent<PredictedPath>()!;
        v.SteerInput = 1f;
        h.Seconds(1f);
        Assert.True(path.SweepShown);
        Assert.True(path.Sweep!.Object.ActiveInHierarchy);
        // Turning right, the left front corner swings wider than any wheel's track.
        Assert.True(path.Sweep.Mesh.BoundsMin.X < path.Tracks!.Mesh.BoundsMin.X - 0.3f,
            $"sweep {path.Sweep.Mesh.BoundsMin.X}, tracks {path.Tracks.Mesh.BoundsMin.X}");
    }

    /// <summary>The car with a two-wheeled trailer standing hitched behind it (held still: the test steers at a standstill).</summary>
    static GameHost WithTrailer()
    {
        return VehicleTestScene.Open(s =>
        {
            var ground = s.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<Curbside.Engine.Physics.BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
            var car = s.World.Instantiate(Curbside.Game.Content.Vehicles.Car(0), Vector3.Zero, Quaternion.Identity);
            car.Name = "Vehicle";
            // The trailer's front (its hitch) half a metre behind the car's tail, its axle 2.2 m further back.
            var t = s.Create("Trailer");
            t.Tag = Tags.Trailer;
            t.Transform.Position = new Vector3(0, 0, -2.5f - 2f);
            t.Add<Curbside.Engine.Physics.Rigidbody>(r => { r.IsKinematic = true; r.Mass = 300; });
            t.Add<Curbside.Engine.Physics.BoxCollider>(b => { b.Center = new Vector3(0, 0.8f, 0); b.Size = new Vector3(1.6f, 0.8f, 3.8f); });
            var wheels = new Curbside.Engine.Physics.WheelCollider?[2];
            for (int i = 0; i < 2; i++)
            {
                var w = s.Create("Trailer Wheel " + i, t);
                w.Transform.LocalPosition = new Vector3(i == 0 ? -0.8f : 0.8f, 0.5f, -0.3f);
                wheels[i] = w.Add<Curbside.Engine.Physics.WheelCollider>(c => c.Radius = 0.35f);
            }
            t.Add<Curbside.Game.Vehicle.Trailer>(tr => tr.Wheel_Colliders = wheels);
            s.Create("Parking Aids").Add<PredictedPath>();
        });
    }

    /// <summary>Centre of strip <paramref name="ribbon"/> at point <paramref name="point"/> (the strips are written as left and right corners per point).</summary>
    static Vector3 Vertex(Curbside.Engine.Rendering.Mesh m, int ribbon, int point, int points)
    {
        int o = (ribbon * points + point) * 2;
        return (m.Vertices[o] + m.Vertices[o + 1]) * 0.5f;
    }

    [Fact]
    public void A_hitched_trailers_path_follows_forwards_and_swings_the_other_way_backwards()
    {
        using var h = WithTrailer();
        var v = DrivingScenarios.Scripted(AidScenarios.Vehicle(h));
        var path = h.FindComponent<PredictedPath>()!;
        v.SteerInput = 1f;
        h.Seconds(1f);
        Assert.True(path.TrailerShown);
        var mesh = path.TrailerTracks!.Mesh;
        // Forwards at right lock the trailer follows the car round to the right.
        float forwardMin = mesh.BoundsMin.X, forwardMax = mesh.BoundsMax.X;
        Assert.True(forwardMax > 1.3f, $"forwards: {forwardMin} .. {forwardMax}");

        // Backwards at right lock the car's tail swings right and pushes the trailer's tail left: over the
        // first metres the trailer's axle moves left while the car's rear axle moves right.
        v.Reverse = true;
        h.Seconds(0.5f);
        Assert.Equal(-1f, path.Direction);
        int n = path.PointCount, q = n / 4;
        float AxleX(int point) => (Vertex(mesh, 0, point, n).X + Vertex(mesh, 1, point, n).X) * 0.5f;
        var carRear = path.Tracks!.Object.Transform.InverseTransformPoint(path.RearAxlePoint(q));
        Assert.True(carRear.X > 0.05f, $"car's rear axle at {carRear}");
        Assert.True(AxleX(q) < AxleX(0) - 0.1f, $"trailer axle from {AxleX(0)} to {AxleX(q)}");
        // The trailer's tracks start at its wheels, 4.8 m behind the car's centre.
        Assert.InRange(Vertex(mesh, 0, 0, n).Z, -4.8f - 0.15f, -4.8f + 0.15f);
        Assert.InRange(AxleX(0), -0.05f, 0.05f);
    }

    [Theory]
    [InlineData("Car", 1f, 1f, 10)]
    [InlineData("Car", 1f, -1f, 10)]
    [InlineData("Bus", 1f, -1f, 10)]
    [InlineData("Truck", 1f, -1f, 10)]
    public void The_predicted_rear_axle_path_is_the_one_driven_at_a_steady_steer(string vehicle, float steer, float direction, double toleranceCm)
    {
        double error = AidScenarios.PathErrorCm(vehicle, steer, direction);
        Assert.InRange(error, 0, toleranceCm);
    }

    [Fact]
    public void The_aids_allocate_nothing_per_frame_while_they_work()
    {
        Assert.Equal(0, AidScenarios.AidsFrameAllocBytes());
    }

    // ---- automatic rear view ----

    static float LookAngle(SceneObjectPair p, bool back)
    {
        var cam = p.Camera.Forward; var fwd = p.Vehicle.Forward;
        if (back) fwd = -fwd;
        float a = MathF.Atan2(cam.X, cam.Z) - MathF.Atan2(fwd.X, fwd.Z);
        a = MathF.Abs(MathF.IEEERemainder(a, MathF.Tau));
        return a * 180f / MathF.PI;
    }

    record SceneObjectPair(Engine.Core.Transform Camera, Engine.Core.Transform Vehicle);

    [Fact]
    public void Engaging_reverse_turns_the_camera_back_within_0_3_s_and_forward_turns_it_round_again()
    {
        using var h = new GameHost(null, 0.02f);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        var v = LevelPlay.Enter(h, "MainLevel")!;
        h.Seconds(1f);
        var pair = new SceneObjectPair(h.Find("Main Camera")!.Transform, v.Transform);
        Assert.True(LookAngle(pair, back: false) < 5f);

        h.HoldKey(Key.S);
        h.RunUntil(() => v.Reverse, 1f);
        float t = 0;
        while (LookAngle(pair, back: true) > 6f && t < 1f) { h.Frame(); t += 0.02f; }
        Assert.InRange(t, 0.1f, 0.34f);
        h.Seconds(0.8f);
        Assert.True(LookAngle(pair, back: true) < 6f, "keeps looking back while reversing");
        h.ReleaseKey(Key.S);

        // W brakes the backward roll to a stop; pressed again there, it drives forwards.
        h.HoldKey(Key.W);
        h.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 3f);
        h.ReleaseKey(Key.W);
        h.Frames(3);
        h.HoldKey(Key.W);
        h.RunUntil(() => !v.Reverse, 1f);
        t = 0;
        while (LookAngle(pair, back: false) > 6f && t < 1f) { h.Frame(); t += 0.02f; }
        h.ReleaseKey(Key.W);
        Assert.InRange(t, 0.1f, 0.34f);
    }

    // ---- switches ----

    [Theory]
    [InlineData("Path Aid Toggle")]
    [InlineData("Sensors Aid Toggle")]
    [InlineData("Rear View Aid Toggle")]
    [InlineData("Parking Camera Aid Toggle")]
    public void Switching_an_aid_off_removes_it_and_is_remembered_after_a_restart(string toggle)
    {
        var data = Path.Combine(Path.GetTempPath(), "curbside-aids-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var menu = new GameHost(data, 0.02f))
            {
                menu.Load("MainMenu");
                menu.Frames(3);
                menu.Click("Settings Button");
                menu.Frames(2);
                // One switch per aid of the list, each on for a new player, under the label the list gives it.
                foreach (var aid in Controls.ParkingAids.All)
                {
                    Assert.True(menu.Find(aid.ToggleName)!.GetComponent<Toggle>()!.IsOn);
                    Assert.Equal(aid.Label, menu.Find(aid.ToggleName + " Text")!.GetComponent<Text>()!.Value);
                }
                menu.Click(toggle);
                menu.Seconds(0.5f);
            }

            using var h = new GameHost(data, 0.02f);
            LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
            var v = LevelPlay.Enter(h, "MainLevel")!;
            h.Seconds(0.5f);
            var path = h.FindComponent<PredictedPath>()!;
            var sensors = h.FindComponent<ParkingSensors>()!;
            var rear = h.FindComponent<AutoRearView>()!;
            h.HoldKey(Key.S);
            h.RunUntil(() => v.Reverse, 1f);
            h.Seconds(0.5f);
            h.ReleaseKey(Key.S);

            bool pathOff = toggle == "Path Aid Toggle", sensorsOff = toggle == "Sensors Aid Toggle", rearOff = toggle == "Rear View Aid Toggle";
            Assert.Equal(!pathOff, path.Shown);
            Assert.Equal(!pathOff, path.Tracks!.Object.ActiveSelf);
            Assert.Equal(!sensorsOff, sensors.Active);
            Assert.Equal(!sensorsOff, h.Find("Sensor Box") != null);
            Assert.Equal(!rearOff, rear.LookingBack);
            Assert.Equal(toggle != "Parking Camera Aid Toggle", Controls.ParkingAids.IsOn(h.Prefs, Controls.AidId.ParkingCamera));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
