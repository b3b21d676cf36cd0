using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// What a level's extras are built into: the scene, the level's hidden group (shown when the level is
/// played), its layout, the HUD, its mission controller, and the pause menu's retry and exit.
/// </summary>
public sealed record LevelContext(Scene Scene, VehicleType Type, bool Night, int Index, LevelLayout Layout, SceneObject Level,
    SceneObject Ui, SceneObject Controller, ParkingManager Manager, Action Retry, Action Exit);

/// <summary>
/// The one place where a level gets what comes on top of its spot and props: the cargo runs, and a tank
/// that starts part full.
/// Called once per level as the scene is built; objects go under <see cref="LevelContext.Level"/> so
/// they show with their level only.
/// </summary>
static class LevelExtras
{
    public static void Add(LevelContext c)
    {
        if (c.Layout.Cargo is { } cargo)
        {
            var rig = CargoRig.Build(c.Scene, new CargoRigBuild
            {
                PickupAt = new Vector3(cargo.Pickup.X, 0, cargo.Pickup.Y),
                DestinationAt = new Vector3(c.Layout.Spot.X, 0, c.Layout.Spot.Y),
                Retry = c.Retry,
                Exit = c.Exit,
            }, c.Level);
            // Losing the load ends the level: from then on the pause keys leave its menu alone.
            c.Ui.GetComponent<PauseMen>()?.endMenus.Add(rig.LostMenu);
            // The success screen says what was delivered.
            if (c.Ui.Transform.FindDeep("FinishMenu")?.Owner is { } finish)
                finish.Add<Cargo.CargoDelivered>(d =>
                {
                    d.Title = finish.Transform.FindDeep("Finish Title")?.Owner.GetComponent<Engine.UI.Text>();
                    d.Loads = rig.Root.GetComponent<Cargo.itemloader>();
                    d.Area = rig.CargoArea.GetComponent<Cargo.loadinside>();
                    d.LoadNames = CargoRig.LoadNames;
                });
        }
        if (c.Layout.Fuel >= 0) c.Level.Add<StartingFuel>(f => f.fill = c.Layout.Fuel);
    }
}

/// <summary>Fills the player's tank to the level's share of it as the level starts.</summary>
public sealed class StartingFuel : Behaviour
{
    public float fill = 1f;

    protected override void Start()
    {
        var v = Kit.VehicleKit.ActivePlayer(World);
        if (v != null) v.Level = Math.Clamp(fill, 0f, 1f) * v.Capacity;
    }
}
