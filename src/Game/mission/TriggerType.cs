namespace Curbside.Game.Mission;

/// <summary>Which end of the vehicle a spot sensor looks for.</summary>
public enum TriggerType
{
    Front = 0,
    Back = 1,
}
