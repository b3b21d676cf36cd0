/*
 * Fills a scene with a drivable pad in one pass through Build: sky, follow camera and sun first,
 * then the ground, painted lines, cones and walls, and last the three vehicles. World height zero
 * is the shared reference: the ground's top lies there, and the paint, cones, walls and vehicle
 * starts are placed from it. Wall is the helper for upright slabs, and the four materials are made
 * once per call and shared by the pieces that use them. Build creates its objects without looking
 * for earlier ones, so it should run once per scene.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// A flat test pad for driving and the driving benchmarks: painted lines, a row of cones, two walls,
/// the player's car at the origin facing +Z, and a bus and a truck parked to its left and right.
/// </summary>
public static class TestTrack
{
    public const string Name = "Test Track";
    public static readonly Vector3 CarStart = new(0, 0, 0);
    public static readonly Vector3 BusStart = new(-30, 0, 0);
    public static readonly Vector3 TruckStart = new(30, 0, 0);

    internal static void Build(Scene s)
    {
        s.Environment.Sky = Color.Bytes(130, 180, 230);
        s.Environment.FogDistance = 400;

        var cam = s.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 7, -14);
        // The aim drops 6.5 m over 18 m, so the opening view looks about 20 degrees down.
        cam.Transform.LookAt(new Vector3(0, 0.5f, 4));
        cam.Add<Camera>(c => c.FieldOfView = 55);
        // Follows the first vehicle found, the car, so the track can be driven in a window.
        cam.Add<Curbside.Game.Vehicle.SmoothFollow2>(f => { f.distance = 9f; f.height = 4f; f.damping = 3f; f.rotationDamping = 4f; });
        var sun = s.Create("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50, -30, 0);
        sun.Add<Light>(l => l.Intensity = 1.1f);

        var asphalt = new Material("Standard", Color.Bytes(70, 72, 78), "Asphalt");
        var paint = new Material("Standard", Color.Bytes(235, 235, 235), "Line");
        var cone = new Material("Standard", Color.Bytes(250, 110, 20), "Cone");
        var concrete = new Material("Standard", Color.Bytes(170, 168, 160), "Concrete");

        var ground = s.Create("Ground");
        ground.Tag = Tags.Road;
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0; changing the thickness
        // means moving this too.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => { b.Size = new Vector3(400, 1, 400); b.Friction = 0.9f; });
        var pad = s.Create("Pad", ground);
        pad.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        pad.Transform.LocalScale = new Vector3(400, 1, 400);
        pad.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane; r.SharedMaterial = asphalt; r.CastShadows = false; });

        // Lines every 10 m along the straight, and a 6 m circle of dashes for turning practice.
        var lines = new MeshBuilder();
        // Each box is 0.01 m high and centred at 0.005, so it rests on the pad and its top stands
        // clear of the asphalt. The marks go into one builder, so a single renderer draws them.
        for (int i = -5; i <= 30; i++) lines.Box(new Vector3(0, 0.005f, i * 10), new Vector3(6, 0.01f, 0.15f));
        lines.Box(new Vector3(-3.5f, 0.005f, 100), new Vector3(0.15f, 0.01f, 400));
        lines.Box(new Vector3(3.5f, 0.005f, 100), new Vector3(0.15f, 0.01f, 400));
        for (int i = 0; i < 36; i++)
        {
            // Steps of 10 degrees around (-30, 30): i = 9 gives a quarter turn, a dash at x = -30,
            // z = 36.
            float a = i * MathF.Tau / 36;
            lines.Box(new Vector3(-30 + 6 * MathF.Cos(a), 0.005f, 30 + 6 * MathF.Sin(a)), new Vector3(0.4f, 0.01f, 0.4f));
        }
        var lineObj = s.Create("Lines");
        lineObj.Add<MeshRenderer>(r => { r.Mesh = lines.Build("Lines"); r.SharedMaterial = paint; r.CastShadows = false; });

        for (int i = 0; i < 6; i++)
        {
            var c = s.Create("Cone " + i);
            // Height 0.35 is half the 0.7 m capsule, so it stands on the ground. Odd cones shift
            // 0.5 m: cone 0 is at x = -6, z = 20 and cone 1 at x = -5.5, z = 24.
            c.Transform.Position = new Vector3(-6 + (i % 2) * 0.5f, 0.35f, 20 + i * 4);
            c.Add<CapsuleCollider>(k => { k.Radius = 0.18f; k.Height = 0.7f; });
            var m = s.Create("Mesh", c);
            m.Transform.LocalScale = new Vector3(0.36f, 0.7f, 0.36f);
            m.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = cone; });
        }

        Wall(s, "Wall North", new Vector3(0, 1, 160), new Vector3(40, 2, 0.5f), concrete);
        Wall(s, "Wall West", new Vector3(-24, 1, 60), new Vector3(0.5f, 2, 60), concrete);

        var car = s.World.Instantiate(Vehicles.Car(0), CarStart, Quaternion.Identity);
        car.Name = "Car";
        var bus = s.World.Instantiate(Vehicles.Bus(0), BusStart, Quaternion.Identity);
        // The bus and truck have their tags overwritten, so only the car keeps the one its build
        // gave it.
        bus.Name = "Bus"; bus.Tag = "Untagged";
        var truck = s.World.Instantiate(Vehicles.Truck(0), TruckStart, Quaternion.Identity);
        truck.Name = "Truck"; truck.Tag = "Untagged";
    }

    /// <summary>
    /// Takes the centre, not the base, so pos.Y must be half of size.Y for a wall to stand on the
    /// ground. The size goes to the collider and to the child mesh's scale, leaving the parent
    /// unscaled.
    /// </summary>
    static void Wall(Scene s, string name, Vector3 pos, Vector3 size, Material mat)
    {
        var o = s.Create(name);
        o.Transform.Position = pos;
        o.Add<BoxCollider>(b => b.Size = size);
        var m = s.Create("Mesh", o);
        m.Transform.LocalScale = size;
        m.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = mat; });
    }
}
