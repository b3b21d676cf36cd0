/*
 * Checks the free-flying camera and two simple followers by setting a frame length, giving input
 * or placing a tagged vehicle, and comparing the transform with values worked out by hand. The
 * followers differ in when they look for their vehicle: SmoothFollow1 picks up one that appears
 * later, while SmoothFollow2 stays where it is if there was none at the start.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Game.Vehicle;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

public class VehicleCameraTests
{
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f, 0.1f)]
    [InlineData(new[] { Key.W, Key.LeftShift }, 0f, 0f, 0.2f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.E }, 0.1f, 0.1f, 0f)]
    [InlineData(new[] { Key.A, Key.Q }, -0.1f, -0.1f, 0f)]
    public void Free_camera_moves_along_its_own_axes(Key[] held, float x, float y, float z)
    {
        using var host = VehicleTestScene.Open(s => s.Create("Free").Add<Player>(p => p.moveSpeed = 3));
        // At a speed of 3 one frame moves 3 / 30 = 0.1. Shift doubles that to 0.2, and opposite
        // keys cancel to 0.
        host.FrameSeconds = 1f / 30f;
        foreach (var k in held) host.HoldKey(k);
        host.Frame();
        var p = host.Find("Free")!.Transform.Position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
        Assert.False(host.App.Screen.CursorVisible);
    }

    [Fact]
    public void Free_camera_turns_with_the_mouse_and_never_rolls()
    {
        using var host = VehicleTestScene.Open(s => s.Create("Free").Add<Player>());
        host.FrameSeconds = 0.1f;
        // 10 px right and 5 px down in one frame: "Mouse X" 1, "Mouse Y" -0.5.
        host.Input.MousePosition += new Vector2(10, 5);
        host.Frame();
        var e = host.Find("Free")!.Transform.EulerAngles;
        // In this 0.1 s frame a mouse value of 1 turns 12 degrees. The -0.5 gives +6, so moving
        // the mouse down raises the pitch angle, which tips the view down.
        Assert.Equal(12, e.Y, 3);
        Assert.Equal(6, e.X, 3);
        Assert.Equal(0, e.Z, 3);
    }

    [Fact]
    public void Glider_picks_up_a_vehicle_spawned_later_and_closes_on_it()
    {
        using var host = VehicleTestScene.Open(s => s.Create("Glider").Add<SmoothFollow1>(g => g.speed = 2));
        host.FrameSeconds = 0.1f;
        host.Frames(3);
        // With no tagged vehicle in the scene it waits at its start instead of failing.
        Assert.Equal(Vector3.Zero, host.Find("Glider")!.Transform.Position);

        var v = host.App.World.Create("Vehicle");
        v.Tag = Tags.Player;
        v.Transform.Position = new Vector3(10, 0, 0);
        host.Frame();
        // One frame closes 2 x 0.1 of the gap.
        Assert.Equal(2, host.Find("Glider")!.Transform.Position.X, 3);
        // Fifty more frames each leave 0.8 of the gap, which brings the 10 m down to well under a
        // millimetre.
        host.Seconds(5);
        Assert.Equal(10, host.Find("Glider")!.Transform.Position.X, 1);
    }

    [Fact]
    public void Simple_chase_camera_settles_behind_and_above_and_looks_at_the_vehicle()
    {
        using var host = VehicleTestScene.Open(s =>
        {
            var v = s.Create("Vehicle");
            v.Tag = Tags.Player;
            v.Transform.Position = new Vector3(5, 0, 5);
            v.Transform.EulerAngles = new Vector3(0, 90, 0);
            s.Create("Cam").Add<SmoothFollow2>();
        });
        host.Seconds(3);
        var cam = host.Find("Cam")!.Transform;
        // Facing +x, so behind is -x.
        Assert.Equal(new Vector3(2, 3, 5).X, cam.Position.X, 2);
        Assert.Equal(3, cam.Position.Y, 2);
        Assert.Equal(5, cam.Position.Z, 2);
        var toVehicle = Vector3.Normalize(new Vector3(5, 0, 5) - cam.Position);
        // A dot product of 0.999 allows the view to be off by about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.Forward, toVehicle) > 0.999f);
    }

    [Fact]
    public void Simple_chase_camera_keeps_the_vehicle_found_before_its_first_frame()
    {
        using var host = VehicleTestScene.Open(s => s.Create("Cam").Add<SmoothFollow2>());
        // Created after the scene has opened, so the camera had nothing to find when it started.
        // It does not search again and is still at the origin a second later.
        var v = host.App.World.Create("Vehicle");
        v.Tag = Tags.Player;
        v.Transform.Position = new Vector3(10, 0, 0);
        host.Seconds(1);
        Assert.Equal(Vector3.Zero, host.Find("Cam")!.Transform.Position);
    }
}
