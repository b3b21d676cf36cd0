using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Kit;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>Every level driven by the autopilot through its inputs, from a first run's store, as the `play` verb does it.</summary>
public class PlayTests
{
    /// <summary>Every level of a class's day scene with vehicle 0, and vehicle 1 and the night scene on the first level.</summary>
    internal static TheoryData<string, int, int> LevelsOf(VehicleType type)
    {
        var d = new TheoryData<string, int, int>();
        string day = LevelScenes.DayScene(type), night = LevelScenes.NightScene(type);
        var layouts = LevelScenes.Layouts(type);
        for (int i = 0; i < layouts.Count; i++) d.Add(day, i, 0);
        // Every level offered to the articulated rig is played with it too.
        int rig = Vehicles.BuildsOf(type).ToList().FindIndex(v => v.Trailer != null);
        if (rig >= 0)
        {
            string name = Vehicles.BuildsOf(type)[rig].Name;
            for (int i = 0; i < layouts.Count; i++)
                if (layouts[i].Vehicles.Length == 0 || Array.IndexOf(layouts[i].Vehicles, name) >= 0) d.Add(day, i, rig);
        }
        d.Add(day, 0, 1);
        if (night != day) d.Add(night, 0, 0);
        return d;
    }

    /// <summary>One play by the autopilot: parked, the award paid, the next level open, the engine off and the body frozen.</summary>
    internal static void ParksAndIsPaid(string scene, int level, int vehicle)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        var type = LevelPlay.ClassOf(scene)!.Value;
        var r = LevelPlay.Play(h, scene, level, vehicle, 120f);
        Assert.True(r.Outcome == LevelPlayResult.Parked, $"{scene} level {level} vehicle {vehicle}: {r.Outcome} after {r.Seconds} s");
        // A first park pays each of its stars from the career's table.
        var rating = h.FindComponent<ParkScore>()!;
        int position = CareerList.PositionOf(CareerList.Of(type), level);
        Assert.Equal(Career.ParkAward(type, CareerList.Of(type)[position], position, rating.Stars, 0), rating.Award);
        Assert.InRange(rating.Stars, 1, 3);
        Assert.Equal(1400 + rating.Award, r.Coins);
        // The success menu rated the park, and the spot only takes a vehicle squarely in its bay.
        Assert.Contains(r.Grade, new[] { "Perfect", "Good", "Parked" });
        Assert.InRange(r.AngleDeg, 0, 10);
        Assert.InRange(r.CentreCm, 0, 70);
        Assert.Equal(level + 2, h.Prefs.GetInt(Keys.LevelNum(type)));
        Assert.Equal(GarageRoster.Names(type)[vehicle], h.FindWithTag(Tags.Player)!.Name);
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        Assert.False(v.EngineRunning);
        Assert.True(v.Body!.IsKinematic);
        Assert.NotNull(h.Find("Level " + (level + 1)));
    }

    [Theory]
    [InlineData(VehicleType.Car)]
    [InlineData(VehicleType.Bus)]
    [InlineData(VehicleType.Truck)]
    public void Each_class_has_eight_levels_and_its_garage_a_button_with_a_lock_and_best_time_for_each(VehicleType type)
    {
        Assert.True(LevelScenes.LevelCount(type) >= 8);
        using var h = new GameHost();
        Curbside.Game.Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Load(GarageScenes.GarageOf(type));
        var panel = h.FindComponent<LevelSelect>()!;
        for (int i = 1; i <= LevelScenes.LevelCount(type); i++)
        {
            // Six levels a chapter: the next chapter's tiles show once it is paged to.
            if ((i - 1) % Career.ChapterSize == 0 && i > 1) { h.Click("Next Chapter"); h.Frame(); }
            Assert.Equal((i - 1) / Career.ChapterSize, panel.Chapter);
            Assert.NotNull(h.Find("Level " + i));
            Assert.NotNull(h.Find("Best Time " + i));
            Assert.Equal(i > 1, h.Find("Lock " + i) != null);
        }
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
        Assert.Equal(Curbside.Game.Vehicle.ChaseView.Large, cam.views);
        Assert.Equal(Curbside.Game.Vehicle.ChaseView.Large[0].distance, cam.distance);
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
        Assert.Equal(1f, v.GetComponent<Curbside.Game.Vehicle.CarAudio>()!.audioSource!.Pitch, 2);
        h.PointerDown("Gas Pedal");
        h.Seconds(3f);
        Assert.True(v.ForwardSpeed > 2f, $"speed {v.ForwardSpeed}");
        // The engine note follows the kit's revs.
        Assert.True(v.GetComponent<Curbside.Game.Vehicle.CarAudio>()!.audioSource!.Pitch > 1.2f);
        h.PointerUp();
        h.PointerDown("Steer Left");
        h.Seconds(0.6f);
        Assert.True(v.SteerInput < -0.5f, $"steer {v.SteerInput}");
        h.PointerUp();
        h.Seconds(1f);
        Assert.True(MathF.Abs(v.SteerInput) < 0.05f);
        Assert.True((v.Body.Position - start).Z > 3f);

        // The camera button steps through the chase views.
        var cam = h.FindComponent<Curbside.Game.Vehicle.SmoothFollow>()!;
        h.Click("Camera Button");
        Assert.Equal(1, cam.viewIndex);
        Assert.Equal(cam.views![1].distance, cam.distance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lights_button_flips_the_lamps_from_whatever_they_show_and_the_horn_sounds_while_held(bool night)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0, night);
        var v = LevelPlay.Enter(h, night ? LevelScenes.CarNight : LevelScenes.CarDay)!;
        var lamps = v.GetComponent<Curbside.Game.Vehicle.CarController>()!.nightLights!;
        Assert.Equal(night, lamps.ActiveSelf);
        h.Click("Lights Button");
        Assert.Equal(!night, lamps.ActiveSelf);
        h.Click("Lights Button");
        Assert.Equal(night, lamps.ActiveSelf);

        var horn = v.Owner.GetComponentInChildren<Curbside.Game.Vehicle.VehicleHorn>()!;
        h.PointerDown("Horn Button");
        Assert.Same(horn.horn, horn.hornSource!.Clip);
        Assert.True(horn.hornSource.IsPlaying);
        h.PointerUp();
        Assert.Same(horn.airBrake, horn.hornSource.Clip);
    }
}
