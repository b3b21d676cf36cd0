namespace Curbside.Game.Vehicle;

/// <summary>Which wheels the arcade controller drives. Wheels 0 and 1 are the front pair, 2 and 3 the rear.</summary>
public enum CarDriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FourWheelDrive = 2,
}
