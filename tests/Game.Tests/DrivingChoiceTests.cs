/*
 * Follows two driving settings from the settings screen, through a restart, into the behaviour of
 * a car. The hosts in the first test share one temporary data folder and run one after another, so
 * a choice can only reach the next host through what was stored there. The second test uses a
 * driving pad with default settings to compare a short steering tap at rest and at speed. Steering
 * input is positive to the right, negative to the left and zero at the centre.
 */
using Curbside.Engine.Input;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>How reverse engages and whether the steering returns to the centre: chosen on the settings screen, kept, and felt in a level.</summary>
public class DrivingChoiceTests
{
    /// <summary>
    /// A new GUID in the name gives each call an empty folder, so no earlier run's settings can
    /// pass for a new player's.
    /// </summary>
    static string TempData()
    {
        var data = Path.Combine(Path.GetTempPath(), "curbside-driving-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>
    /// Called twice on the same folder to stand for a restart. The caller disposes the host.
    /// </summary>
    static GameHost SettingsOpen(string data)
    {
        var menu = new GameHost(data, 0.02f);
        menu.Load("MainMenu");
        menu.Frames(3);
        menu.Click("Settings Button");
        menu.Frames(2);
        return menu;
    }

    [Fact]
    public void Both_choices_made_on_the_settings_screen_are_shown_again_after_a_restart_and_drive_the_car_so()
    {
        var data = TempData();
        try
        {
            using (var menu = SettingsOpen(data))
            {
                // A new player: reverse by pressing the brake again, steering that returns to the centre.
                Assert.NotNull(menu.Find("Reverse No Mark"));
                Assert.Null(menu.Find("Reverse Yes Mark"));
                Assert.NotNull(menu.Find("Steering Return Yes Mark"));
                menu.Click("Reverse Yes");
                menu.Click("Steering Return No");
                menu.Frames(2);
            }
            // The first host is disposed by now, so the marks shown here come from the data folder
            // and not from memory.
            using (var again = SettingsOpen(data))
            {
                Assert.NotNull(again.Find("Reverse Yes Mark"));
                Assert.Null(again.Find("Reverse No Mark"));
                Assert.NotNull(again.Find("Steering Return No Mark"));
                Assert.Null(again.Find("Steering Return Yes Mark"));
            }

            using var h = new GameHost(data, 0.02f);
            LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
            var v = LevelPlay.Enter(h, "MainLevel")!;
            h.Seconds(1f);
            // Held through the stop, the brake now engages reverse after a moment at a standstill.
            h.HoldKey(Key.W);
            h.Seconds(1f);
            h.ReleaseKey(Key.W);
            h.HoldKey(Key.S);
            // S stays down from here until reverse has been checked; the hold is timed from the
            // standstill, not from the key press.
            Assert.True(h.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 5f));
            // At 0.6 s of standstill reverse must still be off; another 0.4 s makes 1.0 s, past
            // the 0.8 s limit.
            h.Seconds(0.6f);
            Assert.False(v.Reverse, "reverse came before the hold's 0.8 s");
            h.Seconds(0.4f);
            Assert.True(v.Reverse, "holding the brake did not engage reverse");
            h.ReleaseKey(Key.S);
            h.HoldKey(Key.W);
            // Throttle brings the car out of reverse and back to a near stop before the steering
            // checks.
            h.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 3f);
            h.ReleaseKey(Key.W);
            h.Seconds(0.5f);

            // The wheel stays where the key leaves it.
            h.HoldKey(Key.D);
            h.Seconds(0.5f);
            h.ReleaseKey(Key.D);
            h.Frames(2);
            // Read two frames after release, then again a second later: the values must agree to
            // three decimals. The 0.2 minimum rules out a wheel that never turned, which would
            // agree too.
            float left = v.SteerInput;
            h.Seconds(1f);
            Assert.True(left > 0.2f, $"steer {left:0.00}");
            Assert.Equal(left, v.SteerInput, 3);
            // Both keys held centre it.
            h.HoldKey(Key.A); h.HoldKey(Key.D);
            h.Seconds(0.5f);
            h.ReleaseKey(Key.A); h.ReleaseKey(Key.D);
            h.Frames(2);
            Assert.Equal(0f, v.SteerInput, 3);
            // So does a double tap of either key.
            h.HoldKey(Key.A); h.Seconds(0.5f); h.ReleaseKey(Key.A);
            // The half second without keys shows that the left lock is kept, so the zero after the
            // double tap is not a late return.
            h.Seconds(0.5f);
            Assert.True(v.SteerInput < -0.2f);
            // At 0.02 s a frame each tap lasts 0.08 s with 0.08 s between them, so the second
            // press starts 0.16 s after the first.
            h.HoldKey(Key.D); h.Frames(4); h.ReleaseKey(Key.D);
            h.Frames(4);
            h.HoldKey(Key.D); h.Frames(4); h.ReleaseKey(Key.D);
            h.Seconds(0.5f);
            Assert.Equal(0f, v.SteerInput, 3);
        }
        finally
        {
            // The using declaration closes the last host before this runs. A folder that still
            // cannot be deleted is left behind, so the cleanup does not hide the test's own
            // result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The two ranges do not overlap: at most 0.12 from rest and at least 0.18 at 30 km/h, so
    /// passing both rows proves the tap grows with speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.03f, 0.12f)]
    [InlineData(30f, 0.18f, 0.3f)]
    public void A_short_tap_of_a_steering_key_turns_the_wheel_less_at_a_crawl_than_at_speed(float kmh, float least, float most)
    {
        using var h = DrivingPad.Open(VehicleType.Car, 0);
        var v = DrivingPad.Vehicle(h);
        if (kmh > 0)
        {
            h.HoldKey(Key.W);
            h.RunUntil(() => v.SpeedKmh > kmh, 15f);
            h.ReleaseKey(Key.W);
        }
        // The largest value over the six held frames is kept, so the check does not depend on
        // which frame the wheel turned furthest in.
        float peak = 0;
        h.HoldKey(Key.D);
        for (int i = 0; i < 6; i++) { h.Frame(); peak = MathF.Max(peak, v.SteerInput); }
        h.ReleaseKey(Key.D);
        Assert.InRange(peak, least, most);
        // Let go, it returns to the centre (the default).
        h.Seconds(0.5f);
        Assert.Equal(0f, v.SteerInput, 3);
    }
}
