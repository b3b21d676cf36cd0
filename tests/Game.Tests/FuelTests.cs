/*
 * Tests the fuel cycle on real vehicles in a small scene with flat ground and a fuel rig of
 * panels, buttons and a station. An empty tank freezes the vehicle, stops the engine and opens the
 * fuel panel; getting going again takes coins, a release and an engine start, which the tests
 * trigger together through buttons or one at a time through components. Load must come first in
 * the tests that use it, because it creates the vehicle and the rig that the helper properties
 * read. Fuel changes take effect as frames run.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The fuel cycle on the real truck: running dry, refills for coins, release, engine start, the station.</summary>
public sealed class FuelTests : IDisposable
{
    // Beside the truck's path, so it drives onto the forecourt and past the pumps.
    static readonly Vector3 StationAt = new(4.5f, 0, 30);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own host
    /// and coins, and Dispose ends it.
    /// </summary>
    readonly GameHost host = new();
    /// <summary>
    /// Assigned by the scene builder while the scene loads, so it is null until then.
    /// </summary>
    FuelRigParts parts = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stores the coins before the scene is loaded, so the interface starts with the right balance.
    /// The half second afterwards lets the scene run before a test acts on it.
    /// </summary>
    void Load(int coins = 1400)
    {
        host.Prefs.SetInt(Keys.Coins, coins);
        host.App.Scenes.Register("Fuel Test", s =>
        {
            var ground = s.Create("Ground");
            // The collider is centred half a metre down and 1 m high, so its top is level with the
            // truck's start at y = 0.
            ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(400, 1, 400); });
            s.World.Instantiate(Vehicles.Truck(0), Vector3.Zero, Quaternion.Identity);
            parts = FuelRig.Build(s, new FuelRigBuild { StationAt = StationAt });
        });
        host.Load("Fuel Test");
        host.Seconds(0.5f);
    }

    /// <summary>
    /// Looked up on every read and not stored, so it follows the world that is loaded now. It
    /// throws on use if there is no player vehicle.
    /// </summary>
    DrivableVehicle Truck => VehicleKit.ActivePlayer(host.App.World)!;
    bool Frozen => Truck.Body!.IsKinematic;
    int Coins => host.Prefs.GetInt(Keys.Coins);
    Accountbalance Balance => parts.Canvas.GetComponent<Accountbalance>()!;
    checkfuel Check => parts.Canvas.GetComponent<checkfuel>()!;

    /// <summary>
    /// Sets the level directly, as driving the tank empty would take long. One frame is enough for
    /// the empty tank to be noticed, and the checks make sure the caller really starts from the
    /// stopped state.
    /// </summary>
    void RunDry()
    {
        Truck.Level = 0f;
        host.Frame();
        Assert.True(parts.FuelPanel.ActiveSelf);
        Assert.False(Truck.EngineRunning);
        Assert.True(Frozen);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 100 coins buy and leave 0, while 99 buy nothing and
    /// stay 99. A sale through this button also frees the vehicle and starts the engine.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    [InlineData(1400, true, 1300)]
    public void The_refill_button_sells_fuel_only_for_100_coins_or_more(int coins, bool sold, int after)
    {
        Load(coins);
        RunDry();
        host.Click("Refill Button");
        host.Frames(5);
        Assert.Equal(after, Coins);
        Assert.Equal(!sold, parts.LowBalance.ActiveSelf);
        Assert.Equal(!sold, parts.FuelPanel.ActiveSelf);
        if (sold)
        {
            // Set to 63, then held to the tank's 62 by the next consumption step.
            Assert.InRange(Truck.Level, Truck.Capacity - 0.1f, Truck.Capacity);
            Assert.False(Frozen);
            Assert.True(Truck.EngineRunning);
        }
        else
        {
            Assert.Equal(0f, Truck.Level);
            Assert.True(Frozen);
            Assert.False(Truck.EngineRunning);
            // The notice stays until its own button hides it.
            host.Seconds(1);
            Assert.True(parts.LowBalance.ActiveSelf);
            host.Click("Low Balance OK");
            Assert.False(parts.LowBalance.ActiveSelf);
        }
    }

    /// <summary>
    /// Takes the three steps of recovery one by one: usecoins only fills the tank and closes the
    /// panel, setkinematicfalse only frees the body, and the engine waits for its button.
    /// </summary>
    [Fact]
    public void A_refill_alone_leaves_the_vehicle_frozen_and_the_engine_off_until_released_and_started()
    {
        Load();
        RunDry();
        Balance.usecoins();
        // No frame has run since the refill, so the level still reads exactly 63, above what the
        // tank holds.
        Assert.Equal(63f, Truck.Level);
        Assert.False(parts.FuelPanel.ActiveSelf);
        host.Seconds(1);
        Assert.True(Frozen);
        Assert.False(Truck.EngineRunning);

        Check.setkinematicfalse();
        host.Frames(3);
        Assert.False(Frozen);
        Assert.False(Truck.EngineRunning);

        host.Click("Engine Button");
        Assert.True(Truck.EngineRunning);
    }

    /// <summary>
    /// Holds are kept by reason, and the body stays frozen while any reason is left. Here the
    /// vehicle is held twice: letting go of the fuel hold leaves Failed alone, and only releasing
    /// that one frees it.
    /// </summary>
    [Fact]
    public void Letting_the_dry_tank_go_frees_only_a_vehicle_nothing_else_holds()
    {
        Load();
        RunDry();
        // The level is lost meanwhile (the out-of-bounds volume holds the vehicle the same way).
        var hold = VehicleHold.Of(Truck.Owner)!;
        hold.Hold(HoldReason.Failed);
        Balance.usecoins();
        Check.setkinematicfalse();
        host.Frames(3);
        Assert.True(Frozen);
        Assert.Equal(HoldReason.Failed, hold.Reasons);
        hold.Release(HoldReason.Failed);
        Assert.False(Frozen);
    }

    [Fact]
    public void A_level_just_above_empty_is_left_alone_until_a_step_clamps_it_to_exactly_zero()
    {
        Load();
        Assert.True(Truck.EngineRunning);
        Truck.Level = 1e-4f;
        bool sawHiddenAboveZero = false;
        // The limit of 120 frames keeps the test from hanging if the level never reaches zero.
        for (int i = 0; i < 120 && Truck.Level > 0f; i++)
        {
            Assert.False(parts.FuelPanel.ActiveSelf);
            sawHiddenAboveZero = true;
            host.Frame();
        }
        // Proves that the loop ran at least once; otherwise its check of the hidden panel would
        // have tested nothing.
        Assert.True(sawHiddenAboveZero);
        // Exactly zero, never below: the clamp is what the empty-tank check looks for.
        Assert.Equal(0f, Truck.Level);
        // No extra frame runs after the loop, so the panel, the freeze and the stopped engine must
        // all come in the same frame that brings the level to zero.
        Assert.True(parts.FuelPanel.ActiveSelf);
        Assert.True(Frozen);
        Assert.False(Truck.EngineRunning);
    }

    [Fact]
    public void The_throttle_on_an_empty_tank_never_restarts_the_engine()
    {
        Load();
        RunDry();
        // Read before the key goes down, so that any movement of the value under throttle shows up
        // as a difference.
        float launch = Truck.Launch;
        host.HoldKey(Key.W);
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            Assert.False(Truck.EngineRunning);
            Assert.Equal(0f, Truck.FuelInput);
            Assert.Equal(launch, Truck.Launch);
        }
        host.ReleaseKey(Key.W);
        host.Click("Engine Button");
        Assert.False(Truck.EngineRunning);
        Assert.Equal(0f, Truck.Level);
    }

    [Fact]
    public void With_consumption_off_the_tank_never_falls_and_nothing_stops()
    {
        Load();
        Truck.ConsumptionOn = false;
        float level = Truck.Level;
        host.HoldKey(Key.W);
        host.Seconds(3);
        Assert.Equal(level, Truck.Level);
        Assert.True(Truck.EngineRunning);
        Assert.False(parts.FuelPanel.ActiveSelf);
        // Shows that the truck really drove, so the unchanged level is not just that of a parked
        // vehicle.
        Assert.True(Truck.SpeedKmh > 3f);
    }

    [Fact]
    public void The_coin_label_follows_the_balance_within_a_frame()
    {
        Load(1400);
        Assert.Equal("1400", parts.CoinLabel.Value);
        Assert.False(parts.LowBalance.ActiveSelf);
        // Writes to the store directly with no purchase, so the label has to follow the stored
        // value itself.
        host.Prefs.SetInt(Keys.Coins, 1403);
        host.Frame();
        Assert.Equal("1403", parts.CoinLabel.Value);
    }

    [Fact]
    public void The_station_offers_a_refill_that_costs_100_and_sets_63_however_full_the_tank()
    {
        Load(500);
        // Starts far above 63 to show that the refill sets the level and does not add to it:
        // buying here lowers it.
        Truck.Level = 120f;
        Assert.False(parts.StationOffer.ActiveSelf);
        host.HoldKey(Key.W);
        // RunUntil returns false when its time is up, so a truck that never reaches the station
        // fails here.
        Assert.True(host.RunUntil(() => parts.StationOffer.ActiveSelf, 20));
        host.ReleaseKey(Key.W);
        Assert.InRange(Truck.Owner.Transform.Position.Z, 20f, 35f);
        host.Click("Station Buy");
        Assert.Equal(400, Coins);
        Assert.InRange(Truck.Level, 62.9f, 63f);
        Assert.False(parts.StationOffer.ActiveSelf);
        Assert.False(Frozen);
    }

    [Fact]
    public void The_engine_button_shows_whether_the_engine_runs()
    {
        Load();
        // A function and not a stored string, so each use reads the label again after the click.
        string Label() => host.Find("Engine Button Label")!.GetComponent<Engine.UI.Text>()!.Value;
        var face = host.Find("Engine Button")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(EngineButtonState.RunningText, Label());
        var running = face.Color;
        host.Click("Engine Button");
        Assert.False(Truck.EngineRunning);
        Assert.Equal(EngineButtonState.OffText, Label());
        Assert.NotEqual(running, face.Color);
        host.Click("Engine Button");
        Assert.True(Truck.EngineRunning);
        Assert.Equal(EngineButtonState.RunningText, Label());
        // An empty tank stops the engine, and the button says so.
        Truck.Level = 0f;
        host.Frames(2);
        Assert.Equal(EngineButtonState.OffText, Label());
    }

    /// <summary>
    /// The W key stays down from start to end. The truck must therefore stand still only because of
    /// the offer, and move off by itself once it is closed.
    /// </summary>
    [Fact]
    public void The_station_offer_holds_the_vehicle_and_comes_once_per_drive_in()
    {
        Load(500);
        host.HoldKey(Key.W);
        Assert.True(host.RunUntil(() => parts.StationOffer.ActiveSelf, 20));
        // Under the offer the vehicle is held, whatever the driver presses.
        host.Seconds(2f);
        Assert.True(Truck.SpeedKmh < 1f, $"held under the offer, yet at {Truck.SpeedKmh:0.0} km/h");
        host.Click("Station Close");
        Assert.False(parts.StationOffer.ActiveSelf);
        // Driving on through the forecourt does not bring it back.
        bool again = host.RunUntil(() => parts.StationOffer.ActiveSelf, 3f);
        host.ReleaseKey(Key.W);
        Assert.False(again, "the offer came back on the same drive-in");
        Assert.True(Truck.Owner.Transform.Position.Z > 30f, "the truck drove on past the pumps");
        Assert.Equal(500, Coins);
    }

    /// <summary>Every vehicle the garages sell, by class and index.</summary>
    public static TheoryData<VehicleType, int> Fleet()
    {
        var d = new TheoryData<VehicleType, int>();
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            for (int i = 0; i < Vehicles.Of(t).Count; i++) d.Add(t, i);
        return d;
    }

    /// <summary>
    /// Registers its own scene because Load always spawns the first truck. Each vehicle starts
    /// nearly full, which fixes what a full tank means before it is halved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fleet))]
    public void A_bought_refill_fills_the_tank_of_every_vehicle_and_never_empties_it(VehicleType type, int index)
    {
        host.Prefs.SetInt(Keys.Coins, 1400);
        host.App.Scenes.Register("Fuel Fleet", s =>
        {
            var ground = s.Create("Ground");
            ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(400, 1, 400); });
            s.World.Instantiate(Vehicles.Of(type)[index], Vector3.Zero, Quaternion.Identity);
            parts = FuelRig.Build(s, new FuelRigBuild { StationAt = StationAt });
        });
        host.Load("Fuel Fleet");
        host.Seconds(0.5f);
        var v = VehicleKit.ActivePlayer(host.App.World)!;
        Assert.True(v.Level > 0.99f * v.Capacity);
        // Half a tank, then the station's refill: a full tank, never less than before.
        v.Level = v.Capacity * 0.5f;
        Balance.usecoins();
        host.Frames(3);
        Assert.Equal(1300, Coins);
        // The 1% margin allows for fuel burnt in the three frames. A tank of 62 goes from 31 to at
        // least 61.38.
        Assert.InRange(v.Level, 0.99f * v.Capacity, v.Capacity);
    }
}
