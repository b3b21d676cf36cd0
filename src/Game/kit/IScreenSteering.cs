namespace Curbside.Game.Kit;

/// <summary>
/// An on-screen steering control the player turns (a touch wheel): while it is in use, driver input
/// steers with its value instead of letting the steering return to centre.
/// </summary>
public interface IScreenSteering
{
    /// <summary>Held, or still springing back to centre.</summary>
    bool InUse { get; }
    /// <summary>-1 full left .. 1 full right.</summary>
    float Steer { get; }
}
