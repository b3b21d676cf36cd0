/*
 * Runs the car and truck levels and the settings screen through a GameHost, feeding it keys,
 * clicks and drags and then looking up scene objects by name. The steering and camera tests begin
 * with Level, which stores the steering choice, enters the scene and hands back the host together
 * with the vehicle. The settings test opens two hosts one after the other on the same folder, so
 * the second can only know the choice from what the first one saved. The cargo test looks at the
 * hints before and after a whole run played by LevelPlay. Each test makes its own hosts and
 * disposes them.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Vehicle;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The level's own controls besides the pedals: the steering choice, the touch wheel and the free camera.</summary>
public class LevelControlTests
{
    /// <summary>A car level entered as the garage would send a player there, with a chosen steering control.</summary>
    static (GameHost h, DrivableVehicle v) Level(int control)
    {
        var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        // Stored before Enter, because the level has to come up with this control already chosen.
        // The host goes back to the caller undisposed, so the caller owns it.
        h.Prefs.SetInt(Keys.Controll, control);
        var v = LevelPlay.Enter(h, LevelScenes.CarDay)!;
        h.Seconds(1f);
        return (h, v);
    }

    /// <summary>
    /// 7 is neither 0 nor 1, the two choices the settings screen has marks for; the level must then
    /// show the arrows, so that an unknown value still leaves the player something to steer with.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void The_level_shows_the_stored_steering_control_beside_the_pedals(int control, bool arrows)
    {
        var (h, _) = Level(control);
        // A deconstructed variable cannot itself be declared with using, so this second name for
        // the same host is what disposes it when the test ends.
        using var _h = h;
        Assert.Equal(arrows, h.Find("Steer Left") != null);
        Assert.Equal(!arrows, h.Find("Steering Wheel") != null);
        Assert.NotNull(h.Find("Gas Pedal"));
    }

    [Fact]
    public void Turning_the_wheel_with_the_mouse_steers_the_car_and_the_wheel_springs_back_when_let_go()
    {
        var (h, v) = Level(ControllShown.Wheel);
        using var _h = h;
        var wheel = h.Find("Wheel Rim")!.GetComponent<SteeringWheel>()!;
        float yaw0 = v.Transform.EulerAngles.Y;
        // Take the wheel by its top mark and pull it round clockwise, about a quarter turn.
        h.PointerDown("Wheel Mark");
        var centre = h.ScreenPointOf("Wheel Rim");
        var start = h.Input.MousePosition;
        // Screen Y grows downwards, so this is the mark's height above the hub, which is the
        // radius. Dragging by (r, r) ends level with the hub on its right: with the hub at (100,
        // 500) and the mark at (100, 420), r is 80 and the drag ends at (180, 500), 90° clockwise
        // from the top.
        float r = centre.Y - start.Y;
        h.Drag(new Vector2(r, r) , 10);
        // The target is 90°, with 20° allowed on either side.
        Assert.InRange(wheel.GetAngle(), 70f, 110f);
        Assert.InRange(v.GetComponent<DriverInput>()!.Vehicle!.SteerInput, 0.35f, 0.55f);
        h.HoldKey(Key.W);
        // The pointer is still down, so the wheel stays turned for these three seconds while the
        // car drives; letting go first would straighten it.
        h.Seconds(3f);
        Assert.True(v.CurrentSteerAngle > 5f, $"front wheels at {v.CurrentSteerAngle:0.0}°");
        float turned = MathX.DeltaAngle(yaw0, v.Transform.EulerAngles.Y);
        Assert.True(turned > 10f, $"turned {turned:0.0}° to the right");
        h.ReleaseKey(Key.W);
        h.PointerUp();
        // Released, it runs back to the middle at 200°/s, and the steering with it.
        float held = wheel.GetAngle();
        // The time comes from the angle actually held: 90° at 200°/s takes 0.45 s, and 0.2 s is
        // added as slack. The wheel must then rest on exactly zero, neither short of it nor past
        // it.
        h.Seconds(held / wheel.wheelReleasedSpeed + 0.2f);
        Assert.Equal(0f, wheel.GetAngle());
        Assert.Equal(0f, v.SteerInput, 3);
        // The keys steer whatever control is on screen.
        h.HoldKey(Key.A);
        h.Seconds(0.5f);
        Assert.True(v.SteerInput < -0.5f);
    }

    [Fact]
    public void The_free_camera_flies_on_its_key_while_the_car_stays_put_and_escape_brings_the_chase_view_back()
    {
        var (h, v) = Level(0);
        using var _h = h;
        var chase = h.Find("Main Camera")!;
        // Taken before the free camera opens; the checks both during the flight and after it
        // measure from this one position.
        var at = v.Body!.Position;
        h.Input.Press(Key.F);
        h.Frame();
        var free = h.Find("Free Camera")!;
        Assert.NotNull(free);
        // The chase camera is switched off but stays in the scene, which is why the same object
        // can be checked again after Escape. The pedals and the pause button cannot be found
        // during the flight.
        Assert.False(chase.GetComponent<Camera>()!.Enabled);
        Assert.False(h.App.Screen.CursorVisible);
        Assert.Null(h.Find("Gas Pedal"));
        Assert.Null(h.Find("Pause Button"));
        var start = free.Transform.Position;
        var forward = free.Transform.Forward;
        // W flies the camera (8 m/s), not the car.
        h.HoldKey(Key.W);
        h.Seconds(1f);
        h.ReleaseKey(Key.W);
        // Only travel along the direction faced at the start counts, so sideways drift cannot make
        // up the distance. One second at 8 m/s gives 8 m, with half a metre allowed either way.
        float flown = Vector3.Dot(free.Transform.Position - start, forward);
        Assert.InRange(flown, 7.5f, 8.5f);
        Assert.True(Vector3.Distance(at, v.Body.Position) < 0.05f, $"the car moved {Vector3.Distance(at, v.Body.Position):0.00} m");
        // The mouse turns it.
        float yaw = free.Transform.EulerAngles.Y;
        h.Input.MousePosition += new Vector2(100, 0);
        h.Frame();
        Assert.True(MathX.DeltaAngle(yaw, free.Transform.EulerAngles.Y) > 5f);

        // Escape is the pause key too. Here it may only end the flight: were the same press to
        // reach the pause as well, the menu would be up and time would not be running at scale 1.
        h.Input.Press(Key.Escape);
        h.Frame();
        h.Frame();
        Assert.Null(h.Find("Free Camera"));
        Assert.True(chase.GetComponent<Camera>()!.Enabled);
        Assert.True(h.App.Screen.CursorVisible);
        Assert.Null(h.Find("PauseMenu"));
        Assert.Equal(1f, h.App.Time.timeScale);
        Assert.NotNull(h.Find("Pause Button"));
        // Back in the chase view the keys drive again; the HUD button flies too.
        h.HoldKey(Key.W);
        h.Seconds(1.5f);
        h.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(at, v.Body.Position) > 0.5f);
        // One button both opens and closes the flight, so unlike the pause button it has to stay
        // clickable while the free camera is up.
        h.Click("Free Camera Button");
        Assert.NotNull(h.Find("Free Camera"));
        h.Click("Free Camera Button");
        h.Frame();
        Assert.Null(h.Find("Free Camera"));
    }

    [Fact]
    public void The_steering_chosen_on_the_settings_screen_is_kept_across_a_restart()
    {
        // A fresh GUID keeps this folder apart from that of any other run, so the first host
        // starts with no stored choice and shows the mark for 0.
        string dir = Path.Combine(Path.GetTempPath(), "curbside-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new GameHost(dir))
            {
                h.Load(MainMenuScene.Name);
                h.Frames(3);
                h.Click("Settings Button");
                Assert.NotNull(h.Find("Controls Mark 0"));
                Assert.Null(h.Find("Controls Mark 1"));
                h.Click("Controls Wheel");
                Assert.Equal(ControllShown.Wheel, h.Prefs.GetInt(Keys.Controll));
                Assert.NotNull(h.Find("Controls Mark 1"));
                Assert.Null(h.Find("Controls Mark 0"));
                h.Frame();
            }
            // The first host is disposed by now, so the value read here has been through the
            // folder and is not left over in memory.
            using (var h = new GameHost(dir))
            {
                Assert.Equal(ControllShown.Wheel, h.Prefs.GetInt(Keys.Controll));
                h.Load(MainMenuScene.Name);
                h.Frames(3);
                h.Click("Settings Button");
                Assert.NotNull(h.Find("Controls Mark 1"));
                Assert.Null(h.Find("Controls Mark 0"));
                h.Click("Controls Arrows");
                Assert.Equal(ControllShown.Arrows, h.Prefs.GetInt(Keys.Controll));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_cargo_run_marks_the_pickup_first_and_the_destination_once_the_truck_has_been_there()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Truck, 1, 0);
        var v = LevelPlay.Enter(h, LevelScenes.TruckDay)!;
        // The hint in the level and the marker on the map change over as a pair: both show the
        // pickup now, and both must show the destination after the run.
        Assert.NotNull(h.Find("Cargo Hint Pickup"));
        Assert.Null(h.Find("Cargo Hint Deliver"));
        Assert.NotNull(h.Find("Minimap Pickup"));
        Assert.Null(h.Find("Minimap Destination"));
        // The map's camera glides after the truck from over the pick-up: not there yet after a few frames.
        var cam = h.Find("Minimap Camera")!;
        // Measured on the ground plane only, since the camera hangs above the truck and its height
        // would swamp the gap. The lower limit of 1 m is what shows that it has not caught up yet.
        float gap = Vector2.Distance(new Vector2(cam.Transform.Position.X, cam.Transform.Position.Z), new Vector2(v.Body!.Position.X, v.Body.Position.Z));
        Assert.InRange(gap, 1f, 14f);

        var r = LevelPlay.Play(h, LevelScenes.TruckDay, 1, 0, 120f);
        Assert.Equal(LevelPlayResult.Parked, r.Outcome);
        Assert.Null(h.Find("Cargo Hint Pickup"));
        Assert.NotNull(h.Find("Cargo Hint Deliver"));
        Assert.Null(h.Find("Minimap Pickup"));
        Assert.NotNull(h.Find("Minimap Destination"));
        h.Seconds(2f);
        // Truck and camera are looked up again after the run, so the check does not rest on the
        // objects found earlier still being the ones in the scene.
        var truck = VehicleKit.ActivePlayer(h.App.World)!;
        cam = h.Find("Minimap Camera")!;
        gap = Vector2.Distance(new Vector2(cam.Transform.Position.X, cam.Transform.Position.Z), new Vector2(truck.Body!.Position.X, truck.Body.Position.Z));
        Assert.True(gap < 0.3f, $"the map is {gap:0.00} m off the parked truck");
    }
}
