/*
 * Builds small scenes in code and checks the vehicle components in them under real physics steps.
 * OpenCar lays the ground and a four-wheeled car, VehicleFittings.Attach fits it out, and Car and
 * Controller find it again by its player tag. Tests then either set TestDriver's fields, which
 * feed the controller, or push the rigidbody directly, let time run and read the result. The
 * trailer and light tests build their own scenes, as they need no complete car.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Harness;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Tests;

/// <summary>Calls the arcade controller's driving step at every physics step, as an input source would.</summary>
public sealed class TestDriver : Behaviour
{
    /// <summary>
    /// The values stay until a test changes them, so one assignment acts as a pedal held down. The
    /// brake pedal is pressed with a negative footbrake, down to -1.
    /// </summary>
    public float steering, accel, footbrake, handbrake;
    protected override void FixedUpdate() => GetComponent<CarController>()?.Move(steering, accel, footbrake, handbrake, false);
}

public class VehicleDrivingTests
{
    /// <summary>Flat ground and a 1200 kg car on four wheels with the game's fittings.</summary>
    static GameHost OpenCar(string scene = VehicleTestScene.Name, int nightMode = 0, bool reverseAlarm = false, bool driver = false, string groundTag = "Untagged", Action<Scene>? extra = null)
    {
        // The night mode is written to the preferences before the scene loads, because the
        // controller reads its settings when it starts.
        return VehicleTestScene.Open(s =>
        {
            var ground = s.Create("Ground");
            ground.Tag = groundTag;
            // A box 1 high centred at -0.5 has its top at y = 0, so heights in these tests are
            // heights above the ground.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
            var car = s.Create("Car");
            car.Tag = Tags.Player;
            // The wheels hang 0.1 below this point with a radius of 0.35, so their undersides
            // begin 0.35 up, before any suspension travel. The car has to settle first, which is
            // why tests let about half a second pass.
            car.Transform.Position = new Vector3(0, 0.8f, 0);
            car.Add<Rigidbody>(r => r.Mass = 1200);
            car.Add<BoxCollider>(b => { b.Size = new Vector3(1.8f, 0.6f, 4f); b.Center = new Vector3(0, 0.2f, 0); });
            var wheels = new WheelCollider[4]; var meshes = new SceneObject[4];
            // Front pair first (positive Z is forward), negative X before positive in each pair.
            // Colliders and meshes share this index.
            var at = new[] { new Vector3(-0.8f, -0.1f, 1.4f), new Vector3(0.8f, -0.1f, 1.4f), new Vector3(-0.8f, -0.1f, -1.4f), new Vector3(0.8f, -0.1f, -1.4f) };
            for (int i = 0; i < 4; i++)
            {
                var w = s.Create("Wheel" + i, car);
                w.Transform.LocalPosition = at[i];
                wheels[i] = w.Add<WheelCollider>(c => c.Radius = 0.35f);
                meshes[i] = s.Create("WheelMesh" + i, car);
            }
            VehicleFittings.Attach(car, wheels, meshes, new FittingOptions { ReverseAlarm = reverseAlarm });
            if (driver) car.Add<TestDriver>();
            // Runs last, so a test can add to a scene that already holds the ground and the car.
            extra?.Invoke(s);
        }, scene, h => h.Prefs.SetInt(Keys.NightMode, nightMode));
    }

    static SceneObject Car(GameHost h) => h.FindWithTag(Tags.Player)!;
    static CarController Controller(GameHost h) => Car(h).GetComponent<CarController>()!;

    /// <summary>
    /// The rows vary scene name and night mode together. Night mode 3 lights the lamps in a day
    /// scene but not in a garage, a name starting with "Garage" takes control away and turns
    /// CarAudio off, and the bus scenes warn because no alarm is fitted here.
    /// </summary>
    [Theory]
    [InlineData("Day_Car 1", 3, true, true, false)]
    [InlineData("Day_Car 1", 1, false, true, false)]
    [InlineData("Day_Bus 2", 0, false, true, true)]
    [InlineData("Garage Bus Showroom", 3, false, false, true)]
    [InlineData("Garage_", 3, false, false, false)]
    public void Start_sets_the_night_lights_and_garage_display_from_the_scene(string scene, int night, bool lights, bool canControl, bool warned)
    {
        using var host = OpenCar(scene, night);
        var c = Controller(host);
        Assert.Equal(lights, c.nightLights!.ActiveSelf);
        Assert.Equal(canControl, c.canControll);
        Assert.Equal(warned, host.App.Log.Contains("Please add reverse alarm audio source on CarAudio component"));
        bool garage = scene.StartsWith("Garage");
        Assert.Equal(!garage, Car(host).GetComponent<CarAudio>()!.Enabled);
        Assert.Equal(float.MaxValue, c.HandbrakeTorque);
    }

    [Fact]
    public void A_bus_with_its_alarm_passes_it_to_the_controller_without_a_warning()
    {
        using var host = OpenCar("Day_Bus 2", reverseAlarm: true);
        Assert.NotNull(Controller(host).reverseAlram);
        Assert.False(host.App.Log.Contains("Please add reverse alarm audio source on CarAudio component"));
    }

    [Fact]
    public void Wheel_meshes_sit_on_the_physics_wheels_and_the_engine_idles_at_the_lowest_pitch()
    {
        using var host = OpenCar();
        host.Seconds(1);
        var c = Controller(host);
        for (int i = 0; i < 4; i++)
        {
            // The pose comes from the collider after the suspension has settled, so a mesh left at
            // its creation place would fail the 0.05 tolerance.
            c.Wheel_Colliders[i]!.GetWorldPose(out var p, out _);
            Assert.True(Vector3.Distance(p, c.Wheel_Transforms[i]!.Transform.Position) < 0.05f);
        }
        var audio = Car(host).GetComponent<CarAudio>()!;
        Assert.Same(VehicleSounds.Engine, audio.audioSource!.Clip);
        Assert.True(audio.audioSource.IsPlaying && audio.audioSource.Loop);
        Assert.Equal(1f, audio.audioSource.Pitch);
    }

    [Fact]
    public void Throttle_drives_forward_and_revs_rise_and_the_brake_pedal_stops_then_reverses()
    {
        using var host = OpenCar(driver: true);
        var d = Car(host).GetComponent<TestDriver>()!;
        host.Seconds(0.5f);
        d.accel = 1;
        host.Seconds(3);
        var c = Controller(host);
        // The car starts at Z = 0, so its Z position is the distance driven.
        float forward = Car(host).Transform.Position.Z;
        Assert.True(forward > 3, $"moved only {forward} m");
        Assert.True(c.CurrentSpeed > 5, $"speed {c.CurrentSpeed} mph");
        Assert.True(c.Revs > 0);
        Assert.True(Car(host).GetComponent<CarAudio>()!.audioSource!.Pitch > 1f);

        // One pedal value does both jobs: it slows the rolling car and, still held, drives it
        // backwards, so nothing is changed while waiting.
        d.accel = 0; d.footbrake = -1;
        var body = Car(host).GetComponent<Rigidbody>()!;
        // The pedal's 140 N·m a wheel slows the car gently, then backs it up.
        Assert.True(host.RunUntil(() => body.Velocity.Z < -0.2f, 30), "the brake pedal never reversed the car");
    }

    [Fact]
    public void A_controller_that_may_not_drive_holds_every_wheel()
    {
        using var host = OpenCar(driver: true);
        var c = Controller(host);
        // Cleared only after loading, since the start frame sets this flag from the scene name.
        // The throttle is then held fully down to show that the wheels get brake torque and no
        // motor torque.
        c.canControll = false;
        Car(host).GetComponent<TestDriver>()!.accel = 1;
        host.Seconds(1);
        foreach (var w in c.Wheel_Colliders) { Assert.Equal(10000, w!.BrakeTorque); Assert.Equal(0, w.MotorTorque); }
        Assert.True(c.CurrentSpeed < 1);
    }

    [Fact]
    public void At_standstill_the_gearbox_steps_down_one_gear_per_cycle_unless_reversing()
    {
        using var host = OpenCar();
        var c = Controller(host);
        c.m_GearNum = 3;
        // With the reversing flag up, a standing car must keep gear 3 for a whole second; lowering
        // the flag lets the steps down begin.
        c.Reversng = true;
        host.Seconds(1);
        Assert.Equal(3, c.m_GearNum);
        c.Reversng = false;
        int[] seen = new int[4];
        for (int k = 0; k < 4; k++) { host.Seconds(0.3f); seen[k] = c.m_GearNum; }
        Assert.Equal(0, seen[^1]);
        // Neighbouring samples, 0.3 s apart, may differ by one gear at most and never rise: 2, 1,
        // 0, 0 passes, while 2, 0, 0, 0 fails.
        for (int k = 1; k < seen.Length; k++) Assert.InRange(seen[k - 1] - seen[k], 0, 1);
    }

    [Fact]
    public void Suspension_is_tuned_from_the_carried_mass()
    {
        using var host = OpenCar();
        host.Seconds(0.5f);
        foreach (var w in Controller(host).Wheel_Colliders)
        {
            // The expected values follow from each wheel's own load. For m = 300 the spring is
            // 30000 and the damper 1.6 * sqrt(30000 * 300) = 4800, which is 0.8 of critical
            // damping. In the distance the mass cancels out, leaving 0.0981 / TargetPosition.
            float m = w!.SprungMass;
            Assert.Equal(m * 100, w.SuspensionSpring.Spring, 1);
            Assert.Equal(2 * 0.8f * MathF.Sqrt(m * 100 * m), w.SuspensionSpring.Damper, 1);
            Assert.Equal(m * 9.81f / (w.SuspensionSpring.TargetPosition * w.SuspensionSpring.Spring), w.SuspensionDistance, 2);
        }
    }

    [Fact]
    public void A_hard_knock_plays_the_crash_sound_and_a_soft_one_does_not()
    {
        using var host = OpenCar(extra: s =>
        {
            var wall = s.Create("Wall");
            // The wall's near face is at Z = 11.5 and the car's nose starts at 2, a gap of 9.5. At
            // a steady 4 that takes about 2.4 s and at 16 about 0.6 s, both inside the waits
            // below.
            wall.Transform.Position = new Vector3(0, 1, 12);
            wall.Add<BoxCollider>(b => b.Size = new Vector3(20, 3, 1));
        });
        var crash = host.Find("CrashSound")!.GetComponent<AudioSource>()!;
        host.Seconds(0.5f);
        Car(host).GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 4);
        host.Seconds(3);
        Assert.Equal(0, crash.PlayCount);
        // Put back at the start so the second run has the full gap again, with a frame run before
        // the new push.
        Car(host).Transform.Position = new Vector3(0, 0.8f, 0);
        host.Frame();
        Car(host).GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 16);
        host.Seconds(1.5f);
        Assert.Equal(1, crash.PlayCount);
    }

    [Theory]
    [InlineData("Road", 1)]
    [InlineData("Untagged", 0)]
    public void A_sideways_slide_leaves_marks_named_skid_and_a_road_effect_only_on_roads(string tag, int roadsPerMark)
    {
        using var host = OpenCar(groundTag: tag);
        host.Seconds(0.5f);
        // The car faces along Z, so a velocity along X drags all four tyres sideways.
        Car(host).GetComponent<Rigidbody>()!.Velocity = new Vector3(7, 0, 0);
        host.Seconds(0.3f);
        // Copied to a list while the car slides, so the same marks can be checked again after it
        // has stopped.
        var marks = Controller(host).Owner.World.Objects.Where(o => o.Name == "skid").ToList();
        Assert.NotEmpty(marks);
        Assert.All(Car(host).GetComponentsInChildrenList<SkidMarks>(), s => Assert.True(s.skiding));
        // Each mark brings one "road" object on ground tagged Road and none elsewhere: four marks
        // give 4 or 0.
        Assert.Equal(marks.Count * roadsPerMark, host.App.World.Objects.Count(o => o.Name == "road"));
        host.Seconds(1);
        // The slide's marks were let go where the wheels slid.
        Assert.All(marks, m => Assert.Null(m.Parent));
    }
}

static class SceneObjectTestExtensions
{
    /// <summary>
    /// Returns the list that the engine's method only fills, so the result can be used inside an
    /// assertion.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject o) where T : class
    {
        var l = new List<T>();
        o.GetComponentsInChildren(l);
        return l;
    }
}

public class VehicleTrailerAndLightsTests
{
    /// <summary>
    /// The ground's top is at 0.5, so a trailer at 0.6 rests its wheels on it, while one at 30 is
    /// far out of reach.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.3f)]
    [InlineData(30f, 0f)]
    public void Trailer_wheels_roll_freely_on_the_ground_and_get_nothing_in_the_air(float height, float torque)
    {
        using var host = VehicleTestScene.Open(s =>
        {
            s.Create("Ground").Add<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
            var t = s.Create("Trailer");
            t.Transform.Position = new Vector3(0, height, 0);
            // Gravity is off for the high trailer, which therefore hangs in the air for the whole
            // wait.
            t.Add<Rigidbody>(r => { r.Mass = 800; r.UseGravity = height < 10; });
            t.Add<BoxCollider>(b => b.Size = new Vector3(2, 0.5f, 5));
            var w0 = s.Create("W0", t); w0.Transform.LocalPosition = new Vector3(-0.9f, 0, 0);
            var w1 = s.Create("W1", t); w1.Transform.LocalPosition = new Vector3(0.9f, 0, 0);
            var wc = new WheelCollider?[] { w0.Add<WheelCollider>(), w1.Add<WheelCollider>() };
            var meshes = new SceneObject?[] { s.Create("M0", t), s.Create("M1", t) };
            t.Add<Trailer>(tr => { tr.Wheel_Colliders = wc; tr.Wheel_Transforms = meshes; tr.centerOfMass = new Vector3(0, -0.2f, 0); });
        });
        host.Seconds(1.5f);
        var trailer = host.FindComponent<Trailer>()!;
        Assert.True(trailer.rigid!.Interpolate);
        Assert.Equal(new Vector3(0, -0.2f, 0), trailer.rigid.CenterOfMass);
        foreach (var w in trailer.Wheel_Colliders) Assert.Equal(torque, w!.MotorTorque);
    }

    [Fact]
    public void Light_buttons_switch_the_players_night_lights_and_do_nothing_without_a_controller()
    {
        // Filled in by the build callback, which has run by the time Open returns; hence the
        // null-forgiving use below.
        LightsOn? buttons = null;
        using var host = VehicleTestScene.Open(s =>
        {
            var car = s.Create("Car");
            car.Tag = Tags.Player;
            var lights = s.Create("Lights", car);
            car.Add<CarController>(c => c.nightLights = lights);
            buttons = s.Create("Buttons").Add<LightsOn>();
        });
        // The start frame has already switched the lamps off, so they are looked up among hidden
        // objects.
        var lamps = host.FindHidden("Lights")!;
        Assert.False(lamps.ActiveSelf);
        buttons!.Lightson();
        Assert.True(lamps.ActiveSelf);
        buttons.Lightsoff();
        Assert.False(lamps.ActiveSelf);

        // Without the tag there is no player to find. The lamps are off at this point, so a press
        // that still reached them would be seen.
        host.FindWithTag(Tags.Player)!.Tag = "Untagged";
        buttons.Lightson();
        Assert.False(lamps.ActiveSelf);
    }
}
