using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Creates the car chosen in the garage ("CarID") at this object's pose when the scene is created.</summary>
public sealed class CarLoader : Behaviour
{
    public List<Template> Car = new();

    protected override void Awake()
    {
        int id = Prefs.GetInt(Keys.ID(VehicleType.Car));
        if (id < 0 || id >= Car.Count) return;
        Instantiate(Car[id], Transform.Position, Transform.Rotation);
    }
}
