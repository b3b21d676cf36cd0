using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Creates the truck chosen in the garage ("TruckID") at the spawn point when the scene is created.</summary>
public sealed class VehicleSpawner : Behaviour
{
    public List<Template> vehicles = new();
    public SceneObject? spawnPoint;

    protected override void Awake()
    {
        int id = LevelChoice.Of(App).VehicleFor(VehicleType.Truck, Prefs.GetInt(Keys.ID(VehicleType.Truck)));
        if (id < 0 || id >= vehicles.Count || spawnPoint == null) return;
        Instantiate(vehicles[id], spawnPoint.Transform.Position, spawnPoint.Transform.Rotation);
    }
}
