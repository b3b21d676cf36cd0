namespace Curbside.Game.State;

/// <summary>The three vehicle classes. The value picks the class prefix of every per-class saved key.</summary>
public enum VehicleType
{
    Car = 0,
    Bus = 1,
    Truck = 2,
}
