/*
 * Runs the truck scene's levels in a headless-style host and checks what each one carries. Level
 * seeds a save, picks the level by its ID, loads the scene and lets it run for a second; the tests
 * then look up components in the running world. For levels 1 and 2 an Autopilot added to the truck
 * drives to the parking spot while loadinside counts fallen pieces, and level 0 is checked as the
 * one without cargo.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Kit;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The cargo levels of the truck scene, driven by the autopilot as the play tool drives them.</summary>
public sealed class CargoLevelTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    void Level(int level)
    {
        // The level is chosen through the saved preferences, so all three writes come before the
        // load.
        MainUtility.Seed(host.Prefs, 1400);
        host.Prefs.SetInt(Keys.LevelNum(VehicleType.Truck), 3);
        host.Prefs.SetInt(Keys.LevelID(VehicleType.Truck), level);
        host.Load("Day_Truck 1");
        // Where the level still spawns a stand-in without the vehicle kit, the kit's truck takes its place
        // before the first physics step, as the spawner will place it.
        if (VehicleKit.ActivePlayer(host.App.World) == null)
        {
            var stand = host.FindWithTag(Tags.Player)!;
            var (at, facing) = (stand.Transform.Position, stand.Transform.Rotation);
            stand.SetActive(false);
            stand.Destroy();
            host.App.World.Instantiate(Vehicles.Truck(0), at, facing);
        }
        host.Seconds(1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_autopilot_delivers_the_crates_to_the_spot_with_at_most_four_lost(int level)
    {
        Level(level);
        var area = host.FindComponent<loadinside>();
        Assert.NotNull(area);
        Assert.NotNull(host.FindWithTag(Tags.SceneManager));
        var truck = VehicleKit.ActivePlayer(host.App.World)!;
        var spot = host.Find("Parking Spot")!.Transform;
        var pilot = truck.Owner.Add<Autopilot>();
        pilot.DriveTo(spot.Position, spot.Forward, reverse: false);
        var pm = host.FindComponent<ParkingManager>()!;
        // A time scale of 0 also ends the wait, so a run that stops without a park fails at once
        // instead of using up the 90 seconds. That is why FinisheD is asserted again below.
        bool parked = host.RunUntil(() => pm.FinisheD || host.App.Time.timeScale == 0, 90);
        Assert.True(parked && pm.FinisheD, $"not parked: truck at {truck.Transform.Position}, lost {area!.itemsfallen}");
        Assert.InRange(area!.itemsfallen, 0, 4);
    }

    [Fact]
    public void Only_the_cargo_levels_carry_cargo_and_every_level_has_fuel()
    {
        Level(0);
        Assert.Null(host.FindComponent<loadinside>());
        Assert.NotNull(host.FindComponent<checkfuel>());
        Assert.NotNull(host.FindComponent<FillGas>());
    }
}
