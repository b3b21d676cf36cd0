namespace Curbside.Game.Vehicle;

/// <summary>The unit of the arcade controller's speed cap.</summary>
public enum SpeedType
{
    MPH = 0,
    KPH = 1,
}
