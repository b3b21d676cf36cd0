/*
 * Builds the showroom scenes in which the player picks a level and then a vehicle of one class.
 * The three class builders differ only in the class they hand to the shared Build, which sets up
 * light and camera, calls Showroom for the room, then lays out the level and vehicle panels. From
 * then on the button callbacks drive the scene, largely through one CarSelect. Pieces are wired by
 * direct reference, so an object has to exist before it is handed on; CarSelect gets its toast,
 * buy button and rim selector after it is created.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.AdSdk;
using Curbside.Game.Garage;
using Curbside.Game.Menus;
using Curbside.Game.State;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The three garages: a lit showroom with the vehicle on a turntable, the level panel first, then the
/// vehicle panel with price, coins, buy and drive. Choosing a vehicle leaves for the class's level scene.
/// </summary>
public static class GarageScenes
{
    /// <summary>
    /// The word "Garage" in these scene names matters: GarageRoster looks for it in the active
    /// scene's name, case-sensitively, and switches the vehicle's DriverInput off when it is there.
    /// A name without it would let the keys drive the vehicle off the turntable.
    /// </summary>
    public const string Car = "Garage Car", Bus = "Garage Bus", Truck = "Garage Truck";

    internal static void BuildCar(Scene s) => Build(s, VehicleType.Car);
    internal static void BuildBus(Scene s) => Build(s, VehicleType.Bus);
    internal static void BuildTruck(Scene s) => Build(s, VehicleType.Truck);

    /// <summary>
    /// The last arm takes trucks and any value outside the enum, so a new vehicle class would land
    /// in the truck garage until it gets its own arm.
    /// </summary>
    public static string GarageOf(VehicleType t) => t switch { VehicleType.Car => Car, VehicleType.Bus => Bus, _ => Truck };

    /// <summary>
    /// Indexed by the numeric value of VehicleType, so the order here has to follow the enum's.
    /// </summary>
    static readonly string[] titles = { "CAR GARAGE", "BUS DEPOT", "TRUCK YARD" };

    public const string AdNotReadyText = "The free-coins video is still loading. Try again in a moment.";

    static void Build(Scene s, VehicleType type)
    {
        s.Environment.Sky = Color.Bytes(34, 40, 56);
        s.Environment.Horizon = Color.Bytes(64, 72, 92);
        s.Environment.Ambient = new Color(0.45f, 0.46f, 0.52f);
        s.Environment.FogDistance = 0;

        // X is the length and Y the width of the class's largest vehicle. Footprint passes over
        // builds with a trailer, so the room is sized for the ordinary vehicles.
        var fp = GarageRoster.Footprint(type);
        // Grows with the vehicle but never drops below 9: a length of 5 gives 7, raised to 9,
        // while a length of 12 gives 16.8.
        float view = MathF.Max(9f, fp.X * 1.4f);
        var cam = s.Create("Main Camera");
        // This pose holds only until FitGarage runs at the end of Build, which moves the camera to
        // the first station and turns it to the vehicle's centre. The field of view of 45 set
        // below stays, because the rig adds a Camera only where none is present.
        cam.Transform.Position = new Vector3(view * 0.75f, view * 0.32f + 1, -view * 0.7f);
        cam.Transform.LookAt(new Vector3(-view * 0.12f, 1.0f, 0));
        cam.Add<Camera>(c => c.FieldOfView = 45);

        var sun = s.Create("Key Light");
        sun.Transform.Rotation = MathX.FromEuler(50, -30, 0);
        sun.Add<Light>(l => { l.Color = Color.Bytes(255, 244, 230); l.Intensity = 1.05f; });
        foreach (var x in new[] { -6f, 6f })
        {
            var lamp = s.Create("Ceiling Lamp");
            lamp.Transform.Position = new Vector3(x, 6, 0);
            lamp.Add<Light>(l => { l.Type = LightType.Point; l.Range = 18; l.Intensity = 0.8f; l.Color = Color.Bytes(255, 236, 210); });
        }
        Showroom(s, fp);

        var point = s.Create("Vehicle Point");
        // The height goes with the turntable in Showroom, whose centre is at 0.12 and whose Y
        // scale is 0.25. Change them together, or the vehicle will no longer meet the surface.
        point.Transform.Position = new Vector3(0, 0.25f, 0);
        point.Transform.Rotation = MathX.FromEuler(0, -35, 0);

        var ads = LevelScenes.AdsObject(s);
        var ui = UiKit.Canvas(s, "Garage Canvas");

        // Top bar: back, title, coins.
        // Escape goes back one step: out of a dialog, from the vehicles to the levels, from the levels to the menu.
        UiKit.IconButton(ui, "Back Button", "back", new Vector2(0, 0), new Vector2(24, 24), 64, () => s.App.Scenes.LoadScene(GameScenes.First)).IsCancel = true;
        UiKit.Label(ui, "Garage Title", titles[(int)type], new Vector2(0, 0), new Vector2(104, 28), new Vector2(500, 56), 40, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        // The right of the top bar, clear of the banner that may come up over the middle of it.
        var coinBox = UiKit.Panel_(ui, "Coins Box", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(190, 60));
        var coinIcon = s.Create("Coins Icon", coinBox);
        coinIcon.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
        coinIcon.Add<Image>(i => { i.Icon = "coin"; i.Color = UiKit.Accent; i.RaycastTarget = false; });
        // One label serves two writers: CarSelect holds it as TotalScore, and the car garage's rim
        // shop refreshes it after a purchase.
        var total = UiKit.Label(coinBox, "TotalScore", "0", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(122, 50), 30, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);

        // Made early because the daily tile and CarSelect are both handed it, then moved in front
        // of the other pieces at the end of Build.
        var (loading, loadingText) = UiKit.LoadingScreen(ui);
        LevelScenes.LoadingCountdown(loading, 3);

        // ---- level panel ----
        var (levelMenu, select) = LevelPanel.Build(s, ui, type, CareerList.Of(type));
        var carMenu = UiKit.Group(ui, "CarSelectMenu");
        carMenu.SetActive(false);
        select.CarSelectMenu = carMenu;
        var layouts = LevelScenes.Layouts(type);
        // Both lists grow by one entry per layout, so index i means the same level in each. Adding
        // to one without the other would shift the pairing.
        for (int i = 0; i < layouts.Count; i++) { select.levelTimes.Add((int)layouts[i].Times); select.levelVehicles.Add(layouts[i].Vehicles); }
        Daily.DailyTile.Build(levelMenu, type, loading);
        var myLevels = MyLevelsUi.Build(s, levelMenu, carMenu, type, LevelPanel.Size);
        // The page of the player's own levels covers the career's tiles and switches when it is open.
        myLevels.Page!.Transform.SetAsLastSibling();
        select.coveredBy = myLevels.Page;

        // ---- vehicle panel ----
        var names = GarageRoster.Names(type);
        var info = UiKit.Panel_(carMenu, "Vehicle Info", new Vector2(0, 1), new Vector2(24, -112), new Vector2(420, 210));
        UiKit.Label(info, "Vehicle Heading", "CHOOSE YOUR " + (type == VehicleType.Car ? "CAR" : type == VehicleType.Bus ? "BUS" : "TRUCK"), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(380, 30), 20, UiKit.TextMuted, bold: true);
        var nameLabel = UiKit.Label(info, "Vehicle Name", "", new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(390, 44), 34, bold: true);
        info.Add<VehicleNameLabel>(n => { n.vType = type; n.names = names; n.label = nameLabel; });
        var priceRow = UiKit.Group(info, "Price Row", false);
        UiKit.Rect(priceRow).At(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(380, 50));
        var priceIcon = s.Create("Price Icon", priceRow);
        priceIcon.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        priceIcon.Add<Image>(i => { i.Icon = "coin"; i.Color = UiKit.Accent; i.RaycastTarget = false; });
        var price = UiKit.Label(priceRow, "CarValue", "0", new Vector2(0, 0.5f), new Vector2(136, 0), new Vector2(200, 50), 34, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        var lockMark = UiKit.Panel_(info, "Lock", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(200, 40), Color.Bytes(200, 60, 50, 230), 12);
        UiKit.Label(lockMark, "Lock Text", "LOCKED", new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(160, 40), 22, bold: true);
        var lockIcon = s.Create("Lock Mark Icon", lockMark);
        lockIcon.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(26, 26), new Vector2(0, 0.5f));
        lockIcon.Add<Image>(i => { i.Icon = "lock"; i.Color = UiKit.TextLight; i.RaycastTarget = false; });

        // Shared by CarSelect and the rim shop for purchases the coins do not cover. As a child of
        // the vehicle panel it disappears with that panel.
        var shop = UiKit.Modal(UiKit.Backdrop(carMenu, "Shop"));
        shop.SetActive(false);
        var shopBox = UiKit.Panel_(shop, "Shop Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 320));
        UiKit.Label(shopBox, "Shop Title", "NOT ENOUGH COINS", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 50), 36, UiKit.Accent, bold: true);
        // The offer says what the video pays before it plays: the account's reward amount.
        var reward = ads.GetComponent<AdAccount>() is { } account ? new Reward(account.RewardAmount, account.RewardType) : new Reward(0, "Coins");
        // Used in the shop text and on both video buttons, so all three promise the same amount.
        // Without an AdAccount the reward falls back to 0 coins.
        string pays = AdOverlays.PayText(reward);
        UiKit.Label(shopBox, "Shop Text", "Park more vehicles, or watch a short video to earn " + pays + ".", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(540, 70), 24, UiKit.TextMuted);

        var carSelect = s.Create("Car Select").Add<CarSelect>(c =>
        {
            c.vType = type;
            c.point = point;
            // Prices, names and templates all come from the same build list in the same order, so
            // one vehicle index fits all three. Filter or sort one and the others must follow.
            c.Values = GarageRoster.Prices(type);
            c.names = GarageRoster.Names(type);
            c.Lock = lockMark;
            c.Shop = shop;
            c.TotalScore = total;
            c.CarValue = price;
            c.PriceRow = priceRow;
            c.Loading = loading;
            c.LevelNameDay = LevelScenes.DayScene(type);
            c.LevelNameNight = LevelScenes.NightScene(type);
            c.cars.AddRange(GarageRoster.Vehicles(type));
        });
        var manager = ads.GetComponent<Mediation_Manager>()!;
        // Looked up at each click, not once: the manager on CarSelect's AdsM wins, and the one
        // found during Build serves when AdsM is null or carries none.
        Mediation_Manager Found() => carSelect.AdsM?.GetComponent<Mediation_Manager>() ?? manager;
        var toast = UiKit.Toast(ui, "Garage Message", new Vector2(0.5f, 1), new Vector2(0, -150), 700);
        // The shop has its own toast inside its box, so a message about the video appears in the
        // dialog that asked for it.
        var shopToast = UiKit.Toast(shopBox, "Shop Message", new Vector2(0.5f, 0), new Vector2(0, 186), 580, ui);
        carSelect.toast = toast;
        // A video that has not loaded yet cannot be shown: say so, ask for one, and leave the dialog up.
        void FreeCoins(Toast say, bool closeShop)
        {
            var m = Found();
            // A manager with no rewarded ad yet and one whose ad is still loading both fall
            // through to the message below.
            if (m.rewardedAd != null && m.rewardedAd.IsLoaded())
            {
                // Only the shop's own button asks for this; the top bar's button passes false and
                // leaves the dialog as it is.
                if (closeShop) shop.SetActive(false);
                m.ShowRewardedVideo();
                return;
            }
            m.ShowRewardedVideo();
            say.Show(AdNotReadyText);
        }
        UiKit.Button(shopBox, "Watch Ad Button", "+" + pays.ToUpperInvariant(), new Vector2(0.5f, 1), new Vector2(-140, -36), new Vector2(250, 64), () => FreeCoins(shopToast, true), UiKit.Style.Primary, 26, "play");
        UiKit.Button(shopBox, "Shop Close", "CLOSE", new Vector2(0.5f, 1), new Vector2(140, -36), new Vector2(220, 64), () => shop.SetActive(false), UiKit.Style.Ghost, 26).IsCancel = true;

        UiKit.IconButton(carMenu, "Prev Vehicle", "left", new Vector2(0.5f, 0.5f), new Vector2(-420, -40), 84, carSelect.PrevCar);
        UiKit.IconButton(carMenu, "Next Vehicle", "right", new Vector2(0.5f, 0.5f), new Vector2(420, -40), 84, carSelect.NextCar);
        var buy = UiKit.Button(carMenu, "Buy Button", "BUY", new Vector2(0.5f, 1), new Vector2(-150, -40), new Vector2(260, 78), carSelect.BuyCar, UiKit.Style.Secondary, 32, "coin");
        carSelect.Buy = buy.Owner;
        // Trucks may leave through an interstitial; the manager that shows it then loads the truck level.
        UiKit.Button(carMenu, "Drive Button", "DRIVE", new Vector2(0.5f, 1), new Vector2(150, -40), new Vector2(260, 78), () =>
        {
            if (type == VehicleType.Truck) Found().Adscene2();
            carSelect.SelectCar();
        }, UiKit.Style.Primary, 32, "play");
        UiKit.Button(carMenu, "Levels Button", "LEVELS", new Vector2(0, 1), new Vector2(24, -40), new Vector2(200, 64), () => { carMenu.SetActive(false); levelMenu.SetActive(true); }, UiKit.Style.Ghost, 24, "back").IsCancel = true;
        // Sits on the canvas, not on the vehicle panel, so it can be used while levels are being
        // chosen too.
        UiKit.Button(ui, "Free Coins Button", "+" + pays.ToUpperInvariant(), new Vector2(1, 0), new Vector2(-226, 24), new Vector2(206, 60), () => FreeCoins(toast, false), UiKit.Style.Secondary, 22, "play");
        _ = loadingText;

        // Returns null for buses and trucks, which have no rim shop. Camera distances follow the
        // class's longest vehicle, not the one on show: a length of 12 gives zoom limits of 9.6
        // and 22.8, a length of 4 the minimums of 4 and 9.
        carSelect.ringSport = GarageFittings.FitGarage(s, type, cam, ui, carMenu, total, shop, new Vector3(0, 1.0f, 0), fp.X);
        // Has to come after FitGarage, which adds the camera station buttons to the same canvas;
        // otherwise they would lie over the loading screen.
        loading.Transform.SetAsLastSibling();
    }

    static void Showroom(Scene s, Vector2 fp)
    {
        // A little more than half the vehicle's length, so both ends stay over the turntable: a
        // length of 12 gives a radius of 7.44, 1.44 beyond each end. Up to about 6.45 the minimum
        // of 4 applies.
        float r = MathF.Max(4f, fp.X * 0.62f);
        // Centred 0.05 below zero and 0.1 thick, so the floor's top lies at height 0.
        LevelPhysics.Solid(LevelScenes.Block(s, "Showroom Floor", new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60), Color.Bytes(70, 74, 84), 0.5f));
        var turntable = s.Create("Turntable");
        turntable.Transform.Position = new Vector3(0, 0.12f, 0);
        turntable.Transform.LocalScale = new Vector3(r * 2, 0.25f, r * 2);
        turntable.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cylinder; m.SharedMaterial = new Material("Standard", Color.Bytes(190, 196, 206)) { Glossiness = 0.8f }; });
        LevelPhysics.Solid(turntable);
        var ring = s.Create("Turntable Ring");
        ring.Transform.Position = new Vector3(0, 0.02f, 0);
        // Scaled 0.6 wider than the turntable and much flatter, so a glowing band 0.3 wide shows
        // all round its foot.
        ring.Transform.LocalScale = new Vector3(r * 2 + 0.6f, 0.05f, r * 2 + 0.6f);
        ring.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cylinder; m.SharedMaterial = new Material("Unlit", UiKit.Accent) { Emission = UiKit.Accent }; });
        LevelScenes.Block(s, "Back Wall", new Vector3(0, 5, 22), new Vector3(60, 10, 0.5f), Color.Bytes(52, 58, 72));
        LevelScenes.Block(s, "Side Wall", new Vector3(-22, 5, 0), new Vector3(0.5f, 10, 60), Color.Bytes(58, 64, 80));
        // Five stripes centred at x = -18, -9, 0, 9 and 18, each 4 wide with gaps of 5. The wall's
        // near face is at z = 21.75 and the stripes reach from 21.65 to 21.75, so they stand out
        // from it; move the wall and they must move too.
        for (int i = 0; i < 5; i++)
            LevelScenes.Block(s, "Wall Stripe", new Vector3(-18 + i * 9, 3, 21.7f), new Vector3(4, 0.3f, 0.1f), UiKit.Accent, emissive: true);
    }
}
