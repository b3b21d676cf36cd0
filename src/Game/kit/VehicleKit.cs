using Curbside.Engine.Core;

using Curbside.Game.State;

namespace Curbside.Game.Kit;

/// <summary>Finding the player's vehicle: the shown drivable vehicle on the object tagged "Player".</summary>
public static class VehicleKit
{

    /// <summary>The active player vehicle, or null when the scene has none.</summary>
    public static DrivableVehicle? ActivePlayer(World world)
    {
        var all = world.Components<DrivableVehicle>();
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            if (!v.IsDestroyed && v.Owner.ActiveInHierarchy && v.Owner.Tag == Tags.Player) return v;
        }
        return null;
    }
}
