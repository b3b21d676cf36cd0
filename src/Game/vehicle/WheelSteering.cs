using Curbside.Engine.Core;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Hands the level's on-screen steering wheel to the player's vehicle: the vehicle is made as the
/// scene is built and made again by every reload, so the link is checked each frame.
/// </summary>
public sealed class WheelSteering : Behaviour
{
    public SteeringWheel? wheel;

    protected override void Update()
    {
        var driver = VehicleKit.ActivePlayer(World)?.GetComponent<DriverInput>();
        if (driver != null && !ReferenceEquals(driver.ScreenWheel, wheel)) driver.ScreenWheel = wheel;
    }
}
