using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Game.Cargo;
using Curbside.Game.Kit;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The cargo choice at the pick-up of a cargo run, driven as a player would.</summary>
public sealed class CargoChoiceTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    DrivableVehicle Truck => VehicleKit.ActivePlayer(host.App.World)!;
    bool ChooserOpen => host.Find("Cargo Choice") != null;

    void DriveIntoPickup()
    {
        MainUtility.Seed(host.Prefs, 1400);
        host.Prefs.SetInt(Keys.LevelNum(VehicleType.Truck), 3);
        host.Prefs.SetInt(Keys.LevelID(VehicleType.Truck), 1);
        LevelPlay.Enter(host, "Day_Truck 1");
        MissionTests.NoFill(host);
        host.Seconds(3.5f);
        var pickup = host.Find("Cargo Pickup")!.Transform;
        var pilot = Truck.Owner.Add<Autopilot>();
        pilot.DriveTo(pickup.Position, pickup.Forward, reverse: false);
        Assert.True(host.RunUntil(() => pilot.Done, 60), $"the autopilot did not reach the pick-up: truck at {Truck.Transform.Position}");
        pilot.Enabled = false;
    }

    [Fact]
    public void The_chooser_opens_once_per_stop_holds_the_truck_and_swaps_the_load()
    {
        DriveIntoPickup();
        Assert.True(host.RunUntil(() => ChooserOpen, 3), "stopped in the loading area, the chooser opens");
        // While it is open the truck stays put, whatever the driver presses.
        host.HoldKey(Key.W);
        host.Seconds(1.5f);
        Assert.True(Truck.SpeedKmh < 1f, $"held under the chooser, yet at {Truck.SpeedKmh} km/h");
        host.ReleaseKey(Key.W);

        host.Click("Cargo Barrels");
        host.Frames(3);
        Assert.False(ChooserOpen);
        // One load at a time: the barrels replace the crates.
        Assert.NotNull(host.Find("Load Barrels"));
        Assert.Null(host.Find("Load Crates"));

        // Driving off through the rest of the area does not bring it back.
        host.HoldKey(Key.W);
        bool reopened = host.RunUntil(() => ChooserOpen, 2.5f);
        host.ReleaseKey(Key.W);
        Assert.False(reopened, "the chooser came back while driving off");
        Assert.True(Truck.SpeedKmh > 5f, "the truck drives off after the choice");
        Assert.Equal(0, host.FindComponent<loadinside>()!.itemsfallen);

        // Every load can lose more than four pieces, so the cargo-lost rule can bite whichever is chosen.
        foreach (var name in Content.CargoRig.LoadNames)
        {
            var load = host.FindHidden("Load " + name)!;
            int pieces = 0;
            for (int i = 0; i < load.Transform.Children.Count; i++) if (load.Transform.Children[i].Owner.Tag == Tags.Item) pieces++;
            Assert.True(pieces > 4, $"{name}: only {pieces} pieces");
        }
    }

    [Fact]
    public void The_hint_to_deliver_comes_after_the_choice_and_the_success_screen_names_the_load()
    {
        DriveIntoPickup();
        Assert.True(host.RunUntil(() => ChooserOpen, 3));
        // At the pick-up, choosing: the hint to go there has gone and the one to deliver waits.
        Assert.Null(host.Find("Cargo Hint Pickup"));
        Assert.Null(host.Find("Cargo Hint Deliver"));
        host.Click("Cargo Sacks");
        host.Frames(2);
        Assert.NotNull(host.Find("Cargo Hint Deliver"));

        MissionTests.Place(host);
        host.Seconds(1.5f);
        Assert.True(MissionTests.Manager(host).FinisheD);
        host.Frames(2);
        int lost = host.FindComponent<loadinside>()!.itemsfallen;
        var title = host.Find("Finish Title")!.GetComponent<Engine.UI.Text>()!.Value;
        Assert.Equal(lost == 0 ? "8 SACKS DELIVERED" : $"{8 - lost} OF 8 SACKS DELIVERED", title);
    }
}
