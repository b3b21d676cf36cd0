using Curbside.Engine.Input;
using Curbside.Game.Controls;
using Curbside.Game.State;
using Curbside.Game.Vehicle;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Small things a new player meets in a level: every press of the camera key counts, and an aid switched by key says so.</summary>
public class SmallThingsTests
{
    // Presses a second, a fifth of a second and one frame apart; and at a low frame rate, a press that
    // comes up and goes down again between two frames while the first press was seen held.
    [Theory]
    [InlineData(2, 1f, false)]
    [InlineData(3, 0.2f, false)]
    [InlineData(2, 0f, false)]
    [InlineData(1, 0f, true)]
    public void Every_press_of_the_camera_key_changes_the_view(int presses, float apart, bool heldBetween)
    {
        using var h = MissionTests.Level(Content.LevelScenes.CarDay, VehicleType.Car);
        h.Seconds(1);
        var follow = h.FindComponent<SmoothFollow>()!;
        int views = follow.views.Length, before = follow.viewIndex;
        for (int i = 0; i < presses; i++)
        {
            if (heldBetween) { h.HoldKey(Key.C); h.Frame(); h.ReleaseKey(Key.C); }
            h.PressKey(Key.C);
            h.Frame();
            h.Seconds(apart);
        }
        // Held and pressed again is two presses.
        int counted = heldBetween ? 2 * presses : presses;
        Assert.Equal((before + counted) % views, follow.viewIndex);
    }

    [Theory]
    [InlineData(Key.Alpha1, "Predicted path")]
    [InlineData(Key.Alpha2, "Parking sensors")]
    [InlineData(Key.Alpha3, "Auto rear view")]
    public void A_key_that_switches_an_aid_says_so_for_a_moment(Key key, string label)
    {
        using var h = MissionTests.Level(Content.LevelScenes.CarDay, VehicleType.Car);
        h.Seconds(1);
        string? Said() => h.Find("Aid Message") != null ? h.Find("Aid Message Text")!.GetComponent<Engine.UI.Text>()!.Value : null;
        Assert.Null(Said());
        h.PressKey(key); h.Frame();
        Assert.Equal(label + ": OFF", Said());
        h.Seconds(0.5f);
        h.PressKey(key); h.Frame();
        Assert.Equal(label + ": ON", Said());
        h.Seconds(2);
        Assert.Null(Said());
    }

    [Fact]
    public void The_garage_view_frames_the_whole_articulated_rig_and_puts_back_the_others()
    {
        using var h = new GameHost();
        Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Load(Content.GarageScenes.Truck);
        MissionTests.NoFill(h);
        h.Click("Level 1");
        var cam = h.FindWithTag(Tags.Camera4)!;
        var placed = cam.GetComponent<Garage.GarageCamera>()!.camPosition[0];
        bool InView(Engine.Core.SceneObject? o)
        {
            var p = cam.GetComponent<Engine.Rendering.Camera>()!.WorldToScreenPoint(o!.Transform.Position, 1280, 720);
            return p.Z > 0 && p.X > 0 && p.X < 1280 && p.Y > 0 && p.Y < 720;
        }
        // Step to the rig (the last truck) and let the view glide back.
        for (int i = 0; i < 3; i++) h.Click("Next Vehicle");
        Assert.NotNull(h.FindWithTag(Tags.Trailer));
        h.Seconds(3);
        var frame = cam.GetComponent<Garage.FrameOnShow>()!;
        Assert.True(frame.Scale > 1.2f, $"the view stood back only {frame.Scale:0.00} times");
        Assert.True(InView(h.FindWithTag(Tags.Player)!.Transform.FindDeep("Front")?.Owner), "the tractor's front is out of view");
        Assert.True(InView(h.FindWithTag(Tags.Trailer)!.Transform.FindDeep("Back")?.Owner), "the trailer's back is out of view");
        // Back to an ordinary truck: the view returns to where the garage placed it.
        h.Click("Prev Vehicle");
        h.Seconds(3);
        Assert.Equal(1f, frame.Scale);
        Assert.True(System.Numerics.Vector3.Distance(placed, cam.GetComponent<Garage.GarageCamera>()!.camPosition[0]) < 0.01f);
    }
}
