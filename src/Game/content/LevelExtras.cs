using Curbside.Engine.Core;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>What a level's extras are built into: the scene, the level's hidden group (shown when the level is played), its layout and the HUD.</summary>
public sealed record LevelContext(Scene Scene, VehicleType Type, bool Night, int Index, LevelLayout Layout, SceneObject Level, SceneObject Ui, SceneObject Controller, ParkingManager Manager);

/// <summary>
/// The one place where a level gets what comes on top of its spot and scenery: cargo runs, the fuel
/// station and its refill. Called once per level as the scene is built; put objects under
/// <see cref="LevelContext.Level"/> so they show with their level only.
/// </summary>
static class LevelExtras
{
    public static void Add(LevelContext c)
    {
        _ = c;
    }
}
