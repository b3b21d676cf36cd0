using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Kit;

/// <summary>Why a vehicle is held where it stands; several may hold it at once.</summary>
[Flags]
public enum HoldReason
{
    None = 0,
    /// <summary>It has parked: the level is won.</summary>
    Parked = 1,
    /// <summary>It left the level's ground: the level is lost.</summary>
    Failed = 2,
    /// <summary>Its tank is dry, until the player lets it go.</summary>
    TankDry = 4,
}

/// <summary>
/// The one owner of "the vehicle is held": its body is kinematic (physics no longer moves it) while any
/// reason holds it, and free once the last is released, so letting go for one reason (a refill) never
/// frees a vehicle another holds (a parked one). Everything that holds or frees the player's vehicle, or
/// asks whether it is held (the hitch, which holds a towed trailer with its tractor), goes through here;
/// nothing else writes the vehicle body's kinematic flag.
/// </summary>
public sealed class VehicleHold : Component
{
    /// <summary>The reasons holding the vehicle now.</summary>
    public HoldReason Reasons { get; private set; }

    public bool IsHeld => Reasons != HoldReason.None;

    /// <summary>The hold of <paramref name="vehicle"/> (made on first use), or null without a vehicle.</summary>
    public static VehicleHold? Of(SceneObject? vehicle)
    {
        if (vehicle == null || vehicle.IsDestroyed) return null;
        return vehicle.GetComponent<VehicleHold>() ?? vehicle.Add<VehicleHold>();
    }

    public void Hold(HoldReason why)
    {
        Reasons |= why;
        Apply();
    }

    public void Release(HoldReason why)
    {
        Reasons &= ~why;
        Apply();
    }

    void Apply()
    {
        var body = Owner.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = IsHeld;
    }
}
