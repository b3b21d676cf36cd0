using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>
/// What a fresh saved game starts with: the first level of every class open, the first vehicle of
/// every class owned, the starting coins, ambient sound and the detailed sea on. The main menu and the
/// garages both run it, so a player who reaches a garage without passing the menu (after the testers'
/// clear, say) still has coins and a level to play.
/// </summary>
public static class FirstRunSeeding
{
    /// <summary>Coins of a fresh saved game.</summary>
    public const int StartingCoins = 1400;

    /// <summary>Seeds the store unless "FirstRun" is already 3; true when it seeded.</summary>
    public static bool Seed(PreferenceStore prefs, int coins = StartingCoins)
    {
        if (prefs.GetInt(Keys.FirstRun) == Keys.Yes) return false;
        prefs.SetInt(Keys.FirstRun, Keys.Yes);
        prefs.SetInt(Keys.LevelNum(VehicleType.Car), 1);
        prefs.SetInt(Keys.LevelNum(VehicleType.Bus), 1);
        prefs.SetInt(Keys.LevelNum(VehicleType.Truck), 1);
        prefs.SetInt(Keys.AmbientSound, Keys.Yes);
        prefs.SetInt(Keys.Sea, Keys.Yes);
        prefs.SetInt(Keys.Owned(VehicleType.Car, 0), Keys.Yes);
        prefs.SetInt(Keys.Owned(VehicleType.Bus, 0), Keys.Yes);
        prefs.SetInt(Keys.Owned(VehicleType.Truck, 0), Keys.Yes);
        prefs.SetInt(Keys.Coins, CoinBalance.Sum(0, coins));
        // A fresh save starts on the career as it is: nothing of an older one to move.
        prefs.SetInt(Keys.CareerMap(VehicleType.Car), CareerMigration.Version);
        prefs.SetInt(Keys.CareerMap(VehicleType.Bus), CareerMigration.Version);
        prefs.SetInt(Keys.CareerMap(VehicleType.Truck), CareerMigration.Version);
        return true;
    }
}
