/*
 * Tests two garage cameras, each through a small fixture that registers a scene, loads it and
 * exposes the parts under test. Orbit feeds mouse and wheel input to a CameraMove that DragCamera
 * switches on, and the tests read back its angles, distance and pose. Stations3 moves a
 * GarageCamera between three fixed points by key or by direct call. The station index changes at
 * the call while the position follows over later frames, so tests step the host before they
 * compare positions. Both fixtures own their host and must be disposed.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Game.Garage;
using Curbside.Harness;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

public class GarageCameraTests
{
    /// <summary>A vehicle on show at the origin and an orbit camera looking at it from a yaw and pitch at a distance.</summary>
    sealed class Orbit : IDisposable
    {
        public readonly GameHost Host = new();
        public CameraMove Move = null!;
        public DragCamera Drag = null!;
        public SceneObject Cam = null!;

        /// <summary>
        /// The scene is filled in while Load runs, so Move, Drag and Cam are null until then. Tune
        /// may change the CameraMove settings; when it is null the component keeps its own.
        /// </summary>
        public Orbit(float yaw = 0, float pitch = 20, float dist = 1f, Action<CameraMove>? tune = null)
        {
            Host.App.Scenes.Register("Orbit Test", s =>
            {
                var car = s.Create("Car");
                car.Tag = Tags.Player;
                Cam = s.Create("Cam");
                Cam.Tag = Tags.Camera4;
                var rot = MathX.FromEuler(pitch, yaw, 0);
                // Backs the camera off along its own view axis, so it faces the origin from any
                // yaw and pitch. With both at 0 and a distance of 1 it stands at (0, 0, -1)
                // looking along +Z.
                Cam.Transform.Position = Vector3.Transform(new Vector3(0, 0, -dist), rot);
                Cam.Transform.Rotation = rot;
                Cam.Add<Camera>();
                Move = Cam.Add<CameraMove>(m => tune?.Invoke(m));
                Drag = s.Create("Drag").Add<DragCamera>();
            });
            Host.Load("Orbit Test");
            // Time for the camera to pick up the vehicle: the tests expect a target as soon as the
            // constructor returns.
            Host.Seconds(0.4f);
        }

        /// <summary>
        /// Euler angles can come back a full turn away from the value a test has in mind, so yaw is
        /// compared through DeltaAngle.
        /// </summary>
        public float Yaw => Cam.Transform.EulerAngles.Y;
        public float Pitch => Cam.Transform.EulerAngles.X;

        /// <summary>Holds the mouse (one finger) and moves it by <paramref name="perFrame"/> pixels a frame.</summary>
        public void Swipe(Vector2 perFrame, int frames, Action? eachFrame = null)
        {
            // The press gets a frame of its own before the pointer moves, and the release gets one
            // after. The whole travel, perFrame x frames, therefore happens with the button down:
            // (2, 0) over 5 frames is 10 pixels.
            Host.Input.SetMouseButton(0, true);
            Host.Frame();
            for (int i = 0; i < frames; i++)
            {
                Host.Input.MousePosition += perFrame;
                Host.Frame();
                // Runs after the frame, so the callback sees the pose that this step produced.
                eachFrame?.Invoke();
            }
            Host.Input.SetMouseButton(0, false);
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Until_dragging_is_enabled_the_orbit_camera_holds_still_even_with_a_target()
    {
        using var o = new Orbit();
        Assert.NotNull(o.Move.target);
        var pose = (o.Cam.Transform.Position, o.Cam.Transform.Rotation);
        // The scroll is set before the swipe, so zoom and turn are both tried while dragging is
        // off. The pose must then match exactly, with no tolerance.
        o.Host.Input.Scroll(3);
        o.Swipe(new Vector2(8, -5), 10);
        Assert.Equal(pose, (o.Cam.Transform.Position, o.Cam.Transform.Rotation));
    }

    [Fact]
    public void One_finger_turns_the_view_about_the_vehicle_and_pitch_stays_within_its_limits()
    {
        using var o = new Orbit();
        o.Drag.EnableDrag(true);
        o.Swipe(new Vector2(2, 0), 5);
        // 10 px at 175 x 0.02 degrees a pixel.
        Assert.Equal(35f, MathX.DeltaAngle(0, o.Yaw), 2);
        // A sideways swipe may change yaw only: the distance stays 1 and the pitch stays 20.
        Assert.Equal(1f, o.Cam.Transform.Position.Length(), 3);
        Assert.Equal(20f, o.Pitch, 2);

        o.Swipe(new Vector2(0, 40), 10);  // finger down: the view rises towards the top limit
        Assert.Equal(80f, o.Move.y, 3);
        // 600 pixels back the other way end on 10, the lower limit. The angle is held at its limit
        // and does not carry on round.
        o.Swipe(new Vector2(0, -60), 10);
        Assert.Equal(10f, o.Move.y, 3);
        Assert.Equal(10f, o.Pitch, 1);
    }

    [Fact]
    public void The_wheel_zooms_by_a_share_of_the_distance_and_is_clamped_at_once()
    {
        using var o = new Orbit(dist: 1f);
        o.Drag.EnableDrag(true);
        o.Host.Frame();
        o.Host.Input.Scroll(1);
        o.Host.Frame();
        // One notch adds a tenth of the current distance: 1 + 0.1 x 1 = 1.1.
        Assert.Equal(1.1f, o.Move.distance, 4);
        o.Host.Input.Scroll(-30);
        o.Host.Frame();
        // Thirty notches the other way run past the near limit. One frame later the distance is
        // already 0.5, and the camera stands there too, with no easing back.
        Assert.Equal(0.5f, o.Move.distance, 4);
        Assert.Equal(0.5f, o.Cam.Transform.Position.Length(), 3);
    }

    [Fact]
    public void Turning_from_350_to_10_degrees_goes_the_short_way_through_0()
    {
        using var o = new Orbit(yaw: 350, tune: m => m.xSpeed = 10);
        o.Drag.EnableDrag(true);
        var seen = new List<float>();
        // 100 px at 10 x 0.02 degrees a pixel: 20 degrees to the right.
        o.Swipe(new Vector2(10, 0), 10, () => seen.Add(MathX.DeltaAngle(0, o.Yaw)));
        // Measured from 0, the view starts at -10 and ends at 10. A turn the long way round would
        // pass through 180 and leave this range.
        Assert.All(seen, a => Assert.InRange(a, -10.01f, 10.01f));
        Assert.Equal(10f, MathX.DeltaAngle(0, o.Yaw), 2);
        // The stored angle is not folded back into one turn: 350 + 20 stays 370, though the view
        // shows 10.
        Assert.Equal(370f, o.Move.x, 2);
    }

    [Fact]
    public void After_the_vehicle_on_show_is_replaced_the_orbit_circles_the_new_one()
    {
        using var o = new Orbit();
        // The old target goes away and another object takes over the tag, which is how the camera
        // has to find it.
        o.Host.FindWithTag(Tags.Player)!.Destroy();
        var next = o.Host.App.World.Create("Next Car");
        next.Tag = Tags.Player;
        next.Transform.Position = new Vector3(5, 0, 0);
        o.Host.Frame();
        o.Drag.EnableDrag(true);
        o.Swipe(new Vector2(2, 0), 5);
        Assert.Same(next.Transform, o.Move.target);
        // The new vehicle stands at x = 5, so a camera still circling the origin would fail here.
        // The dot product below is 1 only when the camera looks straight at the vehicle.
        Assert.Equal(o.Move.distance, Vector3.Distance(o.Cam.Transform.Position, next.Transform.Position), 3);
        var toCar = Vector3.Normalize(next.Transform.Position - o.Cam.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(toCar, o.Cam.Transform.Forward), 3);
    }

    /// <summary>
    /// Rows cover an angle in range, one fold each way, an angle more than a turn out, and a plain
    /// clamp. For 400 the fold gives 400 - 360 = 40, which is inside the limits and stays.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(-400f, -90f, 90f, -40f)]  // corrected by +360 first
    [InlineData(400f, -90f, 90f, 40f)]
    [InlineData(-800f, -1000f, 1000f, -440f)]  // one correction only
    [InlineData(5f, 10f, 80f, 10f)]
    public void ClampAngle_folds_one_turn_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraMove.ClampAngle(angle, min, max), 3);

    // ---- presentation stations ---------------------------------------------------------------------

    static readonly Vector3[] Stations = { new(0, 2, -6), new(6, 2, 0), new(0, 4, 6) };

    sealed class Stations3 : IDisposable
    {
        public readonly GameHost Host = new();
        public GarageCamera Cam = null!;
        public SceneObject Look = null!;

        public Stations3(float speed = 1f)
        {
            Host.App.Scenes.Register("Station Test", s =>
            {
                Look = s.Create("Look");
                Look.Transform.Position = new Vector3(0, 1, 0);
                var c = s.Create("Cam");
                c.Transform.Position = Stations[0];
                // Every fixture hands over the same static array, so a write to one camera's
                // camPosition would reach the other tests.
                Cam = c.Add<GarageCamera>(g => { g.camPosition = Stations; g.cameraMoveSpeed = speed; });
            });
            Host.Load("Station Test");
        }

        public Vector3 Pos => Cam.Transform.Position;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_glide_takes_one_second_at_speed_1_lands_exactly_and_the_camera_keeps_looking_at_its_target()
    {
        using var st = new Stations3();
        st.Cam.SetTarget(st.Look.Transform);
        st.Host.PressKey(Key.N);
        st.Host.Frame();
        Assert.Equal(1, st.Cam.targetPosition);
        st.Host.Seconds(0.5f);
        float share = Vector3.Distance(Stations[0], st.Pos) / Vector3.Distance(Stations[0], Stations[1]);
        // Half a second plus the key's frame puts an even glide a little over halfway, hence a
        // range that allows more above 0.5 than below.
        Assert.InRange(share, 0.45f, 0.6f);
        st.Host.Seconds(0.55f);
        // Compared without tolerance: the glide has to end on the station itself, not close to it.
        Assert.Equal(Stations[1], st.Pos);
        var toLook = Vector3.Normalize(st.Look.Transform.Position - st.Pos);
        Assert.Equal(1f, Vector3.Dot(toLook, st.Cam.Transform.Forward), 4);
    }

    [Fact]
    public void A_slower_glide_takes_longer()
    {
        // Half the speed doubles the glide to 1 / 0.5 = 2 seconds, so the camera is still under
        // way at 1.05 and has arrived by 2.05.
        using var st = new Stations3(speed: 0.5f);
        st.Cam.NextTarget();
        st.Host.Seconds(1.05f);
        Assert.NotEqual(Stations[1], st.Pos);
        st.Host.Seconds(1f);
        Assert.Equal(Stations[1], st.Pos);
    }

    [Fact]
    public void Stations_wrap_after_the_last_and_going_back_works_only_from_station_1()
    {
        using var st = new Stations3();
        st.Cam.DeActivateTarget();
        Assert.Equal(0, st.Cam.targetPosition);
        // No frame runs between the calls, so the index moves from 0 to 2 at once, without waiting
        // for a glide to finish.
        st.Cam.NextTarget(); st.Cam.NextTarget();
        Assert.Equal(2, st.Cam.targetPosition);
        st.Cam.DeActivateTarget();
        Assert.Equal(2, st.Cam.targetPosition);
        // With three stations the step after index 2 leads back to 0.
        st.Cam.NextTarget();
        Assert.Equal(0, st.Cam.targetPosition);
        st.Host.Seconds(1.1f);
        Assert.Equal(Stations[0], st.Pos);

        // The one case where going back has an effect: 0 to 1, then 1 to 0.
        st.Cam.NextTarget();
        st.Cam.DeActivateTarget();
        Assert.Equal(0, st.Cam.targetPosition);
        st.Host.Seconds(1.1f);
        Assert.Equal(Stations[0], st.Pos);
    }

    [Fact]
    public void A_station_button_glides_to_its_station()
    {
        using var st = new Stations3();
        st.Cam.GoTarget(2);
        st.Host.Seconds(1.1f);
        Assert.Equal((2, Stations[2]), (st.Cam.targetPosition, st.Pos));
        // There is no station 7, so the call must leave both index and position as they were.
        st.Cam.GoTarget(7);
        st.Host.Seconds(1.1f);
        Assert.Equal((2, Stations[2]), (st.Cam.targetPosition, st.Pos));
    }
}
