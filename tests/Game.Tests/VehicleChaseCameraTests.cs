/*
 * Checks the chase camera's start routine and its following. OpenLevel writes the preferences and
 * builds a weightless vehicle with the camera behind it, and the tests then set speed, heading,
 * keys or frame length and read the camera's transform. At the start a stored resolution is
 * applied and the scene reloads once, steered by the Loaded marker. After that the camera keeps
 * its distance, eases its height and turns faster the faster the vehicle goes.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Harness;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Tests;

public class VehicleChaseCameraTests
{
    const string Level = "Day_Truck 9";

    /// <summary>
    /// A level-like scene with a floating vehicle (no gravity) and the chase camera. "Loaded" starts at 3 so
    /// the scene plays on. The parking-camera aid is off: these are the chase camera's own rules.
    /// </summary>
    static GameHost OpenLevel(int loaded = 3, int resolution = 0, bool withCamera = true, float vehicleYaw = 0, Action<SmoothFollow>? tune = null)
    {
        return VehicleTestScene.Open(s =>
        {
            var v = s.Create("Vehicle");
            v.Tag = Tags.Player;
            v.Transform.EulerAngles = new Vector3(0, vehicleYaw, 0);
            // Without gravity the vehicle needs no ground: it keeps its height, and a velocity set
            // by a test carries on.
            v.Add<Rigidbody>(r => { r.UseGravity = false; });
            v.Add<BoxCollider>(b => b.Size = new Vector3(2, 1.5f, 4.5f));
            var cam = s.Create("ChaseCam");
            cam.Transform.Position = new Vector3(0, 2, -10);
            cam.Transform.EulerAngles = new Vector3(0, vehicleYaw, 0);
            if (withCamera) cam.Add<Camera>();
            cam.Add<SmoothFollow>(f => tune?.Invoke(f));
        }, Level, h =>
        {
            h.Prefs.SetInt(Keys.AidParkingCamera, Keys.No);
            // A value of 0 here or for the resolution leaves the key unwritten, as on a first
            // start.
            if (loaded != 0) h.Prefs.SetInt(Keys.Loaded, loaded);
            if (resolution != 0) h.Prefs.SetInt(Keys.Resolution, resolution);
        });
    }

    static Transform Cam(GameHost h) => h.Find("ChaseCam")!.Transform;
    static SceneObject Vehicle(GameHost h) => h.FindWithTag(Tags.Player)!;

    [Theory]
    [InlineData(506, 900, 506)]
    [InlineData(720, 1280, 720)]
    [InlineData(1080, 1920, 1080)]
    public void The_stored_resolution_is_applied_full_screen_with_a_16_9_camera(int stored, int w, int h)
    {
        using var host = OpenLevel(resolution: stored);
        var screen = host.App.Screen;
        // The widths are 16:9 for the stored height: 506 x 16 / 9 = 899.6, taken as 900.
        Assert.Equal((w, h, true), (screen.RequestedWidth, screen.RequestedHeight, screen.FullScreen));
        Assert.Equal(1.7777778f, host.Find("ChaseCam")!.GetComponent<Camera>()!.Aspect, 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(600)]
    public void Other_resolutions_leave_the_screen_and_camera_alone(int stored)
    {
        using var host = OpenLevel(resolution: stored);
        // Version 0 means that no size was ever asked for, and an aspect of 0 that the camera was
        // given none.
        Assert.Equal(0, host.App.Screen.RequestVersion);
        Assert.Equal(0, host.Find("ChaseCam")!.GetComponent<Camera>()!.Aspect);
    }

    [Fact]
    public void Every_entry_into_a_level_loads_it_twice_and_leaves_the_marker_at_7()
    {
        using var host = OpenLevel(loaded: 0);
        // The first load has set the marker and the reload is still to come. It follows within the
        // next frames and leaves 7.
        Assert.Equal(Keys.Yes, host.Prefs.GetInt(Keys.Loaded));
        host.Frames(3);
        Assert.Equal(2, host.App.Scenes.LoadCount);
        Assert.Equal(7, host.Prefs.GetInt(Keys.Loaded));

        // This entry begins with the marker at 7, which must not pass for a reload already done:
        // the count goes from 2 to 4.
        host.Load(Level);
        host.Frames(3);
        Assert.Equal(4, host.App.Scenes.LoadCount);
        Assert.Equal(7, host.Prefs.GetInt(Keys.Loaded));
        Assert.Equal(Level, host.ActiveScene);
    }

    [Fact]
    public void Without_a_camera_a_stored_resolution_ends_the_start_routine_so_nothing_reloads_or_follows()
    {
        using var host = OpenLevel(loaded: 0, resolution: 720, withCamera: false);
        var before = Cam(host).Position;
        host.Seconds(1);
        // The routine ends at the missing camera, before it marks or reloads the level and before
        // it picks a target. All four checks below follow from that.
        Assert.Equal(1, host.App.Scenes.LoadCount);
        Assert.Equal(0, host.Prefs.GetInt(Keys.Loaded));
        Assert.Equal(before, Cam(host).Position);
        Assert.Null(host.FindComponent<SmoothFollow>()!.target);
    }

    [Fact]
    public void At_rest_the_heading_stays_and_only_the_height_eases_and_a_long_frame_lands_on_it()
    {
        using var host = OpenLevel(vehicleYaw: 0);
        var cam = Cam(host);
        // Turned 40 degrees away from the vehicle's heading, so that any turning back would show.
        cam.EulerAngles = new Vector3(0, 40, 0);
        host.FrameSeconds = 0.1f;
        host.Frame();
        var follow = host.FindComponent<SmoothFollow>()!;
        Assert.Equal(0, follow.rotationDamping);
        Assert.Equal(40, cam.EulerAngles.Y, 2);
        // One 0.1 s frame at a damping of 2 closes a fifth of the gap to the wanted height of 5,
        // so the camera must be strictly between its start at 2 and there.
        Assert.InRange(cam.Position.Y, 2.01f, 4.99f);
        // Horizontal distance from the look point is always exactly `distance`.
        Assert.Equal(10, new Vector2(cam.Position.X, cam.Position.Z).Length(), 3);

        // heightDamping 2 × 0.5 s ≥ 1: straight to the wanted height.
        host.App.Time.maximumDeltaTime = 1f;
        // The cap on the frame time has to be raised first, because a lower cap would shorten this
        // step and leave the height short of 5.
        host.FrameSeconds = 0.5f;
        host.Frame();
        Assert.Equal(5, cam.Position.Y, 4);
    }

    [Theory]
    [InlineData(40f / 3f, 3f)]
    [InlineData(20f / 3f, 1.5f)]
    [InlineData(30f, 3f)]
    public void Turning_eagerness_grows_with_speed_up_to_3(float speed, float damping)
    {
        using var host = OpenLevel();
        host.Frames(2);   // the body exists from the first physics step
        Vehicle(host).GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, speed);
        host.Frame();
        // The cases fit 0.225 per m/s: 6.67 m/s gives 1.5 and 13.33 m/s gives 3. At 30 m/s it
        // would be 6.75, and the limit holds it at 3.
        Assert.Equal(damping, host.FindComponent<SmoothFollow>()!.rotationDamping, 2);
    }

    [Fact]
    public void A_moving_vehicle_turning_from_350_to_10_degrees_is_followed_the_short_way_through_0()
    {
        using var host = OpenLevel(vehicleYaw: 350);
        var body = Vehicle(host).GetComponent<Rigidbody>()!;
        host.Frames(2);
        // The camera does not turn for a vehicle at rest, so it needs speed before the heading is
        // changed.
        body.Velocity = new Vector3(0, 0, 20);
        host.Frames(5);
        Assert.InRange(MathX.DeltaAngle(350, Cam(host).EulerAngles.Y), -1, 1);

        Vehicle(host).Transform.EulerAngles = new Vector3(0, 10, 0);
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            float yaw = Cam(host).EulerAngles.Y;
            // The short way covers 350 to 360 and 0 to 10, with 0.1 degree to spare at each end.
            // The long way would pass through 180 and fail.
            Assert.True(yaw >= 349.9f || yaw <= 10.1f, $"the camera swung the long way, through {yaw}");
        }
        Assert.InRange(MathX.DeltaAngle(10, Cam(host).EulerAngles.Y), -0.5f, 0.5f);
    }

    [Fact]
    public void The_standard_view_keeps_the_vehicle_low_in_the_middle_with_the_road_ahead_in_view()
    {
        using var host = OpenLevel(tune: f => f.views = ChaseView.Standard);
        host.Seconds(3);
        var camera = host.Find("ChaseCam")!.GetComponent<Camera>()!;
        var v = Vehicle(host).Transform;
        var p = camera.WorldToScreenPoint(v.Position, 1280, 720);
        // The screen is 1280 wide, so the vehicle may be 10 pixels off the middle at 640.
        Assert.InRange(p.X, 630, 650);
        // Below the middle, above the bottom strip where the pedals and arrows sit.
        Assert.InRange(p.Y, 400, 600);
        // Ground 15 m ahead shows above the vehicle, not hidden behind it.
        var ahead = camera.WorldToScreenPoint(v.Position + v.Forward * 15f, 1280, 720);
        // Screen y grows downwards, so the road ahead has the smaller value and must lie at least
        // 120 pixels above the vehicle.
        Assert.InRange(ahead.Y, 80, p.Y - 120);
    }

    [Fact]
    public void Looking_back_swings_round_even_at_rest_and_the_chosen_view_stays_for_the_scene()
    {
        using var host = OpenLevel(tune: f => f.views = ChaseView.Standard);
        host.Frame();
        // The vehicle stands still, where the ordinary turning rate is 0, so looking back has to
        // swing the camera without it.
        host.HoldKey(Key.B);
        host.Seconds(2);
        // In front of the vehicle (which faces +z), looking back at it.
        Assert.True(Cam(host).Position.Z > 3, $"camera at {Cam(host).Position}");
        Assert.InRange(MathX.DeltaAngle(180, Cam(host).EulerAngles.Y), -3, 3);
        host.ReleaseKey(Key.B);
        host.Seconds(2);
        Assert.True(Cam(host).Position.Z < -3);

        var follow = host.FindComponent<SmoothFollow>()!;
        host.PressKey(Key.C);
        host.Frames(2);
        Assert.Equal(1, follow.viewIndex);
        // The index alone would not show that the view took effect, so the distance in use is
        // compared with the chosen view's own.
        Assert.Equal(ChaseView.Standard[1].distance, follow.distance);
        host.Seconds(1);
        Assert.Equal(1, follow.viewIndex);
    }
}
