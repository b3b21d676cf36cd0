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
}
