/*
 * Stores unusable best times, grades and stars in the saved preferences and checks that they count
 * as no record. One test follows a single level through: the readers give zero, a real park
 * overwrites the stored values, and the garage then shows the new ones. The other seeds three
 * levels with junk before it loads the garage, and expects an empty clock and no grade for each.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Best times and grades typed into the saved game by hand: shown as no best yet, and replaced by the next park.</summary>
public class HandEditedSaveTests
{
    static string Label(GameHost h, string name) => h.FindHidden(name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Not every row is obviously broken: 2.5 minutes with 75 seconds is finite and positive, yet
    /// must read as 0 and not as 225 seconds.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, 7)]
    [InlineData(0f, float.NegativeInfinity, -5)]
    [InlineData(1e30f, 1e30f, int.MaxValue)]
    [InlineData(2.5f, 75f, 4)]
    [InlineData(-1f, 10f, int.MinValue)]
    [InlineData(0f, 0f, 0)]
    public void Junk_best_values_read_as_no_best_yet_and_the_next_park_replaces_them(float minutes, float seconds, int grade)
    {
        using var h = MissionTests.Level("MainLevel", VehicleType.Car);
        h.Prefs.SetFloat(Keys.Minutes(VehicleType.Car, 0), minutes);
        h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, 0), seconds);
        h.Prefs.SetInt(Keys.BestGrade(VehicleType.Car, 0), grade);
        h.Prefs.SetInt(Keys.BestStars(VehicleType.Car, 0), grade);
        Assert.Equal(0f, BestRecord.Seconds(h.Prefs, VehicleType.Car, 0));
        Assert.Equal(0, Career.BestStars(h.Prefs, VehicleType.Car, 0));
        Assert.Equal(0, BestRecord.Grade(h.Prefs, Keys.BestGrade(VehicleType.Car, 0)));

        h.Seconds(3f);
        var spot = h.Find("Parking Spot")!.Transform;
        MissionTests.Place(h, spot.TransformPoint(Vector3.Zero));
        h.FindWithTag(Tags.Player)!.Transform.Rotation = spot.Rotation;
        // The vehicle has been set on the spot with the spot's own rotation; it must be left there
        // for a while before ParkScore reports a rating.
        h.Seconds(1.3f);
        var rating = h.FindComponent<ParkScore>()!;
        Assert.True(rating.Rated);
        Assert.Equal(rating.ParkTime, BestRecord.Seconds(h.Prefs, VehicleType.Car, 0), 3);
        // Grade and stars are read raw here, not through the readers that turn junk into 0, so a
        // junk value left in place would fail.
        Assert.Equal(rating.GradeLevel, h.Prefs.GetInt(Keys.BestGrade(VehicleType.Car, 0)));
        Assert.Equal(rating.Stars, h.Prefs.GetInt(Keys.BestStars(VehicleType.Car, 0)));

        h.Load("Garage Car");
        h.Frames(3);
        Assert.Equal(BestRecord.Clock(rating.ParkTime), Label(h, "Best Time 1"));
        Assert.Equal(ParkScore.GradeName(rating.GradeLevel).ToUpperInvariant(), Label(h, "Best Grade 1"));
    }

    [Fact]
    public void The_level_panel_shows_junk_as_a_level_never_parked()
    {
        using var h = new GameHost();
        Menus.MainUtility.Seed(h.Prefs, 1400);
        h.Prefs.SetInt(Keys.LevelNum(VehicleType.Car), 3);
        h.Prefs.SetFloat(Keys.Minutes(VehicleType.Car, 0), float.NaN);
        h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, 0), float.NaN);
        h.Prefs.SetFloat(Keys.Minutes(VehicleType.Car, 1), float.NegativeInfinity);
        h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, 1), -5f);
        h.Prefs.SetFloat(Keys.Minutes(VehicleType.Car, 2), 2.5f);
        h.Prefs.SetFloat(Keys.Seconds(VehicleType.Car, 2), 75f);
        h.Prefs.SetInt(Keys.BestGrade(VehicleType.Car, 0), 7);
        h.Prefs.SetInt(Keys.BestGrade(VehicleType.Car, 1), int.MaxValue);
        h.Load("Garage Car");
        h.Frames(3);
        // Labels count from 1 and keys from 0: the third pass checks key 2, where only the time
        // was given junk.
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal("00:00", Label(h, "Best Time " + i));
            Assert.Equal("", Label(h, "Best Grade " + i));
        }
    }
}
