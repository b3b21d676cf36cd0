/*
 * Plays levels frame by frame and checks where the camera ends up once the vehicle has turned,
 * stopped or engaged reverse. Settling behind the vehicle is timed by a shared scenario helper,
 * while the top-view tests drive a real level themselves. Those prepare the stored preferences
 * first, enter the level, then press C until the top view is the current one, and only then read
 * the camera. The bay they compare against is the first active spot in the framing's list.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Game.Vehicle;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The parking-camera aid: the chase view settling behind the vehicle at parking pace, and the top view kept on the bay.</summary>
public class ParkingCameraTests
{
    public static TheoryData<VehicleType, int> Vehicles() => new()
    {
        { VehicleType.Car, 0 }, { VehicleType.Bus, 0 }, { VehicleType.Truck, 0 }, { VehicleType.Truck, RigScenarios.RigIndex },
    };

    [Theory, MemberData(nameof(Vehicles))]
    public void After_a_turn_at_walking_pace_the_view_settles_behind_the_vehicle_with_the_aid_and_keeps_its_heading_without(VehicleType type, int index)
    {
        var (seconds, _) = CameraScenarios.SettleAfterTurn(type, index, aid: true);
        Assert.True(seconds < 1.5, $"settled after {seconds:0.00} s");
        // Switched off, the chase camera is its plain self: at rest it never turns.
        var (off, offAtStop) = CameraScenarios.SettleAfterTurn(type, index, aid: false, maxSeconds: 3f);
        // The angle at the stop shows there was something left to correct. The 3 s here matches
        // maxSeconds above, so change the two together.
        Assert.True(offAtStop > 15 && off >= 3f, $"without the aid {offAtStop:0.0}° off at the stop, settled after {off:0.00} s");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_top_view_never_spins_with_the_gear_and_with_the_aid_keeps_the_bays_arrow_up(bool aid)
    {
        using var h = new GameHost(null, 1f / 60f);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        // Written before the level is entered, so play starts with the switch already in the
        // wanted state.
        h.Prefs.SetInt(Keys.AidParkingCamera, aid ? Keys.Yes : Keys.No);
        var v = LevelPlay.Enter(h, "MainLevel")!;
        var follow = h.FindComponent<SmoothFollow>()!;
        var framing = h.FindComponent<TopDownFraming>()!;
        h.Seconds(0.5f);
        // Two frames pass after each press before the index is read again. The loop has no limit
        // of its own, so topDownView must be a view that C can reach.
        while (follow.viewIndex != framing.topDownView) { h.PressKey(Key.C); h.Frames(2); }
        // Turn the car away from the bay's heading a little first, so the two headings differ.
        h.HoldKey(Key.W); h.HoldKey(Key.D); h.Seconds(2f); h.ReleaseKey(Key.D); h.ReleaseKey(Key.W);
        // S is let go once the car is almost still, leaving reverse to be engaged by the separate
        // press below.
        h.HoldKey(Key.S); h.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 5f); h.ReleaseKey(Key.S);
        h.Seconds(2f);
        var cam = h.Find("Main Camera")!.Transform;
        float before = cam.EulerAngles.Y;
        var spot = framing.spots.First(s => s.Owner.ActiveInHierarchy);
        float wanted = aid ? spot.EulerAngles.Y : v.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(MathX.DeltaAngle(wanted, before)) < 2f, $"top view at {before:0.0}°, wanted {wanted:0.0}°");
        // Were the headings within 2° or so, the check above would pass whichever one the view
        // followed.
        Assert.True(MathF.Abs(MathX.DeltaAngle(spot.EulerAngles.Y, v.Transform.EulerAngles.Y)) > 10f, "the car still faces the bay's way");

        // Reverse engaged (the automatic rear view swings the chase camera round): the top view stays.
        h.PressKey(Key.S);
        h.Frames(2);
        Assert.True(v.Reverse);
        float most = 0;
        // Keeps the largest deviation over 90 frames (1.5 s at 60 per second), so a swing that
        // came back would still count.
        for (int i = 0; i < 90; i++) { h.Frame(); most = MathF.Max(most, MathF.Abs(MathX.DeltaAngle(before, cam.EulerAngles.Y))); }
        Assert.True(most < 3f, $"the top view turned {most:0.0}° when reverse was engaged");
    }
}

public class RigTopViewTests
{
    [Fact]
    public void The_top_view_frames_the_whole_rig_with_the_spot_its_trailers_tail_included()
    {
        using var h = new GameHost(null, 1f / 60f);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Truck, RigScenarios.DockLevel, RigScenarios.RigIndex);
        var v = LevelPlay.Enter(h, LevelScenes.TruckDay)!;
        var follow = h.FindComponent<SmoothFollow>()!;
        var framing = h.FindComponent<TopDownFraming>()!;
        while (follow.viewIndex != framing.topDownView) { h.PressKey(Key.C); h.Frames(2); }
        h.Seconds(3f);
        var cam = h.Find("Main Camera")!.GetComponent<Engine.Rendering.Camera>()!;
        var hitch = RigScenarios.Hitch(v);
        // Taken in the trailer's own space, so the point stays at its tail when the trailer is
        // angled to the tractor.
        var tail = hitch.trailer!.Transform.TransformPoint(new System.Numerics.Vector3(0, 0, -hitch.trailerLength));
        var spot = framing.spots.First(s => s.Owner.ActiveInHierarchy).Position;
        foreach (var (what, p) in new[] { ("tractor", v.Transform.Position), ("trailer's tail", tail), ("spot", spot) })
        {
            var s = cam.WorldToScreenPoint(p, 1280, 720);
            // Z must be positive because a point behind the camera can still project to
            // coordinates inside the picture.
            Assert.True(s.Z > 0 && s.X > 0 && s.X < 1280 && s.Y > 0 && s.Y < 720, $"the {what} is off the picture at {s}");
        }
    }
}
