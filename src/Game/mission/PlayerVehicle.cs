using Curbside.Engine.Core;

namespace Curbside.Game.Mission;

/// <summary>What the mission and its menus ask of the player's vehicle: stop its engine, freeze its body.</summary>
static class PlayerVehicle
{
    public static void StopEngine(World world) { _ = world; }

    public static void Freeze(SceneObject? player) { _ = player; }
}
