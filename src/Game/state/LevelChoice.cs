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

    public static LevelChoice Of(Application app) => app.Services.Get(() => new LevelChoice());

    /// <summary>Whether the level is played in the night scene, with the night-mode switch as the player left it.</summary>
    public bool AtNight(bool nightMode) => Night && (nightMode || !Day);

    /// <summary>Chooses a level with the times of day it is offered at (1 day, 2 night, 3 both).</summary>
    public void Choose(string? playerLevelId, int times)
    {
        PlayerLevelId = playerLevelId;
        Day = (times & 1) != 0 || times == 0;
        Night = (times & 2) != 0 || times == 0;
    }
}
