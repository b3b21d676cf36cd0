using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>
/// Creates the vehicle chosen in the garage at this object's pose when the scene is created. It reads the
/// index of its own class (<see cref="vType"/>): a bus level must create the bus the player chose.
/// </summary>
public sealed class CarLoader : Behaviour
{
    public List<Template> Car = new();
    /// <summary>Class whose garage choice is read ("CarID", "BusID").</summary>
    public VehicleType vType = VehicleType.Car;

    protected override void Awake()
    {
        int id = LevelChoice.Of(App).VehicleFor(vType, Prefs.GetInt(Keys.ID(vType)));
        if (id < 0 || id >= Car.Count) return;
        Instantiate(Car[id], Transform.Position, Transform.Rotation);
    }
}
