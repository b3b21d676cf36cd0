using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// The garage's vehicle panel for one class: shows one vehicle at a time on the presentation point,
/// steps through the class's vehicles (stopping at both ends), sells locked ones for coins and drives
/// off to the level scene with an owned one. The class's current vehicle is kept in the saved game at
/// every step, where the level scene reads it.
/// </summary>
public sealed class CarSelect : Behaviour
{
    public List<Template> cars = new();
    public SceneObject? point;
    public SceneObject? AdsM;
    public int[] Values = Array.Empty<int>();
    /// <summary>The vehicles' names, for the levels that are only for some of them.</summary>
    public string[] names = Array.Empty<string>();
    public SceneObject? Lock;
    public SceneObject? Shop;
    public SceneObject? Buy;
    public int ID;
    public Text? TotalScore;
    public Text? CarValue;
    /// <summary>The price and its coin, shown only while the vehicle on show is for sale.</summary>
    public SceneObject? PriceRow;
    public SceneObject? Loading;
    public string LevelNameDay = "MainLevel";
    public string LevelNameNight = "MainLevel";
    public VehicleType vType;
    /// <summary>Rim selector refreshed when a car is shown (car garage only).</summary>
    public RingSport? ringSport;
    public SceneObject? tempG;
    /// <summary>Coins of a saved game first seeded here.</summary>
    public int startingScore = FirstRunSeeding.StartingCoins;
    /// <summary>Says why DRIVE did nothing.</summary>
    public Ui.Toast? toast;

    int coinsShown = int.MinValue;

    protected override void Awake()
    {
        // A garage reached on a fresh saved game seeds it in full, as the main menu would: coins and the
        // first level of each class, not only the first vehicles, or nothing could ever be played.
        FirstRunSeeding.Seed(Prefs, startingScore);
        ID = Prefs.GetInt(Keys.ID(vType));
        // A stored index from a longer list (or a damaged save) shows the first vehicle instead.
        if (ID < 0 || ID >= cars.Count) ID = 0;
        if (cars.Count > 0 && point != null) Instantiate(cars[ID], point.Transform.Position, point.Transform.Rotation);
        ShowCoins();
        ShowPrice();
        ShowOwnership();
        AdsM = FindWithTag(Tags.Ads);
    }

    // The balance changes behind the garage's back too (a rewarded video's coins): the label follows it.
    protected override void Update() => ShowCoins();

    void ShowCoins()
    {
        int coins = Prefs.GetInt(Keys.Coins);
        if (coins == coinsShown || TotalScore == null) return;
        coinsShown = coins;
        TotalScore.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void ShowOwnership()
    {
        bool owned = Prefs.GetInt(Keys.Owned(vType, ID)) == Keys.Yes;
        Lock?.SetActive(!owned);
        Buy?.SetActive(!owned);
        PriceRow?.SetActive(!owned);
    }

    void ShowPrice()
    {
        if (CarValue != null && ID < Values.Length) CarValue.Value = Values[ID].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void NextCar()
    {
        if (ID < cars.Count - 1) ID++;
        ShowCar();
    }

    public void PrevCar()
    {
        if (ID >= 1) ID--;
        ShowCar();
    }

    void ShowCar()
    {
        if (cars.Count == 0) return;
        Prefs.SetInt(Keys.ID(vType), ID);
        var shown = FindWithTag(Tags.Player);
        if (shown != null) Destroy(shown);
        if (point != null) tempG = Instantiate(cars[ID], point.Transform.Position, point.Transform.Rotation);
        if (vType == VehicleType.Car && ringSport != null)
        {
            ringSport.carID = ID;
            ringSport.carRings = tempG?.GetComponentInChildren<CarRings>();
            ringSport.LoadRings();
            ringSport.CheakLocks();
        }
        ShowOwnership();
        ShowPrice();
    }

    public static string NotOwnedText(int price) => "Buy this vehicle first: it costs " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins.";

    public void BuyCar()
    {
        if (ID >= Values.Length) return;
        int price = Values[ID];
        int coins = Prefs.GetInt(Keys.Coins);
        if (price > coins)
        {
            Shop?.SetActive(true);
            return;
        }
        Prefs.SetInt(Keys.Owned(vType, ID), Keys.Yes);
        CoinBalance.Add(Prefs, -(long)price);
        Lock?.SetActive(false);
        Buy?.SetActive(false);
        PriceRow?.SetActive(false);
        if (TotalScore != null) TotalScore.Value = Prefs.GetInt(Keys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SelectCar()
    {
        if (Prefs.GetInt(Keys.Owned(vType, ID)) != Keys.Yes)
        {
            toast?.Show(ID < Values.Length ? NotOwnedText(Values[ID]) : "Buy this vehicle first.");
            return;
        }
        if (ID < names.Length && !LevelChoice.Of(App).Allows(names[ID]))
        {
            toast?.Show("This level is not for the " + names[ID] + ": choose another vehicle.");
            return;
        }
        Prefs.SetInt(Keys.ID(vType), ID);
        Loading?.SetActive(true);
        if (vType != VehicleType.Truck)
        {
            Scenes.LoadScene(LevelChoice.Of(App).AtNight(Prefs.GetInt(Keys.NightMode) == Keys.Yes) ? LevelNameNight : LevelNameDay);
            return;
        }
        var ads = AdsM?.GetComponent<Mediation_Manager>();
        if (ads?.interstitial != null && ads.interstitial.IsLoaded()) ads.interstitial.Show();
        else Scenes.LoadScene(LevelNameDay);
    }
}
