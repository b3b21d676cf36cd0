/*
 * Checks the small parts round the vehicles: horn, wind, timed removal, control choice, screen
 * request and generated sounds. Most tests open a bare scene through VehicleTestScene, keep the
 * component made in the builder in a local, call it directly and read the effect after some
 * frames. The level wind test loads whole game scenes instead, to see that the wind reaches the
 * materials their trees are drawn with.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Tests;

public class VehicleAccessoryTests
{
    [Fact]
    public void Horn_buttons_restart_the_one_source_with_their_clip_and_letting_go_plays_the_air_brake()
    {
        // Filled in by the scene builder below, so both are set once Open has run it.
        VehicleHorn? horn = null; AudioSource? src = null;
        using var host = VehicleTestScene.Open(s =>
        {
            var o = s.Create("Horn");
            src = o.Add<AudioSource>();
            horn = o.Add<VehicleHorn>(h =>
            {
                h.hornSource = src; h.horn = VehicleSounds.Horn; h.airBrake = VehicleSounds.AirBrake;
                h.kangnatera = VehicleSounds.Kangnatera; h.pepepe = VehicleSounds.Pepepe;
            });
        });
        // Letting go comes first, so the air brake is the first of the four plays counted at the
        // end.
        horn!.HornOff();
        host.Seconds(0.2f);
        Assert.Same(VehicleSounds.AirBrake, src!.Clip);
        // The position has moved on during the 0.2 s. That gives meaning to the 0 expected after
        // HornOn, which shows a restart and not just a change of clip.
        Assert.True(src.Position > 0);

        horn.HornOn();
        Assert.Same(VehicleSounds.Horn, src.Clip);
        Assert.True(src.IsPlaying);
        Assert.Equal(0, src.Position);

        horn.pepepeh();
        Assert.Same(VehicleSounds.Pepepe, src.Clip);
        horn.kangnaterani();
        Assert.Same(VehicleSounds.Kangnatera, src.Clip);
        // One play for each of the four calls: air brake, horn, pepepe and kangnatera.
        Assert.Equal(4, src.PlayCount);
    }

    [Fact]
    public void Horn_without_a_source_plays_nothing()
    {
        VehicleHorn? horn = null;
        using var host = VehicleTestScene.Open(s => horn = s.Create("Horn").Add<VehicleHorn>(h => h.horn = VehicleSounds.Horn));
        horn!.HornOn();
        host.Frame();
        // Sounding the horn must not create a source of its own either.
        Assert.Empty(host.App.World.Components<AudioSource>());
    }

    [Fact]
    public void Wind_updates_its_materials_once_while_still_and_again_when_turned()
    {
        var a = new Material(); var b = new Material();
        SceneObject? windObject = null;
        using var host = VehicleTestScene.Open(s =>
        {
            windObject = s.Create("Wind");
            windObject.Add<Wind>(w => { w.animatedMaterials = new[] { a, b }; w.Factor = 2; });
        });
        // An unturned object faces +z, so its direction (0, 0, 1) times the Factor of 2 arrives as
        // (0, 0, 2, 0) in both materials.
        Assert.Equal(new Vector4(0, 0, 2, 0), a.GetVector("_WindDirection"));
        Assert.Equal(new Vector4(0, 0, 2, 0), b.GetVector("_WindDirection"));

        // Another value written by hand stays: a still wind object does not write again.
        a.SetVector("_WindDirection", Vector4.One);
        host.Frames(5);
        Assert.Equal(Vector4.One, a.GetVector("_WindDirection"));

        // Turned to face +x and tipped down: only the horizontal part arrives, scaled by Factor.
        windObject!.Transform.EulerAngles = new Vector3(30, 90, 0);
        host.Frame();
        var v = a.GetVector("_WindDirection");
        // Pitched 30 degrees, the forward axis keeps cos 30 = 0.866 of its length on the ground,
        // and yaw 90 points that along x: 2 x 0.866 = 1.73. The vertical part is dropped and the
        // rest is not stretched back to full length.
        Assert.Equal(2 * MathF.Cos(30 * MathX.Deg2Rad), v.X, 4);
        Assert.Equal(0, v.Y);
        Assert.Equal(0, v.Z, 4);
        Assert.Equal(0, v.W);
    }

    [Theory]
    [InlineData("MainLevel")]
    [InlineData("Night_Bus 1")]
    [InlineData("Day_Truck 1")]
    public void Level_scenes_blow_a_horizontal_wind_through_their_trees_and_hedges(string scene)
    {
        using var host = new Curbside.Harness.GameHost();
        Curbside.Game.Menus.MainUtility.Seed(host.Prefs, 1400);
        host.Load(scene);
        host.Frames(3);
        var wind = host.FindComponent<Wind>()!;
        Assert.NotNull(wind);
        var names = new List<string>();
        foreach (var m in wind.animatedMaterials!)
        {
            var v = m!.GetVector("_WindDirection");
            Assert.Equal(0, v.Y);
            // The strength is a range and not one value because the same test runs over three
            // scenes.
            Assert.InRange(new Vector2(v.X, v.Z).Length(), 0.5f, 2f);
            names.Add(m.Name);
        }
        Assert.Contains("Scenery Leaves", names);
        Assert.Contains("Scenery Hedge", names);
        // The very materials the drawn trees use receive it.
        var drawn = host.App.World.Components<MeshRenderer>();
        bool leavesSway = false;
        // A matching name could belong to a separate copy of the material, so the wind vector
        // itself is looked for on what the renderer uses.
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].SharedMaterial.Name == "Scenery Leaves" && drawn[i].SharedMaterial.HasVector("_WindDirection")) leavesSway = true;
        Assert.True(leavesSway);
    }

    [Fact]
    public void Wind_stops_at_a_missing_material()
    {
        var a = new Material(); var c = new Material();
        using var host = VehicleTestScene.Open(s =>
            s.Create("Wind").Add<Wind>(w => w.animatedMaterials = new Material?[] { a, null, c }));
        // The list is worked through in order and ends at the null: a comes before it and is
        // written, c comes after it and is left alone.
        Assert.True(a.HasVector("_WindDirection"));
        Assert.False(c.HasVector("_WindDirection"));
    }

    [Fact]
    public void Timed_removal_takes_its_object_and_children_after_the_game_time_and_never_while_paused()
    {
        using var host = VehicleTestScene.Open(s =>
        {
            var o = s.Create("Short lived");
            s.Create("Child", o);
            o.Add<TimedObjectDetroyer>();
            var p = s.Create("One second");
            p.Add<TimedObjectDetroyer>(t => t.destroyTime = 1);
        });
        // The first object keeps the default delay. It is there after 2.9 s and gone after 3.05 s,
        // so the two waits close in on about 3 s. The second sets a delay of 1 of its own.
        host.Seconds(2.9f);
        Assert.NotNull(host.Find("Short lived"));
        host.Seconds(0.15f);
        Assert.Null(host.Find("Short lived"));
        Assert.Null(host.Find("Child"));
        Assert.Null(host.Find("One second"));

        host.App.Scenes.Register("Paused Test", s => s.Create("Paused").Add<TimedObjectDetroyer>());
        host.Load("Paused Test");
        // With the time scale at 0 the ten seconds of frames add no game time, and the removal has
        // to count that and not real time.
        host.App.Time.timeScale = 0;
        host.Seconds(10);
        Assert.NotNull(host.Find("Paused"));
    }

    [Fact]
    public void Control_choice_stores_the_scheme_and_hides_the_panel()
    {
        ControllSelection? choice = null;
        using var host = VehicleTestScene.Open(s =>
        {
            s.Create("Panel");
            choice = s.Create("Choice").Add<ControllSelection>();
        });
        choice!.SelectControl(2);
        Assert.Equal(2, host.Prefs.GetInt(Keys.Controll));
        choice.SetFalse(host.Find("Panel"));
        // Hiding nothing is allowed and must not throw.
        choice.SetFalse(null);
        host.Frame();
        Assert.Null(host.Find("Panel"));
    }

    [Fact]
    public void Dontstretch_asks_for_the_current_size_full_screen()
    {
        using var host = VehicleTestScene.Open(s => s.Create("Screen").Add<dontstretch>());
        var screen = host.App.Screen;
        Assert.True(screen.FullScreen);
        // These are the values asked for, which the test reads in place of any real window size.
        Assert.Equal((1280, 720), (screen.RequestedWidth, screen.RequestedHeight));
    }

    [Fact]
    public void Sounds_are_made_once_and_the_engine_loop_joins_without_a_click()
    {
        // Two reads must give the same object, not two equal ones.
        Assert.Same(VehicleSounds.Engine, VehicleSounds.Engine);
        var s = VehicleSounds.Engine.Samples;
        // A seamless loop: the step from the last sample back to the first is no bigger than a normal step.
        float wrap = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        // The largest step inside the clip is the yardstick: a seam no bigger than that does not
        // stand out as a click when the loop wraps.
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(wrap <= typical, $"loop seam {wrap} against largest step {typical}");
        foreach (var clip in new[] { VehicleSounds.Horn, VehicleSounds.AirBrake, VehicleSounds.Crash, VehicleSounds.ReverseAlarm, VehicleSounds.Pepepe, VehicleSounds.Kangnatera })
        {
            Assert.InRange(clip.Length, 0.1f, 1.5f);
            // A silent clip would pass the length check, so at least one sample has to be clearly
            // above zero.
            Assert.Contains(clip.Samples, x => MathF.Abs(x) > 0.1f);
        }
    }
}
