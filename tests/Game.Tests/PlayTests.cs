using Curbside.Game.Content;
using Curbside.Game.Hosting;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>Every level driven by the autopilot through its inputs, from a first run's store, as the `play` verb does it.</summary>
public class PlayTests
{
    public static TheoryData<string, int, int> Levels()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var (scene, type) in new[] { (LevelScenes.CarDay, VehicleType.Car), (LevelScenes.BusDay, VehicleType.Bus), (LevelScenes.TruckDay, VehicleType.Truck) })
            for (int i = 0; i < LevelScenes.LevelCount(type); i++) d.Add(scene, i, 0);
        // The other vehicle of each class, and the night scenes, on their first level.
        d.Add(LevelScenes.CarDay, 0, 1);
        d.Add(LevelScenes.BusDay, 0, 1);
        d.Add(LevelScenes.TruckDay, 0, 1);
        d.Add(LevelScenes.CarNight, 0, 0);
        d.Add(LevelScenes.BusNight, 0, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_the_level_and_the_award_and_the_next_level_follow(string scene, int level, int vehicle)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        var type = LevelPlay.ClassOf(scene)!.Value;
        var r = LevelPlay.Play(h, scene, level, vehicle, 120f);
        Assert.True(r.Outcome == LevelPlayResult.Parked, $"{scene} level {level} vehicle {vehicle}: {r.Outcome} after {r.Seconds} s");
        Assert.Equal(1403, r.Coins);
        Assert.Equal(level + 2, h.Prefs.GetInt(Keys.LevelNum(type)));
        Assert.Equal(GarageRoster.Names(type)[vehicle], h.FindWithTag("Player")!.Name);
        // The success stopped the kit's engine and froze the body where it stopped.
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        Assert.False(v.EngineRunning);
        Assert.True(v.Body!.IsKinematic);
        Assert.NotNull(h.Find("Level " + (level + 1)));
    }

    [Fact]
    public void A_level_entered_from_a_fresh_store_is_loaded_twice_and_its_camera_follows_the_vehicle()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Bus, 0, 0);
        var v = LevelPlay.Enter(h, LevelScenes.BusDay)!;
        Assert.Equal(2, h.App.Scenes.LoadCount);
        Assert.False(h.App.Scenes.LoadPending);
        var cam = h.FindComponent<Curbside.Game.Vehicle.SmoothFollow>()!;
        Assert.Same(v.Transform, cam.target);
        Assert.Equal(ChaseViewDistance(true), cam.distance);
        h.Seconds(1);
        Assert.Equal(2, h.App.Scenes.LoadCount);
    }

    [Fact]
    public void The_on_screen_gas_pedal_and_steering_arrows_drive_the_vehicle_while_held()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        var v = LevelPlay.Enter(h, LevelScenes.CarDay)!;
        h.Seconds(0.5f);
        var start = v.Body!.Position;
        h.PointerDown("Gas Pedal");
        h.Seconds(3f);
        Assert.True(v.ForwardSpeed > 2f, $"speed {v.ForwardSpeed}");
        h.PointerUp();
        h.PointerDown("Steer Left");
        h.Seconds(0.6f);
        Assert.True(v.SteerInput < -0.5f, $"steer {v.SteerInput}");
        h.PointerUp();
        h.Seconds(1f);
        Assert.True(MathF.Abs(v.SteerInput) < 0.05f);
        Assert.True((v.Body.Position - start).Z > 3f);
    }

    static float ChaseViewDistance(bool large) => (large ? Curbside.Game.Vehicle.ChaseView.Large : Curbside.Game.Vehicle.ChaseView.Standard)[0].distance;
}
