using Curbside.Engine.Core;
using Curbside.Game.Kit;

namespace Curbside.Game.Mission;

/// <summary>What the mission and its menus ask of the player's vehicle: stop its engine, hold it where it stands.</summary>
static class PlayerVehicle
{
    /// <summary>Stops the engine of the vehicle kit's active player vehicle, if the scene has one.</summary>
    public static void StopEngine(World world) => VehicleKit.ActivePlayer(world)?.StopEngine();

    /// <summary>Holds the vehicle where it stopped for <paramref name="why"/> (<see cref="VehicleHold"/>). A towed trailer is left alone.</summary>
    public static void Freeze(SceneObject? player, HoldReason why) => VehicleHold.Of(player)?.Hold(why);
}
