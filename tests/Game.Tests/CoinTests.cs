/*
 * Checks that the coin balance stays between 0 and the largest int, first in CoinBalance.Sum
 * itself and then along three ways coins come in: the tester's key, a mission award and an ad
 * reward. The last three start a host with a stored balance near the limit, set off the payment
 * and read the balance back from the prefs.
 */
using Curbside.Engine.Input;
using Curbside.Game.Ads;
using Curbside.Game.AdSdk;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Coins saturate: no amount added or taken leaves the balance below 0 or wraps it past the largest int.</summary>
public class CoinTests
{
    const int Max = int.MaxValue;

    [Theory]
    [InlineData(1400, 14000L, 15400)]
    [InlineData(Max, 14000L, Max)]
    [InlineData(Max - 5, 14000L, Max)]
    [InlineData(Max, long.MaxValue, Max)]
    [InlineData(100, -100L, 0)]
    [InlineData(100, -101L, 0)]
    [InlineData(100, long.MinValue, 0)]
    [InlineData(-2147469649, 14000L, 14000)]  // a balance an older build wrapped: treated as none
    [InlineData(int.MinValue, 0L, 0)]
    public void Sums_hold_the_balance_between_zero_and_the_largest_int(int balance, long amount, int expected)
        => Assert.Equal(expected, CoinBalance.Sum(balance, amount));

    /// <summary>
    /// The key adds 14000, so Max - 14001 is the highest balance that still ends below the top, at
    /// Max - 1. The negative case is what Max + 14000 wraps to as an int; it counts as 0 before the
    /// sum.
    /// </summary>
    [Theory]
    [InlineData(Max, Max)]
    [InlineData(Max - 13999, Max)]
    [InlineData(Max - 14000, Max)]
    [InlineData(Max - 14001, Max - 1)]
    [InlineData(-2147469649, 14000)]
    public void The_testers_E_saturates(int stored, int expected)
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        host.Prefs.SetInt(Keys.Coins, stored);
        host.PressKey(Key.E);
        host.Frame();
        Assert.Equal(expected, host.Prefs.GetInt(Keys.Coins));
    }

    [Fact]
    public void A_mission_award_at_the_top_of_the_balance_saturates()
    {
        // One coin below the top, so an award of two or more would overflow a plain int sum.
        using var h = MissionTests.Level("MainLevel", VehicleType.Car, coins: Max - 1);
        MissionTests.Place(h);
        h.Seconds(1.2f);
        Assert.True(MissionTests.Manager(h).FinisheD);
        Assert.Equal(Max, h.Prefs.GetInt(Keys.Coins));
    }

    /// <summary>
    /// Infinity fills the balance, while NaN is worth nothing and leaves Max - 10 as it was.
    /// </summary>
    [Theory]
    [InlineData(1e15, Max)]
    [InlineData(double.PositiveInfinity, Max)]
    [InlineData(double.NaN, Max - 10)]
    [InlineData(-1e15, 0)]
    public void Ad_rewards_of_any_size_saturate(double amount, int expected)
    {
        using var h = MissionTests.Level("Day_Truck 1", VehicleType.Truck, coins: Max - 10);
        var ads = h.FindWithTag(Tags.Ads)!.GetComponent<Mediation_Manager>()!;
        ads.HandleUserEarnedReward(null, new Reward(amount, "Coins"));
        Assert.Equal(expected, h.Prefs.GetInt(Keys.Coins));
    }
}
