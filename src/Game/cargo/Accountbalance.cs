using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>The coin label of a level, and the refill bought with those coins.</summary>
public sealed class Accountbalance : Behaviour
{
    /// <summary>What a refill costs; a balance of exactly this much still buys one.</summary>
    const int RefillPrice = 100;
    /// <summary>The level a refill leaves, whatever was in the tank; the kit clamps it to the tank's capacity at its next step.</summary>
    const float RefillLevel = 63f;

    /// <summary>Shows the balance as a whole number.</summary>
    public Text? TotalScore;
    /// <summary>The low-balance notice; its own controls hide it.</summary>
    public SceneObject? Accountbalancelow;

    int shown = int.MinValue;
    string shownText = "";

    protected override void Start()
    {
        ShowBalance();
        Accountbalancelow?.SetActive(false);
    }

    protected override void Update() => ShowBalance();

    void ShowBalance()
    {
        if (TotalScore == null) return;
        int coins = Prefs.GetInt(Keys.Coins);
        // Formatted only when the balance changes: the label is set every frame.
        if (coins != shown)
        {
            shown = coins;
            shownText = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        TotalScore.Value = shownText;
    }

    /// <summary>Bound to the refill buttons.</summary>
    public void usecoins()
    {
        int coins = Prefs.GetInt(Keys.Coins);
        if (coins < RefillPrice)
        {
            Accountbalancelow?.SetActive(true);
            return;
        }
        // No vehicle to fill: nothing is sold, so no coins are taken for fuel that goes nowhere.
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        CoinBalance.Add(Prefs, -(long)RefillPrice);
        v.Level = RefillLevel;
        FindWithTag(Tags.Fuelcanvas)?.SetActive(false);
    }
}
