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
        DailyId = null;
        LentVehicle = -1;
        Vehicles = vehicles ?? System.Array.Empty<string>();
        Day = (times & 1) != 0 || times == 0;
        Night = (times & 2) != 0 || times == 0;
    }

    /// <summary>The daily challenge's level when the panel chose it, by id; null otherwise.</summary>
    public string? DailyId { get; private set; }
    /// <summary>A vehicle lent for the chosen level (index in <see cref="LentClass"/>), whether owned or not; -1 for none.</summary>
    public int LentVehicle { get; private set; } = -1;
    public VehicleType LentClass { get; private set; }

    /// <summary>The vehicle a level scene of the class creates: the lent one, else the garage's saved choice. The saved choice is never changed by a loan.</summary>
    public int VehicleFor(VehicleType t, int saved) => LentVehicle >= 0 && LentClass == t ? LentVehicle : saved;

    /// <summary>Lends a vehicle of the class for the chosen level, leaving the garage's saved choice as it is.</summary>
    public void Lend(VehicleType type, int index)
    {
        LentClass = type;
        LentVehicle = index;
    }

    /// <summary>Ends a loan: the level scenes create the garage's saved choice again.</summary>
    public void EndLoan() => LentVehicle = -1;

    /// <summary>Chooses the daily challenge's level, lending the one vehicle it is for.</summary>
    public void ChooseDaily(string id, int times, string vehicle, VehicleType type, int index)
    {
        Choose(null, times, new[] { vehicle });
        DailyId = id;
        Lend(type, index);
    }
}
