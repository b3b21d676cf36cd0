/*
 * Plays real levels in a GameHost at 0.02 s a frame, with simulated keys, and checks the cues a
 * vehicle gives: the bus's reverse alarm and brake hiss, the HUD's speed and gear texts, and the
 * chase view. A test loads a level, lets some frames pass, then holds keys until the vehicle
 * reaches the state it needs and reads the cue a frame or two later. S brakes while the vehicle
 * rolls, and only a fresh press at a standstill selects reverse, so the order of key calls
 * matters.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Input;
using Curbside.Harness;
using Curbside.Game.Kit;

namespace Curbside.Game.Tests;

public class VehicleCueTests
{
    [Fact]
    public void A_bus_beeps_only_in_reverse_and_hisses_when_its_brakes_bring_it_to_a_stop()
    {
        using var h = new GameHost(frameSeconds: 0.02f);
        Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Load("Day_Bus 1");
        h.Frames(20);
        var bus = VehicleKit.ActivePlayer(h.App.World)!;
        var alarm = bus.Owner.Transform.Find("ReverseAlarm")!.Owner.GetComponent<AudioSource>()!;
        var hiss = bus.Owner.Transform.Find("AirBrake")!.Owner.GetComponent<AudioSource>()!;

        h.HoldKey(Key.W);
        Assert.True(h.RunUntil(() => bus.SpeedKmh > 15, 15), "the bus got going");
        Assert.False(alarm.IsPlaying);
        h.ReleaseKey(Key.W);
        // Counted before braking, so the check below asks for exactly one hiss from this stop,
        // whatever was played earlier.
        int hisses = hiss.PlayCount;
        h.HoldKey(Key.S);
        Assert.True(h.RunUntil(() => bus.SpeedKmh < 0.5f, 15), "the bus stopped");
        h.Frames(2);
        Assert.Equal(hisses + 1, hiss.PlayCount);

        // Reverse takes a fresh press of the brake at a standstill (the setting's default).
        h.ReleaseKey(Key.S);
        h.Frames(3);
        h.HoldKey(Key.S);
        Assert.True(h.RunUntil(() => bus.Gear < 0, 3), "pressing the brake again at a standstill engages reverse");
        h.Frame();
        Assert.True(alarm.IsPlaying);
        h.ReleaseKey(Key.S);
        h.HoldKey(Key.W);
        Assert.True(h.RunUntil(() => bus.Gear > 0, 5));
        h.Frame();
        Assert.False(alarm.IsPlaying);
    }
}

public class SpeedGaugeTests
{
    [Fact]
    public void The_hud_shows_whole_kmh_and_the_gear_as_the_car_drives_and_reverses()
    {
        using var h = new GameHost(frameSeconds: 0.02f);
        Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Load("MainLevel");
        h.Frames(20);
        // Looks the object up on each call, so it gives the text shown at that moment.
        string Text(string name) => h.Find(name)!.GetComponent<Engine.UI.Text>()!.Value;
        var car = VehicleKit.ActivePlayer(h.App.World)!;
        h.HoldKey(Key.W);
        Assert.True(h.RunUntil(() => car.SpeedKmh > 20, 10));
        h.Frame();
        Assert.Equal(((int)MathF.Round(car.SpeedKmh)).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("Speed Value"));
        Assert.Equal((car.Gear).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("Gear Value"));
        h.ReleaseKey(Key.W);
        h.HoldKey(Key.S);
        // S stays held through the stop and 1.5 s beyond it, which shows that a brake merely kept
        // down does not select reverse.
        Assert.True(h.RunUntil(() => car.Body!.Velocity.Length() < 0.05f, 15));
        h.Seconds(1.5f);
        Assert.NotEqual("R", Text("Gear Value"));
        // Pressed again at a standstill: R from that frame on.
        h.ReleaseKey(Key.S);
        h.Frames(3);
        h.HoldKey(Key.S);
        h.Frame();
        Assert.Equal("R", Text("Gear Value"));
    }
}

public class ChaseViewMemoryTests
{
    [Fact]
    public void The_chosen_chase_view_carries_over_a_retry_but_not_into_another_game()
    {
        using var h = MissionTests.Level("MainLevel", State.VehicleType.Car);
        var follow = h.FindComponent<Vehicle.SmoothFollow>()!;
        int start = follow.viewIndex;
        h.PressKey(Key.C);
        h.Frames(2);
        int chosen = follow.viewIndex;
        Assert.NotEqual(start, chosen);
        h.FindComponent<Mission.PauseMen>()!.Retry();
        h.Frames(10);
        var again = h.FindComponent<Vehicle.SmoothFollow>()!;
        // The retry builds a new component, so an equal index below must have been carried over
        // and is not just the old object's field.
        Assert.NotSame(follow, again);
        Assert.Equal(chosen, again.viewIndex);
        // The index alone is not enough: the new camera must also have taken that view's distance.
        Assert.Equal(again.views![chosen].distance, again.distance);

        // Opened while the first game is still alive, so a choice kept in state shared between
        // games would show up here.
        using var other = MissionTests.Level("MainLevel", State.VehicleType.Car);
        Assert.Equal(start, other.FindComponent<Vehicle.SmoothFollow>()!.viewIndex);
    }
}
