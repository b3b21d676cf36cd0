using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>The fuel rule's part of the vehicle's own step: a throttle on a dry tank shows the fuel panel.</summary>
public static class FuelRule
{
    /// <summary>Hooked to every vehicle's <see cref="DrivableVehicle.TankEmpty"/>.</summary>
    public static readonly Action<DrivableVehicle> ShowFuelPanel = v =>
        // Only a shown panel can be found by its tag; a hidden one is left to the empty-tank check.
        v.FindWithTag(Tags.Fuelcanvas)?.SetActive(true);
}
