/*
 * Runs vehicles in a simulated game and checks how fast their fuel level falls. The first test
 * puts each car, bus and truck on a bare flat scene and compares two rates taken from level
 * readings: engine idling, then W held down. The second lets LevelPlay drive a whole level and
 * follows the lowest share of fuel seen on the way. Each test owns its GameHost, and time passes
 * only as the host steps frames, so a reading belongs to the span stepped since the one before.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>How fast the tank empties: idling burns far less than driving, and a level is driven on a small share of it.</summary>
public class FuelUseTests
{
    /// <summary>
    /// Builds one row per entry in the spec lists, so a vehicle added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<VehicleType, int> Fleet()
    {
        var d = new TheoryData<VehicleType, int>();
        for (int i = 0; i < Vehicles.CarSpecs.Count; i++) d.Add(VehicleType.Car, i);
        for (int i = 0; i < Vehicles.BusSpecs.Count; i++) d.Add(VehicleType.Bus, i);
        for (int i = 0; i < Vehicles.TruckSpecs.Count; i++) d.Add(VehicleType.Truck, i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Fleet))]
    public void A_full_tank_idles_for_a_quarter_hour_and_driving_burns_several_times_faster(VehicleType type, int index)
    {
        using var h = new GameHost();
        var template = type switch { VehicleType.Car => Vehicles.Car(index), VehicleType.Bus => Vehicles.Bus(index), _ => Vehicles.Truck(index) };
        h.App.Scenes.Register("Fuel Flat", s =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the vehicle
            // is placed. It reaches 300 units each way, which leaves room for the drive.
            var ground = s.Create("Ground");
            ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(600, 1, 600); });
            s.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        });
        h.Load("Fuel Flat");
        h.Seconds(1f);
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        Assert.True(v.ConsumptionOn && v.EngineRunning);
        Assert.True(v.Level > 0.99f * v.Capacity);

        float start = v.Level;
        h.Seconds(4f);
        float idlePerSecond = (start - v.Level) / 4f;
        Assert.True(idlePerSecond > 0, "an idling engine still burns a little");
        // Level over level per second gives seconds, and 60 turns them into minutes. A tank of 60
        // may lose at most 60 / 900 = 0.067 a second to last the 15 minutes.
        float idleMinutes = v.Capacity / idlePerSecond / 60f;
        Assert.True(idleMinutes >= 15f, $"a full tank idles for only {idleMinutes:0.0} minutes");

        h.HoldKey(Key.W);
        h.Seconds(1f);
        // The level is read again after a second of throttle, so neither the idling nor the
        // pull-away counts towards the driving rate.
        start = v.Level;
        h.Seconds(3f);
        h.ReleaseKey(Key.W);
        float drivePerSecond = (start - v.Level) / 3f;
        Assert.True(drivePerSecond > 4f * idlePerSecond, $"driving burns {drivePerSecond:0.000}/s against {idlePerSecond:0.000}/s idling");
    }

    [Theory]
    [InlineData(LevelScenes.CarDay)]
    [InlineData(LevelScenes.BusDay)]
    [InlineData(LevelScenes.TruckDay)]
    public void A_careful_drive_through_the_longest_level_leaves_most_of_the_tank(string scene)
    {
        using var h = new GameHost(null, LevelPlay.Frame);
        DrivableVehicle? v = null;
        float lowest = 1f;
        var r = LevelPlay.Play(h, scene, 7, 0, 180f, _ =>
        {
            // The player is looked up inside the callback because the vehicle comes with the level
            // that Play loads; until one is found the lowest share stays at 1.
            v ??= VehicleKit.ActivePlayer(h.App.World);
            if (v != null) lowest = MathF.Min(lowest, v.Level / v.Capacity);
        });
        Assert.Equal(LevelPlayResult.Parked, r.Outcome);
        v ??= VehicleKit.ActivePlayer(h.App.World);
        // Takes in the final level too, and covers a run in which the callback never found the
        // vehicle.
        lowest = MathF.Min(lowest, v!.Level / v.Capacity);
        // The autopilot takes well under a minute; a player taking four times as long still keeps most of it.
        float perSecond = (1f - lowest) / (float)r.Seconds;
        // The seconds cancel out, leaving 1 - 4 x share used > 0.5, so less than an eighth of the
        // tank may go: 10% used gives 0.6 and passes, 13% gives 0.48 and fails.
        Assert.True(1f - perSecond * (float)r.Seconds * 4f > 0.5f, $"{r.Seconds} s used {(1f - lowest):P0} of the tank");
    }
}
