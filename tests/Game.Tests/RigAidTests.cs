using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Aids;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Game.Ui;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The parking aids backing the articulated rig: the trailer's predicted path, the dimmed tractor tracks, the hitch angle.</summary>
public class RigAidTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void Backing_the_trailer_follows_the_path_drawn_at_a_standstill_within_15_cm_over_6_m(float steer)
    {
        var (error, pastTail) = RigScenarios.TrailerPathReverseError(steer);
        Assert.True(error <= 15, $"{error:0.0} cm off the drawn path");
        // The path runs on well past the trailer's tail, where the player is backing to.
        Assert.InRange(pastTail, 6, 10);
    }

    [Fact]
    public void At_a_standstill_in_reverse_the_trailer_path_bends_with_the_steering_and_the_tractor_tracks_are_dimmed()
    {
        using var h = RigScenarios.Pad();
        var v = DrivingScenarios.Scripted(DrivingPad.Vehicle(h));
        var path = h.App.World.Create("Path Probe").Add<PredictedPath>(p => p.vehicle = v);
        h.Seconds(1f);
        Assert.False(path.TracksDimmed, "forwards the tractor's own tracks are the ones to watch");
        v.Reverse = true;
        v.BrakeInput = 1;
        float Sideways()
        {
            h.Seconds(1.5f);
            var line = RigScenarios.TrailerAxlePath(path);
            // A third of the way along: where the trailer's tail first heads.
            return v.Transform.InverseTransformPoint(line[line.Length / 3]).X;
        }
        v.SteerInput = 0; float straight = Sideways();
        v.SteerInput = 0.5f; float right = Sideways();
        v.SteerInput = -0.5f; float left = Sideways();
        Assert.InRange(straight, -0.1f, 0.1f);
        // Backing with the wheels to the right swings the trailer's tail to the left, and the other way round.
        Assert.True(right < -0.1f && left > 0.1f, $"path a third along {left:0.00} / {straight:0.00} / {right:0.00} m to the side");
        Assert.True(path.TrailerShown && path.TracksDimmed);
    }

    [Fact]
    public void The_hitch_angle_shows_on_the_hud_and_turns_amber_near_the_point_of_no_return()
    {
        using var h = new GameHost(null, 1f / 60f);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Truck, RigScenarios.DockLevel, RigScenarios.RigIndex);
        var v = LevelPlay.Enter(h, LevelScenes.TruckDay)!;
        h.Seconds(1f);
        var gauge = h.FindComponent<HitchGauge>()!;
        var label = h.Find("Hitch Angle")!.GetComponent<Text>()!;
        Assert.True(gauge.Shown);
        Assert.Equal("HITCH 0°", label.Value);
        Assert.True(gauge.NoReturn is > 60f and <= 80f, $"point of no return {gauge.NoReturn:0.0}°");
        h.HoldKey(Key.S); h.HoldKey(Key.D);
        Assert.True(h.RunUntil(() => MathF.Abs(RigScenarios.Hitch(v).HitchAngle) > gauge.NoReturn - gauge.amberBefore + 1f, 30f));
        h.Frame();
        Assert.Equal(1, gauge.Warning);
        Assert.Equal(UiKit.Accent, label.Color);
        Assert.StartsWith("HITCH ", label.Value);
        h.ReleaseKey(Key.S); h.ReleaseKey(Key.D);
    }
}
