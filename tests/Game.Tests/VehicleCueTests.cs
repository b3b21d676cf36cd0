using Curbside.Engine.Audio;
using Curbside.Engine.Input;
using Curbside.Game.Hosting;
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
        int hisses = hiss.PlayCount;
        h.HoldKey(Key.S);
        Assert.True(h.RunUntil(() => bus.SpeedKmh < 0.5f, 15), "the bus stopped");
        h.Frames(2);
        Assert.Equal(hisses + 1, hiss.PlayCount);

        Assert.True(h.RunUntil(() => bus.Gear < 0, 3), "holding brake at a standstill engages reverse");
        h.Frame();
        Assert.True(alarm.IsPlaying);
        h.ReleaseKey(Key.S);
        h.HoldKey(Key.W);
        Assert.True(h.RunUntil(() => bus.Gear > 0, 5));
        h.Frame();
        Assert.False(alarm.IsPlaying);
    }
}
