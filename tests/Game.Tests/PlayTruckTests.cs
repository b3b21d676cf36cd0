using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The autopilot parks every truck level (its own class, so the classes run side by side).</summary>
public class PlayTruckTests
{
    public static TheoryData<string, int, int> Levels() => PlayTests.LevelsOf(VehicleType.Truck);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_the_level_and_the_award_and_the_next_level_follow(string scene, int level, int vehicle) =>
        PlayTests.ParksAndIsPaid(scene, level, vehicle);
}
