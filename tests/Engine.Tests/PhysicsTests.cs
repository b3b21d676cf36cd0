/*
 * Drives a whole Application frame by frame and checks what its physics world does with bodies,
 * colliders, triggers and ray casts. A test builds its scene through Load, which registers it,
 * loads it and runs one frame, then moves time on with Seconds or its own Frame calls. The builder
 * passed to Load fills the captured variables, so they are null until Load has returned.
 * PhysicsProbe and StayCounter record the callbacks that the assertions read.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests;

/// <summary>Records what the physics world tells a behaviour.</summary>
public sealed class PhysicsProbe : Behaviour
{
    public readonly List<string> Events = new();
    public float LastImpact;
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Tag);
    /// <summary>
    /// A run of stays with one tag is stored as a single entry, so the list has a fixed length
    /// however many steps an overlap lasts. The count is tested first because Events[^1] throws on
    /// an empty list.
    /// </summary>
    protected override void OnTriggerStay(Collider other) { if (Events.Count == 0 || Events[^1] != "stay " + other.Tag) Events.Add("stay " + other.Tag); }
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Tag);
    /// <summary>
    /// A later contact overwrites LastImpact, so it holds the latest hit and not the hardest.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) { Events.Add("hit " + c.Tag); LastImpact = c.RelativeVelocity.Length(); }
}

public class PhysicsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-phys-" + Guid.NewGuid().ToString("N"));
    readonly Application app;

    public PhysicsTests() { app = new Application(new AppOptions { DataFolder = dir }); }
    /// <summary>
    /// The application is shut down before its folder goes. An IOException from the delete is
    /// swallowed, so a leftover temporary folder does not fail a test.
    /// </summary>
    public void Dispose() { app.Shutdown(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    Scene Load(Action<Scene> build)
    {
        app.Scenes.Register("Lab", s => build(s));
        app.Scenes.LoadScene("Lab");
        // This frame has already run when the scene is returned, so a body under gravity has begun
        // to fall before the test's own timing starts.
        app.Frame(0.02f);
        return app.Scenes.ActiveScene!;
    }

    /// <summary>
    /// Time is turned into whole frames of 0.02 s: 0.04 gives 2 frames and 1 gives 50. Rounding
    /// comes before the cast because a float quotient just under a whole number would otherwise
    /// lose a frame.
    /// </summary>
    void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s / 0.02f); i++) app.Frame(0.02f); }

    static SceneObject Ground(Scene s)
    {
        var g = s.Create("Ground");
        g.Tag = "Road";
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0. The heights in the tests
        // are measured from there.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Add<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        return g;
    }

    [Fact]
    public void Placing_an_interpolated_body_by_its_transform_between_frames_moves_it_there()
    {
        Rigidbody? rb = null;
        Load(s =>
        {
            Ground(s);
            var box = s.Create("Box");
            box.Transform.Position = new Vector3(0, 0.5f, 0);
            rb = box.Add<Rigidbody>(b => { b.Mass = 10; b.Interpolate = true; });
            box.Add<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        });
        // Frames shorter than a step leave the drawn pose between steps, the case that used to undo the move.
        for (int i = 0; i < 7; i++) app.Frame(0.013f);
        rb!.Transform.Position = new Vector3(20, 0.5f, 5);
        // Twenty frames make 0.26 s, time for many steps in which an old pose written back would
        // show. The target lies on the ground, which reaches 50 each way, so the box has no reason
        // to fall.
        for (int i = 0; i < 20; i++) app.Frame(0.013f);
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(20, 0.5f, 5)) < 0.1f, $"{rb.Transform.Position}");
    }

    [Fact]
    public void A_dropped_box_lands_on_static_ground_and_rests_at_its_half_height()
    {
        Rigidbody? rb = null;
        Load(s =>
        {
            Ground(s);
            var box = s.Create("Box");
            box.Transform.Position = new Vector3(0, 3, 0);
            rb = box.Add<Rigidbody>(b => b.Mass = 10);
            box.Add<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        });
        // Falling 2.5 m from rest takes about 0.7 s, which leaves over 2 s for the box to settle.
        Seconds(3);
        Assert.InRange(rb!.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_exit_to_both_objects_even_to_disabled_behaviours()
    {
        PhysicsProbe? zoneProbe = null, ballProbe = null;
        Load(s =>
        {
            // Without gravity the ball flies level through the zone, and no ground is needed.
            s.Physics.Gravity = Vector3.Zero;
            var zone = s.Create("Zone"); zone.Tag = "Zone";
            zone.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2, 2, 2); });
            zoneProbe = zone.Add<PhysicsProbe>();
            zoneProbe.Enabled = false;
            var ball = s.Create("Ball"); ball.Tag = "Player";
            ball.Transform.Position = new Vector3(-4, 0, 0);
            var rb = ball.Add<Rigidbody>(b => b.Mass = 1);
            ball.Add<SphereCollider>(c => c.Radius = 0.25f);
            ballProbe = ball.Add<PhysicsProbe>();
        });
        var ballRb = app.World.FindByName("Ball")!.GetComponent<Rigidbody>()!;
        ballRb.Velocity = new Vector3(4, 0, 0);
        // The ball starts at x = -4 with 4 m/s and radius 0.25. It touches the zone at x = -1.25
        // after about 0.7 s, leaves it at 1.25 after about 1.3 s and ends near x = 8, so the whole
        // passage fits in the time.
        Seconds(3);
        Assert.Equal(new[] { "enter Player", "stay Player", "exit Player" }, zoneProbe!.Events);
        Assert.Equal(new[] { "enter Zone", "stay Zone", "exit Zone" }, ballProbe!.Events);
        // Only a whisper of drag on the way through.
        Assert.InRange(ballRb.Velocity.X, 3.8f, 4.01f);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_keeps_staying_after_it_falls_asleep()
    {
        PhysicsProbe? probe = null;
        StayCounter? counter = null;
        Load(s =>
        {
            Ground(s);
            var zone = s.Create("Zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            // Centred at y = 1 and 2 high, the zone reaches from the ground to y = 2, so the box
            // resting at 0.5 stays inside it.
            zone.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3, 2, 3); });
            probe = zone.Add<PhysicsProbe>();
            counter = zone.Add<StayCounter>();
            var box = s.Create("Box"); box.Tag = "Item";
            box.Transform.Position = new Vector3(0, 0.5f, 0);
            box.Add<Rigidbody>();
            box.Add<BoxCollider>();
        });
        var body = app.World.FindByName("Box")!.GetComponent<Rigidbody>()!;
        Seconds(6);
        Assert.True(body.IsSleeping, "the box settled and Jitter put it to sleep");
        // Asleep, the pair is no longer reported by Jitter, yet the box is still inside: one stay a step.
        int before = counter!.Stays;
        Seconds(1);
        Assert.True(body.IsSleeping);
        // One second is 50 frames of 0.02 s with one step each, hence 50 stays. The raw counter is
        // needed because the probe folds repeated stays into one entry.
        Assert.Equal(50, counter.Stays - before);
        Assert.Equal(new[] { "enter Item", "stay Item" }, probe!.Events);
    }

    sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_collision_reports_the_other_side_and_the_impact_speed()
    {
        PhysicsProbe? probe = null;
        Load(s =>
        {
            Ground(s);
            var box = s.Create("Box");
            box.Transform.Position = new Vector3(0, 5.5f, 0);
            box.Add<Rigidbody>(b => b.Mass = 5);
            box.Add<BoxCollider>();
            probe = box.Add<PhysicsProbe>();
        });
        // A fall of 5 m takes about 1 s, so the first contact lies well within this time.
        Seconds(2);
        Assert.Contains("hit Road", probe!.Events);
        // Falling 5 m: about 9.9 m/s at impact.
        Assert.InRange(probe.LastImpact, 8.5f, 10.5f);
    }

    /// <summary>
    /// The ray starts at y = 4 and points down. The trigger's top is at y = 3, a distance of 1, and
    /// the ground's at y = 0, a distance of 4. In the third row the mask has just bit 3 set, which
    /// neither object matches, and the negative distance stands for no hit.
    /// </summary>
    [Theory]
    [InlineData(false, ~0, 4.0f)]
    [InlineData(true, ~0, 1.0f)]
    [InlineData(false, 1 << 3, -1f)]
    public void Ray_casts_find_the_nearest_collider_skipping_triggers_and_other_layers(bool hitTriggers, int mask, float expected)
    {
        var scene = Load(s =>
        {
            Ground(s);
            var t = s.Create("Trigger");
            t.Transform.Position = new Vector3(0, 2.5f, 0);
            t.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1, 1, 1); });
        });
        bool hit = scene.Physics.Raycast(new Vector3(0, 4, 0), -Vector3.UnitY, 10, out var h, mask, hitTriggers);
        if (expected < 0) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.InRange(h.Distance, expected - 0.02f, expected + 0.02f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_follows_move_position()
    {
        Rigidbody? rb = null;
        Load(s =>
        {
            var o = s.Create("Lift");
            o.Transform.Position = new Vector3(0, 2, 0);
            rb = o.Add<Rigidbody>(b => b.IsKinematic = true);
            o.Add<BoxCollider>();
        });
        Seconds(1);
        Assert.Equal(2f, rb!.Transform.Position.Y, 3);
        rb.MovePosition(new Vector3(1, 2, 0));
        // Two frames are enough for the body to reach the position it was given.
        Seconds(0.04f);
        Assert.InRange(rb.Transform.Position.X, 0.98f, 1.02f);
        rb.IsKinematic = false;
        // This scene has no ground. Once the body is dynamic, one second of fall covers about 4.9
        // m and takes it from y = 2 to well below zero.
        Seconds(1);
        Assert.True(rb.Transform.Position.Y < 0);
    }

    [Fact]
    public void Setting_the_centre_of_mass_keeps_the_object_where_it_is()
    {
        Rigidbody? rb = null;
        Load(s =>
        {
            Ground(s);
            var o = s.Create("Slab");
            // The slab is 0.5 high, so it starts resting on the ground and any later movement
            // comes from the new centre of mass.
            o.Transform.Position = new Vector3(0, 0.25f, 0);
            rb = o.Add<Rigidbody>(b => b.Mass = 100);
            o.Add<BoxCollider>(b => b.Size = new Vector3(2, 0.5f, 2));
        });
        Seconds(0.5f);
        var before = rb!.Transform.Position;
        // The offset stays inside the slab, whose half depth is 1, so it does not tip over. The
        // object stands at z = 0 unturned, which makes the expected world Z 0.3.
        rb.CenterOfMass = new Vector3(0, -0.2f, 0.3f);
        Seconds(1);
        Assert.True(Vector3.Distance(before, rb.Transform.Position) < 0.02f);
        Assert.InRange(rb.WorldCenterOfMass.Z, 0.28f, 0.32f);
    }
}
