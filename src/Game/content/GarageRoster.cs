using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The vehicles of each class in garage order, with their prices. The garages and the level scenes
/// both take their lists from here, so a vehicle index means the same vehicle everywhere.
/// </summary>
public static class GarageRoster
{
    public static IReadOnlyList<Template> Vehicles(VehicleType t) => t switch
    {
        VehicleType.Car => cars,
        VehicleType.Bus => buses,
        _ => trucks,
    };

    public static int[] Prices(VehicleType t) => t switch
    {
        VehicleType.Car => new[] { 0, 2500 },
        VehicleType.Bus => new[] { 0, 4000 },
        _ => new[] { 0, 6000 },
    };

    public static string[] Names(VehicleType t) => t switch
    {
        VehicleType.Car => new[] { "City Hatch", "Sport Coupe" },
        VehicleType.Bus => new[] { "Town Bus", "Coach Liner" },
        _ => new[] { "Box Truck", "Heavy Hauler" },
    };

    /// <summary>Length and width of the class's vehicles in metres: the spots are drawn to fit them.</summary>
    public static Vector2 Footprint(VehicleType t) => t switch
    {
        VehicleType.Car => new(4.4f, 1.9f),
        VehicleType.Bus => new(11f, 2.6f),
        _ => new(9f, 2.6f),
    };

    static readonly Template[] cars =
    {
        Body("City Hatch", VehicleType.Car, Color.Bytes(214, 48, 49), 1.5f, 0),
        Body("Sport Coupe", VehicleType.Car, Color.Bytes(30, 110, 220), 1.25f, 1),
    };

    static readonly Template[] buses =
    {
        Body("Town Bus", VehicleType.Bus, Color.Bytes(250, 190, 30), 3.0f, 0),
        Body("Coach Liner", VehicleType.Bus, Color.Bytes(40, 170, 120), 3.3f, 1),
    };

    static readonly Template[] trucks =
    {
        Body("Box Truck", VehicleType.Truck, Color.Bytes(236, 236, 240), 3.2f, 0),
        Body("Heavy Hauler", VehicleType.Truck, Color.Bytes(200, 70, 40), 3.6f, 1),
    };

    // A display body: painted shell, glass, wheels, and the "Front" and "Back" markers the spot's
    // sensors look for at the two ends.
    static Template Body(string name, VehicleType type, Color paint, float height, int index) => new(name, w =>
    {
        var size = Footprint(type);
        float len = size.X, wid = size.Y;
        var root = w.Create(name);
        root.Tag = "Player";
        var shellMat = new Material("Standard", paint) { Glossiness = 0.6f };
        var wheels = new List<SceneObject>();
        Part(w, root, "Shell", new Vector3(0, 0.45f + height * 0.3f, 0), new Vector3(wid, height * 0.6f, len), shellMat);
        float cabinLen = type == VehicleType.Car ? len * 0.55f : type == VehicleType.Bus ? len * 0.96f : len * 0.3f;
        float cabinZ = type == VehicleType.Truck ? len / 2 - cabinLen / 2 : type == VehicleType.Car ? -len * 0.05f : 0;
        Part(w, root, "Glass", new Vector3(0, 0.45f + height * 0.75f, cabinZ), new Vector3(wid * 0.92f, height * 0.32f, cabinLen),
            new Material("Standard", Color.Bytes(40, 60, 80)) { Glossiness = 0.9f });
        if (type == VehicleType.Truck)
            Part(w, root, "Box", new Vector3(0, 0.45f + height * 0.55f, -len * 0.15f), new Vector3(wid, height * 1.05f, len * 0.68f), new Material("Standard", paint * 0.92f));
        float axle = len / 2 - (type == VehicleType.Car ? 0.8f : 1.6f);
        foreach (var z in new[] { axle, -axle })
            foreach (var x in new[] { wid / 2 - 0.1f, -wid / 2 + 0.1f })
            {
                var wheel = Part(w, root, "Wheel", new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.35f, 0.8f), new Material("Standard", Color.Bytes(25, 25, 28)), Mesh.Cylinder);
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                wheels.Add(wheel);
            }
        Part(w, root, "Head Lights", new Vector3(0, 0.7f, len / 2 + 0.01f), new Vector3(wid * 0.8f, 0.15f, 0.05f),
            new Material("Unlit", Color.Bytes(255, 250, 220)) { Emission = Color.Bytes(255, 250, 220) });
        Part(w, root, "Tail Lights", new Vector3(0, 0.7f, -len / 2 - 0.01f), new Vector3(wid * 0.8f, 0.15f, 0.05f),
            new Material("Unlit", Color.Bytes(220, 30, 30)) { Emission = Color.Bytes(200, 20, 20) });
        GarageFittings.FitVehicle(root, type, index, shellMat, wheels, 0.4f, 0.35f, len, 0.55f);
        float top = 0.45f + height * 0.6f;
        root.Add<BoxCollider>(c => { c.Center = new Vector3(0, top / 2, 0); c.Size = new Vector3(wid, top, len); c.Friction = 0.9f; });
        var front = w.Create("Front", root); front.Tag = "Front"; front.Transform.LocalPosition = new Vector3(0, 0.5f, len / 2 - 0.4f);
        front.Add<BoxCollider>(c => c.Size = new Vector3(wid * 0.6f, 0.4f, 0.4f));
        var back = w.Create("Back", root); back.Tag = "Back"; back.Transform.LocalPosition = new Vector3(0, 0.5f, -len / 2 + 0.4f);
        back.Add<BoxCollider>(c => c.Size = new Vector3(wid * 0.6f, 0.4f, 0.4f));
        root.Add<Rigidbody>(r => { r.Mass = type == VehicleType.Car ? 1200 : 9000; r.Interpolate = true; });
        return root;
    });

    static SceneObject Part(World w, SceneObject parent, string name, Vector3 pos, Vector3 scale, Material m, Mesh? mesh = null)
    {
        var o = w.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh ?? Mesh.Cube; r.SharedMaterial = m; });
        return o;
    }
}
