using Curbside.Game.Content;
using Curbside.Game.Daily;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>
/// The career's awkward spots as the autopilot drives them, from what the vehicle actually did: the
/// blind-side dock backed into turning to the right, away from the driver's seat, and the long
/// vehicles' kerb slots backed into in an S.
/// </summary>
public class KerbAndDockTests
{
    static (int index, LevelLayout layout) Career(VehicleType t, string id)
    {
        var career = BuiltInLevels.Of(t).ToList();
        int i = career.FindIndex(l => l.Id == id);
        Assert.True(i >= 0, $"{id} is not in the career");
        return (i, career[i]);
    }

    [Fact]
    public void The_blind_side_dock_is_backed_into_turning_right_from_a_road_that_runs_across_it()
    {
        var (level, layout) = Career(VehicleType.Truck, "truck.blind-side-dock");
        using var h = new GameHost(null, LevelPlay.Frame);
        float backedMetres = 0, rightMetres = 0, firstYaw = float.NaN, lastYaw = 0;
        var r = LevelProof.Drive(h, LevelScenes.TruckDay, level, layout, 0, 120f, step: v =>
        {
            float speed = v.ForwardSpeed;
            if (speed > -0.3f) return;
            float metres = -speed * LevelPlay.Frame;
            backedMetres += metres;
            if (v.SteerInput > 0.05f) rightMetres += metres;
            if (float.IsNaN(firstYaw)) firstYaw = v.Transform.EulerAngles.Y;
            lastYaw = v.Transform.EulerAngles.Y;
        });
        Assert.Equal(LevelProofRun.Parked, r.Outcome);
        // It starts backing facing along the road (east), and ends nose out of the dock (north): a quarter
        // turn made backwards, with the wheels turned right for most of the way.
        Assert.InRange(Wrap(firstYaw - 90f), -20f, 20f);
        Assert.InRange(Wrap(lastYaw), -3f, 3f);
        Assert.True(rightMetres > backedMetres * 0.5f, $"steered right for {rightMetres:0.0} m of {backedMetres:0.0} m backed");
    }

    [Theory]
    [InlineData(VehicleType.Bus, "bus.parallel-parking", 1, 1.5)]  // the Coach Liner, the longest bus
    [InlineData(VehicleType.Bus, "bus.kerb-slot", 1, 1.8)]
    [InlineData(VehicleType.Truck, "truck.parallel-parking", 2, 1.5)] // the Heavy Hauler, the longest rigid truck
    public void A_long_vehicle_backs_into_a_tight_kerb_slot_in_an_S(VehicleType t, string id, int vehicle, double ratio)
    {
        var (level, layout) = Career(t, id);
        using var h = new GameHost(null, LevelPlay.Frame);
        // While backing: the first time at full lock (the tail swung in towards the kerb on the right), and
        // the most it then turned the other way.
        float firstLock = 0, counter = 0;
        var r = LevelProof.Drive(h, t == VehicleType.Bus ? LevelScenes.BusDay : LevelScenes.TruckDay, level, layout, vehicle, 150f, step: v =>
        {
            if (v.ForwardSpeed > -0.3f) return;
            if (firstLock == 0 && MathF.Abs(v.SteerInput) > 0.95f) firstLock = v.SteerInput;
            if (firstLock > 0) counter = MathF.Max(counter, -v.SteerInput);
        });
        Assert.Equal(LevelProofRun.Parked, r.Outcome);
        Assert.True(firstLock > 0, $"first full lock backing: {firstLock}");
        Assert.True(counter > 0.5f, $"counter-steer backing: {counter}");
        // The slot measured as the level says, and nothing touched on the way in.
        using var again = new GameHost(null, LevelPlay.Frame);
        var played = LevelPlay.Play(again, t == VehicleType.Bus ? LevelScenes.BusDay : LevelScenes.TruckDay, level, vehicle, 150f);
        Assert.Equal(LevelPlayResult.Parked, played.Outcome);
        Assert.InRange(played.Measure!.SlotRatio, ratio - 0.05, ratio + 0.05);
        Assert.Equal(0, played.Touches);
    }

    static float Wrap(float deg) => ((deg % 360f) + 540f) % 360f - 180f;
}
