using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Content;

/// <summary>
/// The vehicles of each class in garage order, with their prices. The garages and the level scenes
/// both take their lists from here, so a vehicle index means the same vehicle everywhere: each entry is
/// the kit's vehicle of that index, fitted with the game's controller (night lights, horn, engine sound,
/// skid marks) and named as the garage sells it.
/// </summary>
public static class GarageRoster
{
    public static IReadOnlyList<Template> Vehicles(VehicleType t) => t switch
    {
        VehicleType.Car => cars,
        VehicleType.Bus => buses,
        _ => trucks,
    };

    public static int[] Prices(VehicleType t) => Array.ConvertAll(Content.Vehicles.BuildsOf(t).ToArray(), v => v.Price);

    public static string[] Names(VehicleType t) => Array.ConvertAll(Content.Vehicles.BuildsOf(t).ToArray(), v => v.Name);

    /// <summary>Length and width in metres of the class's largest vehicle: spots are drawn to fit it.</summary>
    public static Vector2 Footprint(VehicleType t)
    {
        var builds = Content.Vehicles.BuildsOf(t);
        float len = 0, wid = 0;
        // An articulated rig has its own levels, drawn to its length: the class's ordinary levels keep their size.
        for (int i = 0; i < builds.Count; i++) { if (builds[i].Trailer != null) continue; len = MathF.Max(len, builds[i].Length); wid = MathF.Max(wid, builds[i].Width); }
        return new Vector2(len, wid);
    }

    static readonly Template[] cars = Fitted(VehicleType.Car);
    static readonly Template[] buses = Fitted(VehicleType.Bus);
    static readonly Template[] trucks = Fitted(VehicleType.Truck);

    static Template[] Fitted(VehicleType type)
    {
        var builds = Content.Vehicles.BuildsOf(type);
        var names = Names(type);
        var list = new Template[Math.Min(builds.Count, names.Length)];
        for (int i = 0; i < list.Length; i++)
        {
            var build = builds[i];
            string name = names[i];
            list[i] = new Template(name, w => Build(w, build, name));
        }
        return list;
    }

    static SceneObject Build(World w, VehicleBuild build, string name)
    {
        var root = Content.Vehicles.Build(w, build);
        root.Name = name;
        var wheels = new WheelCollider[4];
        var meshes = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = root.Transform.FindDeep(Content.Vehicles.WheelColliderNames[i])!.Owner.GetComponent<WheelCollider>()!;
            meshes[i] = root.Transform.FindDeep(Content.Vehicles.WheelNames[i])!.Owner;
        }
        VehicleFittings.Attach(root, wheels, meshes, new FittingOptions
        {
            NightLights = root.Transform.FindDeep("NightLights")?.Owner,
            Helper = root.Transform.FindDeep("Helper")?.Owner,
            // The kit tuned these springs for the vehicle's mass; the controller leaves them alone.
            Suspension = false,
            ReverseAlarm = build.Type != VehicleType.Car,
            PitchMultiplier = build.Type == VehicleType.Car ? 1f : 0.7f,
        });
        // The controller lays the wheel meshes on the wheels; the kit leaves them to it.
        root.GetComponent<DrivableVehicle>()!.PoseWheelMeshes = false;
        var paint = VehicleModels.PaintOf(root);
        if (paint != null)
        {
            GarageFittings.FitVehicle(root, build.Type, build.Index, paint, meshes, build.WheelRadius, build.WheelWidth, build.Length, build.WheelRadius * 0.85f + 0.35f);
            root.GetComponent<Garage.ColorLoader>()!.Colors = build.Palette;
        }
        // On show in a garage the vehicle stands on the turntable: the keys must not drive it off.
        if (w.App.Scenes.ActiveSceneName.Contains("Garage", StringComparison.Ordinal))
        {
            var input = root.GetComponent<DriverInput>();
            if (input != null) input.Enabled = false;
        }
        return root;
    }
}
