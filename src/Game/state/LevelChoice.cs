using Curbside.Engine.Core;

namespace Curbside.Game.State;

/// <summary>
/// The level the garage's level panel chose for the next level scene: a player's own level by its id
/// (none: the career's level the save names), and the times of day that level is offered at. One per game.
/// </summary>
public sealed class LevelChoice
{
    /// <summary>The player's own level to play, by id; null for the career's.</summary>
    public string? PlayerLevelId { get; set; }
    public bool Day { get; set; } = true;
    public bool Night { get; set; } = true;
    /// <summary>The vehicles the level is for, by name; empty: every vehicle of the class.</summary>
    public string[] Vehicles { get; set; } = System.Array.Empty<string>();

    /// <summary>Whether the chosen level may be driven with the vehicle of this name.</summary>
    public bool Allows(string vehicle) => Vehicles.Length == 0 || System.Array.IndexOf(Vehicles, vehicle) >= 0;

    public static LevelChoice Of(Application app) => app.Services.Get(() => new LevelChoice());

    /// <summary>Whether the level is played in the night scene, with the night-mode switch as the player left it.</summary>
    public bool AtNight(bool nightMode) => Night && (nightMode || !Day);

    /// <summary>Chooses a level with the times of day it is offered at (1 day, 2 night, 3 both).</summary>
    public void Choose(string? playerLevelId, int times, string[]? vehicles = null)
    {
        PlayerLevelId = playerLevelId;
        Vehicles = vehicles ?? System.Array.Empty<string>();
        Day = (times & 1) != 0 || times == 0;
        Night = (times & 2) != 0 || times == 0;
    }
}
