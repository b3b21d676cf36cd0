using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>
/// Coin arithmetic: every change to "Coins" goes through here. Sums saturate, so a balance stays between
/// 0 and the largest int whatever is added or taken, and a balance already outside that (an old save)
/// comes back inside at its next change.
/// </summary>
public static class CoinBalance
{
    /// <summary>The balance after adding <paramref name="amount"/> (negative to spend), held to 0 .. int.MaxValue.</summary>
    public static int Sum(int balance, long amount)
    {
        long b = Math.Max(0, balance);
        long total = amount > 0 ? (amount > long.MaxValue - b ? long.MaxValue : b + amount) : b + amount;
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }

    /// <summary>Adds to the stored balance (negative to spend) and returns the new balance.</summary>
    public static int Add(PreferenceStore prefs, long amount)
    {
        int coins = Sum(prefs.GetInt(Keys.Coins), amount);
        prefs.SetInt(Keys.Coins, coins);
        return coins;
    }

    /// <summary>A reward amount as whole coins: halfway amounts go to the even count; not-a-number is nothing.</summary>
    public static long Whole(double amount)
    {
        if (double.IsNaN(amount)) return 0;
        double r = Math.Round(amount, MidpointRounding.ToEven);
        if (r >= long.MaxValue) return long.MaxValue;
        if (r <= long.MinValue) return long.MinValue;
        return (long)r;
    }
}
