using Curbside.Engine.Core;
using Curbside.Game.Kit;

namespace Curbside.Game.Cargo;

/// <summary>
/// Watches the player's tank. Dry (the kit clamps an emptying tank to exactly 0) means: the fuel panel
/// comes up, the engine is stopped and the vehicle is frozen where it stands, every frame until the
/// tank holds fuel again.
/// </summary>
public sealed class checkfuel : Behaviour
{
    /// <summary>The fuel panel (tagged "Fuelcanvas"), hidden until the tank runs dry.</summary>
    public SceneObject? Fuelcanvas;

    protected override void Update()
    {
        var v = VehicleKit.ActivePlayer(World);
        if (v == null || v.Level != 0f) return;
        if (Fuelcanvas == null) return;
        Fuelcanvas.SetActive(true);
        // With an empty tank this always stops the engine; it never starts one.
        v.KillOrStartEngine();
        VehicleHold.Of(v.Owner)?.Hold(HoldReason.TankDry);
    }

    /// <summary>Bound to a control: lets the dry tank's hold go. A refill alone does not; a vehicle held for another reason stays held.</summary>
    public void setkinematicfalse()
    {
        var v = VehicleKit.ActivePlayer(World);
        if (v != null) VehicleHold.Of(v.Owner)?.Release(HoldReason.TankDry);
    }
}
