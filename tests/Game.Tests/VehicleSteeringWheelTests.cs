/*
 * Turns an on-screen steering wheel with a simulated mouse and checks its angle, limits and return
 * to centre. OpenWheel builds the graphic and its SteeringWheel control, and OnCircle turns a
 * clock-like angle into a pixel position. PressAt must come before Circle, because Circle only
 * moves the pointer and the wheel turns only while held. The control adds up changes of direction
 * between frames, so the path of the pointer counts and not just where it ends.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Harness;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Tests;

public class VehicleSteeringWheelTests
{
    // The wheel graphic is centred on a 1280 x 720 window, so its centre is at (640, 360) in pixels.
    static readonly Vector2 Centre = new(640, 360);

    static GameHost OpenWheel(out SteeringWheel wheel)
    {
        // A lambda cannot capture an out parameter, so the control goes through this local.
        SteeringWheel? w = null;
        var host = VehicleTestScene.Open(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var g = s.Create("Wheel", canvas);
            // Centred and 240 across, so the default touch radius of 90 lies on the graphic.
            g.Add<RectTransform>(r => r.At(new(0.5f, 0.5f), Vector2.Zero, new(240, 240)));
            var img = g.Add<Image>(i => i.Circle = true);
            w = s.Create("WheelControl").Add<SteeringWheel>(sw => sw.UI_Element = img);
        });
        wheel = w!;
        return host;
    }

    static Vector2 OnCircle(float clockwiseDegreesFromTop, float radius = 90)
    {
        float a = clockwiseDegreesFromTop * MathX.Deg2Rad;
        // Screen Y grows downwards, hence the minus: 0 degrees gives (640, 270) and 90 degrees
        // gives (730, 360).
        return Centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    /// <summary>Presses at the top of the wheel and moves the finger round it in 10 degree steps.</summary>
    static void Circle(GameHost host, float from, float to)
    {
        float step = to > from ? 10 : -10;
        // Both ends are included, and the test flips with the direction: 10 to 360 makes 36 moves.
        // A single large jump would not tell which way round the finger went.
        for (float a = from; step > 0 ? a <= to : a >= to; a += step)
        {
            host.Input.MousePosition = OnCircle(a);
            host.Frame();
        }
    }

    static void PressAt(GameHost host, float degrees)
    {
        // The pointer arrives a frame before the button goes down, so the press starts at this
        // angle with no movement of its own.
        host.Input.MousePosition = OnCircle(degrees);
        host.Frame();
        host.Input.SetMouseButton(0, true);
        host.Frame();
    }

    [Fact]
    public void Start_takes_the_centre_and_wires_press_drag_and_release()
    {
        using var host = OpenWheel(out var wheel);
        Assert.Equal(Centre.X, wheel.centerPoint.X, 3);
        Assert.Equal(Centre.Y, wheel.centerPoint.Y, 3);
        var trigger = host.Find("Wheel")!.GetComponent<EventTrigger>()!;
        Assert.Equal(new[] { PointerEventType.PointerDown, PointerEventType.Drag, PointerEventType.PointerUp },
            trigger.Entries.Select(e => e.type).ToArray());
    }

    [Fact]
    public void A_full_clockwise_circle_stops_at_the_limit_and_turning_back_lowers_it()
    {
        using var host = OpenWheel(out var wheel);
        PressAt(host, 0);
        Assert.True(wheel.wheelBeingHeld);
        Assert.Equal(0, wheel.wheelAngle);
        Circle(host, 10, 360);
        Assert.Equal(200, wheel.wheelAngle, 3);
        Assert.Equal(1, wheel.GetClampedValue(), 4);
        Assert.Equal(200, host.Find("Wheel")!.GetComponent<RectTransform>()!.Rotation, 3);
        // Back anticlockwise a quarter turn from the top.
        Circle(host, 360, 270);
        // The first step repeats the angle already reached, and the other nine take 90 off 200.
        // Turning past the limit is not stored; otherwise 360 - 90 = 270 would still read as 200.
        Assert.Equal(110, wheel.wheelAngle, 1);
    }

    [Fact]
    public void Anticlockwise_turns_left_down_to_the_negative_limit()
    {
        using var host = OpenWheel(out var wheel);
        PressAt(host, 0);
        Circle(host, -10, -90);
        Assert.Equal(-90, wheel.wheelAngle, 1);
        // Goes on from -90 in the same hold. The finger travels 350 degrees in all, but the wheel
        // stops at -200.
        Circle(host, -100, -350);
        Assert.Equal(-200, wheel.wheelAngle, 3);
        Assert.Equal(-1, wheel.GetClampedValue(), 4);
    }

    [Fact]
    public void A_released_wheel_returns_to_centre_in_one_second_without_overshoot_and_waits_while_paused()
    {
        using var host = OpenWheel(out var wheel);
        PressAt(host, 0);
        Circle(host, 10, 360);
        host.PointerUp();
        Assert.False(wheel.wheelBeingHeld);
        // The return may already have begun by the time this is read, so the later checks measure
        // from this value and not from 200.
        float atRelease = wheel.wheelAngle;
        Assert.True(atRelease > 190, $"the wheel was at {atRelease} after release");

        host.App.Time.timeScale = 0;
        host.Seconds(0.5f);
        Assert.Equal(atRelease, wheel.wheelAngle);

        host.App.Time.timeScale = 1;
        host.Seconds(0.5f);
        // The wheel returns at a steady 200 degrees a second, so half a second takes off 100, give
        // or take a degree for frame steps. Another 0.55 s passes the full second and must end on
        // exactly 0.
        Assert.InRange(wheel.wheelAngle, atRelease - 101, atRelease - 99);
        host.Seconds(0.55f);
        Assert.Equal(0, wheel.wheelAngle);
        Assert.Equal(0, wheel.GetClampedValue());
    }

    [Fact]
    public void Moving_inside_the_dead_zone_does_not_turn_but_keeps_the_direction_so_leaving_it_does_not_jump()
    {
        using var host = OpenWheel(out var wheel);
        PressAt(host, 90);
        // Into the centre zone on the right-hand side at the bottom: direction 170 degrees, 10 px away.
        host.Input.MousePosition = Centre + new Vector2(1.7f, 9.8f);
        host.Frame();
        Assert.Equal(0, wheel.wheelAngle);
        // The remembered direction still follows the pointer from 90 to about 170, although the
        // wheel itself stays put.
        Assert.InRange(wheel.wheelPrevAngle, 165, 175);
        // Out again at the same direction: no change.
        host.Input.MousePosition = Centre + new Vector2(15.6f, 88.6f);
        host.Frame();
        // Had the direction stayed at 90, leaving the zone at 170 would have turned the wheel by
        // 80 degrees at once.
        Assert.InRange(wheel.wheelAngle, -1, 1);
    }

    [Fact]
    public void The_centre_is_kept_from_start_when_the_graphic_moves()
    {
        using var host = OpenWheel(out var wheel);
        // Moved only after the start frame, so an unchanged centre shows that it is read once and
        // not followed.
        host.Find("Wheel")!.GetComponent<RectTransform>()!.Position = new Vector2(300, 0);
        host.Frames(2);
        Assert.Equal(Centre.X, wheel.centerPoint.X, 3);
    }
}
