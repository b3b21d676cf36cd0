namespace Curbside.Game.State;

/// <summary>
/// One level of a class's career as the level panel lists it: its id (car.open-bay), its title, its
/// place in the career (<see cref="Order"/>, from 0), and <see cref="Key"/>, the number its saved best
/// time, grade and stars are kept under (CarMinutes3, CarStars3) and that picking it writes to the
/// class's level index. The rest is what the level file knows of it: its par, the autopilot's time, its
/// difficulty D, a fixed award, and the rule it sets the driver; each 0 or empty when the file does not
/// say, and the career's rules (<see cref="Career"/>) then work it out from what is known.
/// </summary>
public sealed record CareerLevel(string Id, string Title, int Order, int Key)
{
    /// <summary>A good driver's time for the level, seconds.</summary>
    public float ParSeconds { get; init; }
    /// <summary>Seconds the autopilot took to park, slowest vehicle; 0 until the level is proven.</summary>
    public float AutopilotSeconds { get; init; }
    /// <summary>The level's difficulty index D; 0 until the level is proven.</summary>
    public float Difficulty { get; init; }
    /// <summary>Coins for all three stars, set by the level itself; 0 for the career's table.</summary>
    public int Award { get; init; }
    /// <summary>What the level asks of the driver in a few words ("reverse in", "no touches"); empty for none.</summary>
    public string Rule { get; init; } = "";
}
