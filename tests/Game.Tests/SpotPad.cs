using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>
/// A flat pad with one garage-fitted vehicle at the origin (nose along +Z) and a parking spot built as a
/// level builds it, of any bay size, ahead of it or behind it. Frames are one physics step long.
/// </summary>
static class SpotPad
{
    const string Scene = "Spot Pad";
    public const float Frame = 0.02f;

    public static GameHost Open(VehicleType type, int vehicle, Vector2 bay, float spotZ, EntryRule entry = EntryRule.Either)
    {
        var h = new GameHost(frameSeconds: Frame);
        h.App.Scenes.Register(Scene, s =>
        {
            var ground = s.Create("Ground");
            ground.Tag = Tags.Road;
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => { b.Size = new Vector3(600, 1, 600); b.Friction = 0.9f; });
            var level = s.Create("Level 1");
            ParkingSpotRig.Build(s, level, new SpotBuild(new Vector2(0, spotZ), 0, bay, false) { Entry = entry });
            s.World.Instantiate(GarageRoster.Vehicles(type)[vehicle], new Vector3(0, 0.02f, 0), Quaternion.Identity);
        });
        h.Load(Scene);
        h.Seconds(1f);
        return h;
    }

    public static ParkingManager Manager(GameHost h) => h.FindComponent<ParkingManager>()!;
    public static DrivableVehicle Vehicle(GameHost h) => VehicleKit.ActivePlayer(h.App.World)!;

    /// <summary>The build sheet of a class's vehicle as the garage lists it.</summary>
    public static VehicleBuild BuildOf(VehicleType type, int vehicle) => Vehicles.BuildsOf(type)[vehicle];
}
