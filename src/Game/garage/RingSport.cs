using System.Collections.Immutable;
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// The car garage's rim shop: sells each rim style once per car, fits owned styles for free, shows a
/// lock over every style the car on show does not own, and refreshes the rims of the car on show. The
/// vehicle selection points it at each new car through <see cref="carID"/> and <see cref="carRings"/>.
/// </summary>
public sealed class RingSport : Behaviour
{
    public CarRings? carRings;
    public ImmutableArray<int> ringPrice = ImmutableArray<int>.Empty;
    public Text? ScoreText;
    public SceneObject?[] ringLocks = Array.Empty<SceneObject?>();
    public SceneObject? Shop;
    public int carID;
    /// <summary>Marks on the style buttons: the fitted style's is shown.</summary>
    public SceneObject?[] fittedMarks = Array.Empty<SceneObject?>();
    /// <summary>Under each style: its price while the car does not own it, then "OWNED" or "FITTED".</summary>
    public Text?[] priceLabels = Array.Empty<Text?>();

    public const string OwnedText = "OWNED", FittedText = "FITTED";

    protected override void Awake() => StartCoroutine(SetUp());

    IEnumerator SetUp()
    {
        // Style 0 comes with the first two cars, every time the garage opens.
        Prefs.SetInt(Keys.Ring(0, 0), Keys.Yes);
        Prefs.SetInt(Keys.Ring(1, 0), Keys.Yes);
        carID = Prefs.GetInt(Keys.ID(VehicleType.Car));
        CheakLocks();
        // The car on show is created by the vehicle selection in the same build; take it once everything has set up.
        yield return WaitForEndOfFrame.Instance;
        carRings = FindWithTag(Tags.Player)?.GetComponentInChildren<CarRings>();
        LoadRings();
    }

    public void CheakLocks()
    {
        for (int i = 0; i < ringLocks.Length; i++)
            ringLocks[i]?.SetActive(!Keys.IsYes(Prefs.GetInt(Keys.Ring(carID, i))));
        int fitted = Prefs.GetInt(Keys.RingID(carID));
        for (int i = 0; i < fittedMarks.Length; i++) fittedMarks[i]?.SetActive(i == fitted);
        for (int i = 0; i < priceLabels.Length; i++)
        {
            var label = priceLabels[i];
            if (label == null) continue;
            bool owned = Keys.IsYes(Prefs.GetInt(Keys.Ring(carID, i)));
            label.Value = i == fitted && owned ? FittedText : owned ? OwnedText : i < ringPrice.Length ? ringPrice[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
    }

    public void LoadRings()
    {
        CheakLocks();
        if (carRings == null || carRings.IsDestroyed) return;
        carRings.ShowFitted(carID);
    }

    public void SelectRing(int id)
    {
        if (id < 0) return;
        if (!Keys.IsYes(Prefs.GetInt(Keys.Ring(carID, id))))
        {
            if (id >= ringPrice.Length) return;
            int price = ringPrice[id];
            if (Prefs.GetInt(Keys.Coins) < price)
            {
                Shop?.SetActive(true);
                return;
            }
            int coins = CoinBalance.Add(Prefs, -(long)price);
            if (ScoreText != null) ScoreText.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (id < ringLocks.Length) ringLocks[id]?.SetActive(false);
            Prefs.SetInt(Keys.Ring(carID, id), Keys.Yes);
        }
        Prefs.SetInt(Keys.RingID(carID), id);
        LoadRings();
    }
}
