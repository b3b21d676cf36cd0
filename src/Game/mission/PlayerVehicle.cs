using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Kit;

namespace Curbside.Game.Mission;

/// <summary>What the mission and its menus ask of the player's vehicle: stop its engine, freeze its body.</summary>
static class PlayerVehicle
{
    /// <summary>Stops the engine of the vehicle kit's active player vehicle, if the scene has one.</summary>
    public static void StopEngine(World world) => VehicleKit.ActivePlayer(world)?.StopEngine();

    /// <summary>Makes the body kinematic: it stays where it stopped and physics no longer moves it. A towed trailer is left alone.</summary>
    public static void Freeze(SceneObject? player)
    {
        var rb = player?.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
    }
}
