using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests;

/// <summary>
/// Where a trigger's enter and exit could fall behind the bodies: a body that is not moved by the
/// solver (kinematic, or frozen where it stopped), a body that falls asleep as it crosses a trigger's
/// edge, and a static trigger whose size is changed through its scale after it was built.
/// </summary>
public class TriggerBridgeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-bridge-" + Guid.NewGuid().ToString("N"));
    readonly Application app;

    public TriggerBridgeTests() { app = new Application(new AppOptions { DataFolder = dir }); }
    public void Dispose() { app.Shutdown(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    void Load(Action<Scene> build)
    {
        app.Scenes.Register("Lab", s => build(s));
        app.Scenes.LoadScene("Lab");
        app.Frame(0.02f);
    }

    void Steps(int n) { for (int i = 0; i < n; i++) app.Frame(0.02f); }

    static PhysicsProbe Zone(Scene s, string name, Vector3 at, Vector3 size)
    {
        var zone = s.Create(name);
        zone.Transform.Position = at;
        zone.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = size; });
        return zone.Add<PhysicsProbe>();
    }

    static bool Inside(PhysicsProbe p) => p.Events.Count > 0 && !p.Events[^1].StartsWith("exit");

    [Fact]
    public void A_body_the_solver_does_not_move_enters_and_leaves_a_trigger_as_it_is_carried_in_and_out()
    {
        PhysicsProbe? zone = null;
        Rigidbody? body = null;
        Load(s =>
        {
            zone = Zone(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2));
            var box = s.Create("Box"); box.Tag = "Player";
            body = box.Add<Rigidbody>(b => b.UseGravity = false);
            box.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        });
        Steps(5);
        Assert.True(Inside(zone!), string.Join(", ", zone!.Events));

        // Frozen where it stands, as a parked or failed vehicle is, then carried off and back.
        body!.IsKinematic = true;
        Steps(5);
        Assert.True(Inside(zone));
        body.Transform.Position = new Vector3(10, 0, 0);
        Steps(3);
        Assert.False(Inside(zone), string.Join(", ", zone.Events));
        body.Transform.Position = new Vector3(0.3f, 0, 0);
        Steps(3);
        Assert.True(Inside(zone), string.Join(", ", zone.Events));
        // Moved by its kinematic target, a step at a time, out through the side.
        for (int i = 0; i < 40; i++) { body.MovePosition(new Vector3(0.3f + 0.1f * i, 0, 0)); Steps(1); }
        Assert.False(Inside(zone), string.Join(", ", zone.Events));
    }

    [Fact]
    public void A_body_that_falls_asleep_as_it_crosses_a_trigger_edge_is_reported_where_it_came_to_rest()
    {
        // Boxes creeping below the speed at which bodies fall asleep, each towards a zone whose edge is a
        // millimetre further than the last one's: between them they cross in every step around the one
        // in which they fall asleep.
        const int n = 60;
        var zones = new PhysicsProbe[n];
        var boxes = new Rigidbody[n];
        Load(s =>
        {
            for (int i = 0; i < n; i++)
            {
                float y = i * 3f;
                zones[i] = Zone(s, "Zone " + i, new Vector3(1.5f + 0.25f + 0.001f * i, y, 0), new Vector3(3, 1, 1));
                var box = s.Create("Box " + i); box.Tag = "Item";
                box.Transform.Position = new Vector3(0, y, 0);
                boxes[i] = box.Add<Rigidbody>(b => { b.UseGravity = false; b.Drag = 0; b.AngularDrag = 0; });
                box.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
            }
        });
        foreach (var b in boxes) b.Velocity = new Vector3(0.03f, 0, 0);
        Steps(200);
        int asleep = 0, inside = 0;
        for (int i = 0; i < n; i++)
        {
            if (boxes[i].IsSleeping) asleep++;
            // The box's front face against the zone's near edge.
            bool overlaps = boxes[i].Transform.Position.X + 0.25f > zones[i].Transform.Position.X - 1.5f;
            if (overlaps) inside++;
            Assert.True(overlaps == Inside(zones[i]), $"box {i} at {boxes[i].Transform.Position.X:0.0000}, zone edge {zones[i].Transform.Position.X - 1.5f:0.0000}, sleeping {boxes[i].IsSleeping}: {string.Join(", ", zones[i].Events)}");
        }
        Assert.Equal(n, asleep);
        // The sweep really straddles where they stopped.
        Assert.InRange(inside, 1, n - 1);
    }

    [Fact]
    public void A_static_trigger_resized_by_its_scale_after_it_was_built_reaches_as_far_as_its_new_size()
    {
        PhysicsProbe? zone = null;
        Load(s =>
        {
            zone = Zone(s, "Zone", Vector3.Zero, Vector3.One);
            zone.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            var box = s.Create("Box"); box.Tag = "Player";
            box.Transform.Position = new Vector3(1.5f, 0, 0);
            box.Add<Rigidbody>(b => b.UseGravity = false);
            box.Add<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        });
        Steps(3);
        Assert.Empty(zone!.Events);
        // Grown through its scale only, with no word to the physics.
        zone.Transform.LocalScale = new Vector3(4, 4, 4);
        Steps(3);
        Assert.True(Inside(zone), string.Join(", ", zone.Events));
        zone.Transform.LocalScale = new Vector3(1, 1, 1);
        Steps(3);
        Assert.False(Inside(zone), string.Join(", ", zone.Events));
    }
}
