namespace Curbside.Game.Cargo;

/// <summary>
/// The cargo pick-up point: the player's vehicle driving in brings up the cargo choice
/// (<see cref="ShowOnPlayerEntry.NoFuel"/> holds the choice panel; the choice itself hides it).
/// </summary>
public sealed class cargoselect : ShowOnPlayerEntry
{
}
