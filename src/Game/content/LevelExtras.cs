using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// What a level's extras are built into: the scene, the level's hidden group (shown when the level is
/// played), its layout, the HUD, its mission controller, and the pause menu's retry and exit.
/// </summary>
public sealed record LevelContext(Scene Scene, VehicleType Type, bool Night, int Index, LevelLayout Layout, SceneObject Level,
    SceneObject Ui, SceneObject Controller, ParkingManager Manager, Action Retry, Action Exit);

/// <summary>
/// The one place where a level gets what comes on top of its spot and props: today the cargo runs.
/// Called once per level as the scene is built; objects go under <see cref="LevelContext.Level"/> so
/// they show with their level only.
/// </summary>
static class LevelExtras
{
    public static void Add(LevelContext c)
    {
        if (LevelScenes.IsCargoLevel(c.Type, c.Index))
            CargoRig.Build(c.Scene, new CargoRigBuild
            {
                PickupAt = LevelScenes.CargoPickup,
                DestinationAt = new Vector3(c.Layout.Spot.X, 0, c.Layout.Spot.Y),
                Retry = c.Retry,
                Exit = c.Exit,
            }, c.Level);
    }
}
