/*
 * Builds one physics scene in a throwaway application and checks what each wheel on a kinematic
 * body reports as ground. Block lays the boxes, the test hangs four wheels over them, runs five
 * frames and then compares each wheel's hit and compression with figures worked out from the
 * layout. The scene must be registered before it is loaded, and the wheels are read only after the
 * frames have run.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests;

public class WheelProbeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-wheel-" + Guid.NewGuid().ToString("N"));
    readonly Application app;

    public WheelProbeTests() { app = new Application(new AppOptions { DataFolder = dir }); }
    /// <summary>
    /// The application is shut down before its folder is deleted, and a folder that cannot be
    /// removed does not fail the test.
    /// </summary>
    public void Dispose() { app.Shutdown(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The tag doubles as the object's name, and it is by tag that the test tells which block a
    /// wheel hit.
    /// </summary>
    static void Block(Scene s, string tag, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var o = s.Create(tag);
        o.Tag = tag;
        o.Transform.Position = centre;
        o.Add<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    [Fact]
    public void Each_wheel_finds_the_nearest_solid_ground_under_its_tread_and_never_its_own_body_or_a_trigger()
    {
        // A body held still 1 m up (mounts 0.7 m up, rays reaching 0.6 m down), with wheels over ground of
        // different heights: a kerb, a block under a wheel far out on an arm (beyond the body's own bounds),
        // and nothing within reach but a trigger and the body's own skirt.
        var wheels = new Dictionary<string, WheelCollider>();
        app.Scenes.Register("Lab", s =>
        {
            Block(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            Block(s, "Kerb", new Vector3(0.9f, 0.15f, 1.5f), new Vector3(1.5f, 0.3f, 3f));
            Block(s, "Step", new Vector3(6f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f));
            Block(s, "Zone", new Vector3(-0.9f, 0.2f, -1.5f), new Vector3(1.5f, 0.4f, 2f), trigger: true);
            Block(s, "Neighbour", new Vector3(-0.9f, 0.075f, 1.5f), new Vector3(1.5f, 0.15f, 2f));
            var body = s.Create("Body");
            body.Transform.Position = new Vector3(0, 1, 0);
            body.Add<Rigidbody>(b => { b.Mass = 1000; b.IsKinematic = true; });
            body.Add<BoxCollider>(b => b.Size = new Vector3(2, 0.5f, 4));
            var skirt = s.Create("Skirt");
            skirt.Transform.SetParent(body.Transform, false);
            // The skirt spans heights 0.2 to 0.4 straight below the "none" wheel, so its ray
            // passes through a solid box that must be ignored as part of the wheel's own body.
            skirt.Transform.LocalPosition = new Vector3(-0.9f, -0.7f, -1.5f);
            skirt.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.2f, 0.4f));
            foreach (var (name, at) in new[] { ("kerb", new Vector3(0.9f, -0.3f, 1.5f)), ("arm", new Vector3(6f, -0.3f, 0f)),
                ("none", new Vector3(-0.9f, -0.3f, -1.5f)), ("neighbour", new Vector3(-0.9f, -0.3f, 1.5f)) })
            {
                var w = s.Create("Wheel " + name);
                w.Transform.SetParent(body.Transform, false);
                wheels[name] = w.Add<WheelCollider>(c => { c.Center = at; c.Radius = 0.35f; c.SuspensionDistance = 0.25f; });
            }
        });
        app.Scenes.LoadScene("Lab");
        for (int i = 0; i < 5; i++) app.Frame(0.02f);

        // Compression is the full travel less the gap between the tyre's base and the surface.
        foreach (var (name, tag, top) in new[] { ("kerb", "Kerb", 0.3f), ("arm", "Step", 0.2f), ("neighbour", "Neighbour", 0.15f) })
        {
            var w = wheels[name];
            Assert.True(w.GetGroundHit(out var hit), name);
            Assert.Equal(tag, hit.Tag);
            // For the kerb the gap is 0.7 - 0.35 - 0.3 = 0.05, which leaves a compression of 0.2;
            // the arm gives 0.1 and the neighbour 0.05.
            Assert.Equal(0.25f - (0.7f - 0.35f - top), w.Compression, 4);
            Assert.Equal(top, hit.Point.Y, 4);
            Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f, $"{name}: {hit.Normal}");
        }
        // This ray ends at height 0.1, short of the ground's top at 0, so a miss must read as zero
        // compression.
        Assert.False(wheels["none"].GetGroundHit(out _));
        Assert.Equal(0f, wheels["none"].Compression);
    }
}
